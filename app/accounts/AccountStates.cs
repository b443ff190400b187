/*
 * Takes the user from the opening transition to the loading scene, one state class for each step
 * of the account flow. OnEnter typically clears the state's flags and starts a request or a
 * dialog, whose callbacks set flags or offer a retry; OnCheck turns the flags into the next state
 * through Go, or leaves the answer to the base class. The main path is TransitionIn, CheckGateway,
 * Terms, CheckAccount, then a token check, sign-in or sign-up as the account needs, then Notice,
 * TransitionOut and Next. Where a callback tests IsCurrent, it drops an answer that comes after
 * the flow has moved on.
 */
using Lumvex.App.Shell.Web;
using Lumvex.App.Shell.Loading;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Accounts;

/// <summary>
/// Overrides nothing, so its behaviour is that of AccountState, and it names no next state itself.
/// </summary>
public sealed class AccountReady(AccountScene scene) : AccountState(scene, AccountEnum.Ready);

public sealed class AccountTransitionIn(AccountScene scene) : AccountState(scene, AccountEnum.TransitionIn)
{
    public bool end;
    /// <summary>
    /// The value of time at which the state ends: with 1.0, a time of 0.98 stays and exactly 1.0
    /// goes on.
    /// </summary>
    public float life = 1.0f;

    public override void OnEnter()
    {
        base.OnEnter();
        end = false;
    }

    public override bool OnCheck(out AccountEnum s) =>
        time >= life ? Go(AccountEnum.CheckGateway, out s) : base.OnCheck(out s);
}

public sealed class AccountCheckGateway(AccountScene scene) : AccountState(scene, AccountEnum.CheckGateway)
{
    public const string RetryGateway = "account.failed.gateway";

    public bool end;
    public int result = -1;

    public override void OnEnter()
    {
        base.OnEnter();
        Fetch();
    }

    /// <summary>
    /// A method of its own because OfferRetry takes it as the action to repeat: each run clears the
    /// last answer and takes a new start time.
    /// </summary>
    void Fetch()
    {
        end = false;
        // Starts as Failed, so the error callback can set end without opening the way to Terms.
        result = (int)GatewayOutcome.Failed;
        var at = StartMarks.Now;
        scene.FetchGateway(res =>
        {
            // Comes before the IsCurrent test, so a late answer is still timed although it is not
            // applied.
            StartMarks.Since(at, "the status check (the gateway file)");
            if (!IsCurrent) return;
            end = true;
            result = (int)GatewayCheck.Apply(scene.Engine, res);
            // Just Failed brings the retry. An outcome that is neither Failed nor Passed would
            // offer none here, and OnCheck would go on asking the base class.
            if (result == (int)GatewayOutcome.Failed) scene.OfferRetry(RetryGateway, null, Fetch);
        }, error =>
        {
            if (!IsCurrent) return;
            end = true;
            GatewayCheck.RecordFailure(scene.Engine, error);
            // Without an answer the flow cannot go on; the user may ask again.
            scene.OfferRetry(RetryGateway, error, Fetch);
        });
    }

    /// <summary>
    /// Needs both values: end says that an answer came, result that it lets the user in.
    /// </summary>
    public override bool OnCheck(out AccountEnum s) =>
        end && result == (int)GatewayOutcome.Passed ? Go(AccountEnum.Terms, out s) : base.OnCheck(out s);
}

public sealed class AccountTerms(AccountScene scene) : AccountState(scene, AccountEnum.Terms)
{
    public const string TermsKey = "app.terms";

    public bool exit;

    public override void OnEnter()
    {
        base.OnEnter();
        exit = false;
        // The terms wait until TellOnce calls back; by then the flow may have left this state,
        // hence the test before Ask.
        StoredAccountLoss.TellOnce(scene.Engine, () => { if (IsCurrent) Ask(); });
    }

    void Ask()
    {
        var store = AppSettings.Of(scene.Engine);
        var stored = store.GetInt(TermsKey, 0);
        // Tests for the same version, not for at least that version: with 3 stored and termsVer at
        // 4 the dialog opens, and so it does with 4 stored and termsVer at 3.
        if (stored == AppState.Of(scene.Engine).Facts.termsVer)
        {
            exit = true;
            return;
        }
        DialogTerms.Show(TermsPage.UrlOf(scene.Engine), () =>
        {
            // The accepted version is saved before exit is set, so the flow goes on only after the
            // write. Declining runs Device.Quit and leaves exit false.
            store.SetInt(TermsKey, AppState.Of(scene.Engine).Facts.termsVer);
            store.Save();
            exit = true;
        }, Device.Quit);
    }

    public override bool OnCheck(out AccountEnum s) => exit ? Go(AccountEnum.CheckAccount, out s) : base.OnCheck(out s);
}

