using Lumvex.Engine.UI.Layout;
using Lumvex.Engine.UI.Widgets;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tweens;

/// <summary>
/// Tweens of rects, canvas groups, graphics, layout and scroll views. Each is keyed by its target and property,
/// so a newer tween of the same property replaces the running one; the x, y and both-axes tweens of a position
/// are separate properties. All run from the current value with the default ease unless told otherwise.
/// </summary>
public static class UiTweens
{
    // ---- rect ----

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform r, Vector2 end, float duration) =>
        Tween.To(r, "anchorPos", () => r.AnchoredPosition, v => r.AnchoredPosition = v, end, duration);

    public static Tweener<float> TweenAnchorPosX(this RectTransform r, float end, float duration) =>
        Tween.To(r, "anchorPos.x", () => r.AnchoredPosition.X, v => r.AnchoredPosition = r.AnchoredPosition with { X = v }, end, duration);

    public static Tweener<float> TweenAnchorPosY(this RectTransform r, float end, float duration) =>
        Tween.To(r, "anchorPos.y", () => r.AnchoredPosition.Y, v => r.AnchoredPosition = r.AnchoredPosition with { Y = v }, end, duration);

    /// <summary>Tweens the size delta (the size itself for rects whose anchors meet).</summary>
    public static Tweener<Vector2> TweenSize(this RectTransform r, Vector2 end, float duration) =>
        Tween.To(r, "size", () => r.SizeDelta, v => r.SizeDelta = v, end, duration);

    public static Tweener<Vector2> TweenOffsetMin(this RectTransform r, Vector2 end, float duration) =>
        Tween.To(r, "offsetMin", () => r.OffsetMin, v => r.OffsetMin = v, end, duration);

    public static Tweener<Vector2> TweenOffsetMax(this RectTransform r, Vector2 end, float duration) =>
        Tween.To(r, "offsetMax", () => r.OffsetMax, v => r.OffsetMax = v, end, duration);

    public static Tweener<Vector3> TweenLocalPosition(this RectTransform r, Vector3 end, float duration) =>
        Tween.To(r, "localPos", () => r.LocalPosition, v => r.LocalPosition = v, end, duration);

    /// <summary>Scales all three axes to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> TweenScale(this RectTransform r, float end, float duration) =>
        r.TweenScale(new Vector3(end, end, end), duration);

    public static Tweener<Vector3> TweenScale(this RectTransform r, Vector3 end, float duration) =>
        Tween.To(r, "scale", () => r.LocalScale, v => r.LocalScale = v, end, duration);

    public static Tweener<float> TweenScaleX(this RectTransform r, float end, float duration) =>
        Tween.To(r, "scale.x", () => r.LocalScale.X, v => r.LocalScale = r.LocalScale with { X = v }, end, duration);

    public static Tweener<float> TweenScaleY(this RectTransform r, float end, float duration) =>
        Tween.To(r, "scale.y", () => r.LocalScale.Y, v => r.LocalScale = r.LocalScale with { Y = v }, end, duration);

    /// <summary>Turns about z to <paramref name="degrees"/> (counter-clockwise), the long way round if that is how the numbers go.</summary>
    public static Tweener<float> TweenRotation(this RectTransform r, float degrees, float duration) =>
        Tween.To(r, "rotation", () => r.LocalRotation, v => r.LocalRotation = v, degrees, duration);

    // ---- fades and colours ----

    public static Tweener<float> TweenAlpha(this CanvasGroup g, float end, float duration) =>
        Tween.To(g, "alpha", () => g.Alpha, v => g.Alpha = v, end, duration);

    public static Tweener<Color> TweenColor(this Graphic g, Color end, float duration) =>
        Tween.To(g, "color", () => g.Color, v => g.Color = v, end, duration);

    /// <summary>Tweens the graphic's alpha, keeping its colour (a separate property from <see cref="TweenColor"/>).</summary>
    public static Tweener<float> TweenAlpha(this Graphic g, float end, float duration) =>
        Tween.To(g, "alpha", () => g.Color.A, v => g.Color = g.Color.WithAlpha(v), end, duration);

    // ---- layout ----

    /// <summary>Tweens the group's top padding and lays the group out again at every step.</summary>
    public static Tweener<float> TweenPaddingTop(this LayoutGroup g, float end, float duration) =>
        Tween.To(g, "padding.top", () => g.PaddingTop, v =>
        {
            g.PaddingTop = v;
            LayoutRebuilder.ForceRebuildLayoutImmediate(g.Rect);
        }, end, duration);

    public static Tweener<float> TweenPreferredHeight(this LayoutElement e, float end, float duration) =>
        Tween.To(e, "preferredHeight", () => e.PreferredHeight, v =>
        {
            e.PreferredHeight = v;
            LayoutRebuilder.MarkLayoutForRebuild(e.Rect);
        }, end, duration);

    // ---- scrolling ----

    public static Tweener<Vector2> TweenNormalizedPosition(this ScrollRect s, Vector2 end, float duration) =>
        Tween.To(s, "normalized", () => s.NormalizedPosition, v => { s.StopMovement(); s.NormalizedPosition = v; }, end, duration);

    public static Tweener<float> TweenVerticalNormalizedPosition(this ScrollRect s, float end, float duration) =>
        Tween.To(s, "normalized.y", () => s.VerticalNormalizedPosition, v => { s.StopMovement(); s.VerticalNormalizedPosition = v; }, end, duration);

    public static Tweener<float> TweenHorizontalNormalizedPosition(this ScrollRect s, float end, float duration) =>
        Tween.To(s, "normalized.x", () => s.HorizontalNormalizedPosition, v => { s.StopMovement(); s.HorizontalNormalizedPosition = v; }, end, duration);

    /// <summary>Tweens a recycled list's scroll position (canvas units from the start).</summary>
    public static Tweener<float> TweenScrollPosition(this RecycledList l, float end, float duration) =>
        Tween.To(l, "scroll", () => l.ScrollPosition, v => { l.ScrollRect.StopMovement(); l.ScrollPosition = v; }, end, duration);
}
