/*
 * Drives the outfit feed end to end without a network: paths of a routed fake server are given
 * JSON replies, and the engine is stepped until the feed has taken them in. The constructor
 * prepares the engine, templates and signed-in user. Open then routes a first page, pushes the
 * feed screen and waits for its records, and Card finds the drawn card of one outfit. A test that
 * needs a finger or another route sets it up before calling Open, then checks the record, the
 * drawn card and the requests sent.
 */
using System.Numerics;
using Lumvex.App.Kit;
using Lumvex.App.Outfit;
using Lumvex.App.Service;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Avatar.Editor;
using Lumvex.App.Tests.Kit;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Net;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Outfit;

/// <summary>The outfit feed over a fake service, driven by a finger where a finger is the point.</summary>
public sealed class FeedTests : IDisposable
{
    readonly RoutedServer server = new();
    readonly ServiceRig h;

    public FeedTests()
    {
        h = new ServiceRig(http: new HttpService(server));
        h.Host.FrameTime = 1f / 60f;
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).canvasSize = new Vector2(750, 1334);
        ShellTemplates.Register(h.Host.Engine);
        FeedTemplates.Register(h.Host.Engine);
        ScreenStandIns.Register(h.Host.Engine, "Codi View", "Market View", "OtherRoom View");
        h.SignIn("me", "t1");
        World.Of(h.Host.Engine).user.mid = "me";
        server.On("comment/get_list", "{\"code\":200,\"page\":0,\"count\":0,\"comment_list\":[]}");
    }

    public void Dispose()
    {
        h.Dispose();
    }

    /// <summary>
    /// Builds a one-page reply in which the numbers follow from the id: id 1 gives 10 likes, not
    /// yet liked, the note "Look 1" and the owner "u1". The count is the number of ids passed in.
    /// </summary>
    static string Outfits(params int[] ids) =>
        "{\"code\":200,\"page\":0,\"count\":" + ids.Length + ",\"coordination_list\":[" + string.Join(",", ids.Select(i =>
            "{\"coordination_id\":" + i + ",\"like_count\":" + (10 * i) + ",\"did_like\":0,\"comment_count\":0,\"content\":\"Look " + i
            + "\",\"user\":{\"mid\":\"u" + i + "\",\"nickname\":\"U" + i + "\"}}")) + "]}";

    void Until(Func<bool> done, string what) => Assert.True(h.Host.StepUntilRealtime(done, Lumvex.TestSupport.Waits.Limit), what);

    /// <summary>
    /// The route is set before the push, since the screen asks for its first page on opening. After
    /// the records arrive, 60 more frames of 1/60 s give one second for the opening and layout to
    /// settle before a finger touches anything.
    /// </summary>
    OOTDActivity Open(params int[] ids)
    {
        server.On("coordination/get_list_by_recommendation", Outfits(ids));
        var feed = (OOTDActivity)ActivityManager.Push(OOTDActivity.Key.Name, new() { ["type"] = "recommend" })!;
        Until(() => feed.ootdScrollerController!.datas.Count == ids.Length, "the first page");
        h.Host.Step(60);
        return feed;
    }

    /// <summary>
    /// Searches the scroller's active cells, so an outfit scrolled out of view is not found. Single
    /// throws when no card or more than one card shows the id, which makes this lookup a check as
    /// well.
    /// </summary>
    OOTDCellView Card(OOTDActivity feed, int id) =>
        feed.ootdScrollerController!.scroller!.ActiveCellViews.Cast<OOTDCellView>().Single(c => c.data?.contentId == id);

    [Fact]
    public void A_finger_pushing_the_feed_up_fades_the_menu_away_and_one_pulling_it_down_brings_it_back()
    {
        var finger = FingerDrag.Put(h.Host);
        var feed = Open(1, 2, 3);
        var card = Card(feed, 1);
        var at = FingerDrag.At(card.GameObject);
        Assert.True(FingerDrag.Reaches(h.Host, at, card.GameObject), "the finger starts on a card");
        Assert.Equal(1f, feed.menu!.Alpha);

        // Both drags start from the same point and differ just in sign: 200 up hides the menu, 200
        // down shows it. The 30 frames after each give the fade half a second to finish.
        FingerDrag.Drag(h.Host, finger, at, at + new Vector2(0, 200));
        h.Host.Step(30);
        Assert.Equal(0f, feed.menu.Alpha);

        FingerDrag.Drag(h.Host, finger, at, at - new Vector2(0, 200));
        h.Host.Step(30);
        Assert.Equal(1f, feed.menu.Alpha);
    }

    /// <summary>
    /// Outfit 1 starts with 10 likes. Code 200 makes it 11 with the heart on and no toast; code
    /// 1003 leaves it at 10 with the heart off and one toast.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":200}", true, 11, "11", 0)]
    [InlineData("{\"code\":1003,\"status\":\"not allowed\"}", false, 10, "10", 1)]
    public void A_tapped_heart_moves_the_count_by_one_once_the_service_takes_it_and_a_refused_one_shows_what_it_holds(
        string reply, bool liked, int count, string shown, int toasts)
    {
        var finger = FingerDrag.Put(h.Host);
        server.On("coordination/like", reply);
        var feed = Open(1, 2);
        var card = Card(feed, 1);
        var heart = card.likeCount!.GameObject.Parent!;
        finger.Click(FingerDrag.At(heart));
        // The request is counted before its answer has been handled, so the wait also needs the
        // busy veil to be down.
        Until(() => server.To("coordination/like").Count == 1 && !Loader.IsOn(h.Host.Engine), "the like answered");
        h.Host.Step(5);
        var record = feed.ootdScrollerController!.datas[0];
        Assert.Equal((liked ? 1 : 0, count), (record.didLike, record.likeCount));
        Card(feed, 1);
        Assert.Equal((liked, shown), (card.heartOn!.ActiveSelf, card.likeCount.Text));
        Assert.Equal(toasts, ToastManager.Of(h.Host.Engine).list.Count);
        Assert.Equal("{\"coordination_id\":1}", server.To("coordination/like")[0].Text);
    }

    [Fact]
    public void A_card_opens_the_outfit_with_the_whole_feed_to_step_through()
    {
        var feed = Open(1, 2, 3);
        var list = feed.ootdScrollerController!.datas;
        // The middle outfit is chosen so that the test can tell the tapped record from the start
        // of the list. The opened screen must get that same object plus the feed's records in feed
        // order.
        feed.OnClickCell(list[1]);
        var codi = ActivityManager.GetActivity()!;
        Assert.Same(list[1], codi.GetBundleObject<CodiData>("content"));
        Assert.Equal(new Content[] { list[0], list[1], list[2] }, codi.GetBundleObject<List<Content>>("content_list"));
        Assert.False(codi.bundle!.ContainsKey("comment"));
    }
}
