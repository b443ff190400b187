using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Screens;
using Lumvex.Engine.Core;

namespace Lumvex.App.Tests;

/// <summary>
/// Placeholders for every screen a fixture does not register (built ones and those still to come), so a test that
/// only needs the push to happen sees the screen's name on top without building the whole screen.
/// </summary>
internal static class ScreenStandIns
{
    public static readonly string[] Built =
        ["OtherRoom View", "My Model View", "CustomizedItem View", "Studio View", "Street View", "Inventory View", "Editor View", "Notice View", "Codi View",
        "Post View", "Profile View", "GachaPlay View", "SalesItem View",
        "Comment View", "Comment Write View", "Comment Preview", "Comment Modify View", "Post Preview",
        "Follow View", "OOTD View", "Search User View", "Gift View", "ItemGift View"];

    public static void Register(Lumvex.Engine.Engine engine) => Register(engine, [.. Built, .. ScreensToCome.Names]);

    /// <summary>Only the named screens, for a fixture that registers some real ones afterwards.</summary>
    public static void Register(Lumvex.Engine.Engine engine, params string[] names)
    {
        foreach (var name in names) PlaceholderScreen.RegisterIfMissing(engine, name);
    }

    /// <summary>Bare stand-ins for the later scenes a fixture does not register.</summary>
    public static void Scenes(Lumvex.Engine.Engine engine)
    {
        foreach (var name in new[] { SceneNames.Account, SceneNames.Loading, SceneNames.World })
            if (!engine.Scenes.IsRegistered(name)) engine.Scenes.Register(name, _ => new GameObject(name).AddComponent<BareScene>());
    }
}

/// <summary>A scene with no controller of its own: it only checks for the app object, as every scene does.</summary>
internal sealed class BareScene : AppScene
{
    protected override void Awake() => CheckApp();
}
