using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Service;

/// <summary>
/// Takes a snapshot of a model and offers to post it (the outfit feature's flow), given when that feature registers,
/// so a screen of another feature starts it without knowing it.
/// </summary>
public sealed class SnapshotFlowDoor
{
    /// <summary>The screen that runs the flow, the model, and what runs once the flow is done.</summary>
    public Action<Component, Model, Action?>? Take;

    public static SnapshotFlowDoor Of(Engine.Engine engine) => engine.GetSystem<Shell.AppState>().Part<SnapshotFlowDoor>();
}
