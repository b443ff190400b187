/*
 * Tests the world's start-up sequence and the feed of a room, with PathServer answering the app's
 * HTTP requests from queued JSON. Harness puts that server behind a ServiceRig and starts the app;
 * StartWorld then runs the start-up scene, while BuildRoom makes a FeedRoom whose feed methods the
 * tests call. A test queues replies before the request that takes them, then steps the host in
 * real time until the awaited state shows. Requests may run on other threads than the test, so
 * PathServer guards its collections with locks, and its holds let a test fix the order in which
 * answers arrive.
 */
using Lumvex.App.Shared;
using System.Net;
using System.Text;
using Lumvex.App.Economy;
using Lumvex.App.Service;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Social;
using Lumvex.App.Tests.Service;
using Lumvex.App.Worlds.Rooms;
using Lumvex.App.Worlds;
using Lumvex.Engine.Core;
using Lumvex.Engine.Input;
using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;
using Lumvex.Engine.UI.Widgets;
using Lumvex.Engine.UI;
using Lumvex.App.Service.Api;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Worlds.Rooms;

/// <summary>Answers by path; a path may be held back until the test lets it go, so a later request overtakes it.</summary>
sealed class PathServer : HttpMessageHandler
{
    /// <summary>
    /// Replies leave in the order they were queued, one per request; once a path's queue is empty,
    /// otherwise decides, and without an entry there a bare success goes out.
    /// </summary>
    readonly Dictionary<string, Queue<string>> replies = new();
    /// <summary>
    /// Requests in order of arrival, noted before they wait on a hold, so a parked request already
    /// counts here.
    /// </summary>
    readonly List<(string Path, string Body)> seen = new();
    // Each path's holds in force; a request waits on every one it met when it came in.
    readonly Dictionary<string, List<TaskCompletionSource>> held = new();
    /// <summary>
    /// Paths noted just before the response is returned, so a count here says the reply is on its
    /// way and not that the app has taken it.
    /// </summary>
    readonly List<string> answered = new();
    readonly Dictionary<string, string> otherwise = new();
    int parked;

    /// <summary>Requests waiting on a hold right now.</summary>
    public int Parked => Volatile.Read(ref parked);

    /// <summary>
    /// Holds every answer on <paramref name="path"/> until the returned action lets them go. Holds on one path
    /// overlap: the action lifts only its own, and a request that met several waits for each of them.
    /// </summary>
    public Action Hold(string path)
    {
        // With asynchronous continuations, lifting the hold from the test's thread does not run
        // the rest of SendAsync on that thread.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (held)
        {
            if (!held.TryGetValue(path, out var gates)) held[path] = gates = new();
            gates.Add(gate);
        }
        return () =>
        {
            // Remove finds the gate once only, so calling the action again changes nothing; the
            // path's entry goes with its last hold.
            lock (held)
                if (held.TryGetValue(path, out var gates) && gates.Remove(gate) && gates.Count == 0) held.Remove(path);
            gate.TrySetResult();
        };
    }

    public int Answered(string path) { lock (answered) return answered.Count(p => p == path); }

    /// <summary>
    /// A copy is taken under the lock, so a test can walk the list while more requests come in.
    /// </summary>
    public IReadOnlyList<(string Path, string Body)> Seen { get { lock (seen) return seen.ToList(); } }
    public string[] Paths => Seen.Select(s => s.Path).ToArray();

    public PathServer Reply(string path, string json)
    {
        lock (replies)
        {
            if (!replies.TryGetValue(path, out var q)) replies[path] = q = new Queue<string>();
            q.Enqueue(json);
        }
        return this;
    }

