/*
 * Drives the settings screens in a running app and checks what they show, what they leave in the
 * device store and what they ask of the service. SettingsRig builds the app run over a temporary
 * settings file and carries it to the world: the store is seeded, the app boots, the user's data
 * is fetched, and the home room's pop-ups are closed. The tests then open the settings, push a
 * screen, and wait for it with Screen, which returns only once the screen is at rest. Restart
 * swaps in a new run over the same settings file, so objects taken from the earlier run must not
 * be used after it.
 */
using Lumvex.App.Tests.Service;
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Accounts.Settings;
using Lumvex.App.Shell.Sound;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Accounts;
using Lumvex.Engine.Platform;
using Lumvex.Engine.UI.Widgets;
using Lumvex.TestSupport;
using Lumvex.Engine.Storage;

using Lumvex.App.Shell;

namespace Lumvex.App.Tests.Accounts.Settings;

/// <summary>
/// The app signed in against the in-process service, past the plain loading scene into the world placeholder,
/// with the settings screen opened as the home room opens it.
/// </summary>
sealed class SettingsRig : IDisposable
{
    /// <summary>
    /// Comes from the test class's fixture and is shared by its tests, so Dispose leaves it
    /// running.
    /// </summary>
    public readonly LocalServiceFixture Service;
    /// <summary>
    /// Replaced by Restart, so read it through the rig each time; a copy kept across a restart
    /// points at a disposed run.
    /// </summary>
    public AccountRig H;
    /// <summary>
    /// Counts loads of the world scene over the rig's whole life, restarts included. It stands at 1
    /// once GuestInWorld or RegisteredInWorld returns, so a test expecting 1 says the world was not
    /// loaded again.
    /// </summary>
    public int WorldLoads;

    // The device's settings file, written by the engine as the app's is; a restart reads it back.
    readonly string dir = Directory.CreateTempSubdirectory("lumvex-settings-").FullName;

    public SettingsRig(LocalServiceFixture service)
    {
        // Set before Make, which reads it.
        Service = service;
        H = Make();
    }

    /// <summary>
    /// Builds a run that is not yet booted. The registrations belong to one engine, so they are
    /// repeated for each run made here.
    /// </summary>
    AccountRig Make()
    {
        // The same path and key every time: this is what lets a restarted run read what the run
        // before it wrote.
        var h = new AccountRig(Service, new SecurePrefs(Path.Combine(dir, SecurePrefs.FileName), "test-key"));
        AppBoot.KeepSettings(h.Host.Engine);
        SettingScreens.Register(h.Host.Engine);
        // The world with its home room, whose gear opens the settings.
        Lumvex.App.Avatar.AvatarTemplates.Register(h.Host.Engine);
        Lumvex.App.Shell.Links.LinkTemplates.Register(h.Host.Engine);
        Lumvex.App.Tests.Worlds.WorldRegistrations.Register(h.Host.Engine);
        ScreenStandIns.Register(h.Host.Engine);
        ScreenStandIns.Scenes(h.Host.Engine);
        // Subscribed before the run boots, so the first world load is counted too.
        h.Host.Engine.Scenes.SceneLoaded += s =>
        {
            if (s.Name == SceneEnum.World) WorldLoads++;
        };
        return h;
    }

    /// <summary>
    /// The tests are synchronous, so the call is waited for here; Task.Run starts it away from the
    /// caller's synchronization context, where blocking on it could otherwise deadlock.
    /// </summary>
    public SignedInUser Guest() => Task.Run(() => Service.CreateUserAsync()).GetAwaiter().GetResult();

    /// <summary>A user registered with the e-mail and password returned (the guest's own token stays valid).</summary>
    public (SignedInUser User, string Email, string Password) Registered()
    {
        // The sign-up names the guest's own credentials, so it upgrades that guest. The returned
        // user still carries the guest's old address and password; use the returned e-mail and
        // password to sign in.
        var user = Guest();
        // A fresh address per call keeps sign-ups from colliding on the shared service.
        var email = $"r{Guid.NewGuid():N}@example.com";
        var reply = Task.Run(() => Service.PostAsync("user/signup", user,
            new { email, password = "secret12", guest_email = user.Email, guest_password = user.Password })).GetAwaiter().GetResult();
        LocalServiceFixture.Expect200(reply);
        return (user, email, "secret12");
    }

