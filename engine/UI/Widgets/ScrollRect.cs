using Lumvex.Engine.Input;

namespace Lumvex.Engine.UI.Widgets;

public enum ScrollMovement
{
    /// <summary>The content can move anywhere.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: moves <see cref="Content"/> inside a clipped <see cref="Viewport"/> by dragging, the wheel and
/// code, with elastic edges and inertia. The normalised position runs 0..1 (vertical: 1 at the top) and reads
/// beyond that range while the content is pulled past an edge. The four drag handlers are virtual so that
/// nested scroll views can hand drags to the views around them.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    RectTransform? content, viewport;
    Vector2 velocity;
    [NonCloned] bool dragging;
    [NonCloned] Vector2 pointerStartLocal, contentStartPosition;
    [NonCloned] Vector2 prevPosition;
    [NonCloned] RectF prevContentBounds, prevViewBounds;
    [NonCloned] bool hasPrev;
    RectF viewBounds, contentBounds;

    /// <summary>Canvas units a wheel notch scrolls at sensitivity 1.</summary>
    public const float WheelStep = 60f;

    public RectTransform? Content { get => content; set => content = value; }
    /// <summary>The clipping area; the scroll view's own rect when not set.</summary>
    public RectTransform? Viewport { get => viewport; set => viewport = value; }
    public RectTransform ViewRect => viewport ?? Rect;
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;
    /// <summary>Seconds-like time the spring takes to bring pulled content back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>The share of velocity kept after one second of free motion.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Wheel speed multiplier; 0 ignores the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>Raised with the normalised position whenever the content or the view moved or changed size.</summary>
    public event Action<Vector2>? ValueChanged;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>The content's anchored position; writes take effect at once and are seen by the view this frame.</summary>
    public Vector2 ContentPosition
    {
        get => content?.AnchoredPosition ?? Vector2.Zero;
        set { if (content != null) content.AnchoredPosition = value; }
    }

