using Lumvex.Engine.Rendering;

namespace Lumvex.Engine.UI;

/// <summary>A clip for the subtree below an object; masks nest by intersection.</summary>
public abstract class MaskBase : Component
{
    /// <summary>The clip box in screen pixels.</summary>
    public virtual RectF ClipRect => Rect.WorldBounds;

    /// <summary>True when a screen point lies inside the mask's shape (not only its box).</summary>
    public virtual bool Contains(Vector2 screenPoint) => Rect.RectangleContainsScreenPoint(screenPoint);
}

/// <summary>Clips children to the object's rect (its screen box when rotated).</summary>
public sealed class RectMask : MaskBase { }

/// <summary>
/// Clips children to the shape of the graphic on the same object: its box always, and its outline
/// (rounded corners, a sprite's alpha) where the renderer can. <see cref="ShowMaskGraphic"/> hides the shape itself.
/// </summary>
public sealed class Mask : MaskBase
{
    public bool ShowMaskGraphic { get; set; } = true;

    public Graphic? Graphic => GetComponent<Graphic>();

    public override bool Contains(Vector2 screenPoint)
    {
        if (!Rect.ScreenPointToLocalPoint(screenPoint, out var p) || !Rect.LocalRect.Contains(p)) return false;
        var g = Graphic;
        return g is not Image img || img.ShapeContains(p);
    }

    /// <summary>The shape beyond the box: rounded corners, or a sprite's or texture's alpha. False for a plain box.</summary>
    public bool TryGetShape(out MaskShape shape)
    {
        shape = default;
        var quad = Quad.FromRect(Rect.LocalRect, Rect.ScreenMatrix());
        switch (Graphic)
        {
            case Image { Shape: ImageShape.RoundedRect } img when img.CornerRadius > 0:
                shape = new MaskShape(quad, img.CornerRadius * Rect.WorldScale.X);
                return true;
            case Image { Shape: ImageShape.Sprite, Sprite: { } sprite }:
                shape = new MaskShape(quad, 0, sprite.Texture, sprite.Rect);
                return true;
            case RawImage { Texture: { } tex } raw:
                var uv = raw.UvRect;
                shape = new MaskShape(quad, 0, tex, new RectF(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height));
                return true;
        }
        return false;
    }
}
