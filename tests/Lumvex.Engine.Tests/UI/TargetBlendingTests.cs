using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.Tests.SceneSpace;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.UI;

/// <summary>
/// Render targets hold premultiplied colour with coverage alpha: what is drawn into them, how they show on a
/// canvas, and what reading them back gives. Draws under a display (xvfb-run in CI); passes without one.
/// </summary>
[Collection("Window")]
public class TargetBlendingTests
{
    static WindowHost? Open()
    {
        if (!WindowHost.HasDisplay()) return null;
        var host = new WindowHost(HostOptions.Parse(new[] { "--hidden", "--window-size", "750x1334" }));
        host.Open();
        return host;
    }

    static void AssertPixel(Texture t, int x, int y, int r, int g, int b, int a, string what)
    {
        var p = t.GetPixel(x, y);
        var ok = Math.Abs(p.R - r) <= 3 && Math.Abs(p.G - g) <= 3 && Math.Abs(p.B - b) <= 3 && Math.Abs(p.A - a) <= 3;
        Assert.True(ok, $"{what}: pixel ({x},{y}) is {p}, expected ({r},{g},{b},{a})");
    }

    static readonly Color HalfRed = new(1, 0, 0, 0.5f);
    static readonly Color HalfBlue = new(0, 0, 1, 0.5f);

    /// <summary>Half red over x 0..32, half blue over x 16..48, nothing beyond, into a cleared transparent target.</summary>
    sealed class TransparentPainter : EngineSystem
    {
        public TransparentPainter(int depthBits) => Target = new RenderTarget(64, 16, depthBits);
        public override int Order => 500;
        public readonly RenderTarget Target;
        public Texture? ReadBack;
        public override void Render(IRenderer r)
        {
            r.BeginTarget(Target);
            r.Clear(Color.Clear);
            r.FillRect(new RectF(0, 0, 32, 16), HalfRed);
            // Rounded rects go through the shape shader.
            r.DrawRoundedRect(Quad.FromRect(new RectF(16, 0, 32, 16)), 0, HalfBlue, 0, 0);
            ReadBack = r.ReadScreen();
            r.EndTarget();
        }
    }

    [Theory]
    [InlineData(16)]
    [InlineData(0)] // no depth buffer
    public void Ui_drawn_into_a_transparent_target_keeps_coverage_alpha_reads_back_straight_and_shows_premultiplied(int depthBits)
    {
        using var host = Open();
        if (host == null) return;
        var painter = new TransparentPainter(depthBits);
        host.Engine.AddSystem(painter);
        var capture = new ScreenCapture();
        host.Engine.AddSystem(capture);
        UiSystem.For(host.Engine).ClearColor = Color.White;
        var raw = Ui.RawImage(Ui.Canvas().GameObject, painter.Target);
        Ui.Place(raw.GameObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(64, 16)); // one pixel a unit
        SceneSystem.For(host.Engine); // so read-back knows the renderer
        host.StepFrame(1);

        // Straight alpha, alpha kept: half red stays half, not a quarter.
        var rb = painter.ReadBack!;
        Assert.Equal((64, 16), (rb.Width, rb.Height));
        AssertPixel(rb, 8, 8, 255, 0, 0, 128, "read-back, red alone");
        AssertPixel(rb, 24, 8, 85, 0, 170, 191, "read-back, blue over red");
        AssertPixel(rb, 40, 8, 0, 0, 255, 128, "read-back, blue alone");
        AssertPixel(rb, 56, 8, 0, 0, 0, 0, "read-back, empty");

        // The same through the component read-back after the frame.
        Graphics.ActiveTarget = painter.Target;
        var later = new Texture(64, 16);
        Assert.True(later.ReadPixels(new RectF(0, 0, 64, 16)));
        Graphics.ActiveTarget = null;
        AssertPixel(later, 24, 8, 85, 0, 170, 191, "Texture.ReadPixels, blue over red");

        // Copied out now, finished on a worker: the same straight-alpha pixels.
        var pending = Graphics.BeginRead(painter.Target)!;
        var finished = Task.Run(() => pending.ToTexture()).Result;
        AssertPixel(finished, 8, 8, 255, 0, 0, 128, "finished off the frame, red alone");
        AssertPixel(finished, 24, 8, 85, 0, 170, 191, "finished off the frame, blue over red");
        AssertPixel(finished, 56, 8, 0, 0, 0, 0, "finished off the frame, empty");

        // Shown over white it looks as the two fills drawn straight onto white would.
        var shot = capture.Shot!;
        AssertPixel(shot, 8, 8, 255, 128, 128, 255, "shown, red alone");
        AssertPixel(shot, 24, 8, 128, 64, 191, 255, "shown, blue over red");
        AssertPixel(shot, 40, 8, 128, 128, 255, 255, "shown, blue alone");
        AssertPixel(shot, 56, 8, 255, 255, 255, 255, "shown, empty");
    }

