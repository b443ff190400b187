namespace Lumvex.App.Economy;

/// <summary>
/// Registers the cards of a set on sale or bought and the two steps of putting a set on sale, and hands them to
/// the wardrobe.
/// </summary>
public static class ItemSaleDialogs
{
    public static void Register(Engine.Engine engine)
    {
        var t = engine.Templates;
        t.Register(DialogOnSaleItemInfo.TemplatePath, DialogOnSaleItemInfo.BuildTemplate);
        t.Register(DialogPurchasedItemInfo.TemplatePath, DialogPurchasedItemInfo.BuildTemplate);
        t.Register(DialogCopyright.TemplatePath, DialogCopyright.BuildTemplate);
        t.Register(DialogSaleItem.TemplatePath, DialogSaleItem.BuildTemplate);
        ItemSaleDoor.Of(engine).Sales = new Sales();
    }

    sealed class Sales : IItemSales
    {
        public Dialog OnSaleCard(ItemSetData set, Action closed) => DialogOnSaleItemInfo.Show(set, closed);

        public Dialog PurchasedCard(ItemSetData set, Action closed) => DialogPurchasedItemInfo.Show(set, closed);

        public void Sell(Component host, ItemSetData set, Action listed) => new ItemSeller { host = host, item = set }.Call(listed, null);

        public void OnListed(ItemSetData set, Action? then) => ItemSeller.OnListed(set, then);
    }
}
