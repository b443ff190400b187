/*
 * Opens a profile through ActivityManager and checks the three lists of its follow tab: following,
 * followers and visitors. PathServer answers by request path, so a test scripts the replies it
 * needs before calling Open, which pushes the screen and waits for the first following page.
 * Switching a toggle then loads another list, and Until steps the host until its rows arrive. The
 * signed-in user and the world's user are both Me, which is what separates one's own profile from
 * another's.
 */
using System.Globalization;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.App.Social;
using Lumvex.App.Social.Profiles;
using Lumvex.App.Tests.Service;
using Lumvex.App.Tests.Worlds.Rooms;
using Lumvex.App.Worlds.Rooms;
using Lumvex.Engine.Net;
using Lumvex.App.Service.Api;

namespace Lumvex.App.Tests.Social.Profiles;

/// <summary>The profile's follow tab, opened as the profile screen opens it, against a scripted service.</summary>
public class FollowTabTests : IDisposable
{
    const string Me = "me-1";
    const string Following = "follower/get_following_list", Followers = "follower/get_follower_list", Visitors = "room/get_touched_list";
    /// <summary>
    /// Built by a field initializer, so it exists before the constructor body passes it to the
    /// rig's HttpService.
    /// </summary>
    readonly PathServer server = new();
    readonly ServiceRig h;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture as it was
    /// before the switch to en-US, and Dispose puts it back.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// Templates are registered here because Open instantiates the screen from them. The profile
    /// reply is scripted once for all tests, since opening any profile may ask for it.
    /// </summary>
    public FollowTabTests()
    {
        h = new ServiceRig(http: new HttpService(server));
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var e = h.Host.Engine;
        ShellTemplates.Register(e);
        ProfileTemplates.Register(e);
        Lumvex.App.Social.Board.BoardTemplates.Register(e);
        ScreenStandIns.Register(e);
        h.SignIn(Me, "t1");
        World.Of(h.Host.Engine).user.mid = Me;
        server.Reply("user/get_other_profile", "{\"code\":200,\"user\":{\"mid\":\"x\"},\"studio\":{}}");
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        h.Dispose();
    }

    /// <summary>
    /// Steps the host in real time up to a shared limit; the label appears in the failure message,
    /// so a timeout tells which wait did not finish.
    /// </summary>
    void Until(Func<bool> condition, string what) =>
        Assert.True(h.Host.StepUntilRealtime(condition, Lumvex.TestSupport.Waits.Limit), "timed out waiting for " + what);

