/*
 * Builds a gift's wrapping from plain boxes: Ribbon lays two translucent bands over a frame, then
 * has Bow set a solid bow on them, and none of the boxes takes touches.
 */
namespace Lumvex.App.Kit;

/// <summary>The wrapped-gift look drawn in code: a ribbon crossing a frame with a bow on top.</summary>
public static class GiftArt
{
    public static void Ribbon(GameObject frame, Vector2 size)
    {
        var band = Look.Accent.WithAlpha(0.35f);
        // The width is relative to the stretched anchors, so size.X must match the frame's width:
        // at 300, -256 leaves a band 44 wide.
        Look.Box(Look.Node(frame, "RibbonV", Anchor.StretchTop.WithPivot(0.5f, 1), Vector2.Zero, new Vector2(-size.X + 44, size.Y)), band).RaycastTarget = false;
        Look.Box(Look.Node(frame, "RibbonH", Anchor.Centre, Vector2.Zero, new Vector2(size.X, 44)), band).RaycastTarget = false;
        // Half the height up from the centre puts the bow's middle on the top edge.
        Bow(frame, new Vector2(0, size.Y / 2), 56);
    }

    /// <summary>Two loops and a knot.</summary>
    public static void Bow(GameObject parent, Vector2 at, float s)
    {
        var bow = Look.Node(parent, "Bow", Anchor.Centre, at, new Vector2(s * 2.4f, s));
        Look.Box(Look.Node(bow, "LoopL", Anchor.Left.WithPivot(0, 0.5f), Vector2.Zero, new Vector2(s * 1.1f, s * 0.9f)), Look.Accent, s * 0.45f).RaycastTarget = false;
        Look.Box(Look.Node(bow, "LoopR", Anchor.Right.WithPivot(1, 0.5f), Vector2.Zero, new Vector2(s * 1.1f, s * 0.9f)), Look.Accent, s * 0.45f).RaycastTarget = false;
        // The loops leave a gap of 0.2 s (2.4 - 2 × 1.1); the knot, 0.5 s wide and added last,
        // covers it.
        Look.Box(Look.Node(bow, "Knot", Anchor.Centre, Vector2.Zero, new Vector2(s * 0.5f, s * 0.6f)), Look.AccentPressed, s * 0.2f).RaycastTarget = false;
    }
}
