namespace Lumvex.App.Shell.Dialogs;

/// <summary>
/// Base of every pop-up on the dialog stack. A dialog that does not override <see cref="SetClose"/> cannot be
/// closed by the back key or the cover.
/// </summary>
public abstract class Dialog : Component
{
    /// <summary>Set when taken off the stack; the object itself goes at the end of the frame.</summary>
    public bool removed;

    RectTransform? rect;

    protected RectTransform rectTransform => rect ??= Rect;

    /// <summary>Places the dialog before it shows: anchored at (0, 0), scale 1.</summary>
    public virtual void Init()
    {
        rectTransform.SetAnchoredPosition(Vector2.Zero);
        rectTransform.SetLocalScale(Vector3.One);
    }

    public virtual void SetShow() { }

    /// <summary>Asked by the back key and a tap on the cover.</summary>
    public virtual void SetClose() { }

    /// <summary>
    /// A text the caller must give: the dialogs show no built-in words, so a missing one is a caller's fault,
    /// logged as an error, and shows empty.
    /// </summary>
    protected static string Caption(string? text, string operation, string what)
    {
        if (text != null) return text;
        Log.Error($"{operation}: opened without its {what}");
        return "";
    }

    /// <summary>Takes this dialog off the stack.</summary>
    protected void RemoveSelf() => DialogManager.Remove(this);

    /// <summary>Grows from nothing with the popper, then runs <paramref name="then"/>; without a popper it runs at once.</summary>
    protected void PopOpen(Popper? popper, Action? then = null)
    {
        rectTransform.SetLocalScale(Vector3.Zero);
        if (popper != null) popper.SetOpen(then);
        else then?.Invoke();
    }

    /// <summary>Shrinks away with the popper (at once without one), leaves the stack, then runs <paramref name="then"/>.</summary>
    protected void PopClose(Popper? popper, Action? then = null)
    {
        void Done()
        {
            RemoveSelf();
            then?.Invoke();
        }
        if (popper != null) popper.SetClose(Done);
        else Done();
    }
}
