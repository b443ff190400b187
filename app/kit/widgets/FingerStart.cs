using Lumvex.Engine.Input;

namespace Lumvex.App.Kit.Widgets;

/// <summary>Where a finger went down, for the screens that hear swipes wherever a finger starts.</summary>
public static class FingerStart
{
    /// <summary>
    /// Whether the finger went down on a control of <paramref name="screen"/>: a list and everything in it, and the
    /// screen's own backdrop, let the swipe through.
    /// </summary>
    public static bool OnControl(Finger f, GameObject screen)
    {
        var hit = screen.Engine.FindSystem<UiSystem>()?.Raycast(f.StartScreenPosition);
        var control = false;
        for (var go = hit?.GameObject; go != null && go != screen; go = go.Parent)
        {
            if (go.GetComponent<ScrollRect>() != null) return false;
            if (go.GetComponent<Selectable>() != null) control = true;
        }
        return control;
    }
}
