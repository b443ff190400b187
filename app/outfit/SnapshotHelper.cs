using Lumvex.App.Avatar;

namespace Lumvex.App.Outfit;

/// <summary>Renders the model's pictures with the snapshot renderer, then calls back.</summary>
public sealed class SnapshotHelper
{
    public Component? runner;
    public Model? model;

    public void Action(Action? callback)
    {
        if (model == null)
        {
            callback?.Invoke();
            return;
        }
        Snapshot.manager.MakeSnapshot(model, callback);
    }
}
