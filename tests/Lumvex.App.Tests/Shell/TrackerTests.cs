/*
 * Covers what the app reports to outside services and the start-up code around it: user events,
 * purchases, screen views, user identity, attribution, crash reporting and locale codes. Each test
 * builds its own AppRig, whose analytics and attribution fakes record calls as text lines, and
 * compares the complete list, so an extra call fails as surely as a missing one. Tests of start-up
 * behaviour call Boot and then Step to let frames pass; the others call the tracker or the locale
 * types directly on the rig's engine.
 */
using Lumvex.App.Shell;
using Lumvex.Engine.Core;

namespace Lumvex.App.Tests.Shell;

public class TrackerTests
{
    /// <summary>
    /// A null column means that service must receive nothing. Charge is the only row that reaches
    /// both services, and Unknown reaches neither.
    /// </summary>
    [Theory]
    [InlineData(UserEvent.Unknown, null, null)]
    [InlineData(UserEvent.Register, "event register", null)]
    [InlineData(UserEvent.Activity, "event activity_view", null)]
    [InlineData(UserEvent.Charge, "event revenue", "event lvx7rv")]
    [InlineData(UserEvent.Gift, "event link_gift", null)]
    [InlineData(UserEvent.Order, "event link_order", null)]
    [InlineData(UserEvent.User, "event link_user", null)]
    [InlineData(UserEvent.Codi, "event link_snap", null)]
    [InlineData(UserEvent.Studio, "event link_studio", null)]
    [InlineData(UserEvent.ShareGift, "event share_gift", null)]
    [InlineData(UserEvent.ShareItem, "event share_item", null)]
    [InlineData(UserEvent.ShareCodi, "event share_codi", null)]
    [InlineData(UserEvent.ShareStudio, "event share_studio", null)]
    [InlineData(UserEvent.CopyGift, "event copy_gift", null)]
    [InlineData(UserEvent.CopyItem, "event copy_item", null)]
    [InlineData(UserEvent.CopyCodi, "event copy_codi", null)]
    [InlineData(UserEvent.CopyStudio, "event copy_studio", null)]
    public void TrackEvent_reaches_each_service_by_its_table(UserEvent e, string? analytics, string? attribution)
    {
        using var h = new AppRig();
        UserEventTracker.Of(h.Engine).TrackEvent(e);
        Assert.Equal(analytics == null ? [] : [analytics], h.Analytics.Calls);
        Assert.Equal(attribution == null ? [] : [attribution], h.Attribution.Calls);
    }

    [Fact]
    public void Share_screens_find_their_event_by_name()
    {
        // The names are a verb joined to a kind, eight in all, and are looked up as text. Renaming
        // one of these enum members would still compile but break the lookup.
        foreach (var verb in new[] { "Share", "Copy" })
            foreach (var kind in new[] { "Gift", "Item", "Codi", "Studio" })
                Assert.True(Enum.TryParse<UserEvent>(verb + kind, out _), verb + kind);
    }

    [Fact]
    public void TrackPurchase_sends_revenue_to_analytics_and_the_token_with_revenue_to_attribution()
    {
        using var h = new AppRig();
        UserEventTracker.Of(h.Engine).TrackPurchase("acorn_100", "JPY", 120.5);
        // Each parameter is recorded with its runtime type, so the price has to arrive as a Double
        // and not as formatted text.
        Assert.Equal(["event revenue productId=acorn_100:String,currencyCode=JPY:String,price=120.5:Double"], h.Analytics.Calls);
        // Attribution gets the event token, the amount and the currency, but not the product id.
        Assert.Equal(["revenue lvx7rv 120.5 JPY"], h.Attribution.Calls);
    }