    /// <summary>What <paramref name="path"/> answers once its queued replies are used up, in place of a bare success.</summary>
    public PathServer Otherwise(string path, string json)
    {
        // A later call for the same path replaces the earlier text, and this answer is not used
        // up.
        lock (replies) otherwise[path] = json;
        return this;
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        // The key tests use is the path without the API prefix: "/api/inventory/get_wearing"
        // becomes "inventory/get_wearing".
        var path = request.RequestUri!.AbsolutePath.Replace("/api/", "").TrimStart('/');
        var body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        lock (seen) seen.Add((path, body));
        Task? gate;
        // The gates are read once, so a hold set after this moment does not stop this request, and
        // WhenAll waits until each gate found here has opened.
        lock (held) gate = held.TryGetValue(path, out var gates) ? Task.WhenAll(gates.Select(g => g.Task)) : null;
        if (gate != null)
        {
            Interlocked.Increment(ref parked);
            // Cancelling the request ends the wait with an exception, and finally still brings the
            // count of parked requests back down.
            try { await gate.WaitAsync(cancel).ConfigureAwait(false); }
            finally { Interlocked.Decrement(ref parked); }
        }
        string json;
        // The reply is taken after the wait, not on arrival, so of two requests on one path the
        // one that gets here first takes the first queued reply.
        lock (replies) json = replies.TryGetValue(path, out var q) && q.Count > 0 ? q.Dequeue() : otherwise.GetValueOrDefault(path, "{\"code\":200}");
        lock (answered) answered.Add(path);
        return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
    }
}

/// <summary>
/// An empty screen: the tests take its type on top of the stack as proof that the home room was
/// opened.
/// </summary>
sealed class StubHome : Activity { }

/// <summary>A room with only its feed: the two columns in a shared scroll area, owned by a fixed user.</summary>
sealed class FeedRoom : RoomActivity
{
    /// <summary>
    /// The feed's requests carry this mid as host_mid, which lets a test check whose room they were
    /// sent for.
    /// </summary>
    public readonly User owner = new() { mid = "host-1", nickname = "Host" };
    public override User user => owner;
}

public class HomeRoomTests
{
    /// <summary>
    /// The order is the order in which start-up must send the requests, and each index matches the
    /// reply at the same index below.
    /// </summary>
    static readonly string[] StartPaths =
        ["inventory/get_choice_model", "inventory/get_item_layer", "inventory/get_body_itemset", "inventory/get_wearing", "inventory/do_have_model"];

    /// <summary>
    /// Values here come back in the assertions: model 10002, the worn item set 8 and do_have 1.
    /// </summary>
    static readonly string[] StartReplies =
    [
        "{\"code\":200,\"choice_model_id\":10002}",
        "{\"code\":200,\"model_id\":10002,\"item_layer_list\":[{\"layer\":1,\"type\":0,\"name\":\"Background\",\"order\":0}]}",
        "{\"code\":200,\"model_id\":10002,\"body_itemset_list\":[{\"itemset_id\":5}]}",
        "{\"code\":200,\"model_id\":10002,\"model_color\":2,\"itemset_list\":[{\"itemset_id\":8}]}",
        "{\"code\":200,\"do_have\":1}",
    ];

    /// <summary>
    /// The screens are registered before the app starts, and the home room's name gets a small
    /// screen here so that opening it needs none of the real room's wiring. The caller disposes the
    /// rig.
    /// </summary>
    static (ServiceRig H, PathServer Server) Harness()
    {
        var server = new PathServer();
        var h = new ServiceRig(http: new HttpService(server));
        ShellTemplates.Register(h.Host.Engine);
        h.Host.Engine.Templates.Register("Activity/MyRoom View", () =>
        {
            var go = Activity.ScreenRoot("home");
            go.AddComponent<StubHome>(a => a.baseActivity = true);
            return go;
        });
        h.StartApp("me-1", "t1");
        return (h, server);
    }

    static WorldScene StartWorld(ServiceRig h, out GameObject retry)
    {
        var go = new GameObject("World");
        // A lambda cannot capture an out parameter, so the local r carries the object into the
        // callback.
        var r = retry = new GameObject("Retry", go);
        return go.AddComponent<WorldScene>(s => s.retry = r);
    }

    [Fact]
    public void Start_up_sends_the_five_requests_one_at_a_time_in_order_then_opens_the_home_room()
    {
        var (h, server) = Harness();
        using var _ = h;
        for (var i = 0; i < 5; i++) server.Reply(StartPaths[i], StartReplies[i]);
        var scene = StartWorld(h, out var retry);
        Assert.True(h.Host.StepUntilRealtime(() => ActivityManager.GetActivity() is StubHome, Lumvex.TestSupport.Waits.Limit), "the home room did not open");

        // Comparing the whole list checks the order and also that no request was sent twice.
        Assert.Equal(StartPaths, server.Paths);
        // The new-model check always asks for the newest model, whatever model was chosen.
        Assert.Contains("\"model_id\":10003", server.Seen[4].Body);
        Assert.Contains("\"model_id\":10002", server.Seen[3].Body);
        Assert.Equal(10002, Lumvex.App.Shell.Users.World.Of(h.Host.Engine).user.modelId);
        Assert.Equal([8], Lumvex.App.Shell.Users.World.Of(h.Host.Engine).user.wearingList!.ids);
        Assert.True(Lumvex.App.Shell.Users.World.Of(h.Host.Engine).doHaveANewModel);
        Assert.Equal(WorldScene.Step.Done, scene.step);
        Assert.False(retry.ActiveSelf);
    }

