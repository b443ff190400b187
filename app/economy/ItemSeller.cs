using System.Globalization;
using Lumvex.App.Avatar;
using Lumvex.App.Outfit;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Shell.Accounts;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Sound;
using Lumvex.App.Shell.Text;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Economy;

/// <summary>
/// Lists one of the user's own sets on the market: the rights question, the price and sale option, the
/// listing, the share picture, the on-sale message and the share offer, then <c>success</c>. It leaves the
/// set's record as it is; the caller marks it.
/// </summary>
public sealed class ItemSeller
{
    public const string SaleSound = "lumvex_sfx_003";

    public Component? host;
    public ItemSetData? item;

    public void Call(Action? success, Action? error)
    {
        var set = item;
        if (set == null) return;
        DialogOkCancel.Show(StringManager.GetString("ItemSeller.001"),
            () => DialogItemPrice.Show(set, (price, option) => Send(set, price, option, success, error)), null,
            StringManager.GetString("common.ok"), StringManager.GetString("common.cancel"));
    }

    void Send(ItemSetData set, int price, int option, Action? success, Action? error)
    {
        if (host == null || !host.IsAlive)
        {
            Log.Error("a listing could not be sent: no object to run it on");
            return;
        }
        Loader.On(true);
        host.StartTask(new ReqSaleItem { itemSetId = set.setId, startPrice = price, incPrice = 1, saleOption = option }.Post<ResSaleItem>(_ =>
        {
            Loader.Off();
            OnListed(set, success);
        }, e =>
        {
            Loader.Off();
            ToastManager.MakeToast(string.IsNullOrEmpty(e) ? "error" : e);
            error?.Invoke();
        }));
    }

    /// <summary>What follows every listing: the share picture, the jingle, the message and the share offer.</summary>
    public static void OnListed(ItemSetData set, Action? then)
    {
        ItemStage.SetItem(set);
        SoundManager.PlayEfx(SaleSound);
        DialogOk.Show(StringManager.GetString("message.onsale"), () => DialogItemShare.Show(set, then), StringManager.GetString("common.next"));
    }
}

/// <summary>
/// Asks for a starting price, no lower than the category's minimum, and whether coupons may pay. Its own
/// buttons close it; the back key and the cover cancel.
/// </summary>
public sealed partial class DialogItemPrice : Dialog
{
    public const string TemplatePath = "Dialog/DialogItemPrice";
    public const int PlainSale = 1, CouponSale = 2;

    [NonCloned] public Action<int, int>? callback;
    [NonCloned] public int minimumPrice;
    public Popper? popper;
    public InputField? input;
    public Label? minimum;
    public Toggle? coupon;
    public Button? okButton, cancelButton;

    [NonCloned] bool closing;

    public static DialogItemPrice Show(ItemSetData set, Action<int, int>? callback)
    {
        var dlg = Make.From<DialogItemPrice>(TemplatePath);
        dlg.callback = callback;
        dlg.minimumPrice = CategoryManager.manager.GetMinimumPrice(set.subCategory?.categoryId ?? 0);
        DialogManager.Add(dlg);
        if (dlg.minimum != null) dlg.minimum.Text = StringManager.GetStringFormat("error.minprice", dlg.minimumPrice);
        if (dlg.input != null) dlg.input.Text = dlg.minimumPrice.ToString(CultureInfo.InvariantCulture);
        return dlg;
    }

    protected override void Awake()
    {
        if (okButton != null) okButton.Clicked += OnClickOk;
        if (cancelButton != null) cancelButton.Clicked += SetClose;
    }

    public override void SetShow() => PopOpen(popper);

    public override void SetClose()
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper);
    }

    /// <summary>The typed price when it is a whole number at or above the minimum; otherwise says why and stays.</summary>
    public void OnClickOk()
    {
        if (closing || removed) return;
        if (!int.TryParse(input?.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var price) || price < minimumPrice)
        {
            ToastManager.MakeToast(StringManager.GetStringFormat("error.minprice", minimumPrice));
            return;
        }
        var option = coupon?.IsOn == true ? CouponSale : PlainSale;
        closing = true;
        var then = callback;
        PopClose(popper, () => then?.Invoke(price, option));
    }

    internal static GameObject BuildTemplate()
    {
        const float height = 640;
        var (root, card) = AccountLook.Popup("DialogItemPrice", height);
        var c = card.GameObject;
        var popper = root.AddComponent<Popper>();
        AccountLook.Text(c, "DialogItemPrice.001", TextStyle.Title, 48, 56);
        var min = AccountLook.Text(c, "DialogItemPrice.001", TextStyle.Caption, 112, 48, Look.TextSecondary);
        var input = AccountLook.Field(c, "Price", "DialogItemPrice.002", 180, limit: 7);
        input.ContentType = InputContentType.IntegerNumber;
        var coupon = AccountLook.CheckBox(c, "Coupon", "DialogItemPrice.003", 300);
        var size = new Vector2((AccountLook.Inner - Look.Gap) / 2, Look.ButtonHeight);
        var cancel = AccountLook.PillButton(c, "Cancel", "common.cancel", main: false, size);
        AccountLook.AtTop(cancel.GameObject, 460, size, -(size.X + Look.Gap) / 2);
        var ok = AccountLook.PillButton(c, "Ok", "DialogItemPrice.004", main: true, size);
        AccountLook.AtTop(ok.GameObject, 460, size, (size.X + Look.Gap) / 2);
        root.AddComponent<DialogItemPrice>(d =>
        {
            d.popper = popper;
            d.input = input;
            d.minimum = min;
            d.coupon = coupon;
            d.okButton = ok;
            d.cancelButton = cancel;
        });
        return root;
    }
}
