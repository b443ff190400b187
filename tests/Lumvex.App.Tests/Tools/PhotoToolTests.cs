/*
 * Tests the photo tools from their folder and account rules up to whole runs that write PNG files.
 * The rule tests call PhotoFolders and ToolAccount directly. The window tests open a hidden
 * window, point the engine at a local service, build a tool scene and step frames until the tool
 * reports that it finished, then compare the files on disk with what the service lists. The
 * capture test does the same for a render target without the service. Both window classes share a
 * collection, so their windows do not run in parallel, and each test writes below its own
 * temporary folder.
 */
using System.Text.Json.Nodes;
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Shell;
using Lumvex.App.Tools;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.SceneSpace;
using Lumvex.LocalService.Storage;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Tools;

/// <summary>Where the photo tools write and whose account they use.</summary>
public sealed class PhotoToolRuleTests
{
    /// <summary>
    /// A bucket is named after the next multiple of 1000 strictly above the id: 999 gives 1000, but
    /// 1000 itself already gives 2000, so ids 0 to 999 share the first folder.
    /// </summary>
    [Theory]
    [InlineData(12345, 13000)]
    [InlineData(999, 1000)]
    [InlineData(1000, 2000)]
    [InlineData(0, 1000)]
    [InlineData(1999, 2000)]
    public void Ids_go_to_buckets_of_a_thousand(int id, int bucket) => Assert.Equal(bucket, PhotoFolders.Bucket(id));

    /// <summary>
    /// Each ".." and each separator turns into one underscore, so "../../etc" becomes four
    /// underscores and "etc". A lone dot, an empty name and null also give "_", which keeps the
    /// result a single, non-empty folder name that cannot climb out of its parent.
    /// </summary>
    [Theory]
    [InlineData("images.lumvex.app", "images.lumvex.app")]
    [InlineData("../../etc", "____etc")]
    [InlineData("a/b\\c", "a_b_c")]
    [InlineData("..", "_")]
    [InlineData(".", "_")]
    [InlineData("", "_")]
    [InlineData(null, "_")]
    [InlineData("x..y", "x_y")]
    public void A_host_name_becomes_one_folder_name(string? host, string folder)
    {
        Assert.Equal(folder, PhotoFolders.SafeHost(host));
        var data = Path.Combine(Path.GetTempPath(), "d", "data");
        // Photos go into a "photo" folder beside the data folder, not inside it; the kind
        // "coordination/a" then adds two levels and the bucket a last one.
        var photo = Path.GetFullPath(Path.Combine(data, "..", "photo"));
        Assert.Equal(Path.Combine(photo, folder, "coordination", "a", "13000"), PhotoFolders.Folder(data, host ?? "", "coordination/a", 12345));
    }

    /// <summary>
    /// The port stays part of the name, with its colon turned into an underscore, so two servers on
    /// one machine get separate folders. Text that does not parse as an address is cleaned and used
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080/images/", "127.0.0.1_5080")]
    [InlineData("https://img.lumvex.app/", "img.lumvex.app")]
    [InlineData("not an address", "not_an_address")]
    public void The_host_folder_comes_from_the_image_server_address(string address, string folder) =>
        Assert.Equal(folder, PhotoFolders.HostOf(address));

    /// <summary>
    /// Email and password are looked up separately, the environment first, so the third case pairs
    /// the environment's email with the file's password. If either half is still missing, or the
    /// file is not valid JSON, there is no account at all.
    /// </summary>
    [Theory]
    [InlineData("op@x.test", "pw", null, "op@x.test", "pw")]
    [InlineData(null, null, """{"tool_email":"file@x.test","tool_password":"fpw"}""", "file@x.test", "fpw")]
    [InlineData("op@x.test", null, """{"tool_email":"file@x.test","tool_password":"fpw"}""", "op@x.test", "fpw")]
    [InlineData("op@x.test", null, null, null, null)]
    [InlineData(null, null, """{"tool_email":"file@x.test"}""", null, null)]
    [InlineData(null, null, "{ not json", null, null)]
    [InlineData(null, null, null, null, null)]
    public void The_operator_account_comes_from_the_environment_then_the_config_file(string? envEmail, string? envPassword, string? config,
        string? email, string? password)
    {
        var file = Path.Combine(Path.GetTempPath(), "lumvex-tests", "tool-" + Guid.NewGuid().ToString("N") + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // A null config means that the file does not exist; the File.Delete in the finally block
        // accepts a missing file.
        if (config != null) File.WriteAllText(file, config);
        try
        {
            var env = new Dictionary<string, string?> { [ToolAccount.EmailVariable] = envEmail, [ToolAccount.PasswordVariable] = envPassword };
            // The lookup is passed in as a delegate, so the cases do not depend on the variables
            // of the process that runs the tests.
            var account = ToolAccount.Resolve(file, k => env.GetValueOrDefault(k));
            Assert.Equal(email, account?.Email);
            Assert.Equal(password, account?.Password);
        }
        finally { File.Delete(file); }
    }
}

/// <summary>Whole runs of the photo tools in a real window (xvfb-run in CI) against the stand-in service.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class PhotoToolWindowTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    /// <summary>
    /// One service instance serves the whole class, so users, designs and blocks made by one test
    /// stay visible to the next unless they are removed.
    /// </summary>
    readonly LocalServiceFixture service;
    readonly WindowHost host;
    /// <summary>
    /// xUnit creates the class anew for each test, so each test starts with an empty photo folder
    /// and can compare the complete list of files.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "lumvex-tests", "photo-" + Guid.NewGuid().ToString("N"));
    int frame;

