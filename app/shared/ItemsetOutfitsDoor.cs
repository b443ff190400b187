namespace Lumvex.App.Shared;

/// <summary>The outfits an item set is worn in, as a panel the outfit feature builds and gives when it registers.</summary>
public sealed class ItemsetOutfitsDoor
{
    /// <summary>Builds the panel filling the parent; the list leaves the given room at its end, the empty line shows the key's text.</summary>
    public Func<GameObject, float, string, IItemsetOutfits>? Build;

    public static ItemsetOutfitsDoor Of(Engine.Engine engine) => engine.GetSystem<Shell.AppState>().Part<ItemsetOutfitsDoor>();

    internal static Func<GameObject, float, string, IItemsetOutfits> Open =>
        Shell.AppState.Current.Part<ItemsetOutfitsDoor>().Build ?? throw new InvalidOperationException("no item set outfits registered");
}

/// <summary>A panel of the outfits a set is worn in, paged from the service.</summary>
public interface IItemsetOutfits
{
    GameObject GameObject { get; }

    /// <summary>Starts the grid again, empty, and asks for its first page.</summary>
    void Init(Content target);

    /// <summary>Opens the outfit alone; the rows redraw when it closes.</summary>
    void OnClickCodi(Content entry);
}
