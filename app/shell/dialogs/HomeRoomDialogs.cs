namespace Lumvex.App.Shell.Dialogs;

/// <summary>
/// The pop-ups of other features the home room opens (the explore hint, the delivered items, the new orders), each
/// given by the feature that owns it when it registers, so the home room names none of them.
/// </summary>
public sealed class HomeRoomDialogs
{
    /// <summary>The explore panel's hint, unless it was closed for good.</summary>
    public Action? ExploreHint;

    public Func<Dialog>? DeliveredItems;

    /// <summary>The count of new orders and what the dialog's button opens.</summary>
    public Func<int, Action, Dialog>? NewOrders;

    /// <summary>The gift box, calling back once it closes.</summary>
    public Func<Action?, Dialog>? GiftBox;

    public static HomeRoomDialogs Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<HomeRoomDialogs>();
}
