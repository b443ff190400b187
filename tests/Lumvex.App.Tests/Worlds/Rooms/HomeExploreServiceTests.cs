using Lumvex.App.Shared;
using Lumvex.App.Shell;
using Lumvex.App.Service;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Net;
using Lumvex.TestSupport;
using Lumvex.App.Service.Api;

namespace Lumvex.App.Tests.Worlds.Rooms;

/// <summary>The room's explore columns against the local service: the five kinds as cards, and likes that count at the service.</summary>
public sealed class HomeExploreServiceTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    static readonly string[] Kinds = ["coordination", "gacha", "itemset", "market", "post"];

    [Fact]
    public void The_columns_page_through_all_five_kinds_and_a_like_moves_the_services_count_by_one_each_way()
    {
        using var h = new ServiceRig(service.BaseUrl, new HttpService(new SocketsHttpHandler()));
        ShellTemplates.Register(h.Host.Engine);
        var user = Task.Run(() => service.CreateUserAsync()).GetAwaiter().GetResult();
        h.SignIn(user.Mid, user.Token);
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).user.mid = user.Mid;
        var room = HomeRoomTests.BuildRoom(h);
        void Settle(Func<bool> until, string what) => Assert.True(h.Host.StepUntilRealtime(until, Lumvex.TestSupport.Waits.Limit), what);
        List<TimelineData> All() => [.. room.oddTimelineController!.Entries, .. room.evenTimelineController!.Entries];

        room.timelineMode = 1;
        room.OnChangeTimlineAll(true);
        Settle(() => HomeRoomTests.Shown(room) == 30, "the first page");
        for (var page = 1; page < 6 && Kinds.Except(All().Select(e => e.contentType)).Any(); page++)
        {
            room.timelineScroller!.VerticalNormalizedPosition = 0;
            room.OnTimelineScrolled(default);
            Settle(() => HomeRoomTests.Shown(room) > 30 * page && !room._nowLoading, "page " + page);
        }
        Assert.Equal(Kinds, All().Select(e => e.contentType).Distinct().Order());
        // Each entry in a cell of its own kind.
        h.Host.Step(2);
        var cells = room.GetComponentsInChildren<TimelineCellView>().Where(c => c.GameObject.ActiveInHierarchy && c.timeline != null).ToList();
        Assert.NotEmpty(cells);
        Assert.All(cells, c => Assert.Equal(c.timeline!.contentType switch
        {
            "post" => typeof(TimelinePostCellView), "coordination" => typeof(TimelineCoordiCellView), "itemset" => typeof(TimelineItemCellView),
            "market" => typeof(TimelineSalesItemCellView), _ => typeof(TimelineGachaCellView),
        }, c.GetType()));

        var entry = All().First(e => e.contentType == "itemset");
        // Synchronous on purpose: an await here would resume on the engine's frame context.
        int Likes() => Task.Run(() => service.PostAsync("inventory/get_timeline_itemset", user, new { itemset_id = entry.contentId }))
            .GetAwaiter().GetResult()["timeline_itemset"]!["like_count"]!.GetValue<int>();
        var (before, shown) = (Likes(), entry.likeCount);
        room.OnChangeLikeItem(entry, true);
        Settle(() => entry.didLike == 1, "the like");
        Assert.Equal((shown + 1, before + 1), (entry.likeCount, Likes()));
        room.OnChangeLikeItem(entry, false);
        Settle(() => entry.didLike == 0, "the unlike");
        Assert.Equal((shown, before), (entry.likeCount, Likes()));
        // Picture loads still running would post to a frame loop that no longer runs, and the test host would wait on them.
        Settle(() => Lumvex.App.Service.WebImage.LoadingIn(h.Host.Engine) == 0, "the cells' pictures");
    }
}