    // ---- normalised position ----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get { UpdateBounds(); return Normalized(0); }
        set => SetNormalized(value, 0);
    }

    /// <summary>1 with the content's top at the view's top, 0 with its bottom at the view's bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get { UpdateBounds(); return Normalized(1); }
        set => SetNormalized(value, 1);
    }

    float Normalized(int axis)
    {
        var cmin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        var vmin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        var csize = axis == 0 ? contentBounds.Width : contentBounds.Height;
        var vsize = axis == 0 ? viewBounds.Width : viewBounds.Height;
        if (csize <= vsize + 0.001f) return vmin > cmin + 0.001f ? 1 : 0;
        return (vmin - cmin) / (csize - vsize);
    }

    void SetNormalized(float value, int axis)
    {
        if (content == null) return;
        EnsureLayout();
        UpdateBounds();
        var cmin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        var vmin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        var csize = axis == 0 ? contentBounds.Width : contentBounds.Height;
        var vsize = axis == 0 ? viewBounds.Width : viewBounds.Height;
        var hidden = csize - vsize;
        var newMin = vmin - value * hidden;
        var delta = newMin - cmin;
        if (MathF.Abs(delta) < 0.001f) return;
        var p = content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        content.AnchoredPosition = p;
        velocity = axis == 0 ? velocity with { X = 0 } : velocity with { Y = 0 };
        UpdateBounds();
    }

    /// <summary>How far the content can move along the scrolling axis: content size minus view size (at least 0).</summary>
    public Vector2 ScrollableSize
    {
        get
        {
            UpdateBounds();
            return new Vector2(MathF.Max(0, contentBounds.Width - viewBounds.Width), MathF.Max(0, contentBounds.Height - viewBounds.Height));
        }
    }

    public Vector2 ViewSize => ViewRect.Size;

    // ---- drag handlers ----

    public virtual void OnInitializePotentialDrag(PointerEventData e)
    {
        velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || content == null) return;
        UpdateBounds();
        if (!ViewRect.ScreenPointToLocalPoint(e.Position, out pointerStartLocal)) return;
        // Start from where the press was so the threshold's distance is not lost.
        if (ViewRect.ScreenPointToLocalPoint(e.PressPosition, out var pressLocal)) pointerStartLocal = pressLocal;
        contentStartPosition = content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!dragging || !IsActiveAndEnabled || content == null) return;
        if (!ViewRect.ScreenPointToLocalPoint(e.Position, out var local)) return;
        UpdateBounds();
        var delta = local - pointerStartLocal;
        var pos = contentStartPosition + delta;
        var offset = CalculateOffset(pos - content.AnchoredPosition);
        pos += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentPosition(pos);
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        dragging = false;
    }

    public virtual void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || content == null || ScrollSensitivity == 0) return;
        EnsureLayout();
        UpdateBounds();
        var d = e.ScrollDelta;
        // Wheel up shows what is above: the content moves down.
        d.Y = -d.Y;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X;
            d.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = -d.Y;
            d.Y = 0;
        }
        var pos = content.AnchoredPosition + d * WheelStep * ScrollSensitivity;
        if (MovementType == ScrollMovement.Clamped) pos += CalculateOffset(pos - content.AnchoredPosition);
        SetContentPosition(pos);
        UpdateBounds();
    }

    // ---- frame step ----

    protected override void OnEnable() => hasPrev = false;

    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    const float EdgeSlack = 0.001f;

    protected override void LateUpdate()
    {
        if (content == null) return;
        EnsureLayout();
        UpdateBounds();
        var dt = Engine.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // The bounds come from world corners: content resting on an edge reads a few millionths off it, which is no
        // move to make (nudging it every frame would report a change every frame of an idle list).
        if (MathF.Abs(offset.X) < EdgeSlack) offset.X = 0;
        if (MathF.Abs(offset.Y) < EdgeSlack) offset.Y = 0;
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0)
        {
            var pos = content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? pos.X : pos.Y;
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    // Close enough: land exactly on the edge rather than creeping toward it.
                    if (v == 0 && MathF.Abs(off) < 0.01f) p += off;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { pos.X = p; velocity.X = v; } else { pos.Y = p; velocity.Y = v; }
            }
            if (MovementType == ScrollMovement.Clamped)
            {
                var o = CalculateOffset(pos - content.AnchoredPosition);
                pos += o;
            }
            SetContentPosition(pos);
        }
        if (dragging && Inertia && dt > 0)
        {
            var fresh = (content.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, fresh, MathF.Min(1, dt * 10));
        }
        UpdateBounds();
        if (!hasPrev || viewBounds != prevViewBounds || contentBounds != prevContentBounds || content.AnchoredPosition != prevPosition)
        {
            prevPosition = content.AnchoredPosition;
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            hasPrev = true;
            OnValueChanged();
        }
    }

    /// <summary>Runs after the view moved; raises <see cref="ValueChanged"/>.</summary>
    protected virtual void OnValueChanged()
    {
        var ev = ValueChanged;
        if (ev == null) return;
        try { ev(NormalizedPosition); }
        catch (Exception ex) { Log.Exception(ex, $"scroll view '{GameObject.PathName}' listener"); }
    }

    void SetContentPosition(Vector2 pos)
    {
        if (content == null) return;
        var cur = content.AnchoredPosition;
        if (!Horizontal) pos.X = cur.X;
        if (!Vertical) pos.Y = cur.Y;
        if (pos != cur)
        {
            content.AnchoredPosition = pos;
            UpdateBounds();
        }
    }

    void EnsureLayout() => UiSystem.For(Engine).RunLayout();

    void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.LocalRect;
        if (content == null) { contentBounds = default; return; }
        Span<Vector3> c = stackalloc Vector3[4];
        content.GetWorldCorners(c);
        var m = view.WorldToLocal;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(c[i], m);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        var size = new Vector2(x1 - x0, y1 - y0);
        var center = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        // Content smaller than the view behaves as if it filled the view, placed by its pivot.
        var pivot = content.Pivot;
        var excessX = viewBounds.Width - size.X;
        if (excessX > 0) { center.X -= excessX * (pivot.X - 0.5f); size.X = viewBounds.Width; }
        var excessY = viewBounds.Height - size.Y;
        if (excessY > 0) { center.Y -= excessY * (pivot.Y - 0.5f); size.Y = viewBounds.Height; }
        contentBounds = new RectF(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>The move that brings the content (shifted by <paramref name="delta"/>) back inside its edges.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted) return offset;
        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > viewBounds.XMin) offset.X = viewBounds.XMin - min.X;
            else if (max.X < viewBounds.XMax) offset.X = viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < viewBounds.YMax) offset.Y = viewBounds.YMax - max.Y;
            else if (min.Y > viewBounds.YMin) offset.Y = viewBounds.YMin - min.Y;
        }
        return offset;
    }

    /// <summary>How far pulled content actually follows the finger: less and less the further it is pulled.</summary>
    static float RubberDelta(float over, float viewSize)
    {
        if (viewSize <= 0) return over;
        return (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);
    }

    /// <summary>A critically damped spring step toward <paramref name="target"/>.</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
