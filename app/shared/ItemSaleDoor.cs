namespace Lumvex.App.Shared;

/// <summary>What the wardrobe asks of the market about one of its sets.</summary>
public interface IItemSales
{
    /// <summary>The card of a set on sale; every close calls back.</summary>
    Dialog OnSaleCard(ItemSetData set, Action closed);

    /// <summary>The card of a bought set; every close calls back.</summary>
    Dialog PurchasedCard(ItemSetData set, Action closed);

    /// <summary>Lists the set from <paramref name="host"/>: the rights, the price and the request, then the call once listed.</summary>
    void Sell(Component host, ItemSetData set, Action listed);

    /// <summary>What follows every listing (the share picture, the jingle, the message, the share offer), then the call.</summary>
    void OnListed(ItemSetData set, Action? then);
}

/// <summary>The market's <see cref="IItemSales"/>, given by the economy when it registers.</summary>
public sealed class ItemSaleDoor
{
    public IItemSales? Sales;

    public static ItemSaleDoor Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<ItemSaleDoor>();

    /// <summary>The sales of <paramref name="engine"/>'s app; none registered is a wiring fault.</summary>
    public static IItemSales SalesOf(Engine.Engine engine) =>
        Of(engine).Sales ?? throw new InvalidOperationException("no item sales registered");
}
