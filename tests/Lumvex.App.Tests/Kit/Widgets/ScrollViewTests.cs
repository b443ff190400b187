/*
 * Checks which of two nested or linked scroll views moves under a drag, and how page dots follow
 * the current page. Views are built with free movement and no inertia, so the content travels
 * exactly as far as the pointer and expected positions are plain sums of the moves. A drag test
 * presses at the centre, sends one or more equal moves and releases; whoever takes the first move
 * keeps the drag until then. The dot test uses no pointer and reads which toggle images are
 * active.
 */
using System.Numerics;
using Lumvex.App.Kit.Widgets;
using Lumvex.Engine.Core;
using Lumvex.Engine.Input;
using Lumvex.Engine.UI.Widgets;
using Lumvex.Engine.UI;

namespace Lumvex.App.Tests.Kit.Widgets;

public sealed class ScrollViewTests : TouchRig
{
    /// <summary>A clipped view of 400 x 400 with content of 2000 x 2000 that moves freely (no springs, no glide).</summary>
    static T View<T>(GameObject parent, string name, bool horizontal = true, bool vertical = true) where T : ScrollRect, new()
    {
        var go = Box(name, parent, Vector2.Zero, new Vector2(400, 400), touches: true);
        go.AddComponent<RectMask>();
        var content = new GameObject("Content", go);
        // Anchors and pivot both sit at the top left corner, so the untouched content is at
        // position zero, which the tests use as their starting point.
        content.Rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        content.Rect.Pivot = new Vector2(0, 1);
        content.Rect.SizeDelta = new Vector2(2000, 2000);
        return go.AddComponent<T>(s =>
        {
            s.Content = content.Rect;
            s.Horizontal = horizontal;
            s.Vertical = vertical;
            s.MovementType = ScrollMovement.Unrestricted;
            s.Inertia = false;
        });
    }

    (ScrollRect outer, T inner) Nested<T>(bool horizontal, bool vertical) where T : ScrollRect, new()
    {
        // The outer view scrolls both ways, so it can take a drag in either direction. The inner
        // one is placed inside its content, which makes the outer view an ancestor that a drag can
        // be handed to.
        var outer = View<ScrollRect>(root, "Outer");
        var inner = View<T>(outer.Content!.GameObject, "Inner", horizontal, vertical);
        inner.Rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        inner.Rect.Pivot = new Vector2(0, 1);
        inner.Rect.AnchoredPosition = Vector2.Zero;
        Step();
        return (outer, inner);
    }

    /// <summary>
    /// A one-way view hands the drag on only when the first move is larger across its axis than
    /// along it. Later moves do not reopen the choice.
    /// </summary>
    [Theory]
    [InlineData(false, true, 12, 3, true)]   // a vertical view in a pager: a sideways start goes to the pager
    [InlineData(false, true, 3, 12, false)]
    [InlineData(false, true, 8, 8, false)]   // a tie stays with the view
    [InlineData(true, false, 3, 12, true)]
    [InlineData(true, false, 8, 8, false)]
    [InlineData(true, true, 12, 3, false)]   // a two-way view never hands on
    [InlineData(true, true, 3, 12, false)]
    public void The_first_move_decides_who_takes_the_whole_drag(bool horizontal, bool vertical, float dx, float dy, bool handedOn)
    {
        var (outer, inner) = Nested<ScrollRectEx>(horizontal, vertical);
        Press(Centre(inner.GameObject));
        MoveBy(new Vector2(dx, dy));
        Assert.Equal(handedOn, inner.routeToParent);
        // The drag then turns both ways; it stays with whoever took it.
        MoveBy(new Vector2(0, 30), 3);
        MoveBy(new Vector2(-30, 0), 3);

        var taker = handedOn ? outer : (ScrollRect)inner;
        var other = handedOn ? (ScrollRect)inner : outer;
        Assert.Equal(Vector2.Zero, other.ContentPosition);
        Assert.NotEqual(Vector2.Zero, taker.ContentPosition);
        // The first move is followed by three of 30 in Y and three of -30 in X, hence dx - 90 and
        // dy + 90: a start of (12, 3) ends at (-78, 93). An axis the view does not scroll is not
        // checked.
        if (taker.Horizontal) Assert.Equal(dx - 90, taker.ContentPosition.X, 2);
        if (taker.Vertical) Assert.Equal(dy + 90, taker.ContentPosition.Y, 2);
        Release();
        // The routing lasts for one drag; release clears it, so the next first move decides
        // afresh.
        Assert.False(inner.routeToParent);
    }

    /// <summary>
    /// The view hands the drag on whatever its direction, although it is set to scroll both ways.
    /// Four moves of (12, 3) bring the outer content to (48, 12), so the first move counts in full
    /// as well.
    /// </summary>
    [Theory]
    [InlineData(12, 3)]
    [InlineData(3, 12)]
    [InlineData(-20, -20)]
    public void A_virtual_view_never_moves_its_own_content(float dx, float dy)
    {
        var (outer, inner) = Nested<VirtualScrollRect>(true, true);
        Press(Centre(inner.GameObject));
        MoveBy(new Vector2(dx, dy), 4);
        Assert.True(inner.routeToParent);
        Release();
        Assert.Equal(Vector2.Zero, inner.ContentPosition);
        Assert.Equal(new Vector2(dx * 4, dy * 4), outer.ContentPosition);
        Assert.False(inner.routeToParent);
    }

