/*
 * Runs the people screens against a live local service, with users and follows created through its
 * API before the app signs in. The app's requests pass through a recorder on their way to the
 * service, so a test can check both what a screen shows and what it asked for. SignIn must come
 * first in the app's part of a test, because it creates the rig that the waiting helpers, Top and
 * Dispose use. Screens are driven through their handlers and toggles, and the host is stepped
 * until the data has arrived.
 */
using Lumvex.App.Shared;
using System.Collections.Concurrent;
using Lumvex.App.Avatar;
using Lumvex.App.Outfit;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Social;
using Lumvex.App.Tests.Service;
using Lumvex.App.Worlds;
using Lumvex.App.Worlds.Rooms;
using Lumvex.App.Worlds.Studios;
using Lumvex.Engine.Net;
using Lumvex.TestSupport;
using Lumvex.App.Service;
using Lumvex.App.Service.Api;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Social;

/// <summary>The follow screen, the user search and the outfit feed against the local service.</summary>
public sealed class PeopleServiceTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>, IDisposable
{
    /// <summary>Passes every request on and keeps its path and body, so a test sees what the screens asked.</summary>
    sealed class Recorder() : DelegatingHandler(new SocketsHttpHandler())
    {
        /// <summary>
        /// Requests are added from the client's threads while the test reads the list, hence a
        /// concurrent queue.
        /// </summary>
        public readonly ConcurrentQueue<(string Path, string Body)> Seen = new();

