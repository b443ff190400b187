using Lumvex.Engine.Input;

namespace Lumvex.App.Kit.Widgets;

/// <summary>Raises <see cref="onOutsideTouch"/> when the primary pointer is released outside the element.</summary>
public sealed class TouchDetection : Component
{
    public event Action? onOutsideTouch;

    protected override void Update()
    {
        var input = Engine.FindSystem<InputSystem>();
        if (input == null || !input.PointerWentUp) return;
        if (Rect.RectangleContainsScreenPoint(input.PointerPosition)) return;
        try { onOutsideTouch?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "outside-touch listener"); }
    }
}

/// <summary>Switches <see cref="target"/> off while more than <see cref="MaxFingers"/> fingers are down.</summary>
public sealed class FingerRestriction : Component
{
    public Component? target;
    public int MaxFingers = 1;

    protected override void Update()
    {
        var input = Engine.FindSystem<InputSystem>();
        if (target != null && input != null) Apply(input.Gestures.FingerCount);
    }

    public void OnGesture(IReadOnlyList<Finger> fingers) => Apply(fingers.Count);

    void Apply(int count)
    {
        if (target != null) target.Enabled = count <= MaxFingers;
    }
}

/// <summary>Two-finger zoom of <see cref="target"/> about the fingers' centre; never below scale 1, no upper limit.</summary>
public sealed class ZoomPanel : Component
{
    [Wired] public RectTransform target = null!;
    [NonCloned] Gestures? subscribed;

    protected override void OnEnable()
    {
        subscribed = Engine.GetSystem<InputSystem>().Gestures;
        subscribed.Gesture += OnGesture;
    }

    protected override void OnDisable()
    {
        if (subscribed != null) subscribed.Gesture -= OnGesture;
        subscribed = null;
    }

    void OnGesture(IReadOnlyList<Finger> fingers)
    {
        if (subscribed == null || fingers.Count < 2) return;
        if (!target.ScreenPointToLocalPoint(Gestures.GetScreenCenter(fingers), out var point)) return;
        ChangePivot(target, point);
        var ratio = subscribed.GetPinchRatio(fingers);
        target.LocalScale = Vector3.Max(target.LocalScale * ratio, Vector3.One);
        ChangePivot(target, Vector2.Zero);
    }

    /// <summary>
    /// Moves the pivot to <paramref name="point"/> (local, measured from the centre) and the rect so that it stays
    /// where it was at scale 1. A rect without width or height is left alone.
    /// </summary>
    public static void ChangePivot(RectTransform rt, Vector2 point)
    {
        var size = rt.Size;
        if (size.X == 0 || size.Y == 0) return;
        var old = rt.Pivot;
        var pivot = new Vector2(point.X / size.X + 0.5f, point.Y / size.Y + 0.5f);
        rt.Pivot = pivot;
        var p = rt.LocalPosition;
        rt.LocalPosition = new Vector3(p.X - size.X * (old.X - pivot.X), p.Y - size.Y * (old.Y - pivot.Y), p.Z);
    }
}

/// <summary>Lets the element be dragged only while it is zoomed in, and puts it back home otherwise.</summary>
public sealed class ConstrainDrag : Component
{
    public DragTranslate? _drag;
    public Vector3 _position;

    // The length of the unit scale (1, 1, 1).
    static readonly float UnitLength = MathF.Sqrt(3);

    protected override void Awake()
    {
        _drag = GetComponent<DragTranslate>();
        _position = Rect.LocalPosition;
    }

    protected override void Update()
    {
        if (_drag == null) return;
        _drag.Enabled = Rect.LocalScale.Length() > UnitLength;
        if (!_drag.Enabled) Rect.LocalPosition = _position;
    }
}

/// <summary>Keeps the element within its parent's rect after every frame step (or, with <see cref="inside"/>, touching it).</summary>
public sealed class ConstrainToParent : Component
{
    public bool horizontal = true;
    public bool vertical = true;
    public bool inside;
    [NonCloned] RectTransform? parentRect;
    [NonCloned] GameObject? parentObject;

    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public bool Inside { get => inside; set => inside = value; }

    protected override void OnEnable() => Cache();

    void Cache()
    {
        parentObject = GameObject.Parent;
        parentRect = parentObject != null && parentObject.Rect.IsInCanvas ? parentObject.Rect : null;
    }

    protected override void LateUpdate()
    {
        if (GameObject.Parent != parentObject) Cache();
        if (parentRect == null) return;
        var rt = Rect;
        var p = rt.AnchoredPosition;
        var size = rt.Size;
        var pivot = rt.Pivot;
        var scale = rt.LocalScale;
        var r = parentRect.LocalRect;
        if (horizontal) p.X = Clamp(p.X, r.XMin, r.XMax, size.X, pivot.X, scale.X);
        if (vertical) p.Y = Clamp(p.Y, r.YMin, r.YMax, size.Y, pivot.Y, scale.Y);
        rt.AnchoredPosition = p;
    }

    float Clamp(float v, float min, float max, float size, float pivot, float scale)
    {
        float lo, hi;
        if (inside)
        {
            lo = min - size * (1 - pivot) * scale;
            hi = max + size * pivot * scale;
        }
        else
        {
            lo = min + 0.5f * size * scale;
            hi = max - 0.5f * size * scale;
        }
        return Math.Clamp(v, MathF.Min(lo, hi), MathF.Max(lo, hi));
    }
}
