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

/// <summary>The card of a set the user bought: its picture and name, then the price and making date the service holds.</summary>
public sealed class DialogPurchasedItemInfo : SaleItemInfoDialog
{
    public const string TemplatePath = "Dialog/DialogPurchasedItemInfo";

    public static DialogPurchasedItemInfo Show(ItemSetData? data, Action? callback) => Add<DialogPurchasedItemInfo>(TemplatePath, data, callback);

    // Asked once the card shows, not while it is filled.
    protected override bool AsksDetail => false;

    public override void Init(ItemSetData? set)
    {
        base.Init(set);
        // The like count of a bought set is not sent; the card shows none.
        if (like != null) like.Text = "0";
    }

    public override void SetShow()
    {
        rectTransform.Stretch();
        rectTransform.OffsetMin = Vector2.Zero;
        rectTransform.OffsetMax = Vector2.Zero;
        if (canvasGroup != null) canvasGroup.Alpha = 0;
        if (data == null) return;
        Loader.On(true);
        StartTask(new ReqGetOnSaleItemInfo { itemSetId = data.setId }.Post<ResGetOnSaleItemInfo>(res =>
        {
            Loader.Off();
            info = res.data;
            if (detail != null) detail.Text = Detail(res.data);
            var group = canvasGroup;
            if (group != null && !closing) Motion.To(group, "alpha", () => group.Alpha, v => group.Alpha = v, 1, FadeTime, MotionEase.Default, null);
        }, error =>
        {
            // The card stays see-through until it is closed.
            Loader.Off();
            ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
        }));
    }

    protected override string Detail(ItemSetDetailData d) =>
        StringManager.GetStringFormat("DialogPurchasedItemInfo.003", d.price.ToString(CultureInfo.InvariantCulture), DateUtil.ToDataString(d.createdAt));

    internal static GameObject BuildTemplate() =>
        BuildTemplate<DialogPurchasedItemInfo>("DialogPurchasedItemInfo", "DialogPurchasedItemInfo.001", Icon.ShoppingCart, Look.Secondary, (d, sub) => d.detail = sub);
}
