/*
 * Runs a phone-shaped canvas in real windows and checks that layout, clicks and pixels keep to the
 * drawn area when the window is wider than a phone. Rig opens a WindowHost, builds a canvas with a
 * button in front of a backdrop, and drives it with fake X pointer events and stepped frames. X
 * events arrive in their own time, so the tests step frames until Raylib reports the change or
 * Waits.Limit passes, and only then assert. Without a display, or without a fake pointer where one
 * is needed, a test returns before asserting anything. The "Window" collection keeps xUnit from
 * running these tests alongside others in that collection.
 */
using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.Input;
using Lumvex.Engine.UI;
using Raylib = Raylib_cs.Raylib;
using Image = Lumvex.Engine.UI.Image;

namespace Lumvex.Engine.Tests.Core;

/// <summary>A phone-shaped drawn area in windows of any shape, with the X server's pointer (xvfb-run in CI).</summary>
[Collection("Window")]
public class PhoneShapeWindowTests
{
    /// <summary>
    /// One sits on the backdrop and one on the button in front of it, so a test can tell which of
    /// the two got a click, or that neither did.
    /// </summary>
    sealed class Clicks : Component, IPointerClickHandler
    {
        public int Count;
        public void OnPointerClick(PointerEventData e) => Count++;
    }

    /// <summary>
    /// Stores the size as it reads during the callback, which shows whether the rect was already up
    /// to date when its listeners were told.
    /// </summary>
    sealed class SizeWatch : Component, IRectSizeListener
    {
        public readonly List<Vector2> Sizes = new();
        public void OnRectSizeChanged() => Sizes.Add(Rect.Size);
    }

    /// <summary>
    /// Holds the open window and its object tree for one test. Disposing it disposes the host, so
    /// create it in a using.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly WindowHost Host;
        public readonly X11FakeInput Pointer;
        public readonly Clicks Backdrop, Button;
        public readonly GameObject ButtonObject, Top;
        public readonly SizeWatch Watch;

