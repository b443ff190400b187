namespace Lumvex.App;

/// <summary>The scene names the app loads.</summary>
public static class SceneNames
{
    public const string Logo = "01 Logo";
    public const string Account = "02 Account";
    public const string Loading = "03 Loading";
    public const string Portal = "04 Portal";
    public const string World = "05 World";
}

/// <summary>Base of the scene controllers.</summary>
public abstract class Scene : Component
{
    /// <summary>True when the app object exists; otherwise sends the app back to "01 Logo" (which makes it again).</summary>
    public static bool CheckApp()
    {
        if (App.IsValid()) return true;
        Log.Warning("the app object is missing; starting again from \"" + SceneNames.Logo + "\"");
        Lumvex.Engine.Engine.Current.Scenes.Load(SceneNames.Logo);
        return false;
    }
}
