/*
 * Plays scripted touches against the drag, pinch, zoom and swipe widgets and checks the rects or
 * events that result. Tests build their objects with Box, then move the finger through Press,
 * MoveBy, Release and Pinch, which run the engine frame by frame, so assertions see the state
 * after those frames. The constructor hooks three loggers to SwipeEvents that write to the shared
 * list seen; a test that reads it needs a Swipe in the scene before it presses. xUnit builds a new
 * instance per test case, so engine, pointer and log start fresh. The canvas is at scale 1 with
 * its centre at (375, 667), so screen and anchored distances are equal.
 */
using System.Numerics;
using Lumvex.App.Kit.Widgets;
using Lumvex.Engine.Core;
using Lumvex.Engine.Input;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Tests.Kit.Widgets;

public sealed class TouchTests : TouchRig
{
    /// <summary>
    /// Lies 267 units from the canvas centre, which keeps it clear of the 200 x 200 boxes the tests
    /// put there.
    /// </summary>
    static readonly Vector2 Start = new(375, 400);

    /// <summary>
    /// One list for the three events, so an assertion checks their order as well as their number.
    /// </summary>
    readonly List<string> seen = new();
    void Down() => seen.Add("down");
    /// <summary>
    /// The distance is dropped: tests compare only how many updates came and where they fall in the
    /// log.
    /// </summary>
    void Moved(Vector2 d) => seen.Add("update");
    void Up(Swipe.Mode m) => seen.Add(m.ToString());

    public TouchTests()
    {
        // Method groups rather than lambdas, so a test can take these same listeners off again
        // with -= and change their place in the order.
        Engine.GetSystem<SwipeEvents>().OnFingerDown += Down;
        Engine.GetSystem<SwipeEvents>().OnFingerUpdate += Moved;
        Engine.GetSystem<SwipeEvents>().OnFingerUp += Up;
    }

    /// <summary>Moves as (dx, dy) pairs, one frame each.</summary>
    [Theory]
    [InlineData(new float[0], "None")]                                   // a tap
    [InlineData(new float[] { 40, 0, 40, 0, 40, 0, 0, 20, 0, 20 }, "Up")] // right, then straight up: the turn restarts the start
    [InlineData(new float[] { -30, -5, -30, -5, -30, -5 }, "Left")]
    [InlineData(new float[] { 15, 15, 15, 15, 15, 15 }, "Up")]            // a diagonal tie counts as vertical
    [InlineData(new float[] { -15, -15, -15, -15 }, "Down")]
    [InlineData(new float[] { 0, -40, 0, -40, 60, 0 }, "None")]           // the last stretch is a single move: its start is its end
    public void A_swipe_is_judged_on_its_last_straight_stretch(float[] moves, string mode)
    {
        new GameObject("Swipe").AddComponent<Swipe>();
        Press(Start);
        // Takes the values two at a time, so the array needs an even length. Ten values make five
        // moves in five frames, and the expected log below holds five updates between the down and
        // the mode.
        for (var i = 0; i < moves.Length; i += 2) MoveBy(new Vector2(moves[i], moves[i + 1]));
        Release();
        Assert.Equal(new[] { "down" }.Concat(Enumerable.Repeat("update", moves.Length / 2)).Append(mode), seen);
    }

    [Fact]
    public void A_listener_that_throws_keeps_the_swipe_from_no_other()
    {
        // Both throw on every call, so the two moves below meet BrokenMove twice: a throw must
        // neither stop the listeners after it nor the next raise.
        static void Broken() => throw new InvalidOperationException("a screen gone without leaving");
        static void BrokenMove(Vector2 _) => throw new InvalidOperationException("a screen gone without leaving");
        // The broken ones first: only a raise that goes on past a throw reaches this class's own listeners.
        Engine.GetSystem<SwipeEvents>().OnFingerDown -= Down;
        // Handlers run in the order they were added. Taking Down off and adding it after Broken
        // puts it second, where a plain delegate call would end at the throw and leave seen empty.
        Engine.GetSystem<SwipeEvents>().OnFingerDown += Broken;
        Engine.GetSystem<SwipeEvents>().OnFingerDown += Down;
        Engine.GetSystem<SwipeEvents>().OnFingerUpdate -= Moved;
        Engine.GetSystem<SwipeEvents>().OnFingerUpdate += BrokenMove;
        Engine.GetSystem<SwipeEvents>().OnFingerUpdate += Moved;
        new GameObject("Swipe").AddComponent<Swipe>();
        Press(Start);
        MoveBy(new Vector2(0, 30));
        MoveBy(new Vector2(0, 30));
        Release();
        Assert.Equal(["down", "update", "update", "Up"], seen);
    }