    [Fact]
    public void SetView_sends_the_screen_type_only_and_Init_names_the_user_to_analytics_only()
    {
        using var h = new AppRig();
        UserEventTracker.Of(h.Engine).SetView("MyRoomActivity", "MyRoom View");
        UserEventTracker.Of(h.Engine).Init("mid-1", "Mina");
        // The second SetView argument, "MyRoom View", shows up in no recorded call.
        Assert.Equal(["event activity_view lumvex_activity_name=MyRoomActivity:String", "user_id mid-1", "property nickname=Mina"], h.Analytics.Calls);
        Assert.Empty(h.Attribution.Calls);
        // The order is part of the check: attribution sits at index 0 and analytics at index 1.
        Assert.IsType<AttributionEventTracker>(UserEventTracker.Of(h.Engine).trackers[0]);
        Assert.IsType<AnalyticsEventTracker>(UserEventTracker.Of(h.Engine).trackers[1]);
    }

    /// <summary>
    /// In every row the first Init has no user id and so must send nothing. Its nickname is still
    /// remembered: in the second row the later call brings only the id, and "Mina" is sent with it.
    /// In the last row the newer "Rei" replaces it, and when both nicknames are empty no property
    /// is sent.
    /// </summary>
    [Theory]
    [InlineData("", "Mina", "", "", new string[0])]
    [InlineData("", "Mina", "mid-1", "", new[] { "user_id mid-1", "property nickname=Mina" })]
    [InlineData("", "", "mid-1", "", new[] { "user_id mid-1" })]
    [InlineData("", "Mina", "mid-1", "Rei", new[] { "user_id mid-1", "property nickname=Rei" })]
    public void The_user_is_named_only_once_signed_in_and_never_with_an_empty_value(string mid1, string nick1, string mid2, string nick2, string[] expected)
    {
        using var h = new AppRig();
        UserEventTracker.Of(h.Engine).Init(mid1, nick1);
        UserEventTracker.Of(h.Engine).Init(mid2, nick2);
        Assert.Equal(expected, h.Analytics.Calls);
    }

    [Fact]
    public void Attribution_starts_on_the_first_frame_in_production()
    {
        using var h = new AppRig();
        h.Boot();
        h.Step(3);
        // Three frames pass but exactly one start is recorded.
        Assert.Equal(["start lumvexapp001 production"], h.Attribution.Calls);
    }

    [Theory]
    [InlineData(DependencyStatus.Available, true)]
    [InlineData(DependencyStatus.UnavailableMissing, false)]
    public void Crash_reporting_starts_after_its_dependency_check(DependencyStatus status, bool started)
    {
        using var h = new AppRig();
        // The dependency check stays pending until the test answers it, which makes the time
        // before the answer observable.
        var answer = new TaskCompletionSource<DependencyStatus>();
        var starts = 0;
        GameObject? receiver = null;
        // The three hooks are replaced before Boot, because booting is what begins the check.
        CrashReportingInit.Of(h.Engine).CheckAndFixDependencies = () => answer.Task;
        CrashReportingInit.Of(h.Engine).StartCrashReporting = () => starts++;
        CrashReportingInit.Of(h.Engine).AddReceiver = go => receiver = go;
        h.Boot();
        h.Step(3);
        // Three frames without an answer must neither start reporting nor create the receiver
        // object.
        Assert.Equal(0, starts);
        Assert.Null(h.Engine.FindObject(CrashReportingInit.ReceiverName));

        answer.SetResult(status);
        // The answer is picked up while frames are stepped, so the outcome is read only after two
        // more.
        h.Step(2);
        Assert.Equal(started ? 1 : 0, starts);
        var found = h.Engine.FindObject(CrashReportingInit.ReceiverName);
        Assert.Equal(started, found != null);
        // On success the hook must have been given the very object found by name; on failure both
        // are null, which Same also accepts.
        Assert.Same(found, receiver);
        if (!started) Assert.True(h.Logged("UnavailableMissing"));
    }

    [Theory]
    [InlineData("JP", "JP")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Locale_codes_are_empty_when_unreadable(string? source, string expected)
    {
        using var h = new AppRig();
        var state = h.Engine.GetSystem<AppState>();
        LocaleSources.Of(state).Country = () => source;
        // A source that throws must give an empty code, just as one that returns null does.
        LocaleSources.Of(state).Language = () => throw new InvalidOperationException("no locale class");
        Assert.Equal(expected, new GetCountryCode(state).ToString());
        Assert.Equal("", new GetLanguageCode(state).ToString());
    }
}
