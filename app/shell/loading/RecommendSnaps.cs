namespace Lumvex.App.Shell.Loading;

/// <summary>
/// The pick-five-snaps dialog belongs to the people screens; until they register it, this stays unset and the
/// unreachable state that uses it does nothing.
/// </summary>
public static class RecommendSnaps
{
    public static RecommendSnapsDialog Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<RecommendSnapsDialog>();
}

/// <summary>The pick-five-snaps dialog as one running app's people screens registered it.</summary>
public sealed class RecommendSnapsDialog
{
    public Action<Action<List<string>>>? Show { get; set; }
}
