/*
 * Checks where anchor presets put a child inside a 400 x 200 parent. Each test places a child
 * through a preset, then rebuilds its rect in the parent's space from LocalPosition and LocalRect
 * and compares the lower-left and upper-right corners. The origin of that space is the parent's
 * centre, so its edges lie at x = -200 and 200 and y = -100 and 100.
 */
using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.UI;

public class AnchorTests
{
    static Vector2 V(float x, float y) => new(x, y);

    // Parent is 400 x 200 centred on its pivot; each preset places a child by (10, -10) and (40, 20), offsets on
    // a stretched axis; results are the child's rect in the parent's space.
    public static TheoryData<string, Vector2, Vector2> Presets => new()
    {
        { nameof(Anchor.Centre), V(-10, -20), V(30, 0) },
        { nameof(Anchor.Top), V(-10, 70), V(30, 90) },
        { nameof(Anchor.Bottom), V(-10, -110), V(30, -90) },
        { nameof(Anchor.Left), V(-190, -20), V(-150, 0) },
        { nameof(Anchor.Right), V(170, -20), V(210, 0) },
        { nameof(Anchor.TopLeft), V(-190, 70), V(-150, 90) },
        { nameof(Anchor.TopRight), V(170, 70), V(210, 90) },
        { nameof(Anchor.BottomLeft), V(-190, -110), V(-150, -90) },
        { nameof(Anchor.BottomRight), V(170, -110), V(210, -90) },
        { nameof(Anchor.Stretch), V(-210, -120), V(230, 100) },
        { nameof(Anchor.StretchTop), V(-210, 70), V(230, 90) },
        { nameof(Anchor.StretchBottom), V(-210, -110), V(230, -90) },
        { nameof(Anchor.StretchLeft), V(-190, -120), V(-150, 100) },
        { nameof(Anchor.StretchRight), V(170, -120), V(210, 100) },
        { nameof(Anchor.StretchMiddle), V(-210, -20), V(230, 0) },
        { nameof(Anchor.StretchCentre), V(-10, -120), V(30, 100) },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Each_named_preset_places_the_rect_where_its_name_says(string preset, Vector2 min, Vector2 max)
    {
        using var f = new UiRig();
        var parent = UiRig.Node("parent", f.CanvasObject, V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(0, 0), V(400, 200));
        // Presets are found by name as public static fields of Anchor; a name without such a field
        // fails here on null.
        var anchor = (Anchor)typeof(Anchor).GetField(preset)!.GetValue(null)!;
        var child = new GameObject(preset, parent);
        anchor.Place(child.Rect, V(10, -10), V(40, 20));
        var lp = child.Rect.LocalPosition;
        var rect = child.Rect.LocalRect;
        // LocalPosition is the pivot in the parent's space and LocalRect is measured from the
        // pivot, so their sum is a corner. For Top the pivot lands at (0 + 10, 100 - 10) and the
        // rect starts at (-20, -20) from it, which gives (-10, 70).
        Assert.Equal(min, new Vector2(lp.X + rect.XMin, lp.Y + rect.YMin));
        Assert.Equal(max, new Vector2(lp.X + rect.XMax, lp.Y + rect.YMax));
    }

    [Fact]
    public void A_preset_given_another_pivot_keeps_its_anchors_and_moves_the_rect_round_the_new_pivot()
    {
        using var f = new UiRig();
        var parent = UiRig.Node("parent", f.CanvasObject, V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(0, 0), V(400, 200));
        var child = new GameObject("band", parent);
        // The pivot is now the left end of the top edge: (-200 + 10, 100 - 10) = (-190, 90). The
        // width is 400 - 40 = 360, so the right edge is at 170.
        Anchor.StretchTop.WithPivot(0, 1).Place(child.Rect, V(10, -10), V(-40, 20));
        Assert.Equal((V(0, 1), V(1, 1), V(0, 1)), (child.Rect.AnchorMin, child.Rect.AnchorMax, child.Rect.Pivot));
        var lp = child.Rect.LocalPosition;
        var rect = child.Rect.LocalRect;
        Assert.Equal(V(-190, 70), new Vector2(lp.X + rect.XMin, lp.Y + rect.YMin));
        Assert.Equal(V(170, 90), new Vector2(lp.X + rect.XMax, lp.Y + rect.YMax));
    }
}
