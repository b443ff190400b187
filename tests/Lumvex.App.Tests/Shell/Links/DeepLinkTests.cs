/*
 * Feeds paths to DeeplinkHandler.DoWork and reads two results: the events that a recording tracker
 * collected and, through Opened, the pop-up on top as a kind and an id. The constructor first
 * registers the templates, a link opener for each pop-up kind and the tracker on the engine. Links
 * that arrive through DynamicLinks before the world exists are kept in Facts.path of AppState
 * instead. ParkedLinkTaker, started with the world scene, clears that field and passes its path to
 * DoWork.
 */
using Lumvex.App.Conversation;
using Lumvex.App.Economy;
using Lumvex.App.Outfit;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Links;
using Lumvex.App.Shell;
using Lumvex.App.Social;
using Lumvex.App.Worlds.Studios;
using Lumvex.Engine.Core;

namespace Lumvex.App.Tests.Shell.Links;

/// <summary>Shared links: which pop-up a path opens and what is tracked, and where a received link goes.</summary>
public sealed class DeepLinkTests : ShellTest, IDisposable
{
    sealed class Events : IEventTracker
    {
        /// <summary>
        /// Holds only what came through TrackEvent, in call order; the other tracker calls do
        /// nothing here.
        /// </summary>
        public readonly List<UserEvent> Tracked = new();
        public void Init(string mid, string nickname) { }
        public void SetView(string @class, string name) { }
        public void TrackPurchase(UserEvent eventId, string productId, string currencyCode, double price) { }
        public void TrackEvent(UserEvent eventId) => Tracked.Add(eventId);
    }

    readonly Events events = new();

    public DeepLinkTests()
    {
        LinkTemplates.Register(Engine);
        // Without these openers a path still tracks its event but shows no pop-up, which a test
        // below brings about on purpose.
        DialogOpenStudio.RegisterLink(Engine);
        DialogOpenCodi.RegisterLink(Engine);
        DialogOpenUser.RegisterLink(Engine);
        DialogOpenGift.RegisterLink(Engine);
        DialogOrderItemset.RegisterLink(Engine);
        // The studio pop-up draws the studio.
        Lumvex.App.Worlds.Studios.StudioLook.Register(Engine);
        UserEventTracker.Of(Engine).trackers.Add(events);
    }

    public new void Dispose()
    {
        base.Dispose();
    }

    /// <summary>The pop-up on top, as "kind:id", or "" for none.</summary>
    string Opened() => DialogManager.Top(Engine) switch
    {
        DialogOpenUser u => "user:" + u.mid,
        DialogOpenCodi c => "snap:" + c.codiId,
        DialogOpenStudio s => "studio:" + s.studioId,
        DialogOpenGift g => "gift:" + g.itemsetId,
        DialogOrderItemset o => "order:" + o.itemsetId,
        null => "",
        var other => other.GetType().Name,
    };

    /// <summary>
    /// A path of the wrong shape tracks nothing: user/abc/ has an empty third part and studio has
    /// no id. With the right shape the event is tracked even if the id is bad, as in snap/1x,
    /// snap/-3 or snap/99999999999, which is past the 32-bit range. User ids are plain text and
    /// stay escaped, so a%20b is not decoded.
    /// </summary>
    [Theory]
    [InlineData("user/abc", "User", "user:abc")]
    [InlineData("user/abc/", "", "")]
    [InlineData("user/a%20b", "User", "user:a%20b")]
    [InlineData("snap/12", "Codi", "snap:12")]
    [InlineData("snap/1x", "Codi", "")]
    [InlineData("snap/-3", "Codi", "")]
    [InlineData("snap/99999999999", "Codi", "")]
    [InlineData("studio/7", "Studio", "studio:7")]
    [InlineData("studio", "", "")]
    [InlineData("gift/itemset/3", "Gift", "gift:3")]
    [InlineData("gift/itemset/0", "Gift", "")]
    [InlineData("gift/other/3", "", "")]
    [InlineData("order/itemset/5", "Order", "order:5")]
    [InlineData("order/itemset/0", "Order", "")]
    [InlineData("order/itemset/5/x", "", "")]
    [InlineData("post/5", "", "")]
    [InlineData("", "", "")]
    public void A_path_tracks_its_kind_first_and_opens_its_pop_up_only_for_a_good_id(string path, string tracked, string opened)
    {
        DeeplinkHandler.DoWork(Engine, path);
        // Joining the names makes a second event show up as a mismatch, and no event reads as an
        // empty string.
        Assert.Equal(tracked, string.Join(",", events.Tracked));
        Assert.Equal(opened, Opened());
    }

    /// <summary>
    /// The types are unrelated, so a handler that caught only one kind of exception would let the
    /// others reach the test.
    /// </summary>
    public static TheoryData<Exception> OpenFailures => new()
    {
        new NullReferenceException("no dialog"),
        new IOException("disk"),
        new KeyNotFoundException("key"),
        new Lumvex.Engine.SceneLoading.TemplateNotFoundException("Dialog/DialogOpenStudio"),
    };