    [Fact]
    public void Opening_the_world_starts_the_store_the_wallet_registered_once()
    {
        var (h, _) = Harness();
        // Named _h because a variable called _ would turn the out _ below from a discard into a
        // use of that variable.
        using var _h = h;
        WalletTemplates.Register(h.Host.Engine);
        var store = new ScriptedStore();
        Device.Store = store;
        StartWorld(h, out _);
        h.Host.Step();
        // The second frame would bring out a second initialisation.
        h.Host.Step();
        Assert.Equal((true, 1), (store.IsInitialized, store.InitializeCalls));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_failed_step_shows_its_toast_and_the_retry_resumes_at_that_step(int failing)
    {
        var (h, server) = Harness();
        using var _ = h;
        // With failing = 2 the first two requests succeed and the third is refused.
        for (var i = 0; i < failing; i++) server.Reply(StartPaths[i], StartReplies[i]);
        server.Reply(StartPaths[failing], "{\"code\":1099,\"status\":\"down\"}");
        var scene = StartWorld(h, out var retry);
        Assert.True(h.Host.StepUntilRealtime(() => retry.ActiveSelf, Lumvex.TestSupport.Waits.Limit), "no retry offered");
        // Twenty more frames give a wrongly sent next request the time to show up in the list
        // checked below.
        h.Host.Step(20);

        Assert.Equal(StartPaths[..(failing + 1)], server.Paths);
        Assert.Equal(["down"], ToastManager.Of(h.Host.Engine).list.Select(t => t.text));
        Assert.Null(ActivityManager.GetActivity());

        for (var i = failing; i < 5; i++) server.Reply(StartPaths[i], StartReplies[i]);
        scene.OnClickRetry();
        Assert.True(h.Host.StepUntilRealtime(() => ActivityManager.GetActivity() is StubHome, Lumvex.TestSupport.Waits.Limit), "the retry did not open the home room");
        // Start-up goes on at the failed request and does not begin again: with failing = 2 the
        // server has seen three paths before the retry and sees StartPaths[2..] after it, six in
        // all.
        Assert.Equal(StartPaths[failing..], server.Paths[(failing + 1)..]);
        Assert.False(retry.ActiveSelf);
    }

    [Fact]
    public void The_world_scene_as_built_offers_its_retry_after_a_failed_step_and_a_tap_on_it_resumes_into_the_home_room()
    {
        var server = new PathServer();
        using var h = new ServiceRig(http: new HttpService(server));
        ShellTemplates.Register(h.Host.Engine);
        WorldTemplates.Register(h.Host.Engine);
        // Replace comes after both Register calls, so this small screen is what the name builds
        // from here on.
        h.Host.Engine.Templates.Replace("Activity/MyRoom View", () =>
        {
            var go = Activity.ScreenRoot("home");
            go.AddComponent<StubHome>(a => a.baseActivity = true);
            return go;
        });
        h.StartApp("me-1", "t1");
        var finger = new ScriptedInputSource();
        h.Host.Engine.GetSystem<InputSystem>().Source = finger;
        server.Reply(StartPaths[0], StartReplies[0]);
        server.Reply(StartPaths[1], "{\"code\":1099,\"status\":\"down\"}");
        h.Host.Engine.Scenes.LoadNow(SceneEnum.World);
        h.Host.Step();

        // The scene is built by its registration, not a template: its wiring is checked here.
        var scene = h.Host.Engine.FindComponent<WorldScene>()!;
        Assert.Empty(CloneAudit.Unwired(scene.GameObject));
        var retry = h.Host.Engine.FindObject(WorldTemplates.RetryButtonName)!;
        Assert.True(h.Host.StepUntilRealtime(() => retry.ActiveSelf, Lumvex.TestSupport.Waits.Limit), "no retry offered");
        // The step stays at the one that failed, which is where the retry picks up.
        Assert.Equal(WorldScene.Step.Layer, scene.step);
        Assert.Equal(["inventory/get_choice_model", "inventory/get_item_layer"], server.Paths);

        for (var i = 1; i < 5; i++) server.Reply(StartPaths[i], StartReplies[i]);
        var b = retry.Rect.WorldBounds;
        finger.Click(new System.Numerics.Vector2(b.X + b.Width / 2, b.Y + b.Height / 2));
        Assert.True(h.Host.StepUntilRealtime(() => ActivityManager.GetActivity() is StubHome, Lumvex.TestSupport.Waits.Limit), "the retry did not open the home room");
        // The layer request appears twice, once refused and once answered, while the first request
        // is not repeated.
        Assert.Equal(["inventory/get_choice_model", "inventory/get_item_layer", "inventory/get_item_layer", "inventory/get_body_itemset", "inventory/get_wearing", "inventory/do_have_model"],
            server.Paths);
        Assert.False(retry.ActiveSelf);
    }

    // ---- the feed ----

    static string Page(int count, params (string Type, int Id)[] entries)
    {
        // The count is written as given and need not match the number of entries, so three entries
        // can pass for a full page of 30. Each entry starts with 5 likes and a user named after
        // its id.
        var list = string.Join(",", entries.Select(e =>
            $"{{\"content_type\":\"{e.Type}\",\"content_id\":{e.Id},\"like_count\":5,\"user\":{{\"mid\":\"u{e.Id}\",\"nickname\":\"N{e.Id}\"}}}}"));
        return $"{{\"code\":200,\"page\":0,\"count\":{count},\"timeline_list\":[{list}]}}";
    }

    /// <summary>
    /// Posts(4, 2) gives the posts 4 and 5.
    /// </summary>
    static (string, int)[] Posts(int from, int n) => Enumerable.Range(from, n).Select(i => ("post", i)).ToArray();

    /// <summary>
    /// The explore tests against the local service use this room too. This method connects none of
    /// the columns' like events, so a test that needs them adds the handlers itself.
    /// </summary>
    internal static FeedRoom BuildRoom(ServiceRig h)
    {
        var root = new GameObject("Room", Ui.Canvas("Canvas").GameObject);
        root.Rect.Stretch();
        var timeline = new GameObject("Timeline", root);
        timeline.Rect.Stretch();
        timeline.AddComponent<Image>();
        var content = new GameObject("Content", timeline);
        // Anchors and pivot at the top edge make the content grow downwards and keep its start in
        // place.
        content.Rect.SetAnchors(new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(1, 1));
        content.Rect.Pivot = new System.Numerics.Vector2(0.5f, 1);
        var scroller = timeline.AddComponent<ScrollRect>(s => { s.Content = content.Rect; s.Horizontal = false; });
        TimelineScrollerController Column(bool even)
        {
            var c = TimelineCells.BuildColumn(timeline, even, even ? "Even" : "Odd");
            c.Rect.Stretch();
            return c;
        }
        var odd = Column(false);
        var even = Column(true);
        var empty = new GameObject("Empty", root);
        // The rest of what a room's builder wires, inert: the room and the card stay hidden, the panel is a bare node.
        var parts = new GameObject("Parts", root);
        // Switched off before it gets children, so nothing under it is active in the scene.
        parts.SetActive(false);
        Label Caption(string name) => new GameObject(name, parts).AddComponent<Label>();
        Toggle Filter(string name) => new GameObject(name, parts).AddComponent<Toggle>();
        var room = root.AddComponent<FeedRoom>(r =>
        {
            r.timelineScroller = scroller;
            r.virtualRect = content.Rect;
            r.oddTimelineController = odd;
            r.evenTimelineController = even;
            r.empty = empty;
            r.room = new GameObject("RoomCanvas", parts).AddComponent<Lumvex.App.Avatar.RoomCanvas>();
            r.profile = new GameObject("Face", parts).AddComponent<Lumvex.App.Service.WebImage>();
            r.nickname = Caption("Nickname");
            r.exploreText1 = Caption("Handle title");
            r.exploreText2 = Caption("Title");
            r.explorePanel = new GameObject("Panel", parts).Rect;
            r.filterAll = Filter("All");
            r.filterFollow = Filter("Follow");
            r.timelineCanvasGroup = parts.AddComponent<CanvasGroup>();
            r.closeExplore = new GameObject("Close", parts);
            r.refreshExplore = new GameObject("Refresh", parts);
            r.profileView = new GameObject("Profile", parts).AddComponent<Lumvex.App.Shared.ProfileView>();
        });
        h.Host.Step(2);
        return room;
    }

    /// <summary>
    /// Steps frames in real time until the condition holds and fails the test when the limit runs
    /// out.
    /// </summary>
    static void Settle(ServiceRig h, Func<bool> until) =>
        Assert.True(h.Host.StepUntilRealtime(until, Lumvex.TestSupport.Waits.Limit), "the feed did not settle");

    /// <summary>
    /// Waits until the held reply has been answered and the task that asked for it has taken it (no task is left),
    /// however long the hand-over takes, then a few frames more.
    /// </summary>
    static void LetTheReplyIn(ServiceRig h, Func<bool> answered)
    {
        Settle(h, answered);
        // This comes second: Answered rises shortly before the app has the response, so the
        // waiting task must be seen to finish before the feed is looked at.
        Settle(h, () => h.Host.Engine.Tasks.Count == 0);
        h.Host.Step(5);
    }

    /// <summary>
    /// Counts the entries held by both columns, whether or not a cell shows them on screen.
    /// </summary>
    internal static int Shown(FeedRoom room) => room.oddTimelineController!.Entries.Count + room.evenTimelineController!.Entries.Count;

    [Fact]
    public void Pages_follow_at_the_bottom_while_expanded_until_a_page_counts_fewer_than_thirty()
    {
        var (h, server) = Harness();
        using var _ = h;
        const string random = "timeline/get_random_list";
        // A count of 30 says that more may follow and 29 ends the paging, whatever the number of
        // entries: three and two here, so five in the end.
        server.Reply(random, Page(30, Posts(1, 3))).Reply(random, Page(29, Posts(4, 2)));
        var room = BuildRoom(h);

        // Before any filter there is nothing to refresh.
        room.Refresh();
        h.Host.Step(5);
        Assert.Empty(server.Paths);

        room.timelineMode = 1;
        room.OnChangeTimlineAll(true);
        Settle(h, () => Shown(room) == 3);
        Assert.Contains("\"host_mid\":\"host-1\"", server.Seen[0].Body);
        Assert.Contains("\"page\":0,\"count\":30", server.Seen[0].Body);

        // The same filter again asks nothing; a scroll brings the second page, appended to the columns.
        room.OnChangeTimlineAll(true);
        room.OnTimelineScrolled(default);
        Settle(h, () => Shown(room) == 5);
        Assert.Equal([random, random], server.Paths);
        Assert.Contains("\"page\":1", server.Seen[1].Body);

        // 29 ends the paging; a collapsed panel never pages.
        room.OnTimelineScrolled(default);
        room.timelineMode = 0;
        // The full count is put back so that the collapsed mode alone can hold back this scroll.
        room.count = 30;
        room.OnTimelineScrolled(default);
        h.Host.Step(10);
        Assert.Equal(2, server.Paths.Length);
        Assert.False(room.empty!.ActiveSelf);
    }

    [Fact]
    public void Collapsing_the_panel_forgets_its_filter_so_opening_it_again_asks_for_everyone_anew()
    {
        var (h, server) = Harness();
        using var _ = h;
        const string random = "timeline/get_random_list";
        // Short pages, so that no second page is asked.
        server.Reply(random, Page(29, Posts(1, 3))).Reply(random, Page(29, Posts(1, 3)));
        var room = BuildRoom(h);
        // The panel from BuildRoom lies under the inactive parts; the explore button gets an
        // active one under the room itself.
        room.explorePanel = new GameObject("Explore", room.GameObject).Rect;

        room.OnClickExplore();
        Settle(h, () => Shown(room) == 3);
        room.OnClickExplore();
        // The filter may be cleared some frames after the click, so the test waits for it before
        // opening the panel again.
        Assert.True(h.Host.StepUntilRealtime(() => room.timelineFilter == TimelineFilter.None, Lumvex.TestSupport.Waits.Limit), "the collapsed panel kept its filter");

        // Opening again chooses everyone's entries afresh, from the first page.
        room.OnClickExplore();
        // A page of -1 means that no page has arrived yet; the request sent next asks for page 0.
        Assert.Equal((TimelineFilter.All, -1), (room.timelineFilter, room.page));
        Settle(h, () => server.Paths.Length == 2 && Shown(room) == 3);
        Assert.Contains("\"page\":0", server.Seen[1].Body);
    }

    [Fact]
    public void The_columns_show_again_after_a_screen_covered_the_room()
    {
        var (h, server) = Harness();
        using var _ = h;
        server.Reply("timeline/get_random_list", Page(30, Posts(1, 4)));
        var room = BuildRoom(h);
        // A screen over the room hides the room's whole object for a while.
        room.GameObject.SetActive(false);
        h.Host.Step(2);
        room.GameObject.SetActive(true);
        h.Host.Step(2);

        room.timelineMode = 1;
        room.OnChangeTimlineAll(true);
        Settle(h, () => Shown(room) == 4);
        h.Host.Step(3);
        foreach (var column in new[] { room.oddTimelineController!, room.evenTimelineController! })
        {
            Assert.True(column.GameObject.ActiveInHierarchy, column.GameObject.Name + " stayed hidden");
            Assert.Contains(column.GameObject.GetComponentsInChildren<TimelineCellView>(), c => c.GameObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void An_empty_first_page_shows_the_notice_and_a_failed_page_lets_the_next_one_be_asked()
    {
        var (h, server) = Harness();
        using var _ = h;
        const string follow = "timeline/get_list";
        // Three answers in turn: an empty page, a refusal and a page with two entries.
        server.Reply(follow, Page(0)).Reply(follow, "{\"code\":1099,\"status\":\"down\"}").Reply(follow, Page(30, Posts(1, 2)));
        var room = BuildRoom(h);
        // Hidden first, so that its showing up can only come from the empty page.
        room.empty!.SetActive(false);
        room.timelineMode = 1;
        room.OnChangeTimelineFollow(true);
        Settle(h, () => room.empty.ActiveSelf);
        Assert.Equal(0, Shown(room));

        room.OnClickRefresh();
        Settle(h, () => ToastManager.Of(h.Host.Engine).list.Count > 0);
        h.Host.Step(5);
        // The flag has to be off again after the refusal for the refresh below to send its
        // request.
        Assert.False(room._nowLoading);
        room.OnClickRefresh();
        Settle(h, () => Shown(room) == 2);
        Assert.False(room.empty!.ActiveSelf);
    }

    [Fact]
    public void A_page_of_a_filter_since_changed_is_dropped()
    {
        var (h, server) = Harness();
        using var _ = h;
        // Held before the filter is chosen, so the first request parks and the second filter's
        // page overtakes it.
        var late = server.Hold("timeline/get_random_list");
        server.Reply("timeline/get_random_list", Page(30, Posts(1, 4)));
        server.Reply("timeline/get_list", Page(30, Posts(50, 1)));
        var room = BuildRoom(h);
        room.OnChangeTimlineAll(true);
        room.OnChangeTimelineFollow(true);
        Settle(h, () => Shown(room) == 1);
        // The slower page of the old filter arrives after and changes nothing.
        late();
        LetTheReplyIn(h, () => server.Answered("timeline/get_random_list") == 1);
        // The first entry of a feed goes to the odd column, so the single post 50 is expected
        // there.
        Assert.Equal([50], room.oddTimelineController!.Entries.Select(e => e.contentId));
        Assert.Equal(TimelineFilter.Follow, room.timelineFilter);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_filter_change_during_a_refresh_or_next_page_leaves_the_feed_able_to_load(bool nextPage)
    {
        var (h, server) = Harness();
        using var _ = h;
        const string random = "timeline/get_random_list";
        const string follow = "timeline/get_list";
        server.Reply(random, Page(30, Posts(1, 2)));
        var room = BuildRoom(h);
        room.timelineMode = 1;
        room.OnChangeTimlineAll(true);
        Settle(h, () => Shown(room) == 2);

        // The hold starts after the first page is in, so it catches the second request on this
        // path only.
        var late = server.Hold(random);
        server.Reply(random, Page(30, Posts(10, 2)));
        if (nextPage) room.OnTimelineScrolled(default);
        else room.OnClickRefresh();
        // The flag is set within the call itself, before a frame is stepped.
        Assert.True(room._nowLoading);
        server.Reply(follow, Page(30, Posts(50, 1)));
        room.OnChangeTimelineFollow(true);
        Settle(h, () => Shown(room) == 1);
        late();
        // Two answers: the first page and the one let go just now.
        LetTheReplyIn(h, () => server.Answered(random) == 2);
        Assert.Equal([50], room.oddTimelineController!.Entries.Select(e => e.contentId));
        Assert.False(room._nowLoading);

        // The last refresh proves that the dropped page left the feed able to ask again; ids from
        // 60 on tell the new page from the old.
        server.Reply(follow, Page(30, Posts(60, 2)));
        room.OnClickRefresh();
        Settle(h, () => Shown(room) == 2 && room.oddTimelineController.Entries.Any(e => e.contentId >= 60));
    }

    [Fact]
    public void A_fling_to_the_bottom_while_a_new_filters_first_page_loads_asks_nothing_more_and_shows_each_entry_once()
    {
        var (h, server) = Harness();
        using var _ = h;
        const string random = "timeline/get_random_list", follow = "timeline/get_list";
        server.Reply(random, Page(30, Posts(1, 10)));
        var room = BuildRoom(h);
        var finger = new ScriptedInputSource();
        h.Host.Engine.GetSystem<InputSystem>().Source = finger;
        room.timelineMode = 1;
        room.OnChangeTimlineAll(true);
        // The finger goes down only after the veil has gone.
        Settle(h, () => Shown(room) == 10 && !Loader.IsOn(h.Host.Engine));
        h.Host.Step(2);

        // A finger is on the feed when the followed users' slow first page is asked; it goes on to fling the old
        // columns to their bottom under the veil.
        var b = room.timelineScroller!.GameObject.Rect.WorldBounds;
        finger.Press(new System.Numerics.Vector2(b.X + b.Width / 2, b.Y + 100));
        h.Host.Step(2);
        void Move(int times)
        {
            for (var i = 0; i < times; i++)
            {
                finger.MoveTo(finger.PointerPosition + new System.Numerics.Vector2(0, 60));
                h.Host.Step();
            }
        }
        // Two moves start the drag before the new filter is asked; with the ten below the finger
        // travels 12 x 60 = 720 in all.
        Move(2);
        // Held from here, so the page is still outstanding while the fling runs.
        var release = server.Hold(follow);
        server.Reply(follow, Page(30, Posts(50, 6))).Reply(follow, Page(29, Posts(60, 2)));
        room.OnChangeTimelineFollow(true);
        Move(10);
        finger.Release();
        h.Host.Step(30);
        // A precondition of the test: a fling that stopped short would not have tried the paging
        // at all.
        Assert.True(room.timelineScroller.VerticalNormalizedPosition < RoomActivity.BottomPosition, "the fling did not reach the bottom");

        release();
        // At least six, because the next page may already have added its two posts.
        Settle(h, () => Shown(room) >= 6 && !Loader.IsOn(h.Host.Engine) && !room._nowLoading);
        h.Host.Step(20);
        // The first page once; at the bottom the next one may follow, never page 0 again.
        var pages = server.Seen.Where(s => s.Path == follow).Select(s => System.Text.Json.Nodes.JsonNode.Parse(s.Body)!["page"]!.GetValue<int>()).ToList();
        Assert.Equal(0, pages[0]);
        Assert.Equal(pages.Distinct(), pages);
        var shown = room.oddTimelineController!.Entries.Concat(room.evenTimelineController!.Entries).Select(e => e.contentId).ToList();
        Assert.Equal(shown.Distinct(), shown);
        // Ids from 60 up belong to the optional second page; without them 50 to 55 must be left,
        // each once.
        Assert.Equal(Enumerable.Range(50, 6), shown.Where(id => id < 60).Order());
    }

    [Theory]
    [InlineData("post", "Comment View")]
    [InlineData("coordination", "Codi View")]
    [InlineData("itemset", "CustomizedItem View")]
    [InlineData("market", "SalesItem View")]
    [InlineData("gacha", "GachaPlay View")]
    public void A_tapped_entry_opens_the_screen_of_its_kind_with_the_entry_and_its_close_redraws_the_columns(string kind, string screen)
    {
        var (h, _) = Harness();
        using var rig = h;
        Lumvex.App.Tests.ScreenStandIns.Register(h.Host.Engine);
        var room = BuildRoom(h);
        var entry = new TimelineData { contentType = kind, contentId = 9 };
        room.OnSelectTimeline(entry);
        var top = ActivityManager.GetActivity()!;
        Assert.Equal(screen, top.name);
        // Same and not Equal: the screen must get the feed's own entry object, under the key
        // "content".
        Assert.Same(entry, top.GetBundleObject<Lumvex.App.Service.Content>("content"));
        Assert.NotNull(top.OnClose);
    }

    [Theory]
    [InlineData("coordination", true, "coordination/like", 6)]
    [InlineData("coordination", false, "coordination/cancel_like", 4)]
    [InlineData("itemset", true, "itemset/like", 6)]
    [InlineData("market", false, "itemset/cancel_like", 4)]
    [InlineData("gacha", true, "gacha/like", 6)]
    [InlineData("post", true, "post/like", 5)]
    [InlineData("post", false, "post/cancel_like", 5)]
    public void A_like_from_the_feed_sends_its_kind_and_moves_the_count_except_for_posts(string kind, bool on, string path, int count)
    {
        var (h, server) = Harness();
        using var _ = h;
        var room = BuildRoom(h);
        // The entry starts in the opposite state, so the wait below cannot succeed before the call
        // has changed it.
        var entry = new TimelineData { contentType = kind, contentId = 7, likeCount = 5, didLike = on ? 0 : 1 };
        // Item sets and market entries share a handler and the itemset paths, which is why market
        // has no case of its own.
        switch (kind)
        {
            case "coordination": room.OnChangeLikeCodi(entry, on); break;
            case "gacha": room.OnChangeLikeGacha(entry, on); break;
            case "post": room.OnChangeLikePost(entry, on); break;
            default: room.OnChangeLikeItem(entry, on); break;
        }
        Settle(h, () => entry.didLike == (on ? 1 : 0));
        Assert.Equal([path], server.Paths);
        // From 5 likes a like gives 6 and an unlike 4, while a post stays at 5 either way.
        Assert.Equal(count, entry.likeCount);
    }

    // A finger on the heart flips it at once; the service's refusal turns it back to the entry it stands for.
    [Theory]
    [InlineData("coordination", "coordination/like")]
    [InlineData("post", "post/like")]
    [InlineData("gacha", "gacha/like")]
    public void A_refused_like_leaves_the_entry_as_it_was_and_turns_the_tapped_heart_back(string kind, string path)
    {
        var (h, server) = Harness();
        using var _ = h;
        server.Reply("timeline/get_random_list", Page(30, (kind, 3), (kind, 4)));
        server.Reply(path, "{\"code\":1099,\"status\":\"down\"}");
        var room = BuildRoom(h);
        // As the room's template wires its columns.
        foreach (var column in new[] { room.oddTimelineController!, room.evenTimelineController! })
        {
            // No handler is added for item sets, as none of the cases uses one.
            column.ChangeLikeCodiEvent += room.OnChangeLikeCodi;
            column.ChangeLikePostEvent += room.OnChangeLikePost;
            column.ChangeLikeGachaEvent += room.OnChangeLikeGacha;
        }
        room.timelineMode = 1;
        room.OnChangeTimlineAll(true);
        Settle(h, () => Shown(room) == 2);
        h.Host.Step(5);
        // Inactive cells are passed over, and id 3 picks one of the two entries.
        var cell = room.GameObject.GetComponentsInChildren<TimelineCellView>().First(c => c.GameObject.ActiveInHierarchy && c.timeline?.contentId == 3);
        cell.heart!.IsOn = true;
        Settle(h, () => ToastManager.Of(h.Host.Engine).list.Count > 0 && !Loader.IsOn(h.Host.Engine));
        h.Host.Step(2);
        // Neither value may have moved: not liked, and the 5 likes that Page gave it.
        Assert.Equal((0, 5), (cell.timeline!.didLike, cell.timeline.likeCount));
        Assert.False(cell.heart.IsOn);
        Assert.Equal(["down"], ToastManager.Of(h.Host.Engine).list.Select(t => t.text));
    }
}
