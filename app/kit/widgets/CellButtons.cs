using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Kit.Widgets;

/// <summary>Binding a list cell's buttons on each copy.</summary>
public static class CellButtons
{
    /// <summary>
    /// The handler once: a template built as a screen's template wakes too, and its copies bring its handler
    /// rebound to themselves, so a second binding would act twice on a tap.
    /// </summary>
    public static void Bind(Button button, Action handler)
    {
        button.Clicked -= handler;
        button.Clicked += handler;
    }
}
