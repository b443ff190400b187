/*
 * Runs the loading scene in a headless engine against a local service and checks the requests it
 * sends, the dialogs it shows and the scene it ends in. Each test fills the preferences through
 * Boot, which opens the logo scene and then the loading scene, and then steps the engine with
 * Until. Recorder sits beneath the HTTP service, where it notes each request and can make one path
 * fail. The test class gets a new host, store, recorder and cache folder for each test, while the
 * service is shared through the class fixture, so tests create their own users.
 */
using System.Net;
using System.Text.Json.Nodes;
using Lumvex.App.Economy;
using Lumvex.App.Service;
using Lumvex.App.Accounts;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Notifications;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Social;
using Lumvex.App.Tests.Accounts;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.Net;
using Lumvex.TestSupport;
using Lumvex.App.Service.Api;
using Lumvex.App.Accounts.Loading;

namespace Lumvex.App.Tests.Accounts.Loading;

/// <summary>Keeps the API paths and bodies the app sends, in order, and answers HTTP 500 for a chosen path.</summary>
sealed class Recorder() : DelegatingHandler(new HttpClientHandler())
{
    /// <summary>
    /// Requests may run on pool threads while the test thread reads, so access to this list goes
    /// through a lock on the list itself.
    /// </summary>
    readonly List<(string Path, string Body)> sent = [];
    /// <summary>
    /// Null lets requests through. The test sets it and SendAsync may read it on another thread,
    /// hence volatile.
    /// </summary>
    public volatile string? failing;

    /// <summary>
    /// Hands out a copy made under the lock, so callers can enumerate it while more requests
    /// arrive.
    /// </summary>
    public IReadOnlyList<(string Path, string Body)> Sent { get { lock (sent) return sent.ToList(); } }

