/*
 * Exercises the path a drawing takes from a plugin on an editor activity, through the draw tool
 * and its drawing screen, to the image files that are saved. The constructor puts an editor on top
 * of a home activity; a test then opens a drawing, works the screen or the tool, and checks files,
 * log lines, positions and the number of open activities. The tool belongs to the engine and not
 * to the editor, so its status and results can still be read after the editor has closed.
 */
using System.Numerics;
using Lumvex.App.Demos;
using Lumvex.App.Shell.Bridge.Drawing;
using Lumvex.App.Shell.Bridge;
using Lumvex.App.Shell.Screens;
using Lumvex.Engine.Core;
using Lumvex.Engine.Input;
using Lumvex.Engine.Media;
using static Lumvex.App.Tests.Shell.Text.TextTestSupport;

namespace Lumvex.App.Tests.Shell.Bridge.Drawing;

public sealed class DrawingBridgeTests : ShellTest, IDisposable
{
    /// <summary>
    /// Unique for each test instance, and not created here, so a folder that exists after a test
    /// step means that saving got as far as making it.
    /// </summary>
    readonly string cache = Path.Combine(Path.GetTempPath(), "lumvex-draw-" + Guid.NewGuid().ToString("N"));
    readonly AndroidPlugin plugin;
    readonly DrawToolActivity tool;

    sealed class Editor : Activity { }

    public DrawingBridgeTests()
    {
        // Set before an editor is pushed, so that what the plugin saves lands in this test's own
        // folder.
        AndroidPlugin.FoldersOf(Engine).CacheFolder = () => cache;
        tool = DrawToolActivity.Of(Engine);
        // The editor carries a plugin and Home does not, so the lookup that ends the constructor
        // finds the editor's one.
        Engine.Templates.Register("Activity/Editor", () =>
        {
            var root = new GameObject("Editor");
            root.AddComponent<Editor>();
            new GameObject(AndroidPlugin.ObjectName, root).AddComponent<AndroidPlugin>();
            return root;
        });
        Engine.Templates.Register("Activity/Home", () => new GameObject("Home").AddComponent<Editor>().GameObject);
        // Home stays underneath, which is why the tests read an activity count of 2 as "editor
        // open" and 1 as "editor closed".
        ActivityManager.Push("Home");
        ActivityManager.Push("Editor");
        StepSeconds(0.4f);
        plugin = Engine.FindComponent<AndroidPlugin>()!;
    }

    /// <summary>
    /// Hides the base method, but since the class lists IDisposable again, a call through that
    /// interface arrives here. The base clean-up therefore runs only because it is called
    /// explicitly. The existence check matters because cancelled edits leave no folder, and
    /// deleting a missing one throws.
    /// </summary>
    public new void Dispose()
    {
        if (Directory.Exists(cache)) Directory.Delete(cache, true);
        base.Dispose();
    }

    static Sprite Picture(int w, int h, Color32 c)
    {
        var t = new Texture(w, h, TextureFormat.ARGB32);
        t.Fill(c);
        return Sprite.FromTexture(t);
    }

    static readonly Sprite Guide = Picture(40, 80, new Color32(255, 220, 200));

    /// <summary>
    /// The three guide groups differ in height (-1, 1 and 1.5) and in their last number. An id2 of
    /// 0 means there is no second item, and its picture is then passed as null; otherwise it sits
    /// at (0.25, -0.25) with order 10, against 11 for the first.
    /// </summary>
    void Show(int id1, Vector2 at1, int id2 = 0, Sprite? item1 = null, Sprite? item2 = null) =>
        plugin.ShowDrawActivity(Guide, 0, -1, 1, Guide, 0, 1, 2, Guide, 0, 1.5f, 3,
            id1, item1 ?? Picture(30, 20, new Color32(255, 198, 217)), at1.X, at1.Y, 11,
            id2, id2 > 0 ? item2 ?? Picture(24, 16, new Color32(217, 210, 255)) : null, 0.25f, -0.25f, 10);

    string File2x(int id) => Path.Combine(cache, id + "@2x.png");
    string File1x(int id) => Path.Combine(cache, id + "@1x.png");

