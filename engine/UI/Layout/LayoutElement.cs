namespace Lumvex.Engine.UI.Layout;

/// <summary>
/// Overrides the sizes an object reports to layout (negative: no opinion) at a priority (1 by default,
/// above graphics and groups), or takes the object out of its group's layout.
/// </summary>
public class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    bool ignoreLayout;
    float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
    int layoutPriority = 1;

    public virtual bool IgnoreLayout { get => ignoreLayout; set { if (ignoreLayout == value) return; ignoreLayout = value; SetDirty(); } }
    public virtual float MinWidth { get => minWidth; set { if (minWidth == value) return; minWidth = value; SetDirty(); } }
    public virtual float MinHeight { get => minHeight; set { if (minHeight == value) return; minHeight = value; SetDirty(); } }
    public virtual float PreferredWidth { get => preferredWidth; set { if (preferredWidth == value) return; preferredWidth = value; SetDirty(); } }
    /// <summary>The height the element asks for; tweens drive it to grow and shrink rows.</summary>
    public virtual float PreferredHeight { get => preferredHeight; set { if (preferredHeight == value) return; preferredHeight = value; SetDirty(); } }
    public virtual float FlexibleWidth { get => flexibleWidth; set { if (flexibleWidth == value) return; flexibleWidth = value; SetDirty(); } }
    public virtual float FlexibleHeight { get => flexibleHeight; set { if (flexibleHeight == value) return; flexibleHeight = value; SetDirty(); } }
    public virtual int LayoutPriority { get => layoutPriority; set { if (layoutPriority == value) return; layoutPriority = value; SetDirty(); } }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }

    protected void SetDirty()
    {
        if (GameObject.IsAlive) LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rect to the min or preferred size of its content (labels, groups on the same object).</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController, IRectSizeListener
{
    FitMode horizontalFit, verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set { if (horizontalFit == value) return; horizontalFit = value; SetDirty(); } }
    public FitMode VerticalFit { get => verticalFit; set { if (verticalFit == value) return; verticalFit = value; SetDirty(); } }

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);
    public void SetLayoutVertical() => Fit(1, verticalFit);

    void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var v = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(Rect, axis) : LayoutUtility.GetPreferredSize(Rect, axis);
        Rect.SetSizeWithCurrentAnchors((RectAxis)axis, v);
    }

    public void OnRectSizeChanged()
    {
        // Width changes rewrap text, which changes the height to fit.
        if (IsActiveAndEnabled && verticalFit != FitMode.Unconstrained) SetDirty();
    }

    void SetDirty()
    {
        if (GameObject.IsAlive) LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();
}
