using System.Numerics;
using Lumvex.App.Avatar;
using Lumvex.App.Conversation;
using Lumvex.App.Economy;
using Lumvex.App.Kit;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Social;
using Lumvex.App.Worlds.Rooms;
using Lumvex.Engine.Core;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI;

namespace Lumvex.App.Worlds;

/// <summary>Registers the world scene, the home room and its pop-ups, and, last of all, the world's placeholder screens.</summary>
public static class WorldTemplates
{
    public const string BackButtonName = "WorldBack";
    public const string RetryButtonName = "WorldRetry";

    /// <summary>Screens of later features, each a placeholder until its own template is registered.</summary>
    public static readonly string[] Placeholders =
    [
        "Follow View", "Post View", "Profile View", "Comment View", "Codi View", "OOTD View", "MyOutfitDiary View",
        "Market View", "SalesItem View", "GachaPlay View", "Gift View",
        "OtherRoom View", ModelPlaceholder.ScreenName, "CustomizedItem View", "Studio View", "Street View", "Inventory View",
    ];

    public static void Register(Engine.Engine engine)
    {
        var t = engine.Templates;
        t.Register(MyRoomActivity.TemplatePath, MyRoomActivity.BuildTemplate);
        t.Register(DialogTimelineTooltip.TemplatePath, DialogTimelineTooltip.BuildTemplate);
        t.Register(DialogGiftMessage.TemplatePath, DialogGiftMessage.BuildTemplate);
        t.Register(DialogDeliveredItems.TemplatePath, DialogDeliveredItems.BuildTemplate);
        t.Register(DialogOrders.TemplatePath, DialogOrders.BuildTemplate);
        engine.Scenes.Register(SceneNames.World, _ => BuildScene(engine));
    }

    /// <summary>Called after every other registration: a real screen or scene always wins.</summary>
    public static void RegisterPlaceholders(Engine.Engine engine)
    {
        var t = engine.Templates;
        var modelPath = ActivityManager.ScreenPrefix + ModelPlaceholder.ScreenName;
        if (!t.Has(modelPath)) t.Register(modelPath, ModelPlaceholder.Build);
        foreach (var name in Placeholders) PlaceholderScreen.RegisterIfMissing(engine, name);
        if (!engine.Scenes.IsRegistered(SceneNames.Portal)) engine.Scenes.Register(SceneNames.Portal, _ => BuildPortalPlaceholder());
    }

    /// <summary>The scene: a soft backdrop with the name and a line while the room gets ready, the back and retry controls, the snapshot rig.</summary>
    static void BuildScene(Engine.Engine engine)
    {
        engine.Templates.Instantiate(Snapshot.TemplatePath);
        var canvas = Ui.Canvas("Canvas");
        var root = canvas.GameObject;
        var gradient = Ui.RawImage(root, ShellScenes.PastelGradient(), "Backdrop");
        Ui.Stretch(gradient.GameObject);
        gradient.UvRect = new RectF(0, 0.5f / ShellScenes.GradientHeight, 1, 1 - 1f / ShellScenes.GradientHeight);
        gradient.RaycastTarget = false;
        var title = Look.Label(Look.Node(root, "Title", Anchor.Centre, new Vector2(0, 80), new Vector2(700, 140)),
            ShellScenes.Title, 96, Look.Accent, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        _ = title;
        Look.Label(Look.Node(root, "Line", Anchor.Centre, new Vector2(0, -20), new Vector2(640, 56)),
            Look.T("MyRoom.loading"), Look.BodySize, Look.TextSecondary, TextAnchor.MiddleCenter);

        var scene = root.AddComponent<WorldScene>(s => s.canvas = canvas);
        var back = Look.IconButton(root, BackButtonName, Icon.ArrowBack, Look.Text, scene.OnClickBack);
        RoomLook.Place(back.GameObject, new Vector2(0, 1), new Vector2(Look.Margin - 8, -24));
        var retry = Look.PillButton(root, RetryButtonName, Look.T("MyRoom.retry"), true, scene.OnClickRetry, "MyRoom.retry");
        retry.Rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        retry.Rect.AnchoredPosition = new Vector2(0, -140);
        scene.retry = retry.GameObject;
        retry.GameObject.SetActive(false);
    }

    /// <summary>"04 Portal" until its own scene comes: its name and a way back to the world.</summary>
    static void BuildPortalPlaceholder()
    {
        var canvas = Ui.Canvas("Canvas");
        var root = canvas.GameObject;
        root.AddComponent<NamedScene>(c => c.sceneName = SceneNames.Portal);
        Ui.Panel(root, "Background", Look.Background);
        var label = Ui.Label(root, SceneNames.Portal, TextStyle.Heading, Look.Text, "Scene Name", TextAnchor.MiddleCenter);
        Ui.Place(label.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(686, 80));
        var home = Look.PillButton(root, "BackToWorld", SceneNames.World, true, () => Engine.Engine.Current.Scenes.Load(SceneNames.World));
        home.Rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        home.Rect.AnchoredPosition = new Vector2(0, -140);
    }
}

/// <summary>"My Model View" until the models screen comes: its name and a dress button for the current model.</summary>
public static class ModelPlaceholder
{
    public const string ScreenName = "My Model View";
    public const string DressButtonName = "Dress";

    public static GameObject Build()
    {
        var root = PlaceholderScreen.Build(ScreenName);
        var dress = Look.PillButton(root, DressButtonName, Look.T("MyRoom.dress"), true, OnClickDress, "MyRoom.dress");
        dress.Rect.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        dress.Rect.Pivot = new Vector2(0.5f, 0);
        dress.Rect.AnchoredPosition = new Vector2(0, 80);
        dress.Rect.SizeDelta = new Vector2(750 - 2 * Look.Margin, Look.ButtonHeight);
        return root;
    }

    /// <summary>Opens the wardrobe on the user's current model.</summary>
    public static void OnClickDress() =>
        ActivityManager.Push("Inventory View", new Dictionary<string, object?> { ["model"] = MyModelManager.manager.GetModel(World.app.user.modelId) });
}
