using Lumvex.App.Shell;
using Lumvex.Engine;

namespace Lumvex.App.Worlds;

/// <summary>
/// Registers the portal and the world screens, and starts the portal's own entry points when their option is
/// given: "--demo-portal" signs a guest in and opens "04 Portal"; "--demo-room-deck" steps a deck of three rooms;
/// "--diagnostics" opens the diagnostic scene; "--photo-tool KIND" runs a photo tool;
/// "--rename-files FOLDER" renames the folder's pictures from "src.txt" and quits.
/// </summary>
public static class WorldTools
{
    public const string PortalDemoOption = "--demo-portal";
    public const string PortalDemoScene = "Portal Demo";
    public const string RoomDeckOption = "--demo-room-deck";
    public const string RoomDeckScene = "Room Deck Demo";
    public const string RenameScene = "File Rename";

    public static void Register(Engine.Engine engine) => PortalTemplates.Register(engine);

    /// <summary>True when an option of these tools took the start.</summary>
    public static bool Start(Engine.Engine engine, IReadOnlyList<string> extra)
    {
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
        var rename = extra.ToList().IndexOf(FileRename.Option);
        if (rename >= 0)
        {
            var folder = rename + 1 < extra.Count ? extra[rename + 1] : "";
            engine.Scenes.Register(RenameScene, _ =>
            {
                new GameObject("File Rename").AddComponent<FileRename>(f => { f.path = folder; f.run = true; });
                new GameObject("Quit").AddComponent<QuitAfterStart>();
            });
            engine.Scenes.LoadNow(RenameScene);
            return true;
        }
        return false;
    }
}

/// <summary>Ends the run once the scene's start steps have run.</summary>
internal sealed class QuitAfterStart : Component
{
    protected override void Update() => Engine.Quit();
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