    [Fact]
    public void The_screen_stack_carries_the_one_tracker_whose_swipes_the_screens_hear()
    {
        Lumvex.App.Shell.ShellTemplates.Register(Engine);
        var stack = Lumvex.App.Shell.Screens.ActivityManager.Of(Engine);
        // The test adds no Swipe itself, so the one found came with the stack. A second tracker
        // would log each touch twice.
        Assert.Single(Engine.FindComponents<Swipe>());
        Assert.Same(stack.GameObject, Engine.FindComponents<Swipe>()[0].GameObject);
        Press(Start);
        MoveBy(new Vector2(-40, 0));
        MoveBy(new Vector2(-40, 0));
        Release();
        Assert.Equal(["down", "update", "update", "Left"], seen);
    }

    [Fact]
    public void A_touch_that_began_on_a_button_reports_only_its_down_and_a_fast_tap_is_not_lost()
    {
        new GameObject("Swipe").AddComponent<Swipe>();
        Box("Button", root, Vector2.Zero, new Vector2(200, 200), touches: true).AddComponent<Button>();
        // The press is at the button's centre, and its right edge is at 475. Three moves of 50 end
        // at 525, so the finger is lifted off the button, yet neither an update nor a mode is
        // logged: where the touch began decides.
        Press(new Vector2(375, 667));
        MoveBy(new Vector2(50, 0), 3);
        Release();
        Assert.Equal(new[] { "down" }, seen);

        seen.Clear();
        src.Click(Start); // down and up between two frames
        Step();
        // Both entries come out of a single frame, in order, and a touch without movement ends as
        // None.
        Assert.Equal(new[] { "down", "None" }, seen);
    }

    [Fact]
    public void A_release_outside_the_element_is_an_outside_touch()
    {
        // Box adds no Image here, so the detection is tried on a bare rect.
        var box = Box("Panel", root, Vector2.Zero, new Vector2(200, 200));
        var outside = 0;
        box.AddComponent<TouchDetection>().onOutsideTouch += () => outside++;
        Press(Centre(box));
        Release();
        Assert.Equal(0, outside);
        Press(Centre(box));
        // Ends 300 from the centre of a box whose half height is 100. Leaving the box is not
        // enough: the count stays 0 until the finger is lifted.
        MoveBy(new Vector2(0, 300));
        Assert.Equal(0, outside);
        Release();
        Assert.Equal(1, outside);
    }

    /// <summary>
    /// The target is on while the finger count is at most MaxFingers: 0 and 1 pass a limit of 1, 2
    /// fails it, and 2 passes a limit of 2.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1, true)]
    [InlineData(true, false, 1, true)]    // one finger
    [InlineData(false, true, 1, false)]   // two fingers
    [InlineData(false, true, 2, true)]
    public void A_finger_restriction_switches_its_target_by_the_finger_count(bool mouse, bool twoFingers, int max, bool enabled)
    {
        var drag = new GameObject("Sticker").AddComponent<DragTranslate>();
        new GameObject("Rule").AddComponent<FingerRestriction>(r => { r.target = drag; r.MaxFingers = max; });
        if (mouse) Press(Start);
        // Without notches this only holds Control, which gives two fingers that do not spread.
        if (twoFingers) Pinch(Start);
        Step();
        Assert.Equal(enabled, drag.Enabled);
        // Both ways of lifting run for all rows, so no finger is left whichever way the row put it
        // down.
        src.Release();
        EndPinch();
        Assert.True(drag.Enabled, "back on once the fingers are lifted");
    }

