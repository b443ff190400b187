using Lumvex.Engine.Input;

namespace Lumvex.App.Kit.Widgets;

/// <summary>
/// A one-finger swipe detector reporting through its engine's <see cref="SwipeEvents"/>. A touch that began over the UI reports only its
/// down; a swipe is judged on its last stretch in which neither axis changed direction or stopped.
/// </summary>
public sealed class Swipe : Component
{
    public enum Mode { None = 0, Left = 1, Up = 2, Right = 3, Down = 4 }

    /// <summary>The sign of a move along one axis.</summary>
    public enum TouchDir { Minus = 0, Stop = 1, Plus = 2 }

    public const float MIN_SWIPE_DISTANCE = 0;

    public Vector2 startPos, lastPos;
    public bool isOverGui;
    public TouchDir lastDirX, lastDirY;

    protected override void Update()
    {
        var input = Engine.FindSystem<InputSystem>();
        if (input == null || input.TouchCount == 0) return;
        var first = input.GetTouch(0).FingerId;
        // A tap that went down and up between two frames comes as two touches of the same finger.
        foreach (var t in input.Touches)
            if (t.FingerId == first) Step(input, t);
    }

    void Step(InputSystem input, Touch t)
    {
        var events = Engine.GetSystem<SwipeEvents>();
        if (t.Phase == TouchPhase.Began)
        {
            startPos = lastPos = t.Position;
            isOverGui = input.IsPointerOverUi(t.Position);
            events.Down();
        }
        if (isOverGui) return;
        if (t.Phase == TouchPhase.Moved)
        {
            var move = t.Position - lastPos;
            events.Moved(move);
            var dx = Classify(move.X);
            var dy = Classify(move.Y);
            if (dx != lastDirX || dy != lastDirY)
            {
                lastDirX = dx;
                lastDirY = dy;
                startPos = t.Position;
            }
            lastPos = t.Position;
        }
        else if (t.Phase == TouchPhase.Ended) events.Up(Judge(t.Position - startPos));
    }

    /// <summary>The mode of a stretch: by the longer axis, a tie counting as vertical (y up).</summary>
    public static Mode Judge(Vector2 v)
    {
        if (v.Length() <= MIN_SWIPE_DISTANCE) return Mode.None;
        if (MathF.Abs(v.X) > MathF.Abs(v.Y)) return v.X > 0 ? Mode.Right : Mode.Left;
        return v.Y > 0 ? Mode.Up : Mode.Down;
    }

    static TouchDir Classify(float v) => v > 0 ? TouchDir.Plus : v == 0 ? TouchDir.Stop : TouchDir.Minus;
}

/// <summary>What the swipe watchers of one engine report; every listener subscribes on its own engine's.</summary>
public sealed class SwipeEvents : Lumvex.Engine.EngineSystem
{
    public event Action? OnFingerDown;
    public event Action<Vector2>? OnFingerUpdate;
    public event Action<Swipe.Mode>? OnFingerUp;

    internal void Down() => Raise(OnFingerDown);

    internal void Moved(Vector2 move) => Raise(OnFingerUpdate, move);

    internal void Up(Swipe.Mode mode) => Raise(OnFingerUp, mode);

    // Each listener on its own: one that throws (a screen gone without leaving) must not keep the swipe from the rest.
    static void Raise(Action? ev)
    {
        if (ev == null) return;
        foreach (var d in ev.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, "swipe finger-down listener"); }
        }
    }

    static void Raise<T>(Action<T>? ev, T arg)
    {
        if (ev == null) return;
        foreach (var d in ev.GetInvocationList())
        {
            try { ((Action<T>)d)(arg); }
            catch (Exception e) { Log.Exception(e, "swipe listener"); }
        }
    }
}
