namespace Lumvex.Engine.Input;

public enum SwipeDirection
{
    None = 0,
    Left = 1,
    Up = 2,
    Right = 3,
    Down = 4,
}

/// <summary>A finger on the screen: the mouse (index 0) or one of the two simulated pinch fingers.</summary>
public sealed class Finger
{
    internal Finger(int index, Vector2 at, bool overGui, bool simulated)
    {
        Index = index;
        StartScreenPosition = LastScreenPosition = ScreenPosition = at;
        StartedOverGui = overGui;
        IsSimulated = simulated;
        Set = true;
        Down = true;
    }

    public int Index { get; }
    public bool IsSimulated { get; }
    /// <summary>Screen pixels, y up.</summary>
    public Vector2 StartScreenPosition { get; internal set; }
    public Vector2 LastScreenPosition { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;
    /// <summary>Movement since the finger went down.</summary>
    public Vector2 SwipeScreenDelta => ScreenPosition - StartScreenPosition;
    /// <summary>The finger went down over a UI element.</summary>
    public bool StartedOverGui { get; }
    public float Age { get; internal set; }
    /// <summary>Touching the screen this frame.</summary>
    public bool Set { get; internal set; }
    /// <summary>Went down this frame.</summary>
    public bool Down { get; internal set; }
    /// <summary>Lifted this frame.</summary>
    public bool Up { get; internal set; }
}

/// <summary>A swipe: a finger lifted after moving at least the swipe distance.</summary>
public readonly record struct SwipeGesture(Finger Finger, SwipeDirection Direction, Vector2 ScreenDelta);

/// <summary>
/// The touch gesture layer over the engine's pointer: finger events, swipes, pinch and twist. On the desktop the
/// mouse is one finger; holding Control adds two simulated fingers around the pointer that the wheel spreads
/// (pinch) and, with Shift as well, turns (twist), so the plain wheel never counts as a pinch.
/// </summary>
public sealed class Gestures
{
    readonly List<Finger> fingers = new();
    readonly List<Finger> scratch = new();
    Finger? mouse;
    Finger? simA, simB;
    float simRadius, simAngle;

    public event Action<Finger>? FingerDown;
    /// <summary>Every frame while a finger is down (its <see cref="Finger.ScreenDelta"/> is the frame's move).</summary>
    public event Action<Finger>? FingerUpdate;
    public event Action<Finger>? FingerUp;
    public event Action<SwipeGesture>? Swiped;
    /// <summary>Every frame while any finger is down, with the fingers that are.</summary>
    public event Action<IReadOnlyList<Finger>>? Gesture;

    /// <summary>Shortest move, in screen pixels, that counts as a swipe.</summary>
    public float SwipeMinDistance { get; set; } = 50;
    /// <summary>Longest time a swipe may take, in seconds.</summary>
    public float SwipeMaxDuration { get; set; } = 1f;
    /// <summary>
    /// The most one frame adds to a finger's age: a frame the machine stalled is one step of the finger, not
    /// seconds of it, so a quick flick seen over a few slow frames is still a swipe.
    /// </summary>
    public const float MaxFrameAge = 0.1f;
    /// <summary>Pinch change per wheel notch of the simulated pinch.</summary>
    public float SimulatedPinchStep { get; set; } = 0.1f;
    /// <summary>Degrees per wheel notch of the simulated twist.</summary>
    public float SimulatedTwistStep { get; set; } = 10f;
    public KeyModifiers PinchModifier { get; set; } = KeyModifiers.Control;
    public KeyModifiers TwistModifier { get; set; } = KeyModifiers.Shift;

    /// <summary>Fingers down this frame or lifted this frame.</summary>
    public IReadOnlyList<Finger> Fingers => fingers;

    /// <summary>Fingers touching the screen now.</summary>
    public int FingerCount
    {
        get
        {
            var n = 0;
            foreach (var f in fingers) if (f.Set) n++;
            return n;
        }
    }

    Vector2 plainWheel;

    /// <summary>The fingers touching the screen, optionally without those that went down over the UI.</summary>
    public List<Finger> GetFingers(bool ignoreStartedOverGui = false, bool ignoreUpFingers = true)
    {
        var list = new List<Finger>();
        foreach (var f in fingers)
        {
            if (ignoreUpFingers && !f.Set) continue;
            if (ignoreStartedOverGui && f.StartedOverGui) continue;
            list.Add(f);
        }
        return list;
    }