    /// <summary>
    /// One notch is a factor of 1.1 and notches multiply: 2 give 1.1 x 1.1 = 1.21. The limit
    /// applies at each step, so 2 then -4 goes to 1.21 and stops at 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, 1.1f)]
    [InlineData(new[] { 2 }, 1.21f)]
    [InlineData(new[] { -3 }, 1f)]       // never below 1
    [InlineData(new[] { 2, -4 }, 1f)]
    [InlineData(new[] { 1, -1, 1 }, 1.1f)]
    public void A_zoom_panel_scales_by_the_pinch_and_never_below_1(int[] notches, float scale)
    {
        var panel = Box("Panel", root, Vector2.Zero, new Vector2(300, 300));
        panel.AddComponent<ZoomPanel>(z => z.target = panel.Rect);
        Step();
        // The pinch is off the panel's centre but inside its half size of 150, so a pivot moved to
        // the fingers and left there would fail the last assertion. The fingers are still down
        // when the checks run.
        Pinch(Centre(panel) + new Vector2(60, -40), notches);
        Assert.Equal(scale, panel.Rect.LocalScale.X, 3);
        Assert.Equal(scale, panel.Rect.LocalScale.Y, 3);
        Assert.Equal(new Vector2(0.5f, 0.5f), panel.Rect.Pivot);
    }

    [Fact]
    public void One_finger_never_zooms_and_a_disabled_panel_stops_listening()
    {
        var panel = Box("Panel", root, Vector2.Zero, new Vector2(300, 300));
        var zoom = panel.AddComponent<ZoomPanel>(z => z.target = panel.Rect);
        Press(Centre(panel));
        // The wheel turns without Control, so there is still one finger and no pinch.
        src.Scroll(3);
        MoveBy(new Vector2(40, 40), 3);
        Release();
        Assert.Equal(Vector3.One, panel.Rect.LocalScale);
        zoom.Enabled = false;
        // A real two-finger pinch this time, so only the disabled state can account for the
        // unchanged scale.
        Pinch(Centre(panel), 3);
        Assert.Equal(Vector3.One, panel.Rect.LocalScale);
    }

    /// <summary>
    /// The point is measured from the rect's centre, whatever the old pivot: new pivot = 0.5 +
    /// point / size, and the position moves by the pivot's change times the size. In the first row
    /// 0.5 + 50 / 200 = 0.75 and 0.25 x 200 = 50. In the second the point (0, 0) gives 0.5 from an
    /// old pivot of 0, a move of 100. One zero side leaves both axes alone.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 0.5f, 0.5f, 50, 25, 0.75f, 0.75f, 50, 25)]
    [InlineData(200, 100, 0, 0, 0, 0, 0.5f, 0.5f, 100, 50)]
    [InlineData(0, 100, 0.5f, 0.5f, 50, 25, 0.5f, 0.5f, 0, 0)]   // no width: nothing changes (no NaN pivot)
    [InlineData(200, 0, 0.5f, 0.5f, 50, 25, 0.5f, 0.5f, 0, 0)]
    public void Changing_the_pivot_keeps_the_rect_in_place(float w, float h, float px, float py, float x, float y,
        float newPx, float newPy, float moveX, float moveY)
    {
        var go = Box("Panel", root, Vector2.Zero, new Vector2(w, h));
        go.Rect.Pivot = new Vector2(px, py);
        // Taken after the starting pivot is set, so the comparison measures ChangePivot alone.
        var before = go.Rect.LocalPosition;
        var corners = go.Rect.GetWorldCorners();
        ZoomPanel.ChangePivot(go.Rect, new Vector2(x, y));
        Assert.Equal(new Vector2(newPx, newPy), go.Rect.Pivot);
        Assert.Equal(before + new Vector3(moveX, moveY, 0), go.Rect.LocalPosition);
        Assert.Equal(corners, go.Rect.GetWorldCorners());
    }

