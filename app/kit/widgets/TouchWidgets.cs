using Lumvex.Engine.Input;

namespace Lumvex.App.Kit.Widgets;

/// <summary>Keeps the element within its parent's rect after every frame step (or, with <see cref="inside"/>, touching it).</summary>
public sealed class ConstrainToParent : Component
{
    public bool horizontal = true;
    public bool vertical = true;
    public bool inside;
    [NonCloned] RectTransform? parentRect;
    [NonCloned] GameObject? parentObject;

    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public bool Inside { get => inside; set => inside = value; }

    protected override void OnEnable() => Cache();

    void Cache()
    {
        parentObject = GameObject.Parent;
        parentRect = parentObject != null && parentObject.Rect.IsInCanvas ? parentObject.Rect : null;
    }

    protected override void LateUpdate()
    {
        if (GameObject.Parent != parentObject) Cache();
        if (parentRect == null) return;
        var rt = Rect;
        var p = rt.AnchoredPosition;
        var size = rt.Size;
        var pivot = rt.Pivot;
        var scale = rt.LocalScale;
        var r = parentRect.LocalRect;
        if (horizontal) p.X = Clamp(p.X, r.XMin, r.XMax, size.X, pivot.X, scale.X);
        if (vertical) p.Y = Clamp(p.Y, r.YMin, r.YMax, size.Y, pivot.Y, scale.Y);
        rt.AnchoredPosition = p;
    }

    float Clamp(float v, float min, float max, float size, float pivot, float scale)
    {
        float lo, hi;
        if (inside)
        {
            lo = min - size * (1 - pivot) * scale;
            hi = max + size * pivot * scale;
        }
        else
        {
            lo = min + 0.5f * size * scale;
            hi = max - 0.5f * size * scale;
        }
        return Math.Clamp(v, MathF.Min(lo, hi), MathF.Max(lo, hi));
    }
}
