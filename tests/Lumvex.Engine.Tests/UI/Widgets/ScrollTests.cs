/*
 * Checks a scroll view's positions, change events, rubber band, inertia, wheel and nesting through
 * scripted input. MakeView builds the usual view: with 2000 of content in a view of 600 there are
 * 1400 units to scroll, and the normalized position runs from 1 at the top to 0 at the bottom.
 * Content position y grows as the content moves up, so a negative y means pulled past the top.
 * Movement unfolds over frames of 1/60 s, so the tests step on, often by 60 frames, before they
 * check where the content has settled.
 */
using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Input;
using Lumvex.Engine.UI.Widgets;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.UI.Widgets;

[Collection("text")]
public class ScrollTests : IDisposable
{
    readonly WidgetRig rig = new();
    public void Dispose() => rig.Dispose();

    /// <summary>A vertical view 600 high at (100, 100) with content 2000 high.</summary>
    ScrollRect MakeView(bool vertical = true, GameObject? parent = null, float contentLength = 2000)
    {
        var s = Controls.ScrollView(parent ?? rig.Root, vertical);
        Lumvex.Engine.UI.Ui.Place(s.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(500, 600));
        s.Content!.SizeDelta = vertical ? new Vector2(0, contentLength) : new Vector2(contentLength, 0);
        // One frame lets the view take in the new content size before a test reads or drags it.
        rig.Step();
        return s;
    }

    [Fact]
    public void Normalized_position_reads_and_writes_with_the_top_at_1()
    {
        var s = MakeView();
        Assert.Equal(1f, s.VerticalNormalizedPosition, 3);
        s.VerticalNormalizedPosition = 0;
        Assert.Equal(1400f, s.ContentPosition.Y, 2);
        s.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(700f, s.ContentPosition.Y, 2);
        var seen = new List<Vector2>();
        s.ValueChanged += seen.Add;
        // 350 of 1400 scrolled reads 1 - 0.25 = 0.75. The writes above ran without a frame between
        // them, and a single event covers the lot.
        s.ContentPosition = new Vector2(0, 350); // written by code: seen the same frame
        rig.Step();
        Assert.Equal(0.75f, Assert.Single(seen).Y, 3);
        Assert.Equal(new Vector2(0, 1400), s.ScrollableSize);
    }

