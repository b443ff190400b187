/*
 * Checks the layout groups, the content fitter and the caching of layout passes. The tests build
 * boxes of known size, step the host so that the queued layout runs, and compare each child's
 * place and size with sums worked out from padding, spacing and preferred sizes. Places are
 * measured from the parent's top-left corner with y going down, which is the direction in which
 * groups fill. Changes made after a step show up only in the rects read after the next one.
 */
using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Layout;

namespace Lumvex.Engine.Tests.UI.Layout;

public class LayoutTests
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A child's (left, top) inset inside its parent and its size, measured from the parent's top-left corner.</summary>
    static (Vector2 inset, Vector2 size) Cell(GameObject child)
    {
        // The child must have a parent. The inset comes from world corners and the size from the
        // rect itself, so the two share a unit only while nothing is scaled.
        var parent = child.Parent!.Rect;
        var p = parent.GetWorldCorners()[1]; // top-left
        var c = child.Rect.GetWorldCorners()[1];
        // World y points up, so the child's top is taken from the parent's to get a positive inset
        // downwards.
        return (new Vector2(c.X - p.X, p.Y - c.Y), child.Rect.Size);
    }

    /// <summary>
    /// A size left at -1 states no wish, so the group decides it from its other settings.
    /// </summary>
    static GameObject Child(GameObject parent, string name, float prefW = -1, float prefH = -1, float flexW = -1)
    {
        var go = new GameObject(name, parent);
        var e = go.AddComponent<LayoutElement>();
        e.PreferredWidth = prefW;
        e.PreferredHeight = prefH;
        e.FlexibleWidth = flexW;
        return go;
    }

    [Fact]
    public void Vertical_group_stacks_children_inside_padding_and_skips_inactive_and_ignored_ones()
    {
        using var f = new UiRig();
        var box = UiRig.Box("list", f.CanvasObject, 0, 0, 300, 600);
        var g = box.AddComponent<VerticalLayoutGroup>();
        g.Padding = new Padding(10, 20, 30, 40);
        g.Spacing = 5;
        g.ChildForceExpandHeight = false;
        var a = Child(box, "a", prefH: 100);
        var hidden = Child(box, "hidden", prefH: 200);
        hidden.SetActive(false);
        var free = UiRig.Box("free", box, 7, 7, 10, 10);
        free.AddComponent<LayoutElement>().IgnoreLayout = true;
        var b = Child(box, "b", prefH: 50);
        f.Host.Step();

        // Padding is given as left, right, top, bottom: the width is 300 - 10 - 20 = 270 and the
        // first child starts 30 down. The next one starts at 30 + 100 + 5 = 135, as the inactive
        // and ignored children take neither height nor spacing.
        Assert.Equal((V(10, 30), V(270, 100)), Cell(a));
        Assert.Equal((V(10, 135), V(270, 50)), Cell(b));
        Assert.Equal(V(7, 7), free.Rect.AnchoredPosition);
        Assert.Equal(30 + 100 + 5 + 50 + 40, LayoutUtility.GetPreferredHeight(box.Rect));

        // A bare child switched on joins the layout without anyone marking it.
        hidden.SetActive(true);
        f.Host.Step();
        Assert.Equal((V(10, 135), V(270, 200)), Cell(hidden));
        // The child switched on sits between the other two in sibling order, so it takes the place
        // at 135 and pushes the last one to 340.
        Assert.Equal(135 + 200 + 5, Cell(b).inset.Y, 3);
    }

    [Fact]
    public void Horizontal_group_shares_surplus_by_flexible_size_and_aligns_uncontrolled_heights()
    {
        using var f = new UiRig();
        var row = UiRig.Box("row", f.CanvasObject, 0, 0, 400, 100);
        var g = row.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = 10;
        g.ChildForceExpandWidth = false;
        g.ChildControlHeight = false;
        g.ChildAlignment = TextAnchor.MiddleLeft;
        var a = Child(row, "a", prefW: 100, flexW: 0);
        var b = Child(row, "b", prefW: 50, flexW: 1);
        var c = Child(row, "c", prefW: 50, flexW: 2);
        c.Rect.SizeDelta = V(0, 40);
        f.Host.Step();

        // Preferred widths and two gaps take 100 + 50 + 50 + 20 = 220 of 400. The surplus of 180
        // is shared 0 : 1 : 2, which makes the widths 100, 110 and 170, and the last child starts
        // at 110 + 110 + 10 = 230.
        Assert.Equal(0, Cell(a).inset.X);
        Assert.Equal(100, a.Rect.Size.X);
        Assert.Equal(110, Cell(b).inset.X, 3);
        Assert.Equal(110, b.Rect.Size.X, 3);
        Assert.Equal(230, Cell(c).inset.X, 3);
        Assert.Equal(170, c.Rect.Size.X, 3);
        Assert.Equal(30, Cell(c).inset.Y, 3); // 40 high, centred in 100
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 100, 225)]
    [InlineData(TextAnchor.LowerRight, 200, 450)]
    public void Child_alignment_places_content_smaller_than_the_group(TextAnchor alignment, float x, float y)
    {
        using var f = new UiRig();
        var box = UiRig.Box("box", f.CanvasObject, 0, 0, 300, 600);
        var g = box.AddComponent<VerticalLayoutGroup>();
        g.ChildAlignment = alignment;
        g.ChildControlWidth = false;
        g.ChildControlHeight = false;
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = false;
        var a = new GameObject("a", box);
        a.Rect.SizeDelta = V(100, 100);
        var b = new GameObject("b", box);
        b.Rect.SizeDelta = V(100, 50);
        f.Host.Step();
        // The two children form a block of 100 x 150, leaving 200 x 450 free. The alignment gives
        // none, half or all of that as the inset, and the block moves as one, so the second child
        // stays 100 below the first.
        Assert.Equal(V(x, y), Cell(a).inset);
        Assert.Equal(V(x, y + 100), Cell(b).inset);
    }

    [Fact]
    public void Grid_fills_rows_from_the_start_corner_and_reports_its_size()
    {
        using var f = new UiRig();
        var box = UiRig.Box("grid", f.CanvasObject, 0, 0, 350, 500);
        var g = box.AddComponent<GridLayoutGroup>();
        g.CellSize = V(100, 50);
        g.Spacing = V(10, 10);
        var cells = Enumerable.Range(0, 7).Select(i => new GameObject($"c{i}", box)).ToArray();
        f.Host.Step();
        Assert.Equal((V(0, 0), V(100, 50)), Cell(cells[0]));
        // Three columns need 3 * 100 + 2 * 10 = 320, while a fourth would need 430.
        Assert.Equal(V(220, 0), Cell(cells[2]).inset); // three columns fit in 350
        Assert.Equal(V(0, 60), Cell(cells[3]).inset);
        Assert.Equal(V(0, 120), Cell(cells[6]).inset);

        g.StartCorner = GridCorner.UpperRight;
        f.Host.Step();
        // Only the order of the columns is mirrored. The 320 wide block stays at the left, so the
        // first cell is at 220 and not at 350 - 100 = 250.
        Assert.Equal(V(220, 0), Cell(cells[0]).inset);

        g.StartCorner = GridCorner.UpperLeft;
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 2;
        f.Host.Step();
        Assert.Equal(V(110, 60), Cell(cells[3]).inset);
        Assert.Equal(210, LayoutUtility.GetPreferredWidth(box.Rect));
        // Seven cells in two columns make four rows: 4 * 50 + 3 * 10 = 230.
        Assert.Equal(4 * 60 - 10, LayoutUtility.GetPreferredHeight(box.Rect));
    }

    /// <summary>An element capping the height its object would otherwise ask for, as app code does.</summary>
    sealed class CappedElement : LayoutElement
    {
        /// <summary>
        /// True only while PreferredHeight asks for the height of its own object. The priority of
        /// -1 then keeps this element out of the query; without it the getter would call itself
        /// without end.
        /// </summary>
        bool measuring;
        public float MaxHeight = 200;
        public override int LayoutPriority => measuring ? -1 : base.LayoutPriority;
        public override float PreferredHeight
        {
            get
            {
                measuring = true;
                try { return MathF.Min(LayoutUtility.GetPreferredHeight(Rect), MaxHeight); }
                finally { measuring = false; }
            }
        }
    }

    [Fact]
    public void Preferred_height_leaves_out_an_element_at_priority_minus_one_and_fitters_follow_it()
    {
        using var f = new UiRig();
        var outer = UiRig.Box("outer", f.CanvasObject, 0, 0, 300, 1000);
        var og = outer.AddComponent<VerticalLayoutGroup>();
        og.ChildForceExpandHeight = false;
        var inner = new GameObject("inner", outer);
        var ig = inner.AddComponent<VerticalLayoutGroup>();
        ig.ChildForceExpandHeight = false;
        Child(inner, "x", prefH: 120);
        Child(inner, "y", prefH: 180);
        var cap = inner.AddComponent<CappedElement>();
        f.Host.Step();

        // The group alone asks for 120 + 180 = 300; the element's answer wins over it and caps
        // that at 200.
        Assert.Equal(200, LayoutUtility.GetPreferredHeight(inner.Rect));
        Assert.Equal(200, inner.Rect.Size.Y);
        cap.MaxHeight = 1000;
        // MaxHeight is a plain field, so setting it queues nothing and the rebuild has to be asked
        // for.
        LayoutRebuilder.MarkLayoutForRebuild(inner.Rect);
        f.Host.Step();
        Assert.Equal(300, inner.Rect.Size.Y);

        // A fitter sizes a free-standing group to its content.
        var fitted = UiRig.Box("fitted", f.CanvasObject, 400, 0, 200, 10);
        var fg = fitted.AddComponent<VerticalLayoutGroup>();
        fg.Padding = new Padding(Top: 10, Bottom: 10);
        Child(fitted, "row", prefH: 55);
        fitted.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        f.Host.Step();
        // The row's 55 plus 10 above and 10 below; the starting height of 10 is overwritten.
        Assert.Equal(75, fitted.Rect.Size.Y);
    }

    [Fact]
    public void Layout_is_cached_while_nothing_changes_and_reruns_for_a_tweened_padding_or_height()
    {
        using var f = new UiRig();
        var box = UiRig.Box("box", f.CanvasObject, 0, 0, 300, 600);
        var g = box.AddComponent<VerticalLayoutGroup>();
        g.ChildForceExpandHeight = false;
        var a = Child(box, "a", prefH: 100);
        var b = Child(box, "b", prefH: 100);
        f.Host.Step();
        // The first step does the layout. The counter covers just the last frame, so it reads zero
        // after idle ones.
        f.Host.Step(3);
        Assert.Equal(0, f.Ui.LayoutPassesLastFrame);

        for (var top = 10; top <= 30; top += 10)
        {
            g.PaddingTop = top;
            f.Host.Step();
            Assert.Equal(1, f.Ui.LayoutPassesLastFrame);
            Assert.Equal(top, Cell(a).inset.Y);
        }
        a.GetComponent<LayoutElement>()!.PreferredHeight = 40;
        f.Host.Step();
        // The loop leaves the top padding at 30, and the new height of 40 follows it.
        Assert.Equal(30 + 40, Cell(b).inset.Y);
        f.Host.Step();
        Assert.Equal(0, f.Ui.LayoutPassesLastFrame);

        // Resizing a root group's rect lays it out again.
        box.Rect.SizeDelta = V(500, 600);
        f.Host.Step();
        Assert.Equal(500, a.Rect.Size.X);
    }

    [Fact]
    public void A_group_under_a_plain_child_of_a_queued_group_still_gets_its_own_pass()
    {
        using var f = new UiRig();
        var list = UiRig.Box("list", f.CanvasObject, 0, 0, 300, 600);
        list.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        var row = Child(list, "row", prefH: 100);
        // The list's pass stops at the row, which places nothing: the row's own group must still run.
        var strip = UiRig.Box("strip", row, 0, 0, 300, 100);
        strip.AddComponent<HorizontalLayoutGroup>().ChildForceExpandWidth = false;
        var a = Child(strip, "a", prefW: 40);
        var b = Child(strip, "b", prefW: 60);
        f.Host.Step();
        // The strip has no spacing and does not stretch its children's widths, so the second
        // starts where the first one's 40 end. Had the strip's group not run, the children would
        // not be placed this way.
        Assert.Equal(40, Cell(b).inset.X);
        Assert.Equal(V(60, 100), b.Rect.Size);
        Assert.Equal(0, Cell(a).inset.X);
    }
}
