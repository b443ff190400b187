/*
 * Collects a group's children, adds up the sizes they need and places them, with one shared
 * algorithm for rows and columns. The horizontal input pass refills rectChildren, so it must run
 * before the vertical input pass and both placing passes. Each input pass stores totals for its
 * axis, and the placing pass for that axis reads them back to divide the real size. The concrete
 * groups only choose the axis and direction. Setting changes and enabling request another run
 * through LayoutRebuilder.
 */
using Lumvex.Engine.Text;

namespace Lumvex.Engine.UI.Layout;

/// <summary>
/// Base of the layout groups: places the active children (those not ignoring layout) inside the padding,
/// and reports the sizes they need. Reruns when its children, its settings or (as a root) its size change.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup, IRectSizeListener, IRectChildrenListener
{
    Padding padding;
    TextAnchor childAlignment = TextAnchor.UpperLeft;
    internal int childSignature;
    /// <summary>
    /// Filled by CalculateLayoutInputHorizontal and read by the later passes, so a child activated
    /// in between is not placed until the next run.
    /// </summary>
    protected readonly List<RectTransform> rectChildren = new();
    /// <summary>
    /// X holds the horizontal totals and Y the vertical ones. The groups here store minimum and
    /// preferred with padding included.
    /// </summary>
    Vector2 totalMin, totalPreferred, totalFlexible;

    /// <summary>
    /// An unchanged value returns early, so setting the same padding again requests no rebuild.
    /// </summary>
    public Padding Padding { get => padding; set { if (padding == value) return; padding = value; SetDirty(); } }

    /// <summary>The top padding alone, for tweens that slide content down.</summary>
    public float PaddingTop { get => padding.Top; set => Padding = padding with { Top = value }; }

    public TextAnchor ChildAlignment { get => childAlignment; set { if (childAlignment == value) return; childAlignment = value; SetDirty(); } }

    /// <summary>
    /// A live view of the list, which changes whenever the horizontal input pass runs.
    /// </summary>
    public IReadOnlyList<RectTransform> RectChildren => rectChildren;

    // ---- layout element ----

    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var kids = GameObject.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            // Skipped children take neither space nor spacing, since the later passes never see
            // them.
            if (!k.ActiveInHierarchy || LayoutUtility.IgnoresLayout(k)) continue;
            rectChildren.Add(k.Rect);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float MinWidth => totalMin.X;
    public virtual float PreferredWidth => totalPreferred.X;
    public virtual float FlexibleWidth => totalFlexible.X;
    public virtual float MinHeight => totalMin.Y;
    public virtual float PreferredHeight => totalPreferred.Y;
    public virtual float FlexibleHeight => totalFlexible.Y;
    public virtual int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    /// <summary>
    /// Writes one axis and leaves the other as it was, so the vertical pass does not disturb the
    /// horizontal totals.
    /// </summary>
    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { totalMin.X = min; totalPreferred.X = preferred; totalFlexible.X = flexible; }
        else { totalMin.Y = min; totalPreferred.Y = preferred; totalFlexible.Y = flexible; }
    }

    protected float PaddingOn(int axis) => axis == 0 ? padding.Horizontal : padding.Vertical;

    /// <summary>0, 0.5 or 1 along the axis: left/centre/right, or top/middle/bottom measured from the top.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Where content of the given size starts along the axis (from the left, or down from the top).</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // Padding is counted as required space, so only the true surplus is shared out by
        // alignment. With width 300, padding 10 on both sides and content 200, the surplus is 80
        // and centred content starts at 10 + 40 = 50. Content that is too large makes the surplus
        // negative: 320 centred starts at -10, overflowing both sides, while left-aligned content
        // stays at 10.
        var required = requiredSpaceWithoutPadding + PaddingOn(axis);
        var available = axis == 0 ? Rect.Size.X : Rect.Size.Y;
        var surplus = available - required;
        return (axis == 0 ? padding.Left : padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child's edge at pos from the left (axis 0) or from the top (axis 1), with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) =>
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);

    /// <summary>Places a child's edge at pos keeping its own size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        // The current size is passed back unchanged, so only the position moves.
        var size = axis == 0 ? rect.SizeDelta.X : rect.SizeDelta.Y;
        SetChildAlongAxis(rect, axis, pos, size);
    }

    // ---- dirtiness ----

    protected void SetDirty() => LayoutRebuilder.MarkLayoutForRebuild(Rect);

    /// <summary>A root group reruns when its own size changes; nested groups are sized by their parent's pass.</summary>
    public void OnRectSizeChanged()
    {
        if (!IsActiveAndEnabled) return;
        var p = GameObject.Parent;
        // A nested group is skipped because its parent's pass is what resizes it; marking it here
        // would request another rebuild for a size just handed out.
        if (p == null || !LayoutRebuilder.HasGroup(p)) SetDirty();
    }

    public void OnRectChildrenChanged()
    {
        if (IsActiveAndEnabled) SetDirty();
    }

    /// <summary>
    /// Folds the number of children and their on/off pattern, in order, into one number. On then
    /// off gives 16370, off then on gives 16400. It does not depend on which objects the children
    /// are, so swapping two active ones leaves it unchanged.
    /// </summary>
    internal int ComputeChildSignature()
    {
        var h = 17;
        var kids = GameObject.Children;
        for (var i = 0; i < kids.Count; i++) h = h * 31 + (kids[i].ActiveSelf ? 1 : 2);
        return h;
    }

    protected override void OnEnable()
    {
        UiSystem.For(Engine).RegisterGroup(this);
        // Taken on enable so that it describes the children as they are when the rebuild is
        // requested.
        childSignature = ComputeChildSignature();
        SetDirty();
    }

    protected override void OnDisable()
    {
        // FindSystem may return null, in which case there is nothing to unregister from.
        Engine.FindSystem<UiSystem>()?.UnregisterGroup(this);
        // The parent's layout may depend on this group's sizes.
        var p = Rect.Parent;
        if (p != null) LayoutRebuilder.MarkLayoutForRebuild(p);
    }
}

