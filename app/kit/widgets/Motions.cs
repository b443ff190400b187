using Lumvex.Engine.SceneSpace;

namespace Lumvex.App.Kit.Widgets;

/// <summary>Hides its object when it is created; it stays hidden until something shows it.</summary>
public sealed class Alpha : Component
{
    protected override void Awake() => GameObject.SetActive(false);
}

/// <summary>Hides its object when it is created; it stays hidden until something shows it.</summary>
public sealed class AutoDeactivate : Component
{
    protected override void Awake() => GameObject.SetActive(false);
}

/// <summary>Destroys its object once it has lived <see cref="life"/> seconds.</summary>
public sealed class AutoDestroy : Component
{
    public RectTransform? _rt;
    public float life;
    public float time;

    public RectTransform rt => _rt ??= Rect;

    /// <summary>The most of a frame's time it counts: one long stalled frame must not take it away unseen.</summary>
    public const float MostPerFrame = 0.1f;

    protected override void Update()
    {
        time += MathF.Min(Engine.Time.DeltaTime, MostPerFrame);
        if (time >= life) GameObject.Destroy(GameObject);
    }
}

/// <summary>Fades its group in over 0.5 s each time it is enabled; <see cref="SetHide"/> fades it out.</summary>
public sealed class AutoFade : Component
{
    public const float Duration = 0.5f;
    public CanvasGroup? canvas;

    protected override void OnEnable()
    {
        if (canvas == null) return;
        canvas.Alpha = 0;
        Fade(1);
    }

    public void SetHide() => Fade(0);

    void Fade(float to)
    {
        var g = canvas;
        if (g != null) Motion.To(g, "alpha", () => g.Alpha, v => g.Alpha = v, to, Duration, MotionEase.Default, null);
    }
}

/// <summary>Turns its element by <see cref="speed"/> degrees every frame, whatever the frame time.</summary>
public sealed class AutoRotator : Component
{
    public float speed = 1;

    protected override void Update() => Rect.LocalRotation += speed;
}

/// <summary>Fades its element's group to 0 with cubic ease-in (the end of a pop-up effect).</summary>
public sealed class ImageFader : Component
{
    public RectTransform? _rt;
    public float duration = 0.5f;

    public RectTransform rt => _rt ??= Rect;

    public void SetOpen(Action? callback = null)
    {
        var g = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        Motion.To(g, "alpha", () => g.Alpha, v => g.Alpha = v, 0f, duration, MotionEase.InCubic, callback);
    }
}

/// <summary>Moves its element up by <see cref="up"/> from wherever it is, with cubic ease-in.</summary>
public sealed class Moveup : Component
{
    public RectTransform? _rt;
    public float duration = 0.5f;
    public float up = 1;

    public RectTransform rt => _rt ??= Rect;

    public void SetOpen(Action? callback = null)
    {
        var r = rt;
        Motion.To(r, "anchoredPosition.y", () => r.AnchoredPosition.Y, v => r.AnchoredPosition = r.AnchoredPosition with { Y = v },
            r.AnchoredPosition.Y + up, duration, MotionEase.InCubic, callback);
    }
}

/// <summary>Glides to <see cref="target"/> each time it is enabled; <see cref="SetHide"/> glides home and hides.</summary>
public sealed class MoveTarget : Component
{
    public const float Duration = 0.5f;
    public RectTransform? _rt;
    public Vector2 target;

    public RectTransform rt => _rt ??= Rect;

    protected override void OnEnable() => rt.MoveAnchored(target, Duration, MotionEase.Default, null);

    public void SetHide() => rt.MoveAnchored(Vector2.Zero, Duration, MotionEase.Default, () => GameObject.SetActive(false));
}

/// <summary>One alpha for every active scene sprite on its object and below.</summary>
public sealed class SpriteGroup : Component
{
    public float _alpha = 1;

    public float alpha
    {
        get => _alpha;
        set
        {
            _alpha = value;
            UpdateAlpha();
        }
    }

    public void UpdateAlpha()
    {
        foreach (var r in GetComponentsInChildren<SpriteRenderer>())
            if (r.IsActiveAndEnabled) r.Alpha = _alpha;
    }
}

/// <summary>Moves vertically by <see cref="ratio"/> times its target's vertical move (parallax at 0.5, along at 1).</summary>
public sealed class Follow : Component
{
    public RectTransform? _rt;
    public RectTransform? target;
    public float ratio;
    public float targetY;

    public RectTransform rt => _rt ??= Rect;

    protected override void Start()
    {
        if (target != null) targetY = target.AnchoredPosition.Y;
    }

    protected override void Update()
    {
        if (target == null) return;
        var y = target.AnchoredPosition.Y;
        var p = rt.AnchoredPosition;
        rt.AnchoredPosition = p with { Y = p.Y + (y - targetY) * ratio };
        targetY = y;
    }
}

/// <summary>Places its element between two positions by where its target sits within a band of the canvas height.</summary>
public sealed class RelativePosition : Component
{
    public RectTransform? _rt;
    public RectTransform? target;
    public Vector2 normalizedTargetRange;
    public Vector2 minPosition, maxPosition;

    public RectTransform rt => _rt ??= Rect;

    public Vector2 targetRange
    {
        get
        {
            var h = KitHooks.Of(Engine).CanvasSize().Y;
            return new Vector2(normalizedTargetRange.X * h, normalizedTargetRange.Y * h);
        }
    }

    protected override void Update()
    {
        if (target == null) return;
        var y = target.AnchoredPosition.Y;
        var range = targetRange;
        if (y <= range.X) rt.AnchoredPosition = minPosition;
        else if (y >= range.Y) rt.AnchoredPosition = maxPosition;
        else rt.AnchoredPosition = minPosition + (maxPosition - minPosition) * Math.Clamp((y - range.X) / (range.Y - range.X), 0, 1);
    }
}
