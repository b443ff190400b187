using Lumvex.Engine.Input;
using Lumvex.Engine.Media;

namespace Lumvex.Engine.UI.Widgets;

public enum SelectionTransition
{
    None,
    /// <summary>The target graphic's colour is multiplied by the state's colour.</summary>
    ColorTint,
    /// <summary>The target image shows the state's sprite.</summary>
    SpriteSwap,
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// The base of controls the pointer works: an interactable flag (also refused under a canvas group that is not
/// interactable) and the look of the normal, hovered, pressed and disabled states.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool interactable = true;
    [NonCloned] Color? baseColor;
    [NonCloned] Color lastWritten;
    [NonCloned] Sprite? normalSprite;
    [NonCloned] bool normalSpriteKnown;
    [NonCloned] SelectionState shown = (SelectionState)(-1);

    public bool Interactable
    {
        get => interactable;
        set { if (interactable == value) return; interactable = value; UpdateVisualState(); }
    }

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;
    /// <summary>The graphic the transition acts on (the image on the object when not set).</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.85f, 0.85f, 0.85f, 1f);
    public Color DisabledColor { get; set; } = new(1f, 1f, 1f, 0.4f);
    public Sprite? HighlightedSprite { get; set; }
    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }
    /// <summary>When set, the canvas group on the object fades to this alpha while disabled (the whole control, label included).</summary>
    public float? DisabledGroupAlpha { get; set; }

    public bool IsPointerDown { get; private set; }
    public bool IsPointerInside { get; private set; }

    /// <summary>Interactable, and not inside a canvas group that refuses interaction.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && GroupsAllow();

    // The canvas groups above are asked again only after the tree changed.
    [NonCloned] int groupsEpoch = -1;
    [NonCloned] bool groupsAllow;

    bool GroupsAllow()
    {
        if (groupsEpoch == TreeEpoch.Structure) return groupsAllow;
        groupsAllow = CanvasGroup.AllowsInteraction(GameObject);
        groupsEpoch = TreeEpoch.Structure;
        return groupsAllow;
    }

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown && IsPointerInside ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => UpdateVisualState();

    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        UpdateVisualState();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPointerDown = true;
        UpdateVisualState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsPointerDown = false;
        UpdateVisualState();
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        IsPointerInside = true;
        UpdateVisualState();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        IsPointerInside = false;
        UpdateVisualState();
    }

    /// <summary>Shows the current state now (call after changing colours or sprites).</summary>
    public void UpdateVisualState()
    {
        if (!IsAlive) return;
        var state = CurrentState;
        shown = state;
        ApplyState(state);
    }

    protected override void LateUpdate()
    {
        // A canvas group above can change without telling us.
        if (CurrentState != shown) UpdateVisualState();
    }

    protected virtual void ApplyState(SelectionState state)
    {
        var g = TargetGraphic;
        if (g != null && g.IsAlive)
        {
            switch (Transition)
            {
                case SelectionTransition.ColorTint:
                    // Someone else set the colour since our last write: that is the new base.
                    if (baseColor == null || g.Color != lastWritten) baseColor = g.Color;
                    var tint = state switch
                    {
                        SelectionState.Highlighted => HighlightedColor,
                        SelectionState.Pressed => PressedColor,
                        SelectionState.Disabled => DisabledColor,
                        _ => NormalColor,
                    };
                    g.Color = baseColor.Value * tint;
                    lastWritten = g.Color;
                    break;
                case SelectionTransition.SpriteSwap when g is Image img:
                    if (!normalSpriteKnown) { normalSprite = img.Sprite; normalSpriteKnown = true; }
                    img.Sprite = state switch
                    {
                        SelectionState.Highlighted => HighlightedSprite ?? normalSprite,
                        SelectionState.Pressed => PressedSprite ?? normalSprite,
                        SelectionState.Disabled => DisabledSprite ?? normalSprite,
                        _ => normalSprite,
                    };
                    break;
            }
        }
        if (DisabledGroupAlpha is { } a && GetComponent<CanvasGroup>() is { } group)
            group.Alpha = state == SelectionState.Disabled ? a : 1f;
    }

    /// <summary>Sets the sprite shown in the normal state (sprite swap keeps its own copy).</summary>
    public void SetNormalSprite(Sprite? s)
    {
        normalSprite = s;
        normalSpriteKnown = true;
        UpdateVisualState();
    }

    protected void RaiseSafely(Action? a, string what)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"{what} of '{GameObject.PathName}'"); }
    }

    protected void RaiseSafely<T>(Action<T>? a, T value, string what)
    {
        if (a == null) return;
        try { a(value); }
        catch (Exception e) { Log.Exception(e, $"{what} of '{GameObject.PathName}'"); }
    }
}

/// <summary>A control that runs its click handlers when tapped while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Tapped. Handlers bound to methods of components in a template follow the template's copies.</summary>
    public event Action? Clicked;

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Press();
    }

    /// <summary>Runs the click as a tap would (when interactable).</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        RaiseSafely(Clicked, "click handler");
    }

    public void RemoveAllClickHandlers() => Clicked = null;
}