    /// <summary>A new guest, stored on the device as signed in, with the app booted to the world.</summary>
    public SignedInUser GuestInWorld()
    {
        var guest = Guest();
        // Must come before the boot, which chooses its path from what the store holds.
        Seed(guest.Email, guest.Password, guest.Mid, guest.Token);
        BootToWorld();
        return guest;
    }

    /// <summary>A registered user, stored on the device as signed in, with the app booted to the world.</summary>
    public (SignedInUser User, string Email, string Password) RegisteredInWorld()
    {
        var (user, email, password) = Registered();
        // The new e-mail and password go together with the guest's mid and token, which the
        // sign-up leaves valid.
        Seed(email, password, user.Mid, user.Token);
        BootToWorld();
        return (user, email, password);
    }

    /// <summary>
    /// Writes straight into the run's store, so it has to be called between Make and Boot. An empty
    /// mid or token writes no key at all, which leaves the device with credentials only.
    /// </summary>
    public void Seed(string email, string password, string mid = "", string token = "")
    {
        // With the terms already answered the boot reaches the loading scene without stopping at a
        // dialog.
        H.Store.SetInt("app.terms", 1);
        // The home room's first-run outfit feed has been seen, so the room itself shows.
        H.Store.SetInt(Lumvex.App.Worlds.Rooms.MyRoomActivity.FirstRunKey, 1);
        H.Store.SetString(Lumvex.App.Shell.Users.Account.EmailKey, email);
        H.Store.SetString(Lumvex.App.Shell.Users.Account.PasswordKey, password);
        if (mid.Length > 0) H.Store.SetString(Lumvex.App.Shell.Users.Account.MidKey, mid);
        if (token.Length > 0) H.Store.SetString(Lumvex.App.Shell.Users.Account.TokenKey, token);
    }

    /// <summary>Boots, does what the loading scene does for the world (the user's data), then opens the world.</summary>
    public void BootToWorld()
    {
        // The wait for the loading scene is the sign that sign-in is over; the request in
        // EnterWorld needs the signed-in account.
        H.Boot();
        H.Until(() => H.Scene == SceneEnum.Loading, "the loading scene");
        EnterWorld();
    }

    /// <summary>
    /// Expects a signed-in app at the loading scene. It ends with the home room refreshed, no
    /// dialog open and the loader off, so a press on the room's settings button is not swallowed by
    /// something on top.
    /// </summary>
    public void EnterWorld()
    {
        // Raised only after the reply has been applied, so the wait below ends with the data in
        // place and not merely received.
        var got = false;
        Lumvex.App.App.Of(H.Host.Engine)!.StartTask(new ReqGetInfo { isAppStartUp = true }.Post<ResGetInfo>(res =>
        {
            res.ApplyAtStartUp();
            got = true;
        }));
        H.Until(() => got, "the user's data");
        // The start notices are another feature's; the home room's gift box is closed once it shows.
        Lumvex.App.Shell.AppState.Of(H.Host.Engine).Facts.noticeList = null;
        H.Host.Engine.Scenes.Load(SceneEnum.World);
        // The scene's name alone does not show that the room is built. The settings button does,
        // and the cast on the next line relies on the room being there.
        H.Until(() => H.Scene == SceneEnum.World && H.Host.Engine.FindObject(Lumvex.App.Worlds.Rooms.MyRoomActivity.SettingsButtonName) != null, "the world");
        var room = (Lumvex.App.Worlds.Rooms.MyRoomActivity)ActivityManager.Of(H.Host.Engine).__baseActivity!;
        // Right after the load there may be neither a refresh nor a dialog, and the last wait
        // would then pass before the room had started. This one holds until either has been seen.
        H.Until(() => room.IsRefreshing || DialogManager.Top(H.Host.Engine) is Lumvex.App.Conversation.DialogGiftMessage, "the gift box");
        var closed = new HashSet<Dialog>();
        // The condition also acts: on each check it closes the topmost dialog if that has not been
        // done yet. With two stacked pop-ups the upper one is closed first, and the lower one gets
        // its turn when it comes to the top.
        H.Until(() =>
        {
            // Each pop-up is closed once; its closing motion takes a few frames.
            if (DialogManager.Top(H.Host.Engine) is { } top && closed.Add(top)) top.SetClose();
            return !room.IsRefreshing && DialogManager.Count(H.Host.Engine) == 0 && !Loader.IsOn(H.Host.Engine);
        }, "the home room's refresh");
    }

