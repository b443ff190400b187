using Lumvex.App.Shared;
using System.Numerics;
using Lumvex.App.Kit;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.Engine.Core;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI;
using Lumvex.Engine.UI.Widgets;

using Lumvex.App.Shell;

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
        "Follow View", "OOTD View", "Search User View", "Gift View", "ItemGift View",
        "MyOutfitDiary View", "ItemShare View", "CodiShare View"];

    public static void Register(Lumvex.Engine.Engine engine) => Register(engine, Built);

    /// <summary>Only the named screens, for a fixture that registers some real ones afterwards.</summary>
    public static void Register(Lumvex.Engine.Engine engine, params string[] names)
    {
        foreach (var name in names) PlaceholderScreen.RegisterIfMissing(engine, name);
    }

    /// <summary>Bare stand-ins for the later scenes a fixture does not register.</summary>
    public static void Scenes(Lumvex.Engine.Engine engine)
    {
        foreach (var name in new[] { SceneEnum.Account, SceneEnum.Loading, SceneEnum.World })
            if (!engine.Scenes.IsRegistered(name)) engine.Scenes.Register(name, _ => new GameObject(name).AddComponent<BareScene>());
    }
}

/// <summary>A scene with no controller of its own: it only checks for the app object, as every scene does.</summary>
internal sealed class BareScene : Scene
{
    protected override void Awake() => CheckApp(Engine);
}

/// <summary>A stand-in for a screen a test does not build: its name in the title bar and a note in the middle.</summary>
public sealed class PlaceholderScreen : Activity
{
    public static GameObject Build(string screenName)
    {
        var root = ScreenRoot(screenName);
        var box = Look.Node(root, "Note", Anchor.Centre, Vector2.Zero, new Vector2(560, 220));
        Look.IconLabel(Look.Node(box, "Icon", Anchor.Top, Vector2.Zero, new Vector2(120, 120)),
            Icon.Checkroom, 96, Look.Divider);
        Look.Label(Look.Node(box, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 80)),
            screenName, Look.BodySize, Look.TextSecondary);
        var handed = Look.Label(Look.Node(root, "Bundle", Anchor.Centre.WithPivot(0.5f, 1), new Vector2(0, -130), new Vector2(620, 300)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.UpperCenter);
        root.AddComponent<PlaceholderScreen>(s =>
        {
            s.name = screenName;
            s.bundleText = handed;
        });
        return root;
    }

    public Label? bundleText;

    /// <summary>What the screen was handed, one "key: value" a line, so its opener can be checked by eye.</summary>
    public override void OnSetBundle()
    {
        base.OnSetBundle();
        if (bundleText == null || bundle == null) return;
        bundleText.Text = string.Join("\n", bundle.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + ": " + Describe(p.Value)));
    }

    static string Describe(object? value) => value switch
    {
        null => "-",
        Lumvex.App.Service.Content c => c.contentType + " " + c.contentId,
        Lumvex.App.Service.Api.CommentData c => "comment " + c.commentId,
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>Registers the placeholder unless the screen's own template is already there.</summary>
    public static void RegisterIfMissing(Lumvex.Engine.Engine engine, string screenName)
    {
        var path = ActivityManager.ScreenPrefix + screenName;
        if (!engine.Templates.Has(path)) engine.Templates.Register(path, () => Build(screenName));
    }

    // The screen that pushed it covered the screen first; a real screen clears the cover once shown.
    public override void SetShow(Action? callback) => base.SetShow(() =>
    {
        callback?.Invoke();
        if (Fader.Of(Engine).Alpha > 0) Fader.FadeIn(PreviewDialog.FadeTime);
    });
}
