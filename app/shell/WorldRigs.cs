namespace Lumvex.App.Shell;

/// <summary>
/// What the world scene adds beside its canvas (the snapshot rig, the share stages), each given by the feature that
/// owns it when it registers, in their order, so the world names none of them.
/// </summary>
public sealed class WorldRigs
{
    public Action<Engine.Engine>? Add;

    public static WorldRigs Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<WorldRigs>();
}
