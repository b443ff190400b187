/*
 * Toggles, toggle groups and sliders for the UI, driven by pointer events. In all three the state
 * changes go through one funnel: a tap or an assignment reaches the control's Set, which settles
 * the new state, updates the visuals and then raises ValueChanged if asked to. A toggle that turns
 * on calls its group, and the group switches the others off through their own setters, so each of
 * them runs its own Set. A slider turns a screen position into a share of its bar, and that share
 * into a value, before it reaches Set.
 */
using Lumvex.Engine.Input;

namespace Lumvex.Engine.UI.Widgets;

/// <summary>An on/off control: a tap flips <see cref="IsOn"/>; <see cref="Graphic"/> shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    ToggleGroup? group;

    /// <summary>Shown while on, hidden while off (the check mark, the lit tab).</summary>
    public Graphic? Graphic { get; set; }
    /// <summary>Shown while off (the unlit look), when set.</summary>
    public Graphic? OffGraphic { get; set; }

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>Changes the state without raising <see cref="ValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            // Assigning the same group again stops here, so the toggle keeps its place in the
            // group's list.
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (group != null && IsActiveAndEnabled) group.Register(this);
            // Runs after Register. A toggle that joins while on switches the group's other toggles
            // off, with their events raised.
            if (group != null && isOn && IsActiveAndEnabled) group.NotifyOn(this, true);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
        ShowState();
    }

    protected override void OnDisable()
    {
        group?.Unregister(this);
        base.OnDisable();
    }

    /// <summary>
    /// Setting the current value again only refreshes the graphics. On a real change isOn is stored
    /// before the group is told, so if A is on and B is tapped, A's handler runs first and already
    /// sees B on; B's own handler follows.
    /// </summary>
    void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            ShowState();
            return;
        }
        // A group that must keep one on refuses to switch its last one off.
        if (!value && group != null && group.IsActiveAndEnabled && !group.AllowSwitchOff && group.IsOnlyOn(this)) return;
        isOn = value;
        if (isOn && group != null && group.IsActiveAndEnabled) group.NotifyOn(this, notify);
        ShowState();
        if (notify) RaiseSafely(ValueChanged, isOn, "toggle handler");
    }

    /// <summary>
    /// Graphic and OffGraphic are plain properties that don't call this, so one assigned later
    /// takes on the right look at the next Set or OnEnable.
    /// </summary>
    void ShowState()
    {
        if (Graphic != null && Graphic.IsAlive) Graphic.Enabled = isOn;
        if (OffGraphic != null && OffGraphic.IsAlive) OffGraphic.Enabled = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        // Goes through the property, so the group can refuse the flip: tapping the one lit tab
        // leaves it on unless AllowSwitchOff is set.
        IsOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (tabs, radio choices).</summary>
public sealed class ToggleGroup : Component
{
    /// <summary>
    /// Filled in registration order by OnEnable and the Group setter, and emptied by OnDisable, so
    /// a disabled toggle is not seen by the group.
    /// </summary>
    [NonCloned] readonly List<Toggle> toggles = new();

    /// <summary>Lets the last toggle that is on be switched off.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    /// <summary>
    /// Looks only at the other toggles; Set asks this when t itself is known to be on. With no
    /// other toggle on, the answer is true.
    /// </summary>
    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in toggles) if (o != t && o.IsOn) return false;
        return true;
    }

    internal void NotifyOn(Toggle on, bool notify)
    {
        // Walks a copy, because a ValueChanged handler may enable, disable or regroup toggles and
        // so change the list during the loop.
        foreach (var o in toggles.ToArray())
        {
            if (o == on || !o.IsOn) continue;
            var keep = AllowSwitchOff;
            // Lifts the keep-one-on rule for this one switch. If the toggle turning on is
            // disabled, it is not in the list, so IsOnlyOn(o) would be true and o would refuse to
            // go off.
            AllowSwitchOff = true;
            if (notify) o.IsOn = false; else o.SetIsOnWithoutNotify(false);
            AllowSwitchOff = keep;
        }
    }

    public Toggle? ActiveToggle
    {
        get
        {
            // With several on, the one registered first wins; null means none is on.
            foreach (var t in toggles) if (t.IsOn) return t;
            return null;
        }
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0..1 unless set) picked by tapping or dragging along the bar.</summary>
public class SliderControl : Selectable, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler
{
    float value;
    float minValue, maxValue = 1;

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }

    public event Action<float>? ValueChanged;

    /// <summary>
    /// A new bound pulls the value into range without an event. Bounds apply one at a time: from 0
    /// in 0..1, MinValue = 5 gives 1 (range 1..5), then MaxValue = 10 gives 5.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, false); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, false); } }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A range that runs downwards works
        // too: min 10, max 0, value 4 gives -6 / -10 = 0.6.
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0 : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    protected override void OnEnable()
    {
        base.OnEnable();
        Place();
    }

    void Set(float v, bool notify)
    {
        // Sorted first, because Math.Clamp throws when its lower bound exceeds the upper one, and
        // MinValue may be above MaxValue.
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        // Compared after rounding, so dragging within one whole number raises no event, yet the
        // parts are still placed.
        if (v == value) { Place(); return; }
        value = v;
        Place();
        if (notify) RaiseSafely(ValueChanged, value, "slider handler");
    }

    int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// Writes the share into the anchors. At 0.25, LeftToRight fills 0 to 0.25 with the handle at
    /// 0.25; RightToLeft fills 0.75 to 1 with the handle at 0.75.
    /// </summary>
    void Place()
    {
        var t = NormalizedValue;
        var axis = Axis;
        if (FillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) { if (axis == 0) min.X = 1 - t; else min.Y = 1 - t; }
            else { if (axis == 0) max.X = t; else max.Y = t; }
            FillRect.SetAnchors(min, max);
        }
        if (HandleRect != null)
        {
            var at = Reversed ? 1 - t : t;
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            // Both anchors meet at one point along the bar, while across it they span the full
            // width.
            if (axis == 0) { min.X = max.X = at; min.Y = 0; max.Y = 1; }
            else { min.Y = max.Y = at; min.X = 0; max.X = 1; }
            HandleRect.SetAnchors(min, max);
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        Track(e.Position);
    }

    /// <summary>
    /// Nothing to prepare: OnPointerDown and OnDrag each work from the event's position alone.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Track(e.Position);
    }

    void Track(Vector2 screen)
    {
        // The bar is the fill's parent when there is a fill, else the slider itself.
        var bar = FillRect?.Parent ?? HandleRect?.Parent ?? Rect;
        // When the point can't be mapped onto the bar, the value stays as it was.
        if (!bar.ScreenPointToLocalPoint(screen, out var p)) return;
        var r = bar.LocalRect;
        // Share of the bar from its low edge: with XMin -100 and width 200, p.X = 50 gives 150 /
        // 200 = 0.75, or 0.25 once reversed. A bar without size counts as 0 here. The clamp below
        // holds the value at the end when the drag runs past it.
        var t = Axis == 0 ? (r.Width <= 0 ? 0 : (p.X - r.XMin) / r.Width) : (r.Height <= 0 ? 0 : (p.Y - r.YMin) / r.Height);
        t = Math.Clamp(t, 0, 1);
        if (Reversed) t = 1 - t;
        NormalizedValue = t;
    }
}
