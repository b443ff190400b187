namespace Lumvex.App.Avatar;

// The item actions on the selected set. Their buttons light by the selection; what they open comes with the
// item tools, which fill these handlers.
public partial class InventoryActivity
{
    public void OnClickDelete() { }

    /// <summary>The list's delete request (a long press, or the delete button in edit mode).</summary>
    public void OnClickDelete(ItemSetData? data) { }

    public void OnClickRename() { }

    public void OnClickCustomize() { }

    public void OnClickSaleItem() { }

    public void OnClickGift() { }

    public void OnToggleItemInfo() { }

    public void SaleItem(ItemSetData data, int price, int option) { }
}
