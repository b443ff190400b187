/*
 * Runs the account start-up flow of the app headless against the local service and checks the
 * cases where it is refused, fails or waits. Each test gets its own rig, settings store and
 * breaker from the constructor, while the service fixture is shared by the class. A test first
 * seeds the store or names a path to break, then boots the app and steps frames until a state,
 * dialog or scene appears. Seeding has to come before the boot, because the app reads its settings
 * as it starts.
 */
using Lumvex.App.Shell.Overlay;
using System.Net;
using Lumvex.App.Service;
using Lumvex.App.Accounts;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Core;
using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;
using Lumvex.TestSupport;

using Lumvex.App.Shell;

namespace Lumvex.App.Tests.Accounts;

/// <summary>The account road's answers, refusals and failures, against the local service.</summary>
public sealed class AccountRoadTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    /// <summary>Passes calls on to the service, but answers HTTP 500 for paths that contain a chosen text.</summary>
    sealed class Breaker() : DelegatingHandler(new HttpClientHandler())
    {
        /// <summary>
        /// Null lets requests through. Volatile, since a test sets it while a request may be
        /// reading it on another thread.
        /// </summary>
        public volatile string? failing;

        /// <summary>
        /// The text is matched by case against the path alone, so a query string cannot trigger it:
        /// "user/login" breaks ".../api/user/login?x=1". A broken request never reaches the
        /// service, so nothing changes there.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            // Read once, so that a test clearing the field between the null check and the match
            // cannot put a null into Contains.
            var f = failing;
            if (f != null && request.RequestUri!.AbsolutePath.Contains(f, StringComparison.Ordinal))
                return Task.FromResult(new HttpResponseMessage(HttpStatusCode.InternalServerError) { RequestMessage = request });
            return base.SendAsync(request, token);
        }
    }

    readonly LocalServiceFixture service;
    readonly AccountRig h;
    readonly Breaker breaker = new();

    public AccountRoadTests(LocalServiceFixture service)
    {
        this.service = service;
        // The fixture outlives the single test, so the gateway's values are set again before the
        // rig can read them.
        AccountRig.OpenGateway(service);
        h = new AccountRig(service);
        ScreenStandIns.Scenes(h.Host.Engine);
        // Has to follow the rig, whose constructor installs a plain HttpService; the other way
        // round the breaker would be replaced and break nothing.
        NetworkManager.Of(h.Host.Engine).Http = new HttpService(breaker);
    }

    public void Dispose() => h.Dispose();

    SignedInUser CreateUser() => AccountRig.NewUser(service);

    void Seed(string email, string password, string mid = "", string token = "") => h.SeedAccount(email, password, mid, token);

    [Fact]
    public void The_opening_state_lasts_at_least_a_second_of_frame_time()
    {
        h.Boot();
        h.Until(() => h.State == AccountEnum.TransitionIn, "the opening state");
        // Taken on the first step that shows the state. The lower bound gives a thousandth of a
        // second to float rounding, the upper one a tenth to the frame that steps past the full
        // second.
        var start = Time.TimeSinceStart;
        h.Until(() => h.State != AccountEnum.TransitionIn, "the gateway state");
        Assert.Equal(AccountEnum.CheckGateway, h.State);
        Assert.InRange(Time.TimeSinceStart - start, 1.0f - 1e-3f, 1.1f);
    }

    [Fact]
    public void A_stored_terms_version_above_the_gateways_opens_the_dialog_and_denying_quits()
    {
        // The gateway offers version 1, so a stored 5 shows that the dialog opens for a differing
        // version and not just for an older one. Denying must leave that 5 as it was.
        h.Store.SetInt("app.terms", 5);
        h.Boot();
        var terms = h.Dialog<DialogTerms>();
        terms.denyButton!.Press();
        h.Until(() => Device.QuitRequested, "the quit");
        Assert.Equal(5, h.Store.GetInt("app.terms"));
        Assert.Equal(AccountEnum.Terms, h.State);
    }

    [Fact]
    public void The_terms_pages_own_close_is_no_consent()
    {
        h.Boot();
        var terms = h.Dialog<DialogTerms>();
        h.Until(() => terms.webView != null, "the terms page");
        terms.webView!.RequestClose();
        // Nor is a call of the agree action while the box is not ticked.
        terms.OnAgree();
        // Enough frames for a wrongly accepted consent to close the dialog or move the state
        // before the checks look.
        h.Host.Step(40);
        Assert.Same(terms, h.Top<DialogTerms>());
        Assert.Equal(0, h.Store.GetInt("app.terms"));
        Assert.Equal(AccountEnum.Terms, h.State);

        terms.check!.IsOn = true;
        // The agree button follows the tick in a frame of its own, so a press without this step
        // could still be ignored.
        h.Host.Step();
        terms.agreeButton!.Press();
        h.Dialog<DialogNickname>();
        Assert.Equal(1, h.Store.GetInt("app.terms"));
    }

    [Fact]
    public void A_refused_stored_password_leads_to_the_sign_in_dialog_and_from_there_to_a_nickname()
    {
        var user = CreateUser();
        // No mid and no token are stored, so the flow skips the token check and tries the e-mail
        // address and password at once.
        Seed(user.Email, "not-the-password");
        h.Boot();
        var signin = h.Dialog<DialogSignin>();
        Assert.Equal(AccountEnum.ManualSignin, h.State);
        Assert.True(h.Logged("toast: The e-mail address or the password is wrong"));
        // The extra frames give a second request time to show up in the log before the requests
        // are counted.
        h.Host.Step(60);
        // Asked once: no retry of a refused sign-in.
        Assert.Equal(1, h.Count("api/user/login?"));
        Assert.Null(h.Top<DialogOk>());

        signin.closeButton!.Press();
        h.Dialog<DialogNickname>();
        Assert.Equal(AccountEnum.Signup, h.State);
    }

    [Fact]
    public void A_sign_in_that_fails_on_its_way_offers_a_retry_that_says_so()
    {
        var user = CreateUser();
        Seed(user.Email, user.Password);
        // Set before the boot, because the automatic sign-in starts without any tap. An HTTP 500
        // is a failure on the way, unlike a refused password, so it has to lead to a retry and not
        // to the sign-in dialog.
        breaker.failing = "user/login";
        h.Boot();
        var retry = h.Dialog<DialogOk>();
        Assert.Equal(ServiceError.RetryText("account.failed.signin", null), retry.message);
        Assert.StartsWith(StringManager.GetString("account.failed.signin"), retry.message, StringComparison.Ordinal);
        Assert.Equal(AccountEnum.AutoSignin, h.State);

        // Cleared before the press, since the retry sends the same request again.
        breaker.failing = null;
        retry.OnClickOk();
        h.Until(() => h.Scene == SceneEnum.Loading, "the loading scene");
    }

    [Fact]
    public void Sign_up_and_notice_failures_show_their_toasts_and_the_flow_waits()
    {
        h.Store.SetInt("app.terms", 1);
        breaker.failing = "user/register_as_guest";
        h.Boot();
        var nickname = h.Dialog<DialogNickname>();
        var typed = "road" + Guid.NewGuid().ToString("N")[..8];
        nickname.input!.Text = typed;
        // Enabled by hand to skip the nickname check, so the broken registration is the request
        // that fails.
        nickname.set!.Interactable = true;
        nickname.set.Press();
        h.Until(() => h.Logged("toast: " + StringManager.GetString(Request.FailureKey)), "the sign-up toast");
        // The nickname is asked again with the typed name, which may go again as it is; the state stays.
        var again = h.Dialog<DialogNickname>();
        Assert.NotSame(nickname, again);
        Assert.Equal(typed, again.text);
        Assert.True(again.set!.Interactable);
        Assert.False(again.invalidNick!.ActiveSelf);
        Assert.Equal(AccountEnum.Signup, h.State);

        // Registration works again from here, so the second attempt gets past Signup and
        // AutoSignin and fails at the notice list.
        breaker.failing = "operation/get_notice_list";
        again.input!.Text = "road" + Guid.NewGuid().ToString("N")[..8];
        again.set!.Interactable = true;
        again.set.Press();
        var retry = h.Dialog<DialogOk>();
        Assert.Equal(AccountEnum.Notice, h.State);
        // One toast from the failed sign-up and one from the failed notice list.
        Assert.Equal(2, h.Count("toast: " + StringManager.GetString(Request.FailureKey)));
        Assert.StartsWith(StringManager.GetString("account.failed.notice"), retry.message, StringComparison.Ordinal);
        h.Host.Step(30);
        Assert.Equal(AccountEnum.Notice, h.State);

        breaker.failing = null;
        retry.OnClickOk();
        h.Until(() => h.Scene == SceneEnum.Loading, "the loading scene");
        // The start notices, newest first, with their texts and pages in the app language.
        Assert.Equal([5, 4], Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.noticeList!.Select(n => n.noticeId));
        var first = Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.noticeList![0];
        Assert.Equal(("Welcome to Lumvex", "Lumvex へようこそ", 0), (first.titleEn, first.titleJa, first.type));
        // The rig sets the system language to "en", so the language-neutral title and url have to
        // pick the English values.
        Assert.Equal((first.titleEn, service.BaseUrl + "notices/5/en.html"), (first.title, first.url));
        Assert.Equal(service.BaseUrl + "notices/5/ja.html", first.urlJa);
        Assert.True(first.createdAt > 0);
    }

    [Fact]
    public void The_guest_upgrade_turns_a_guest_into_a_registered_account()
    {
        var guest = CreateUser();
        Seed(guest.Email, guest.Password, guest.Mid, guest.Token);
        h.Boot();
        h.Until(() => h.Scene == SceneEnum.Loading, "the loading scene");
        // What the start-up "user/get_info" fills in the loading scene.
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).user.isGuest = true;
        World.Of(h.Host.Engine).user.isGuest = true;

        var next = 0;
        var cancels = 0;
        var dlg = DialogAccount.Show(() => next++, () => cancels++);
        h.Dialog<DialogAccount>();
        // Both empty: equal, so usable; the button follows the confirmation against the password.
        Assert.True(dlg.nextButton!.Interactable);
        dlg.pw!.Text = "secret-77";
        dlg.confirm!.Text = "secret-7";
        Assert.False(dlg.nextButton.Interactable);
        dlg.confirm.Text = "secret-77";
        Assert.True(dlg.nextButton.Interactable);

        // A registered user's next does nothing.
        World.Of(h.Host.Engine).user.isGuest = false;
        // Counted before the call and compared afterwards, so a request sent by the handler shows
        // up whatever was logged earlier.
        var before = h.Count("api/user/signup?");
        dlg.OnClickNext();
        h.Host.Step(30);
        Assert.Equal(before, h.Count("api/user/signup?"));
        Assert.Same(dlg, h.Top<DialogAccount>());

        World.Of(h.Host.Engine).user.isGuest = true;
        var email = "road" + Guid.NewGuid().ToString("N")[..8] + "@example.com";
        dlg.email!.Text = email;
        dlg.nextButton.Press();
        // Waits for the callback and for the dialog to be gone, as the callback may come while the
        // dialog is still open.
        h.Until(() => next == 1 && DialogManager.Count(h.Host.Engine) == 0, "the upgrade");
        Assert.False(World.Of(h.Host.Engine).user.isGuest);
        Assert.False(Lumvex.App.Shell.AppState.Of(h.Host.Engine).user.isGuest);
        var stored = new Account(h.Store);
        Assert.Equal((email, "secret-77"), (stored.email, stored.password));
        Assert.Equal(0, cancels);
        // The service now knows the account by the typed credentials.
        var login = Task.Run(() => service.PostAsync("user/login", new { email, password = "secret-77", country_code = "JP" })).GetAwaiter().GetResult();
        LocalServiceFixture.Expect200(login);
    }

    [Theory]
    [InlineData("decide")]
    [InlineData("sign in")]
    [InlineData("close sign-in")]
    public void Account_dialogs_call_back_first_and_then_close(string action)
    {
        // Declared ahead of Look, which captures it. Show returns before a callback can run, so it
        // is set by the time Look reads it.
        Dialog? dlg = null;
        var seen = new List<(bool removed, bool onTop, float scale)>();
        // Notes how the dialog stands at the moment of the callback: not removed, on top and at
        // full scale is expected as (false, true, 1).
        void Look() => seen.Add((dlg!.removed, DialogManager.Top(h.Host.Engine) == dlg, dlg.Rect.LocalScale.X));
        if (action == "close sign-in")
        {
            var signin = DialogSignin.Show(null, Look);
            dlg = signin;
            h.Dialog<DialogSignin>();
            signin.closeButton!.Press();
        }
        else
        {
            var nickname = DialogNickname.Show(_ => Look(), Look);
            dlg = nickname;
            h.Dialog<DialogNickname>();
            nickname.input!.Text = "someone";
            // The handlers are called directly, so the name "someone" needs no check by the
            // service first.
            if (action == "decide") nickname.OnClickModify(); else nickname.OnClickSignin();
        }
        h.Host.Step();
        // Called while the dialog was still open and whole; closed afterwards.
        Assert.Equal([(false, true, 1f)], seen);
        h.Until(() => dlg.removed, "the close");
        // Looked at again after the close, since closing must not call back a second time.
        Assert.Single(seen);
    }
}