    internal void Update(InputSystem input, float dt)
    {
        for (var i = fingers.Count - 1; i >= 0; i--)
            if (fingers[i].Up) fingers.RemoveAt(i);
        foreach (var f in fingers)
        {
            f.Down = false;
            f.LastScreenPosition = f.ScreenPosition;
            f.Age += MathF.Min(dt, MaxFrameAge);
        }

        var pos = input.PointerPosition;
        if (input.PointerWentDown && mouse == null)
        {
            mouse = new Finger(0, pos, input.IsPointerOverUi(pos), false);
            fingers.Add(mouse);
        }
        else if (mouse != null) mouse.ScreenPosition = pos;
        if (mouse != null && !input.PointerHeld)
        {
            mouse.Set = false;
            mouse.Up = true;
            mouse = null;
        }

        var mods = input.Modifiers;
        var pinching = (mods & PinchModifier) == PinchModifier && PinchModifier != KeyModifiers.None && mouse == null;
        var wheel = input.Wheel;
        plainWheel = pinching ? Vector2.Zero : wheel;
        if (pinching)
        {
            if (simA == null)
            {
                simRadius = 100;
                simAngle = 0;
                var over = input.IsPointerOverUi(pos);
                simA = new Finger(1, pos + Offset(), over, true);
                simB = new Finger(2, pos - Offset(), over, true);
                fingers.Add(simA);
                fingers.Add(simB);
            }
            else
            {
                if (wheel.Y != 0)
                {
                    if ((mods & TwistModifier) == TwistModifier && TwistModifier != KeyModifiers.None) simAngle += wheel.Y * SimulatedTwistStep * MathF.PI / 180f;
                    else simRadius *= MathF.Pow(1 + SimulatedPinchStep, wheel.Y);
                }
                simA.ScreenPosition = pos + Offset();
                simB!.ScreenPosition = pos - Offset();
            }
        }
        else if (simA != null)
        {
            simA.Set = simB!.Set = false;
            simA.Up = simB.Up = true;
            simA = simB = null;
        }

        foreach (var f in fingers.ToArray())
        {
            if (f.Down) Raise(FingerDown, f);
            if (f.Set) Raise(FingerUpdate, f);
            if (f.Up)
            {
                Raise(FingerUp, f);
                var d = f.SwipeScreenDelta;
                if (!f.IsSimulated && d.Length() >= SwipeMinDistance && f.Age <= SwipeMaxDuration && Swiped != null)
                {
                    var dir = MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? SwipeDirection.Right : SwipeDirection.Left)
                        : (d.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down);
                    try { Swiped(new SwipeGesture(f, dir, d)); }
                    catch (Exception e) { Log.Exception(e, "swipe handler"); }
                }
            }
        }
        if (Gesture != null)
        {
            scratch.Clear();
            foreach (var f in fingers) if (f.Set) scratch.Add(f);
            if (scratch.Count > 0)
            {
                try { Gesture(scratch); }
                catch (Exception e) { Log.Exception(e, "gesture handler"); }
            }
        }
    }

    Vector2 Offset() => new(MathF.Cos(simAngle) * simRadius, MathF.Sin(simAngle) * simRadius);

    static void Raise(Action<Finger>? ev, Finger f)
    {
        if (ev == null) return;
        try { ev(f); }
        catch (Exception e) { Log.Exception(e, "finger handler"); }
    }

    // ---- measures over a set of fingers ----

    public float PinchRatio => GetPinchRatio(fingers);
    public float TwistDegrees => GetTwistDegrees(fingers);

    public static Vector2 GetScreenCenter(IReadOnlyList<Finger> fs) => Center(fs, false);
    public static Vector2 GetLastScreenCenter(IReadOnlyList<Finger> fs) => Center(fs, true);

    /// <summary>How far the fingers' centre moved this frame.</summary>
    public static Vector2 GetScreenDelta(IReadOnlyList<Finger> fs)
    {
        var n = 0;
        var sum = Vector2.Zero;
        foreach (var f in fs)
        {
            if (!f.Set) continue;
            sum += f.ScreenDelta;
            n++;
        }
        return n == 0 ? Vector2.Zero : sum / n;
    }

    /// <summary>
    /// This frame's change of spread of the fingers: above 1 when they move apart. With fewer than two fingers, 1.
    /// <paramref name="wheelSensitivity"/> lets the plain wheel count too (0: it does not).
    /// </summary>
    public float GetPinchRatio(IReadOnlyList<Finger> fs, float wheelSensitivity = 0)
    {
        var ratio = 1f;
        if (CountSet(fs) >= 2)
        {
            var c = Center(fs, false);
            var lc = Center(fs, true);
            float cur = 0, last = 0;
            foreach (var f in fs)
            {
                if (!f.Set) continue;
                cur += Vector2.Distance(f.ScreenPosition, c);
                last += Vector2.Distance(f.LastScreenPosition, lc);
            }
            if (cur > 0 && last > 0) ratio = cur / last;
        }
        if (wheelSensitivity != 0 && plainWheel.Y != 0) ratio *= MathF.Pow(1 + wheelSensitivity, plainWheel.Y);
        return ratio;
    }

