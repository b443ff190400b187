/*
 * Drives the app from the logo scene through gateway, terms, sign-up or sign-in and notices to the
 * loading scene, with a real local service behind it. The rig wires an engine to recorders for
 * crash reports, analytics, opened addresses and log lines, and offers waits that step frames
 * until a condition holds. Tests seed the store, boot, wait for a dialog, act on its controls and
 * then check state, store and records. The rig has to be fully wired before the boot and disposed
 * afterwards, because it listens to a process-wide log. The service is shared between tests, so
 * its gateway is reset before each one.
 */
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Accounts;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Input;
using Lumvex.Engine.Media;
using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;
using Lumvex.Engine.UI.Widgets;
using Lumvex.TestSupport;
using Lumvex.Engine.Storage;

namespace Lumvex.App.Tests.Accounts;

/// <summary>
/// Keeps user ids and exception messages as prefixed lines in the order they came. Custom keys and
/// log texts are dropped, so a test cannot check those through Calls.
/// </summary>
sealed class RecordingCrashReporting : ICrashReporting
{
    public readonly List<string> Calls = [];
    public void SetUserId(string userId) => Calls.Add($"user {userId}");
    public void SetCustomKey(string key, string value) { }
    public void Log(string message) { }
    public void RecordException(Exception exception) => Calls.Add($"exception {exception.Message}");
}

/// <summary>
/// Puts users, properties and events into one list, so their order among each other can be checked.
/// An empty id would be kept as "user " with nothing after it, which is what a test looks for.
/// </summary>
sealed class RecordingAnalytics : IAnalytics
{
    public readonly List<string> Calls = [];
    public void SetUserId(string userId) => Calls.Add($"user {userId}");
    public void SetUserProperty(string name, string value) => Calls.Add($"{name} {value}");
    /// <summary>
    /// Keeps the event's name and drops its parameters.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null) => Calls.Add($"event {name}");
}