    public PhotoToolWindowTests(LocalServiceFixture service)
    {
        this.service = service;
        host = new WindowHost(HostOptions.Parse(["--hidden", "--window-size", "450x800"]));
        host.Open();
        Lumvex.App.Shell.ShellTemplates.Register(host.Engine);
        Lumvex.App.Worlds.Studios.StudioTemplates.Register(host.Engine);
        Directory.CreateDirectory(Path.Combine(root, "data"));
        Directory.CreateDirectory(Path.Combine(root, "cache"));
        // The data folder must lie one level below root, because the photo folder is derived as
        // its sibling and then lands in root, where Dispose removes it.
        PhotoFolders.DataFolder = () => Path.Combine(root, "data");
        WebImageCache.Of(host.Engine).Folder = Path.Combine(root, "cache");
        NetworkManager.Of(host.Engine).Http = new HttpService();
        GatewaySettings.Of(host.Engine).Url = service.GatewayUrl;
    }

    public void Dispose()
    {
        host.Dispose();
        // A file still held open makes the delete throw an IOException, which is swallowed so that
        // leftover temporary files do not fail a test.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    string Photos(string kind) => Path.Combine(root, "photo", PhotoFolders.HostOf(service.ImageServerUrl), kind);

    /// <summary>
    /// Builds the tool and steps the window until it finishes. The before callback runs after the
    /// scene is built and ahead of the first frame stepped here, which lets a test choose the
    /// starting page.
    /// </summary>
    Tool Run(string kind, (string, string)? account, Action<Tool>? before = null)
    {
        var tool = PhotoToolScene.Build(kind, account);
        before?.Invoke(tool);
        // The outfit tool draws every seeded outfit (a few hundred): slow on a loaded machine, never endless.
        var end = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit * 5);
        while (!tool.finished && DateTime.UtcNow < end) host.StepFrame(++frame, frameTime: 1f / 60f);
        // The loop ends on completion or on the time limit, and this check tells the two apart.
        Assert.True(tool.finished, "the photo tool did not finish");
        return tool;
    }

    (string, string) Operator()
    {
        // Task.Run starts the call on a pool thread without this thread's synchronisation context,
        // so blocking here cannot wait for a continuation queued to the blocked thread.
        var user = Task.Run(() => service.CreateUserAsync()).GetAwaiter().GetResult();
        return (user.Email, user.Password);
    }

    /// <summary>
    /// Counts the rows of one page, at most the 100 asked for, so callers must add up the pages
    /// themselves.
    /// </summary>
    int Total(string path, string list, SignedInUser user, int page = 0) =>
        ((JsonArray)Task.Run(() => service.PostAsync(path, user, new { page, count = 100 })).GetAwaiter().GetResult()[list]!).Count;

