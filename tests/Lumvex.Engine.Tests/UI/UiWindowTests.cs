/*
 * Opens real, hidden windows, builds small canvas scenes in them and compares chosen pixels of the
 * result with the expected colours. Each test first returns, and so passes with nothing checked,
 * when there is no display. Otherwise it opens a host, adds a ScreenCapture system, places its
 * objects, steps frames and only then reads Shot, a target or the renderer's upload counters.
 * Sample points are worked out by hand from canvas units times the window's scale, so moving an
 * object or changing a window size means recomputing them.
 */
using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.UI;

/// <summary>
/// TargetBlendingTests carries the same collection name, and xUnit does not run tests of one
/// collection in parallel, so no two of these windows are open at once.
/// </summary>
[Collection("Window")]
public class UiWindowTests
{
    /// <summary>
    /// Pixel (0, 0) is the lower-left corner, as in canvas space, so sample points are canvas
    /// positions times the scale with no flip of y.
    /// </summary>
    static Color32 Px(Texture t, float x, float y) => t.GetPixel((int)x, (int)y);

    /// <summary>
    /// Compares red, green and blue separately, each within tol inclusive, and ignores alpha. The
    /// slack absorbs rounding and blending. A negated call grows stricter with a larger tol: with
    /// 40, some channel must be more than 40 off.
    /// </summary>
    static bool Near(Color32 a, Color b, int tol = 12)
    {
        var c = b.ToColor32();
        return Math.Abs(a.R - c.R) <= tol && Math.Abs(a.G - c.G) <= tol && Math.Abs(a.B - c.B) <= tol;
    }

    /// <summary>Dark pixels (text colour) inside a box of screen pixels.</summary>
    static int Ink(Texture t, RectF box)
    {
        // The box is half-open, so its upper edges are not counted. All three channels must be
        // below 140, which leaves out saturated colours: the test image's green (60, 197, 140)
        // fails on G and B.
        var n = 0;
        for (var y = (int)box.YMin; y < (int)box.YMax; y++)
            for (var x = (int)box.XMin; x < (int)box.XMax; x++)
            {
                var p = t.GetPixel(x, y);
                if (p.R < 140 && p.G < 140 && p.B < 140) n++;
            }
        return n;
    }