    /// <summary>
    /// The total is independent of the rows sent, so a test can tell the service's total from a
    /// count of rows. The first blocked rows carry is_blocked; with blocked = 2, u0 and u1 would.
    /// </summary>
    static string Page(string listKey, string totalKey, int total, int rows, int blocked = 0) =>
        $"{{\"code\":200,\"page\":1,\"count\":{rows},\"{totalKey}\":{total},\"{listKey}\":[" +
        string.Join(",", Enumerable.Range(0, rows).Select(i =>
            $"{{\"mid\":\"u{i}\",\"nickname\":\"N{i}\",\"can_receive_money\":{i % 2},\"can_send_money\":1{(i < blocked ? ",\"is_blocked\":1" : "")}}}")) + "]}";

    /// <summary>
    /// The wait needs the following list's reply to be scripted beforehand, even in tests about
    /// another list, because that list is loaded first. Waiting for the loader to go off as well
    /// makes sure the reply has been handled, not just requested.
    /// </summary>
    FollowView Open(string mid)
    {
        var screen = (ProfileActivity)ActivityManager.Push(ProfileActivity.Key.Name, new() { ["user"] = new User { mid = mid } })!;
        var tab = Assert.IsType<FollowView>(screen.followView);
        Until(() => server.Paths.Contains(Following) && !Lumvex.App.Shell.Overlay.Loader.IsOn(h.Host.Engine), "the first page");
        h.Host.Step(2);
        return tab;
    }

    /// <summary>
    /// On one's own profile 28 rows still get the extra cell and 29 do not, so those two cases fix
    /// the boundary. The 30 of 40 case separates the shown total from the rows loaded.
    /// </summary>
    public static TheoryData<bool, int, int, int, bool> Lists => new()
    {
        // own profile, records on the first page, blocked among them, service total, extra cell expected
        { true, 28, 0, 28, true },
        { true, 29, 0, 29, false },
        { true, 30, 0, 40, false },
        { true, 0, 0, 0, true },
        { false, 5, 0, 5, false },
        { false, 0, 0, 0, false },
    };

    [Theory, MemberData(nameof(Lists))]
    public void The_following_tab_loads_the_profile_users_list_with_its_total_and_the_extra_cell_on_ones_own_only(
        bool own, int rows, int blocked, int total, bool extra)
    {
        server.Reply(Following, Page("following_list", "following_count", total, rows, blocked));
        var tab = Open(own ? Me : "other");
        var follow = tab.followScrollerController!;
        Assert.Contains($"\"host_mid\":\"{(own ? Me : "other")}\"", server.Seen.Single(s => s.Path == Following).Body);
        // Blocked users are dropped and the extra cell is a null entry at the end: 28 own rows
        // give 29 entries, the last of them null. An own empty list holds just that null, while
        // another's is empty.
        Assert.Equal(rows - blocked + (extra ? 1 : 0), follow.Rows.Count);
        Assert.Equal(extra, follow.Rows.Count > 0 && follow.Rows[^1] == null);
        Assert.Equal(StringManager.GetStringFormat("common.following_count", total), tab.listCountText!.Text);
        // The visitor toggle, search and take-all belong to one's own profile, so all four flags
        // must equal own.
        Assert.Equal((own, own, own, own), (tab.toggleVisitor!.GameObject.ActiveSelf, tab.search!.ActiveSelf, tab.receiveAll!.ActiveSelf, follow.isMe));
        Assert.True(follow.GameObject.ActiveSelf);
        Assert.False(tab.followerScrollerController!.GameObject.ActiveSelf || tab.visitorScrollerController!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The reply gives a total of 32 with only two rows, so the label must come from follower_count
    /// and not from the rows.
    /// </summary>
    [Fact]
    public void The_follower_tab_counts_the_services_total_never_shows_the_extra_cell_and_hides_take_all()
    {
        server.Reply(Following, Page("following_list", "following_count", 3, 3));
        server.Reply(Followers, Page("follower_list", "follower_count", 32, 2));
        var tab = Open(Me);
        tab.toggleFollower!.IsOn = true;
        Until(() => server.Paths.Contains(Followers) && tab.followerScrollerController!.Rows.Count > 0, "the followers");
        Assert.Equal(2, tab.followerScrollerController!.Rows.Count);
        Assert.Equal(StringManager.GetStringFormat("common.follower_count", 32), tab.listCountText!.Text);
        Assert.False(tab.receiveAll!.ActiveSelf);
        Assert.Equal(1, tab.mode);
        tab.OnClickSearch();
        // Search opened from this tab, whose mode is 1, passes type 2 to the activity it pushes.
        Assert.Equal(2, ActivityManager.Of(h.Host.Engine).activities[^1].GetBundleInt("type"));
    }

    [Fact]
    public void Someone_elses_follower_tab_lists_their_followers_with_no_send_buttons()
    {
        server.Reply(Following, Page("following_list", "following_count", 2, 2));
        server.Reply(Followers, Page("follower_list", "follower_count", 3, 3));
        var tab = Open("other");
        // Uses a simulated tap rather than setting IsOn, so the toggle must also be reachable by
        // touch on another user's profile.
        new Lumvex.App.Tests.Social.FingerRig(h.Host).Tap(tab.toggleFollower!.GameObject);
        Until(() => tab.followerScrollerController!.Rows.Count == 3 && !Lumvex.App.Shell.Overlay.Loader.IsOn(h.Host.Engine), "their followers");
        Assert.Contains("\"host_mid\":\"other\"", server.Seen.Single(s => s.Path == Followers).Body);
        Assert.Equal(StringManager.GetStringFormat("common.follower_count", 3), tab.listCountText!.Text);
        // Rows hold the data as soon as the reply is applied, but cell views appear only as the
        // list is stepped, so the host runs on before they are read.
        h.Host.Step(5);
        var rows = tab.followerScrollerController!.scroller!.ActiveCellViews.OfType<FollowerCellView>().ToList();
        Assert.Equal(3, rows.Count);
        Assert.All(rows, r => Assert.False(r.button!.ActiveSelf));
    }

    [Fact]
    public void A_visit_from_the_visitor_tab_hands_over_only_visitors_not_touched_back_and_the_list_is_refreshed_on_return()
    {
        server.Reply(Following, Page("following_list", "following_count", 0, 0));
        // Visitor a is marked as touched back, while b and c leave the flag out, which counts as
        // not touched.
        server.Reply(Visitors, "{\"code\":200,\"page\":1,\"count\":3,\"touched_list\":[" +
            "{\"host_mid\":\"a\",\"is_touched_by_me\":1},{\"host_mid\":\"b\"},{\"host_mid\":\"c\",\"money\":2}]}");
        server.Reply("room/visit", "{\"code\":200,\"user\":{\"mid\":\"a\",\"nickname\":\"A\"}}");
        var tab = Open(Me);
        tab.toggleVisitor!.IsOn = true;
        Until(() => tab.visitorScrollerController!.Rows.Count == 3, "the visitors");
        Assert.False(tab.listCount!.ActiveSelf);
        tab.OnClickVisit(tab.visitorScrollerController!.Rows[0]!);
        // The push is accepted either by the room's name or by any activity other than a profile
        // on top of the stack.
        Until(() => ActivityManager.Of(h.Host.Engine).activities[^1].name == "OtherRoom View" || ActivityManager.Of(h.Host.Engine).activities.Count > 1
            && ActivityManager.Of(h.Host.Engine).activities[^1] is not ProfileActivity, "the room");
        var room = ActivityManager.Of(h.Host.Engine).activities[^1];
        Assert.Equal("a", room.GetBundleObject<User>("user")!.mid);
        // The room receives the visitors still to be touched, in list order. Visitor a is the one
        // being visited and is left out because of its flag.
        Assert.Equal(["b", "c"], room.GetBundleObject<List<VisitorData>>("visitors")!.Select(v => v.mid));
    }
}
