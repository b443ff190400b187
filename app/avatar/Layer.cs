using Lumvex.Engine.Input;

namespace Lumvex.App.Avatar;

/// <summary>Marks a layer node of a layered renderer.</summary>
public sealed class Layer : Component
{
    public int no;
    public int order;
}

/// <summary>Marks an item picture node: the item drawn and the world rectangle it covers once its picture is in.</summary>
public sealed class Item : Component
{
    public MstItem? item;
    public RectF bounds;
    RectTransform? _rt;

    public RectTransform rt => _rt ??= Rect;

    public void ResetBound() => bounds = rt.GetBounds();
}

/// <summary>Selects its object's gesture target while a finger is down on it, and lets go when the finger lifts.</summary>
public sealed class TouchSelect : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData e) => GameObject.GetComponent<GestureSelectable>()?.Select();

    public void OnPointerUp(PointerEventData e) => GameObject.GetComponent<GestureSelectable>()?.Deselect();
}
