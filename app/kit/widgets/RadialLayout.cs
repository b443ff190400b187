using Lumvex.Engine.Tweens;

namespace Lumvex.App.Kit.Widgets;

/// <summary>
/// Places its children on a half circle around 180° (the left side) and turns the ring when scrolled, keeping the
/// children upright. The layout passes only gather the items; positions come from the operations.
/// </summary>
public sealed class RadialLayout : LayoutGroup
{
    public float _radius;
    public float OffsetAngle;
    public float fMinAngle, fMaxAngle;
    public float fScrollPosition;
    public List<RadialLayoutItem> items = new();

    public float radius { get => _radius; set => _radius = value; }
    public int ItemCount => items.Count;

    public float ScrollPosition
    {
        get => fScrollPosition;
        set
        {
            if ((value < 0 && fMinAngle - value < 110) || (value >= 0 && fMaxAngle - value > 250)) fScrollPosition = value;
            Rect.LocalRotation = fScrollPosition;
            foreach (var child in GameObject.Children)
                if (child.ActiveInHierarchy) child.Rect.LocalRotation = -fScrollPosition;
        }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        UpdateItems();
    }

    public override void CalculateLayoutInputVertical() => UpdateItems();

    public override void SetLayoutHorizontal() { }

    public override void SetLayoutVertical() { }

    /// <summary>Gives every active child an item and gathers the active items below, in hierarchy order.</summary>
    public void UpdateItems()
    {
        foreach (var child in GameObject.Children)
            if (child.ActiveInHierarchy && child.GetComponent<RadialLayoutItem>() == null) child.AddComponent<RadialLayoutItem>();
        items = GetComponentsInChildren<RadialLayoutItem>();
    }

    public void UpdateLayout(bool isOn, bool animated = true)
    {
        if (isOn) UpdateLayoutOn(animated);
        else UpdateLayoutOff(animated);
    }

    public void UpdateLayoutOn(bool animated = true)
    {
        var n = ItemCount;
        var a0 = 180 - MathF.Abs(OffsetAngle * (n - 1)) / 2;
        fMinAngle = fMaxAngle = a0;
        for (var i = 0; i < n; i++)
        {
            var item = items[i];
            item.target = a0 + i * OffsetAngle;
            item.radius = _radius;
            fMaxAngle = MathF.Max(fMaxAngle, item.target);
            // Centred first, so positions on the circle are measured from the ring's centre from the first step.
            var r = item.Rect;
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
            item.UpdatePosition(true, animated);
        }
    }

    public void UpdateLayoutOff(bool animated = true)
    {
        foreach (var item in items) item.UpdatePosition(false, animated);
    }
}

/// <summary>One child of a ring: its place on the circle, and the swing out to it and the spiral back in.</summary>
public sealed class RadialLayoutItem : Component
{
    public const float Duration = 0.3f;
    public const float DegToRad = 0.017453292f;

    public RectTransform? _rt;
    public float _radius;
    public float angle;
    public float _target;

    public float radius { get => _radius; set => _radius = value; }
    public float target { get => _target; set => _target = value; }

    RectTransform rt => _rt ??= Rect;

    public void SetPosition(float t)
    {
        angle = t;
        var a = t * DegToRad;
        rt.LocalPosition = new Vector3(MathF.Cos(a) * _radius, MathF.Sin(a) * _radius, 0);
    }

    public void UpdatePosition(bool isOn, bool animation)
    {
        if (!animation)
        {
            Tween.Kill(this);
            SetPosition(isOn ? _target : 0);
            return;
        }
        if (isOn)
        {
            // A spiral-in still running would keep shrinking the radius the swing out just set.
            Tween.Kill(this, "radius");
            Tween.To(this, "angle", () => angle, SetPosition, _target - 360, Duration);
        }
        else
        {
            Tween.To(this, "radius", () => _radius, v => _radius = v, 0f, Duration);
            Tween.To(this, "angle", () => angle, SetPosition, 0f, Duration);
        }
    }
}
