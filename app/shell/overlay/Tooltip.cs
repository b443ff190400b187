using Lumvex.Engine.Input;

namespace Lumvex.App.Shell.Overlay;

/// <summary>The settings keys of the bubbles that screens close when the user uses their feature.</summary>
public static class TooltipKeys
{
    public const string Friends = "tooltip.friends";
    public const string Gift = "tooltip.gift";
    public const string Profile = "tooltip.profile";
    public const string Street = "tooltip.street";
    public const string Timeline = "tooltip.timeline";
    public const string Touch = "tooltip.touch";
}

/// <summary>Something that sizes a bubble to its content when asked from below.</summary>
public interface ITooltipHandler
{
    void UpdateTooltip();
}

/// <summary>
/// A hint bubble shown until it is closed for good: then its settings key holds true and it hides itself each
/// time it would appear. Its close button only hides it until the next enable.
/// </summary>
public class Tooltip : Component, ITooltipHandler
{
    public RectTransform? _rt;
    public string key = "";

    public RectTransform rt => _rt ??= Rect;

    protected override void OnEnable()
    {
        if (AppSettings.Of(Engine).GetBool(key)) GameObject.SetActive(false);
    }

    /// <summary>Closes the bubble for good.</summary>
    public void SetClose()
    {
        AppSettings.Of(Engine).SetBool(key, true);
        // The settings saver writes it after this frame, on a worker, and again at quit: no file write in the tap's frame.
        GameObject.SetActive(false);
    }

    public void OnClickClose() => GameObject.SetActive(false);

    /// <summary>Takes the size of the first child, or none without children.</summary>
    public void UpdateTooltip()
    {
        var size = GameObject.ChildCount > 0 ? GameObject.GetChild(0).Rect.Size : Vector2.Zero;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
    }
}

/// <summary>A bubble closed for good by the first finger that touches down anywhere while it shows.</summary>
public sealed class AutoTooltip : Tooltip
{
    [NonCloned] Gestures? subscribed;

    protected override void OnEnable()
    {
        subscribed = Engine.GetSystem<InputSystem>().Gestures;
        subscribed.FingerDown += OnFingerDown;
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        if (subscribed != null) subscribed.FingerDown -= OnFingerDown;
        subscribed = null;
    }

    void OnFingerDown(Finger f) => SetClose();
}

/// <summary>The content of a bubble: when its size changes, the bubble around it follows.</summary>
public sealed class TooltipItem : Component, IRectSizeListener
{
    public void OnRectSizeChanged() => Messages.SendToNearestAncestor<ITooltipHandler>(this, t => t.UpdateTooltip());
}
