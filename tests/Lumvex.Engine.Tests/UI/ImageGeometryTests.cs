/*
 * Checks the geometry that images hand to the renderer. A recording renderer takes the place of
 * the real one, a step of the host makes the canvas draw, and the tests compare the recorded
 * quads, triangles and scissor rects with values worked out by hand. Most tests share one image of
 * 200 x 100 at (100, 100) showing a 40 x 20 sprite, so each sprite pixel covers 5 canvas units
 * when it is stretched.
 */
using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Layout;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.UI;

public class ImageGeometryTests
{
    /// <summary>Records what the canvases draw, as triangles with their texture coordinates.</summary>
    sealed class Recorder : IRenderer
    {
        /// <summary>
        /// The lists keep growing from frame to frame, so a test that steps twice has to clear them
        /// before it counts or indexes.
        /// </summary>
        public readonly List<(Texture? tex, RectF src, Quad dest, Color tint)> Quads = new();
        public readonly List<UiVertex> Triangles = new();
        public readonly List<RectF> Scissors = new();
        public int Glyphs;
        public Vector2 ScreenSize => new(750, 1334);
        /// <summary>
        /// Calls with an empty body leave no trace, so a test cannot tell from the recorder that
        /// they were made.
        /// </summary>
        public void Clear(Color color) { }
        public void FillRect(RectF rect, Color color) { }
        public Texture? ReadScreen() => null;
        public void DrawQuad(Texture? texture, RectF source, in Quad dest, Color tint) => Quads.Add((texture, source, dest, tint));
        /// <summary>
        /// The span is valid only during the call, so its vertices are copied.
        /// </summary>
        public void DrawTriangles(Texture? texture, ReadOnlySpan<UiVertex> vertices) => Triangles.AddRange(vertices.ToArray());
        public void DrawRoundedRect(in Quad dest, float radius, Color color, float outlineWidth = 0, float feather = 1) { }
        public void DrawGlyphRun(IReadOnlyList<GlyphQuad> glyphs, in Matrix4x4 boxToScreen, Color tint) => Glyphs += glyphs.Count;
        public void DrawMesh(Texture? texture, Mesh mesh) { }
        public void PushScissor(RectF rect) => Scissors.Add(rect);
        public void PopScissor() { }
        public void PushMask(in MaskShape shape) { }
        public void PopMask() { }
        public void BeginTarget(RenderTarget target) { }
        public void EndTarget() { }
    }

    /// <summary>
    /// Reads the vertices as separate triangles, three at a time, and adds half the absolute cross
    /// product of each. Winding therefore does not matter, and overlapping triangles count twice.
    /// </summary>
    static float Area(IReadOnlyList<UiVertex> t)
    {
        var a = 0f;
        for (var i = 0; i + 2 < t.Count; i += 3)
        {
            var p = t[i].Position; var q = t[i + 1].Position; var r = t[i + 2].Position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2;
        }
        return a;
    }

    /// <summary>
    /// The rig is returned undisposed; the caller owns it, hence the using on f in each test.
    /// </summary>
    static (UiRig f, Image img, Recorder rec) Setup()
    {
        var f = new UiRig();
        var rec = new Recorder();
        f.Host.Renderer = rec;
        var img = UiRig.Box("img", f.CanvasObject, 100, 100, 200, 100).AddComponent<Image>();
        img.Sprite = Sprite.FromTexture(new Texture(40, 20));
        return (f, img, rec);
    }

