using Lumvex.App.Shell.Sound;

namespace Lumvex.App.Economy;

/// <summary>
/// Lists one of the user's own sets on the market: the rights confirmations, the price and sale option, the
/// listing, the share picture, the on-sale message and the share offer, then <c>success</c>. Closing either
/// dialog ends the flow with no request and no call. It leaves the set's record as it is; the caller marks it.
/// </summary>
public sealed class ItemSeller
{
    public const string SaleSound = "lumvex_sfx_003";
    public const int PriceIncrease = 1;

    public Component? host;
    public ItemSetData? item;
    Action? onSuccess, onError;

    public void Call(Action? success, Action? error)
    {
        onSuccess = success;
        onError = error;
        var set = item;
        if (set == null) return;
        DialogCopyright.Show(set, () => DialogSaleItem.Show(set, (price, option) => SaleItem(set, price, option)));
    }

    public void SaleItem(ItemSetData set, int price, int option)
    {
        if (host == null || !host.IsAlive)
        {
            Log.Error("a listing could not be sent: no object to run it on");
            return;
        }
        Loader.On(host.Engine, true);
        host.StartTask(new ReqSaleItem { itemSetId = set.setId, startPrice = price, incPrice = PriceIncrease, saleOption = option }.Post<ResSaleItem>(_ =>
        {
            Loader.Off(host.Engine);
            OnListed(host.Engine, set, onSuccess);
        }, e =>
        {
            Loader.Off(host.Engine);
            ToastManager.MakeToast(host.Engine, string.IsNullOrEmpty(e) ? "error" : e);
            onError?.Invoke();
        }));
    }

    /// <summary>What follows every listing: the share picture, the jingle, the message and the share offer.</summary>
    public static void OnListed(Engine.Engine engine, ItemSetData set, Action? then)
    {
        var share = ItemShareDoor.Of(engine);
        ItemShareDoor.Open(share.Stage, "picture")(set);
        SoundManager.PlayEfx(engine, SaleSound);
        var texts = StringManager.Of(engine);
        DialogOk.Show(texts.Get("message.onsale"), () => ItemShareDoor.Open(share.Offer, "offer")(set, then), texts.Get("common.next"));
    }

    /// <summary>The category's minimum price of a set; 0 for a category outside the table.</summary>
    public static int MinimumPrice(CategoryManager categories, ItemSetData set) => categories.GetMinimumPrice(set.subCategory?.categoryId ?? 0);

    /// <summary>The typed price when it is a whole 32-bit number at or above the minimum.</summary>
    public static bool TryPrice(string? text, int minimum, out int price) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out price) && price >= minimum;
}

/// <summary>
/// The seller's confirmations that the design is their own; next is lit, and acts, only while every box is
/// ticked. The close button, the back key and the cover end the flow.
/// </summary>
public sealed class DialogCopyright : Dialog
{
    public const string TemplatePath = "Dialog/DialogCopyright";
    public static readonly string[] Confirmations = ["DialogCopyright.002", "DialogCopyright.003", "DialogCopyright.004"];

    [NonCloned] public Action? callback;
    [Wired] public Popper popper = null!;
    [Wired] public Button next = null!, closeButton = null!;
    public Toggle[] list = [];
    [NonCloned] bool closing;

    public static DialogCopyright Show(ItemSetData data, Action? callback)
    {
        var dlg = Make.From<DialogCopyright>(TemplatePath);
        dlg.callback = callback;
        DialogManager.Add(dlg);
        return dlg;
    }

    public bool AllOn => list.Length > 0 && list.All(t => t.IsOn);

    protected override void Awake()
    {
        next.Clicked += OnClickNext;
        closeButton.Clicked += SetClose;
    }

    protected override void Update()
    {
        next.Interactable = AllOn;
    }

    public override void SetShow() => PopOpen(popper);

    public override void SetClose()
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper);
    }

    public void OnClickNext()
    {
        if (closing || removed || !AllOn) return;
        closing = true;
        var then = callback;
        PopClose(popper, then);
    }

    internal static GameObject BuildTemplate()
    {
        const float height = 760;
        var (root, card) = AccountLook.Popup("DialogCopyright", height);
        var c = card.GameObject;
        var popper = root.AddComponent<Popper>();
        AccountLook.Text(c, "DialogCopyright.001", TextStyle.Title, 48, 56);
        AccountLook.Text(c, "ItemSeller.001", TextStyle.Caption, 116, 110, Look.TextSecondary);
        var toggles = Confirmations.Select((key, i) => AccountLook.CheckBox(c, "Confirm" + i, key, 262 + i * 104)).ToArray();
        var size = new Vector2(AccountLook.Inner, Look.ButtonHeight);
        var next = AccountLook.PillButton(c, "Next", "common.next", main: true, size);
        AccountLook.AtTop(next.GameObject, 600, size);
        var close = AccountLook.CloseButton(c);
        root.AddComponent<DialogCopyright>(d =>
        {
            d.popper = popper;
            d.list = toggles;
            d.next = next;
            d.closeButton = close;
        });
        return root;
    }
}