    /// <summary>
    /// Paths are relative to the kind's folder and sorted, to match expected lists built as
    /// bucket/id.png and sorted the same way. A folder that was not created counts as no files.
    /// </summary>
    string[] Files(string kind) => Directory.Exists(Photos(kind))
        ? Directory.GetFiles(Photos(kind), "*.png", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Photos(kind), f)).Order().ToArray()
        : [];

    [Fact]
    public void Without_an_operator_account_the_tool_stops_saying_so_and_writes_nothing()
    {
        var tool = Run("snap", null);
        Assert.Contains(ToolAccount.EmailVariable, tool.stopped);
        Assert.Contains(ToolAccount.EmailVariable, tool.status!.Text);
        // Even the folder must be missing, so the tool has to check the account before it prepares
        // any output.
        Assert.False(Directory.Exists(Path.Combine(root, "photo")));
    }

    [Fact]
    public void A_refused_sign_in_is_shown_and_nothing_is_written()
    {
        // The email belongs to a real account, so the refusal comes from the password alone.
        var (email, _) = Operator();
        var tool = Run("snap", (email, "wrong password"));
        Assert.StartsWith("The operator account could not sign in", tool.stopped);
        Assert.Null(tool.mid);
        Assert.False(Directory.Exists(Path.Combine(root, "photo")));
    }

    [Fact]
    public void The_outfit_tool_writes_every_outfit_but_blocked_users_as_1024_pictures_in_their_buckets()
    {
        var account = Operator();
        var viewer = Task.Run(() => service.CreateUserAsync()).GetAwaiter().GetResult();
        // Every page: the seed holds more outfits than one page.
        var all = new List<(int, string)>();
        // An empty page marks the end, so the loop needs no total from the service.
        for (var page = 0; ; page++)
        {
            var outfits = Task.Run(() => service.PostAsync("coordination/get_all_list", viewer, new { page, count = 100, type = "new" })).GetAwaiter().GetResult();
            var rows = ((JsonArray)outfits["coordination_list"]!).Select(o => ((int)o!["coordination_id"]!, (string)o["user"]!["mid"]!)).ToList();
            if (rows.Count == 0) break;
            all.AddRange(rows);
        }
        // The blocked user is the author of the first listed outfit, which guarantees that at
        // least one outfit drops out of the expected files.
        var blockedMid = all[0].Item2;
        // The block is written straight into the service's database. OR IGNORE accepts a row that
        // is already there, and the finally block deletes it because the later tests use the same
        // service.
        new Database(service.Host.DataDir).Write(sql => sql.Execute("INSERT OR IGNORE INTO server_blocked_users (mid) VALUES ($m)", ("$m", blockedMid)));
        try
        {
            var tool = Run("snap", account);
            Assert.Null(tool.stopped);
            // An outfit with id 12345 is expected at 13000/12345.png.
            var expected = all.Where(o => o.Item2 != blockedMid).Select(o => Path.Combine(PhotoFolders.Bucket(o.Item1).ToString(), o.Item1 + ".png")).Order().ToArray();
            Assert.NotEmpty(expected);
            Assert.True(expected.Length < all.Count);
            Assert.Equal(expected, Files("coordination/a"));
            var picture = Texture.FromImage(File.ReadAllBytes(Path.Combine(Photos("coordination/a"), expected[0])), "outfit");
            Assert.Equal((1024, 1024), (picture.Width, picture.Height));
            // The size alone would also pass for an empty picture, so at least one pixel must not
            // be fully transparent.
            Assert.Contains(picture.GetPixels32(), p => p.A > 0);
            // Each read leaves the screen as the drawing target.
            Assert.Null(Graphics.ActiveTarget);
        }
        finally
        {
            new Database(service.Host.DataDir).Write(sql => sql.Execute("DELETE FROM server_blocked_users WHERE mid = $m", ("$m", blockedMid)));
        }
    }

    [Fact]
    public void Past_the_last_page_nothing_is_written()
    {
        // Page 50 lies beyond the seeded outfits, so the first request comes back empty and the
        // run ends normally, with no stop message.
        var tool = Run("snap", Operator(), t => t.snap!.page = 50);
        Assert.Null(tool.stopped);
        Assert.Equal((0, 0), (tool.snap!.written, tool.snap.count));
        Assert.Empty(Files("coordination/a"));
    }

    [Fact]
    public void The_item_tool_writes_a_partial_last_page_then_stops_at_a_count_of_0_skipping_sets_without_pictures()
    {
        var account = Operator();
        var viewer = Task.Run(() => service.CreateUserAsync()).GetAwaiter().GetResult();
        // This set is in the list but has no picture, so it must be counted as skipped and leave
        // no file.
        var bare = service.AddDesign(viewer.Mid, "No picture yet");
        // The page holding the newest set, which is the last one.
        var total = 0;
        for (var p = 0; ; p++)
        {
            var n = Total("itemset/get_list", "itemset_list", viewer, p);
            total += n;
            // A page with fewer than 100 rows is the last; if the total is an exact multiple of
            // 100, the following empty page ends the loop.
            if (n < 100) break;
        }
        // Pages count from 0, hence the minus one: with 60 sets and pages of 30, say, the last
        // page is 59 / 30 = 1 and holds 60 - 30 = 30 sets, where 60 / 30 would point at an empty
        // page 2.
        var lastPage = (total - 1) / PhotoTool<object>.PageSize;
        var onLast = total - lastPage * PhotoTool<object>.PageSize;
        var tool = Run("item", account, t => t.item!.page = lastPage);
        var item = tool.item!;
        // After the last page the tool moves on one page and gets a count of 0, which ends the
        // run, while list still holds the rows of the page before.
        Assert.Equal((onLast, onLast - 1, 1), (item.list.Count, item.written, item.skipped));
        Assert.Equal(0, item.count);
        Assert.Equal(lastPage + 1, item.page);
        Assert.DoesNotContain(Files("itemset/a"), f => f.EndsWith(bare + ".png", StringComparison.Ordinal));
        Assert.Equal(onLast - 1, Files("itemset/a").Length);
    }

    [Theory]
    [InlineData("studio", "studio/a", false)]
    [InlineData("building", "studio/building", true)]
    public void Studios_are_drawn_whole_and_buildings_cut_to_their_outline(string kind, string folder, bool trimmed)
    {
        var viewer = Task.Run(() => service.CreateUserAsync()).GetAwaiter().GetResult();
        var studios = ((JsonArray)Task.Run(() => service.PostAsync("studio/get_list", viewer, new { page = 0, count = 100, type = "old" })).GetAwaiter().GetResult()["studio_list"]!)
            .Select(s => (int)s!["studio"]!["studio_id"]!).ToList();
        var tool = Run(kind, Operator());
        Assert.Null(tool.stopped);
        var expected = studios.Select(id => Path.Combine(PhotoFolders.Bucket(id).ToString(), id + ".png")).Order().ToArray();
        Assert.NotEmpty(expected);
        Assert.Equal(expected, Files(folder));
        foreach (var f in expected)
        {
            var picture = Texture.FromImage(File.ReadAllBytes(Path.Combine(Photos(folder), f)), f);
            // A studio must keep at least 1024 pixels on both sides, while a building must be
            // smaller on at least one.
            Assert.Equal(trimmed, picture.Width < 1024 || picture.Height < 1024);
            // The lower bound catches a cut that leaves only a sliver of the building.
            Assert.True(picture.Width > 100 && picture.Height > 100);
        }
    }
}

