using Lumvex.Engine.Input;

namespace Lumvex.App.Kit.Widgets;

/// <summary>
/// A ring menu: the centre's tap swings the ring out on the left half circle (growing its host's height) and back
/// in; a drag turns the ring a step per event.
/// </summary>
public sealed class RadialMenu : Component, IDragHandler
{
    public const float Duration = 0.3f;
    public const float Radius = 120;
    public const float Offset = 45;

    [Wired] public LayoutElement layoutElement = null!;
    [Wired] public CanvasGroup canvasGroup = null!;
    [Wired] public RadialLayout radialLayout = null!;
    public float collapsedHeight, expandHeight;
    public RadialMenuGroup? radialMenuGroup;
    public float sensitivity = 1;
    public bool expand { get; private set; }

    protected override void Awake() => radialMenuGroup?.Registe(this);

    protected override void Start()
    {
        layoutElement.PreferredHeight = collapsedHeight;
        canvasGroup.Alpha = 0;
    }

    public void OnClickCenter()
    {
        if (expand) Collapse();
        else Expand();
    }

    public void SetExpand() => Expand();

    public void SetCollapse() => Collapse();

    public void Expand()
    {
        expand = true;
        radialMenuGroup?.Select(this);
        var items = radialLayout.ItemCount;
        Grow(items > 0 ? expandHeight : collapsedHeight);
        // A fade-out still running would hide the ring again when it ends.
        Motion.Kill(canvasGroup);
        canvasGroup.GameObject.SetActive(true);
        radialLayout.ScrollPosition = 0;
        radialLayout.radius = Radius;
        radialLayout.OffsetAngle = Offset;
        radialLayout.UpdateLayoutOn();
        canvasGroup.Alpha = 1;
    }

    public void Collapse()
    {
        expand = false;
        Grow(collapsedHeight);
        radialLayout.UpdateLayoutOff();
        var g = canvasGroup;
        Motion.To(g, "alpha", () => g.Alpha, v => g.Alpha = v, 0f, Duration, MotionEase.Default, () => g.GameObject.SetActive(false));
    }

    public void OnDrag(PointerEventData e)
    {
        radialLayout.ScrollPosition = e.Delta.Y > 0 ? radialLayout.fScrollPosition - sensitivity : radialLayout.fScrollPosition + sensitivity;
    }

    void Grow(float height)
    {
        var le = layoutElement;
        Motion.To(le, "preferredSize", () => new Vector2(le.PreferredWidth, le.PreferredHeight),
            v => { le.PreferredWidth = v.X; le.PreferredHeight = v.Y; }, new Vector2(le.PreferredWidth, height), Duration, MotionEase.Default, null);
    }
}

/// <summary>Keeps at most one menu of a group open.</summary>
public sealed class RadialMenuGroup : Component
{
    public List<RadialMenu> menus = new();

    public void Registe(RadialMenu menu) => menus.Add(menu);

    /// <summary>Closes every other menu, closed ones included.</summary>
    public void Select(RadialMenu menu)
    {
        foreach (var m in menus.ToArray())
            if (m != menu && m.IsAlive) m.Collapse();
    }
}
