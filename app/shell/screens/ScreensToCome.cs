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
        "Follow View", "Post View", "Profile View", "Comment View", "OOTD View", "MyOutfitDiary View",
        "SalesItem View", "GachaPlay View", "Gift View", "ItemGift View", "ItemShare View",
        "Blocklist View", "Point View", "Comment Write View", "Comment Modify View",
        "CodiShare View",
    ];

    public static void Register(Engine.Engine engine)
    {
        foreach (var name in Names) engine.Templates.Register(ActivityManager.ScreenPrefix + name, () => PlaceholderScreen.Build(name));
    }
}
