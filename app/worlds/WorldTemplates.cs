using Lumvex.App.Worlds.Rooms;

namespace Lumvex.App.Worlds;

/// <summary>Registers the world scene and the home room.</summary>
public static class WorldTemplates
{
    public const string BackButtonName = "WorldBack";
    public const string RetryButtonName = "WorldRetry";

    public static void Register(Engine.Engine engine)
    {
        RoomStageHandOver.Register(engine);
        var t = engine.Templates;
        t.Register(MyRoomActivity.TemplatePath, MyRoomActivity.BuildTemplate);
        engine.Scenes.Register(SceneEnum.World, _ => BuildScene(engine));
        engine.Scenes.Register(SceneEnum.Room, _ => BuildRoomScene());
    }

    /// <summary>"06 Room": the world's backdrop carrying the room scene's controller, which does nothing.</summary>
    static void BuildRoomScene()
    {
        var root = Look.CanvasRoot("Room Canvas", 0);
        var gradient = Look.Picture(Look.Fill(root, "Backdrop"), ShellScenes.PastelGradient());
        gradient.RaycastTarget = false;
        root.AddComponent<RoomScene>();
    }

    /// <summary>The scene: a soft backdrop with the name and a line while the room gets ready, the back and retry controls, the snapshot rig and the share stages.</summary>
    static void BuildScene(Engine.Engine engine)
    {
        // Every registration in, so each feature has given what it adds.
        engine.Templates.RegisterWaiting();
        WorldRigs.Of(engine).Add?.Invoke(engine);
        var root = Look.CanvasRoot("Canvas", 0);
        var gradient = Look.Picture(Look.Fill(root, "Backdrop"), ShellScenes.PastelGradient());
        gradient.UvRect = new RectF(0, 0.5f / ShellScenes.GradientHeight, 1, 1 - 1f / ShellScenes.GradientHeight);
        gradient.RaycastTarget = false;
        var title = Look.Label(Look.Node(root, "Title", Anchor.Centre, new Vector2(0, 80), new Vector2(700, 140)),
            ShellScenes.Title, 96, Look.Accent, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        _ = title;
        Look.Label(Look.Node(root, "Line", Anchor.Centre, new Vector2(0, -20), new Vector2(640, 56)),
            Look.T(root, "MyRoom.loading"), Look.BodySize, Look.TextSecondary, TextAnchor.MiddleCenter);

        var scene = root.AddComponent<WorldScene>();
        var back = Look.IconButton(root, BackButtonName, Icon.ArrowBack, Look.Text, scene.OnClickBack);
        RoomLook.Place(back.GameObject, new Vector2(0, 1), new Vector2(Look.Margin - 8, -24));
        var retry = Look.PillButton(root, RetryButtonName, Look.T(root, "MyRoom.retry"), true, scene.OnClickRetry, "MyRoom.retry");
        Look.Place(retry.GameObject, Anchor.Centre, new Vector2(0, -140), retry.Rect.SizeDelta);
        scene.retry = retry.GameObject;
        retry.GameObject.SetActive(false);
    }
}