/// <summary>
/// Has no work to wait for: its first OnCheck picks the next state from the stored account. It is
/// entered after the terms and again after a sign-up, so a new account is routed by the same rules
/// as an old one.
/// </summary>
public sealed class AccountCheckAccount(AccountScene scene) : AccountState(scene, AccountEnum.CheckAccount)
{
    public override bool OnCheck(out AccountEnum s)
    {
        var state = scene.Engine.GetSystem<AppState>();
        var account = state.account;
        // The validity test comes first, so hasToken matters only for a valid account. Without
        // one, SigninChosen decides between signing in by hand and signing up.
        if (!account.isValidAccount) return Go(StoredAccountLoss.Of(scene.Engine).SigninChosen ? AccountEnum.ManualSignin : AccountEnum.Signup, out s);
        return Go(account.hasToken ? AccountEnum.CheckToken : AccountEnum.AutoSignin, out s);
    }
}

public sealed class AccountSignUp(AccountScene scene) : AccountState(scene, AccountEnum.Signup)
{
    public bool success;
    public bool signin;

    public override void OnEnter()
    {
        base.OnEnter();
        success = false;
        signin = false;
        Ask();
    }

    /// <summary>
    /// The first call passes no name. After a failed registration it runs again with the typed
    /// name; code 0 counts as a failure on the way, so the name can be sent again as it is, while
    /// any other code marks it as refused.
    /// </summary>
    void Ask(string? kept = null, bool refused = false)
    {
        var dialog = DialogNickname.Show(nickname =>
        {
            scene.Signup(nickname, () =>
            {
                if (!IsCurrent) return;
                success = true;
                var state = scene.Engine.GetSystem<AppState>();
                var trackers = UserEventTracker.Of(state);
                // Init gets the new mid before the Register event is tracked, so the event belongs
                // to the new account.
                trackers.Init(state.account.mid, nickname);
                trackers.TrackEvent(UserEvent.Register);
            }, code =>
            {
                // The dialog has closed already: ask again with the typed name, or the flow would wait with nothing on screen.
                if (IsCurrent) Ask(nickname, code != 0);
            });
        }, () => signin = true);
        // Skipped on the first showing, which leaves the decide button off until a name has been
        // checked.
        if (kept != null) dialog.Keep(kept, refused);
    }

    public override bool OnCheck(out AccountEnum s)
    {
        // Goes back through CheckAccount, which then sees the account just made and chooses
        // between token check and sign-in.
        if (success) return Go(AccountEnum.CheckAccount, out s);
        if (signin) return Go(AccountEnum.ManualSignin, out s);
        return base.OnCheck(out s);
    }
}

public sealed class AccountCheckToken(AccountScene scene) : AccountState(scene, AccountEnum.CheckToken)
{
    public bool exit;
    public bool success;

    public override void OnEnter()
    {
        base.OnEnter();
        exit = false;
        success = false;
        Check();
    }

    /// <summary>
    /// An invalid token is still an answer and sets exit; a failed request sets neither flag and
    /// offers Check again.
    /// </summary>
    void Check() => scene.CheckToken(valid =>
    {
        if (!IsCurrent) return;
        success = valid;
        exit = true;
    }, () => { if (IsCurrent) scene.OfferRetry("account.failed.token", null, Check); });

    /// <summary>
    /// A valid token skips the sign-in. An invalid one leads to AutoSignin, which tries the stored
    /// credentials before the user is asked for any.
    /// </summary>
    public override bool OnCheck(out AccountEnum s) =>
        exit ? Go(success ? AccountEnum.Notice : AccountEnum.AutoSignin, out s) : base.OnCheck(out s);
}

public sealed class AccountAutoSignIn(AccountScene scene) : AccountState(scene, AccountEnum.AutoSignin)
{
    public bool exit;
    /// <summary>The service refused the stored credentials: the user signs in by hand (or starts anew).</summary>
    public bool refused;

    public override void OnEnter()
    {
        base.OnEnter();
        exit = false;
        refused = false;
        SignIn();
    }

    // Asking again with credentials the service refused would fail the same way for ever.
    void SignIn() => scene.Signin(() =>
    {
        if (IsCurrent) exit = true;
    }, wasRefused =>
    {
        if (!IsCurrent) return;
        // A refusal ends the automatic try and leads to the manual dialog; any other failure stays
        // in this state and offers the same sign-in again.
        if (wasRefused) refused = true;
        else scene.OfferRetry("account.failed.signin", null, SignIn);
    });

    public override bool OnCheck(out AccountEnum s)
    {
        if (exit) return Go(AccountEnum.Notice, out s);
        if (refused) return Go(AccountEnum.ManualSignin, out s);
        return base.OnCheck(out s);
    }
}