    [Fact]
    public void A_canvas_draws_a_rounded_card_an_image_and_korean_and_japanese_labels()
    {
        if (!WindowHost.HasDisplay()) return; // runs under xvfb-run in CI
        using var host = new WindowHost(HostOptions.Parse(new[] { "--hidden" }));
        host.Open();
        // Want stays false through the first frame and is set before the second, so the shot does
        // not come from the very first frame.
        var capture = new ScreenCapture { Want = false };
        host.Engine.AddSystem(capture);
        UiSystem.For(host.Engine).ClearColor = Theme.Background;

        // 450 x 800 pixels: 0.6 pixels a canvas unit.
        var canvas = Ui.Canvas();
        var root = canvas.GameObject;
        var card = Ui.Card(root, "card");
        // At 0.6 pixels a unit the card covers x 30..420 and y 540..720, which puts its centre at
        // (225, 630).
        Ui.Place(card.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(50, 900), new Vector2(650, 300));
        card.Color = Theme.Accent;

        var tex = new Texture(8, 8);
        // The pixels are written in place, and Apply must follow to hand the change on to the next
        // draw.
        var px = tex.RawPixels;
        for (var i = 0; i < px.Length; i++) px[i] = new Color32(60, 197, 140);
        px[0] = new Color32(0, 0, 255); // bottom-left pixel: proves rows run bottom-up on the GPU too
        tex.Apply();
        var img = Ui.Image(root, Sprite.FromTexture(tex), "image");
        // Covers pixels 30..150 by 360..480, so each of the 8 x 8 texels is 15 pixels wide and the
        // blue one fills the lower-left 15 x 15.
        Ui.Place(img.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(50, 600), new Vector2(200, 200));

        var ko = Ui.Label(root, "한국어 글자", TextStyle.Title, Theme.Text, "ko", TextAnchor.MiddleLeft);
        ko.FontSize = 60;
        Ui.Place(ko.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(50, 350), new Vector2(650, 100));
        var ja = Ui.Label(root, "日本語のテキスト", TextStyle.Body, Theme.Text, "ja", TextAnchor.MiddleLeft);
        ja.FontSize = 60;
        Ui.Place(ja.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(50, 150), new Vector2(650, 100));

        host.StepFrame();
        capture.Want = true;
        host.StepFrame();
        var shot = capture.Shot;
        Assert.NotNull(shot);
        try
        {
            // Every sample point below assumes this width, so a different window size fails here
            // first with a clear message.
            Assert.Equal(450, shot!.Width);
            // Card: accent inside, the rounded corner cut away, the shadow below it.
            Assert.True(Near(Px(shot, 225, 630), Theme.Accent), $"card centre {Px(shot, 225, 630)}");
            // Four pixels in from the card's left and top edges, so a square corner would show the
            // accent here. The wide tolerance also rejects a pixel that is only slightly blended.
            Assert.True(Near(Px(shot, 34, 716), Theme.Accent, 40) == false, $"rounded corner {Px(shot, 34, 716)}");
            Assert.True(Near(Px(shot, 40, 630), Theme.Accent), $"card left edge {Px(shot, 40, 630)}");
            // Three pixels below the card's bottom edge at y 540: it must be darker than
            // near-white, yet not the card itself.
            var belowCard = Px(shot, 225, 537);
            Assert.True(belowCard.R < 250 && !Near(belowCard, Theme.Accent, 40), $"shadow under the card {belowCard}");

            // Image: the texture's colour, its bottom-left texel at the bottom-left.
            Assert.True(Near(Px(shot, 90, 420), Color.Hex("#3CC58C")), $"image centre {Px(shot, 90, 420)}");
            var corner = Px(shot, 32, 362);
            Assert.True(corner.B > 150 && corner.R < 100, $"image bottom-left {corner}");
            // Two pixels inside the corner diagonally opposite the blue texel. If filtering
            // wrapped round the edges, blue would bleed in here.
            var opposite = Px(shot, 148, 478);
            Assert.True(Near(opposite, Color.Hex("#3CC58C")), $"image top-right {opposite} (edges must not wrap)");

            // Labels: ink inside their boxes, none in the empty space beside them.
            var koInk = Ink(shot, new RectF(30, 210, 390, 60));
            var jaInk = Ink(shot, new RectF(30, 90, 390, 60));
            // The box has 390 * 60 = 23400 pixels. At least 400 dark ones prove that text was
            // drawn, and at most half rules out a solid block.
            Assert.InRange(koInk, 400, 390 * 60 / 2);
            Assert.InRange(jaInk, 400, 390 * 60 / 2);
            // This box lies above the Korean label, which ends at y 270, and below the image,
            // which starts at y 360.
            Assert.Equal(0, Ink(shot, new RectF(300, 280, 140, 40)));
            // Different scripts, different shapes: the two runs' ink differs (the built-in font would draw equal boxes).
            Assert.NotEqual(koInk, jaInk);
            // Reached only when every check has passed; the variable names the folder that keeps
            // the picture.
            if (Environment.GetEnvironmentVariable("LUMVEX_KEEP_SHOTS") is { Length: > 0 } dir) Save(shot, Path.Combine(dir, "ui-window.png"));
        }
        catch
        {
            // A failed check leaves its picture in the temp folder, and the bare throw passes the
            // same failure on to the test runner.
            var path = Path.Combine(Path.GetTempPath(), "lumvex-ui-window-test.png");
            Save(shot!, path);
            Console.WriteLine($"screenshot at {path}");
            throw;
        }
    }

