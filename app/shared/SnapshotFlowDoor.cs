namespace Lumvex.App.Shared;

/// <summary>
/// What the wardrobe's snapshot button starts for a model, given by the feature that posts snapshots when it
/// registers: the screen that runs it, the model, and what to do once it ends.
/// </summary>
public sealed class SnapshotFlowDoor
{
    public Action<Component, Model, Action?>? Flow;

    public static SnapshotFlowDoor Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<SnapshotFlowDoor>();
}