        public Rig(int w, int h, X11FakeInput pointer)
        {
            Pointer = pointer;
            var options = HostOptions.Parse(new[] { "--window-size", $"{w}x{h}" });
            options.PhoneShaped = true;
            Host = new WindowHost(options);
            Host.Open();
            // Placed at the screen's corner so every point of a window larger than the screen that the test uses is on it.
            Raylib.SetWindowPosition(0, 0);
            Host.Engine.GetSystem<InputSystem>();
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            // On the canvas object itself, so the recorded sizes are the canvas size in canvas
            // units, not pixels.
            Watch = canvas.AddComponent<SizeWatch>();
            var back = new GameObject("Backdrop", canvas);
            back.Rect.Stretch();
            back.AddComponent<Image>();
            Backdrop = back.AddComponent<Clicks>();
            // A child of the backdrop and drawn over it, so a click here must count on the button
            // and leave the backdrop's count alone.
            ButtonObject = new GameObject("Button", back);
            ButtonObject.Rect.SizeDelta = new Vector2(300, 100);
            ButtonObject.AddComponent<Image>(i => i.Color = Color.Hex("#FF6F9C"));
            Button = ButtonObject.AddComponent<Clicks>();
            // Pinned 100 units below the top edge: moves when the canvas grows taller.
            Top = new GameObject("Top", back);
            Top.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
            Top.Rect.AnchoredPosition = new Vector2(0, -100);
            Frames(5);
        }

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++) Host.StepFrame();
        }

        /// <summary>Moves the X pointer to a window point (pixels, y down), waits for it to arrive, clicks there.</summary>
        public void ClickAt(int x, int y)
        {
            // The fake pointer works in screen coordinates while callers give window ones, so the
            // window's own position is added.
            var win = Raylib.GetWindowPosition();
            Pointer.MoveTo((int)win.X + x, (int)win.Y + y);
            // Steps frames because Raylib only learns of the move when a frame polls events. If
            // the time limit passes first, the assert below reports where the pointer really was.
            for (var until = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit); DateTime.UtcNow < until && Raylib.GetMousePosition() != new Vector2(x, y);) Host.StepFrame();
            Assert.Equal(new Vector2(x, y), Raylib.GetMousePosition());
            Frames(2);
            // Press and release are both sent before another frame is stepped, so a single frame
            // may see them together.
            Pointer.Button(true);
            Pointer.Button(false);
            // Inside, the release is waited for however late it comes; a click on a bar is seen nowhere.
            var inside = Input.Source!.PointerPresent;
            for (var until = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit); inside && DateTime.UtcNow < until;)
            {
                Host.StepFrame();
                if (Input.PointerWentUp) break;
            }
            // These frames run for bar clicks too, which gives a click that wrongly got through
            // time to show up in the counts.
            Frames(6);
        }

        public InputSystem Input => Host.Engine.GetSystem<InputSystem>();
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Null means there is no display or the fake input could not be opened; the pointer tests then
    /// return early.
    /// </summary>
    static X11FakeInput? Pointer() => WindowHost.HasDisplay() ? X11FakeInput.TryOpen() : null;

    /// <summary>
    /// The drawn width is the window's width or 9/16 of its height, whichever is less, rounded
    /// down, and the rest is split into two bars. For 800x600, 600 * 9 / 16 = 337.5 gives 337, and
    /// (800 - 337) / 2 = 231.5 gives 231. Both 450-wide windows are narrow enough to have no bars.
    /// </summary>
    [Theory]
    [InlineData(450, 800, 0, 450)]
    [InlineData(450, 1000, 0, 450)]
    [InlineData(800, 600, 231, 337)]
    [InlineData(1920, 1080, 656, 607)]
    public void The_canvas_stays_phone_shaped_and_only_the_drawn_area_takes_the_pointer(int w, int h, int drawnX, int drawnW)
    {
        if (Pointer() is not { } pointer) return;
        using var rig = new Rig(w, h, pointer);
        Assert.Equal(new PixelRect(drawnX, 0, drawnW, h), WindowHost.DrawnArea);
        Assert.Equal(new Vector2(drawnW, h), rig.Host.Engine.ScreenSize);
        // The canvas is 750 units wide and its height follows the drawn area's shape: 450x800
        // gives 800 * 750 / 450 = 1333.33, while 337x600 gives about 1335.3 because its width was
        // rounded down. Hence a lower bound rather than one exact height.
        var canvasSize = Canvas.CanvasSizeFor(rig.Host.Engine.ScreenSize);
        Assert.Equal(750, canvasSize.X);
        Assert.True(canvasSize.Y >= 1333, $"canvas {canvasSize}");

        // The button's centre, found from the window alone: the middle of the drawn area.
        rig.ClickAt(drawnX + drawnW / 2, h / 2);
        // Pointer positions count from the drawn area, not the window. At 800x600 the click lands
        // 168 pixels in, which is about 373.9 units against a centre of 375, so the tolerance has
        // to cover about one pixel (2.2 units).
        var canvasPoint = rig.Input.PointerPosition / Canvas.ScaleFactorFor(rig.Host.Engine.ScreenSize);
        Assert.True(Vector2.Distance(canvasPoint, canvasSize / 2) < 2.5f, $"canvas point {canvasPoint}, centre {canvasSize / 2}");
        Assert.Equal((1, 0), (rig.Button.Count, rig.Backdrop.Count));

        if (drawnX == 0) return;
        // Taps on either bar, and a press begun on a bar that ends inside, reach nothing.
        rig.ClickAt(drawnX / 2, h / 2);
        Assert.False(rig.Input.Source!.PointerPresent);
        // The right bar begins at drawnX + drawnW, so this is its sixth column: 573 in the
        // 800-wide window, where the drawn area ends at 567.
        rig.ClickAt(drawnX + drawnW + 5, h / 2);
        Assert.False(rig.Input.Source!.PointerPresent);
        var win = Raylib.GetWindowPosition();
        // The X server delivers in its own time: each event is waited for before the next is sent.
        void Until(Func<bool> seen)
        {
            for (var until = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit); DateTime.UtcNow < until && !seen();) rig.Host.StepFrame();
            Assert.True(seen());
            rig.Frames(2);
        }
        pointer.MoveTo((int)win.X + drawnX - 5, (int)win.Y + h / 2);
        Until(() => Raylib.GetMousePosition().X == drawnX - 5);
        pointer.Button(true);
        // Asks Raylib for the raw button state, because the engine's own input is expected to
        // ignore a press on a bar and could not confirm that it arrived.
        Until(() => Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        pointer.MoveTo((int)win.X + drawnX + drawnW / 2, (int)win.Y + h / 2);
        Until(() => Raylib.GetMousePosition().X == drawnX + drawnW / 2);
        pointer.Button(false);
        Until(() => !Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        // Still the single click from the start: the two bar taps and the drag from bar to button
        // added nothing.
        Assert.Equal((1, 0), (rig.Button.Count, rig.Backdrop.Count));
    }

    [Fact]
    public void Screenshots_show_the_bars_in_the_backdrop_colour_beside_the_drawn_area()
    {
        if (!WindowHost.HasDisplay()) return;
        var path = Path.Combine(Path.GetTempPath(), $"lumvex-wide-{Guid.NewGuid():N}.png");
        var options = HostOptions.Parse(new[] { "--window-size", "800x600", "--frames", "3", "--screenshot", path, "--hidden" });
        options.PhoneShaped = true;
        options.Backdrop = Color.Hex("#FFF6FA");
        // The block ends before the file is read, so the host has finished its three frames and
        // been disposed by then.
        using (var host = new WindowHost(options))
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var fill = new GameObject("Fill", canvas);
            fill.Rect.Stretch();
            fill.AddComponent<Image>(i => i.Color = Color.Hex("#3A2E39"));
            host.Run();
        }
        var img = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(path));
        File.Delete(path);
        try
        {
            Assert.Equal((800, 600), (img.Width, img.Height));
            // With the drawn area at columns 231 to 567, the samples sit close to both edges: 230
            // and 569 must be backdrop, 232 and 567 must be fill. An area shifted by a few pixels
            // would fail here.
            foreach (var (x, y, hex) in new[] { (5, 300, 0xFFF6FA), (230, 10, 0xFFF6FA), (232, 10, 0x3A2E39), (400, 590, 0x3A2E39), (567, 300, 0x3A2E39), (569, 300, 0xFFF6FA), (795, 300, 0xFFF6FA) })
            {
                var c = Raylib.GetImageColor(img, x, y);
                Assert.True((c.R << 16 | c.G << 8 | c.B) == hex, $"pixel ({x},{y}) is {c.R:X2}{c.G:X2}{c.B:X2}, expected {hex:X6}");
            }
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// Compares two routes to the same picture: the screenshot file the host writes, and the
    /// window's rectangle cut out of a grab of the X root window. The window is moved to the corner
    /// first so that it lies on the screen.
    /// </summary>
    [Theory]
    [InlineData(450, 800)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void The_X_server_shows_the_frame_the_app_s_own_screenshot_shows(int w, int h)
    {
        if (!WindowHost.HasDisplay()) return;
        var path = Path.Combine(Path.GetTempPath(), $"lumvex-xshot-{Guid.NewGuid():N}.png");
        var options = HostOptions.Parse(new[] { "--window-size", $"{w}x{h}", "--screenshot", path });
        options.PhoneShaped = true;
        DecodedImage own, shown;
        using (var host = new WindowHost(options))
        {
            host.Open();
            Raylib.SetWindowPosition(0, 0);
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var fill = new GameObject("Fill", canvas);
            fill.Rect.Stretch();
            fill.AddComponent<Image>(i => i.Color = Color.Hex("#3A2E39"));
            var button = new GameObject("Button", fill);
            button.Rect.SizeDelta = new Vector2(300, 100);
            button.AddComponent<Image>(i => i.Color = Color.Hex("#FF6F9C"));
            var corner = new GameObject("Corner", fill);
            corner.Rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            corner.Rect.SizeDelta = new Vector2(200, 200);
            corner.Rect.AnchoredPosition = new Vector2(100, -100);
            corner.AddComponent<Image>(i => i.Color = Color.Hex("#FFD84A"));
            for (var i = 0; i < 5; i++) host.StepFrame();
            host.StepFrame(6, last: true);
            // Frames without a screenshot: a read-back draws what was pending, so only these show the plain present.
            for (var i = 0; i < 10; i++) host.StepFrame();
            var pos = Raylib.GetWindowPosition();
            shown = XServerShot.Crop(XServerShot.GrabRoot(), (int)pos.X, (int)pos.Y, w, h);
            own = Png.Decode(File.ReadAllBytes(path));
        }
        File.Delete(path);
        Assert.Equal((w, h), (own.Width, own.Height));
        var area = PhoneShape.Fit(w, h);
        // Inside the drawn area, in the bars, and each coloured block: every pixel of the window agrees.
        var differing = 0;
        (int X, int Y, Color32 Own, Color32 Shown)? first = null;
        for (var i = 0; i < own.Pixels.Length; i++)
        {
            Color32 a = own.Pixels[i], b = shown.Pixels[i];
            // Allows a summed difference of 6 over the three channels, so slight rounding between
            // the two routes passes but a wrong colour does not.
            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 6) continue;
            differing++;
            // Pixel rows are stored from the bottom up, so the row is flipped to report y counted
            // down from the top. Only the first difference is kept.
            first ??= (i % w, h - 1 - i / w, a, b);
        }
        Assert.True(differing == 0, $"{w}x{h} (drawn area {area}): {differing} pixels differ, first at {first}");
        // And the picture is the frame, not a blank: the fill shows in the middle of the drawn area.
        var mid = shown.Pixels[(h / 4) * w + area.X + area.Width / 2];
        Assert.Equal(new Color32(0x3A, 0x2E, 0x39), mid);
    }

    [Fact]
    public void A_live_resize_is_laid_out_in_the_next_frame()
    {
        if (Pointer() is not { } pointer) return;
        using var rig = new Rig(450, 800, pointer);
        Assert.Equal(1333.33f, rig.Watch.Rect.Size.Y, 0.01f);

        void ResizeTo(int w, int h)
        {
            Raylib.SetWindowSize(w, h);
            // The new size reaches Raylib with the events polled at a frame's end; the very next frame must use it.
            for (var until = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit); DateTime.UtcNow < until && Raylib.GetRenderWidth() != w;) rig.Host.StepFrame();
            Assert.Equal((w, h), (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
            rig.Host.StepFrame();
        }

        // World bounds are in screen pixels with y up, so dividing by the scale factor gives
        // canvas units that compare directly with the canvas height.
        float TopInCanvasUnits() => rig.Top.Rect.WorldBounds.Center.Y / Canvas.ScaleFactorFor(rig.Host.Engine.ScreenSize);

        ResizeTo(1280, 720);
        Assert.Equal(new PixelRect(437, 0, 405, 720), WindowHost.DrawnArea);
        Assert.Equal(new Vector2(405, 720), rig.Host.Engine.ScreenSize);
        // Top is pinned 100 units under the upper edge: 720 * 750 / 405 = 1333.33, so its centre
        // belongs at about 1233.33.
        Assert.Equal(rig.Watch.Rect.Size.Y - 100, TopInCanvasUnits(), 0.5f);

        ResizeTo(450, 1000);
        Assert.Equal(new PixelRect(0, 0, 450, 1000), WindowHost.DrawnArea);
        Assert.Equal(1666.67f, rig.Watch.Sizes[^1].Y, 0.01f);
        // The size the listener saw in its last callback must also be the final one, with no later
        // change left unannounced.
        Assert.Equal(rig.Watch.Rect.Size, rig.Watch.Sizes[^1]);
        Assert.Equal(1666.67f - 100, TopInCanvasUnits(), 0.5f);
    }
}