    [Fact]
    public void Masks_clip_children_to_nested_boxes_and_to_a_round_shape()
    {
        if (!WindowHost.HasDisplay()) return;
        using var host = new WindowHost(HostOptions.Parse(new[] { "--hidden", "--window-size", "750x1334" }));
        host.Open();
        var capture = new ScreenCapture { Want = false };
        host.Engine.AddSystem(capture);
        UiSystem.For(host.Engine).ClearColor = Color.White;
        var root = Ui.Canvas().GameObject; // one pixel a unit

        // Two nested box masks: only their overlap (200..300 x 200..300) shows the fill.
        var outer = UiRig.Box("outer", root, 100, 100, 200, 200);
        outer.AddComponent<RectMask>();
        // Placed relative to outer, so it spans 200..600 on the canvas while outer spans 100..300.
        var inner = UiRig.Box("inner", outer, 100, 100, 400, 400);
        inner.AddComponent<RectMask>();
        UiRig.Box("fill", inner, -1000, -1000, 3000, 3000).AddComponent<Image>().Color = Theme.Secondary;

        // A round mask (a circle of radius 100 at 500, 500) over a square picture.
        var circle = UiRig.Box("circle", root, 400, 400, 200, 200);
        var shape = circle.AddComponent<Image>();
        shape.Shape = ImageShape.RoundedRect;
        // Half of the 200-unit side, which turns the rounded rectangle into a circle.
        shape.CornerRadius = 100;
        circle.AddComponent<Mask>().ShowMaskGraphic = false;
        // Reaches 50 units past the circle's box on each side (350..650), so whatever is missing
        // there was cut by the mask and not by the picture's own edge.
        UiRig.Box("photo", circle, -50, -50, 300, 300).AddComponent<Image>().Color = Theme.Accent;

        host.StepFrame();
        capture.Want = true;
        host.StepFrame();
        var shot = capture.Shot!;
        try
        {
            Assert.True(Near(Px(shot, 250, 250), Theme.Secondary));
            // (150, 150) is inside outer only and (350, 350) inside inner only, so each point
            // fails if the other mask alone is applied.
            Assert.True(Near(Px(shot, 150, 150), Color.White), "outside the inner mask");
            Assert.True(Near(Px(shot, 350, 350), Color.White), "outside the outer mask");
            Assert.True(Near(Px(shot, 500, 500), Theme.Accent), "circle centre");
            Assert.True(Near(Px(shot, 500, 590), Theme.Accent), "inside the circle near its edge");
            // (410, 410) is about 127 units from the centre, outside the radius of 100 but inside
            // the square box, so clipping to the box alone would fail. (500, 590) is 90 away and
            // must show.
            Assert.True(Near(Px(shot, 410, 410), Color.White), $"the circle's box corner is cut away: {Px(shot, 410, 410)}");
            Assert.True(Near(Px(shot, 390, 500), Color.White), "outside the circle's box");
            if (Environment.GetEnvironmentVariable("LUMVEX_KEEP_SHOTS") is { Length: > 0 } dir) Save(shot, Path.Combine(dir, "ui-masks.png"));
        }
        catch
        {
            var path = Path.Combine(Path.GetTempPath(), "lumvex-ui-masks-test.png");
            Save(shot, path);
            Console.WriteLine($"screenshot at {path}");
            throw;
        }
    }

    /// <summary>
    /// Paints a small target from inside the frame and keeps what it saw there, for the test to
    /// check afterwards.
    /// </summary>
    sealed class TargetPainter : EngineSystem
    {
        public override int Order => 500;
        public readonly RenderTarget Target = new(64, 32);
        public Texture? ReadBack;
        public Vector2 SizeInside;
        public override void Render(IRenderer r)
        {
            r.BeginTarget(Target);
            // Taken between BeginTarget and EndTarget, where the screen size must be the target's
            // 64 x 32 and not the window's.
            SizeInside = r.ScreenSize;
            r.Clear(Color.White);
            r.FillRect(new RectF(0, 0, 16, 8), Theme.Secondary); // lower-left corner, y up
            // Must come before EndTarget, while the target is still the surface being read.
            ReadBack = r.ReadScreen();
            r.EndTarget();
        }
    }

