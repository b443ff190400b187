/*
 * Tests the path from a sample item set to a registered custom set, by way of the drawing tool and
 * by way of the upload wizard, along with the dialogs and the template download around them.
 * MakingServer, ScriptedTool and ScriptedPicker take the places of the network, the native plugin
 * and the file picker, and record what reaches them. The constructor wires these fakes into one
 * engine and pushes a home screen, and OpenEditor or Wizard then brings up the screen under test.
 * A test plays the user or the tool by calling handlers or sending bridge messages, steps frames,
 * and reads the recorded calls, requests, toasts and screen counts.
 */
using System.Net;
using System.Numerics;
using System.Text;
using Lumvex.App.Avatar.Editor;
using Lumvex.App.Avatar;
using Lumvex.App.Service;
using Lumvex.App.Shell.Bridge;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Sound;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;
using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;
using static Lumvex.App.Tests.Shell.Text.TextTestSupport;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Avatar.Editor;

/// <summary>
/// Answers picture and template GETs from a table of paths (404 for the rest) and API posts with queued replies,
/// keeping every request.
/// </summary>
internal sealed class MakingServer : HttpMessageHandler
{
    /// <summary>
    /// Keyed by the URL's absolute path with its leading slash and exact case, so host and query
    /// play no part in the match.
    /// </summary>
    public readonly Dictionary<string, byte[]> Files = new(StringComparer.Ordinal);
    /// <summary>
    /// Taken in order by whichever request comes next that is not a GET, whatever its path, so a
    /// test must queue a reply just before the post that should get it.
    /// </summary>
    public readonly Queue<string> Replies = new();
    public readonly List<(string Path, string? Type, byte[] Body)> Seen = [];

    /// <summary>
    /// The body is read into bytes before the request is recorded, so a test can still inspect an
    /// upload after the client has finished with it. The read stands outside the lock because C#
    /// allows no await inside one.
    /// </summary>
    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        var body = request.Content == null ? [] : await request.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
        var path = request.RequestUri!.AbsolutePath;
        lock (Seen) Seen.Add((path, request.Content?.Headers.ContentType?.ToString(), body));
        if (request.Method == HttpMethod.Get)
        {
            lock (Files)
                return Files.TryGetValue(path, out var bytes)
                    ? new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(bytes) }
                    : new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new ByteArrayContent([]) };
        }
        string reply;
        // An empty queue still answers with code 200, so a test that does not care about the reply
        // need not queue one.
        lock (Replies) reply = Replies.Count > 0 ? Replies.Dequeue() : "{\"code\":200}";
        return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(reply, Encoding.UTF8, "application/json") };
    }

    /// <summary>
    /// Copies the paths under the same lock that SendAsync uses, so the list handed out does not
    /// change while a test walks through it.
    /// </summary>
    public List<string> Paths { get { lock (Seen) return Seen.Select(s => s.Path).ToList(); } }
}

/// <summary>The drawing tool as a script: records every call, answers with a chosen status, results and positions.</summary>
internal sealed class ScriptedTool : INativeClass
{
    /// <summary>
    /// Kept in call order, which the hand-over test compares name by name.
    /// </summary>
    public readonly List<(string Method, object?[] Args)> Calls = [];
    /// <summary>
    /// With 2, a "done" message leads on to the naming prompt; the test that sets 1 sees the same
    /// message change nothing.
    /// </summary>
    public int Status = 2;
    /// <summary>
    /// Keyed by item id, like Positions. An id without an entry answers with an empty array, which
    /// is how a test plays a drawing that is missing.
    /// </summary>
    public readonly Dictionary<int, byte[]> Results = [];
    public readonly Dictionary<int, float[]> Positions = [];

    public object? CallStatic(string method, object?[] args)
    {
        Calls.Add((method, args));
        // The first argument of getEditResult and getPos must be a boxed int, or the cast throws.
        // Other methods answer null and are only recorded.
        return method switch
        {
            "getEditStatus" => Status,
            "getEditResult" => Results.GetValueOrDefault((int)args[0]!, []),
            "getPos" => Positions.GetValueOrDefault((int)args[0]!, [0f, 0f]),
            _ => null,
        };
    }