public sealed class AccountManualSignIn(AccountScene scene) : AccountState(scene, AccountEnum.ManualSignin)
{
    public bool exit;
    public bool back;

    public override void OnEnter()
    {
        base.OnEnter();
        exit = false;
        back = false;
        // The first action runs from KeepThenClose, after its save step, and the second when the
        // user closes the dialog. Both just set a flag, and OnCheck makes the move.
        DialogSignin.Show(() => exit = true, () => back = true);
    }

    public override bool OnCheck(out AccountEnum s)
    {
        if (exit) return Go(AccountEnum.Notice, out s);
        // Signup can lead back here through its own sign-in button, so the user may switch between
        // the two; OnEnter clears both flags each time.
        if (back) return Go(AccountEnum.Signup, out s);
        return base.OnCheck(out s);
    }
}

public sealed class AccountNotice(AccountScene scene) : AccountState(scene, AccountEnum.Notice)
{
    public bool end;

    public override void OnEnter()
    {
        base.OnEnter();
        end = false;
        Load();
    }

    /// <summary>
    /// The flow does not pass this state without a notice list: an error is toasted and offers Load
    /// again, and end stays false.
    /// </summary>
    void Load() => scene.StartTask(new ReqGetNoticeList().Post<ResGetNoticeList>(res =>
    {
        if (!IsCurrent) return;
        AppState.Of(scene.Engine).Facts.noticeList = res.list;
        end = true;
    }, error =>
    {
        if (!IsCurrent) return;
        ServiceError.Toast(error);
        scene.OfferRetry("account.failed.notice", error, Load);
    }));

    public override bool OnCheck(out AccountEnum s) => end ? Go(AccountEnum.TransitionOut, out s) : base.OnCheck(out s);
}

/// <summary>Registered but not reached: the loading scene checks the taste group.</summary>
public sealed class AccountCheckRecommendGroup(AccountScene scene) : AccountState(scene, AccountEnum.CheckRecommendGroup)
{
    public bool end;
    public bool valid;

    public override void OnEnter()
    {
        base.OnEnter();
        end = false;
        scene.StartTask(new ReqCheckRecommendGroup().Post<ResCheckRecommendGroup>(res =>
        {
            // Written before end, because OnCheck reads valid once end is set.
            valid = res.isValid;
            end = true;
        }, ServiceError.Toast));
    }

    public override bool OnCheck(out AccountEnum s) =>
        end ? Go(valid ? AccountEnum.TransitionOut : AccountEnum.MakeRecommendGroup, out s) : base.OnCheck(out s);
}

/// <summary>Registered but not reached: the loading scene has the new user pick snaps.</summary>
public sealed class AccountMakeRecommendGroup(AccountScene scene) : AccountState(scene, AccountEnum.MakeRecommendGroup)
{
    public bool end;

    public override void OnEnter()
    {
        base.OnEnter();
        end = false;
        // Runs in a fixed order: fade out, let the user pick, send the picked mids, and set end
        // when the service has answered.
        Fader.FadeOut(0.3f, () => RecommendSnaps.Of(scene.Engine).Show?.Invoke(mids =>
        {
            var req = new ReqMakeRecommendGroup { list = mids };
            scene.StartTask(req.Post<ResMakeRecommendGroup>(_ => end = true, ServiceError.Toast));
        }));
    }

    public override bool OnCheck(out AccountEnum s) => end ? Go(AccountEnum.TransitionOut, out s) : base.OnCheck(out s);
}

public sealed class AccountTransitionOut(AccountScene scene) : AccountState(scene, AccountEnum.TransitionOut)
{
    public bool end;

    public override void OnEnter()
    {
        base.OnEnter();
        // Nothing is awaited, so the first OnCheck already goes on to Next.
        end = true;
    }

    public override bool OnCheck(out AccountEnum s) => end ? Go(AccountEnum.Next, out s) : base.OnCheck(out s);
}

public sealed class AccountNext(AccountScene scene) : AccountState(scene, AccountEnum.Next)
{
    public override void OnEnter()
    {
        base.OnEnter();
        var state = scene.Engine.GetSystem<AppState>();
        var mid = state.account.mid;
        // Crash reporting gets no empty id, while the event tracker is set up either way, with ""
        // for a missing nickname.
        if (!string.IsNullOrEmpty(mid)) AppSdk.Of(state).CrashReporting.SetUserId(mid);
        UserEventTracker.Of(state).Init(mid, state.user.nickname ?? "");
        // Comes last, so the user's id is handed over before the loading scene is asked for.
        scene.Engine.Scenes.Load(SceneEnum.Loading);
    }
}