    /// <summary>This frame's turn of the fingers around their centre in degrees, counter-clockwise positive.</summary>
    public static float GetTwistDegrees(IReadOnlyList<Finger> fs)
    {
        if (CountSet(fs) < 2) return 0;
        var c = Center(fs, false);
        var lc = Center(fs, true);
        float sum = 0;
        var n = 0;
        foreach (var f in fs)
        {
            if (!f.Set) continue;
            var a = f.ScreenPosition - c;
            var b = f.LastScreenPosition - lc;
            if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f) continue;
            var d = MathF.Atan2(b.X * a.Y - b.Y * a.X, b.X * a.X + b.Y * a.Y);
            sum += d;
            n++;
        }
        return n == 0 ? 0 : sum / n * 180f / MathF.PI;
    }

    /// <summary>The share of a remaining motion to apply this frame: all of it for a negative dampening.</summary>
    public static float DampenFactor(float dampening, float deltaTime) =>
        dampening < 0 ? 1 : 1 - MathF.Exp(-dampening * deltaTime);

    static int CountSet(IReadOnlyList<Finger> fs)
    {
        var n = 0;
        foreach (var f in fs) if (f.Set) n++;
        return n;
    }

    static Vector2 Center(IReadOnlyList<Finger> fs, bool last)
    {
        var n = 0;
        var sum = Vector2.Zero;
        foreach (var f in fs)
        {
            if (!f.Set) continue;
            sum += last ? f.LastScreenPosition : f.ScreenPosition;
            n++;
        }
        return n == 0 ? Vector2.Zero : sum / n;
    }
}

public enum FingerFilterMode
{
    /// <summary>Every finger on the screen.</summary>
    AllFingers,
    /// <summary>Only fingers handed to the filter with <see cref="FingerFilter.AddFinger"/>.</summary>
    ManuallyAddedFingers,
}

/// <summary>Chooses the fingers a touch component listens to.</summary>
public sealed class FingerFilter
{
    readonly List<Finger> manual = new();

    public FingerFilterMode Mode { get; set; }
    /// <summary>Leave out fingers that went down over the UI (the default).</summary>
    public bool IgnoreStartedOverGui { get; set; } = true;
    /// <summary>Exactly this many fingers, or none (0: any number).</summary>
    public int RequiredFingerCount { get; set; }
    /// <summary>Fingers count only while this is selected.</summary>
    public GestureSelectable? RequiredSelectable { get; set; }

    public void AddFinger(Finger f) { if (!manual.Contains(f)) manual.Add(f); }
    public void RemoveFinger(Finger f) => manual.Remove(f);
    public void RemoveAllFingers() => manual.Clear();

    /// <summary>Binds to the selectable on the owner or above it when none is set.</summary>
    public void UpdateRequiredSelectable(GameObject owner) => RequiredSelectable ??= owner.GetComponentInParent<GestureSelectable>();

    public List<Finger> GetFingers(Gestures gestures, bool ignoreUpFingers = true)
    {
        var list = new List<Finger>();
        if (RequiredSelectable != null && !RequiredSelectable.IsSelected) return list;
        if (Mode == FingerFilterMode.ManuallyAddedFingers)
        {
            manual.RemoveAll(f => !f.Set && !f.Up);
            foreach (var f in manual)
                if ((!ignoreUpFingers || f.Set) && !(IgnoreStartedOverGui && f.StartedOverGui)) list.Add(f);
        }
        else list = gestures.GetFingers(IgnoreStartedOverGui, ignoreUpFingers);
        if (RequiredFingerCount > 0 && list.Count != RequiredFingerCount) list.Clear();
        return list;
    }
}

/// <summary>Marks an object that gestures can act on once it is selected; one is selected at a time.</summary>
public sealed class GestureSelectable : Component
{
    public bool IsSelected { get; private set; }
    public event Action? Selected, Deselected;

    /// <summary>The selected one of the engine, if any.</summary>
    public static GestureSelectable? Current(Engine engine) =>
        engine.FindSystem<InputSystem>()?.GestureSelection is { IsAlive: true } s ? s : null;

    public void Select()
    {
        if (IsSelected) return;
        var input = Engine.GetSystem<InputSystem>();
        if (input.GestureSelection is { } old && old != this) old.Deselect();
        input.GestureSelection = this;
        IsSelected = true;
        Selected?.Invoke();
    }

    public void Deselect()
    {
        if (!IsSelected) return;
        IsSelected = false;
        var input = Engine.FindSystem<InputSystem>();
        if (input != null && input.GestureSelection == this) input.GestureSelection = null;
        Deselected?.Invoke();
    }

    protected override void OnDestroy() => Deselect();
}
