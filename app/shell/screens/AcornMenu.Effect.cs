namespace Lumvex.App.Shell.Screens;

public sealed partial class AcornMenu
{
    /// <summary>The number effect's template, inactive under the widget.</summary>
    public AddNumberEffect? acornEffect;

    /// <summary>Floats "+<paramref name="cnt"/>" up from the widget; nothing for 0.</summary>
    public void AddAcornEffect(int cnt)
    {
        if (cnt == 0 || acornEffect == null) return;
        Effect.Play(acornEffect, cnt, (e, n) => e.count = n, GameObject);
    }
}
