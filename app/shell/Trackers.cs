using Lumvex.Engine.Platform;

namespace Lumvex.App.Shell;

/// <summary>The user events the app reports.</summary>
public enum UserEvent
{
    Unknown = 0,
    Register = 1,
    Activity = 2,
    Charge = 3,
    Gift = 4,
    Order = 5,
    User = 6,
    Codi = 7,
    Studio = 8,
    ShareGift = 9,
    ShareItem = 10,
    ShareCodi = 11,
    ShareStudio = 12,
    CopyGift = 13,
    CopyItem = 14,
    CopyCodi = 15,
    CopyStudio = 16,
}

/// <summary>One outside service that receives user events.</summary>
public interface IEventTracker
{
    void Init(string mid, string nickname);
    void SetView(string @class, string name);
    void TrackPurchase(UserEvent eventId, string productId, string currencyCode, double price);
    void TrackEvent(UserEvent eventId);
}

/// <summary>The platform services the trackers and start-up components talk to; the boot code binds the device's.</summary>
public static class AppSdk
{
    /// <summary>The platform services of an engine's app.</summary>
    public static SdkServices Of(global::Lumvex.Engine.Engine engine) => Of(engine.GetSystem<AppState>());

    public static SdkServices Of(AppState state) => state.Part<SdkServices>();

    internal sealed class NoAnalytics : IAnalytics
    {
        public void SetUserId(string userId) { }
        public void SetUserProperty(string name, string value) { }
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null) { }
    }

    internal sealed class NoAttribution : IAttribution
    {
        public void Start(string appToken, string environment) { }
        public void TrackEvent(string eventToken) { }
        public void TrackRevenue(string eventToken, double revenue, string currencyCode) { }
    }

    internal sealed class NoCrashReporting : ICrashReporting
    {
        public void SetUserId(string userId) { }
        public void SetCustomKey(string key, string value) { }
        public void Log(string message) { }
        public void RecordException(Exception exception) { }
    }
}

/// <summary>The platform services of one running app: silent ones until the boot code binds the device's.</summary>
public sealed class SdkServices
{
    public IAnalytics Analytics { get; set; } = new AppSdk.NoAnalytics();
    public IAttribution Attribution { get; set; } = new AppSdk.NoAttribution();
    public ICrashReporting CrashReporting { get; set; } = new AppSdk.NoCrashReporting();
}

/// <summary>
/// The one entry point for user events of one running app: every call goes to every tracker, in list order.
/// </summary>
public sealed class EventTrackers(SdkServices sdk)
{
    /// <summary>The app's trackers, in the order each call reaches them.</summary>
    public readonly List<IEventTracker> trackers = [new AttributionEventTracker(sdk), new AnalyticsEventTracker(sdk)];
    string? knownNickname;

    /// <summary>
    /// Names the user to the trackers once there is a mid: before the sign-in issued one nothing is sent
    /// (a nickname given then is kept for it), and an empty nickname is never sent.
    /// </summary>
    public void Init(string mid, string nickname)
    {
        if (!string.IsNullOrEmpty(nickname)) knownNickname = nickname;
        if (string.IsNullOrEmpty(mid)) return;
        foreach (var t in trackers) t.Init(mid, knownNickname ?? "");
    }

    public void SetView(string @class, string name)
    {
        foreach (var t in trackers) t.SetView(@class, name);
    }

    public void TrackEvent(UserEvent eventId)
    {
        foreach (var t in trackers) t.TrackEvent(eventId);
    }

    public void TrackPurchase(string productId, string currencyCode, double price)
    {
        foreach (var t in trackers) t.TrackPurchase(UserEvent.Charge, productId, currencyCode, price);
    }
}

/// <summary>Where a screen or step finds its app's trackers.</summary>
public static class UserEventTracker
{
    public static EventTrackers Of(global::Lumvex.Engine.Engine engine) => Of(engine.GetSystem<AppState>());

    public static EventTrackers Of(AppState state) => state.Part(state, static s => new EventTrackers(AppSdk.Of(s)));
}

/// <summary>The analytics events service: every event by name.</summary>
public sealed class AnalyticsEventTracker(SdkServices sdk) : IEventTracker
{
    public const string ActivityNameParameter = "lumvex_activity_name";

    public static readonly IReadOnlyDictionary<UserEvent, string> EventToString = new Dictionary<UserEvent, string>
    {
        [UserEvent.Register] = "register",
        [UserEvent.Activity] = "activity_view",
        [UserEvent.Charge] = "revenue",
        [UserEvent.Gift] = "link_gift",
        [UserEvent.Order] = "link_order",
        [UserEvent.User] = "link_user",
        [UserEvent.Codi] = "link_snap",
        [UserEvent.Studio] = "link_studio",
        [UserEvent.ShareGift] = "share_gift",
        [UserEvent.ShareItem] = "share_item",
        [UserEvent.ShareCodi] = "share_codi",
        [UserEvent.ShareStudio] = "share_studio",
        [UserEvent.CopyGift] = "copy_gift",
        [UserEvent.CopyItem] = "copy_item",
        [UserEvent.CopyCodi] = "copy_codi",
        [UserEvent.CopyStudio] = "copy_studio",
    };

    IAnalytics Service => sdk.Analytics;

    public void Init(string mid, string nickname)
    {
        Service.SetUserId(mid);
        if (!string.IsNullOrEmpty(nickname)) Service.SetUserProperty("nickname", nickname);
    }

    /// <summary>Sends the screen's type name; the screen name is not sent.</summary>
    public void SetView(string @class, string name) =>
        Service.LogEvent(EventToString[UserEvent.Activity], [new(ActivityNameParameter, @class)]);

    public void TrackEvent(UserEvent eventId)
    {
        if (EventToString.TryGetValue(eventId, out var name)) Service.LogEvent(name);
    }

    public void TrackPurchase(UserEvent eventId, string productId, string currencyCode, double price)
    {
        if (!EventToString.TryGetValue(eventId, out var name)) return;
        Service.LogEvent(name, [new("productId", productId), new("currencyCode", currencyCode), new("price", price)]);
    }
}

/// <summary>The install-attribution service: purchases only.</summary>
public sealed class AttributionEventTracker(SdkServices sdk) : IEventTracker
{
    /// <summary>The purchase event token the attribution service issued for this app (a build setting).</summary>
    public string PurchaseToken { get; set; } = "lvx7rv";

    public IReadOnlyDictionary<UserEvent, string> EventToToken => new Dictionary<UserEvent, string>
    {
        [UserEvent.Charge] = PurchaseToken,
    };

    IAttribution Service => sdk.Attribution;

    public void Init(string mid, string nickname) { }

    public void SetView(string @class, string name) { }

    public void TrackEvent(UserEvent eventId)
    {
        if (EventToToken.TryGetValue(eventId, out var token)) Service.TrackEvent(token);
    }

    /// <summary>Sends the revenue in its currency; the product id is not sent.</summary>
    public void TrackPurchase(UserEvent eventId, string productId, string currencyCode, double price)
    {
        if (EventToToken.TryGetValue(eventId, out var token)) Service.TrackRevenue(token, price, currencyCode);
    }
}
