using System.Collections;
using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.Tasks;

namespace Lumvex.Engine.Tests.SceneSpace;

/// <summary>Draws through Raylib under a display (xvfb-run in CI); passes without one.</summary>
[Collection("Window")]
public class SceneRenderTests
{
    static WindowHost? Open(int w = 400, int h = 400)
    {
        if (!WindowHost.HasDisplay()) return null;
        var host = new WindowHost(HostOptions.Parse(new[] { "--hidden", "--window-size", $"{w}x{h}" }));
        host.Open();
        return host;
    }

    static Texture Solid(Color32 c, int w = 100, int h = 100) => SceneSpaceTests.SolidTexture(w, h, c);

    static SpriteRenderer Put(string name, Texture tex, Vector3 pos, Color tint, int group = 0)
    {
        var go = new GameObject(name) { Layer = group };
        go.Rect.LocalPosition = pos;
        return go.AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.FromTexture(tex); r.Color = tint; });
    }

    static Camera MakeCamera(float size, RenderTarget? target, int mask = ~0)
    {
        var go = new GameObject("camera");
        go.Rect.LocalPosition = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>(c => { c.OrthographicSize = size; c.TargetTexture = target; c.CullingMask = mask; });
    }

    static void AssertPixel(Texture t, int x, int y, int r, int g, int b, int a)
    {
        var p = t.GetPixel(x, y);
        var ok = Math.Abs(p.R - r) <= 3 && Math.Abs(p.G - g) <= 3 && Math.Abs(p.B - b) <= 3 && Math.Abs(p.A - a) <= 3;
        Assert.True(ok, $"pixel ({x},{y}) is {p}, expected ({r},{g},{b},{a})");
    }

    sealed class Driver : Component { }

    /// <summary>Steps frames until the task ends (a read-back's pixels are made on a worker: at most the wait limit).</summary>
    static void RunTask(WindowHost host, IEnumerator routine)
    {
        var driver = new GameObject("driver").AddComponent<Driver>();
        var handle = driver.StartTask(routine);
        var deadline = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit);
        for (var i = 0; DateTime.UtcNow < deadline && handle.IsRunning; i++) host.StepFrame(i + 1);
        Assert.True(handle.Completed, handle.Error?.ToString() ?? "the task did not finish");
    }

    [Fact]
    public void Camera_into_a_transparent_target_keeps_alpha_and_orientation()
    {
        using var host = Open();
        if (host == null) return;
        // 400 x 400 target, half-height 2: 100 pixels a unit, the scene origin at pixel (200, 200).
        var target = new RenderTarget(400, 400);
        const int group = 8;
        var cam = MakeCamera(2, target, Camera.MaskOf(group));
        cam.GameObject.SetActive(false);
        // Red covers pixels 100..200 both ways; blue, nearer, covers 125..225.
        Put("red", Solid(new Color32(255, 0, 0, 255)), new Vector3(-0.5f, -0.5f, 0), new Color(1, 0, 0, 0.5f), group);
        Put("blue", Solid(new Color32(0, 0, 255, 255)), new Vector3(-0.25f, -0.25f, -1), new Color(1, 1, 1, 0.5f), group);
        // Another group, drawn by no camera of this test's target.
        Put("other", Solid(new Color32(0, 255, 0, 255)), new Vector3(1.5f, 1.5f, -5), Color.White);

        Texture? shot = null;
        IEnumerator Take()
        {
            cam.GameObject.SetActive(true);
            yield return WaitForEndOfFrame.Instance;
            Graphics.ActiveTarget = cam.TargetTexture;
            shot = new Texture(400, 400);
            Assert.True(shot.ReadPixels(new RectF(0, 0, 400, 400)));
            shot.Apply();
            Graphics.ActiveTarget = null;
            cam.TargetTexture = null;
            cam.GameObject.SetActive(false);
        }
        RunTask(host, Take());

        Assert.NotNull(shot);
        AssertPixel(shot!, 110, 110, 255, 0, 0, 128);   // red alone: alpha stays 0.5, not 0.25
        AssertPixel(shot!, 150, 150, 85, 0, 170, 192);  // blue over red
        AssertPixel(shot!, 215, 215, 0, 0, 255, 128);   // blue alone
        AssertPixel(shot!, 110, 290, 0, 0, 0, 0);       // red's mirror image: nothing, so rows are not flipped
        AssertPixel(shot!, 350, 350, 0, 0, 0, 0);       // the other group is culled
        Assert.Equal(new[] { "red", "blue" }, cam.LastDrawn.Select(r => r.GameObject.Name));

        // A part of the target lands at an offset of a smaller texture.
        Graphics.ActiveTarget = target;
        var part = new Texture(30, 30);
        part.Fill(new Color32(9, 9, 9, 9));
        Assert.True(part.ReadPixels(new RectF(90, 90, 20, 20), 10, 10));
        Graphics.ActiveTarget = null;
        AssertPixel(part, 5, 5, 9, 9, 9, 9);          // outside the copied rect: untouched
        AssertPixel(part, 15, 15, 0, 0, 0, 0);        // target pixel (95, 95)
        AssertPixel(part, 25, 25, 255, 0, 0, 128);    // target pixel (105, 105)
    }

    [Fact]
    public void Frame_read_back_sees_the_main_camera_under_the_canvases()
    {
        using var host = Open(400, 600);
        if (host == null) return;
        var cam = MakeCamera(3, null); // 600 / 6 = 100 pixels a unit
        cam.BackgroundColor = Color.Hex("#FFF6FA");
        // A pink unit square at the lower-left quarter: pixels 100..200 in x, 150..250 in y.
        Put("pink", Solid(new Color32(255, 111, 156, 255)), new Vector3(-0.5f, -1, 0), Color.White);
        // A canvas bar over the bottom 200 pixels (750 canvas units across 400 pixels).
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Lumvex.Engine.UI.Canvas>();
        var bar = new GameObject("bar", canvas);
        bar.Rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        bar.Rect.Pivot = Vector2.Zero;
        bar.Rect.SizeDelta = new Vector2(750, 375);
        bar.AddComponent<Lumvex.Engine.UI.RawImage>(i => i.Color = Color.Hex("#3A2E39"));

        FrameReadRequest? req = null;
        host.StepFrame(1);
        req = Graphics.RequestFrameRead(new RectF(50, 100, 200, 200));
        Assert.False(req.IsDone);
        host.StepFrame(2);
        // The window's frame is grabbed: drawn into a target next frame and copied out after its swap, so the frame
        // thread never waits for the rasteriser; its pixels are made on a worker.
        Assert.False(req.IsDone);
        var deadline = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit);
        for (var f = 3; DateTime.UtcNow < deadline && !req.IsDone; f++)
        {
            host.StepFrame(f);
            Thread.Sleep(5);
        }

        Assert.True(req.IsDone, req.Error);
        var t = req.Texture!;
        Assert.Equal((200, 200), (t.Width, t.Height));
        AssertPixel(t, 100, 130, 255, 111, 156, 255);  // (150, 230) on screen: the square above the bar
        AssertPixel(t, 100, 70, 0x3A, 0x2E, 0x39, 255); // (150, 170): the bar covers the square
        AssertPixel(t, 100, 190, 255, 246, 250, 255);  // (150, 290): background above the square
        AssertPixel(t, 10, 130, 255, 246, 250, 255);   // (60, 230): beside it
    }

    [Fact]
    public void Sprite_mask_shows_renderers_only_inside_or_only_outside_its_shape()
    {
        using var host = Open();
        if (host == null) return;
        var target = new RenderTarget(400, 400);
        var cam = MakeCamera(2, target);

        // The mask's picture is opaque on its left half only: its shape, not its rect, decides.
        var maskTex = new Texture(200, 200);
        for (var y = 0; y < 200; y++)
            for (var x = 0; x < 200; x++)
                maskTex.SetPixel(x, y, x < 100 ? new Color32(255, 255, 255, 255) : new Color32(255, 255, 255, 30));
        maskTex.Apply();
        var maskGo = new GameObject("mask");
        maskGo.AddComponent<SpriteMask>(m => m.Sprite = Sprite.FromTexture(maskTex)); // pixels 100..300; opaque 100..200

        var wide = Solid(new Color32(255, 255, 255, 255), 400, 100); // 4 x 1 units
        var inside = Put("inside", wide, new Vector3(0, 0.5f, 0), new Color(1, 0, 0, 1));   // pixel rows 200..300
        inside.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var outside = Put("outside", wide, new Vector3(0, -0.5f, 0), new Color(0, 0, 1, 1)); // rows 100..200
        outside.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        Put("plain", Solid(new Color32(0, 255, 0, 255), 400, 50), new Vector3(0, -1.75f, 0), Color.White); // rows 0..50

        host.StepFrame(1);
        Graphics.ActiveTarget = target;
        var shot = new Texture(400, 400);
        Assert.True(shot.ReadPixels(new RectF(0, 0, 400, 400)));
        Graphics.ActiveTarget = null;

        AssertPixel(shot, 150, 250, 255, 0, 0, 255);  // inside: drawn under the opaque half
        AssertPixel(shot, 250, 250, 0, 0, 0, 0);      // under the mask's faint half (below the cutoff)
        AssertPixel(shot, 50, 250, 0, 0, 0, 0);       // beside the mask
        AssertPixel(shot, 150, 150, 0, 0, 0, 0);      // outside-only sprite: a hole under the opaque half
        AssertPixel(shot, 250, 150, 0, 0, 255, 255);  // faint half: drawn
        AssertPixel(shot, 50, 150, 0, 0, 255, 255);   // beside the mask: drawn
        AssertPixel(shot, 25, 25, 0, 255, 0, 255);    // unmasked sprites ignore masks

        // Moving the mask down leaves the inside-only sprite with nothing to show through.
        maskGo.Rect.LocalPosition = new Vector3(0, -1, 0); // opaque part: x 100..200, y 0..200
        host.StepFrame(2);
        Graphics.ActiveTarget = target;
        Assert.True(shot.ReadPixels(new RectF(0, 0, 400, 400)));
        Graphics.ActiveTarget = null;
        AssertPixel(shot, 150, 250, 0, 0, 0, 0);      // inside-only sprite lost its mask
        AssertPixel(shot, 150, 150, 0, 0, 0, 0);      // the hole stays
        AssertPixel(shot, 250, 150, 0, 0, 255, 255);
        AssertPixel(shot, 150, 25, 0, 255, 0, 255);   // unmasked, under the mask's opaque half

        // With no mask at all, outside-only sprites draw whole and inside-only ones not at all.
        maskGo.SetActive(false);
        host.StepFrame(3);
        Graphics.ActiveTarget = target;
        Assert.True(shot.ReadPixels(new RectF(0, 0, 400, 400)));
        Graphics.ActiveTarget = null;
        AssertPixel(shot, 150, 150, 0, 0, 255, 255);
        AssertPixel(shot, 150, 250, 0, 0, 0, 0);
    }
}
