using Lumvex.App.Shell;
using Lumvex.Engine;

namespace Lumvex.App.Worlds;

/// <summary>
/// Registers the portal and the world screens, and starts the portal's own entry points when their option is
/// given: "--demo-portal" signs a guest in and opens "04 Portal"; "--demo-room-deck" steps a deck of three rooms;
/// "--diagnostics" opens the diagnostic scene; "--photo-tool KIND" runs a photo tool.
/// </summary>
public static class WorldTools
{
    public const string PortalDemoOption = "--demo-portal";
    public const string PortalDemoScene = "Portal Demo";
    public const string RoomDeckOption = "--demo-room-deck";
    public const string RoomDeckScene = "Room Deck Demo";

    /// <summary>True when an option of these tools took the start.</summary>
    public static bool Register(Engine.Engine engine, IReadOnlyList<string> extra)
    {
        PortalTemplates.Register(engine);
        if (extra.Contains(PortalDemoOption))
        {
            engine.Scenes.Register(PortalDemoScene, _ => new GameObject("Portal Demo").AddComponent<PortalDemoDirector>());
            engine.Scenes.LoadNow(PortalDemoScene);
            return true;
        }
        if (extra.Contains(RoomDeckOption))
        {
            engine.Scenes.Register(RoomDeckScene, _ => new GameObject("Room Deck Demo").AddComponent<RoomDeckDemoDirector>());
            engine.Scenes.LoadNow(RoomDeckScene);
            return true;
        }
        if (extra.Contains(Lumvex.Diagnostics.DiagnosticsScene.Option))
        {
            Lumvex.Diagnostics.DiagnosticsScene.Register(engine);
            engine.Scenes.LoadNow(Lumvex.Diagnostics.DiagnosticsScene.SceneName);
            return true;
        }
        if (extra.Contains(PhotoTools.PhotoToolScene.Option))
        {
            PhotoTools.PhotoToolScene.Register(engine, PhotoTools.PhotoToolScene.KindFrom(extra));
            engine.Scenes.LoadNow(PhotoTools.PhotoToolScene.SceneName);
            return true;
        }
        return false;
    }
}

/// <summary>Makes the app object, signs a guest in and opens the portal.</summary>
internal sealed class PortalDemoDirector : Component
{
    protected override void Start()
    {
        Engine.Templates.Instantiate(ShellScenes.AppTemplate);
        DemoSignIn.Run(this, "portal demo", () => Engine.Scenes.Load(SceneNames.Portal), error =>
        {
            Log.Warning("portal demo: " + error);
            Shell.Overlay.ToastManager.MakeToast(error ?? "The service did not answer.");
        });
    }
}
