using Lumvex.Engine.Platform;

namespace Lumvex.App.Shell.Notifications;

/// <summary>
/// The one bridge to the push service: sends a new push token to the service (or parks it until sign-in),
/// and while the app is in the background keeps one local notification for a pending coupon.
/// </summary>
public sealed class NotificationManager : Component
{
    public const string StoredKey = "user.push_token";
    /// <summary>The id of the one local notification this app schedules.</summary>
    public const int CouponNotification = 1;

    /// <summary>The push service of an engine's app.</summary>
    public static PushService PushOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part<PushService>();

    // Its own app's push service, wherever the engine calls it from.
    IPushNotifications OwnPush => PushOf(Engine).Push;

    /// <summary>The live manager of an engine's app, if any.</summary>
    public static NotificationManager? Of(Engine.Engine engine) => engine.FindSystem<AppState>()?.Held<NotificationManager>();

    NotificationManager? manager => Of(Engine);

    [NonCloned] bool started;
    [NonCloned] Engine.Engine? pausedSource;

    protected override void Awake()
    {
        if (manager != null && manager != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        var state = Engine.GetSystem<AppState>();
        state.Hold(this);
        var hooks = state.Part<AppHooks>();
        hooks.CheckPushTokenHandler = CheckPushToken;
        hooks.SetPushTokenHandler = SetPushToken;
    }

    // Started on the first frame, once the token handler below is listening.
    protected override void Start()
    {
        if (manager != this) return;
        started = true;
        OwnPush.RequestToken();
    }

    protected override void OnEnable()
    {
        if (manager != this) return;
        OwnPush.CancelLocal(CouponNotification);
        OwnPush.TokenReceived += OnTokenReceived;
        pausedSource = Engine;
        pausedSource.ApplicationPaused += OnApplicationPause;
    }

    protected override void OnDisable()
    {
        OwnPush.TokenReceived -= OnTokenReceived;
        if (pausedSource != null) pausedSource.ApplicationPaused -= OnApplicationPause;
        pausedSource = null;
    }

    protected override void OnDestroy()
    {
        var state = Engine.FindSystem<AppState>();
        if (state?.Release(this) != true) return;
        var hooks = state.Part<AppHooks>();
        hooks.CheckPushTokenHandler = null;
        hooks.SetPushTokenHandler = null;
    }

    public void OnTokenReceived(string token)
    {
        // The push service is one per device; only the running app's manager answers it.
        if (manager != this) return;
        Log.Info("OnPushNotificationTokenReceived");
        if (string.IsNullOrEmpty(token) || token == AppSettings.Of(Engine).GetString(StoredKey, "")) return;
        var state = AppState.Of(Engine);
        if (state.account is { hasToken: true })
        {
            if (state.Part<AppHooks>().SetPushTokenHandler is { } set) set(token);
            else state.Part<AppFacts>().pushToken = token;
        }
        else state.Part<AppFacts>().pushToken = token;
    }

    void OnApplicationPause(bool paused)
    {
        if (paused) ScheduleLocalNotification();
        else OwnPush.CancelLocal(CouponNotification);
    }

    public void ScheduleLocalNotification()
    {
        // A coupon grant is pending while its charge time is set.
        // Before sign-in there is no world to ask, and asking must not make an empty one.
        if (!started || !AppState.Of(Engine).HasWorld || World.Of(Engine).couponChargeAt <= 0) return;
        var seconds = World.Of(Engine).couponChargeAt - DateUtil.GetTimestamp();
        OwnPush.ScheduleLocal(CouponNotification, StringManager.Of(Engine).Get("push.coupon.title"), StringManager.Of(Engine).Get("push.coupon.body"),
            TimeSpan.FromSeconds(seconds));
    }

    /// <summary>Sends the token parked before sign-in, once.</summary>
    void CheckPushToken()
    {
        var facts = Engine.GetSystem<AppState>().Facts;
        var token = facts.pushToken;
        if (string.IsNullOrEmpty(token)) return;
        facts.pushToken = null;
        SetPushToken(token);
    }

    /// <summary>Sends a token now, on the app object; stored once the service took it.</summary>
    void SetPushToken(string newToken)
    {
        var state = Engine.GetSystem<AppState>();
        var runner = state.LiveAppObject ?? (Component)this;
        var sending = state.Part<PushTokenSending>();
        // Before the gateway named the service there is nowhere to send it: it waits for the sign-in.
        if (sending.Send is not { } send || !sending.CanSend())
        {
            state.Facts.pushToken = newToken;
            return;
        }
        runner.StartTask(send(newToken, () =>
        {
            Log.Info("success update push_token");
            state.Settings.SetString(StoredKey, newToken);
            state.Settings.Save();
        }, error => Log.Error(error ?? "push token not sent")));
    }

    internal sealed class NoPush : IPushNotifications
    {
        public string? Token => null;
        public event Action<string>? TokenReceived { add { } remove { } }
        public void RequestToken() { }
        public void ScheduleLocal(int id, string title, string body, TimeSpan delay) { }
        public void CancelLocal(int id) { }
    }
}

/// <summary>The push service of one running app; the boot code binds the device's stand-in.</summary>
public sealed class PushService
{
    /// <summary>The platform's push service; the boot code binds the device's stand-in.</summary>
    public IPushNotifications Push { get; set; } = new NotificationManager.NoPush();
}
