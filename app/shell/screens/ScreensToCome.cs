using Lumvex.App.Shell.Dialogs;

namespace Lumvex.App.Shell.Screens;

/// <summary>
/// The screens no feature has built yet, each shown as a placeholder with its name. Registered after every real
/// screen; a name here that a feature has since built throws at registration, so the list only ever shrinks.
/// </summary>
public static class ScreensToCome
{
    public static readonly string[] Names =
    [
        "Market View",
        "Blocklist View", "Point View",
    ];

    public static void Register(Engine.Engine engine)
    {
        foreach (var name in Names) engine.Templates.Register(ActivityManager.ScreenPrefix + name, () => PlaceholderScreen.Build(name));
    }
}