    /// <summary>
    /// The frame reaches 200 and 150 from its centre, the child 50 and 25. Kept within, x stops at
    /// 200 - 50 = 150 and y at -(150 - 25) = -125. With Inside the child may leave until its edge
    /// touches the frame's: 200 + 50 = 250 and -(150 + 25) = -175.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 100, 1, 0.5f, 500, 500, 500, 500)]   // both flags off: left alone
    [InlineData(true, true, false, 100, 1, 0.5f, 500, -500, 150, -125)]   // kept within
    [InlineData(true, false, false, 100, 1, 0.5f, 500, -500, 150, -500)]
    [InlineData(true, true, true, 100, 1, 0.5f, 500, -500, 250, -175)]    // inside: may stick out but keeps touching
    [InlineData(true, true, true, 100, 1, 0f, -500, 0, -300, 0)]
    [InlineData(true, true, false, 100, 2, 0.5f, 500, 0, 100, 0)]         // measured at its scale
    [InlineData(true, true, false, 600, 1, 0.5f, 500, 0, 100, 0)]         // wider than the parent: the bounds swap
    [InlineData(true, true, false, 600, 1, 0.5f, -500, 0, -100, 0)]
    [InlineData(true, true, false, 600, 1, 0.5f, 30, 0, 30, 0)]
    public void Constrain_to_parent_clamps_after_the_frame(bool horizontal, bool vertical, bool inside, float width, float scale,
        float pivotX, float x, float y, float expectedX, float expectedY)
    {
        var parent = Box("Frame", root, Vector2.Zero, new Vector2(400, 300));
        var child = Box("Sticker", parent, new Vector2(x, y), new Vector2(width, 50));
        // Pivot and scale shift the limits. With pivot 0 the child spans x to x + 100, so touching
        // the left edge at -200 means x = -300. At scale 2 it is 200 wide and stops at 200 - 100 =
        // 100. At width 600 the limits come out as 100 and -100 and are swapped, so 30 lies
        // between them and stays.
        child.Rect.Pivot = new Vector2(pivotX, 0.5f);
        child.Rect.LocalScale = new Vector3(scale, scale, 1);
        child.AddComponent<ConstrainToParent>(c => { c.Horizontal = horizontal; c.Vertical = vertical; c.Inside = inside; });
        Step();
        Assert.Equal(new Vector2(expectedX, expectedY), child.Rect.AnchoredPosition);
    }

    [Fact]
    public void A_constrained_drag_works_only_while_zoomed_in_and_goes_home_at_scale_1()
    {
        var sticker = Box("Sticker", root, new Vector2(10, 20), new Vector2(100, 100));
        var drag = sticker.AddComponent<DragTranslate>();
        // ConstrainDrag is given no references here, so it has to work with the components on its
        // own object.
        sticker.AddComponent<ConstrainDrag>();
        sticker.AddComponent<ZoomPanel>(z => z.target = sticker.Rect);
        Step();
        var at = Centre(sticker);
        Press(at);
        MoveBy(new Vector2(30, 0), 2);
        Release();
        Assert.False(drag.Enabled);
        Assert.Equal(new Vector2(10, 20), sticker.Rect.AnchoredPosition);

        // Two notches bring the scale to 1.21. EndPinch has to follow before the press, or Control
        // would still make it a two-finger touch.
        Pinch(at, 2);
        EndPinch();
        Assert.True(sticker.Rect.LocalScale.X > 1);
        Press(at);
        MoveBy(new Vector2(30, 0), 2);
        Release();
        Assert.True(drag.Enabled);
        Assert.True(sticker.Rect.AnchoredPosition.X > 10, $"dragged while zoomed in, at {sticker.Rect.AnchoredPosition}");

        // Three notches back from 1.21 would pass below 1 and stop there. The sticker has been
        // dragged, so the pinch is aimed at its present centre, and the position must return
        // exactly to (10, 20).
        Pinch(Centre(sticker), -3);
        EndPinch();
        Assert.Equal(Vector3.One, sticker.Rect.LocalScale);
        Assert.Equal(new Vector2(10, 20), sticker.Rect.AnchoredPosition);
        Assert.False(drag.Enabled);
    }

    /// <summary>
    /// At 60 frames a second a dampening of 10 covers 1 - e^(-10/60) = 0.1535 of the way in the
    /// first frame, about 9.2 of 60. A negative end means no exact resting place is expected, only
    /// one beyond the finger's 60.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 1f, 60f)]          // no dampening: all at once
    [InlineData(10f, 0f, 0.1535f, 60f)]     // a share per frame, the rest later
    [InlineData(10f, 0.5f, 0.1535f, -1f)]   // inertia: glides on past the finger once it is lifted
    public void Drag_to_move_follows_the_finger_with_its_dampening(float dampening, float inertia, float firstShare, float end)
    {
        var sticker = Box("Sticker", root, Vector2.Zero, new Vector2(100, 100));
        sticker.AddComponent<DragTranslate>(d => { d.Dampening = dampening; d.Inertia = inertia; });
        // The press is far from the sticker at the screen's centre: the drag follows a finger
        // wherever it lands, unless it began over the UI.
        Press(new Vector2(100, 100));
        MoveBy(new Vector2(60, 0));
        Assert.Equal(60 * firstShare, sticker.Rect.AnchoredPosition.X, 1);
        Release();
        Step(120);
        if (end >= 0) Assert.Equal(end, sticker.Rect.AnchoredPosition.X, 1);
        else Assert.True(sticker.Rect.AnchoredPosition.X > 61, $"glided to {sticker.Rect.AnchoredPosition.X}");
    }