/// <summary>Shared logic of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    float spacing;
    /// <summary>
    /// Force expand gives each child a flexible size of at least 1, so children with no flexible
    /// size of their own still share spare room.
    /// </summary>
    bool childForceExpandWidth = true, childForceExpandHeight = true;
    bool childControlWidth = true, childControlHeight = true;
    bool reverseArrangement;

    public float Spacing { get => spacing; set { if (spacing == value) return; spacing = value; SetDirty(); } }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set { if (childForceExpandWidth == value) return; childForceExpandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set { if (childForceExpandHeight == value) return; childForceExpandHeight = value; SetDirty(); } }
    /// <summary>The group sets its children's widths from their layout sizes (otherwise it only places them).</summary>
    public bool ChildControlWidth { get => childControlWidth; set { if (childControlWidth == value) return; childControlWidth = value; SetDirty(); } }
    public bool ChildControlHeight { get => childControlHeight; set { if (childControlHeight == value) return; childControlHeight = value; SetDirty(); } }
    public bool ReverseArrangement { get => reverseArrangement; set { if (reverseArrangement == value) return; reverseArrangement = value; SetDirty(); } }

    /// <summary>
    /// Sums the children along the group's direction and takes the largest across it, then stores
    /// the result for SetChildrenAlongAxis.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var combinedPadding = PaddingOn(axis);
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True for the axis across the group's direction: width in a vertical group, height in a
        // horizontal one.
        var alongOtherAxis = isVertical ^ (axis == 1);
        var n = rectChildren.Count;
        for (var i = 0; i < n; i++)
        {
            GetChildSizes(rectChildren[i], axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                // Across the direction children do not add up, so the largest one plus padding
                // decides.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                // Each child adds a spacing, one more than there are gaps. With padding 20,
                // minimums 50 and 70 and spacing 10, this reaches 160, and taking one spacing off
                // below gives 150.
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // An empty group has added no spacing, so taking one off would make its size differ from
        // its padding.
        if (!alongOtherAxis && n > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // A child may prefer less than its minimum. Raising the total keeps preferred at or above
        // minimum, which the interpolation in SetChildrenAlongAxis relies on.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Places the children on one axis from the totals CalcAlongAxis stored for it, so that call
    /// must come first.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = axis == 0 ? Rect.Size.X : Rect.Size.Y;
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var n = rectChildren.Count;
        if (alongOtherAxis)
        {
            var inner = size - PaddingOn(axis);
            for (var i = 0; i < n; i++)
            {
                var child = rectChildren[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                // A flexible child fills the inner size, another stops at its preferred size. With
                // size 300, padding 20, minimum 50 and preferred 120, the results are 280 and 120.
                // The MathF.Max calls keep the upper bound from dropping below min, which would
                // make Math.Clamp throw.
                var required = Math.Clamp(inner, min, flexible > 0 ? MathF.Max(min, size) : MathF.Max(min, preferred));
                var start = GetStartOffset(axis, required);
                if (controlSize) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    // The child keeps its own size and is aligned inside the slot: 100 centred in
                    // a slot of 280 moves 90 further in.
                    var own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }
        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var flexMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With nothing flexible, the whole run of children is shifted by the alignment.
            // Padding is subtracted because GetStartOffset adds it again. Otherwise the surplus is
            // split per flexible unit: 90 over a total of 3 is 30 each, so a child with 2 gains
            // 60.
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - PaddingOn(axis));
            else if (GetTotalFlexibleSize(axis) > 0) flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // How far children grow from minimum (0) to preferred (1). With totals of 100 and 200 and
        // a size of 150 it is 0.5, so a child of 40 to 80 gets 60. Equal totals leave it at 0,
        // which avoids dividing by zero.
        var lerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            lerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0, 1);
        for (var k = 0; k < n; k++)
        {
            // Reversing changes which child comes first; positions still run from the left or top.
            var child = rectChildren[reverseArrangement ? n - 1 - k : k];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            // The flexible part is nonzero only when the size exceeds the preferred total.
            var childSize = min + (preferred - min) * lerp + flexible * flexMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                var own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot and not by the child's own size, so a child the group does not
            // resize still takes its full share.
            pos += childSize + spacing;
        }
    }

    static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        // A child that is not resized counts its current size as both minimum and preferred, so it
        // never shrinks or grows in the totals.
        if (!controlSize)
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }
}

/// <summary>Lays children out left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // The base call fills rectChildren, so it must come before the sizes are added up.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    /// <summary>
    /// Uses the children gathered by the horizontal pass; a row's height comes from its tallest
    /// child.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Lays children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Width is the cross axis here, so the widest child sets it.
        CalcAlongAxis(0, true);
    }

    /// <summary>
    /// Runs after widths have been set, so children whose height depends on their width can report
    /// the right one.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