    /// <summary>
    /// Positions are multiplied by 100 on the way in and divided again on the way out: x 1.25
    /// reaches the tool as 125, and GetPos returns 1.25.
    /// </summary>
    [Fact]
    public void One_item_reaches_the_tool_in_hundredths_and_comes_back_as_two_files()
    {
        // The finishing callback is kept instead of being run at once, so the state between saving
        // the files and closing the editor can be checked.
        Action? finish = null;
        plugin.OnCompleteEdit += f => finish = f;
        Show(5, new Vector2(1.25f, -0.5f));

        Assert.Equal([5], plugin.ids);
        var item = Assert.Single(tool.Items);
        Assert.Equal((5, 125f, -50f, 11), (item.Id, item.X, item.Y, item.Order));
        Assert.Equal([-100f, 100f, 150f], tool.Bodies.Select(b => b.Y));
        Assert.Equal(DrawToolActivity.Editing, plugin.GetEditStatus());
        var screen = DrawingScreen.Of(Engine)!;
        // The drawing screen is built at run time, not from a template: its wiring is checked here.
        Assert.Empty(CloneAudit.Unwired(screen.GameObject));
        Assert.Equal([5], screen.ItemIds);

        using var log = new LogCapture();
        screen.Done();
        Step();

        Assert.True(File.Exists(File2x(5)) && File.Exists(File1x(5)));
        Assert.Equal(2, Directory.GetFiles(cache).Length);
        Assert.Contains(log.Entries, e => e.Message == "GetEditStatus : 2");
        Assert.Contains(log.Entries, e => e.Message == "2x File Saved " + File2x(5));
        Assert.Contains(log.Entries, e => e.Message == "1x File Saved " + File1x(5));
        Assert.Equal(new Vector2(1.25f, -0.5f), plugin.GetPos(5));
        Assert.Null(DrawingScreen.Of(Engine));

        // The editor is closed only by the finishing step, which also clears the tool's result.
        Assert.Equal(2, ActivityManager.Count(Engine));
        finish!();
        Assert.Equal(1, ActivityManager.Count(Engine));
        Assert.Equal(DrawToolActivity.Idle, plugin.GetEditStatus());
        Assert.Empty(tool.Results);
    }

    /// <summary>
    /// The first item has order 11 and the second 10, so sorting by order would put 7 first. The
    /// expected log shows that hand-over order wins, with the 2x file before the 1x file for each
    /// item.
    /// </summary>
    [Fact]
    public void Two_items_are_written_in_the_order_they_were_handed_over()
    {
        Show(5, Vector2.Zero, 7);
        Assert.Equal([5, 7], plugin.ids);
        Assert.Equal([5, 7], tool.Items.Select(i => i.Id));

        using var log = new LogCapture();
        DrawingScreen.Of(Engine)!.Done();

        var saved = log.Entries.Where(e => e.Message.Contains("File Saved")).Select(e => e.Message).ToList();
        Assert.Equal(["2x File Saved " + File2x(5), "1x File Saved " + File1x(5), "2x File Saved " + File2x(7), "1x File Saved " + File1x(7)], saved);
        Assert.Equal(new Vector2(0.25f, -0.25f), plugin.GetPos(7));
    }

    /// <summary>
    /// Halves go to the even neighbour: 201 gives 100.5 and then 100, while 3 gives 1.5 and then 2.
    /// A side of 1 would round to 0, so the last row fixes the lower limit at one pixel.
    /// </summary>
    [Theory]
    [InlineData(300, 201, 150, 100)]
    [InlineData(301, 3, 150, 2)]
    [InlineData(1, 1, 1, 1)]
    public void The_1x_file_is_half_the_size_rounded_half_to_even(int w, int h, int halfW, int halfH)
    {
        Show(5, Vector2.Zero, item1: Picture(w, h, new Color32(60, 197, 140)));
        DrawingScreen.Of(Engine)!.Done();

        var full = Png.Decode(File.ReadAllBytes(File2x(5)));
        var half = Png.Decode(File.ReadAllBytes(File1x(5)));
        Assert.Equal((w, h), (full.Width, full.Height));
        Assert.Equal((halfW, halfH), (half.Width, half.Height));
        Assert.Equal(new Color32(60, 197, 140), half.Pixels[0]);
    }

    /// <summary>
    /// Moves are in hundredths too: 1.25 + 0.10 = 1.35 and -0.5 - 0.20 = -0.7. Strokes are in the
    /// picture's own pixels, so y 10.5 runs through the middle of row 10 and the earlier move does
    /// not shift it.
    /// </summary>
    [Fact]
    public void Moving_a_layer_and_painting_it_come_back_in_the_result()
    {
        Show(5, new Vector2(1.25f, -0.5f), item1: Picture(60, 60, new Color32(255, 198, 217)));
        var screen = DrawingScreen.Of(Engine)!;
        screen.SetTool(DrawingScreen.Tool.Move);
        screen.MoveBy(new Vector2(10, -20));
        screen.SetTool(DrawingScreen.Tool.Brush);
        screen.SetColor(1);
        screen.PaintLine(new Vector2(2, 10.5f), new Vector2(28, 10.5f));
        screen.SetTool(DrawingScreen.Tool.Eraser);
        screen.PaintLine(new Vector2(50.5f, 50.5f), new Vector2(50.5f, 50.5f));
        screen.Done();

        Assert.Equal(1.35f, plugin.GetPos(5).X, 4);
        Assert.Equal(-0.7f, plugin.GetPos(5).Y, 4);
        var result = Png.Decode(File.ReadAllBytes(File2x(5)));
        Color32 At(int x, int y) => result.Pixels[y * 60 + x];
        // The brush's own width depends on the zoom; its centre line takes the colour whatever it is.
        Assert.Equal(DrawingScreen.Palette[1].ToColor32(), At(15, 10));
        Assert.Equal(0, At(50, 50).A);
        Assert.Equal(new Color32(255, 198, 217), At(2, 40));
    }

