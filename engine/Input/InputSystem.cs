using Lumvex.Engine.Hosts;
using Raylib_cs;

namespace Lumvex.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>A raw touch; on the desktop the mouse's left button is the one finger (id 0).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 Delta, TouchPhase Phase);

/// <summary>
/// Reads the input source at the start of each frame and turns it into the frame's input: the pointer, keys, typed
/// text, the back key, pointer events routed to the UI, the selected control and the gesture layer.
/// </summary>
public sealed partial class InputSystem : EngineSystem
{
    readonly HashSet<Key> pressed = new(), repeated = new();
    readonly List<Touch> touches = new();
    readonly PointerEventData pointer = new();
    readonly List<GameObject> hovered = new();
    readonly List<GameObject> scratch = new();
    bool probed, hadPointer;
    GameObject? lastClickTarget, clickCandidate;
    float lastClickTime = -10;

    public override int Order => -1000;

    /// <summary>Where input comes from; a window host's Raylib source is picked up on its own when none is set.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>The topmost object that takes touches at a screen point (the UI toolkit's hit test).</summary>
    public Func<Vector2, GameObject?>? HitTester { get; set; }

    /// <summary>Screen pixels the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10;
    /// <summary>Seconds within which a second click counts as a double click.</summary>
    public float DoubleClickTime { get; set; } = 0.3f;
    /// <summary>False stops pointer events (the frame's raw input is still read).</summary>
    public bool RoutingEnabled { get; set; } = true;