/// <summary>
/// The app from "01 Logo" on, headless, against the in-process local service over real HTTP, with a fresh
/// settings store. The user's taps are the controls' own presses.
/// </summary>
sealed class AccountRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    /// <summary>In memory unless the harness is given a store (one kept in a file, to restart from).</summary>
    public readonly IPrefs Store;
    public readonly RecordingCrashReporting Crash = new();
    public readonly RecordingAnalytics Analytics = new();
    public readonly List<string> Opened = [];
    /// <summary>
    /// Written by the log handler, which worker threads can call too, so reads and writes take the
    /// lock on the list.
    /// </summary>
    readonly List<string> logs = [];

    public AccountRig(LocalServiceFixture service, IPrefs? store = null)
    {
        Store = store ?? new MemoryPrefs();
        // Fixes the language, so expected texts do not depend on the machine the tests run on.
        Lumvex.App.Shell.AppState.Of(Host.Engine).Part<Lumvex.App.Shell.AppHooks>().SystemLanguage = () => "en";
        // Settings go in before Boot, as the app object reads them when it is made.
        Lumvex.App.Shell.AppState.Of(Host.Engine).Settings = Store;
        AppSdk.Of(Host.Engine).CrashReporting = Crash;
        AppSdk.Of(Host.Engine).Analytics = Analytics;
        // Notes the address and answers true, so the app takes it as opened and no browser or
        // store is started.
        Device.UrlOpener = u => { lock (Opened) Opened.Add(u); return true; };
        NetworkManager.Of(Host.Engine).Http = new HttpService();
        // Points the app at the local service's gateway file; the API address is later taken from
        // that file's answer.
        GatewaySettings.Of(Host.Engine).Url = service.GatewayUrl;
        Log.Logged += OnLog;
        Resources.AddAssembly(typeof(BuiltinText).Assembly);
        // Scenes, services and templates are registered before Boot, which loads the logo scene at
        // once.
        ShellScenes.Register<App>(Host.Engine);
        ServiceDoors.Register(Host.Engine);
        ShellTemplates.Register(Host.Engine);
        AccountTemplates.Register(Host.Engine);
    }

    /// <summary>The service open to this build, with terms version 1.</summary>
    public static void OpenGateway(LocalServiceFixture service) => service.Host.UpdateGateway(g =>
    {
        // Undoes what a test may have left on the shared service. Maintenance 0 is off, a minimum
        // version of 1 lets this build in, and review version 0 keeps it on the normal server.
        g.MaintenanceAndroid = 0;
        g.MinVersionAndroid = 1;
        g.ReviewVersionAndroid = 0;
        g.TermsVersion = 1;
    });

    /// <summary>Off the frame thread's context: the engine's context only runs posted work while it steps.</summary>
    public static SignedInUser NewUser(LocalServiceFixture service) => Task.Run(() => service.CreateUserAsync()).GetAwaiter().GetResult();

    /// <summary>Terms agreed and the account stored, as a previous run leaves them.</summary>
    public void SeedAccount(string email, string password, string mid = "", string token = "")
    {
        // Equals the gateway's terms version from OpenGateway, so the flow passes the terms
        // without a dialog.
        Store.SetInt("app.terms", 1);
        Store.SetString(Lumvex.App.Shell.Users.Account.EmailKey, email);
        Store.SetString(Lumvex.App.Shell.Users.Account.PasswordKey, password);
        // With mid and token left empty the flow goes to AutoSignin; with both stored it goes to
        // CheckToken first.
        Store.SetString(Lumvex.App.Shell.Users.Account.MidKey, mid);
        Store.SetString(Lumvex.App.Shell.Users.Account.TokenKey, token);
    }

    /// <summary>Starts the app at the logo; the settings store is read as the app object is made.</summary>
    public void Boot() => Host.Engine.Scenes.LoadNow(SceneEnum.Logo);

    // Other tests' engines log into the same process-wide log: only this engine's lines and the workers' count.
    void OnLog(LogEntry e)
    {
        if (!e.From(Host.Engine)) return;
        lock (logs) logs.Add(e.Message);
    }

    /// <summary>
    /// Searches by case through the lines kept since the rig was made. A text logged earlier
    /// therefore satisfies a later wait at once; use Count with a value taken before where that
    /// matters.
    /// </summary>
    public bool Logged(string text)
    {
        lock (logs) return logs.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// Counts lines, not occurrences: a line holding the text twice counts as one.
    /// </summary>
    public int Count(string text)
    {
        lock (logs) return logs.Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    public string Scene => Host.Engine.Scenes.ActiveScene.Name;
    public AccountScene? AccountScene => Host.Engine.FindComponent<AccountScene>();
    /// <summary>
    /// Null while there is no account scene, state machine or current state, so comparing it with a
    /// state is then false.
    /// </summary>
    public AccountEnum? State => AccountScene?.fsm?.CurrentState?.state;

    /// <summary>
    /// Null when no dialog is open and also when the top one is of another type, so a covered
    /// dialog is not found.
    /// </summary>
    public T? Top<T>() where T : Dialog => DialogManager.Top(Host.Engine) as T;

    /// <summary>
    /// Steps the engine until the condition holds or the limit in real time runs out, since the
    /// HTTP answers take real time. The message is built after the wait, so it names the state and
    /// scene the flow was stuck in.
    /// </summary>
    public void Until(Func<bool> condition, string what) =>
        Assert.True(Host.StepUntilRealtime(condition, Lumvex.TestSupport.Waits.Limit), $"timed out waiting for {what}; state {State}, scene {Scene}");

    /// <summary>Waits for a dialog of the type to be on top and fully open.</summary>
    public T Dialog<T>() where T : Dialog
    {
        // Dialogs grow to full scale as they open, and 0.999 allows for rounding. The loader has
        // to be off as well, so a dialog is not acted on while a request is still running.
        Until(() => Top<T>() is { } d && d.Rect.LocalScale.X >= 0.999f && !Loader.IsOn(Host.Engine), typeof(T).Name);
        return Top<T>()!;
    }

    public void Dispose()
    {
        // Detached before the host goes, so no later line reaches the handler with a disposed
        // engine. The static event would otherwise also keep this rig alive.
        Log.Logged -= OnLog;
        Host.Dispose();
    }
}

public sealed class AccountSceneTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    readonly LocalServiceFixture service;
    readonly AccountRig h;

    public AccountSceneTests(LocalServiceFixture service)
    {
        this.service = service;
        // Some tests here set maintenance, minimum or review version on the shared service, so
        // each test starts by setting them back.
        AccountRig.OpenGateway(service);
        h = new AccountRig(service);
        ScreenStandIns.Scenes(h.Host.Engine);
    }

    public void Dispose() => h.Dispose();

    SignedInUser CreateUser() => AccountRig.NewUser(service);

    /// <summary>
    /// Two letters and eight hex digits, such as "ac3f9b01de": ten characters, and different on
    /// each call so names do not collide on the shared service.
    /// </summary>
    static string Nick() => "ac" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>
    /// Sets the text directly, with no focus or key events; the test on editing a checked nickname
    /// uses the keyboard instead.
    /// </summary>
    void Type(InputField field, string text) => field.Text = text;

    [Fact]
    public void New_device_agrees_to_the_terms_signs_up_as_a_guest_and_reaches_loading()
    {
        h.Boot();
        // Set while nobody is signed in, so the token has to wait until there are credentials to
        // send it with.
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.pushToken = "push-new-device";
        h.Until(() => h.State == AccountEnum.CheckGateway, "the gateway state");
        var terms = h.Dialog<DialogTerms>();
        Assert.Equal(1, Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.termsVer);
        Assert.Equal(service.Host.BaseUrl + "api", NetworkManager.Of(h.Host.Engine).url);

        // The agree control takes no taps until the box is ticked.
        terms.agreeButton!.Press();
        // Time for a wrongly accepted press to close the dialog before it is looked up again.
        h.Host.Step(30);
        Assert.Same(terms, h.Top<DialogTerms>());
        Assert.False(terms.button!.isOn);
        terms.check!.IsOn = true;
        // The button takes over the tick in the next frame, not at the assignment.
        h.Host.Step();
        Assert.True(terms.button.isOn);
        terms.agreeButton.Press();

        var nickname = h.Dialog<DialogNickname>();
        Assert.Equal(1, h.Store.GetInt("app.terms"));
        Assert.False(nickname.set!.Interactable);
        var name = Nick();
        Type(nickname.input!, name);
        nickname.check!.Press();
        h.Until(() => nickname.validNick!.ActiveSelf, "the nickname check");
        Assert.True(nickname.set.Interactable);
        Assert.False(nickname.invalidNick!.ActiveSelf);
        nickname.set.Press();

        h.Until(() => h.Scene == SceneEnum.Loading, "the loading scene");
        var account = new Lumvex.App.Shell.Users.Account(h.Store);
        Assert.True(account.isValidAccount);
        Assert.True(account.hasToken);
        Assert.StartsWith("guest_", account.email);
        Assert.NotNull(Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.noticeList);
        Assert.Contains($"user {account.mid}", h.Crash.Calls);
        // Registration is followed by a sign-in with the account it has just stored. The device
        // had no token at the start, so the token check is not entered.
        Assert.True(h.Logged("enter : Signup") && h.Logged("enter : AutoSignin") && h.Logged("enter : Notice"));
        Assert.False(h.Logged("enter : CheckToken"));
        // Analytics: the registration, then the user once signed in, never with an empty id or nickname.
        Assert.Equal(["event register", $"user {account.mid}", $"nickname {name}"], h.Analytics.Calls.Take(3));
        // Compares whole entries, so this finds an id that was empty and not the ones that carry a
        // value.
        Assert.DoesNotContain("user ", h.Analytics.Calls.Concat(h.Crash.Calls));

        // The token parked before sign-in goes out with the new credentials.
        h.Until(() => h.Logged("success update push_token"), "the parked push token");
        // Once sent, the token is taken out of Facts and kept in the store as the one the service
        // has.
        Assert.Null(Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.pushToken);
        Assert.Equal("push-new-device", h.Store.GetString(ParkedPushToken.StoredKey));
    }

    [Fact]
    public void Returning_device_with_a_good_token_goes_through_the_token_check()
    {
        var user = CreateUser();
        SeedAccount(user.Email, user.Password, user.Mid, user.Token);
        h.Boot();
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.pushToken = "push-returning";
        h.Until(() => h.Scene == SceneEnum.Loading, "the loading scene");
        Assert.True(h.Logged("enter : CheckToken"));
        Assert.False(h.Logged("enter : AutoSignin"));
        // Passing through the Terms state is allowed; what must not happen is that a dialog is
        // still open on arrival.
        Assert.False(h.Logged("enter : Terms") && DialogManager.Count(h.Host.Engine) > 0);
        // A token that passes the check is kept, whereas a sign-in would store a new one.
        Assert.Equal(user.Token, new Lumvex.App.Shell.Users.Account(h.Store).token);
        h.Until(() => h.Logged("success update push_token"), "the parked push token");
        Assert.Equal("push-returning", h.Store.GetString(ParkedPushToken.StoredKey));
    }

    [Fact]
    public void A_refused_token_falls_back_to_signing_in_with_the_stored_credentials()
    {
        var user = CreateUser();
        // Right credentials with a wrong token: the token check is refused, and the sign-in after
        // it can still succeed.
        SeedAccount(user.Email, user.Password, user.Mid, "stale-token");
        h.Boot();
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.pushToken = "push-stale";
        h.Until(() => h.Scene == SceneEnum.Loading, "the loading scene");
        Assert.True(h.Logged("enter : CheckToken") && h.Logged("enter : AutoSignin"));
        var stored = new Lumvex.App.Shell.Users.Account(h.Store);
        Assert.NotEqual("stale-token", stored.token);
        Assert.Equal(user.Mid, stored.mid);
        // Not spent on the refused token: it goes out once, after the sign-in.
        h.Until(() => h.Logged("success update push_token"), "the parked push token");
        Assert.Equal("push-stale", h.Store.GetString(ParkedPushToken.StoredKey));
        Assert.Equal(1, h.Count("api/user/set_push_token?"));
    }

    void SeedAccount(string email, string password, string mid, string token) => h.SeedAccount(email, password, mid, token);

    /// <summary>
    /// A row gives the maintenance flag, the minimum version, the text expected and whether the
    /// store page opens. 999 is above this build's version. The second row sets both conditions,
    /// and maintenance wins.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "common.maintenance", false)]
    [InlineData(1, 999, "common.maintenance", false)] // an old build in maintenance sees only maintenance
    [InlineData(0, 999, "common.update", true)]
    public void Maintenance_and_old_builds_show_their_message_and_quit(int maintenance, int minVersion, string key, bool store)
    {
        service.Host.UpdateGateway(g =>
        {
            g.MaintenanceAndroid = maintenance;
            g.MinVersionAndroid = minVersion;
        });
        h.Boot();
        var ok = h.Dialog<DialogOk>();
        Assert.Equal(StringManager.GetString(key), ok.message);
        Assert.Equal(AccountEnum.CheckGateway, h.State);
        // The API address is not taken over from a gateway answer that stops the build, so no API
        // call can follow.
        Assert.False(NetworkManager.Of(h.Host.Engine).HasUrl);
        ok.OnClickOk();
        h.Until(() => Device.QuitRequested, "the quit");
        Assert.Equal(store ? 1 : 0, h.Opened.Count(u => u.StartsWith("market://details", StringComparison.Ordinal)));
        // The total is checked beside the store addresses, so an address of another kind fails the
        // test too.
        Assert.Equal(store ? 1 : 0, h.Opened.Count);
        Assert.Equal(AccountEnum.CheckGateway, h.State);
    }

    [Fact]
    public void Review_build_uses_the_beta_server()
    {
        // The review version has to equal this build's version for the beta address to be used.
        service.Host.UpdateGateway(g => g.ReviewVersionAndroid = App.version);
        h.Boot();
        h.Dialog<DialogTerms>();
        Assert.Equal(service.Host.BetaApiServerUrl + "api", NetworkManager.Of(h.Host.Engine).url);
        Assert.True(Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.IsReviewVersion);
    }

    [Fact]
    public void A_dead_gateway_is_recorded_and_offers_a_retry_without_moving_on()
    {
        // The service itself is up but has no such file, so the gateway request fails while
        // everything else would work.
        GatewaySettings.Of(h.Host.Engine).Url = service.BaseUrl + "no_such_file.json";
        h.Boot();
        var retry = h.Dialog<DialogOk>();
        Assert.Equal(AccountEnum.CheckGateway, h.State);
        Assert.Contains(h.Crash.Calls, c => c.StartsWith("exception "));
        Assert.False(NetworkManager.Of(h.Host.Engine).HasUrl);

        // Corrected before the press, because the retry reads the gateway address again.
        GatewaySettings.Of(h.Host.Engine).Url = service.GatewayUrl;
        retry.OnClickOk();
        h.Dialog<DialogTerms>();
        Assert.Equal(AccountEnum.Terms, h.State);
    }

    [Fact]
    public void Editing_a_checked_nickname_takes_its_answer_back_until_it_is_that_name_again()
    {
        var keys = new ScriptedInputSource();
        // Replaces the engine's input source, so taps and keys below go through focus and hit
        // testing as a user's would.
        h.Host.Engine.GetSystem<InputSystem>().Source = keys;
        h.Store.SetInt("app.terms", 1);
        h.Boot();
        var nickname = h.Dialog<DialogNickname>();
        // Moves, presses and releases with frames in between, so the engine sees three separate
        // events. Without them a press and its release could fall into one frame.
        void Tap(GameObject go)
        {
            keys.MoveTo(go.Rect.WorldBounds.Center);
            h.Host.Step(2);
            keys.Press();
            h.Host.Step(2);
            keys.Release();
            h.Host.Step(2);
        }
        void Press(Lumvex.Engine.Input.Key k)
        {
            keys.Tap(k);
            h.Host.Step();
        }
        var name = Nick();
        // The tap gives the field the focus; typed keys go nowhere without it.
        Tap(nickname.input!.GameObject);
        keys.Type(name);
        h.Host.Step();
        Tap(nickname.check!.GameObject);
        // Waits for the loader too, as the taps that follow must reach the dialog.
        h.Until(() => nickname.validNick!.ActiveSelf && !Loader.IsOn(h.Host.Engine), "the nickname check");
        Assert.True(nickname.set!.Interactable);

        // One more letter: the name is not the one checked.
        Tap(nickname.input.GameObject);
        // The tap lands in the middle of the field and may put the caret inside the name, so End
        // makes sure the letter is added at its end.
        Press(Lumvex.Engine.Input.Key.End);
        keys.Type("x");
        h.Host.Step();
        Assert.Equal(name + "x", nickname.input.Text);
        Assert.False(nickname.validNick.ActiveSelf || nickname.invalidNick!.ActiveSelf);
        Assert.False(nickname.set.Interactable);
        Assert.Equal(DialogNickname.UnusableOutline, nickname.setOutline!.OutlineColor);
        // A tap on the disabled button must do nothing, and the 30 frames leave time for a wrong
        // close to show.
        Tap(nickname.set.GameObject);
        h.Host.Step(30);
        Assert.Same(nickname, h.Top<DialogNickname>());

        // Back to the checked name, its answer stands again.
        Tap(nickname.input.GameObject);
        Press(Lumvex.Engine.Input.Key.End);
        Press(Lumvex.Engine.Input.Key.Backspace);
        Assert.Equal(name, nickname.input.Text);
        // Nobody presses check again and nothing waits for the service, so the dialog has to
        // remember the answer along with the name it was given for.
        Assert.True(nickname.validNick.ActiveSelf);
        Assert.True(nickname.set.Interactable);

        // A refused name's answer goes with an edit too.
        var taken = CreateUser();
        // Selects the old name, so that typing replaces it instead of adding to it.
        nickname.input.SelectAll();
        keys.Type(taken.Nickname);
        h.Host.Step();
        Tap(nickname.check.GameObject);
        h.Until(() => nickname.invalidNick.ActiveSelf && !Loader.IsOn(h.Host.Engine), "a refused name");
        Tap(nickname.input.GameObject);
        Press(Lumvex.Engine.Input.Key.End);
        Press(Lumvex.Engine.Input.Key.Backspace);
        Assert.False(nickname.validNick.ActiveSelf || nickname.invalidNick.ActiveSelf);
        Assert.False(nickname.set.Interactable);
    }

    [Fact]
    public void Nickname_refusals_and_the_way_to_sign_in()
    {
        var taken = CreateUser();
        h.Store.SetInt("app.terms", 1);
        h.Boot();
        var nickname = h.Dialog<DialogNickname>();

        // A space of either width is refused here, with the table's text.
        foreach (var bad in new[] { "two words", "全角\u3000空白" })
        {
            Type(nickname.input!, bad);
            nickname.check!.Press();
            var msg = h.Dialog<DialogOk>();
            Assert.Equal(StringManager.GetString("error.invalid_char"), msg.message);
            msg.SetClose();
            h.Host.Step();
        }
        // These refusals come as a message, so neither the valid nor the invalid mark may be left
        // on.
        Assert.False(nickname.validNick!.ActiveSelf || nickname.invalidNick!.ActiveSelf);

        // Control and invisible characters are refused here too, with their own text, and never asked about.
        var asked = h.Count("api/user/check_nickname?");
        // A tab as control character, the zero-width space U+200B and the right-to-left override
        // U+202E.
        foreach (var bad in new[] { "tab\tname", "zero\u200Bwidth", "\u202Eevil" })
        {
            Type(nickname.input!, bad);
            nickname.check!.Press();
            var msg = h.Dialog<DialogOk>();
            Assert.Equal(StringManager.GetString(DialogNickname.InvisibleCharKey), msg.message);
            msg.SetClose();
            h.Host.Step();
        }
        Assert.Equal(asked, h.Count("api/user/check_nickname?"));

        // A reserved word in any case is refused without asking the service.
        var word = ReservedWord.Of(h.Host.Engine).Words.Keys.First();
        // The list's first word in upper case, so the comparison has to ignore case to refuse it.
        Type(nickname.input!, word.ToUpperInvariant());
        var before = h.Logged("user/check_nickname");
        nickname.check!.Press();
        h.Host.Step();
        Assert.True(nickname.invalidNick!.ActiveSelf);
        Assert.False(nickname.set!.Interactable);
        Assert.Equal(DialogNickname.UnusableOutline, nickname.setOutline!.OutlineColor);
        Assert.Equal(before, h.Logged("user/check_nickname"));

        // A taken name is refused by the service.
        Type(nickname.input!, "admin_" + Nick());
        nickname.check.Press();
        h.Until(() => nickname.validNick.ActiveSelf, "an available name");
        Assert.Equal(DialogNickname.UsableOutline, nickname.setOutline.OutlineColor);
        Type(nickname.input!, taken.Nickname);
        nickname.check.Press();
        h.Until(() => nickname.invalidNick.ActiveSelf && !Loader.IsOn(h.Host.Engine), "a refused name");
        Assert.False(nickname.set.Interactable);

        // Empty text cannot be decided.
        Type(nickname.input!, "");
        // The button is enabled by hand and its handler called directly, so it is the handler's
        // own check for empty text that holds the dialog open.
        nickname.set.Interactable = true;
        nickname.OnClickModify();
        h.Host.Step(30);
        Assert.Same(nickname, h.Top<DialogNickname>());

        // Sign-in, then closing it, brings a fresh nickname dialog.
        nickname.signinButton!.Press();
        var signin = h.Dialog<DialogSignin>();
        Assert.Equal(AccountEnum.ManualSignin, h.State);
        signin.closeButton!.Press();
        var again = h.Dialog<DialogNickname>();
        Assert.NotSame(nickname, again);
        Assert.Equal(AccountEnum.Signup, h.State);
    }

    [Fact]
    public void Each_refused_nickname_says_its_rule_and_a_refused_registration_keeps_the_typed_name()
    {
        var taken = CreateUser();
        h.Store.SetInt("app.terms", 1);
        h.Boot();
        var nickname = h.Dialog<DialogNickname>();
        // Reads the label anew on each call, as its text changes with each refusal.
        string Line() => nickname.invalidLabel!.Text;

        // Empty and reserved are told here, taken by the service; each with its own words.
        var asked = h.Count("api/user/check_nickname?");
        Type(nickname.input!, "");
        nickname.check!.Press();
        h.Host.Step();
        Assert.True(nickname.invalidNick!.ActiveSelf);
        Assert.Equal(StringManager.GetString(DialogNickname.EmptyKey), Line());
        Type(nickname.input!, ReservedWord.Of(h.Host.Engine).Words.Keys.First());
        nickname.check.Press();
        h.Host.Step();
        Assert.Equal(StringManager.GetString(DialogNickname.ReservedKey), Line());
        Assert.Equal(asked, h.Count("api/user/check_nickname?"));
        Type(nickname.input!, taken.Nickname);
        nickname.check.Press();
        // Waits for a new request in the log and not for the invalid mark, which the refusals
        // before this one had used as well.
        h.Until(() => h.Count("api/user/check_nickname?") > asked && !Loader.IsOn(h.Host.Engine), "the service's answer");
        Assert.Equal(StringManager.GetString(DialogNickname.TakenKey), Line());
        // Three distinct texts prove that no two rules share their words, which comparing each
        // with its own key would not show.
        Assert.Equal(3, new[] { DialogNickname.EmptyKey, DialogNickname.ReservedKey, DialogNickname.TakenKey }
            .Select(StringManager.GetString).Distinct().Count());

        // A good check, then someone else takes the name first: the service refuses it at registration.
        var name = Nick();
        Type(nickname.input!, name);
        nickname.check.Press();
        h.Until(() => nickname.validNick!.ActiveSelf, "an available name");
        // Takes the name after its check and before the press, so the dialog still allows it and
        // the refusal has to come from the registration.
        Task.Run(() => service.CreateUserAsync(name)).GetAwaiter().GetResult();
        nickname.set!.Press();
        // The old dialog may still be on top while the request runs, so the wait asks for another
        // one of the same type.
        h.Until(() => h.Top<DialogNickname>() is { } d && d != nickname && !Loader.IsOn(h.Host.Engine), "the dialog again");
        var again = h.Dialog<DialogNickname>();
        // The new dialog starts with the refused name and its answer already shown, so the same
        // name cannot be sent again as it is.
        Assert.Equal(name, again.text);
        Assert.True(again.invalidNick!.ActiveSelf);
        Assert.Equal(StringManager.GetString(DialogNickname.TakenKey), again.invalidLabel!.Text);
        Assert.False(again.set!.Interactable);
        Assert.Equal(AccountEnum.Signup, h.State);
    }

    [Fact]
    public void Manual_sign_in_keeps_the_dialog_open_after_a_refusal_then_stores_the_typed_account()
    {
        var user = CreateUser();
        h.Store.SetInt("app.terms", 1);
        h.Boot();
        h.Dialog<DialogNickname>().signinButton!.Press();
        var signin = h.Dialog<DialogSignin>();
        Type(signin.email!, user.Email);
        signin.signinButton!.Press();
        // The button follows the fields frame by frame, so each change of text is given a step
        // before the button is looked at or pressed.
        h.Host.Step();
        Assert.False(signin.signinButton.Interactable); // no password yet
        Type(signin.pw!, "wrong-password");
        h.Host.Step();
        signin.signinButton.Press();
        h.Until(() => h.Logged("toast:"), "the refusal toast");
        // Long enough for a dialog that closes on refusal to be gone, so finding the same one on
        // top means it stayed open.
        h.Host.Step(90);
        Assert.Same(signin, h.Top<DialogSignin>());

        Type(signin.pw!, user.Password);
        h.Host.Step();
        signin.signinButton.Press();
        h.Until(() => h.Scene == SceneEnum.Loading, "the loading scene");
        var stored = new Lumvex.App.Shell.Users.Account(h.Store);
        // The e-mail address and password are the typed ones, and the mid comes from the service's
        // answer, since nothing was stored before.
        Assert.Equal((user.Email, user.Password, user.Mid), (stored.email, stored.password, stored.mid));
    }
}
