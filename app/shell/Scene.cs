namespace Lumvex.App.Shell;

/// <summary>The scene names of the app; the scene flow loads and registers scenes by these alone.</summary>
public static class SceneEnum
{
    public const string Logo = "01 Logo";
    public const string Account = "02 Account";
    public const string Loading = "03 Loading";
    public const string Portal = "04 Portal";
    public const string World = "05 World";
    public const string Room = "06 Room";
    public const string Editor = "07 Editor";
    public const string DrawSkia = "08 Draw Skia";
}

/// <summary>Base of the scene controllers.</summary>
public abstract class Scene : Component
{
    /// <summary>True when the app object exists; otherwise sends the app back to "01 Logo" (which makes it again).</summary>
    public static bool CheckApp(Lumvex.Engine.Engine engine)
    {
        if (engine.FindSystem<AppState>()?.LiveAppObject != null) return true;
        Log.Warning("the app object is missing; starting again from \"" + SceneEnum.Logo + "\"");
        engine.Scenes.Load(SceneEnum.Logo);
        return false;
    }
}