    [Theory]
    [InlineData(1f, false, 255, 128, 128)]
    [InlineData(0.5f, false, 255, 191, 191)] // a faded image fades the premultiplied colour with it
    [InlineData(1f, true, 255, 191, 191)]    // so does a half-alpha image mask
    public void A_camera_target_shows_on_a_canvas_as_premultiplied(float tintAlpha, bool halfMask, int r, int g, int b)
    {
        using var host = Open();
        if (host == null) return;
        var capture = new ScreenCapture();
        host.Engine.AddSystem(capture);
        UiSystem.For(host.Engine).ClearColor = Color.White;

        // 200 x 100 target at 100 pixels a unit; half red over its left half, the right half empty.
        var target = new RenderTarget(200, 100);
        var camGo = new GameObject("camera");
        camGo.Rect.LocalPosition = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>(c => { c.OrthographicSize = 0.5f; c.TargetTexture = target; });
        var sprite = new GameObject("sprite");
        sprite.Rect.LocalPosition = new Vector3(-0.5f, 0, 0);
        sprite.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = Sprite.FromTexture(SceneSpaceTests.SolidTexture(100, 100, new Color32(255, 255, 255, 255)));
            s.Color = HalfRed;
        });

        var parent = Ui.Canvas().GameObject;
        if (halfMask)
        {
            var maskGo = UiRig.Box("mask", parent, 0, 0, 200, 100);
            maskGo.AddComponent<RawImage>().Texture = SceneSpaceTests.SolidTexture(4, 4, new Color32(255, 255, 255, 128));
            maskGo.AddComponent<Mask>().ShowMaskGraphic = false;
            parent = maskGo;
        }
        var raw = UiRig.Box("view", parent, 0, 0, 200, 100).AddComponent<RawImage>();
        raw.Texture = target;
        raw.Color = new Color(1, 1, 1, tintAlpha);
        host.StepFrame(1);

        var shot = capture.Shot!;
        AssertPixel(shot, 50, 50, r, g, b, 255, "over the sprite");
        AssertPixel(shot, 150, 50, 255, 255, 255, 255, "the empty half");
    }

    [Fact]
    public void A_canvas_with_a_target_draws_there_at_the_target_s_scale_and_takes_no_touches()
    {
        using var host = Open();
        if (host == null) return;
        var capture = new ScreenCapture();
        host.Engine.AddSystem(capture);
        UiSystem.For(host.Engine).ClearColor = Color.White;
        SceneSystem.For(host.Engine);

        // 150 x 150 target: its canvas is 750 units wide, so 5 units a pixel; red fills the left half.
        var target = new RenderTarget(150, 150, 0);
        var canvas = Ui.Canvas("offscreen");
        canvas.Target = target;
        Assert.Equal(new Vector2(750, 750), canvas.CanvasSize);
        var red = UiRig.Box("red", canvas.GameObject, 0, 0, 375, 750).AddComponent<Image>();
        red.Color = new Color(1, 0, 0, 1);
        host.StepFrame(1);

        Graphics.ActiveTarget = target;
        var read = new Texture(150, 150);
        Assert.True(read.ReadPixels(new RectF(0, 0, 150, 150)));
        Graphics.ActiveTarget = null;
        AssertPixel(read, 30, 75, 255, 0, 0, 255, "target, red half");
        AssertPixel(read, 120, 75, 0, 0, 0, 0, "target, cleared half");
        AssertPixel(capture.Shot!, 30, 75, 255, 255, 255, 255, "the screen keeps its own clear");
        Assert.Null(UiSystem.For(host.Engine).Raycast(new Vector2(30, 75)));
    }

    [Fact]
    public void Disposing_the_renderer_unloads_its_mask_shaders()
    {
        using var host = Open();
        if (host == null) return;
        // A sprite mask (its two shaders) and a round canvas mask (one more).
        var target = new RenderTarget(100, 100);
        var camGo = new GameObject("camera");
        camGo.Rect.LocalPosition = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>(c => { c.OrthographicSize = 0.5f; c.TargetTexture = target; });
        var white = SceneSpaceTests.SolidTexture(100, 100, new Color32(255, 255, 255, 255));
        new GameObject("sprite mask").AddComponent<SpriteMask>(m => m.Sprite = Sprite.FromTexture(white));
        new GameObject("masked").AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = Sprite.FromTexture(white);
            s.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        });
        var circle = UiRig.Box("circle", Ui.Canvas().GameObject, 0, 0, 100, 100);
        var shape = circle.AddComponent<Image>();
        shape.Shape = ImageShape.RoundedRect;
        shape.CornerRadius = 50;
        circle.AddComponent<Mask>();
        UiRig.Box("photo", circle, 0, 0, 100, 100).AddComponent<Image>();
        host.StepFrame(1);

        var renderer = host.Renderer!;
        Assert.Equal(3, renderer.LoadedShaderCount);
        renderer.Dispose();
        Assert.Equal(0, renderer.LoadedShaderCount);
    }
}
