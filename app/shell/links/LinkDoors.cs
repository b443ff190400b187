namespace Lumvex.App.Shell.Links;

/// <summary>
/// The pop-ups a shared link opens, one per kind, each given by the feature that owns it when it registers, so the
/// shell opens them without knowing the features.
/// </summary>
public sealed class LinkDoors
{
    public Action<string>? User;
    public Action<int>? Codi;
    public Action<int>? Studio;
    public Action<int>? Gift;
    public Action<int>? Order;

    public static LinkDoors Of(Engine.Engine engine) => Of(engine.GetSystem<AppState>());

    public static LinkDoors Of(AppState state) => state.Part<LinkDoors>();

    /// <summary>A kind whose feature did not register opens nothing, as a pop-up that fails to open.</summary>
    internal static T Open<T>(T? door, string kind) where T : Delegate =>
        door ?? throw new InvalidOperationException($"no pop-up registered for {kind} links");
}