    [Theory]
    // parent scale, view x, view y, content length: scaled, off-grid views whose corners round in world space
    [InlineData(0.6f, 100.3f, 100.7f, 300f)]
    [InlineData(0.6f, 33.37f, 211.13f, 2000f)]
    [InlineData(1.37f, 12.51f, 7.77f, 450f)]
    public void A_list_resting_on_its_edge_reports_no_change_frame_after_frame(float scale, float x, float y, float length)
    {
        var parent = new GameObject("scaled", rig.Root);
        parent.Rect.LocalScale = new Vector3(scale, scale, 1);
        var s = Controls.ScrollView(parent, true);
        Lumvex.Engine.UI.Ui.Place(s.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(500, 600));
        s.Content!.SizeDelta = new Vector2(0, length);
        // Just past the top edge, as a spring back leaves it.
        s.ContentPosition = new Vector2(0, -0.37f);
        // Two seconds for the spring to settle before counting starts; after that, rounding of the
        // scaled corners must not look like movement.
        rig.Step(120);
        var changes = 0;
        s.ValueChanged += _ => changes++;
        rig.Step(60);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void Pulled_past_the_top_it_reads_above_1_and_springs_back_after_release()
    {
        var s = MakeView();
        // The finger stays down, so the pull can be read before the spring takes it back. Reading
        // over 1.01 means more than 14 units past the edge.
        rig.Drag(new Vector2(300, 400), new Vector2(0, -200), 5, release: false); // pull the content down
        var pulled = s.VerticalNormalizedPosition;
        Assert.True(pulled > 1.01f, $"over-scroll should read past 1, got {pulled}");
        Assert.True(s.ContentPosition.Y < 0 && s.ContentPosition.Y > -200, "the rubber band gives less than the finger moved");
        rig.Src.Release();
        rig.Step(60);
        Assert.Equal(1f, s.VerticalNormalizedPosition, 3);
        Assert.Equal(0f, s.ContentPosition.Y, 1);
        // Velocity has to end at exactly zero, not just become small, so that the view really
        // comes to rest.
        Assert.Equal(Vector2.Zero, s.Velocity);
    }

    [Fact]
    public void A_flick_keeps_moving_slows_down_and_settles_inside_the_edges()
    {
        var s = MakeView();
        // 300 units in 5 frames is 3600 units per second, so the bound of 500 below leaves ample
        // room for smoothing.
        rig.Drag(new Vector2(300, 200), new Vector2(0, 300), 5); // fast upward flick
        var atRelease = s.ContentPosition.Y;
        Assert.True(s.Velocity.Y > 500, $"velocity after a flick, got {s.Velocity.Y}");
        rig.Step(10);
        Assert.True(s.ContentPosition.Y > atRelease + 50, "inertia carries the content on");
        var v1 = s.Velocity.Y;
        rig.Step(10);
        Assert.True(s.Velocity.Y < v1, "and slows down");
        // Gives the content up to ten seconds to come to a full stop.
        Assert.True(rig.Ui.Host.StepUntil(() => s.Velocity == Vector2.Zero, 600));
        Assert.InRange(s.ContentPosition.Y, 0, 1400.01f);

        // Starting from the middle keeps the edges out of play, so inertia is what StopMovement
        // has to end here.
        s.VerticalNormalizedPosition = 0.5f;
        rig.Drag(new Vector2(300, 200), new Vector2(0, 150), 5);
        Assert.True(s.Velocity.Y > 0);
        s.StopMovement();
        var stopped = s.ContentPosition.Y;
        rig.Step(5);
        Assert.Equal(stopped, s.ContentPosition.Y, 2);
    }

    [Theory]
    [InlineData(1f, 1f, 60f)]
    [InlineData(2f, -1f, 0f)]   // wheel up at the top: elastic edge brings it back
    [InlineData(0f, 1f, 0f)]    // sensitivity 0 ignores the wheel
    public void The_wheel_scrolls_by_its_step_times_the_sensitivity(float sensitivity, float notches, float expected)
    {
        var s = MakeView();
        s.ScrollSensitivity = sensitivity;
        // The pointer has to be over the view for the wheel to reach it.
        rig.Src.MoveTo(new Vector2(300, 400));
        // The sign is turned round so that positive notches in the rows above mean scrolling
        // towards the end.
        rig.Src.Scroll(-notches);
        rig.Step();
        // A second more lets the elastic edge bring back what the wheel pushed past the top.
        rig.Step(60);
        Assert.Equal(expected, s.ContentPosition.Y, 1);
    }

    [Fact]
    public void Clamped_content_never_passes_its_edges()
    {
        var s = MakeView();
        s.MovementType = ScrollMovement.Clamped;
        // The same pull as in the elastic test, but checked right after the release, which leaves
        // no time for a spring back to hide an overshoot.
        rig.Drag(new Vector2(300, 400), new Vector2(0, -200), 5);
        Assert.Equal(1f, s.VerticalNormalizedPosition, 3);
        Assert.Equal(0f, s.ContentPosition.Y, 2);
    }

    /// <summary>Hands drags across its axis to the views around it.</summary>
    sealed class PassingScrollRect : ScrollRect
    {
        /// <summary>
        /// Decided when a drag begins and kept until it ends, so one view gets the whole drag,
        /// begin to end, even if the finger changes direction midway.
        /// </summary>
        bool toParent;

        public override void OnBeginDrag(PointerEventData e)
        {
            var d = e.Delta;
            // For a horizontal strip, a first move of (2.5, 50) goes to the ancestors and (-50,
            // 2.5) stays here. An exact diagonal stays too, as the comparison is strict.
            toParent = (!Horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) || (!Vertical && MathF.Abs(d.Y) > MathF.Abs(d.X));
            if (toParent) PointerEvents.SendToAncestors<IBeginDragHandler>(this, h => h.OnBeginDrag(e));
            else base.OnBeginDrag(e);
        }

        public override void OnDrag(PointerEventData e)
        {
            if (toParent) PointerEvents.SendToAncestors<IDragHandler>(this, h => h.OnDrag(e));
            else base.OnDrag(e);
        }

        public override void OnEndDrag(PointerEventData e)
        {
            if (toParent) PointerEvents.SendToAncestors<IEndDragHandler>(this, h => h.OnEndDrag(e));
            else base.OnEndDrag(e);
            // Cleared after the end event has been passed on; clearing it earlier would send that
            // event to the wrong view.
            toParent = false;
        }
    }

    [Fact]
    public void A_nested_view_hands_drags_across_its_axis_to_the_outer_view()
    {
        var outer = MakeView(vertical: true);
        var stripGo = new GameObject("Strip", outer.Content!.GameObject);
        Lumvex.Engine.UI.Ui.Place(stripGo, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -300), new Vector2(500, 200));
        stripGo.Rect.Pivot = Vector2.Zero;
        stripGo.AddComponent<Image>().Color = Color.Clear;
        var content = new GameObject("Content", stripGo);
        // Anchored over the strip's full height with a fixed width of 2000, which leaves 1500
        // units to scroll sideways.
        content.Rect.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        content.Rect.Pivot = new Vector2(0, 0.5f);
        content.Rect.SizeDelta = new Vector2(2000, 0);
        stripGo.AddComponent<RectMask>();
        var inner = stripGo.AddComponent<PassingScrollRect>(r => { r.Content = content.Rect; r.Vertical = false; r.Horizontal = true; });
        rig.Step();
        var stripCenter = WidgetRig.Center(stripGo);

        rig.Drag(stripCenter, new Vector2(-200, 10), 4);   // along the strip
        // The strip settles first, so its own inertia cannot shift the position that is remembered
        // below.
        rig.Step(60);
        Assert.True(inner.ContentPosition.X < -100);
        Assert.Equal(0f, outer.ContentPosition.Y, 1);

        var innerX = inner.ContentPosition.X;
        // The strip's centre is still valid as a start, since the outer view has not moved so far.
        rig.Drag(stripCenter, new Vector2(10, 200), 4);    // across it: the outer view scrolls
        Assert.True(outer.ContentPosition.Y > 100, $"outer moved {outer.ContentPosition.Y}");
        Assert.Equal(innerX, inner.ContentPosition.X, 1);
    }
}