    /// <summary>The settings button of the world: fade to the cover, then the settings screen fades in.</summary>
    public SettingActivity OpenSettings()
    {
        // Looked up at each call, because a reloaded world has a new button. The world must have
        // been entered first.
        var button = H.Host.Engine.FindObject(Lumvex.App.Worlds.Rooms.MyRoomActivity.SettingsButtonName)!.GetComponent<Button>()!;
        button.Press();
        return Screen<SettingActivity>();
    }

    /// <summary>
    /// Waits for the top activity to be a T that has come to rest, then returns it. A screen that
    /// never arrives fails the wait under the type's name.
    /// </summary>
    public T Screen<T>() where T : Activity
    {
        // On screen means slid (or placed) all the way in: a screen still loading its rows has not moved yet.
        H.Until(() => ActivityManager.GetActivity() is T a && !Lumvex.App.Kit.Motion.IsMoving(a.Rect)
            && MathF.Abs(a.Rect.AnchoredPosition.X + a.Rect.Size.X) < 0.5f && !Loader.IsOn(H.Host.Engine)
            && (Fader.Of(H.Host.Engine).Alpha <= 0.001f || !Fader.Of(H.Host.Engine).GameObject.ActiveSelf), typeof(T).Name);
        // Two more frames run before the screen is handed over, and the activity is then read
        // afresh.
        H.Host.Step(2);
        return (T)ActivityManager.GetActivity()!;
    }

    /// <summary>Runs frames for a while of real time (replies in flight have time to come).</summary>
    public void Settle(double seconds = 1) =>
        H.Host.Settle(seconds);

    /// <summary>
    /// Stops this run and starts the app again on the same device: only what the settings file holds carries
    /// over; without the token the start signs in again.
    /// </summary>
    public void Restart(bool keepToken)
    {
        // The old run ends before Make opens the same settings file, so two runs do not hold it at
        // once.
        H.Dispose();
        H = Make();
        // Removed between Make and Boot: the new store has read the file by now, and the start has
        // not yet looked for a token. The e-mail and password stay, which is what the start signs
        // in with.
        if (!keepToken) H.Store.DeleteKey(Lumvex.App.Shell.Users.Account.TokenKey);
        // Only starts the boot; the caller waits for the scene or dialog it expects.
        H.Boot();
    }

    public void Dispose()
    {
        // The run goes before the folder, since its store works on a file in there.
        H.Dispose();
        Directory.Delete(dir, true);
    }
}