    [Fact]
    public void A_render_target_draws_y_up_reads_back_bottom_row_first_and_shows_in_a_raw_image()
    {
        if (!WindowHost.HasDisplay()) return;
        using var host = new WindowHost(HostOptions.Parse(new[] { "--hidden", "--window-size", "750x1334" }));
        host.Open();
        var painter = new TargetPainter();
        host.Engine.AddSystem(painter);
        var capture = new ScreenCapture { Want = false };
        host.Engine.AddSystem(capture);
        UiSystem.For(host.Engine).ClearColor = Color.Black;
        var root = Ui.Canvas().GameObject;
        var raw = Ui.RawImage(root, painter.Target);
        Ui.Place(raw.GameObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(64, 32));
        capture.Want = true;
        host.StepFrame();
        // By this second frame the target already holds the picture painted in the first.
        host.StepFrame();

        Assert.Equal(new Vector2(64, 32), painter.SizeInside);
        var rb = painter.ReadBack!;
        Assert.Equal((64, 32), (rb.Width, rb.Height));
        // The fill covers only x 0..16 and y 0..8, so an upside-down read would give white here.
        Assert.True(Near(rb.GetPixel(2, 2), Theme.Secondary), $"read-back lower-left {rb.GetPixel(2, 2)}");
        Assert.True(Near(rb.GetPixel(60, 28), Color.White), $"read-back upper-right {rb.GetPixel(60, 28)}");
        var shot = capture.Shot!;
        Assert.True(Near(Px(shot, 3, 3), Theme.Secondary), $"shown lower-left {Px(shot, 3, 3)}");
        Assert.True(Near(Px(shot, 60, 28), Color.White), $"shown upper-right {Px(shot, 60, 28)}");
        // Outside the 64 x 32 image, so the window's own clear colour must remain.
        Assert.True(Near(Px(shot, 100, 100), Color.Black));
    }

    [Fact]
    public void Textures_upload_on_first_draw_upload_again_after_apply_and_free_on_release()
    {
        if (!WindowHost.HasDisplay()) return;
        var (host, capture, root) = PhoneWindow();
        using var _ = host;
        var tex = new Texture(2, 2);
        Array.Fill(tex.RawPixels, new Color32(255, 0, 0));
        tex.Apply();
        var img = Ui.Image(root, Sprite.FromTexture(tex));
        Ui.Place(img.GameObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(50, 50));
        // Taken before any frame has drawn the texture, so the checks below count relative to it.
        var before = host.Renderer!.UploadedTextureCount;
        host.StepFrame();
        Assert.Equal(before + 1, host.Renderer.UploadedTextureCount);
        Assert.True(Near(Px(capture.Shot!, 25, 25), new Color(1, 0, 0)));

        Array.Fill(tex.RawPixels, new Color32(0, 0, 255));
        tex.Apply();
        host.StepFrame();
        Assert.True(Near(Px(capture.Shot!, 25, 25), new Color(0, 0, 1)), $"after apply {Px(capture.Shot!, 25, 25)}");

        // The image is switched off before the release, so the next frame has nothing that draws
        // the released texture.
        img.GameObject.SetActive(false);
        tex.Release();
        host.StepFrame();
        Assert.Equal(before, host.Renderer.UploadedTextureCount);
        Assert.Null(tex.GpuHandle);
    }

