/*
 * Drives the input system with scripted pointer, wheel and key input and checks what comes out:
 * routed pointer events, selection, key state, touches and gestures. InputRig joins a headless
 * host, a scripted source and a simple rect hit tester; its helpers queue input on the source and
 * then step the host, because the effects show up only once a frame has run. Spy components write
 * "name.event" lines to a log, and tests compare that log to prove both who was called and in
 * which order.
 */
using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Input;

namespace Lumvex.Engine.Tests.Input;

/// <summary>Logs every pointer event it is sent.</summary>
internal class Spy : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Log = new();
    public List<Vector2> Deltas = new();
    /// <summary>
    /// When set, OnBeginDrag puts this object into the event's PointerDrag, which redirects the
    /// drag events that follow.
    /// </summary>
    public GameObject? HandDragTo;
    void Add(string what) => Log.Add($"{Name}.{what}");
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) => Add("click");
    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnInitializePotentialDrag(PointerEventData e) => Add("init");
    public void OnBeginDrag(PointerEventData e)
    {
        Add("begin");
        if (HandDragTo != null) e.PointerDrag = HandDragTo;
    }
    public void OnDrag(PointerEventData e) { Add("drag"); Deltas.Add(e.Delta); }
    public void OnEndDrag(PointerEventData e) => Add("end");
    public void OnScroll(PointerEventData e) => Add($"scroll{e.ScrollDelta.Y}");
}

/// <summary>
/// Handles clicks and nothing else, so presses and drags on its object have to find a handler
/// further up the tree.
/// </summary>
internal sealed class ClickOnly : Component, IPointerClickHandler
{
    public List<string> Log = new();
    public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}.click");
}

internal sealed class SelectSpy : Component, ISelectHandler, IDeselectHandler
{
    public List<string> Log = new();
    public void OnSelect() => Log.Add($"{Name}.select");
    public void OnDeselect() => Log.Add($"{Name}.deselect");
}

