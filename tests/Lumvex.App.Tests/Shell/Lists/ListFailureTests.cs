/*
 * Drives six list screens through a failed request and a retry, over real HTTP to a local service.
 * Each opener, such as Following or Points, pushes its screen and returns an Opened record, so
 * that one test body serves every list. Lists pairs the name that Open understands with the
 * request path to make unavailable. Recorder sits beneath the rig's HttpService and queues the
 * paths asked, which is how the test tells the retry from the first request. The path must be
 * blocked before the screen opens, and an empty SetUnavailablePaths call lifts the block.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Lumvex.App.Economy;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Accounts.Notices;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Lists;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Social;
using Lumvex.App.Tests.Service;
using Lumvex.App.Tests.Shell.Text;
using Lumvex.App.Tests.Social;
using Lumvex.Engine.Core;
using Lumvex.Engine.Net;
using Lumvex.Engine.UI;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Shell.Lists;

/// <summary>
/// A list screen whose request fails at the real local service shows that it could not load the list, with a retry,
/// never its empty hint; the retry, tapped, loads the list once the service answers that request again.
/// </summary>
public sealed class ListFailureTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    /// <summary>Passes every request on and counts the paths asked.</summary>
    sealed class Recorder() : DelegatingHandler(new SocketsHttpHandler())
    {
        /// <summary>
        /// Requests may be sent from other threads while the test counts, hence a concurrent queue.
        /// </summary>
        public readonly ConcurrentQueue<string> Paths = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            var path = request.RequestUri!.AbsolutePath;
            var at = path.IndexOf("/api/", StringComparison.Ordinal);
            // Skips the five characters of "/api/", so /api/gacha/get_list is kept as
            // gacha/get_list, the form used in Lists. AbsolutePath has no query, so requests that
            // differ only there count as the same path. An address without /api/ is passed on but
            // not recorded.
            if (at >= 0) Paths.Enqueue(path[(at + 5)..]);
            return base.SendAsync(request, cancel);
        }
    }

    /// <summary>An opened list: its failure notice, its empty hint (when it has one) and whether its rows are in.</summary>
    sealed record Opened(ListFailure Failure, GameObject? Empty, Func<bool> Loaded);

    /// <summary>
    /// Shared by all tests of the class through the fixture, so users and blocked paths outlive a
    /// single test.
    /// </summary>
    readonly LocalServiceFixture service;
    readonly Recorder recorder = new();
    readonly ServiceRig h;
    readonly SignedInUser user, friend;
    readonly FingerRig finger;

    public ListFailureTests(LocalServiceFixture service)
    {
        this.service = service;
        user = Wait(service.CreateUserAsync());
        // Six random hex digits keep this name apart from the friends that other runs created on
        // the shared service, since Search finds the friend by nickname.
        friend = Wait(service.CreateUserAsync("Pal" + Guid.NewGuid().ToString("N")[..6]));
        // Before the engine: once it runs, a wait on the fixture's own requests would hold the frame they resume on.
        Wait(service.PostAsync("follower/follow", user, new { mid = friend.Mid }));
        h = new ServiceRig(service.BaseUrl, new HttpService(recorder));
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).canvasSize = new Vector2(750, 1334);
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).Language = "en";
        var e = h.Host.Engine;
        ShellTemplates.Register(e);
        PeopleTemplates.Register(e);
        NoticeActivity.Register(e);
        WalletTemplates.Register(e);
        MarketTemplates.Register(e);
        ScreenStandIns.Register(e);
        h.SignIn(user.Mid, user.Token);
        World.Of(h.Host.Engine).user.mid = user.Mid;
        // The test compares the notice and its button with English texts, so the strings are
        // loaded in that language before a screen opens.
        using (new TextTestSupport.Language(h.Host.Engine, "en")) TextTestSupport.Run(Lumvex.App.Shell.Text.StringManager.New(h.Host.Engine).Load());
        // Emptied first, so that category 3 is the only one the market screens find.
        CategoryManager.Of(h.Host.Engine).Clear();
        CategoryManager.Of(h.Host.Engine).Add(new CategoryData(3, "category.clothes"));
        finger = new FingerRig(h.Host);
    }

    public void Dispose()
    {
        // The service lives on after this test; a path left blocked by a failed assertion would
        // break the next one.
        service.Host.SetUnavailablePaths();
        CategoryManager.Of(h.Host.Engine).Clear();
        h.Dispose();
    }

    /// <summary>
    /// Blocks until the task ends. GetResult rethrows the task's own exception rather than wrapping
    /// it in an AggregateException.
    /// </summary>
    static T Wait<T>(Task<T> task) => Task.Run(() => task).GetAwaiter().GetResult();

    /// <summary>
    /// Steps frames against the real clock, because the answers come over a real connection and not
    /// after a fixed number of frames. On a timeout the message names what was awaited.
    /// </summary>
    void Until(Func<bool> condition, string what) =>
        Assert.True(h.Host.StepUntilRealtime(condition, Waits.Limit), "timed out waiting for " + what);

    int Asked(string path) => recorder.Paths.Count(p => p == path);

    T Push<T>(string name, Dictionary<string, object?>? bundle = null) where T : Activity => (T)ActivityManager.Push(h.Host.Engine, name, bundle)!;

    Opened Following()
    {
        var list = Push<FollowActivity>(FollowActivity.Key.Name, new() { ["category"] = "follow" }).followScrollerController;
        // The constructor made the user follow this friend, so the friend's row proves that the
        // answer is in. Rows may hold null, hence the guarded access.
        return new(list.failedMessage!, list.emptyMessage, () => list.Rows.Any(r => r?.mid == friend.Mid));
    }

    Opened Search()
    {
        var screen = Push<SearchUserActivity>(SearchUserActivity.Key.Name);
        // The typed text goes to the field that has the focus, so typing earlier would lose it and
        // no search would be sent.
        Until(() => screen.input!.IsFocused, "the focused search field");
        finger.TypeAndEnter(friend.Nickname);
        var list = screen.userScrollerController;
        return new(list.failedMessage!, list.emptyMessage, () => list.datas.Any(u => u.mid == friend.Mid));
    }

    Opened Notices()
    {
        var list = Push<NoticeActivity>(NoticeActivity.Key.Name).noticeScroller;
        return new(list.failedMessage!, list.emptyMessage, () => list.datas.Count > 0);
    }

    Opened Points()
    {
        // A new account has earned nothing: loaded, the list says so.
        var list = Push<PointActivity>(PointActivity.Key.Name, new() { ["points"] = 0 }).pointScrollerController;
        // Loaded and the empty hint are the same object here, so before the retry both checks of
        // the test demand that the hint stays hidden.
        return new(list.failedMessage!, list.emptyMessage, () => list.emptyMessage!.ActiveInHierarchy);
    }

    Opened MarketSales()
    {
        var list = Push<MarketActivity>(MarketActivity.Key.Name, new() { ["gacha"] = false, ["filter"] = "new" }).panelItemset.salesItemScrollerController;
        // The list leads with the market's own first row, a record of no sale.
        return new(list.failedMessage!, list.emptyMessage, () => list.datas.Any(d => d.contentId != 0));
    }

    Opened MarketGachas()
    {
        var list = Push<MarketActivity>(MarketActivity.Key.Name, new() { ["gacha"] = true, ["filter"] = "new" }).panelGacha.gachaScrollerController;
        // A record for which IsStart is true does not count as an answer; some other record has to
        // be there.
        return new(list.failedMessage!, list.emptyMessage, () => list.datas.Any(d => !GachaScrollerController.IsStart(d)));
    }

    /// <summary>
    /// The second value serves twice, to block the request at the service and to count it in
    /// Recorder, so it has to match the recorded form exactly.
    /// </summary>
    public static TheoryData<string, string> Lists => new()
    {
        { "following", "follower/get_following_list" },
        { "search", "follower/search_user_list" },
        { "notices", "operation/get_all_notice_list" },
        { "points", "user/get_point_record_list" },
        { "market sales", "market/get_sale_itemset_list" },
        { "market gachas", "gacha/get_list" },
    };

    Opened Open(string list) => list switch
    {
        "following" => Following(),
        "search" => Search(),
        "notices" => Notices(),
        "points" => Points(),
        "market sales" => MarketSales(),
        "market gachas" => MarketGachas(),
        _ => throw new ArgumentOutOfRangeException(nameof(list)),
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_list_whose_request_fails_says_so_with_a_retry_that_loads_it_once_the_service_answers(string list, string path)
    {
        // Done before the screen opens, so that its very first request already fails.
        service.Host.SetUnavailablePaths(path);
        var opened = Open(list);
        var failure = opened.Failure;
        // All three are needed: the request was really sent, the notice is up, and the loading
        // cover no longer lies over the screen.
        Until(() => Asked(path) >= 1 && failure.IsShown && !Loader.IsOn(h.Host.Engine), "the failure notice");
        h.Host.Settle(0.4);
        Assert.True(failure.GameObject.ActiveInHierarchy, "the notice is not in view");
        Assert.Equal("We couldn't load this list.", failure.GameObject.Find("Text")!.GetComponent<Label>()!.Text);
        Assert.Equal("Try again", failure.GameObject.Find("Retry")!.GetComponentInChildren<Label>()!.Text);
        // A list without an empty hint counts as not showing one.
        Assert.False(opened.Empty?.ActiveInHierarchy ?? false, "the failed list reads as an empty one");
        Assert.False(opened.Loaded(), "rows without an answer");

        // Nothing asks again by itself; the tap does, and the answer fills the list.
        service.Host.SetUnavailablePaths();
        // Taken after the service answers again. The count must stay the same over the next 0.4
        // seconds, which rules out a retry that needs no tap.
        var asked = Asked(path);
        h.Host.Settle(0.4);
        Assert.Equal(asked, Asked(path));
        finger.Tap(failure.GameObject.Find("Retry")!);
        // With one request before the tap the count must be exactly 2 when the rows are in; a tap
        // that had already sent two requests would not satisfy it.
        Until(() => Asked(path) == asked + 1 && opened.Loaded(), "the list after the retry");
        Assert.False(failure.GameObject.ActiveInHierarchy, "the notice stays over the loaded list");
    }
}