    [Fact]
    public void Pictures_arriving_together_go_up_over_frames_and_others_at_once()
    {
        if (!WindowHost.HasDisplay()) return;
        var (host, capture, root) = PhoneWindow();
        using var _ = host;
        // Four 300 x 420 pictures (about 0.5 MB each, as a diary's) that may wait, side by side, and one that may not.
        Texture Picture(Color32 c, bool mayWait)
        {
            // 300 * 420 * 4 bytes is 504000; two make 1008000, more than 768 KiB (786432), so a
            // second one does not fit in the same frame.
            var t = new Texture(300, 420) { UploadMayWait = mayWait };
            Array.Fill(t.RawPixels, c);
            t.Apply();
            return t;
        }
        var red = new Color32(255, 0, 0);
        var waiting = Enumerable.Range(0, 4).Select(_ => Picture(red, true)).ToArray();
        var now = Picture(new Color32(0, 0, 255), false);
        for (var i = 0; i < 5; i++)
        {
            var img = Ui.Image(root, Sprite.FromTexture(i < 4 ? waiting[i] : now));
            Ui.Place(img.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(10 + i * 140, 10), new Vector2(120, 120));
        }
        // Reads capture.Shot at each call, so the same check serves every later frame. Picture i
        // starts at 10 + i * 140 and is 120 wide, which puts its middle at 70 + i * 140.
        bool Red(int i) => Near(Px(capture.Shot!, 70 + i * 140, 70), new Color(1, 0, 0));

        host.StepFrame();
        // 768 KiB a frame beyond the first: one such picture a frame; the one that may not wait is there at once.
        Assert.Equal([true, false, false, false], Enumerable.Range(0, 4).Select(Red));
        Assert.True(Near(Px(capture.Shot!, 70 + 4 * 140, 70), new Color(0, 0, 1)));
        Assert.Equal(3, host.Renderer!.UploadsWaiting);
        // Three more frames for the three still waiting, one each.
        host.StepFrame();
        host.StepFrame();
        host.StepFrame();
        Assert.Equal([true, true, true, true], Enumerable.Range(0, 4).Select(Red));
        host.StepFrame();
        Assert.Equal(0, host.Renderer.UploadsWaiting);
    }

    // A canvas drawn into a picture of its own (a saved outfit picture) is read back whole the frame it is drawn:
    // pictures that may wait on screen go up at once there.
    [Fact]
    public void Pictures_drawn_into_a_target_never_wait()
    {
        if (!WindowHost.HasDisplay()) return;
        var (host, _, _) = PhoneWindow();
        using var _h = host;
        var canvas = Ui.Canvas("Picture");
        var target = new RenderTarget(400, 200, 0);
        canvas.Target = target;
        // Two 300 x 420 pictures (about 0.5 MB each) that may wait, side by side.
        for (var i = 0; i < 2; i++)
        {
            var t = new Texture(300, 420) { UploadMayWait = true };
            Array.Fill(t.RawPixels, new Color32(255, 0, 0));
            t.Apply();
            var img = Ui.Image(canvas.GameObject, Sprite.FromTexture(t));
            Ui.Place(img.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(20 + i * 200, 20), new Vector2(150, 150));
        }
        // Only one frame is stepped: under the on-screen limit the second picture would still be
        // waiting after it.
        host.StepFrame();
        var px = host.Renderer!.ReadPixels(target, 0, 0, 400, 200)!;
        // The canvas is 750 units wide on the 400-pixel picture: the squares' middles fall at 50 and 157.
        Assert.Equal([true, true], new[] { 50, 157 }.Select(x => px[50 * 400 + x].R > 200 && px[50 * 400 + x].G < 50));
        Assert.Equal(0, host.Renderer.UploadsWaiting);
    }

    /// <summary>A hidden window at the canvas's own size, capturing each frame, with a canvas to put images on.</summary>
    static (WindowHost Host, ScreenCapture Capture, GameObject Root) PhoneWindow()
    {
        // The caller owns the host and must dispose it. At 750 pixels wide one canvas unit is one
        // pixel, which the callers' sample points rely on.
        var host = new WindowHost(HostOptions.Parse(new[] { "--hidden", "--window-size", "750x1334" }));
        host.Open();
        var capture = new ScreenCapture();
        host.Engine.AddSystem(capture);
        return (host, capture, Ui.Canvas().GameObject);
    }

    static void Save(Texture shot, string path)
    {
        // The writer is looked up by its name as text, so renaming the type or its static Write
        // method still compiles and fails only when a picture is saved.
        var writer = typeof(WindowHost).Assembly.GetType("Lumvex.Engine.Hosts.ScreenshotWriter")!;
        writer.GetMethod("Write")!.Invoke(null, new object[] { shot, path });
    }
}
