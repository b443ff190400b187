/*
 * Checks how a rect gets its place and size from its anchors, pivot, position and size delta, and
 * how these carry on into world corners, screen hits and clones. The layout tests compare in the
 * parent's space, the later ones mostly in screen pixels, which the root canvas reaches by scaling
 * its 750 units to the window's width. Each test builds its own UiRig and reads the rect straight
 * after setting it; only the change of screen size needs a host step first. Corners that went
 * through a rotation are compared within a tolerance.
 */
using System.Numerics;
using Lumvex.Engine.Core;

namespace Lumvex.Engine.Tests.UI;

public class RectTransformTests
{
    static Vector2 V(float x, float y) => new(x, y);

    // Parent is 400 x 200 centred on its pivot; results are the child's rect in the parent's space.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        { "centre point", V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(0, 0), V(100, 100), V(-50, -50), V(50, 50) },
        { "stretch all", V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(0, 0), V(-200, -100), V(200, 100) },
        { "stretch inset", V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(-20, -40), V(-190, -80), V(190, 80) },
        { "top-left pinned", V(0, 1), V(0, 1), V(0, 1), V(10, -20), V(50, 30), V(-190, 50), V(-140, 80) },
        { "bottom-right pinned", V(1, 0), V(1, 0), V(1, 0), V(-5, 5), V(20, 10), V(175, -95), V(195, -85) },
        { "horizontal band, pivot at bottom", V(0, .5f), V(1, .5f), V(.5f, 0), V(0, 10), V(-40, 60), V(-180, 10), V(180, 70) },
        { "pivot at lower-left", V(.5f, .5f), V(.5f, .5f), V(0, 0), V(0, 0), V(100, 50), V(0, 0), V(100, 50) },
        { "stretch, off-centre pivot", V(0, 0), V(1, 1), V(1, 1), V(-10, -10), V(-20, -20), V(-190, -90), V(190, 90) },
    };

    /// <summary>
    /// The size is the span between the anchors plus the size delta, and the pivot lies at its own
    /// fraction of that span, moved by the position. In the last row the span is the whole 400 x
    /// 200, so the size is 380 x 180; pivot (1, 1) starts at the parent's corner (200, 100) and
    /// moves to (190, 90), the child's upper right corner.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_place_the_rect_in_the_parent(string name, Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 sizeDelta, Vector2 min, Vector2 max)
    {
        using var f = new UiRig();
        var parent = UiRig.Node("parent", f.CanvasObject, V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(0, 0), V(400, 200));
        var child = UiRig.Node(name, parent, amin, amax, pivot, pos, sizeDelta);
        var r = child.Rect;
        var lp = r.LocalPosition;
        var rect = r.LocalRect;
        // LocalPosition is the pivot in the parent's space and LocalRect is measured from that
        // pivot, so their sum gives the edges. For the top-left row the pivot is at (-190, 80) and
        // the rect hangs 30 below it, from 50 to 80.
        Assert.Equal(min, new Vector2(lp.X + rect.XMin, lp.Y + rect.YMin));
        Assert.Equal(max, new Vector2(lp.X + rect.XMax, lp.Y + rect.YMax));
        Assert.Equal(max - min, r.Size);
        // Edge offsets agree with the anchors: anchor corner + offset = edge.
        var pmin = V(-200, -100);
        // In the "stretch inset" row OffsetMin is (10, 20) and OffsetMax (-10, -20): an inset at
        // the upper right is negative.
        Assert.Equal(min, pmin + amin * V(400, 200) + r.OffsetMin);
        Assert.Equal(max, pmin + amax * V(400, 200) + r.OffsetMax);
    }

    [Fact]
    public void Edge_offsets_set_inset_the_rect_and_follow_the_parent()
    {
        using var f = new UiRig();
        var parent = UiRig.Node("parent", f.CanvasObject, V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(0, 0), V(400, 200));
        var child = new GameObject("child", parent);
        child.Rect.Stretch();
        child.Rect.OffsetMin = V(10, 20);
        child.Rect.OffsetMax = V(-30, -40);
        // With the anchors on the parent's corners the insets come off its size: 400 - 10 - 30 and
        // 200 - 20 - 40.
        Assert.Equal(V(360, 140), child.Rect.Size);
        Assert.Equal(V(10, 20), child.Rect.OffsetMin);
        Assert.Equal(V(-30, -40), child.Rect.OffsetMax);

        var heard = 0;
        child.Rect.SizeChanged += _ => heard++;
        // Width and height change together but must be heard as one event. The insets stay, so the
        // child is 500 - 40 by 300 - 60.
        parent.Rect.SizeDelta = V(500, 300);
        Assert.Equal(V(460, 240), child.Rect.Size);
        Assert.Equal(1, heard);
        parent.Rect.AnchoredPosition = V(5, 5); // a move is not a resize
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_new_rect_is_100_square_centred_with_unit_scale()
    {
        using var f = new UiRig();
        var r = new GameObject("n", f.CanvasObject).Rect;
        Assert.Equal(V(100, 100), r.Size);
        Assert.Equal(V(.5f, .5f), r.Pivot);
        Assert.Equal(V(.5f, .5f), r.AnchorMin);
        Assert.Equal(Vector3.One, r.LocalScale);
    }

    [Fact]
    public void Root_canvas_spans_the_screen_in_750_units_and_its_world_is_screen_pixels()
    {
        using var f = new UiRig(375, 667);
        // 375 pixels over 750 units is half a pixel per unit, so the height is 667 / 0.5 = 1334
        // units.
        Assert.Equal(0.5f, f.Canvas.ScaleFactor);
        Assert.Equal(750, f.CanvasObject.Rect.Size.X);
        Assert.Equal(1334, f.CanvasObject.Rect.Size.Y, 3);
        var c = f.CanvasObject.Rect.GetWorldCorners();
        Assert.Equal(new Vector3(0, 0, 0), c[0]);
        Assert.Equal(375, c[2].X, 3);
        Assert.Equal(667, c[2].Y, 3);

        // The window grows: the canvas keeps 750 units across.
        f.Engine.ScreenSize = new Vector2(750, 1000);
        // The new screen size is read back only after a step; at 750 pixels across a unit is one
        // pixel and the height becomes 1000.
        f.Host.Step();
        Assert.Equal(1f, f.Canvas.ScaleFactor);
        Assert.Equal(1000, f.CanvasObject.Rect.Size.Y, 3);
    }

    [Fact]
    public void World_corners_run_bottom_left_top_left_top_right_bottom_right_through_scale_and_rotation()
    {
        using var f = new UiRig(375, 667); // half a pixel per unit
        var box = UiRig.Box("box", f.CanvasObject, 100, 200, 50, 60);
        var c = box.Rect.GetWorldCorners();
        // Units halve into pixels: the corner (100, 200) lands on (50, 100), and 50 x 60 becomes
        // 25 x 30.
        Assert.Equal(new[] { new Vector3(50, 100, 0), new Vector3(50, 130, 0), new Vector3(75, 130, 0), new Vector3(75, 100, 0) }, c);
        Assert.Equal(0.5f, box.Rect.WorldScale.X, 4);

        // A quarter turn takes an offset (x, y) from the pivot to (-y, x): the top right, (25, 30)
        // away, goes to (-30, 25), which is (20, 125) on screen. The corners keep their order in
        // the array, so c[1] is still the box's own top left.
        box.Rect.LocalRotation = 90; // counter-clockwise about the pivot (lower-left here)
        c = box.Rect.GetWorldCorners();
        AssertNear(new Vector3(50, 100, 0), c[0]);
        AssertNear(new Vector3(20, 100, 0), c[1]);
        AssertNear(new Vector3(20, 125, 0), c[2]);
        AssertNear(new Vector3(50, 125, 0), c[3]);

        // A parent change moves the cached matrix of the child.
        box.Rect.LocalRotation = 0;
        f.CanvasObject.Rect.LocalScale = Vector3.One; // not normally done; proves ancestors invalidate
        // The canvas's pivot stays at the screen's centre, (187.5, 333.5), while its lower left
        // now lies 375 and 667 pixels from it. The box's corner is therefore at (-87.5, -133.5); a
        // matrix kept from the calls above would still give (50, 100).
        AssertNear(new Vector3(100 - 375, 200 - 667, 0) + new Vector3(187.5f, 333.5f, 0), box.Rect.GetWorldCorners()[0]);
    }

    [Fact]
    public void Screen_points_map_into_the_rect_and_fail_when_the_plane_is_edge_on()
    {
        using var f = new UiRig(375, 667);
        var box = UiRig.Box("box", f.CanvasObject, 100, 200, 50, 60);
        Assert.True(box.Rect.ScreenPointToLocalPoint(V(60, 110), out var p));
        // The point is 10 pixels in from the box's corner each way, which is 20 units at half a
        // pixel each.
        AssertNear(V(20, 20), p);
        Assert.True(box.Rect.RectangleContainsScreenPoint(V(74, 129)));
        // The box ends at 75 pixels across, so this point is one pixel outside.
        Assert.False(box.Rect.RectangleContainsScreenPoint(V(76, 110)));

        box.Rect.LocalScale = new Vector3(2, 2, 1);
        Assert.True(box.Rect.ScreenPointToLocalPoint(V(60, 110), out p));
        AssertNear(V(10, 10), p);
        // A flat depth scale leaves the plane as it is: still hit.
        box.Rect.LocalScale = new Vector3(2, 2, 0);
        Assert.True(box.Rect.ScreenPointToLocalPoint(V(60, 110), out p));
        AssertNear(V(10, 10), p);

        // Seen edge-on, the plane has no single point under a screen position, so the mapping
        // returns false and the hit test must follow it.
        box.Rect.LocalEulerAngles = new Vector3(90, 0, 0);
        Assert.False(box.Rect.ScreenPointToLocalPoint(V(60, 110), out _));
        Assert.False(box.Rect.RectangleContainsScreenPoint(V(60, 110)));

        box.Rect.LocalEulerAngles = new Vector3(60, 0, 0); // tilted: y squashed by cos 60
        Assert.True(box.Rect.ScreenPointToLocalPoint(V(60, 110), out p));
        // A unit up now covers cos 60 = 0.5 pixel, so 10 pixels are 20 units; across, nothing
        // changes.
        AssertNear(V(10, 20), p);
    }

    [Fact]
    public void Scene_objects_use_scene_units_at_100_pixels_each()
    {
        using var f = new UiRig(800, 600);
        var sprite = new GameObject("sprite");
        sprite.Rect.LocalPosition = new Vector3(1, -1, 0);
        sprite.Rect.SizeDelta = V(2, 2);
        Assert.False(sprite.Rect.IsInCanvas);
        Assert.Equal(new Vector3(1, -1, 0), sprite.Rect.Position);
        // (1, -1) units from the centre of an 800 x 600 screen.
        Assert.True(sprite.Rect.ScreenPointToLocalPoint(V(500, 200), out var p));
        AssertNear(V(0, 0), p);
        // Two units are 200 pixels, so the sprite reaches from 400 to 600 across and from 100 to
        // 300 up.
        Assert.True(sprite.Rect.RectangleContainsScreenPoint(V(590, 290)));
    }

    [Fact]
    public void Whole_size_cuts_fractions_and_clones_copy_the_placement()
    {
        using var f = new UiRig();
        var box = UiRig.Box("box", f.CanvasObject, 1, 2, 120.9f, 33.5f);
        box.Rect.LocalRotation = 15;
        // 120.9 would round to 121, so this tells cutting from rounding.
        Assert.Equal((120, 33), box.Rect.WholeSize);
        var copy = GameObject.Instantiate(box, f.CanvasObject);
        Assert.Equal(box.Rect.Size, copy.Rect.Size);
        Assert.Equal(box.Rect.AnchoredPosition, copy.Rect.AnchoredPosition);
        Assert.Equal(15, copy.Rect.LocalRotation);
        // The copy has the same parent, so equal placement must also give the same world corner,
        // rotation included.
        AssertNear(box.Rect.GetWorldCorners()[2], copy.Rect.GetWorldCorners()[2]);
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    static void AssertNear(Vector2 expected, Vector2 actual, float tol = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