    [Fact]
    public void Fingers_that_began_over_the_ui_do_not_drag()
    {
        var sticker = Box("Sticker", root, Vector2.Zero, new Vector2(100, 100));
        sticker.AddComponent<DragTranslate>();
        Box("Button", root, new Vector2(-200, -300), new Vector2(100, 100), touches: true);
        // Lands on the centre of the button, whose half size is 50. The moves carry the finger 90
        // away on both axes, so it leaves the button and still does not drag.
        Press(new Vector2(375 - 200, 667 - 300));
        MoveBy(new Vector2(30, 30), 3);
        Release();
        Assert.Equal(Vector2.Zero, sticker.Rect.AnchoredPosition);
    }

    /// <summary>
    /// The sticker starts 100 right of the pinch centre, and that distance grows with the scale:
    /// 110 after one notch, 121 after two. Once the scale is held at 1.3, further spreading must
    /// not push the sticker on.
    /// </summary>
    [Fact]
    public void A_relative_pinch_stops_moving_toward_its_centre_at_the_largest_x_scale()
    {
        var sticker = Box("Sticker", root, new Vector2(100, 0), new Vector2(100, 100));
        var pinch = sticker.AddComponent<PinchScale>(p => { p.Relative = true; p.MaxScale = new Vector3(1.3f, 1.3f, 1.3f); });
        var centre = new Vector2(375, 667);
        Pinch(centre, 1);
        Assert.Equal(1.1f, sticker.Rect.LocalScale.X, 3);
        Assert.Equal(110f, sticker.Rect.AnchoredPosition.X, 2);   // the pinch centre stays put
        // Control is still held from the call before, so the pinches follow one another without
        // the fingers being lifted.
        Pinch(centre, 1);
        Assert.Equal(121f, sticker.Rect.AnchoredPosition.X, 1);
        Pinch(centre, 1);                                          // 1.331 clamps to 1.3
        Assert.Equal(1.3f, sticker.Rect.LocalScale.X, 3);
        var atMax = sticker.Rect.AnchoredPosition;
        Pinch(centre, 2, 3);
        Assert.Equal(atMax, sticker.Rect.AnchoredPosition);
        Assert.Equal(new Vector3(1.3f, 1.3f, 1.3f), sticker.Rect.LocalScale);
        Pinch(centre, -20);                                        // and down to the smallest
        Assert.Equal(pinch.MinScale, sticker.Rect.LocalScale);
        EndPinch();
    }

    [Fact]
    public void A_cloned_sticker_keeps_its_filter_settings_but_not_its_fingers()
    {
        var sticker = Box("Sticker", root, Vector2.Zero, new Vector2(100, 100));
        // Both settings are changed from what a new filter would hold, so a clone that merely made
        // a fresh one would fail.
        var drag = sticker.AddComponent<DragTranslate>(d => { d.Use.IgnoreStartedOverGui = false; d.Use.Mode = FingerFilterMode.ManuallyAddedFingers; });
        var copy = GameObject.Instantiate(sticker, root).GetComponent<DragTranslate>()!;
        Assert.NotSame(drag.Use, copy.Use);
        Assert.False(copy.Use.IgnoreStartedOverGui);
        Assert.Equal(FingerFilterMode.ManuallyAddedFingers, copy.Use.Mode);

        // Fingers handed to the first do not move the copy.
        Engine.GetSystem<InputSystem>().Gestures.FingerDown += f => drag.AddFinger(f);
        // The press raises FingerDown, whose handler gives the finger to the first drag alone. In
        // this mode just the fingers added by hand count, so two moves of 30 take the first to 60
        // and leave the copy at 0.
        Press(new Vector2(100, 100));
        MoveBy(new Vector2(30, 0), 2);
        Release();
        Assert.Equal(60f, drag.Rect.AnchoredPosition.X, 2);
        Assert.Equal(0f, copy.Rect.AnchoredPosition.X);
    }
}
