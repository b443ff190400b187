namespace Lumvex.App.Kit;

/// <summary>Binding a template's buttons from its component's <c>Awake</c>.</summary>
public static class ButtonBinding
{
    /// <summary>
    /// Binds the handler exactly once: a copy of a template inherits the template's binding (rebound to the
    /// copy) and then runs its own <c>Awake</c>, which would bind it a second time.
    /// </summary>
    public static void BindOnce(this Button? button, Action handler)
    {
        if (button == null) return;
        button.Clicked -= handler;
        button.Clicked += handler;
    }
}
