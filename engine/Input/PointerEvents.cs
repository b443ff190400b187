namespace Lumvex.Engine.Input;

/// <summary>What a pointer event knows: where, since when, and which objects are pressed, dragged and hovered.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, y up.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public PointerButton Button { get; internal set; }
    /// <summary>Wheel notches of a scroll event; +y scrolls up.</summary>
    public Vector2 ScrollDelta { get; internal set; }
    public int ClickCount { get; internal set; }
    public float ClickTime { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool Dragging { get; set; }
    /// <summary>Still a click when released (no drag began).</summary>
    public bool EligibleForClick { get; set; }
    /// <summary>The topmost object under the pointer that takes touches.</summary>
    public GameObject? Hit { get; internal set; }
    /// <summary>The object that received the press (or would take the click).</summary>
    public GameObject? PointerPress { get; set; }
    /// <summary>The object hit when the press began.</summary>
    public GameObject? RawPointerPress { get; internal set; }
    /// <summary>The object that receives drag events; a begin-drag handler may hand the drag to another object.</summary>
    public GameObject? PointerDrag { get; set; }
    public GameObject? PointerEnter { get; internal set; }
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
/// <summary>The press landed on a drag handler: stop any motion before a possible drag.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }

/// <summary>Finding and calling the handlers of pointer events along an object's ancestors.</summary>
public static class PointerEvents
{
    /// <summary>True when an active, enabled component of the object handles <typeparamref name="T"/>.</summary>
    public static bool Handles<T>(GameObject o) where T : class
    {
        foreach (var c in o.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The object itself or its nearest ancestor that handles <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
            if (o.IsAlive && Handles<T>(o)) return o;
        return null;
    }

    /// <summary>Calls the handlers on the object itself; false when it has none.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target == null || !target.IsAlive || !Handles<T>(target)) return false;
        var cs = target.Components.ToArray();
        foreach (var c in cs)
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} of {c.GetType().Name} on '{target.PathName}'"); }
        }
        return true;
    }

    /// <summary>Calls the handlers of the nearest object at or above <paramref name="start"/> that has any; returns it.</summary>
    public static GameObject? Bubble<T>(GameObject? start, Action<T> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target != null) Execute(target, call);
        return target;
    }

    /// <summary>Hands an event to the nearest ancestor above <paramref name="from"/> that handles it; returns it.</summary>
    public static GameObject? PassToParent<T>(Component from, Action<T> call) where T : class =>
        Bubble(from.GameObject.Parent, call);

    /// <summary>
    /// Hands an event to every handler on every ancestor of <paramref name="from"/>'s object, nearest first and in
    /// component order (nested scroll views pass drags across their axis this way); returns how many took it.
    /// </summary>
    public static int SendToAncestors<T>(Component from, Action<T> call) where T : class
    {
        var n = 0;
        for (var o = from.GameObject.Parent; o != null; o = o.Parent)
            if (Execute(o, call)) n++;
        return n;
    }
}