    [Theory]
    [MemberData(nameof(OpenFailures))]
    public void Any_failure_while_opening_ends_the_branch_silently_and_keeps_the_event(Exception failure)
    {
        // Replaces the studio opener with one that throws. The event survives because it is
        // tracked before the opener is called.
        DeeplinkHandler.Of(Engine).OpenStudio = _ => throw failure;
        DeeplinkHandler.DoWork(Engine, "studio/7");
        Assert.Equal([UserEvent.Studio], events.Tracked);
        Assert.Equal("", Opened());
    }

    [Theory]
    [InlineData("user/abc", "User")]
    [InlineData("snap/12", "Codi")]
    [InlineData("studio/7", "Studio")]
    [InlineData("gift/itemset/3", "Gift")]
    [InlineData("order/itemset/5", "Order")]
    public void A_kind_whose_feature_gave_no_pop_up_keeps_its_event_and_opens_nothing(string path, string tracked)
    {
        // Drops the part that the RegisterLink calls of the constructor filled, so the path is
        // understood but has no opener.
        AppState.Of(Engine).ForgetPart<LinkDoors>();
        DeeplinkHandler.DoWork(Engine, path);
        Assert.Equal(tracked, string.Join(",", events.Tracked));
        Assert.Equal("", Opened());
        Assert.Equal(0, DialogManager.Count(Engine));
    }

    [Fact]
    public void A_link_before_the_world_is_parked_a_later_one_replaces_it_and_the_world_handles_the_last()
    {
        // The link the app was started with waits for the receiver.
        DynamicLinks.Configure(Engine, ["--link", "https://lumvex.example/snap/3?utm=x"]);
        // Configure alone does not park the start link; the path appears only when the receiver
        // component is added.
        Assert.Null(Lumvex.App.Shell.AppState.Of(Engine).Facts.path);
        new GameObject(CrashReportingInit.ReceiverName).AddComponent<DynamiclinkReceiver>();
        // Scheme, host and query are cut off, which leaves snap/3 from the full address.
        Assert.Equal("snap/3", Lumvex.App.Shell.AppState.Of(Engine).Facts.path);
        DynamicLinks.Receive(Engine, "https://lumvex.example/user/a%20b");
        Assert.Equal("user/a%20b", Lumvex.App.Shell.AppState.Of(Engine).Facts.path);
        Assert.Equal("", Opened());

        // Stands in for the home room: loading this scene starts a ParkedLinkTaker, which takes
        // the parked path.
        Engine.Scenes.Register(SceneEnum.World, _ => new GameObject("World").AddComponent<ParkedLinkTaker>());
        Engine.Scenes.Load(SceneEnum.World);
        Step(2);
        Assert.Null(Lumvex.App.Shell.AppState.Of(Engine).Facts.path);
        Assert.Equal("user:a%20b", Opened());
        // A single User event shows that the replaced snap/3 was dropped without being handled, as
        // it would have added Codi.
        Assert.Equal([UserEvent.User], events.Tracked);

        // In the world a link opens at once.
        DynamicLinks.Receive(Engine, "order/itemset/8");
        // This link came as a bare path, without scheme and host, and is accepted as well.
        Assert.Equal("order:8", Opened());
        Assert.Null(Lumvex.App.Shell.AppState.Of(Engine).Facts.path);
    }

    [Fact]
    public void The_link_pop_ups_stay_open_on_the_back_key_and_close_with_their_own_button()
    {
        DeeplinkHandler.DoWork(Engine, "studio/7");
        var dlg = Assert.IsType<DialogOpenStudio>(DialogManager.Top(Engine));
        StepSeconds(0.35f);
        PressBack();
        DialogManager.OnClickCover();
        // A close that needs some time to finish would be over by now, so the same pop-up on top
        // means that neither press started one.
        StepSeconds(0.35f);
        Assert.Same(dlg, DialogManager.Top(Engine));
        // Nothing loaded yet: open does nothing.
        dlg.OnClickOpen();
        dlg.closeButton!.Press();
        StepSeconds(0.35f);
        Assert.Equal(0, DialogManager.Count(Engine));
    }
}

/// <summary>The home room's first-show step that matters here: a parked link is handled.</summary>
internal sealed class ParkedLinkTaker : Component
{
    protected override void Start()
    {
        // A null and an empty path both stop here, so a world entered without a parked link opens
        // nothing.
        if (Lumvex.App.Shell.AppState.Of(Engine).Facts.path is not { Length: > 0 } path) return;
        // Cleared before the work starts, so the link is not handled again the next time the world
        // loads, even if DoWork throws.
        Lumvex.App.Shell.AppState.Of(Engine).Facts.path = null;
        DeeplinkHandler.DoWork(Engine, path);
    }
}
