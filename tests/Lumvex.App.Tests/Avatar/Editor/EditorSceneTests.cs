/*
 * Opens the editor scene against a scripted native tool and checks which calls it makes. Pictures
 * are written straight into the picture cache under a temporary folder, and the four sets are
 * placed in slots kept for the engine before the scene is loaded. On its first frame the scene
 * reads those slots and either hands everything over or nothing, depending on the item counts and
 * on the pictures being cached.
 */
using Lumvex.App.Avatar.Editor;
using Lumvex.App.Service;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Bridge;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;
using Lumvex.Engine.Platform;
using static Lumvex.App.Tests.Shell.Text.TextTestSupport;

namespace Lumvex.App.Tests.Avatar.Editor;

/// <summary>"07 Editor": the editor as a scene, handing the cached 1x pictures of its four sets to the tool.</summary>
public sealed class EditorSceneTests : IDisposable
{
    readonly ServiceRig h = new();
    /// <summary>
    /// Stands in for the native tool and records the name and arguments of each call in order.
    /// </summary>
    readonly ScriptedTool tool = new();
    /// <summary>
    /// A new name for each test keeps cached pictures of one test from being found by another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "lumvex-editor-scene-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Runs on over all sets of a test, so no two items share an id or a cache file. A set takes
    /// the number of its first item.
    /// </summary>
    int nextItem = 500;

    public EditorSceneTests()
    {
        h.SignIn("maker-1", "tok");
        Directory.CreateDirectory(folder);
        // The folder must be set before any set is made, since the helper asks the cache where
        // each file goes.
        WebImageCache.Of(h.Host.Engine).Folder = folder;
        ShellTemplates.Register(h.Host.Engine);
        MakingTemplates.Register(h.Host.Engine);
        h.Host.Engine.Scenes.Register("Elsewhere", _ => new GameObject("Elsewhere"));
        NativeBridge.Register(h.Host.Engine, AndroidPlugin.ToolClass, tool);
    }

    public void Dispose()
    {
        // The rig goes before its folder is deleted, and a folder that cannot be removed does not
        // fail the test.
        h.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    static byte[] Png(int w, int h)
    {
        var t = new Texture(w, h, TextureFormat.ARGB32);
        t.Fill(new Color32(120, 200, 160, 255));
        return t.EncodeToPng();
    }

    /// <summary>A set of <paramref name="items"/> items whose 1x pictures (10 x 8) are in the picture cache; the 2x ones are not.</summary>
    MstItemSet Set(int items, bool cached = true)
    {
        var set = new MstItemSet { contentId = nextItem };
        for (var i = 0; i < items; i++)
        {
            var id = nextItem++;
            var item = new MstItem { id = id, path_1x = $"/item/1x/{id}.png", layer = 30 + i, layerX = 1.5f, layerY = -2 };
            set.items.Add(item);
            if (!cached) continue;
            // The path is normalised before the file is looked up, so that the picture lands where
            // the cache will search for it.
            var file = WebImageCache.Of(h.Host.Engine).FileOf(WebImageCache.Normalize(item.path_1x));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, Png(10, 8));
        }
        return set;
    }

    /// <summary>
    /// The upper and lower body hold one item each, so only the face and the target vary. Without
    /// cached, just the target's pictures are missing.
    /// </summary>
    void Fill(int bodyItems, int targetItems, bool cached = true)
    {
        EditorScene.SlotsOf(h.Host.Engine).faceItem = Set(bodyItems);
        EditorScene.SlotsOf(h.Host.Engine).upper_bodyItem = Set(1);
        EditorScene.SlotsOf(h.Host.Engine).lower_bodyItem = Set(1);
        EditorScene.SlotsOf(h.Host.Engine).target = Set(targetItems, cached);
    }

    void OpenScene()
    {
        h.Host.Engine.Scenes.Load(SceneEnum.Editor);
        // Gives the scene its first frames, in which the handover happens, before anything is
        // checked.
        h.Host.Step(3);
        Assert.Equal("07 Editor", h.Host.Engine.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// One face item with one or two target items is handed over. Three target items, or two face
    /// items, are refused and logged, without even the clearing call. The three addBody calls are
    /// for face, upper and lower body.
    /// </summary>
    [Theory]
    [InlineData(1, 1, new[] { "clearEditInfo", "addBody", "addBody", "addBody", "addItem", "showActivity" })]
    [InlineData(1, 2, new[] { "clearEditInfo", "addBody", "addBody", "addBody", "addItem", "addItem", "showActivity" })]
    [InlineData(1, 3, new string[0])]
    [InlineData(2, 2, new string[0])]
    public void The_first_frame_hands_the_cached_1x_pictures_over_by_the_count_rule(int bodyItems, int targetItems, string[] calls)
    {
        Fill(bodyItems, targetItems);
        using var log = new LogCapture();
        OpenScene();
        Assert.Equal(calls, tool.Names);
        Assert.Equal(calls.Length == 0, log.Entries.Any(e => e.Message == "Layer's count is wrong!!!"));
        if (calls.Length == 0) return;
        // The pictures are the 1x ones, at their offsets in hundredths; nothing asks the service for the 2x ones.
        var body = tool.Calls.First(c => c.Method == "addBody");
        // The texture starts at 2 x 2 and takes its size from the decoded bytes, so 10 x 8 shows
        // that the cached picture itself was passed.
        var picture = new Texture(2, 2, TextureFormat.ARGB32);
        Assert.True(picture.LoadImage((byte[])body.Args[0]!));
        Assert.Equal((10, 8), (picture.Width, picture.Height));
        // The item's layerX of 1.5 becomes 150.
        Assert.Equal(150f, (float)body.Args[1]!);
        Assert.Equal(EditorScene.SlotsOf(h.Host.Engine).target!.items.Select(i => i.id), tool.Calls.Where(c => c.Method == "addItem").Select(c => (int)c.Args[0]!));
        Assert.Empty(h.Server.Seen);

        // Only the first frame hands over.
        h.Host.Step(5);
        Assert.Equal(calls.Length, tool.Calls.Count);
    }

    [Fact]
    public void A_picture_missing_from_the_cache_hands_nothing_over()
    {
        Fill(1, 1, cached: false);
        OpenScene();
        // Only the target's picture is missing here, yet the body is not sent either, so the tool
        // never gets half an edit.
        Assert.Empty(tool.Calls);
    }

    [Fact]
    public void The_screen_stack_is_hidden_while_the_scene_lives_and_its_sets_are_the_apps()
    {
        // No slot is filled here, so the scene opens without calling the tool.
        OpenScene();
        Assert.False(ActivityManager.Of(h.Host.Engine).GameObject.ActiveSelf);
        Assert.Empty(tool.Calls);
        // The sets are shared by the app's editor scenes, not kept by one.
        var target = Set(1);
        // Set while the first scene is open and read by the next one, after another scene has come
        // between.
        EditorScene.SlotsOf(h.Host.Engine).target = target;
        h.Host.Engine.Scenes.Load("Elsewhere");
        h.Host.Step(3);
        Assert.True(ActivityManager.Of(h.Host.Engine).GameObject.ActiveSelf);
        // The next editor scene of the app hands over the same set.
        OpenScene();
        Assert.Same(target, h.Host.Engine.FindComponent<EditorScene>()!.target);
    }
}