/// <summary>A host with a scripted pointer and a hit test over screen rects (later entries on top).</summary>
internal sealed class InputRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly ScriptedInputSource Src = new();
    public readonly InputSystem Input;
    /// <summary>
    /// Order matters: the hit tester lets later entries cover earlier ones. Entries are not
    /// removed, so dead and inactive objects are filtered out during the search.
    /// </summary>
    public readonly List<(RectF Rect, GameObject Go)> Targets = new();

    public InputRig()
    {
        Input = Host.Engine.GetSystem<InputSystem>();
        Input.Source = Src;
        Input.HitTester = p =>
        {
            for (var i = Targets.Count - 1; i >= 0; i--)
                if (Targets[i].Go.IsAlive && Targets[i].Go.ActiveInHierarchy && Targets[i].Rect.Contains(p)) return Targets[i].Go;
            return null;
        };
    }

    /// <summary>
    /// The rect is used only by the hit tester and is in screen coordinates even when a parent is
    /// given. Add a child after its parent, or the parent's rect will cover it.
    /// </summary>
    public GameObject Add(string name, RectF r, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        Targets.Add((r, go));
        return go;
    }

    /// <summary>
    /// Input queued on Src is seen by the engine when a frame runs, so code that calls Src directly
    /// must step before asserting.
    /// </summary>
    public void Step(int n = 1) => Host.Step(n);
    public void Down(Vector2 p) { Src.Press(p); Step(); }
    public void MoveTo(Vector2 p) { Src.MoveTo(p); Step(); }
    public void Up() { Src.Release(); Step(); }
    /// <summary>
    /// Press and release fall into two separate frames; use Src.Click to put both into one.
    /// </summary>
    public void Click(Vector2 p) { Down(p); Up(); }

    /// <summary>Drags in even steps, one frame each.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps)
    {
        Down(from);
        // Starting at 1 skips a move that would go nowhere, and the last step lands exactly on the
        // end point. With the press and the release a drag takes steps + 2 frames.
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Up();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// xUnit builds a new instance for each test case, so the rig and the log start fresh each time.
/// </summary>
public class PointerRoutingTests : IDisposable
{
    readonly InputRig rig = new();
    readonly List<string> log = new();
    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Spies made here write to one common list, which lets a test check the order of events across
    /// several objects.
    /// </summary>
    Spy SpyOn(string name, RectF r, GameObject? parent = null) =>
        rig.Add(name, r, parent).AddComponent<Spy>(s => s.Log = log);

    [Fact]
    public void Click_goes_to_the_topmost_target_only()
    {
        SpyOn("under", new RectF(0, 0, 200, 200));
        SpyOn("over", new RectF(100, 100, 200, 200));
        rig.Click(new Vector2(150, 150));
        Assert.Equal(new[] { "over.enter", "over.down", "over.init", "over.up", "over.click" }, log);
        log.Clear();
        // The point (50, 50) lies only in "under", so the hover changes first: the old target's
        // exit comes before the new one's enter, and both precede the press.
        rig.Click(new Vector2(50, 50));
        Assert.Equal(new[] { "over.exit", "under.enter", "under.down", "under.init", "under.up", "under.click" }, log);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_still_a_click()
    {
        SpyOn("button", new RectF(0, 0, 200, 200));
        var downs = 0;
        rig.Input.Gestures.FingerDown += _ => downs++;
        // Queues press and release before any frame runs. The single step must still deliver the
        // full sequence, report one finger down and leave the pointer not held.
        rig.Src.Click(new Vector2(50, 50));
        rig.Step();
        Assert.Equal(new[] { "button.enter", "button.down", "button.init", "button.up", "button.click" }, log);
        Assert.False(rig.Input.PointerHeld);
        Assert.Equal(1, downs);
        log.Clear();
        rig.Step(2);
        Assert.Empty(log);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_that_handles_them()
    {
        var root = rig.Add("root", new RectF(0, 0, 400, 400));
        var clicks = root.AddComponent<ClickOnly>(c => c.Log = log);
        var mid = rig.Add("mid", new RectF(0, 0, 300, 300), root);
        mid.AddComponent<Spy>(s => s.Log = log);
        var leaf = rig.Add("leaf", new RectF(0, 0, 100, 100), mid); // no handlers of its own
        var other = rig.Add("other", new RectF(300, 300, 100, 100), root);

        rig.Click(new Vector2(50, 50));
        // mid handles click too, so root does not get it; enter goes to every hovered ancestor that handles it
        Assert.Equal(new[] { "mid.enter", "mid.down", "mid.init", "mid.up", "mid.click" }, log);
        log.Clear();
        // "other" has no handlers, so the click climbs to root. Root logs nothing but the click
        // because ClickOnly handles neither enter nor press.
        rig.Click(new Vector2(350, 350));
        Assert.Equal(new[] { "mid.exit", "root.click" }, log);
        Assert.NotNull(leaf);
        Assert.NotNull(other);
        Assert.NotNull(clicks);
    }

    [Fact]
    public void Release_elsewhere_is_no_click_and_a_disabled_handler_is_skipped()
    {
        var a = SpyOn("a", new RectF(0, 0, 100, 100));
        SpyOn("b", new RectF(200, 0, 100, 100));
        rig.Down(new Vector2(50, 50));
        rig.Src.MoveTo(new Vector2(5, 5)); // small move inside
        // The pointer is now over b while a still holds the press. The release goes to a, and
        // neither gets a click, since press and release have different targets.
        rig.Src.PointerPosition = new Vector2(250, 50);
        rig.Up();
        Assert.Contains("a.up", log);
        Assert.DoesNotContain("a.click", log);
        Assert.DoesNotContain("b.click", log);

        log.Clear();
        a.Enabled = false;
        rig.Click(new Vector2(50, 50));
        Assert.DoesNotContain(log, x => x.StartsWith("a."));
    }

    /// <summary>
    /// The limit is inclusive: 9 pixels stay a click, while exactly 10 already make a drag.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    [InlineData(40f, true)]
    public void A_drag_begins_only_past_the_threshold(float distance, bool drags)
    {
        var s = SpyOn("s", new RectF(0, 0, 500, 500));
        rig.Drag(new Vector2(100, 100), new Vector2(100 + distance, 100), 3);
        Assert.Equal(drags, log.Contains("s.begin"));
        Assert.Equal(drags, log.Contains("s.end"));
        Assert.Equal(!drags, log.Contains("s.click")); // a drag is never also a click
        Assert.Equal(log.IndexOf("s.init"), log.IndexOf("s.down") + 1);
        // For a distance of 10 the three moves are 3.33 each, so the threshold is reached only in
        // the last one. The expected delta of 3.33 therefore needs begin and drag in the same
        // frame, with that frame's move and not the total of 10.
        if (drags) Assert.Equal(distance / 3, s.Deltas[^1].X, 3); // the frame's move in screen pixels
    }

    [Fact]
    public void A_drag_starting_on_a_button_inside_a_scroller_goes_to_the_scroller_and_cancels_the_click()
    {
        var scroller = SpyOn("scroller", new RectF(0, 0, 500, 500));
        var button = rig.Add("button", new RectF(0, 0, 100, 100), scroller.GameObject);
        button.AddComponent<ClickOnly>(c => c.Log = log);
        // Moves of 17.5 pixels pass the threshold on the first step. The button has no drag
        // handler, so the drag climbs to the scroller.
        rig.Drag(new Vector2(50, 50), new Vector2(50, 120), 4);
        Assert.Contains("scroller.begin", log);
        Assert.Contains("scroller.drag", log);
        Assert.DoesNotContain("button.click", log);
    }

    [Fact]
    public void Begin_drag_can_hand_the_drag_to_an_ancestor()
    {
        var outer = SpyOn("outer", new RectF(0, 0, 500, 500));
        var inner = SpyOn("inner", new RectF(0, 0, 300, 300), outer.GameObject);
        inner.HandDragTo = outer.GameObject;
        rig.Drag(new Vector2(50, 50), new Vector2(50, 150), 4);
        Assert.Contains("inner.begin", log);
        // The handover takes effect at once: inner receives begin but not even the first drag
        // event, and outer gets the drags and the end.
        Assert.DoesNotContain("inner.drag", log);
        Assert.Contains("outer.drag", log);
        Assert.Contains("outer.end", log);
    }

    [Fact]
    public void Wheel_scrolls_the_handler_under_the_pointer_unless_it_is_a_pinch()
    {
        SpyOn("s", new RectF(0, 0, 100, 100));
        rig.MoveTo(new Vector2(50, 50));
        rig.Src.Scroll(2);
        rig.Step();
        // With Control held the wheel belongs to the pinch gesture, so this second scroll must not
        // reach the handler and no "s.scroll1" appears.
        rig.Src.Modifiers = KeyModifiers.Control;
        rig.Src.Scroll(1);
        rig.Step();
        Assert.Equal(new[] { "s.enter", "s.scroll2" }, log);
    }

    [Fact]
    public void Over_ui_query_and_inactive_objects()
    {
        var a = rig.Add("a", new RectF(0, 0, 100, 100));
        // The query takes its own point and answers without a frame having run, so it depends on
        // neither the pointer position nor a step.
        Assert.True(rig.Input.IsPointerOverUi(new Vector2(10, 10)));
        Assert.False(rig.Input.IsPointerOverUi(new Vector2(110, 10)));
        a.SetActive(false);
        Assert.False(rig.Input.IsPointerOverUi(new Vector2(10, 10)));
    }

    [Fact]
    public void Pressing_a_selectable_selects_it_and_pressing_elsewhere_lets_go()
    {
        var field = rig.Add("field", new RectF(0, 0, 100, 100)).AddComponent<SelectSpy>(s => s.Log = log);
        rig.Add("bg", new RectF(200, 0, 100, 100));
        rig.Click(new Vector2(50, 50));
        Assert.Equal(field.GameObject, rig.Input.Selected);
        // "bg" is hit but has no select handler, and pressing it clears the selection.
        rig.Click(new Vector2(250, 50));
        Assert.Null(rig.Input.Selected);
        Assert.Equal(new[] { "field.select", "field.deselect" }, log);
    }

    [Fact]
    public void Keys_typed_text_and_the_back_key_last_one_frame()
    {
        rig.Src.KeyDown(Key.Escape);
        // A repeat is not a fresh press: KeyPressed must ignore it, while KeyPressedOrRepeated
        // reports it.
        rig.Src.KeyDown(Key.Backspace, repeat: true);
        rig.Src.Type("a한");
        rig.Step();
        Assert.True(rig.Input.BackPressed);
        Assert.False(rig.Input.KeyPressed(Key.Backspace));
        Assert.True(rig.Input.KeyPressedOrRepeated(Key.Backspace));
        Assert.Equal("a한", rig.Input.TypedText);
        Assert.True(rig.Input.IsKeyDown(Key.Escape));
        // No new input is queued, so this frame must drop the back press and the typed text of the
        // one before.
        rig.Step();
        Assert.False(rig.Input.BackPressed);
        Assert.Equal("", rig.Input.TypedText);
    }

    [Fact]
    public void The_mouse_is_one_touch()
    {
        rig.Src.Press(new Vector2(10, 10));
        rig.Step();
        Assert.Equal(TouchPhase.Began, rig.Input.GetTouch(0).Phase);
        rig.MoveTo(new Vector2(20, 10));
        Assert.Equal((TouchPhase.Moved, new Vector2(10, 0)), (rig.Input.GetTouch(0).Phase, rig.Input.GetTouch(0).Delta));
        // The touch stays listed with phase Ended during the release frame, so that callers can
        // see it, and is gone one frame later.
        rig.Up();
        Assert.Equal(TouchPhase.Ended, rig.Input.GetTouch(0).Phase);
        rig.Step();
        Assert.Equal(0, rig.Input.TouchCount);
    }
}

public class GestureTests : IDisposable
{
    readonly InputRig rig = new();
    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The larger axis decides and y points up: (20, 150) is Up, (-200, 30) is Left. ScreenDelta
    /// must be the whole way from touch down, not the last frame's fifth of it.
    /// </summary>
    [Theory]
    [InlineData(200f, 0f, SwipeDirection.Right)]
    [InlineData(-200f, 30f, SwipeDirection.Left)]
    [InlineData(20f, 150f, SwipeDirection.Up)]
    [InlineData(0f, -150f, SwipeDirection.Down)]
    [InlineData(100f, 100f, SwipeDirection.Up)] // a tie counts as vertical
    public void Swipes_report_direction_and_delta_since_touch_down(float dx, float dy, SwipeDirection dir)
    {
        var swipes = new List<SwipeGesture>();
        rig.Input.Gestures.Swiped += swipes.Add;
        rig.Drag(new Vector2(300, 300), new Vector2(300 + dx, 300 + dy), 5);
        var s = Assert.Single(swipes);
        Assert.Equal(dir, s.Direction);
        Assert.Equal(new Vector2(dx, dy), s.ScreenDelta);
    }

    /// <summary>
    /// Plain elapsed time cannot satisfy these rows: 5 frames of 0.6 s add up to 3 s and must
    /// swipe, while 15 frames of 0.1 s make only 1.5 s and must not.
    /// </summary>
    [Theory]
    // a flick over 5 frames of 60 a second
    [InlineData(5, 1 / 60f, true)]
    // the same flick on a stalled machine, 0.6 s a frame: still a flick
    [InlineData(5, 0.6f, true)]
    // a slow drag: 80 frames of 60 a second is 1.3 s, longer than a swipe may take
    [InlineData(80, 1 / 60f, false)]
    // ... and 15 frames of 0.1 s
    [InlineData(15, 0.1f, false)]
    public void A_swipe_is_timed_by_the_frames_the_finger_was_seen_in(int steps, float frameTime, bool swiped)
    {
        var swipes = new List<SwipeGesture>();
        rig.Input.Gestures.Swiped += swipes.Add;
        rig.Host.FrameTime = frameTime;
        rig.Drag(new Vector2(300, 300), new Vector2(300, 100), steps);
        Assert.Equal(swiped ? 1 : 0, swipes.Count);
    }

    [Fact]
    public void Finger_events_with_frame_deltas_over_ui_flag_and_unsubscribe()
    {
        rig.Add("panel", new RectF(0, 0, 100, 100));
        var g = rig.Input.Gestures;
        var log = new List<string>();
        // The delegates are kept in variables so that the same instances can be unsubscribed
        // below.
        Action<Finger> down = f => log.Add($"down over={f.StartedOverGui}");
        Action<Finger> update = f => log.Add($"update {f.ScreenDelta.X}");
        Action<Finger> up = f => log.Add("up");
        g.FingerDown += down;
        g.FingerUpdate += update;
        g.FingerUp += up;
        rig.Down(new Vector2(50, 50));
        Assert.Equal(1, g.FingerCount);
        rig.MoveTo(new Vector2(60, 50));
        rig.Up();
        // The press frame sends an update too, with no movement yet, while the release frame sends
        // only up.
        Assert.Equal(new[] { "down over=True", "update 0", "update 10", "up" }, log);
        Assert.Equal(0, g.FingerCount);
        g.FingerDown -= down;
        g.FingerUpdate -= update;
        g.FingerUp -= up;
        rig.Click(new Vector2(300, 300));
        // The click after unsubscribing must add nothing to the four lines already logged.
        Assert.Equal(4, log.Count);
        var filter = new FingerFilter();
        // The finger is left held over the panel, so it started over the UI: the default filter
        // drops it, and the one with IgnoreStartedOverGui off returns it.
        rig.Down(new Vector2(50, 50));
        Assert.Empty(filter.GetFingers(g));
        Assert.Single(new FingerFilter { IgnoreStartedOverGui = false }.GetFingers(g));
    }

    [Fact]
    public void Control_wheel_pinches_and_twists_two_simulated_fingers_but_the_plain_wheel_does_not()
    {
        var g = rig.Input.Gestures;
        rig.MoveTo(new Vector2(300, 300));
        rig.Src.Scroll(1);
        rig.Step();
        Assert.Equal(1f, g.PinchRatio);
        Assert.Equal(0, g.FingerCount);

        rig.Src.Modifiers = KeyModifiers.Control;
        // Holding Control is enough to bring up the two simulated fingers; no scroll is needed.
        rig.Step();
        Assert.Equal(2, g.FingerCount);
        rig.Src.Scroll(1);
        rig.Step();
        Assert.Equal(1.1f, g.PinchRatio, 4);
        // The two fingers lie evenly around the pointer, so their centre is the pointer position.
        Assert.Equal(new Vector2(300, 300), Gestures.GetScreenCenter(g.Fingers));
        rig.Src.Scroll(-2);
        rig.Step();
        // One notch is a factor of 1.1, so two notches back give 1 / 1.1² = 1 / 1.21. The ratio
        // covers this frame only; the earlier 1.1 is not carried over.
        Assert.Equal(1 / 1.21f, g.PinchRatio, 4);
        rig.Src.Modifiers = KeyModifiers.Control | KeyModifiers.Shift;
        rig.Src.Scroll(3);
        rig.Step();
        // Shift turns the wheel into a twist of 10 degrees a notch, and the pinch ratio stays at
        // 1.
        Assert.Equal(30f, g.TwistDegrees, 3);
        Assert.Equal(1f, g.PinchRatio, 4);
        rig.Src.Modifiers = KeyModifiers.None;
        rig.Step();
        Assert.Equal(0, g.FingerCount);
        // the plain wheel can be let into a pinch on request
        rig.Src.Scroll(1);
        rig.Step();
        // No finger is down here, so the ratio comes from the wheel alone: one notch at
        // sensitivity 0.25 gives 1.25.
        Assert.Equal(1.25f, g.GetPinchRatio(g.Fingers, wheelSensitivity: 0.25f), 4);
    }

    /// <summary>
    /// The factor is the share of the remaining way to cover in this frame. Negative dampening
    /// means all of it at once, zero means no movement, and 10 over 0.1 s gives 1 - e^-1 = 0.6321.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.016f, 1f)]
    [InlineData(0f, 0.016f, 0f)]
    [InlineData(10f, 0.1f, 0.6321f)]
    public void Dampen_factor(float dampening, float dt, float expected) =>
        Assert.Equal(expected, Gestures.DampenFactor(dampening, dt), 3);
}
