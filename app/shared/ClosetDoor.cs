namespace Lumvex.App.Shared;

/// <summary>Opens the closet of the gachas played for a model; the economy gives it when it registers.</summary>
public sealed class ClosetDoor
{
    public Action<Model>? Show;

    public static ClosetDoor Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<ClosetDoor>();
}