/// <summary>
/// The starting price, filled with the category's minimum, and whether a coupon may pay. A price below the
/// minimum, or one that is not a whole 32-bit number, is refused with "error.minprice" and the dialog stays.
/// </summary>
public sealed class DialogSaleItem : Dialog
{
    public const string TemplatePath = "Dialog/DialogSaleItem";
    public const int PlainSale = 1, CouponSale = 2;

    [NonCloned] public ItemSetData? data;
    [NonCloned] public Action<int, int>? callback;
    [NonCloned] public int minimumPrice;
    [Wired] public Popper popper = null!;
    [Wired] public InputField price = null!;
    [Wired] public Toggle saleOption = null!;
    [Wired] public GameObject help = null!;
    [Wired] public Button releaseButton = null!, closeButton = null!, helpButton = null!, bonusButton = null!, helpCover = null!;
    [NonCloned] bool closing;

    public static DialogSaleItem Show(ItemSetData data, Action<int, int>? callback)
    {
        var dlg = Make.From<DialogSaleItem>(TemplatePath);
        dlg.data = data;
        dlg.callback = callback;
        dlg.minimumPrice = ItemSeller.MinimumPrice(CategoryManager.Of(dlg.Engine), data);
        dlg.price.Text = dlg.minimumPrice.ToString(CultureInfo.InvariantCulture);
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        releaseButton.Clicked += OnClickRelease;
        closeButton.Clicked += SetClose;
        helpButton.Clicked += OnClickHelp;
        bonusButton.Clicked += OnClickBonus;
        helpCover.Clicked += OnClickHideHelp;
    }

    public void OnClickHelp() => help.SetActive(true);

    /// <summary>The help covers the card; a press on it hides it.</summary>
    public void OnClickHideHelp() => help.SetActive(false);

    public void OnClickBonus()
    {
        saleOption.IsOn = !saleOption.IsOn;
    }

    public override void SetShow() => PopOpen(popper);

    public override void SetClose()
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper);
    }

    public void OnClickRelease()
    {
        if (closing || removed) return;
        if (!ItemSeller.TryPrice(price.Text, minimumPrice, out var value))
        {
            DialogOk.Show(StringManager.Of(Engine).Format("error.minprice", minimumPrice), null, "OK");
            return;
        }
        var option = saleOption.IsOn ? CouponSale : PlainSale;
        closing = true;
        var then = callback;
        PopClose(popper, () => then?.Invoke(value, option));
    }

    internal static GameObject BuildTemplate()
    {
        const float height = 700;
        var (root, card) = AccountLook.Popup("DialogSaleItem", height);
        var c = card.GameObject;
        var popper = root.AddComponent<Popper>();
        AccountLook.Text(c, "DialogSaleItem.001", TextStyle.Title, 48, 56);
        AccountLook.Text(c, "DialogSaleItem.002", TextStyle.Caption, 112, 48, Look.TextSecondary);
        var input = AccountLook.Field(c, "Price", "DialogSaleItem.003", 180, limit: 10);
        input.ContentType = InputContentType.IntegerNumber;
        var coupon = AccountLook.CheckBox(c, "Coupon", "DialogSaleItem.004", 300);
        var bonusGo = new GameObject("Bonus", c);
        AccountLook.AtTop(bonusGo, 380, new Vector2(AccountLook.Inner, 48));
        var bonusLabel = Look.Label(bonusGo, Look.T(bonusGo, "DialogSaleItem.005"), Look.CaptionSize, Look.Secondary, TextAnchor.MiddleLeft);
        bonusLabel.GameObject.AddComponent<TextSetter>(t => t.key = "DialogSaleItem.005");
        var bonus = bonusGo.AddComponent<Button>(b => b.TargetGraphic = bonusLabel);
        var helpButton = AccountLook.LinkButton(c, "HelpButton", "DialogSaleItem.006", 440);
        var size = new Vector2(AccountLook.Inner, Look.ButtonHeight);
        var release = AccountLook.PillButton(c, "Release", "DialogSaleItem.007", main: true, size);
        AccountLook.AtTop(release.GameObject, 540, size);
        var close = AccountLook.CloseButton(c);
        // The help covers the card until the next press.
        var help = Look.Fill(c, "Help");
        var helpBox = Look.Box(help, Look.Surface.WithAlpha(0.97f), Look.CardRadius, touches: true);
        var helpCover = help.AddComponent<Button>(b => b.TargetGraphic = helpBox);
        var helpText = Look.Label(Look.Fill(help, "Text", Look.Margin), Look.T(help, "DialogSaleItem.008"), Look.BodySize, Look.Text, TextAnchor.MiddleCenter, wrap: true);
        helpText.GameObject.AddComponent<TextSetter>(t => t.key = "DialogSaleItem.008");
        help.SetActive(false);
        root.AddComponent<DialogSaleItem>(d =>
        {
            d.popper = popper;
            d.price = input;
            d.saleOption = coupon;
            d.help = help;
            d.releaseButton = release;
            d.closeButton = close;
            d.helpButton = helpButton;
            d.bonusButton = bonus;
            d.helpCover = helpCover;
        });
        return root;
    }
}
