using Lumvex.Engine.Rendering;
using Lumvex.Engine.UI.Layout;

namespace Lumvex.Engine.UI;

/// <summary>
/// Something a canvas draws over its rect: a colour with alpha and a flag for whether it takes touches.
/// Subclasses draw in <see cref="OnDraw"/> and may narrow the touch area in <see cref="HitTest"/>.
/// </summary>
public abstract class Graphic : Component
{
    Color color = Color.White;
    bool raycastTarget = true;

    /// <summary>Tint and alpha; multiplied by canvas groups above when drawn.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(value);
    }

    /// <summary>Whether the graphic takes touches (is found by hit tests).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set { if (raycastTarget != value) TreeEpoch.StructureChanged(); raycastTarget = value; }
    }

    /// <summary>The nearest canvas on the object or above it.</summary>
    public Canvas? Canvas => Canvas.Of(GameObject);

    /// <summary>Draws the graphic; <see cref="UiDrawContext.Alpha"/> carries the canvas groups' alpha.</summary>
    protected internal abstract void OnDraw(UiDrawContext ctx);

    /// <summary>True when a point of the rect's own space counts as a touch on this graphic.</summary>
    public virtual bool HitTest(Vector2 localPoint) => Rect.LocalRect.Contains(localPoint);

    /// <summary>The rect's world corners as a drawing quad (screen pixels on a screen canvas).</summary>
    protected Quad WorldQuad() => WorldQuad(Rect.LocalRect);

    /// <summary>A rect of the graphic's own space mapped to the screen.</summary>
    protected Quad WorldQuad(RectF local)
    {
        var m = Rect.ScreenMatrix();
        Vector2 P(float x, float y)
        {
            var v = Vector3.Transform(new Vector3(x, y, 0), m);
            return new Vector2(v.X, v.Y);
        }
        return new Quad(P(local.XMin, local.YMin), P(local.XMin, local.YMax), P(local.XMax, local.YMax), P(local.XMax, local.YMin));
    }

    /// <summary>Asks the layout above to run again (content that changes preferred sizes).</summary>
    protected void SetLayoutDirty() => LayoutRebuilder.MarkLayoutForRebuild(Rect);

    protected override void OnEnable() => SetLayoutDirty();
    protected override void OnDisable() => SetLayoutDirty();
}

/// <summary>The state a canvas hands its graphics while drawing.</summary>
public sealed class UiDrawContext
{
    internal readonly List<UiVertex> Vertices = new();

    public UiDrawContext(IRenderer renderer) { Renderer = renderer; }

    public IRenderer Renderer { get; internal set; }

    /// <summary>The canvas groups' alpha product over the graphic being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>The clip in force (screen pixels), or null; graphics wholly outside it are skipped.</summary>
    public RectF? Clip { get; internal set; }

    /// <summary>Screen pixels per canvas unit of the canvas being drawn.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Texts drawn so far this frame whose glyphs are not all made or not yet on the GPU (each drawn as before, or not at all).</summary>
    internal int TextsWaitingForGlyphs { get; set; }

    /// <summary>A reusable vertex list for triangle geometry; cleared on each call.</summary>
    public List<UiVertex> Scratch()
    {
        Vertices.Clear();
        return Vertices;
    }

    public Color Tint(Color c) => c.WithAlpha(c.A * Alpha);
}