    /// <summary>The API paths ("user/get_info"), pictures left out.</summary>
    public List<string> Paths => Sent.Select(s => s.Path).Where(p => !p.StartsWith("images/", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Notes the request before deciding its fate, so a path that is made to fail still appears in
    /// Sent. A failing request is answered here and does not reach the service.
    /// </summary>
    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
    {
        var path = request.RequestUri!.AbsolutePath.TrimStart('/');
        // Drops the four characters of the prefix: "/api/user/get_info" is first trimmed to
        // "api/user/get_info" and then kept as "user/get_info". Other paths, such as pictures,
        // stay as they are.
        if (path.StartsWith("api/", StringComparison.Ordinal)) path = path[4..];
        var body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(token).ConfigureAwait(false);
        lock (sent) sent.Add((path, body));
        // Read once into a local, so the null check and the comparison see the same value even if
        // the test changes the field in between.
        var f = failing;
        if (f != null && path == f)
            return new HttpResponseMessage(HttpStatusCode.InternalServerError) { RequestMessage = request };
        return await base.SendAsync(request, token).ConfigureAwait(false);
    }
}

/// <summary>"03 Loading" headless against the local service, from a signed-in account to "05 World".</summary>
public sealed class LoadingSceneTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    /// <summary>
    /// The requests of a returning user, in the order they must be sent. Tests compare whole lists
    /// against this and cut it at a failing path, so the order matters as much as the contents.
    /// </summary>
    static readonly string[] StartupPaths =
    [
        "user/get_info", "inventory/get_category", "post/get_category", "post/get_emojiset",
        "operation/get_blocked_user_list", "operation/get_blocked_itemset_list", "recommendation/do_have_group",
    ];

    readonly LocalServiceFixture service;
    readonly HeadlessHost host = new();
    readonly MemoryPrefs store = new();
    readonly Recorder recorder = new();
    /// <summary>
    /// A fresh name for each instance keeps tests that run side by side out of each other's files,
    /// which matters because one of them has the folder purged.
    /// </summary>
    readonly string cache = Path.Combine(Path.GetTempPath(), "lumvex-loading-" + Guid.NewGuid().ToString("N"));
    readonly List<string> logs = [];

    /// <summary>
    /// Wires the engine before any scene opens: language, preferences, HTTP, cache folder and
    /// templates must be in place when Boot loads the first scene. The recorder goes in as the
    /// handler of the HTTP service, so the app's own requests pass through it, while those the test
    /// makes through the service fixture do not.
    /// </summary>
    public LoadingSceneTests(LocalServiceFixture service)
    {
        this.service = service;
        Lumvex.App.Shell.AppState.Of(host.Engine).Part<Lumvex.App.Shell.AppHooks>().SystemLanguage = () => "en";
        Lumvex.App.Shell.AppState.Of(host.Engine).Settings = store;
        NetworkManager.Of(host.Engine).Http = new HttpService(recorder);
        NetworkManager.Of(host.Engine).SetUrl(service.BaseUrl, service.ImageServerUrl);
        Directory.CreateDirectory(cache);
        WebImageCache.Of(host.Engine).Folder = cache;
        Log.Logged += OnLog;
        Resources.AddAssembly(typeof(BuiltinText).Assembly);
        ShellScenes.Register<App>(host.Engine);
        ShellTemplates.Register(host.Engine);
        LoadingTemplates.Register(host.Engine);
        DialogRecommendSnaps.Register(host.Engine);
        ScreenStandIns.Scenes(host.Engine);
        DialogChargeCoupon.Register(host.Engine);
    }

    /// <summary>
    /// Unsubscribes first, since the log is process-wide and would otherwise keep calling into this
    /// instance. A cache folder that cannot be deleted because of an I/O error does not fail the
    /// test.
    /// </summary>
    public void Dispose()
    {
        Log.Logged -= OnLog;
        host.Dispose();
        try { Directory.Delete(cache, recursive: true); }
        catch (IOException) { }
    }

    // Other tests' engines log into the same process-wide log: only this engine's lines and the workers' count.
    void OnLog(LogEntry e)
    {
        if (!e.From(host.Engine)) return;
        // Lines can come from worker threads, so the list is locked here and where a test reads
        // it.
        lock (logs) logs.Add(e.Message);
    }

    string Scene => host.Engine.Scenes.ActiveScene.Name;
    LoadingScene? Loading => host.Engine.FindComponent<LoadingScene>();

    /// <summary>
    /// Steps the engine until the condition holds or the limit passes. The message is built after
    /// the stepping, so it shows the scene and the requests as they stood at the end.
    /// </summary>
    void Until(Func<bool> condition, string what) =>
        Assert.True(host.StepUntilRealtime(condition, Lumvex.TestSupport.Waits.Limit),
            $"timed out waiting for {what}; scene {Scene}, sent {string.Join(", ", recorder.Paths)}");

    /// <summary>
    /// Blocks on async work. Starting it through Task.Run keeps its continuations off the test
    /// thread's synchronization context, where they could wait for the very thread that is blocked.
    /// </summary>
    SignedInUser NewUser() => Task.Run(() => service.CreateUserAsync()).GetAwaiter().GetResult();

    /// <summary>A user who has picked before: the service says the group exists.</summary>
    SignedInUser ReturningUser()
    {
        // A user becomes a returning one by having a group made directly at the service. This
        // request does not pass the recorder, so it is absent from the paths the tests compare.
        var user = NewUser();
        var reply = Task.Run(() => service.PostAsync("recommendation/make_group_for_newbie", user,
            new { taste_user_list = new[] { "sample-01" } })).GetAwaiter().GetResult();
        LocalServiceFixture.Expect200(reply);
        return user;
    }

    /// <summary>Makes the app object as the logo scene does, then opens "03 Loading" signed in as the user.</summary>
    void Boot(SignedInUser user)
    {
        // The account goes into the preferences before any scene loads, so the app finds a
        // signed-in user from its first frame.
        store.SetString(Account.EmailKey, user.Email);
        store.SetString(Account.PasswordKey, user.Password);
        store.SetString(Account.MidKey, user.Mid);
        store.SetString(Account.TokenKey, user.Token);
        host.Engine.Scenes.LoadNow(SceneEnum.Logo);
        host.Step(2);
        host.Engine.Scenes.LoadNow(SceneEnum.Loading);
    }

    /// <summary>
    /// Waits for three things together: the dialog is on top, its grid has records, and the fader
    /// has all but cleared. Only then can a test rely on both the data and an uncovered screen.
    /// </summary>
    DialogRecommendSnaps Picker()
    {
        Until(() => DialogManager.Top(host.Engine) is DialogRecommendSnaps { snapScrollerController.datas.Count: > 0 } && Fader.Of(host.Engine).Alpha < 0.01f,
            "the pick dialog with its snaps");
        return (DialogRecommendSnaps)DialogManager.Top(host.Engine)!;
    }

    /// <summary>The cell showing the record at <paramref name="index"/>, scrolled into view.</summary>
    RecommendCellView Cell(DialogRecommendSnaps dlg, int index)
    {
        var grid = dlg.snapScrollerController!;
        var record = grid.datas[index];
        // The grid holds two records a row, so the row is half the index, rounded down: record 7
        // is in row 3, beside record 6.
        grid.scroller!.JumpToDataIndex(index / 2);
        host.Step(2);
        // Matches on the record and not on the position, and takes active cells only. Single makes
        // the test fail if no cell or more than one shows the record.
        return host.Engine.FindComponents<RecommendCellView>().Single(c => c.data == record && c.IsActiveAndEnabled);
    }

    /// <summary>
    /// Follows the first run from end to end. A user without a group gets the pick dialog, and the
    /// world may open only after the group request has been sent.
    /// </summary>
    [Fact]
    public void A_new_user_loads_in_order_picks_five_snaps_sends_them_and_reaches_the_world()
    {
        var user = NewUser();
        Boot(user);
        var dlg = Picker();
        // The service has no group for this user, so the request for the snaps follows the seven
        // startup requests.
        Assert.Equal([.. StartupPaths, "recommendation/get_taste_coordination_list"], recorder.Paths);
        // What the steps filled for the rest of the run.
        Assert.Equal(user.Nickname, Lumvex.App.Shell.AppState.Of(host.Engine).user.nickname);
        Assert.Equal(user.Nickname, World.Of(host.Engine).user.nickname);
        Assert.NotNull(host.Engine.FindComponent<CouponChecker>());
        Assert.NotNull(Lumvex.App.Service.Api.Items.CategoryManager.Of(host.Engine).GetCategoryData(1));
        Assert.True(PostCategoryManager.Of(host.Engine).maxCategory > 0);
        Assert.NotEmpty(Lumvex.App.Service.Api.EmojiManager.Of(host.Engine).list);
        // Every step already counts as passed while the dialog is still open, so the count alone
        // does not mean that the scene is about to change.
        Assert.Equal(LoadingScene.StepCount, Loading!.passed);
        // The seeded taste snaps, shown two a row.
        var grid = dlg.snapScrollerController!;
        Assert.Equal(12, grid.datas.Count);
        Assert.Equal(6, grid.GetNumberOfCells(grid.scroller!));

        // Deliberately out of grid order, so the comparison below shows that the mids are sent in
        // the order they were picked and not sorted by position.
        int[] picks = [3, 0, 7, 1, 10];
        foreach (var i in picks) Cell(dlg, i).selected!.IsOn = true;
        Assert.True(dlg.sender!.isOn);
        // Read before the press, so the expected mids do not depend on the dialog outliving the
        // change of scene.
        var expected = picks.Select(i => grid.datas[i].mid!).ToArray();
        dlg.sendButton!.Press();

        Until(() => Scene == SceneEnum.World, "the world");
        var group = recorder.Sent.Single(s => s.Path == "recommendation/make_group_for_newbie");
        var sentMids = JsonNode.Parse(group.Body)!["taste_user_list"]!.AsArray().Select(n => n!.GetValue<string>());
        Assert.Equal(expected, sentMids);
        // The group request is the last one, so nothing further was asked for on the way to the
        // world.
        Assert.Equal("recommendation/make_group_for_newbie", recorder.Paths[^1]);
        // The contrast with a returning user, for whom the flag is stored as 1.
        Assert.False(store.HasKey(LoadingScene.TutorialKey));
    }

    [Fact]
    public void A_returning_user_skips_the_dialog_gets_the_tutorial_flag_and_reaches_the_world_two_seconds_after_the_last_step()
    {
        Boot(ReturningUser());
        Until(() => Loading?.passed == LoadingScene.StepCount, "the last step");
        // The clock for the two-second check starts when the last step is seen to pass. The range
        // allowed below is about 1.975 to 2.058 seconds, a frame and a half early to three and a
        // half late.
        var last = Time.TimeSinceStart;
        Assert.Equal(1, store.GetInt(LoadingScene.TutorialKey));
        Assert.Equal(StartupPaths, recorder.Paths);

        // One second's pause, then the one-second fade; the world comes when the screen is covered.
        host.Step(60 + 30);
        // Ninety frames at sixty a second are 1.5 seconds: the pause is over and the fade about
        // half done, so the scene is unchanged and the fader lies between clear and covered.
        Assert.Equal(SceneEnum.Loading, Scene);
        Assert.True(Fader.Of(host.Engine).Alpha is > 0.2f and < 1f, $"fader at {Fader.Of(host.Engine).Alpha}");
        Until(() => Scene == SceneEnum.World, "the world");
        // Within the frames the waits take to notice their ends.
        Assert.InRange(Time.TimeSinceStart - last, 2f - 1.5f / 60, 2f + 3.5f / 60);
        Assert.Null(host.Engine.FindComponent<DialogRecommendSnaps>());
        Assert.Equal(StartupPaths, recorder.Paths);
    }

    /// <summary>
    /// Pairs each startup request with the text key its failure must show. The paths are those of
    /// StartupPaths, so a new startup step needs a row here as well.
    /// </summary>
    public static TheoryData<string, string> FailingSteps => new()
    {
        { "user/get_info", "loading.failed.user" },
        { "inventory/get_category", "loading.failed.category" },
        { "post/get_category", "loading.failed.post_category" },
        { "post/get_emojiset", "loading.failed.emoji" },
        { "operation/get_blocked_user_list", "loading.failed.block" },
        { "operation/get_blocked_itemset_list", "loading.failed.report" },
        { "recommendation/do_have_group", "loading.failed.recommend" },
    };

    /// <summary>
    /// Uses a returning user, so that after the retry the run reaches the world without a pick
    /// dialog to answer.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailingSteps))]
    public void A_failed_step_says_so_goes_no_further_and_try_again_runs_it_anew(string path, string whatKey)
    {
        recorder.failing = path;
        Boot(ReturningUser());
        Until(() => DialogManager.Top(host.Engine) is DialogOk, "the retry message");
        var retry = (DialogOk)DialogManager.Top(host.Engine)!;
        Assert.StartsWith(StringManager.GetString(whatKey) + "\n", retry.message, StringComparison.Ordinal);
        Assert.Equal(StringManager.GetString("common.retry"), retry.label);
        lock (logs) Assert.Contains(logs, l => l.StartsWith("toast: " + StringManager.GetString(Request.FailureKey), StringComparison.Ordinal));
        // Two seconds of frames, time enough for a further request or a change of scene to show up
        // if the scene went on despite the failure.
        host.Step(120);
        // The failing path is included because the recorder notes it too. For "post/get_category"
        // this gives the first three paths.
        var upTo = StartupPaths.TakeWhile(p => p != path).Append(path).ToList();
        Assert.Equal(upTo, recorder.Paths);
        Assert.Equal(SceneEnum.Loading, Scene);

        // Lifted before the press, otherwise the repeated request would fail as well.
        recorder.failing = null;
        retry.OnClickOk();
        Until(() => Scene == SceneEnum.World, "the world");
        // The retry resumes at the failed step and does not start over. With "post/get_category"
        // the list is three paths and then five, eight in all, with the failed path there twice.
        Assert.Equal([.. upTo, .. StartupPaths.SkipWhile(p => p != path)], recorder.Paths);
    }

    /// <summary>
    /// Covers the two requests that only a new user makes. Each fails once and is then let through
    /// from its own retry message.
    /// </summary>
    [Fact]
    public void Failed_snaps_and_a_failed_send_each_offer_a_retry_and_the_second_send_carries_the_same_picks()
    {
        recorder.failing = "recommendation/get_taste_coordination_list";
        Boot(NewUser());
        Until(() => DialogManager.Top(host.Engine) is DialogOk, "the snaps' retry message");
        // Uncovered, so the message can be seen and pressed.
        Until(() => Fader.Of(host.Engine).Alpha < 0.01f, "the fader to lift");
        // Must be cleared before the message is pressed, because the press asks for the snaps
        // again.
        recorder.failing = null;
        ((DialogOk)DialogManager.Top(host.Engine)!).OnClickOk();
        var dlg = Picker();

        Cell(dlg, 2).selected!.IsOn = true;
        Cell(dlg, 5).selected!.IsOn = true;
        // Set only after the snaps have loaded, so this time the failure hits the send alone.
        recorder.failing = "recommendation/make_group_for_newbie";
        dlg.sendButton!.Press();
        Until(() => DialogManager.Top(host.Engine) is DialogOk, "the send's retry message");
        var retry = (DialogOk)DialogManager.Top(host.Engine)!;
        Assert.StartsWith(StringManager.GetString("loading.failed.group"), retry.message, StringComparison.Ordinal);
        host.Step(120);
        Assert.Equal(SceneEnum.Loading, Scene);

        recorder.failing = null;
        retry.OnClickOk();
        Until(() => Scene == SceneEnum.World, "the world");
        var sends = recorder.Sent.Where(s => s.Path == "recommendation/make_group_for_newbie").Select(s => s.Body).ToList();
        Assert.Equal(2, sends.Count);
        // Equal bodies show that the retry sends the same picks in the same order without asking
        // the user again.
        Assert.Equal(sends[0], sends[1]);
        // One failed request and its retry. A third would mean that the failed send had made the
        // snaps load again.
        Assert.Equal(2, recorder.Paths.Count(p => p == "recommendation/get_taste_coordination_list"));
    }

    /// <summary>Cached files: (relative path, bytes). The sizes of the first four add up to <see cref="LoadingScene.PurgeLimit"/>.</summary>
    static readonly (string Path, long Length)[] CacheFiles =
    [
        ("coordinations/1/avatar.png", 1000),
        ("coordinations/1/avatar.png.etag", 20),
        ("itemsets/7/2x/THUMB.PNG", LoadingScene.PurgeLimit - 1000 - 20 - 30),
        ("deep/er/still/x.ETag", 30),
    ];

    /// <summary>
    /// The rows stand on the edge of the limit: exactly at it the files stay, one byte above they
    /// go, and without the flag they stay even above it.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(true, 1, true)]
    [InlineData(false, 1, false)]
    public void The_cache_is_purged_only_when_asked_and_above_the_limit(bool clear, long extra, bool purged)
    {
        foreach (var (path, length) in CacheFiles) Write(path, length);
        // A larger file of another kind counts for nothing and always stays.
        Write("notes/readme.txt", 4096);
        // With no extra bytes the file is not made at all, which is why the expected list names it
        // only when extra is above zero.
        if (extra > 0) Write("coordinations/2/background.png", extra);
        store.SetBool(LoadingScene.CacheClearKey, clear);

        // The total includes THUMB.PNG and x.ETag, so endings count whatever their case, and
        // leaves out the 4096 bytes of the text file.
        Assert.Equal(LoadingScene.PurgeLimit + extra, LoadingScene.GetSize(cache));
        Boot(ReturningUser());
        host.Step(3);

        // Paths are made relative and sorted on both sides, because the order in which a folder is
        // enumerated is not fixed.
        var left = Directory.EnumerateFiles(cache, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(cache, f)).Order().ToList();
        var expected = purged ? ["notes/readme.txt"] : CacheFiles.Select(f => f.Path).Append("notes/readme.txt")
            .Concat(extra > 0 ? ["coordinations/2/background.png"] : []).Order().ToList();
        Assert.Equal(expected, left);
        // Folders stay.
        Assert.True(Directory.Exists(Path.Combine(cache, "deep/er/still")));
    }

    /// <summary>
    /// Makes the parent folders as needed and replaces a file that already exists.
    /// </summary>
    void Write(string relative, long length)
    {
        var full = Path.Combine(cache, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Sparse: the length counts, the disk is not filled.
        using var f = new FileStream(full, FileMode.Create, FileAccess.Write);
        f.SetLength(length);
    }
}