    /// <summary>
    /// Evaluated anew at each enumeration, so it shows the calls made up to that moment.
    /// </summary>
    public IEnumerable<string> Names => Calls.Select(c => c.Method);
}

/// <summary>A file picker that answers with a set path and remembers what it was asked to export.</summary>
internal sealed class ScriptedPicker : IFilePicker
{
    public string? Answer;
    public readonly List<string> Exported = [];
    public bool IsBusy => false;

    /// <summary>
    /// Calls back before it returns, so a caller has the answer by the time it sees the result; the
    /// allowed types are not checked against it.
    /// </summary>
    public string PickFile(Action<string?> done, params string[] allowedTypes)
    {
        done(Answer);
        return "Granted";
    }

    public void ExportFile(string path) => Exported.Add(path);
}

/// <summary>
/// xUnit makes a new instance for each test case, so the server, tool, engine and folder are not
/// shared between cases.
/// </summary>
public sealed class ItemMakingTests : IDisposable
{
    readonly MakingServer server = new();
    readonly ServiceRig h;
    readonly ScriptedTool tool = new();
    readonly ScriptedPicker picker = new();
    /// <summary>
    /// The random part keeps cases apart on disk, since the template and thumbnail tests read files
    /// back by path.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "lumvex-making-" + Guid.NewGuid().ToString("N"));
    readonly List<string> asked = [];
    Action<string>? answerName;

    public ItemMakingTests()
    {
        // The fake server goes in as the HTTP handler, so API calls made through the rig end in
        // its Seen list.
        h = new ServiceRig(http: new HttpService(server));
        h.SignIn("maker-1", "tok");
        Directory.CreateDirectory(folder);
        // The picture cache, plugin cache, snapshots and saved template all go to the one folder,
        // where tests can plant or read files and Dispose can remove them together.
        WebImageCache.Of(h.Host.Engine).Folder = folder;
        AndroidPlugin.FoldersOf(h.Host.Engine).CacheFolder = () => folder;
        Snapshot.PlacesOf(h.Host.Engine).Folder = () => folder;
        ModelTemplate.Of(h.Host.Engine).CacheFolder = () => folder;
        ModelTemplate.Of(h.Host.Engine).Http = () => new HttpService(server);
        SoundSettings.Of(h.Host.Engine).StaticHost = "http://static.test/";
        ShellTemplates.Register(h.Host.Engine);
        AvatarTemplates.Register(h.Host.Engine);
        MakingTemplates.Register(h.Host.Engine);
        NativeBridge.Register(h.Host.Engine, AndroidPlugin.ToolClass, tool);
        FilePicker.Current = picker;
        // Stands in for the naming prompt: it notes the suggested name and holds back the answer,
        // so a test calls RegisterItem itself with the name it wants.
        EditorActivity.PromptsOf(h.Host.Engine).AskName = (name, done) => { asked.Add(name); answerName = done; };
        // The editor opens above this screen, so closing it leaves one screen on the stack and
        // lowers the count by exactly one.
        h.Host.Engine.Templates.Register("Activity/Home", () => new GameObject("Home").AddComponent<Home>().GameObject);
        ActivityManager.Push(h.Host.Engine, "Home");
        Step(30);
    }

    sealed class Home : Activity { }

