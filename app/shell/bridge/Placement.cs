using System.Numerics;
using System.Runtime.CompilerServices;
using Lumvex.Engine;

namespace Lumvex.App.Shell.Bridge;

/// <summary>
/// The rect members the shell moves: anchored position, uniform scale and size. Kept beside the rect until the
/// canvas toolkit's layout is in; the shell reads and writes them only through here.
/// </summary>
public static class Placement
{
    sealed class Box
    {
        public Vector2 anchored;
        public Vector3 scale = Vector3.One;
        public Vector2 size = new(100, 100);
    }

    static readonly ConditionalWeakTable<RectTransform, Box> boxes = new();

    static Box Of(RectTransform r) => boxes.GetValue(r, static _ => new Box());

    public static Vector2 GetAnchoredPosition(this RectTransform r) => Of(r).anchored;
    public static void SetAnchoredPosition(this RectTransform r, Vector2 value) => Of(r).anchored = value;

    public static Vector3 GetLocalScale(this RectTransform r) => Of(r).scale;
    public static void SetLocalScale(this RectTransform r, Vector3 value) => Of(r).scale = value;

    public static Vector2 GetSizeDelta(this RectTransform r) => Of(r).size;
    public static void SetSizeDelta(this RectTransform r, Vector2 value) => Of(r).size = value;

    /// <summary>Moves the anchored position to <paramref name="end"/>, keyed on the rect.</summary>
    public static void MoveAnchored(this RectTransform r, Vector2 end, float duration, MotionEase ease, Action? done) =>
        Motion.To(r, "anchoredPosition", r.GetAnchoredPosition, r.SetAnchoredPosition, end, duration, ease, done);

    public static void MoveAnchoredX(this RectTransform r, float x, float duration, MotionEase ease, Action? done) =>
        Motion.To(r, "anchoredPosition.x", () => r.GetAnchoredPosition().X,
            v => r.SetAnchoredPosition(new Vector2(v, r.GetAnchoredPosition().Y)), x, duration, ease, done);

    /// <summary>Scales the rect uniformly to <paramref name="end"/>, keyed on the rect.</summary>
    public static void ScaleTo(this RectTransform r, float end, float duration, MotionEase ease, Action? done) =>
        Motion.To(r, "localScale", r.GetLocalScale, r.SetLocalScale, new Vector3(end, end, end), duration, ease, done);
}