/// <summary>The diagnostic capture read back from a real target.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class CaptureWindowTests : IDisposable
{
    readonly WindowHost host = new(HostOptions.Parse(["--hidden", "--window-size", "450x800"]));
    readonly string dir = Path.Combine(Path.GetTempPath(), "lumvex-tests", "capture-" + Guid.NewGuid().ToString("N"));

    public CaptureWindowTests()
    {
        host.Open();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Two_captures_leave_one_trimmed_picture_the_second_ones()
    {
        var target = new RenderTarget(128, 128, 0);
        var square = new Texture(20, 10);
        // 200 pixels fill the 20 by 10 texture, all opaque red, so the trimmed picture should have
        // exactly the square's size.
        square.SetPixels32(Enumerable.Repeat(new Color32(255, 0, 0, 255), 200).ToArray());
        square.Apply();
        var sprite = new GameObject("Square");
        sprite.Rect.LocalPosition = new System.Numerics.Vector3(50, 0, 0);
        var renderer = sprite.AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.FromTexture(square));
        var cam = new GameObject("Cam");
        // The camera shares x 50 with the square, which puts the square in the middle of the
        // target, clear of the edges even at double scale.
        cam.Rect.LocalPosition = new System.Numerics.Vector3(50, 0, -10);
        // The clear background leaves everything round the square transparent, which is what the
        // trimming cuts away. The view size maps one texture pixel to one target pixel, so 20 by
        // 10 comes out unchanged.
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 0.64f; c.TargetTexture = target; c.BackgroundColor = Color.Clear; });
        var tester = new GameObject("Tester").AddComponent<Lumvex.App.Demos.Tester>(t => { t.captureTexture = target; t.captureFolder = () => dir; });
        var frame = 0;
        void Steps(int n) { for (var i = 0; i < n; i++) host.StepFrame(++frame, frameTime: 1f / 60f); }
        Steps(3);
        tester.Capture();
        // Frames are stepped after the request as well, so the file is read once the capture has
        // had time to be drawn and saved.
        Steps(3);
        var first = Texture.FromImage(File.ReadAllBytes(Path.Combine(dir, "temp.png")), "first");
        Assert.Equal((20, 10), (first.Width, first.Height));
        // Doubling the scale makes the second picture 40 by 20, so its size proves that temp.png
        // was replaced and not left from the first capture.
        sprite.Rect.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        Steps(2);
        tester.Capture();
        Steps(3);
        Assert.Equal(["temp.png"], Directory.GetFiles(dir).Select(Path.GetFileName));
        var second = Texture.FromImage(File.ReadAllBytes(Path.Combine(dir, "temp.png")), "second");
        Assert.Equal((40, 20), (second.Width, second.Height));
        Assert.Null(Graphics.ActiveTarget);
        _ = renderer;
    }
}