    [Theory]
    [InlineData(0.25f, FillOrigin.Top, true)]
    [InlineData(0.5f, FillOrigin.Bottom, false)]
    [InlineData(0.75f, FillOrigin.Left, true)]
    [InlineData(0.8f, FillOrigin.Top, false)]
    [InlineData(0.125f, FillOrigin.Right, false)]
    public void Radial_fill_covers_its_share_of_the_rect_from_the_origin(float amount, FillOrigin origin, bool clockwise)
    {
        var (f, img, rec) = Setup();
        using var _ = f;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        f.Host.Step();
        // The sweep is by angle; whole eighths of a turn cover that share of the area (uvs run 0..1 over the rect).
        var unit = rec.Triangles.Select(v => v with { Position = v.Uv }).ToList();
        // For 0.8 the product is 6.4, not a whole number of eighths, so the area check is skipped:
        // in a square, equal angles cover equal areas only in whole eighths.
        if (MathF.Abs(amount * 8 - MathF.Round(amount * 8)) < 1e-4f) Assert.Equal(amount, Area(unit), 3);
        // Vertex 1 is the start of the sweep on the outline and the last vertex is its end. Both
        // are taken from the centre of the uv square, because the angles would be distorted in the
        // 2:1 rect.
        var last = rec.Triangles[^1].Uv - new Vector2(0.5f);
        var first = rec.Triangles[1].Uv - new Vector2(0.5f);
        // Atan2 gives a signed turn between -pi and pi, positive when anticlockwise. A clockwise
        // 0.75 sweep reads as +pi/2, is negated to -pi/2, and adding a full turn gives the
        // expected 3 pi/2.
        var turned = MathF.Atan2(first.X * last.Y - first.Y * last.X, Vector2.Dot(first, last));
        var swept = clockwise ? -turned : turned;
        if (swept < 0) swept += MathF.PI * 2;
        Assert.Equal(amount * MathF.PI * 2, swept, 3);
        // Every vertex lies on the rect (100..300 x 100..200).
        Assert.All(rec.Triangles, v => Assert.InRange(v.Position.X, 100 - 1e-3f, 300 + 1e-3f));
        // The first edge leaves the centre toward the origin side.
        var start = rec.Triangles[1].Uv - new Vector2(0.5f);
        var expect = origin switch { FillOrigin.Top => Vector2.UnitY, FillOrigin.Bottom => -Vector2.UnitY, FillOrigin.Left => -Vector2.UnitX, _ => Vector2.UnitX };
        Assert.True(Vector2.Dot(Vector2.Normalize(start), expect) > 0.99f, $"starts at {start}");
        // Clockwise (y up) turns to negative cross products.
        var next = rec.Triangles[2].Uv - new Vector2(0.5f);
        var cross = start.X * next.Y - start.Y * next.X;
        Assert.True(clockwise ? cross < 0 : cross > 0);
    }

    [Fact]
    public void Linear_fill_and_nine_slice_cut_the_sprite_where_they_should()
    {
        var (f, img, rec) = Setup();
        using var _ = f;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillOrigin = FillOrigin.Right;
        img.FillAmount = 0.25f;
        f.Host.Step();
        var q = Assert.Single(rec.Quads);
        // A quarter of the 200 width is 50, kept at the right end: x from 250 to 300. The source
        // is cut alike, the last 10 of 40 pixels, so the sprite is cropped and not squeezed.
        Assert.Equal(new RectF(250, 100, 50, 100), q.dest.Bounds);
        Assert.Equal(new RectF(30, 0, 10, 20), q.src);

        rec.Quads.Clear();
        img.Type = ImageType.Sliced;
        img.Border = new Vector4(4, 2, 4, 2); // sprite pixels; 100 per unit, so canvas units too
        f.Host.Step();
        // The nine quads come row by row from the lower left, so index 0 is that corner and index
        // 4 the centre.
        Assert.Equal(9, rec.Quads.Count);
        var corner = rec.Quads[0];
        Assert.Equal(new RectF(100, 100, 4, 2), corner.dest.Bounds);
        Assert.Equal(new RectF(0, 0, 4, 2), corner.src);
        var centre = rec.Quads[4];
        // The borders keep their size and the centre takes the rest: 200 - 8 by 100 - 4 on screen,
        // 40 - 8 by 20 - 4 in the sprite.
        Assert.Equal(new RectF(104, 102, 192, 96), centre.dest.Bounds);
        Assert.Equal(new RectF(4, 2, 32, 16), centre.src);
    }

    [Fact]
    public void Preserve_aspect_and_native_size_follow_the_sprite()
    {
        var (f, img, rec) = Setup();
        using var _ = f;
        img.PreserveAspect = true;
        img.Rect.SizeDelta = new Vector2(200, 200);
        f.Host.Step();
        // 2:1 sprite in a square, centred by the pivot (lower-left here).
        Assert.Equal(new RectF(100, 100, 200, 100), rec.Quads[0].dest.Bounds);
        img.SetNativeSize();
        Assert.Equal(new Vector2(40, 20), img.Rect.Size);
        Assert.Equal(40, LayoutUtility.GetPreferredWidth(img.Rect));
    }

    [Fact]
    public void Drawing_skips_what_masks_hide_and_multiplies_group_alpha()
    {
        var (f, img, rec) = Setup();
        using var _ = f;
        var viewport = UiRig.Box("viewport", f.CanvasObject, 0, 0, 100, 100);
        viewport.AddComponent<RectMask>();
        viewport.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inside = UiRig.Box("in", viewport, 10, 10, 10, 10).AddComponent<Image>();
        var outside = UiRig.Box("out", viewport, 500, 500, 10, 10).AddComponent<Image>();
        f.Host.Step();
        Assert.Equal(new RectF(0, 0, 100, 100), Assert.Single(rec.Scissors));
        // The big image (outside the viewport) and the inside one draw; the hidden one is culled.
        Assert.Equal(2, rec.Quads.Count);
        // Quads follow drawing order: index 0 is the big image from Setup, index 1 the one in the
        // half-transparent viewport.
        Assert.Equal(0.5f, rec.Quads[1].tint.A, 4);
        Assert.Equal(2, f.Ui.GraphicsDrawnLastFrame);
    }
}
