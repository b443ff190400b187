namespace Lumvex.App.Demos;

/// <summary>"--demo-portal" signs a guest in and opens "04 Portal"; "--demo-room-deck" steps a deck of three rooms.</summary>
public static class PortalDemo
{
    public const string PortalOption = "--demo-portal";
    public const string RoomDeckOption = "--demo-room-deck";
    public const string PortalDemoScene = "Portal Demo";
    public const string RoomDeckScene = "Room Deck Demo";

    public static bool StartPortal(OptionStart s)
    {
        s.Engine.Scenes.Register(PortalDemoScene, _ => new GameObject("Portal Demo").AddComponent<PortalDemoDirector>());
        s.Engine.Scenes.LoadNow(PortalDemoScene);
        return true;
    }

    public static bool StartRoomDeck(OptionStart s)
    {
        s.Engine.Scenes.Register(RoomDeckScene, _ => new GameObject("Room Deck Demo").AddComponent<RoomDeckDemoDirector>());
        s.Engine.Scenes.LoadNow(RoomDeckScene);
        return true;
    }
}

/// <summary>Makes the app object, signs a guest in and opens the portal.</summary>
internal sealed class PortalDemoDirector : Component
{
    protected override void Start()
    {
        Engine.Templates.Instantiate(ShellScenes.AppTemplate);
        DemoSignIn.Run(this, "portal demo", () => Engine.Scenes.Load(SceneEnum.Portal), error =>
        {
            Log.Warning("portal demo: " + error);
            Shell.Overlay.ToastManager.MakeToast(Engine, error ?? "The service did not answer.");
        });
    }
}
