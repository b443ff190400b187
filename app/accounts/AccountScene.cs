namespace Lumvex.App.Accounts;

/// <summary>
/// "02 Account": takes the app from a running app object to a signed-in user (gateway, terms, guest sign-up
/// or sign-in, start notices), driven by <see cref="AccountFSM"/> one step per frame, then loads "03 Loading".
/// </summary>
public sealed partial class AccountScene : Scene
{
    public AccountFSM? fsm;

    protected override void Awake()
    {
        if (!CheckApp(Engine)) return;
        fsm = new AccountFSM(this);
        fsm.InititalizeFSM();
    }

    protected override void Start()
    {
        if (fsm != null) fsm.State = AccountEnum.TransitionIn;
    }

    protected override void Update() => fsm?.UpdateFSM(Time.DeltaTime);

    // ---- service calls shared by the states ----

    public void FetchGateway(Action<GatewayResponse> done, Action<string?> failed) =>
        StartTask(new GatewayChecker().Get(done, failed));

    /// <summary>Registers a guest; the issued e-mail and password are stored before <paramref name="done"/>.</summary>
    /// <summary>
    /// Registers a guest. <paramref name="failed"/> hears the reply code of a refusal, or 0 when the call
    /// failed on its way.
    /// </summary>
    public void Signup(string nickname, Action? done, Action<int>? failed = null)
    {
        var req = new ReqRegister { nickname = nickname };
        Loader.On();
        StartTask(req.Post<ResRegister>(res =>
        {
            Loader.Off();
            if (string.IsNullOrEmpty(res.email) || string.IsNullOrEmpty(res.password))
            {
                // Storing nothing would send the flow round to a new sign-up with no word why.
                ServiceError.Toast("the service issued no guest credentials");
                failed?.Invoke(0);
                return;
            }
            AccountKeeping.Keep(() => AppState.Of(Engine).account.Save(res.email, res.password), done);
        }, error =>
        {
            Loader.Off();
            ServiceError.Toast(error);
            failed?.Invoke(req.ReplyCode);
        }));
    }

    /// <summary>
    /// Signs in with the stored e-mail and password, stores mid and token, then sends a parked push token.
    /// <paramref name="failed"/> hears whether the service refused the stored credentials (then asking again is
    /// no use) or the call failed on its way.
    /// </summary>
    public void Signin(Action? done, Action<bool>? failed = null)
    {
        var account = AppState.Of(Engine).account;
        var req = new ReqSignin { email = account.email, password = account.password };
        Loader.On();
        StartTask(req.Post<ResSignin>(res =>
        {
            Loader.Off();
            if (string.IsNullOrEmpty(res.mid) || string.IsNullOrEmpty(res.token))
            {
                ServiceError.Toast("the service issued no token");
                failed?.Invoke(false);
                return;
            }
            AccountKeeping.Keep(() => res.SaveToken(), () =>
            {
                ParkedPushToken.Send(Engine);
                done?.Invoke();
            });
        }, error =>
        {
            Loader.Off();
            ServiceError.Toast(error);
            failed?.Invoke(req.ReplyCode != 0);
        }));
    }

    /// <summary>
    /// Checks the stored token. A parked push token goes out only when the token is good: sent with a refused
    /// one it would be turned away and lost, so it waits for the sign-in that follows. A check the service turns
    /// away with an error code is a refused token too; <paramref name="failed"/> hears only failures on the way.
    /// </summary>
    public void CheckToken(Action<bool>? done, Action? failed = null)
    {
        var req = new ReqCheckToken();
        Loader.On();
        StartTask(req.Post<ResCheckToken>(res =>
        {
            Loader.Off();
            if (res.success) ParkedPushToken.Send(Engine);
            done?.Invoke(res.success);
        }, error =>
        {
            Loader.Off();
            if (req.ReplyCode != 0)
            {
                Log.Info($"token check refused ({req.ReplyCode}): signing in again");
                done?.Invoke(false);
                return;
            }
            Fail(error, failed);
        }));
    }

    static void Fail(string? error, Action? failed)
    {
        ServiceError.Toast(error);
        failed?.Invoke();
    }

    /// <summary>
    /// After a failed call the flow would wait with nothing to press; a message with a retry button lets the
    /// user ask again. It says what failed (<paramref name="whatKey"/>, a text key) and why (the error text, or
    /// the connection advice). The back key and the cover count as the button.
    /// </summary>
    public void OfferRetry(string whatKey, string? error, Action retry)
    {
        DialogOk.Show(ServiceError.RetryText(whatKey, error), () =>
        {
            if (IsAlive) retry();
        }, StringManager.Of(Engine).Get("common.retry"));
    }
}
