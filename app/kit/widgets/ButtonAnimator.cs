using Lumvex.Engine.Input;
using Lumvex.Engine.Tweens;

namespace Lumvex.App.Kit.Widgets;

/// <summary>Press feedback: the button grows to 1.1 while held and back to 1 on release, 0.1 s each way.</summary>
public sealed class ButtonAnimator : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float PressedScale = 1.1f;
    public const float Duration = 0.1f;

    public bool x = true;
    public bool y = true;

    Selectable? button;

    protected override void Awake()
    {
        button = GetComponent<Selectable>();
        // A button unusable when the animator is made stays without feedback for good.
        if (button == null || !button.Interactable) Enabled = false;
    }

    public void OnPointerDown(PointerEventData e) => ScaleTo(PressedScale);

    public void OnPointerUp(PointerEventData e) => ScaleTo(1f);

    void ScaleTo(float s)
    {
        if (!Enabled || button == null || !button.IsInteractable()) return;
        var r = Rect;
        var from = r.LocalScale;
        var end = (x, y) switch
        {
            (true, false) => new Vector3(s, from.Y, from.Z),
            (false, true) => new Vector3(from.X, s, from.Z),
            _ => new Vector3(s, s, s),
        };
        Tween.To(r, "localScale", () => r.LocalScale, v => r.LocalScale = v, end, Duration);
    }
}
