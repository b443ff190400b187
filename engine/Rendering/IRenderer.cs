using Lumvex.Engine.Media;
using Lumvex.Engine.Text;

namespace Lumvex.Engine.Rendering;

/// <summary>
/// The drawing seam between the tree and the graphics library. Coordinates are pixels of the active target
/// (the screen, or a <see cref="RenderTarget"/>) with y up and the origin at the bottom-left; the
/// implementation converts once to the library's y-down. Texture source rects are texture pixels, y up.
/// </summary>
public interface IRenderer
{
    /// <summary>The active target's size in pixels.</summary>
    Vector2 ScreenSize { get; }
    void Clear(Color color);
    void FillRect(RectF rect, Color color);
    /// <summary>Reads back the active target, bottom row first; null when nothing is drawn (headless).</summary>
    Texture? ReadScreen();

    /// <summary>A texture's source rect (texture pixels) stretched over four corners; a null texture fills with the tint.</summary>
    void DrawQuad(Texture? texture, RectF source, in Quad dest, Color tint);

    /// <summary>A triangle list; uv in 0..1 of the texture with v up; a null texture draws vertex colours.</summary>
    void DrawTriangles(Texture? texture, ReadOnlySpan<UiVertex> vertices);

    /// <summary>
    /// A rounded rectangle over four corners (it may be rotated). <paramref name="radius"/> in pixels;
    /// <paramref name="outlineWidth"/> above 0 draws only a ring of that width; <paramref name="feather"/>
    /// softens the edge over that many pixels (about 1 for a crisp anti-aliased edge, the blur for a shadow).
    /// </summary>
    void DrawRoundedRect(in Quad dest, float radius, Color color, float outlineWidth = 0, float feather = 1);

    /// <summary>
    /// Glyph quads cut from glyph atlases, tinted. Their destinations are in a text box's own units (the box's
    /// lower-left corner at 0,0); <paramref name="boxToScreen"/> maps that space to pixels of the target.
    /// </summary>
    void DrawGlyphRun(IReadOnlyList<GlyphQuad> glyphs, in Matrix4x4 boxToScreen, Color tint);

    /// <summary>Triangles the caller keeps between frames, in target pixels; a null texture draws vertex colours.</summary>
    void DrawMesh(Texture? texture, Mesh mesh);

    /// <summary>Hands everything collected so far to the graphics library (the frame's drawing is done).</summary>
    void Flush() { }

    /// <summary>
    /// The <see cref="Texture.Version"/> of the texture's pixels a draw made now shows: an older one when the renderer
    /// holds new rects back to a later frame.
    /// </summary>
    int ShownVersion(Texture texture) => texture.Version;

    /// <summary>Clips further drawing to the rect intersected with the clip already in force.</summary>
    void PushScissor(RectF rect);
    void PopScissor();

    /// <summary>
    /// Clips further drawing to a shape as well as the scissor: a rounded rect over a quad, times the alpha of
    /// a texture's source rect when one is given (an image mask). Shapes do not combine: the innermost applies.
    /// </summary>
    void PushMask(in MaskShape shape);
    void PopMask();

    /// <summary>Further drawing goes to the target until <see cref="EndTarget"/>; targets nest.</summary>
    void BeginTarget(RenderTarget target);
    void EndTarget();
}

/// <summary>Four corners in drawing order: bottom-left, top-left, top-right, bottom-right.</summary>
public readonly record struct Quad(Vector2 BottomLeft, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight)
{
    /// <summary>A rect of some space mapped to the target through a matrix.</summary>
    public static Quad FromRect(RectF r, in Matrix4x4 m)
    {
        static Vector2 P(float x, float y, in Matrix4x4 m) => new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
        return new Quad(P(r.XMin, r.YMin, m), P(r.XMin, r.YMax, m), P(r.XMax, r.YMax, m), P(r.XMax, r.YMin, m));
    }

    public static Quad FromRect(RectF r) =>
        new(new Vector2(r.XMin, r.YMin), new Vector2(r.XMin, r.YMax), new Vector2(r.XMax, r.YMax), new Vector2(r.XMax, r.YMin));

    /// <summary>Maps a point given in 0..1 of the quad (u right, v up) onto it.</summary>
    public Vector2 Lerp(float u, float v)
    {
        var bottom = BottomLeft + (BottomRight - BottomLeft) * u;
        var top = TopLeft + (TopRight - TopLeft) * u;
        return bottom + (top - bottom) * v;
    }

    /// <summary>The part of the quad that a sub-rect given in 0..1 covers.</summary>
    public Quad Sub(float u0, float v0, float u1, float v1) => new(Lerp(u0, v0), Lerp(u0, v1), Lerp(u1, v1), Lerp(u1, v0));

    public Quad Offset(Vector2 d) => new(BottomLeft + d, TopLeft + d, TopRight + d, BottomRight + d);

    public RectF Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(BottomLeft, TopLeft), Vector2.Min(TopRight, BottomRight));
            var max = Vector2.Max(Vector2.Max(BottomLeft, TopLeft), Vector2.Max(TopRight, BottomRight));
            return RectF.FromMinMax(min, max);
        }
    }
}

/// <summary>A clip shape: a rounded rect over four corners (radius in pixels), optionally times a texture's alpha.</summary>
public readonly record struct MaskShape(Quad Dest, float Radius, Texture? Texture = null, RectF Source = default);

/// <summary>A vertex of a triangle list: pixel position (y up), uv (v up), colour.</summary>
public record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>Draws nothing; the headless host's renderer. Keeps the clip and target stacks so callers stay balanced.</summary>
public sealed class NullRenderer : IRenderer
{
    readonly ScissorStack scissors = new();
    readonly Stack<RenderTarget> targets = new();
    Vector2 screenSize;

    public NullRenderer(Vector2 size) { screenSize = size; }
    public Vector2 ScreenSize
    {
        get => targets.Count > 0 ? new Vector2(targets.Peek().Width, targets.Peek().Height) : screenSize;
        set => screenSize = value;
    }
    public void Clear(Color color) { }
    public void FillRect(RectF rect, Color color) { }
    public Texture? ReadScreen() => null;
    public void DrawQuad(Texture? texture, RectF source, in Quad dest, Color tint) { }
    public void DrawTriangles(Texture? texture, ReadOnlySpan<UiVertex> vertices) { }
    public void DrawRoundedRect(in Quad dest, float radius, Color color, float outlineWidth = 0, float feather = 1) { }
    public void DrawGlyphRun(IReadOnlyList<GlyphQuad> glyphs, in Matrix4x4 boxToScreen, Color tint) { }
    public void DrawMesh(Texture? texture, Mesh mesh) { }
    public void PushScissor(RectF rect) => scissors.Push(rect);
    public void PopScissor() => scissors.Pop();
    /// <summary>The clip in force, for tests.</summary>
    public RectF? CurrentScissor => scissors.Current;
    public void PushMask(in MaskShape shape) => MaskDepth++;
    public void PopMask() { if (MaskDepth > 0) MaskDepth--; }
    /// <summary>Shape masks in force, for tests.</summary>
    public int MaskDepth { get; private set; }
    public void BeginTarget(RenderTarget target) => targets.Push(target);
    public void EndTarget() { if (targets.Count > 0) targets.Pop(); }
}