/// <summary>
/// xUnit makes a new instance for each test case, so each has its own rig and device folder, while
/// the service is shared through the fixture. Addresses that get registered are therefore made
/// unique.
/// </summary>
public sealed class SettingsTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    readonly SettingsRig rig;
    /// <summary>
    /// Reads through the rig on each use, so it follows a restart.
    /// </summary>
    AccountRig H => rig.H;

    public SettingsTests(LocalServiceFixture service)
    {
        AccountRig.OpenGateway(service);
        rig = new SettingsRig(service);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Sets the text directly, without focus or key events, so the tests cover how a form reacts to
    /// its fields and not the typing itself.
    /// </summary>
    static void Type(InputField f, string text) => f.Text = text;

    // ---- the settings screen ----

    [Fact]
    public void A_guest_sees_no_password_or_delete_entry_until_the_upgrade_returns_to_the_screen()
    {
        var guest = rig.GuestInWorld();
        var settings = rig.OpenSettings();
        Assert.Equal($"Ver {App.version}", settings.version.Text);
        Assert.False(settings.changePw.ActiveSelf);
        Assert.False(settings.deleteAccount.ActiveSelf);

        // The entry depends on the user: a guest gets the upgrade screen, a registered user the
        // e-mail change, as checked further down.
        settings.OnClickAccount();
        var upgrade = rig.Screen<AccountActivity>();
        var email = $"u{Guid.NewGuid():N}@example.com";
        Type(upgrade.id!, email);
        Type(upgrade.pw!, "secret12");
        Type(upgrade.confirm!, "secret12");
        Assert.True(upgrade.okToggle!.isOn);
        upgrade.okButton!.Press();
        rig.Screen<SettingActivity>();
        // This is the same screen object as before the upgrade, so it has to refresh its entries
        // when it comes back on top.
        Assert.True(settings.changePw.ActiveSelf);
        Assert.True(settings.deleteAccount.ActiveSelf);
        Assert.False(World.Of(H.Host.Engine).user.isGuest);
        Assert.False(Lumvex.App.Shell.AppState.Of(H.Host.Engine).user.isGuest);
        // A new Account over the store shows what was written to the device, not what the app
        // holds in memory.
        Assert.Equal(email, new Lumvex.App.Shell.Users.Account(H.Store).email);

        // Registered now: the same entry opens the e-mail change.
        settings.OnClickAccount();
        rig.Screen<ModifyEmailActivity>();

        // The next start signs in with the new credentials.
        rig.Restart(keepToken: false);
        H.Until(() => H.Scene == SceneEnum.Loading, "the loading scene after signing in again");
        // The token was deleted, so passing through this state and holding a token again shows
        // that the stored e-mail and password were accepted.
        Assert.True(H.Logged("enter : AutoSignin"));
        Assert.Equal(email, Lumvex.App.Shell.AppState.Of(H.Host.Engine).account.email);
        Assert.True(Lumvex.App.Shell.AppState.Of(H.Host.Engine).account.hasToken);
    }

    [Fact]
    public void A_registered_user_reaching_the_upgrade_screen_sees_only_the_address()
    {
        var (user, email, password) = rig.RegisteredInWorld();
        rig.OpenSettings();
        // Pushed by name, because the settings entry takes a registered user to the e-mail change
        // instead.
        ActivityManager.Push(AccountActivity.Key.Name);
        var screen = rig.Screen<AccountActivity>();
        Assert.Equal(email, screen.id!.Text);
        Assert.True(screen.id.ReadOnly);
        Assert.False(screen.pwObject!.ActiveSelf);
        Assert.False(screen.confirmObject!.ActiveSelf);
        Assert.False(screen.okButton!.GameObject.ActiveSelf);
        // The button is hidden, so the handler is called directly: it has to refuse by itself.
        screen.OnClickOK();
        rig.Settle(0.5);
        // The rig's own sign-up was posted through the fixture and not by the app, so it does not
        // count in the app's log.
        Assert.False(H.Logged("user/signup"));
    }

    // ---- sound ----

    public static TheoryData<string> WaysOut => new() { "back key", "title bar", "close action", "stack cleared" };

    /// <summary>
    /// Each way out must store both volumes, including the last one, where the screen is removed
    /// without its own close or back being used.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysOut))]
    public void The_volumes_are_stored_however_the_sound_screen_goes(string way)
    {
        var guest = rig.GuestInWorld();
        rig.OpenSettings();
        ActivityManager.Push(SoundActivity.Key.Name);
        var sound = rig.Screen<SoundActivity>();
        Assert.Equal(SoundManager.GetBGMVolume(rig.H.Host.Engine), sound.bgm.Value, 3);
        sound.bgm.Value = 0.2f;
        sound.sfx.Value = 0.9f;
        // Live before anything is stored.
        Assert.Equal(0.2f, SoundManager.GetBGMVolume(rig.H.Host.Engine), 3);
        Assert.Equal(0.9f, SoundManager.GetOneShotVolume(rig.H.Host.Engine), 3);
        // Neither key exists yet, so the values found at the end can only have been written by
        // leaving the screen.
        Assert.False(H.Store.HasKey("setting.sound.bgm") || H.Store.HasKey("setting.sound.sfx"));

        // The stack-cleared way is the default branch, so a name added to WaysOut without a case
        // of its own would clear the stack as well.
        switch (way)
        {
            case "back key": BackKey.Press(rig.H.Host.Engine); break;
            case "title bar": ActivityManager.Of(H.Host.Engine).OnClickBack(); break;
            case "close action": sound.OnClickClose(); break;
            default: ActivityManager.Clear(); break;
        }
        // A fixed wait, because the ways out share no end state: after a clear there is no
        // settings screen to wait for.
        rig.Settle(0.8);
        // The fallback of -1 matches neither expected volume, so a missing key fails the check.
        Assert.Equal(0.2f, H.Store.GetFloat("setting.sound.bgm", -1), 3);
        Assert.Equal(0.9f, H.Store.GetFloat("setting.sound.sfx", -1), 3);
    }

    // ---- language ----

    [Fact]
    public void Closing_the_language_screen_without_a_real_change_sends_nothing()
    {
        var guest = rig.GuestInWorld();
        rig.OpenSettings();

        ActivityManager.Push(LanguageActivity.Key.Name);
        var lang = rig.Screen<LanguageActivity>();
        Assert.True(lang.en.IsOn);
        Assert.False(lang.ja.IsOn);
        lang.OnClickClose();
        rig.Screen<SettingActivity>();

        // Away and back again before closing.
        ActivityManager.Push(LanguageActivity.Key.Name);
        lang = rig.Screen<LanguageActivity>();
        // Switching a toggle changes the app's language at once; only the close decides whether
        // the service is told.
        lang.ja.IsOn = true;
        Assert.Equal("ja", Lumvex.App.Shell.AppState.Of(H.Host.Engine).Language);
        lang.en.IsOn = true;
        Assert.Equal("en", Lumvex.App.Shell.AppState.Of(H.Host.Engine).Language);
        lang.OnClickClose();
        rig.Screen<SettingActivity>();
        // English to Japanese and back ends where it began, so the close counts it as no change.
        // The single world load is the one made on the way in.
        Assert.False(H.Logged("user/modify_language"));
        Assert.Equal(1, rig.WorldLoads);
    }

    [Fact]
    public void Leaving_the_language_screen_by_back_stores_the_language_and_sends_nothing()
    {
        var guest = rig.GuestInWorld();
        rig.OpenSettings();
        ActivityManager.Push(LanguageActivity.Key.Name);
        var lang = rig.Screen<LanguageActivity>();
        lang.ja.IsOn = true;
        BackKey.Press(rig.H.Host.Engine);
        rig.Screen<SettingActivity>();
        rig.Settle(0.5);
        // Back keeps the choice on the device, unlike the close action, which also sends it.
        Assert.Equal("ja", H.Store.GetString(App.LanguageKey));
        Assert.False(H.Logged("user/modify_language"));
        // The title is still English although Japanese is stored: the string table is not reloaded
        // on this way out.
        Assert.Equal("Settings", StringManager.GetString("setting.title"));
        Assert.Equal(1, rig.WorldLoads);
    }

    [Fact]
    public void A_language_change_is_sent_then_the_table_and_the_world_come_back_in_japanese()
    {
        var guest = rig.GuestInWorld();
        rig.OpenSettings();
        ActivityManager.Push(LanguageActivity.Key.Name);
        var lang = rig.Screen<LanguageActivity>();
        lang.ja.IsOn = true;

        // First with a token the service refuses: a toast, the screen stays, the language stays stored.
        var token = Lumvex.App.Shell.AppState.Of(H.Host.Engine).account.token;
        // A bad token makes the service refuse an otherwise valid request. The real one is kept
        // aside and put back for the second attempt.
        Lumvex.App.Shell.AppState.Of(H.Host.Engine).account.token = "not-a-token";
        lang.OnClickClose();
        // Waits for the request to be logged and for the loader to go, so the checks below see the
        // state after the reply.
        H.Until(() => H.Count("user/modify_language") >= 1 && !Loader.IsOn(H.Host.Engine), "the refused change");
        rig.Settle(0.5);
        Assert.Same(lang, ActivityManager.GetActivity());
        Assert.True(H.Logged("toast: "));
        Assert.Equal("ja", Lumvex.App.Shell.AppState.Of(H.Host.Engine).Language);
        Assert.Equal(1, rig.WorldLoads);

        // The second close sends it again.
        Lumvex.App.Shell.AppState.Of(H.Host.Engine).account.token = token;
        lang.OnClickClose();
        // One load from entering the world plus one from the accepted change. The refused attempt
        // added none.
        H.Until(() => rig.WorldLoads == 2, "the world loaded again");
        Assert.Equal("設定", StringManager.GetString("setting.title"));
        // The reload empties the activity stack, so the player is back in the world with no
        // settings screen left over it.
        Assert.Equal(0, ActivityManager.Count(H.Host.Engine));
        Assert.Null(ActivityManager.GetActivity());
    }

    // ---- account screens ----

    public static TheoryData<string, string, string, bool> UpgradeForms => new()
    {
        // e-mail, password, confirmation, lit
        { "a@example.com", "secret12", "secret12", true },
        { "a@example.com", "secret12", "secret13", false },
        { "a@example.com", "secret12", "", false },
        { "", "secret12", "secret12", false },
        { "a@example.com", "", "", false },
    };

    [Theory]
    [MemberData(nameof(UpgradeForms))]
    public void The_upgrade_lights_only_for_matching_passwords_and_sends_nothing_otherwise(string email, string password, string confirm, bool lit)
    {
        var guest = rig.GuestInWorld();
        rig.OpenSettings();
        ActivityManager.Push(AccountActivity.Key.Name);
        var screen = rig.Screen<AccountActivity>();
        // The confirmation first, then the fields it is compared with: the lit state still follows them.
        Type(screen.confirm!, confirm);
        Type(screen.id!, email);
        Type(screen.pw!, password);
        // Lit needs an address, a password and an equal confirmation. In the last row the two
        // passwords match, but both are empty, so the form stays dark. The toggle is the look and
        // Interactable the behaviour, and they must agree.
        Assert.Equal(lit, screen.okToggle!.isOn);
        Assert.Equal(lit, screen.okButton!.Interactable);
        if (lit) return;
        // A dark button takes no press, so the handler is called directly to show that it checks
        // the form too.
        screen.OnClickOK();
        rig.Settle(0.5);
        Assert.False(H.Logged("user/signup"));
        Assert.Equal(guest.Email, new Lumvex.App.Shell.Users.Account(H.Store).email);
    }

    [Fact]
    public void An_e_mail_change_stores_the_address_alone_and_a_mismatch_sends_nothing()
    {
        var (user, email, password) = rig.RegisteredInWorld();
        rig.OpenSettings().OnClickAccount();
        var screen = rig.Screen<ModifyEmailActivity>();
        Assert.Equal(email, screen.id!.Text);
        Assert.True(screen.id.ReadOnly);

        var next = $"n{Guid.NewGuid():N}@example.com";
        Type(screen.confirm!, next);
        // One letter too many makes the two addresses differ, whatever order they were typed in.
        Type(screen.newId!, next + "x");
        Assert.False(screen.okToggle!.isOn);
        screen.OnClickOK();
        rig.Settle(0.3);
        Assert.False(H.Logged("user/modify_email"));

        // Only this field is corrected, so the form must compare again when either field changes.
        Type(screen.newId!, next);
        Assert.True(screen.okToggle.isOn);
        screen.okButton!.Press();
        rig.Screen<SettingActivity>();
        var stored = new Lumvex.App.Shell.Users.Account(H.Store);
        // The new address replaces the old one while the password stays as seeded; the next start
        // needs the pair to belong together.
        Assert.Equal(next, stored.email);
        Assert.Equal(password, stored.password);
    }

    [Fact]
    public void A_password_change_is_used_by_the_next_start_and_a_wrong_current_password_keeps_the_stored_one()
    {
        var (user, email, password) = rig.RegisteredInWorld();
        rig.OpenSettings();
        ActivityManager.Push(PasswordActivity.Key.Name);
        var screen = rig.Screen<PasswordActivity>();
        Assert.False(screen.change!.isOn);

        Type(screen.pw!, "wrong-one");
        Type(screen.newPw!, "secret34");
        Type(screen.newConfirm!, "secret34");
        // This form's state is read after a few frames, unlike the upgrade's, which is read
        // straight after typing.
        H.Host.Step(3);
        // Lit in spite of the wrong current password: the form only judges its fields, and the
        // service judges the password.
        Assert.True(screen.change.isOn);
        screen.OnClickChange();
        H.Until(() => H.Logged("The current password is wrong") && !Loader.IsOn(H.Host.Engine), "the refusal");
        // A refusal leaves the screen open with its fields filled, and the stored password
        // untouched, so the user can correct one field and try again.
        Assert.Same(screen, ActivityManager.GetActivity());
        Assert.Equal("secret34", screen.newPw!.Text);
        Assert.Equal(password, new Lumvex.App.Shell.Users.Account(H.Store).password);

        // Unlit again: the tap is checked too.
        Type(screen.newConfirm!, "secret35");
        H.Host.Step(3);
        Assert.False(screen.change.isOn);
        // The refused attempt is already in the log, so the check compares counts instead of
        // asking whether the request was ever logged.
        var sent = H.Count("user/modify_password");
        screen.OnClickChange();
        rig.Settle(0.3);
        Assert.Equal(sent, H.Count("user/modify_password"));

        Type(screen.pw!, password);
        Type(screen.newConfirm!, "secret34");
        H.Host.Step(3);
        screen.OnClickChange();
        rig.Screen<SettingActivity>();
        Assert.Equal("secret34", new Lumvex.App.Shell.Users.Account(H.Store).password);

        // Without a token the start has to use the stored password, which proves that store and
        // service agree on the new one.
        rig.Restart(keepToken: false);
        H.Until(() => H.Scene == SceneEnum.Loading, "the loading scene after signing in with the new password");
        Assert.True(H.Logged("enter : AutoSignin"));
        Assert.True(Lumvex.App.Shell.AppState.Of(H.Host.Engine).account.hasToken);
    }

    [Fact]
    public void Deleting_needs_every_consent_box_a_failure_keeps_the_account_and_a_deletion_starts_anew()
    {
        var (user, email, password) = rig.RegisteredInWorld();
        var settings = rig.OpenSettings();
        Assert.True(settings.deleteAccount.ActiveSelf);
        settings.OnClickDeleteAccount();
        var screen = rig.Screen<DeleteAccountActivity>();
        Assert.Equal(3, screen.options.Count);
        // Each consent's caption is set again from its key when the language changes.
        Assert.Equal(["delete.consent.items", "delete.consent.acorns", "delete.consent.undo"],
            screen.options.Select(o => Assert.Single(o.GetComponentsInChildren<Lumvex.App.Kit.TextSetter>(includeInactive: true)).key));
        // Two of the three boxes are not enough, for the button or for the handler called
        // directly.
        screen.options[0].IsOn = true;
        screen.options[1].IsOn = true;
        H.Host.Step(2);
        Assert.False(screen.button!.isOn);
        screen.OnClickDeleteAccount();
        rig.Settle(0.3);
        Assert.False(H.Logged("user/leave"));

        screen.options[2].IsOn = true;
        H.Host.Step(2);
        Assert.True(screen.button.isOn);
        var token = Lumvex.App.Shell.AppState.Of(H.Host.Engine).account.token;
        // Makes the service refuse the deletion while the form itself is complete.
        Lumvex.App.Shell.AppState.Of(H.Host.Engine).account.token = "not-a-token";
        screen.OnClickDeleteAccount();
        H.Until(() => H.Count("user/leave") >= 1 && !Loader.IsOn(H.Host.Engine), "the refused deletion");
        rig.Settle(0.3);
        // The quit is the mark of a completed deletion, so after a refusal it must not be
        // requested and the account must still be stored.
        Assert.False(Device.QuitRequested);
        Assert.Equal(email, new Lumvex.App.Shell.Users.Account(H.Store).email);
        Assert.Same(screen, ActivityManager.GetActivity());

        Lumvex.App.Shell.AppState.Of(H.Host.Engine).account.token = token;
        screen.OnClickDeleteAccount();
        H.Until(() => Device.QuitRequested, "the quit");
        var stored = new Lumvex.App.Shell.Users.Account(H.Store);
        Assert.False(stored.isValidAccount);
        Assert.False(stored.hasToken);

        // The next start finds no account and asks for a nickname to sign up as a new guest.
        rig.Restart(keepToken: true);
        H.Dialog<Lumvex.App.Accounts.DialogNickname>();
    }

    // ---- storage ----

    [Fact]
    public void Storage_counts_picture_and_etag_files_in_any_case_and_stores_the_option_only_on_close()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lumvex-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "deep", "er"));
        try
        {
            // The sizes tell which files were counted: 100 + 20 + 3 = 123. The three files of 1000
            // bytes stay out: another extension, a bare name without one, and a picture name with
            // a further ending.
            File.WriteAllBytes(Path.Combine(folder, "a.png"), new byte[100]);
            File.WriteAllBytes(Path.Combine(folder, "deep", "b.PNG"), new byte[20]);
            File.WriteAllBytes(Path.Combine(folder, "deep", "er", "b.PNG.etag"), new byte[3]);
            File.WriteAllBytes(Path.Combine(folder, "c.jpg"), new byte[1000]);
            File.WriteAllBytes(Path.Combine(folder, "png"), new byte[1000]);
            File.WriteAllBytes(Path.Combine(folder, "d.png.tmp"), new byte[1000]);
            Assert.Equal(123, Lumvex.App.Accounts.Loading.LoadingScene.GetSize(folder));
            // A folder that does not exist measures 0 and does not throw.
            Assert.Equal(0, Lumvex.App.Accounts.Loading.LoadingScene.GetSize(Path.Combine(folder, "missing")));

            // Exactly one GiB (a sparse file) fills the bar.
            using (var big = File.Create(Path.Combine(folder, "big.png"))) big.SetLength(1L << 30);
            // File.Create cuts the existing file to zero length. With the other two deleted, the
            // big file alone makes up the total.
            var cut = File.Create(Path.Combine(folder, "deep", "b.PNG"));
            cut.Dispose();
            File.Delete(Path.Combine(folder, "a.png"));
            File.Delete(Path.Combine(folder, "deep", "er", "b.PNG.etag"));
            Assert.Equal(1L << 30, Lumvex.App.Accounts.Loading.LoadingScene.GetSize(folder));

            var guest = rig.GuestInWorld();
            // Set on this engine before the storage screen opens, so the screen measures the
            // test's folder.
            StorageActivity.MeasureOf(rig.H.Host.Engine).CacheFolder = () => folder;
            rig.OpenSettings();
            ActivityManager.Push(StorageActivity.Key.Name);
            var storage = rig.Screen<StorageActivity>();
            Assert.Equal(1f, storage.bar.FillAmount);
            // The text is in units of 2^20 bytes: 2^30 / 2^20 = 1024.
            Assert.Equal(StringManager.GetStringFormat("StorageView.003", 1024.0), storage.used.Text);
            Assert.False(storage.option.IsOn);

            storage.option.IsOn = true;
            BackKey.Press(rig.H.Host.Engine);
            rig.Screen<SettingActivity>();
            // Back drops the choice: no key is written, and the reopened screen starts with the
            // option off again.
            Assert.False(H.Store.HasKey(StorageActivity.ClearKey));

            ActivityManager.Push(StorageActivity.Key.Name);
            storage = rig.Screen<StorageActivity>();
            Assert.False(storage.option.IsOn);
            storage.option.IsOn = true;
            storage.OnClickClose();
            rig.Screen<SettingActivity>();
            Assert.True(H.Store.GetBool(StorageActivity.ClearKey));
        }
        finally
        {
            // Runs after a failed check too, so the large file is not left behind.
            Directory.Delete(folder, true);
        }
    }

    // ---- pages and help ----

    [Fact]
    public void Terms_and_privacy_open_full_screen_from_the_local_service_and_close_without_storing()
    {
        var guest = rig.GuestInWorld();
        var settings = rig.OpenSettings();
        var terms = H.Store.GetInt("app.terms");
        // Taken before the pages open; the same numbers at the end show that reading the terms
        // neither accepts them nor adds a key.
        var keys = H.Store.Keys.Count;

        foreach (var (open, page) in new (Action, string)[] { (settings.OnClickTermsOfUse, "pages/terms_en.html"), (settings.OnClickPrivacyPolicy, "pages/privacy_en.html") })
        {
            open();
            // Read after each opening, since the page of the previous round is no longer alive.
            var web = settings.webPage!;
            // The page is built when it opens, not from a template: its wiring is checked here.
            Assert.Empty(CloneAudit.Unwired(web.GameObject));
            Assert.Equal(rig.Service.BaseUrl + page, web.webView.url);
            H.Until(() => web.webView.state == Lumvex.App.Shell.Web.WebPageView.State.Shown, page);
            // The page lies over the settings without joining the activity stack, so the settings
            // stay the current activity while it is open.
            Assert.Same(settings, ActivityManager.GetActivity());
            // The back key closes the page, not the screen under it.
            BackKey.Press(rig.H.Host.Engine);
            H.Host.Step(2);
            Assert.False(web.IsAlive);
            Assert.Same(settings, ActivityManager.GetActivity());
        }
        Assert.Equal(terms, H.Store.GetInt("app.terms"));
        Assert.Equal(keys, H.Store.Keys.Count);
    }

    [Fact]
    public void A_faq_answer_opens_its_link_in_the_web_page_dialog()
    {
        var guest = rig.GuestInWorld();
        rig.OpenSettings().OnClickFAQ();
        var list = rig.Screen<FAQListActivity>();
        var rows = list.content.GetComponentsInChildren<FAQListItem>();
        // One row for each entry the manager lists.
        Assert.Equal(list.faqManager!.GetList().Count, rows.Count);
        Assert.True(rows.Count >= 12);

        rows[0].OnClick();
        var faq = rig.Screen<FAQActivity>();
        Assert.Equal(rows[0].faqData!.title, faq.question.Text);
        Assert.True(faq.image.GameObject.ActiveSelf);
        Assert.NotNull(faq.image.Sprite);
        // Relies on the first entry having both an image and a link.
        var link = faq.links.GetComponentsInChildren<Lumvex.App.Shell.Web.Linker>()[0];
        link.OnClick();
        var dialog = H.Dialog<DialogWebview>();
        // The pattern does not match while the web view is still null, so this waits for its
        // creation as well as for the page.
        H.Until(() => dialog.webView is { state: Lumvex.App.Shell.Web.WebPageView.State.Shown }, "the help page");
        Assert.StartsWith(rig.Service.BaseUrl + "pages/help/", dialog.webView!.url);
    }
}