    /// <summary>
    /// The engine goes first, so that it is no longer at work in the folder when it is deleted. An
    /// IOException, as from a file still held open, is swallowed so that cleanup does not fail a
    /// test.
    /// </summary>
    public void Dispose()
    {
        h.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    void Step(int frames = 1) => h.Host.Step(frames);

    /// <summary>
    /// Counts frames, not time, and returns false when they run out, so the result has to be
    /// asserted.
    /// </summary>
    bool StepUntil(Func<bool> done, int frames = 300) => h.Host.StepUntil(done, frames);

    /// <summary>
    /// Fills the picture with one colour, so the same size gives the same bytes and a saved file
    /// can be compared with a second call. An alpha of 0 gives a picture in which nothing is
    /// visible.
    /// </summary>
    static byte[] Png(int w, int h, byte alpha = 255)
    {
        var t = new Texture(w, h, TextureFormat.ARGB32);
        t.Fill(new Color32(200, 120, 160, alpha));
        return t.EncodeToPng();
    }

    /// <summary>
    /// Static, so ids keep rising across sets and tests, and two items do not share a picture path
    /// or a key in the tool's tables. xUnit runs the tests of one class one after another, so the
    /// increment needs no lock.
    /// </summary>
    static int nextItem = 100;

    /// <summary>A set of <paramref name="items"/> items whose 2x pictures the server holds.</summary>
    MstItemSet Set(int setId, int items, int subCategory = 301, float layerX = 10)
    {
        var set = new ItemSetData { contentId = setId, name = "Set " + setId, subCategory = new SubCategoryData { no = subCategory, mannequin = 20002 } };
        for (var i = 0; i < items; i++)
        {
            // Only the 2x picture goes on the server, so a GET for the 1x path would get a 404.
            // With two items and layerX 10, the layers are 20 and 21, the x offsets 10 and 11, and
            // the pictures 8 and 9 pixels wide.
            var id = nextItem++;
            set.items.Add(new MstItem { setId = setId, id = id, path_1x = $"item/1x/{id}.png", layer = 20 + i, layerX = layerX + i, layerY = -4 });
            lock (server.Files) server.Files[$"/item/2x/{id}.png"] = Png(8 + i, 6);
        }
        return set;
    }

    /// <summary>
    /// Opens the editor with three guide sets (ids 1, 2 and 3) and the target set 10, then waits
    /// until the tool is called, the engine warns or the time limit passes. The guides hold
    /// bodyItems + 1 + 1 pictures, so bodyItems 1 gives the three that the tool takes.
    /// </summary>
    EditorActivity OpenEditor(int bodyItems, int targetItems, Action<ItemSetData?>? closed = null, int subCategory = 301)
    {
        var model = new Model("maker-1", 10001);
        using var log = new LogCapture();
        var editor = EditorActivity.Open(model, Set(1, bodyItems), Set(2, 1), Set(3, 1), (ItemSetData)Set(10, targetItems, subCategory), closed)!;
        // The downloads finish on the client's threads: wait in real time for the hand-over or its refusal.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // A warning of this engine's own is the refusal; a worker's may be another test's.
        while (tool.Calls.Count == 0 && !log.Entries.Any(e => e.Level >= LogLevel.Warning && e.Source != null) && clock.Elapsed < Lumvex.TestSupport.Waits.Limit)
        {
            Step();
            Thread.Sleep(1);
        }
        // The loop ends at the first tool call, so these frames leave room for the rest of the
        // hand-over before a caller reads the list.
        Step(5);
        return editor;
    }

    /// <summary>
    /// In the third case the target has three items, one too many; in the last, the guides come to
    /// 2 + 1 + 1 = 4 pictures. Either count refuses the whole hand-over, so not even clearEditInfo
    /// is called.
    /// </summary>
    [Theory]
    [InlineData(1, 1, new[] { "clearEditInfo", "addBody", "addBody", "addBody", "addItem", "showActivity" })]
    [InlineData(1, 2, new[] { "clearEditInfo", "addBody", "addBody", "addBody", "addItem", "addItem", "showActivity" })]
    [InlineData(1, 3, new string[0])]
    [InlineData(2, 2, new string[0])]
    public void The_tool_gets_three_guides_and_one_or_two_items_else_opens_not(int bodyItems, int targetItems, string[] calls)
    {
        using var log = new LogCapture();
        var editor = OpenEditor(bodyItems, targetItems);
        Assert.True(calls.SequenceEqual(tool.Names), string.Join(",", tool.Names) + " | " + string.Join(" / ", log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));
        // Ties the refusal to the count: an empty call list caused by a failed download would lack
        // this message and fail here.
        Assert.Equal(calls.Length == 0, log.Entries.Any(e => e.Message == EditorLayers.CountError));
        if (calls.Length == 0) return;
        // Guides, then items, each at its 2x offset in hundredths.
        var items = tool.Calls.Where(c => c.Method == "addItem").ToList();
        // Arguments 0, 2 and 4 of addItem are the id, the x offset and the layer. An item with
        // layerX 10 must arrive as 1000, and the second, with 11, as 1100.
        Assert.Equal(editor.target!.items.Select(i => i.id), items.Select(c => (int)c.Args[0]!));
        Assert.Equal(editor.target.items.Select(i => i.layerX * 100), items.Select(c => (float)c.Args[2]!));
        Assert.Equal(editor.target.items.Select(i => i.layer), items.Select(c => (int)c.Args[4]!));
    }

    [Fact]
    public void A_picture_that_did_not_download_hands_nothing_over()
    {
        var model = new Model("maker-1", 10001);
        var target = (ItemSetData)Set(10, 1);
        // The guide pictures stay on the server, so one missing target picture is enough to stop
        // the hand-over.
        lock (server.Files) server.Files.Remove($"/item/2x/{target.items[0].id}.png");
        using var log = new LogCapture();
        EditorActivity.Open(model, Set(1, 1), Set(2, 1), Set(3, 1), target, null);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Real time has to pass here because the download ends on another thread; the toast is the
        // sign that the editor has given up.
        while (ToastManager.Of(h.Host.Engine).list.Count == 0 && clock.Elapsed < Lumvex.TestSupport.Waits.Limit)
        {
            Step();
            Thread.Sleep(1);
        }
        Assert.Empty(tool.Calls);
        Assert.NotEmpty(ToastManager.Of(h.Host.Engine).list);
    }

    [Fact]
    public void Back_closes_the_editor_with_nothing_made_and_an_unfinished_status_changes_nothing()
    {
        // Starts out non-null, so the null check below passes only if the callback really handed
        // over null.
        ItemSetData? made = new();
        var closed = false;
        OpenEditor(1, 1, m => { made = m; closed = true; });
        var screens = ActivityManager.Count(h.Host.Engine);

        // With this status "done" must neither ask for a name nor close the screen.
        tool.Status = 1;
        NativeBridge.SendMessage(AndroidPlugin.ObjectName, "OnEndEdit", "done");
        Step(30);
        Assert.Equal(screens, ActivityManager.Count(h.Host.Engine));
        Assert.Empty(asked);

        // The status is still 1, so leaving does not depend on a finished drawing.
        NativeBridge.SendMessage(AndroidPlugin.ObjectName, "OnEndEdit", "back");
        Step(30);
        Assert.True(closed);
        Assert.Null(made);
        Assert.Equal(screens - 1, ActivityManager.Count(h.Host.Engine));
        Assert.Contains("clearEditResult", tool.Names);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_finished_drawing_is_named_and_registered_at_the_tool_positions(int items)
    {
        ItemSetData? made = null;
        var editor = OpenEditor(1, items, m => made = m);
        var target = editor.target!;
        // Each item gets its own picture size and position, so that two items do not answer alike:
        // x is 250 for the first and 251 for the second.
        foreach (var (item, i) in target.items.Select((x, i) => (x, i)))
        {
            tool.Results[item.id] = Png(40 + i, 20);
            tool.Positions[item.id] = [250f + i, -75f];
        }
        NativeBridge.SendMessage(AndroidPlugin.ObjectName, "OnEndEdit", "done");
        Assert.Equal([target.name!], asked);

        // The renderer's two files, as a drawn thumbnail leaves them.
        File.WriteAllBytes(Snapshot.PathOf(h.Host.Engine, Snapshot.ThumbnailName(target.setId, 1)), Png(4, 4));
        File.WriteAllBytes(Snapshot.PathOf(h.Host.Engine, Snapshot.ThumbnailName(target.setId, 2)), Png(8, 8));
        // Queued last before the registration, because the first post to arrive takes it.
        server.Replies.Enqueue("{\"code\":200,\"customize_itemset\":{\"itemset_id\":6000001,\"name\":\"Remix\",\"item_list\":[],\"own_count\":1}}");
        // A set worn over the upper body stays one once redrawn.
        target.ignoreUpper = true;
        editor.RegisterItem("Remix", () => ActivityManager.Pop(h.Host.Engine));
        Assert.True(StepUntil(() => made != null, 200));
        // The id comes from the queued reply and not from the target, whose id is 10, so the
        // caller receives the set that the service made.
        Assert.Equal(6000001, made!.setId);

        var upload = server.Seen.Single(s => s.Path.EndsWith(ReqRegisterCustomizeItem.Path, StringComparison.Ordinal));
        var text = Encoding.UTF8.GetString(upload.Body);
        // A multipart header may write the name with or without quotes, followed by a semicolon or
        // a line end. Matching that ending too keeps a longer name from counting as a shorter one.
        var parts = new[] { "data", "image_1_1x", "image_1_2x", "image_2_1x", "image_2_2x", "thumbnail_1x", "thumbnail_2x" }
            .Where(p => text.Contains($"name=\"{p}\"") || text.Contains($"name={p};") || text.Contains($"name={p}\r")).ToList();
        // One data part, two pictures per item and two thumbnails: 1 + 2 + 2 = 5 for one item, 1 +
        // 4 + 2 = 7 for two.
        var expected = items == 2 ? 7 : 5;
        Assert.Equal(expected, parts.Count);
        // The target that OpenEditor built has id 10, and the upload must name it as the material.
        Assert.Contains("\"material_itemset_id\":10", text);
        Assert.Contains("\"ignore_face\":0,\"ignore_upper\":1,\"ignore_lower\":0", text);
        // Positions are the tool's, divided by 100, not the set's old offsets.
        Assert.Contains("\"layer_x\":2.5", text);
        // -75 / 100 = -0.75, and for x 250 / 100 = 2.5; the set itself had -4 and 10.
        Assert.Contains("\"layer_y\":-0.75", text);
    }

    [Fact]
    public void A_missing_drawing_at_registration_sends_nothing()
    {
        var editor = OpenEditor(1, 1);
        // The tool has no result for this item and answers with an empty array, so registration
        // must stop with a toast before it posts.
        editor.RegisterItem("Remix", () => { });
        Step(20);
        Assert.DoesNotContain(server.Paths, p => p.EndsWith(ReqRegisterCustomizeItem.Path, StringComparison.Ordinal));
        Assert.NotEmpty(ToastManager.Of(h.Host.Engine).list);
    }

    // ---- entry dialogs and the body template ----

    [Theory]
    [InlineData("close", "")]
    [InlineData("back", "")]
    [InlineData("cover", "")]
    [InlineData("tool", "draw")]
    [InlineData("web", "web")]
    [InlineData("upload", "upload")]
    public void Each_choice_runs_its_action_then_closes_and_leaving_runs_none(string how, string ran)
    {
        // Each action adds its own word, so comparing the whole list shows which one ran and that
        // it ran only once.
        var runs = new List<string>();
        var dlg = DialogCustomize.Show(10001, () => runs.Add("draw"), () => runs.Add("web"), () => runs.Add("upload"));
        Step(30);
        switch (how)
        {
            case "close": dlg.OnClickClose(); break;
            case "back": DialogManager.OnBackPressed(h.Host.Engine); break;
            case "cover": DialogManager.OnClickCover(); break;
            case "tool": dlg.OnClickTool(); break;
            case "web": dlg.OnClickDownload(); break;
            case "upload": dlg.OnClickUpload(); break;
        }
        Step(30);
        Assert.Equal(ran.Length == 0 ? [] : [ran], runs);
        // The dialog must be gone in all six cases, whether an action ran or not.
        Assert.Equal(0, DialogManager.Count(h.Host.Engine));
    }

    [Theory]
    [InlineData("close", "cancel")]
    [InlineData("next", "next")]
    [InlineData("back", "")]
    [InlineData("cover", "")]
    public void The_guest_explanation_runs_cancel_only_from_its_close_control(string how, string ran)
    {
        // Back and cover close this dialog too but leave the list empty, so a caller cannot count
        // on cancel being run whenever the dialog goes away.
        var runs = new List<string>();
        var dlg = DialogCustomizeInfo.Show(() => runs.Add("next"), () => runs.Add("cancel"));
        Step(30);
        switch (how)
        {
            case "close": dlg.OnClickClose(); break;
            case "next": dlg.OnClickNext(); break;
            case "back": DialogManager.OnBackPressed(h.Host.Engine); break;
            case "cover": DialogManager.OnClickCover(); break;
        }
        Step(30);
        Assert.Equal(ran.Length == 0 ? [] : [ran], runs);
        Assert.Equal(0, DialogManager.Count(h.Host.Engine));
    }

    /// <summary>
    /// The model id picks the file on the server, while the saved path is the same for the three
    /// models, so a later download replaces an earlier one.
    /// </summary>
    [Theory]
    [InlineData(10001, "bw_1.png")]
    [InlineData(10002, "s_1.png")]
    [InlineData(10003, "bm_1.png")]
    public void A_model_template_is_saved_as_model_png_and_exported_each_time_anew(int modelId, string file)
    {
        server.Files["/app/image/model/" + file] = Png(3, 3);
        h.Run(ModelTemplate.Download(h.Host.Engine, modelId));
        Assert.Equal("/app/image/model/" + file, server.Paths.Last());
        Assert.Equal(Png(3, 3), File.ReadAllBytes(ModelTemplate.Of(h.Host.Engine).SavedPath));
        Assert.Equal([ModelTemplate.Of(h.Host.Engine).SavedPath], picker.Exported);

        // The picture changes under the same URL, so a cached copy would still give the 3 by 3
        // bytes and fail the last check.
        server.Files["/app/image/model/" + file] = Png(5, 5);
        h.Run(ModelTemplate.Download(h.Host.Engine, modelId));
        Assert.Equal(Png(5, 5), File.ReadAllBytes(ModelTemplate.Of(h.Host.Engine).SavedPath));
    }

    [Theory]
    [InlineData(10004)]
    [InlineData(0)]
    public void Another_model_asks_for_nothing_and_a_failed_download_writes_nothing(int modelId)
    {
        // Two bytes that are no PNG stand in for an earlier download, so that an overwrite or a
        // truncation would show.
        File.WriteAllBytes(ModelTemplate.Of(h.Host.Engine).SavedPath, [1, 2]);
        h.Run(ModelTemplate.Download(h.Host.Engine, modelId));
        Assert.Empty(server.Paths);
        // The host has no template: a 404 leaves the earlier file alone.
        h.Run(ModelTemplate.Download(h.Host.Engine, 10002));
        // The one request belongs to the second download; an unknown model id must be turned away
        // before the network is reached.
        Assert.Single(server.Paths);
        Assert.Equal([1, 2], File.ReadAllBytes(ModelTemplate.Of(h.Host.Engine).SavedPath));
        Assert.Empty(picker.Exported);
        Assert.NotEmpty(ToastManager.Of(h.Host.Engine).list);
    }

    // ---- the registration wizard ----

    [Theory]
    [InlineData("Set 10", false)]
    [InlineData("ab", false)]
    [InlineData("", false)]
    [InlineData("abc", true)]
    [InlineData("set 10", true)]
    [InlineData("Set 10 ", true)]
    public void A_name_must_differ_from_the_sample_and_be_longer_than_two(string name, bool valid) =>
        Assert.Equal(valid, PanelRegisterItem_Name.IsValid(name, "Set 10"));

    /// <summary>
    /// Returns the dialog even when the sample was refused, so a test can still look at its
    /// newItemInfo after it has closed.
    /// </summary>
    DialogRegisterItem Wizard(MstItemSet sample)
    {
        var dlg = DialogRegisterItem.Show((ItemSetData)sample, null);
        Step(30);
        return dlg;
    }

    [Fact]
    public void The_wizard_starts_on_the_name_with_one_layer_per_item_at_its_1x_place()
    {
        var dlg = Wizard(Set(10, 2, layerX: 10));
        Assert.Same(dlg.panels[1], dlg.current);
        // The wizard works at half the 2x offsets: 10 and 11 become 5 and 5.5, and the shared y of
        // -4 becomes -2.
        Assert.Equal([5f, 5.5f], dlg.newItemInfo.layers.Select(l => l.posX));
        Assert.Equal([-2f, -2f], dlg.newItemInfo.layers.Select(l => l.posY));
        // Fails only if the layer panel reports itself valid while the first layer has no picture
        // yet.
        Assert.False(dlg.panels[3].CheckValidation() && dlg.newItemInfo.layers.Count > 0 && !dlg.newItemInfo.layers[0].setted);
        Assert.Equal("Set 10", ((PanelRegisterItem_Name)dlg.panels[1]).inputField!.Text);
    }

    [Fact]
    public void A_sample_of_more_than_two_items_is_refused_at_the_start()
    {
        var dlg = Wizard(Set(10, 3));
        Step(30);
        // The refusal comes before the layers are filled, so no half-built state is left behind
        // the closed dialog.
        Assert.Empty(dlg.newItemInfo.layers);
        Assert.Equal(0, DialogManager.Count(h.Host.Engine));
        Assert.NotEmpty(ToastManager.Of(h.Host.Engine).list);
    }

    [Fact]
    public void The_back_key_and_the_cover_leave_the_wizard_open()
    {
        Wizard(Set(10, 1));
        // Unlike the entry dialogs, the wizard must ignore both of these, so a stray tap does not
        // lose what was entered.
        DialogManager.OnBackPressed(h.Host.Engine);
        DialogManager.OnClickCover();
        Step(30);
        Assert.Equal(1, DialogManager.Count(h.Host.Engine));
    }

    [Fact]
    public void Positions_come_back_unchanged_and_moves_in_the_preview_are_kept_to_four_places()
    {
        var dlg = Wizard(Set(10, 1, layerX: 10));
        var info = dlg.newItemInfo;
        // The request doubles the wizard's place again: 10 was halved to 5 on entry and goes out
        // as 10.
        Assert.Equal(10f, DialogRegisterItem.Request(info).list[0].posX);

        // Three presses right of one unit each, then back.
        var preview = dlg.panelPreview!;
        // The test sets up by hand what the preview works on: a layer marked as target, and a rect
        // at a hundred times its place, here 500 and -200.
        info.layers[0].target = true;
        var rect = new GameObject("target").Rect;
        rect.AnchoredPosition = new Vector2(info.layers[0].posX * 100, info.layers[0].posY * 100);
        preview.target = rect;
        preview.OnClickRight();
        preview.OnClickRight();
        preview.OnClickRight();
        preview.Apply();
        // 500 + 3 = 503, and 503 / 100 = 5.03; the request below doubles that to 10.06.
        Assert.Equal(5.03f, info.layers[0].posX);
        Assert.Equal(10.06f, DialogRegisterItem.Request(info).list[0].posX, 4);
    }

    /// <summary>
    /// The anchored value is divided by 100 and then rounded: 123.45675 gives 1.2345675 and so
    /// 1.2346, while 0.004 gives 0.00004 and so 0.
    /// </summary>
    [Theory]
    [InlineData(123.45675f, 1.2346f)]
    [InlineData(123.4541f, 1.2345f)]
    [InlineData(0.004f, 0f)]
    [InlineData(-50f, -0.5f)]
    public void Preview_places_round_to_four_places(float anchored, float expected) =>
        Assert.Equal(expected, DialogRegisterItem.FromPreview(anchored), 4);

    [Fact]
    public void A_trimmed_picture_keeps_its_place()
    {
        var layer = new NewItemInfo.LayerInfo { posX = 1, posY = 1 };
        var t = new Texture(40, 40, TextureFormat.ARGB32);
        t.Fill(new Color32(0, 0, 0, 0));
        // Only the block at x 30-39, rows 0-9 (the bottom right) is drawn.
        for (var y = 0; y < 10; y++)
            for (var x = 30; x < 40; x++) t.SetPixel(x, y, new Color32(255, 0, 0, 255));
        Assert.True(DialogRegisterItem.SetPicture(h.Host.Engine, layer, t.EncodeToPng(), out _));
        Assert.True(layer.setted);
        Assert.Equal((10, 10), (layer.source_2x!.Width, layer.source_2x.Height));
        Assert.Equal((5, 5), (layer.source_1x!.Width, layer.source_1x.Height));
        // The full picture has its centre at 20 and the block has its own at 35 across and 5 up, a
        // shift of +15 and -15 pixels. Those are 2x pixels, so halving them and dividing by 100
        // gives 0.075, and the place becomes 1.075 and 0.925.
        Assert.Equal(1 + 15 / 200f, layer.posX, 5);
        Assert.Equal(1 - 15 / 200f, layer.posY, 5);
    }

    /// <summary>
    /// The two fail at different steps: the text does not decode, while the clear picture decodes
    /// but has no visible pixel to trim to.
    /// </summary>
    public static TheoryData<string, byte[]> Refused => new()
    {
        { "not a picture", Encoding.UTF8.GetBytes("just some text") },
        { "fully transparent", Png(6, 6, alpha: 0) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_is_no_picture_or_holds_nothing_is_refused(string kind, byte[] data)
    {
        var layer = new NewItemInfo.LayerInfo { posX = 1, posY = 2 };
        Assert.False(DialogRegisterItem.SetPicture(h.Host.Engine, layer, data, out var why), kind);
        Assert.False(string.IsNullOrEmpty(why));
        // A refusal must leave the layer as it was, so an earlier place survives a bad pick.
        Assert.Equal((false, 1f, 2f, (Texture?)null), (layer.setted, layer.posX, layer.posY, layer.source_2x));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_upload_sends_a_second_picture_pair_only_for_a_second_layer(int items)
    {
        var dlg = Wizard(Set(10, items));
        var layers = (PanelRegisterItem_Layer)dlg.panels[3];
        var file = Path.Combine(folder, "picked.png");
        File.WriteAllBytes(file, Png(12, 10));
        picker.Answer = file;
        var info = dlg.newItemInfo;
        // The panel is valid only once the layers have their pictures, which the loop below gives
        // to each of them.
        Assert.False(layers.CheckValidation());
        foreach (var l in info.layers) Assert.True(DialogRegisterItem.SetPicture(h.Host.Engine, l, File.ReadAllBytes(file), out _));
        Assert.True(layers.CheckValidation());
        // The thumbnails are filled in by hand, so the upload can be built without drawing one.
        info.thumbnail_1x = Png(2, 2);
        info.thumbnail_2x = Png(4, 4);
        var sent = h.Send<ResRegisterCustomizeItem>((ok, err) => DialogRegisterItem.Request(info).Post(ok, err));
        Assert.False(sent.Failed);
        var text = Encoding.UTF8.GetString(server.Seen.Last().Body);
        // With one layer the second pair must be left out altogether, not sent empty.
        Assert.Equal(items == 2, text.Contains("image_2_1x"));
        Assert.Equal(items == 2, text.Contains("image_2_2x"));
        Assert.Contains("image_1_2x", text);
    }

    [Theory]
    [InlineData("face", "\"ignore_face\":1,\"ignore_upper\":0,\"ignore_lower\":0")]
    [InlineData("upper", "\"ignore_face\":0,\"ignore_upper\":1,\"ignore_lower\":0")]
    [InlineData("lower", "\"ignore_face\":0,\"ignore_upper\":0,\"ignore_lower\":1")]
    public void Each_cover_switch_of_the_wizard_reaches_the_upload_as_its_own_flag(string part, string flags)
    {
        var dlg = Wizard(Set(10, 1));
        dlg.OnNext();
        var option = Assert.IsType<PanelRegisterItem_Option>(dlg.current);
        // All three switches start off, so the single 1 in the upload can only come from the one
        // turned on below.
        Assert.False(option.ignoreFace.IsOn || option.ignoreUpper.IsOn || option.ignoreLower.IsOn);
        (part switch { "face" => option.ignoreFace, "upper" => option.ignoreUpper, _ => option.ignoreLower }).IsOn = true;
        dlg.OnNext();

        // Request is given only this object, so the switch must have been carried into it by the
        // time the wizard moves on.
        var info = dlg.newItemInfo;
        Assert.True(DialogRegisterItem.SetPicture(h.Host.Engine, info.layers[0], Png(12, 10), out _));
        info.thumbnail_1x = Png(2, 2);
        info.thumbnail_2x = Png(4, 4);
        var sent = h.Send<ResRegisterCustomizeItem>((ok, err) => DialogRegisterItem.Request(info).Post(ok, err));
        Assert.False(sent.Failed);
        var upload = server.Seen.Single(x => x.Path.EndsWith(ReqRegisterCustomizeItem.Path, StringComparison.Ordinal));
        // The expected text spans all three flags, so a switch that also set a neighbour would
        // fail.
        Assert.Contains(flags, Encoding.UTF8.GetString(upload.Body));
    }
}
