using Lumvex.Engine.Input;

namespace Lumvex.App.Kit.Widgets;

/// <summary>
/// A scroll view inside a scroll view of the other direction: a drag that starts along an axis it cannot scroll
/// goes, whole, to every handler above it; anything else (a tie included) it scrolls itself.
/// </summary>
public class ScrollRectEx : ScrollRect
{
    public bool routeToParent;

    public override void OnInitializePotentialDrag(PointerEventData e)
    {
        PointerEvents.SendToAncestors<IInitializePotentialDragHandler>(this, h => h.OnInitializePotentialDrag(e));
        base.OnInitializePotentialDrag(e);
    }

    public override void OnBeginDrag(PointerEventData e)
    {
        var dx = MathF.Abs(e.Delta.X);
        var dy = MathF.Abs(e.Delta.Y);
        routeToParent = (!Horizontal && dx > dy) || (!Vertical && dx < dy);
        if (routeToParent) PointerEvents.SendToAncestors<IBeginDragHandler>(this, h => h.OnBeginDrag(e));
        else base.OnBeginDrag(e);
    }

    public override void OnDrag(PointerEventData e)
    {
        if (routeToParent) PointerEvents.SendToAncestors<IDragHandler>(this, h => h.OnDrag(e));
        else base.OnDrag(e);
    }

    public override void OnEndDrag(PointerEventData e)
    {
        if (routeToParent) PointerEvents.SendToAncestors<IEndDragHandler>(this, h => h.OnEndDrag(e));
        else base.OnEndDrag(e);
        routeToParent = false;
    }
}

/// <summary>A scroll view that never moves its content by dragging: every drag goes to the handlers above it.</summary>
public class VirtualScrollRect : ScrollRect
{
    public bool routeToParent;

    public override void OnInitializePotentialDrag(PointerEventData e)
    {
        PointerEvents.SendToAncestors<IInitializePotentialDragHandler>(this, h => h.OnInitializePotentialDrag(e));
        base.OnInitializePotentialDrag(e);
    }

    public override void OnBeginDrag(PointerEventData e)
    {
        routeToParent = true;
        PointerEvents.SendToAncestors<IBeginDragHandler>(this, h => h.OnBeginDrag(e));
    }

    public override void OnDrag(PointerEventData e)
    {
        if (routeToParent) PointerEvents.SendToAncestors<IDragHandler>(this, h => h.OnDrag(e));
    }

    public override void OnEndDrag(PointerEventData e)
    {
        if (routeToParent) PointerEvents.SendToAncestors<IEndDragHandler>(this, h => h.OnEndDrag(e));
        routeToParent = false;
    }
}