    /// <summary>Takes drags and moves nothing, so a view under it that moved its own content would show it.</summary>
    sealed class DragCatcher : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public Vector2 moved;
        public int begun, ended;
        public void OnBeginDrag(PointerEventData e) => begun++;
        public void OnDrag(PointerEventData e) => moved += e.Delta;
        public void OnEndDrag(PointerEventData e) => ended++;
    }

    /// <summary>
    /// The ancestor here is no scroll view but a plain component that handles drag events. One
    /// begin and one end show that the drag arrives whole, and four moves of 15 add up to 60.
    /// </summary>
    [Fact]
    public void A_virtual_view_hands_the_whole_drag_to_a_still_ancestor_and_its_content_stays()
    {
        var holder = Box("Holder", root, Vector2.Zero, new Vector2(400, 400), touches: true);
        var catcher = holder.AddComponent<DragCatcher>();
        var inner = View<VirtualScrollRect>(holder, "Inner");
        Step();
        Press(Centre(inner.GameObject));
        MoveBy(new Vector2(15, -10), 4);
        Assert.Equal(Vector2.Zero, inner.ContentPosition);
        Release();
        Assert.Equal(Vector2.Zero, inner.ContentPosition);
        Assert.Equal((1, 1), (catcher.begun, catcher.ended));
        Assert.Equal(60, catcher.moved.X, 2);
    }

    /// <summary>
    /// The view passes on how far it moved, not where it stands, so a difference between the two
    /// views lasts.
    /// </summary>
    [Theory]
    [InlineData(false, true, 100f)]  // a move by code is carried along
    [InlineData(true, true, 0f)]     // unless the owner jumps in the same frame
    [InlineData(false, false, 0f)]   // without a target nothing is passed on, and nothing fails
    public void A_double_view_carries_its_target_along(bool jump, bool withTarget, float expected)
    {
        var target = View<ScrollRect>(root, "Target");
        var view = View<DoubleScrollRect>(root, "Double");
        if (withTarget) view.targetScroller = target;
        Step();
        view.ContentPosition += new Vector2(0, 100);
        if (jump) view.Jump();
        Step();
        Assert.Equal(new Vector2(0, expected), target.ContentPosition);

        Press(Centre(view.GameObject));
        MoveBy(new Vector2(-20, 20), 3);
        Release();
        Assert.Equal(new Vector2(0, 100) + new Vector2(-60, 60), view.ContentPosition);
        // After a jump the target starts from 0 and ends at (-60, 60) while the view ends at (-60,
        // 160): the drag is carried along, but the skipped 100 is not made up.
        Assert.Equal(withTarget ? new Vector2(-60, expected + 60) : Vector2.Zero, target.ContentPosition);
    }

    static Page Dots(GameObject parent)
    {
        var go = new GameObject("Dots", parent);
        var sample = new GameObject("Dot", go);
        var dot = sample.AddComponent<ToggleImage>();
        dot.off = new GameObject("Off", sample).AddComponent<Image>();
        dot.on = new GameObject("On", sample).AddComponent<Image>();
        // The sample dot is complete before the page receives it. It is inactive from then on and
        // serves as the pattern for the dots that Init creates.
        return go.AddComponent<Page>(p => p.dotSample = dot);
    }

    static bool[] Lit(Page page) => page.dots.Select(d => d.on!.GameObject.ActiveSelf).ToArray();

    [Fact]
    public void Page_dots_light_the_current_page_and_refuse_a_page_past_the_end()
    {
        var page = Dots(root);
        Assert.False(page.dotSample!.GameObject.ActiveSelf);
        page.Init(3);
        Assert.Equal(3, page.dots.Count);
        Assert.All(page.dots, d => Assert.True(d.GameObject.ActiveSelf));
        Assert.Equal(new[] { false, false, false }, Lit(page));
        // Pages count from 0, so 2 lights the last of three dots; until this call none is lit.
        page.SetPage(2);
        Assert.Equal(new[] { false, false, true }, Lit(page));

        var errors = new List<string>();
        var engine = Lumvex.Engine.Engine.Current;
        // Only errors from this test's engine are collected, since the log event is static and can
        // carry messages from others.
        void Seen(LogEntry e) { if (e.Level == LogLevel.Error && e.From(engine)) errors.Add(e.Message); }
        // The handler is taken off again in the finally block; otherwise a failure here would
        // leave it collecting messages during later tests.
        Log.Logged += Seen;
        try
        {
            page.SetPage(3);
            page.SetPage(-1);
        }
        finally { Log.Logged -= Seen; }
        Assert.Equal(new[] { "invalide page number 3", "invalide page number -1" }, errors.Where(m => m.StartsWith("invalide")));
        Assert.Equal(new[] { false, false, true }, Lit(page));

        page.Init(2); // a second set after the first
        Assert.Equal(5, page.dots.Count);
        page.SetPage(1);
        // Init added two dots to the three already there, and the page number runs over all five.
        // The dot at index 2, lit before, goes out.
        Assert.Equal(new[] { false, true, false, false, false }, Lit(page));
    }
}
