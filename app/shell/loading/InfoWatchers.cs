namespace Lumvex.App.Shell.Loading;

/// <summary>
/// What starts once the start-up info has come and stays for the run (the coupon refill's checker); the feature
/// that owns it registers it, so the loading scene names no feature.
/// </summary>
public sealed class InfoWatchers
{
    public Action? Start;

    public static InfoWatchers Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<InfoWatchers>();
}
