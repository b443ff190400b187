namespace Lumvex.App.Shell.Screens;

/// <summary>
/// The studio screen's panels that list what other features own, each built by its feature when it registers, so
/// the studio names none of their types. A builder fills the body it is given with its panel, hidden.
/// </summary>
public sealed class StudioPanelDoor
{
    /// <summary>The sets on sale; its sort and the faded menu join the filter bar given second.</summary>
    public Func<GameObject, GameObject, Panel>? OnSale;

    /// <summary>The gachas; its sorts and the faded menu join the filter bar given second.</summary>
    public Func<GameObject, GameObject, Panel>? Gachas;

    /// <summary>The owner's sold items to deliver.</summary>
    public Func<GameObject, Panel>? Orders;

    /// <summary>The outfits made with the studio's items.</summary>
    public Func<GameObject, Panel>? Outfits;

    public static StudioPanelDoor Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<StudioPanelDoor>();

    internal static T Open<T>(T? door, string what) where T : Delegate =>
        door ?? throw new InvalidOperationException($"no studio {what} panel registered");
}
