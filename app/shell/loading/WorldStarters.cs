namespace Lumvex.App.Shell.Loading;

/// <summary>
/// What starts each time the world opens (the store, so a purchase an earlier run left is credited); the feature
/// that owns it registers it, so the world names no feature.
/// </summary>
public sealed class WorldStarters
{
    public Action? Start;

    public static WorldStarters Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<WorldStarters>();
}
