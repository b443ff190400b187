namespace Lumvex.App.Shared;

/// <summary>
/// The share of a set put on sale, given by the outfit feature when it registers: the share picture is drawn from
/// the set first, the offer to share it opens after the sale's message.
/// </summary>
public sealed class ItemShareDoor
{
    public Action<ItemSetData>? Stage;
    public Action<ItemSetData, Action?>? Offer;

    public static ItemShareDoor Of(Engine.Engine engine) => engine.GetSystem<Shell.AppState>().Part<ItemShareDoor>();

    internal static ItemShareDoor Current => Shell.AppState.Current.Part<ItemShareDoor>();

    internal static T Open<T>(T? door, string what) where T : Delegate =>
        door ?? throw new InvalidOperationException($"no item share {what} registered");
}
