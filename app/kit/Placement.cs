namespace Lumvex.App.Kit;

/// <summary>The rect moves of the shell: anchored position, uniform scale and size, and their motions.</summary>
public static class Placement
{
    public static Vector2 GetAnchoredPosition(this RectTransform r) => r.AnchoredPosition;
    public static void SetAnchoredPosition(this RectTransform r, Vector2 value) => r.AnchoredPosition = value;

    public static Vector3 GetLocalScale(this RectTransform r) => r.LocalScale;
    public static void SetLocalScale(this RectTransform r, Vector3 value) => r.LocalScale = value;

    public static Vector2 GetSizeDelta(this RectTransform r) => r.SizeDelta;
    public static void SetSizeDelta(this RectTransform r, Vector2 value) => r.SizeDelta = value;

    /// <summary>Moves the anchored position to <paramref name="end"/>, keyed on the rect.</summary>
    public static void MoveAnchored(this RectTransform r, Vector2 end, float duration, MotionEase ease, Action? done) =>
        Motion.To(r, "anchoredPosition", r.GetAnchoredPosition, r.SetAnchoredPosition, end, duration, ease, done);

    public static void MoveAnchoredX(this RectTransform r, float x, float duration, MotionEase ease, Action? done) =>
        Motion.To(r, "anchoredPosition", () => r.GetAnchoredPosition().X,
            v => r.SetAnchoredPosition(new Vector2(v, r.GetAnchoredPosition().Y)), x, duration, ease, done);

    /// <summary>Scales the rect uniformly to <paramref name="end"/>, keyed on the rect.</summary>
    public static void ScaleTo(this RectTransform r, float end, float duration, MotionEase ease, Action? done) =>
        Motion.To(r, "localScale", r.GetLocalScale, r.SetLocalScale, new Vector3(end, end, end), duration, ease, done);
}