    public Gestures Gestures { get; } = new();

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }
    /// <summary>The engine frame in which the pointer last went up (-1 before it ever did).</summary>
    public int PointerWentUpFrame { get; private set; } = -1;
    public Vector2 Wheel { get; private set; }
    public string TypedText { get; private set; } = "";
    public KeyModifiers Modifiers { get; private set; }
    /// <summary>The pointer's event state (press, drag, hover) as the router sees it.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>The device back key (Escape) went down this frame.</summary>
    public bool BackPressed => KeyPressed(Key.Escape);

    /// <summary>Went down this frame (not a repeat).</summary>
    public bool KeyPressed(Key k) => pressed.Contains(k);
    /// <summary>Went down or repeated this frame (editing keys).</summary>
    public bool KeyPressedOrRepeated(Key k) => pressed.Contains(k) || repeated.Contains(k);
    public bool IsKeyDown(Key k) => Source?.IsKeyDown(k) ?? false;

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    public Touch GetTouch(int i) => touches[i];

    public string? GetClipboardText() => Source?.GetClipboardText();
    public void SetClipboardText(string text) => Source?.SetClipboardText(text);

    /// <summary>The selected gesture target (see <see cref="GestureSelectable"/>).</summary>
    public GestureSelectable? GestureSelection { get; internal set; }

    /// <summary>The topmost UI object that takes touches at the point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint) => HitTester?.Invoke(screenPoint);

    /// <summary>True when the screen point (the pointer when not given) is over any UI element that takes touches.</summary>
    public bool IsPointerOverUi(Vector2? screenPoint = null) => Raycast(screenPoint ?? PointerPosition) != null;

    public override void OnAdded() => BindDefaultHitTester();

    partial void BindDefaultHitTester();

    public override void EarlyUpdate()
    {
        if (Source == null && !probed) ProbeWindow();
        pressed.Clear();
        repeated.Clear();
        touches.Clear();
        PointerWentDown = PointerWentUp = false;
        Wheel = Vector2.Zero;
        TypedText = "";
        if (Selected != null && !Selected.IsAlive) Selected = null;
        if (Source == null) return;

        Source.Poll();
        var pos = Source.PointerPosition;
        PointerDelta = hadPointer ? pos - PointerPosition : Vector2.Zero;
        PointerPosition = pos;
        hadPointer = true;
        var held = Source.IsButtonDown(PointerButton.Left);
        // Down and up between two polls: still a press and a release, in that order, within this frame.
        var quickTap = !held && !PointerHeld && Source.ButtonPresses(PointerButton.Left) > 0;
        PointerWentDown = (held && !PointerHeld) || quickTap;
        PointerWentUp = (!held && PointerHeld) || quickTap;
        if (PointerWentUp) PointerWentUpFrame = Engine.Time.FrameCount;
        PointerHeld = held;
        Wheel = Source.Wheel;
        TypedText = Source.TypedText;
        Modifiers = Source.Modifiers;
        foreach (var k in Source.KeyPresses)
            (k.Repeat ? repeated : pressed).Add(k.Key);

        if (quickTap)
        {
            touches.Add(new Touch(0, pos, Vector2.Zero, TouchPhase.Began));
            touches.Add(new Touch(0, pos, Vector2.Zero, TouchPhase.Ended));
        }
        else if (PointerWentDown) touches.Add(new Touch(0, pos, Vector2.Zero, TouchPhase.Began));
        else if (PointerWentUp) touches.Add(new Touch(0, pos, PointerDelta, TouchPhase.Ended));
        else if (held) touches.Add(new Touch(0, pos, PointerDelta, PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));

        if (RoutingEnabled) Route();
        Gestures.Update(this, Engine.Time.UnscaledDeltaTime);
    }

    void ProbeWindow()
    {
        // Only a window host has a Raylib window; asking Raylib without a display would end the process.
        if (Engine.Windowless || !WindowHost.HasDisplay()) { probed = true; return; }
        if (Raylib.IsWindowReady())
        {
            Source = new RaylibInputSource();
            probed = true;
        }
    }

    public override void OnDestroyed(object obj)
    {
        if (obj is not GameObject go) return;
        if (Selected == go) Selected = null;
        hovered.Remove(go);
        if (pointer.PointerPress == go) pointer.PointerPress = null;
        if (pointer.PointerDrag == go) { pointer.PointerDrag = null; pointer.Dragging = false; }
        if (pointer.PointerEnter == go) pointer.PointerEnter = null;
        if (clickCandidate == go) clickCandidate = null;
    }

    // ---- selection ----

    /// <summary>The control that takes keys (an input field being edited), or null.</summary>
    public GameObject? Selected { get; private set; }
    public event Action<GameObject?>? SelectionChanged;

    /// <summary>Makes <paramref name="go"/> the selected control, telling the old one and the new one.</summary>
    public void Select(GameObject? go)
    {
        if (go != null && !go.IsAlive) go = null;
        if (Selected == go) return;
        var old = Selected;
        Selected = go;
        PointerEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect());
        PointerEvents.Execute<ISelectHandler>(go, h => h.OnSelect());
        SelectionChanged?.Invoke(go);
    }

    // ---- routing ----

    void Route()
    {
        var pos = PointerPosition;
        var present = Source!.PointerPresent || PointerHeld || PointerWentUp;
        var hit = present ? HitUnderPointer(pos) : null;
        pointer.Reset();
        pointer.Position = pos;
        pointer.Delta = PointerDelta;
        pointer.Hit = hit;
        pointer.Button = PointerButton.Left;

        UpdateHover(hit);
        if (PointerWentDown) Press(hit);
        if (PointerHeld) DragStep();
        if (PointerWentUp) Release(hit);

        var wheelAsPinch = Gestures.PinchModifier != KeyModifiers.None && (Modifiers & Gestures.PinchModifier) == Gestures.PinchModifier;
        if (Wheel != Vector2.Zero && !wheelAsPinch && hit != null)
        {
            pointer.ScrollDelta = Wheel;
            PointerEvents.Bubble<IScrollHandler>(hit, h => h.OnScroll(pointer));
            pointer.ScrollDelta = Vector2.Zero;
        }
    }

    // The last hit test: asked again only when the pointer or the tree moved, or a button or wheel acts.
    Vector2 lastHitPosition;
    int lastHitEpoch = -1;
    GameObject? lastHit;
    Func<Vector2, GameObject?>? lastHitTester;

    /// <summary>Hit tests run by the router; for tests.</summary>
    public int HitTestCount { get; private set; }

    GameObject? HitUnderPointer(Vector2 pos)
    {
        var still = pos == lastHitPosition && lastHitEpoch == TreeEpoch.Placement && ReferenceEquals(lastHitTester, HitTester)
            && !PointerWentDown && !PointerWentUp && Wheel == Vector2.Zero && (lastHit == null || lastHit.IsAlive);
        if (still) return lastHit;
        HitTestCount++;
        lastHit = Raycast(pos);
        lastHitPosition = pos;
        lastHitEpoch = TreeEpoch.Placement;
        lastHitTester = HitTester;
        return lastHit;
    }

    void Press(GameObject? hit)
    {
        var e = pointer;
        e.PressPosition = PointerPosition;
        e.Delta = Vector2.Zero;
        e.IsPressed = true;
        e.EligibleForClick = true;
        e.Dragging = false;
        e.RawPointerPress = hit;

        var selectable = PointerEvents.FindHandler<ISelectHandler>(hit);
        if (selectable != Selected) Select(selectable);

        // The click goes to the nearest click handler even when a down handler sits between it and the hit.
        clickCandidate = PointerEvents.FindHandler<IPointerClickHandler>(hit);
        var target = PointerEvents.Bubble<IPointerDownHandler>(hit, h => h.OnPointerDown(e)) ?? clickCandidate;
        var now = (float)Engine.Time.UnscaledTime;
        e.ClickCount = clickCandidate != null && clickCandidate == lastClickTarget && now - lastClickTime < DoubleClickTime ? e.ClickCount + 1 : 1;
        e.ClickTime = now;
        e.PointerPress = target;
        e.PointerDrag = PointerEvents.FindHandler<IDragHandler>(hit);
        if (e.PointerDrag != null)
            PointerEvents.Execute<IInitializePotentialDragHandler>(e.PointerDrag, h => h.OnInitializePotentialDrag(e));
    }

    void DragStep()
    {
        var e = pointer;
        if (e.PointerDrag == null) return;
        if (!e.Dragging && Vector2.Distance(PointerPosition, e.PressPosition) >= DragThreshold)
        {
            var before = e.PointerDrag;
            PointerEvents.Execute<IBeginDragHandler>(before, h => h.OnBeginDrag(e));
            e.Dragging = e.PointerDrag != null;
            if (e.PointerPress != null && e.PointerPress != e.PointerDrag)
            {
                PointerEvents.Execute<IPointerUpHandler>(e.PointerPress, h => h.OnPointerUp(e));
                e.PointerPress = null;
                e.RawPointerPress = null;
            }
            // A drag is never also a click.
            if (e.Dragging) e.EligibleForClick = false;
        }
        if (e.Dragging && e.PointerDrag != null && PointerDelta != Vector2.Zero)
            PointerEvents.Execute<IDragHandler>(e.PointerDrag, h => h.OnDrag(e));
    }

    void Release(GameObject? hit)
    {
        var e = pointer;
        e.IsPressed = false;
        var pressTarget = e.PointerPress;
        PointerEvents.Execute<IPointerUpHandler>(pressTarget, h => h.OnPointerUp(e));
        var clickTarget = PointerEvents.FindHandler<IPointerClickHandler>(hit);
        if (clickCandidate != null && clickCandidate == clickTarget && e.EligibleForClick)
        {
            PointerEvents.Execute<IPointerClickHandler>(clickCandidate, h => h.OnPointerClick(e));
            lastClickTarget = clickCandidate;
            lastClickTime = e.ClickTime;
        }
        clickCandidate = null;
        if (e.Dragging && e.PointerDrag != null)
            PointerEvents.Execute<IEndDragHandler>(e.PointerDrag, h => h.OnEndDrag(e));
        e.Dragging = false;
        e.EligibleForClick = false;
        e.PointerPress = null;
        e.RawPointerPress = null;
        e.PointerDrag = null;
    }

    void UpdateHover(GameObject? hit)
    {
        // Checked apart from the change: the change's closures would otherwise be made every frame.
        if (hit == pointer.PointerEnter && (hit == null || hovered.Count > 0)) return;
        ChangeHover(hit);
    }

    void ChangeHover(GameObject? hit)
    {
        scratch.Clear();
        for (var o = hit; o != null; o = o.Parent) scratch.Add(o);
        var e = pointer;
        // Leaving: every old hovered object not under the new hit, innermost first.
        for (var i = 0; i < hovered.Count; i++)
        {
            var o = hovered[i];
            if (!scratch.Contains(o)) PointerEvents.Execute<IPointerExitHandler>(o, h => h.OnPointerExit(e));
        }
        e.PointerEnter = hit;
        for (var i = scratch.Count - 1; i >= 0; i--)
        {
            var o = scratch[i];
            if (!hovered.Contains(o)) PointerEvents.Execute<IPointerEnterHandler>(o, h => h.OnPointerEnter(e));
        }
        hovered.Clear();
        hovered.AddRange(scratch);
    }
}
