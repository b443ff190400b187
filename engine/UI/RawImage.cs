/*
 * Shows the part of a texture picked by the UV rect, and uses texture size times UV size both for
 * the preferred size given to layout and for SetNativeSize, so a cropped picture measures as its
 * visible part.
 */
using Lumvex.Engine.Media;
using Lumvex.Engine.UI.Layout;

namespace Lumvex.Engine.UI;

/// <summary>Draws a texture (or a render target) over its rect through a UV rect in 0..1, v up.</summary>
public sealed class RawImage : Graphic, ILayoutElement, IResourceUser
{
    Texture? texture;

    public Texture? Texture
    {
        get => texture;
        // The preferred size comes from the texture, so a different one makes the layout stale.
        set { if (texture == value) return; texture = value; SetLayoutDirty(); }
    }

    public RectF UvRect { get; set; } = new(0, 0, 1, 1);

    void IResourceUser.CollectResources(List<IReleasable> into)
    {
        if (texture != null) into.Add(texture);
    }

    public void SetNativeSize()
    {
        if (texture == null) return;
        // With the anchors collapsed to a point, SizeDelta is the whole size rather than an
        // addition to the anchored span.
        Rect.AnchorMax = Rect.AnchorMin;
        Rect.SizeDelta = new System.Numerics.Vector2(texture.Width * UvRect.Width, texture.Height * UvRect.Height);
    }

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        var tint = ctx.Tint(Color);
        if (texture == null) { ctx.Renderer.DrawQuad(null, default, WorldQuad(), tint); return; }
        // A released texture draws nothing, while a null one draws a plain tinted quad.
        if (texture.IsReleased) return;
        var uv = UvRect;
        // UV to texels: for a 200x100 texture, UV (0.5, 0, 0.5, 1) gives x 100, y 0, width 100,
        // height 100.
        var src = new RectF(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        ctx.Renderer.DrawQuad(texture, src, WorldQuad(), tint);
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float PreferredWidth => texture == null ? 0 : texture.Width * UvRect.Width;
    /// <summary>
    /// Negative leaves the choice to other elements, or to LayoutUtility's default of 0.
    /// </summary>
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => texture == null ? 0 : texture.Height * UvRect.Height;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