    /// <summary>
    /// The first half cancels with no handler attached, the second with one. Unlike completion, a
    /// cancel closes the editor by itself, without a callback from the subscriber.
    /// </summary>
    [Fact]
    public void Back_cancels_clears_and_closes_the_editor_with_or_without_subscribers()
    {
        Show(5, Vector2.Zero);
        PressBack();

        Assert.Null(DrawingScreen.Of(Engine));
        Assert.Equal(1, ActivityManager.Count(Engine));
        Assert.False(Directory.Exists(cache));

        ActivityManager.Push("Editor");
        StepSeconds(0.4f);
        var second = Engine.FindComponents<AndroidPlugin>().Last();
        var cancels = 0;
        second.OnCancelEdit += () => cancels++;
        second.OnCompleteEdit += _ => Assert.Fail("a cancel is no completion");
        second.ShowDrawActivity(Guide, 0, 0, 1, Guide, 0, 0, 2, Guide, 0, 0, 3, 9, Guide, 0, 0, 4, 0, null, 0, 0, 0);
        DrawingScreen.Of(Engine)!.Back();

        Assert.Equal(1, cancels);
        Assert.Equal(1, ActivityManager.Count(Engine));
        Assert.Equal(DrawToolActivity.Idle, tool.Status);
    }

    /// <summary>
    /// Item 5 is a valid picture and comes first, yet no file may appear for it: one bad item
    /// rejects the whole result before anything is written. The editor stays open, so the count
    /// remains 2.
    /// </summary>
    [Fact]
    public void A_result_that_is_not_a_picture_fails_the_edit_and_writes_nothing()
    {
        var completed = false;
        plugin.OnCompleteEdit += _ => completed = true;
        Show(5, Vector2.Zero, 7);
        using var log = new LogCapture();

        tool.Complete([(5, DrawingScreenPng(), 0f, 0f), (7, [1, 2, 3, 4], 0f, 0f)]);

        Assert.False(completed);
        Assert.False(Directory.Exists(cache) && Directory.GetFiles(cache).Length > 0);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("item 7"));
        Assert.Equal(2, ActivityManager.Count(Engine));
    }

    static byte[] DrawingScreenPng() => Picture(4, 4, new Color32(1, 2, 3)).Texture.EncodeToPng();

    /// <summary>
    /// The end signal arrives while the tool is still editing, logged as status 1 where a completed
    /// edit logs 2, so the plugin leaves files, handlers and editor alone.
    /// </summary>
    [Fact]
    public void An_end_that_is_not_complete_does_nothing()
    {
        var completed = false;
        plugin.OnCompleteEdit += _ => completed = true;
        Show(5, Vector2.Zero);
        using var log = new LogCapture();

        plugin.OnEndEdit("closed");

        Assert.Contains(log.Entries, e => e.Message == "GetEditStatus : 1");
        Assert.False(completed);
        Assert.False(Directory.Exists(cache));
        Assert.Equal(2, ActivityManager.Count(Engine));
    }

    [Fact]
    public void A_real_drag_paints_the_selected_layer_and_moves_it_with_the_move_tool()
    {
        var finger = new ScriptedInputSource();
        Engine.GetSystem<InputSystem>().Source = finger;
        DrawingDemo.Open();
        StepSeconds(0.5f);
        var screen = DrawingScreen.Of(Engine)!;
        // Canvas units to screen pixels, with 750 units across the width; on a screen 1500 pixels
        // wide, x 300 would become 600.
        var perUnit = Engine.ScreenSize.X / 750f;

        // The finger is placed before it presses, so the stroke starts at the given point, and it
        // then travels in 20 small moves with a frame after each, as a real drag would.
        void Drag(Vector2 from, Vector2 to)
        {
            finger.MoveTo(from * perUnit);
            Step(2);
            finger.Press();
            for (var i = 1; i <= 20; i++)
            {
                finger.MoveTo(Vector2.Lerp(from, to, i / 20f) * perUnit);
                Step();
            }
            finger.Release();
            Step(2);
        }

        // The first stroke of the drawing story, in canvas units.
        var before = screen.TextureOf(DrawingDemo.ShirtId).GetPixels32();
        Drag(new Vector2(300, 850), new Vector2(450, 800));
        var after = screen.TextureOf(DrawingDemo.ShirtId).GetPixels32();
        var accent = DrawingScreen.Palette[0].ToColor32();
        Assert.True(after.Count(p => p == accent) > 200, "the stroke should leave accent pixels on the shirt");
        // Comparing with the earlier pixels rules out accent colour that was on the shirt before
        // the stroke.
        Assert.True(before.Zip(after).Count(p => p.First != p.Second) > 200);

        screen.Select(1);
        screen.SetTool(DrawingScreen.Tool.Move);
        var skirt = screen.PositionOf(DrawingDemo.SkirtId);
        Drag(new Vector2(375, 640), new Vector2(375, 600));
        // Dragging 40 units down must lower the layer clearly, while x may differ only by
        // rounding.
        Assert.True(screen.PositionOf(DrawingDemo.SkirtId).Y < skirt.Y - 5);
        Assert.Equal(skirt.X, screen.PositionOf(DrawingDemo.SkirtId).X, 1);
    }
}
