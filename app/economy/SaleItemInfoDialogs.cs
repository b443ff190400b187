using System.Globalization;
using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Avatar;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Text;
using Lumvex.Engine.Text;

namespace Lumvex.App.Economy;

/// <summary>
/// The info overlays of an own set on sale and of a bought set: the set's card, then its price and listing
/// time as the service holds them.
/// </summary>
public abstract class SaleItemInfoDialog : ItemInfoDialog
{
    public Label? detail;
    [NonCloned] public ItemSetDetailData? info;

    /// <summary>Whether the service's listing detail is asked for.</summary>
    protected virtual bool AsksDetail => true;

    public override void Init(ItemSetData? set)
    {
        base.Init(set);
        if (set == null || !AsksDetail) return;
        Loader.On(true);
        StartTask(new ReqGetOnSaleItemInfo { itemSetId = set.setId }.Post<ResGetOnSaleItemInfo>(res =>
        {
            Loader.Off();
            info = res.data;
            if (detail != null) detail.Text = Detail(res.data);
        }, error =>
        {
            Loader.Off();
            ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
        }));
    }

    protected virtual string Detail(ItemSetDetailData d) =>
        StringManager.GetStringFormat("DialogOnSaleItemInfo.002", d.price.ToString("#,0", CultureInfo.InvariantCulture), DateUtil.ToAgoString(d.createdAt));
}

public sealed class DialogOnSaleItemInfo : SaleItemInfoDialog
{
    public const string TemplatePath = "Dialog/DialogOnSaleItemInfo";

    public static DialogOnSaleItemInfo Show(ItemSetData? data, Action? callback) => Add<DialogOnSaleItemInfo>(TemplatePath, data, callback);

    internal static GameObject BuildTemplate() =>
        BuildTemplate<DialogOnSaleItemInfo>("DialogOnSaleItemInfo", "DialogOnSaleItemInfo.001", Icon.Storefront, Look.Accent, (d, sub) => d.detail = sub);
}

public sealed class DialogPurchasedItemInfo : SaleItemInfoDialog
{
    public const string TemplatePath = "Dialog/DialogPurchasedItemInfo";

    public static DialogPurchasedItemInfo Show(ItemSetData? data, Action? callback) => Add<DialogPurchasedItemInfo>(TemplatePath, data, callback);

    // The listing detail is its maker's; a buyer sees whom the set came from.
    protected override bool AsksDetail => false;

    public override void Init(ItemSetData? set)
    {
        base.Init(set);
        if (detail != null) detail.Text = StringManager.GetStringFormat("DialogPurchasedItemInfo.002", set?.user?.nickname ?? "");
    }

    internal static GameObject BuildTemplate() =>
        BuildTemplate<DialogPurchasedItemInfo>("DialogPurchasedItemInfo", "DialogPurchasedItemInfo.001", Icon.ShoppingCart, Look.Secondary, (d, sub) => d.detail = sub);
}
