namespace Lumvex.App.Economy;

/// <summary>
/// The info overlay of an own set on sale: the set's card, then its current price and listing time as the
/// service holds them. It stays transparent until the service answers, so a failed ask shows nothing stale.
/// </summary>
public sealed class DialogOnSaleItemInfo : ItemInfoDialog
{
    public const string TemplatePath = "Dialog/DialogOnSaleItemInfo";

    [Wired] public Label price = null!, customizedAt = null!;
    [Wired] public Button linkButton = null!;
    [NonCloned] public ItemSetDetailData? detail;

    public static DialogOnSaleItemInfo Show(ItemSetData? data, Action? callback) => Add<DialogOnSaleItemInfo>(TemplatePath, data, callback);

    public override void SetShow()
    {
        Look.Stretch(GameObject);
        if (canvasGroup != null) canvasGroup.Alpha = 0;
    }

    // The dialog shows before it is filled, so the ask waits for the set.
    public override void Init(ItemSetData? set)
    {
        base.Init(set);
        if (set == null) return;
        Loader.On(Engine, true);
        StartTask(new ReqGetOnSaleItemInfo { itemSetId = set.setId }.Post<ResGetOnSaleItemInfo>(res =>
        {
            Loader.Off(Engine);
            if (closing || removed) return;
            detail = res.data;
            price.Text = res.data.price.ToString(CultureInfo.InvariantCulture);
            customizedAt.Text = StringManager.Of(Engine).Format("DialogOnSaleItemInfo.002", DateUtil.ToDataString(res.data.createdAt));
            if (canvasGroup != null)
            {
                var group = canvasGroup;
                Motion.To(group, "alpha", () => group.Alpha, v => group.Alpha = v, 1f, FadeTime, MotionEase.Default, null);
            }
        }, error =>
        {
            Loader.Off(Engine);
            ToastManager.MakeToast(Engine, string.IsNullOrEmpty(error) ? "error" : error);
        }));
    }

    internal static GameObject BuildTemplate() =>
        BuildTemplate<DialogOnSaleItemInfo>("DialogOnSaleItemInfo", "DialogOnSaleItemInfo.001", Icon.Storefront, Look.Accent, (d, sub) =>
        {
            // The price and its acorn join the heart's row; the listing time takes the line under it.
            var row = d.like!.GameObject.Parent!;
            Look.Place(row, Anchor.Top, row.Rect.AnchoredPosition, new Vector2(520, row.Rect.SizeDelta.Y));
            Look.Node(row, "Gap", Anchor.Centre, Vector2.Zero, new Vector2(Look.Gap, 1));
            Look.AcornIcon(row, "Acorn", 40);
            d.price = Look.Label(new GameObject("Price", row), "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
            var line = sub.GameObject;
            d.customizedAt = sub;
            // Kept for the card's look; it leads nowhere yet.
            var link = Look.IconButton(line.Parent!, "Link", Icon.Storefront, Look.TextSecondary, () => { });
            Look.Place(link.GameObject, Anchor.TopLeft, new Vector2(4, -4), link.Rect.SizeDelta);
            d.linkButton = link;
        });
}

/// <summary>The card of a set the user bought: its picture and name, then the price and making date the service holds.</summary>
public sealed class DialogPurchasedItemInfo : ItemInfoDialog
{
    public const string TemplatePath = "Dialog/DialogPurchasedItemInfo";

    [Wired] public Label detail = null!;
    [NonCloned] public ItemSetDetailData? info;

    /// <summary>Filled before it is added, since adding it shows it and the showing asks for the set's detail.</summary>
    public static DialogPurchasedItemInfo Show(ItemSetData? data, Action? callback)
    {
        var dlg = Make.From<DialogPurchasedItemInfo>(TemplatePath);
        dlg.callback = callback;
        dlg.Init(data);
        DialogManager.Add(dlg);
        return dlg;
    }

    public override void Init(ItemSetData? set)
    {
        base.Init(set);
        // The like count of a bought set is not sent; the card shows none.
        if (like != null) like.Text = "0";
    }

    public override void SetShow()
    {
        Look.Stretch(GameObject);
        if (canvasGroup != null) canvasGroup.Alpha = 0;
        if (data == null) return;
        Loader.On(Engine, true);
        StartTask(new ReqGetOnSaleItemInfo { itemSetId = data.setId }.Post<ResGetOnSaleItemInfo>(res =>
        {
            Loader.Off(Engine);
            info = res.data;
            detail.Text = Detail(res.data);
            var group = canvasGroup;
            if (group != null && !closing) Motion.To(group, "alpha", () => group.Alpha, v => group.Alpha = v, 1, FadeTime, MotionEase.Default, null);
        }, error =>
        {
            // The card stays see-through until it is closed.
            Loader.Off(Engine);
            ToastManager.MakeToast(Engine, string.IsNullOrEmpty(error) ? "error" : error);
        }));
    }

    static string Detail(ItemSetDetailData d) =>
        StringManager.GetStringFormat("DialogPurchasedItemInfo.003", d.price.ToString(CultureInfo.InvariantCulture), DateUtil.ToDataString(d.createdAt));

    internal static GameObject BuildTemplate() =>
        BuildTemplate<DialogPurchasedItemInfo>("DialogPurchasedItemInfo", "DialogPurchasedItemInfo.001", Icon.ShoppingCart, Look.Secondary, (d, sub) => d.detail = sub);
}

/// <summary>
/// A pop-up telling what selling is; closing it offers the market. The back key and the cover only close it.
/// </summary>
public sealed class DialogSaleItemInfo : Dialog
{
    public const string TemplatePath = "Dialog/DialogSaleItemInfo";
    public const float FadeTime = 0.3f;

    [Wired] public Popper popper = null!;
    [Wired] public Button closeButton = null!;
    [NonCloned] bool closing;

    public static DialogSaleItemInfo Show()
    {
        var dlg = Make.From<DialogSaleItemInfo>(TemplatePath);
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        closeButton.Clicked += OnClickClose;
    }

    public override void SetShow() => PopOpen(popper);

    public void OnClickClose()
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper, () => DialogOkCancel.Show(StringManager.Of(Engine).Get("DialogShowcase.001"),
            () => Fader.FadeOut(Engine, FadeTime, () => ScreenKeys.Market.Push(new() { Filter = "new" })), null,
            StringManager.Of(Engine).Get("common.ok"), StringManager.Of(Engine).Get("common.stay")));
    }

    public override void SetClose()
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper);
    }

    internal static GameObject BuildTemplate()
    {
        const float height = 640;
        var (root, card) = AccountLook.Popup("DialogSaleItemInfo", height);
        var c = card.GameObject;
        var popper = root.AddComponent<Popper>();
        Look.IconLabel(Look.Node(c, "Icon", Anchor.Top, new Vector2(0, -56), new Vector2(120, 120)), Icon.Storefront, 104, Look.Accent).RaycastTarget = false;
        AccountLook.Text(c, "DialogSaleItemInfo.001", TextStyle.Title, 196, 56);
        AccountLook.Text(c, "DialogSaleItemInfo.002", TextStyle.Body, 268, 200, Look.TextSecondary);
        var size = new Vector2(AccountLook.Inner, Look.ButtonHeight);
        var ok = AccountLook.PillButton(c, "Ok", "common.ok", main: true, size);
        AccountLook.AtTop(ok.GameObject, height - 48 - Look.ButtonHeight, size);
        root.AddComponent<DialogSaleItemInfo>(d =>
        {
            d.popper = popper;
            d.closeButton = ok;
        });
        return root;
    }
}