        /// <summary>
        /// The request is recorded before it is sent on, so its presence in Seen does not mean that
        /// an answer has come; tests wait for the visible result as well.
        /// </summary>
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            var body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            var path = request.RequestUri!.AbsolutePath;
            // Keeps what follows "/api/", so "/api/room/visit" is stored as "room/visit", the form
            // in which Asked looks it up.
            Seen.Enqueue((path[(path.IndexOf("/api/", StringComparison.Ordinal) + 5)..], body));
            return await base.SendAsync(request, cancel).ConfigureAwait(false);
        }
    }

    readonly Recorder recorder = new();
    ServiceRig? rig;

    public void Dispose()
    {
        // Picture loads still under way are waited for while the host can be stepped, before it is
        // disposed. There is no rig when a test failed before signing in.
        if (rig != null) Settle(() => Lumvex.App.Service.WebImage.LoadingIn(rig.Host.Engine) == 0, "the pictures");
        rig?.Dispose();
    }

    /// <summary>
    /// Blocks until the service has answered, so users and follows exist before the next line.
    /// GetResult rethrows the task's own exception rather than an AggregateException.
    /// </summary>
    static T Wait<T>(Task<T> task) => Task.Run(() => task).GetAwaiter().GetResult();

    /// <summary>
    /// The avatar, world and studio templates are registered on request, for a test that enters a
    /// room.
    /// </summary>
    ServiceRig SignIn(SignedInUser user, bool rooms = false)
    {
        rig = new ServiceRig(service.BaseUrl, new HttpService(recorder));
        var e = rig.Host.Engine;
        ShellTemplates.Register(e);
        PeopleTemplates.Register(e);
        FeedTemplates.Register(e);
        if (rooms)
        {
            AvatarTemplates.Register(e);
            Lumvex.App.Tests.Worlds.WorldRegistrations.Register(e);
            StudioTemplates.Register(e);
        }
        ScreenStandIns.Register(e);
        rig.SignIn(user.Mid, user.Token);
        Lumvex.App.Shell.Users.World.Of(rig.Host.Engine).user.mid = user.Mid;
        return rig;
    }

    void Settle(Func<bool> until, string what) => Assert.True(rig!.Host.StepUntilRealtime(until, Lumvex.TestSupport.Waits.Limit), "timed out waiting for " + what);

    void Pause(double seconds) =>
        rig!.Host.Settle(seconds);

    /// <summary>
    /// The bodies sent to one path, oldest first; the length tells how often it was asked.
    /// </summary>
    string[] Asked(string path) => recorder.Seen.Where(s => s.Path == path).Select(s => s.Body).ToArray();

    Activity Top => ActivityManager.Of(rig.Host.Engine).activities[^1];

    [Fact]
    public void Opening_on_the_following_tab_loads_it_though_its_toggle_is_on_and_a_failed_visit_leaves_no_cover()
    {
        var host = Wait(service.CreateUserAsync("Host"));
        var friends = Enumerable.Range(0, 2).Select(i => Wait(service.CreateUserAsync("Friend" + i))).ToList();
        foreach (var f in friends) Wait(service.PostAsync("follower/follow", host, new { mid = f.Mid }));
        SignIn(host);
        var screen = (FollowActivity)ActivityManager.Push(FollowActivity.Key.Name, new() { ["category"] = "follow" })!;
        var rows = screen.followScrollerController!;
        // Three rows are two friends and the null cell at the end.
        Settle(() => rows.Rows.Count == 3, "the following list");
        Assert.True(screen.toggleFollow!.IsOn);
        // The toggle is on from the start, so switching it cannot be what loads the list. Exactly
        // one request shows that the list was loaded, and not twice.
        Assert.Single(Asked("follower/get_following_list"));
        Assert.Contains("\"host_mid\":null", Asked("follower/get_following_list")[0]);
        // Two follows and the recommendation cell after them.
        Assert.Null(rows.Rows[^1]);
        // Both sides are sorted, so the order in which the service lists the friends does not
        // matter.
        Assert.Equal(friends.Select(f => f.Mid).Order(StringComparer.Ordinal), rows.Rows.Take(2).Select(r => r!.mid).Order(StringComparer.Ordinal));

        screen.OnClickVisit(new FollowData { mid = "nobody-at-all" });
        // The service may have the request before the app has its answer: the refusal is told by the toast.
        Settle(() => Asked("room/visit").Length == 1 && !Loader.IsOn(rig.Host.Engine) && ToastManager.Of(rig.Host.Engine).list.Any(t => t.text == "error"), "the refused visit's toast");
        // Waits a little longer than the uncovering takes, so a cover still seen below is one that
        // stayed and not one that is fading.
        Pause(RoomVisit.UncoverTime + 0.3);
        Assert.Same(screen, Top);
        Assert.Equal(0, Fader.Of(rig.Host.Engine).Alpha, 3);
    }

    [Fact]
    public void Back_from_following_someone_found_by_the_search_the_following_list_shows_them_with_the_others()
    {
        var host = Wait(service.CreateUserAsync("Hoster"));
        var friend = Wait(service.CreateUserAsync("Friendly"));
        var found = Wait(service.CreateUserAsync("Hanabi"));
        Wait(service.PostAsync("follower/follow", host, new { mid = friend.Mid }));
        SignIn(host, rooms: true);
        var screen = (FollowActivity)ActivityManager.Push(FollowActivity.Key.Name)!;
        var rows = screen.followScrollerController!;
        // Two rows here: the one friend and the recommendation cell. The count has to become 3
        // after the second follow.
        Settle(() => rows.Rows.Count == 2 && !Loader.IsOn(rig.Host.Engine), "the following list");

        screen.OnClickSearchUser();
        var search = Assert.IsType<SearchUserActivity>(Top);
        Pause(Activity.SlideTime + 0.2);
        search.OnSearch("Hanabi");
        Settle(() => search.userScrollerController!.datas.Count == 1 && !Loader.IsOn(rig.Host.Engine), "the search");
        search.OnClickVisit(search.userScrollerController!.datas[0]);
        // The room counts as entered once its avatar exists; the activity alone can be on top
        // before that.
        Settle(() => Top is OtherRoomActivity { room: RoomCanvas { avatar: not null } } && !Loader.IsOn(rig.Host.Engine), "her room");
        var room = (OtherRoomActivity)Top;
        room.OnClickFollow();
        Settle(() => DialogManager.Top(rig.Host.Engine) is DialogOk, "the follow confirmation");
        ((DialogOk)DialogManager.Top(rig.Host.Engine)!).OnClickOk();
        room.OnClickBack();
        Settle(() => Top == search && Fader.Of(rig.Host.Engine).Alpha == 0, "back on the search");
        search.OnClickClose();
        Settle(() => Top == screen, "back on the lists");
        Pause(Activity.SlideTime + 0.2);

        Assert.True(rows.scroller!.GameObject.ActiveInHierarchy);
        // The second request proves that the list was asked for again on return, not merely shown
        // from what it held.
        Settle(() => Asked("follower/get_following_list").Length == 2 && rows.Rows.Count == 3 && !Loader.IsOn(rig.Host.Engine), "the following list again");
        Assert.Equal(new[] { friend.Mid, found.Mid }.Order(StringComparer.Ordinal), rows.Rows.Where(r => r != null).Select(r => r!.mid).Order(StringComparer.Ordinal));
        // The data alone is not enough: the two users and the recommendation cell must also be
        // active on the screen.
        Assert.Equal(3, rows.scroller.ActiveCellViews.Count(c => c.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void Searching_followers_finds_only_followers_and_pages_past_thirty()
    {
        var host = Wait(service.CreateUserAsync("Hostess"));
        // The 31 fans are Pippa00 to Pippa30, one more than a page of 30, so the second page
        // brings exactly one.
        for (var i = 0; i < 31; i++)
        {
            var fan = Wait(service.CreateUserAsync($"Pippa{i:00}"));
            Wait(service.PostAsync("follower/follow", fan, new { mid = host.Mid }));
        }
        // The name matches the search but this user does not follow the host, so appearing in the
        // result would mean the search was not limited to followers.
        var stranger = Wait(service.CreateUserAsync("Pippa99"));
        SignIn(host);
        var screen = (SearchUserActivity)ActivityManager.Push(SearchUserActivity.Key.Name, new() { ["type"] = 2 })!;
        Pause(0.5);
        screen.OnSearch("Pippa");
        var list = screen.userScrollerController!;
        Settle(() => list.datas.Count == 30, "the first page");
        Assert.Contains("\"nickname\":\"Pippa\"", Asked("follower/search_follower_list").Single());
        // Showing the last loaded row, index 29, is what makes the list ask for the second page.
        list.scroller!.JumpToDataIndex(29);
        Settle(() => list.datas.Count == 31, "the second page");
        Assert.DoesNotContain(stranger.Mid, list.datas.Select(u => u.mid));
        Assert.Equal(2, Asked("follower/search_follower_list").Length);
    }

    [Fact]
    public void The_feed_opens_on_its_tab_asks_the_recommendations_from_page_0_and_a_deleted_card_opens_only_by_its_comments()
    {
        var viewer = Wait(service.CreateUserAsync("Viewer"));
        SignIn(viewer);
        var feed = (OOTDActivity)ActivityManager.Push(OOTDActivity.Key.Name, new() { ["type"] = "hot" })!;
        var list = feed.ootdScrollerController!;
        Settle(() => list.datas.Count > 0, "the hot feed");
        Assert.True(feed.toggleHot!.IsOn);
        Assert.Contains("\"type\":\"hot\"", Asked("coordination/get_all_list").Single());
        Assert.Empty(Asked("coordination/get_list_by_recommendation"));

        feed.toggleNew!.IsOn = true;
        // The list may still hold cards of the previous tab, so the number of requests is awaited
        // along with the cards.
        Settle(() => Asked("coordination/get_all_list").Length == 2 && list.datas.Count > 0, "the new feed");
        feed.toggleRecommend!.IsOn = true;
        Settle(() => Asked("coordination/get_list_by_recommendation").Length == 1 && list.datas.Count > 0, "the recommendations");
        // The recommendations count their pages from the start, even though two other tabs have
        // loaded before them.
        Assert.Contains("\"page\":0", Asked("coordination/get_list_by_recommendation")[0]);

        var card = list.datas[0];
        // The mark is set on the app's own record, with the service unaware of it, so the feed
        // must decide by the card it holds.
        card.deleted = true;
        feed.OnClickCell(card);
        Assert.Same(feed, Top);
        feed.OnClickComment(card);
        Assert.NotSame(feed, Top);
        Assert.Equal("Codi View", Top.name is { Length: > 0 } ? Top.GameObject.Name.Replace("(Clone)", "") : "");
        Assert.True(Top.GetBundleBool("comment"));
        // The comment screen receives the same card object and not a copy, along with the flag
        // that it was opened for the comments.
        Assert.Same(card, Top.GetBundleObject<CodiData>("content"));
    }
}
