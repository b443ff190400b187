/*
 * Takes a buyer from the order tag to the service's answer and the completion message.
 * DialogItemTag shows one item and, on a press, closes itself and runs the delegate its caller
 * supplied. ItemOrder's two entry points check the balance, ask through Confirm, then share Send,
 * which posts the request as a task on the runner component. A successful post leads to
 * DialogCompleteOrder and a failed one to a toast. The dialogs are made from templates built in
 * code, filled with data, then handed to DialogManager.
 */
namespace Lumvex.App.Economy;

/// <summary>
/// The two orders of an item set on sale: with acorns (a short balance leads to the purchase) or with one
/// coupon (none left: nothing). Both ask first and send the price the buyer saw; the service's answer alone
/// changes the balances.
/// </summary>
public static class ItemOrder
{
    /// <param name="answered">After the service answered the order, either way: each sale raises the price.</param>
    public static void ByAcorn(Component runner, SalesItemData item, int codiId, Func<string?> studioName, Action? answered = null)
    {
        // Only a balance below the price is turned away: with a price of 100, a balance of 100
        // goes on to the confirmation and 99 opens the shortage dialog.
        if (World.Of(runner.Engine).acorn < item.price)
        {
            DialogInsufficientAcorn.Show(() => BillingProcess.Start(runner.Engine));
            return;
        }
        // The request is created when OK runs, not when the question appears, so setId and price
        // are read from the item at that moment. The last lambda keeps the response type here,
        // which lets Send serve both kinds of order.
        Confirm(runner, () => Send(runner, new ReqBuyItemset { itemsetId = item.setId, price = item.price, codiId = codiId }, studioName,
            (r, ok, fail) => r.Post<ResBuyItemset>(_ => ok(), fail), answered));
    }

    /// <inheritdoc cref="ByAcorn"/>
    public static void ByCoupon(Component runner, SalesItemData item, int codiId, Func<string?> studioName, Action? answered = null)
    {
        // The acorn balance plays no part here, though the price still travels with the request.
        if (World.Of(runner.Engine).coupon <= 0) return;
        Confirm(runner, () => Send(runner, new ReqBuyItemsetByCoupon { itemsetId = item.setId, price = item.price, codiId = codiId }, studioName,
            (r, ok, fail) => r.Post<ResBuyItemsetByCoupon>(_ => ok(), fail), answered));
    }

    /// <summary>
    /// Cancel is given no callback, so declining sends nothing and never reaches answered.
    /// </summary>
    static void Confirm(Component runner, Action ok)
    {
        var texts = StringManager.Of(runner.Engine);
        DialogOkCancel.Show(texts.Get("SalesItemView.001"), ok, null, texts.Get("common.ok"), texts.Get("common.cancel"));
    }

    /// <summary>
    /// The ReqBuy constraint gives Send the ids, the price and ReplyCode whichever request it
    /// carries; post turns the request and the two outcome callbacks into the task to run. After a
    /// failure, answered runs only when ReplyCode is not 0, so a failure that leaves it at 0 shows
    /// just the toast.
    /// </summary>
    static void Send<T>(Component runner, T request, Func<string?> studioName,
        Func<T, Action, Action<string?>, System.Collections.IEnumerator> post, Action? answered) where T : ReqBuy
    {
        // The runner can be destroyed while the question is open. This test must come before the
        // loader is switched on, because only the callbacks of a started task switch it off again.
        if (!runner.IsAlive) return;
        Loader.On(runner.Engine, true);
        runner.StartTask(post(request, () =>
        {
            Loader.Off(runner.Engine);
            Log.Info($"order of {request.itemsetId} at {request.price} from outfit {request.codiId} done");
            // The name is asked for only now, so one that became known during the order is still
            // shown; null becomes an empty name.
            DialogCompleteOrder.Show(studioName() ?? "");
            answered?.Invoke();
        }, error =>
        {
            Loader.Off(runner.Engine);
            ToastManager.MakeToast(runner.Engine, string.IsNullOrEmpty(error) ? "error" : error);
            // Refused because another buyer came first, the price has moved too.
            if (request.ReplyCode != 0) answered?.Invoke();
        }));
    }
}

/// <summary>The order tag: the item, its price and the seller's studio, with both orders; each order closes it first.</summary>
public sealed class DialogItemTag : Dialog, ICouponManager
{
    public const string TemplatePath = "Dialog/DialogItemTag";
    public const float FadeTime = 0.3f;

    [NonCloned] public Action? order;
    [NonCloned] public Action? couponOrder;
    [NonCloned] public SalesItemData? item;
    [NonCloned] public UserData? seller;
    [NonCloned] public StudioData? studioData;
    [Wired] public Popper popper = null!;
    [Wired] public IStudioPicture studio = null!;
    [Wired] public Label studioName = null!;
    [Wired] public WebImage thumbnail = null!;
    [Wired] public Label itemName = null!;
    [Wired] public Label customizer = null!;
    [Wired] public Label price = null!;
    [Wired] public CouponOrder coupontButton = null!;
    [Wired] public Button orderButton = null!;
    [Wired] public Button couponButton = null!;
    [Wired] public Button studioButton = null!;
    [Wired] public Button closeButton = null!;
    /// <summary>
    /// Set by the first close and never cleared, so later presses on the order, coupon, studio or
    /// close button do nothing.
    /// </summary>
    [NonCloned] bool closing;

    public bool enableBonusCoupon => item != null && item.saleOption == SalesItemData.CouponSale;

    public static DialogItemTag Show(SalesItemData item, StudioData? studioData, UserData? seller, Action? order, Action? couponOrder)
    {
        var d = Make.From<DialogItemTag>(TemplatePath);
        d.order = order;
        d.couponOrder = couponOrder;
        // Filled before it is added, so the manager receives a dialog that already has its texts,
        // price and coupon state.
        d.Init(item, studioData, seller);
        DialogManager.Add(d);
        return d;
    }

    protected override void Awake()
    {
        orderButton.Clicked += OnClickOrder;
        couponButton.Clicked += OnClickCouponOrder;
        studioButton.Clicked += OnClickStudio;
        closeButton.Clicked += SetClose;
    }

    public void Init(SalesItemData item, StudioData? studioData, UserData? seller)
    {
        this.item = item;
        this.studioData = studioData;
        this.seller = seller;
        // Without studio data the picture keeps what the template drew, while the name below still
        // comes from the item.
        if (studioData != null) studio.SetData(studioData);
        studioName.Text = item.studioName;
        if (!string.IsNullOrEmpty(item.thumbnail_2x))
        {
            thumbnail.path = item.thumbnail_2x!;
            // The callback captures the image alone instead of the whole dialog.
            var t = thumbnail;
            _ = t.Reload(() => t.SetPreserveAspect());
        }
        itemName.Text = item.name ?? "";
        customizer.Text = StringManager.Of(Engine).Format("SalesItemView.003", seller?.nickname ?? "");
        price.Text = item.price.ToString(CultureInfo.InvariantCulture);
        coupontButton.activity = this;
        // Both conditions must hold: a CouponSale item with 0 coupons hides the button, and so
        // does a PlainSale item with 5. The count is read once here, and ByCoupon tests it again
        // on its own.
        coupontButton.instance.SetActive(enableBonusCoupon && World.Of(Engine).coupon > 0);
    }

    public override void SetShow() => PopOpen(popper);

    public override void SetClose()
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper);
    }

    public void OnClickOrder()
    {
        if (closing) return;
        // Closing first sets the flag before the delegate runs, so a second press cannot place the
        // order twice.
        SetClose();
        order?.Invoke();
    }

    public void OnClickCouponOrder()
    {
        if (closing) return;
        SetClose();
        couponOrder?.Invoke();
    }

    public void OnClickStudio()
    {
        // A User cannot be built without the seller, so the tag then stays open; missing studio
        // data is passed on as null.
        if (closing || seller == null) return;
        SetClose();
        var user = new User(seller, studioData);
        // The studio screen is pushed from the fade's callback, not at the press.
        Fader.FadeOut(Engine, FadeTime, () => ScreenKeys.Studio.Push(new() { User = user }));
    }

    /// <summary>
    /// Builds the card from the top down by offsets: the frame starts at 280 and is 320 high, so
    /// the name at 620 leaves a gap of 20. The buttons get empty handlers because Awake attaches
    /// the real ones.
    /// </summary>
    internal static GameObject BuildTemplate()
    {
        const float width = 640, height = 1080;
        var root = DialogLook.CenterCard("DialogItemTag", width, height);
        var close = DialogLook.CloseButton(root, () => { });
        var studioArea = Look.Node(root, "StudioArea", Anchor.StretchTop, new Vector2(0, -24), new Vector2(-200, 190));
        Look.Box(studioArea, Color.Clear, touches: true);
        var studioTap = Look.Tappable(studioArea, () => { });
        var drawn = StudioDoor.Open(StudioDoor.Of(studioArea.Engine).Draw, "drawing")(studioArea, new Vector2(0, -90), 0.36f);
        var studioLabel = Look.Label(Look.Node(root, "StudioName", Anchor.StretchTop, new Vector2(0, -220), new Vector2(-96, 44)),
            "", Look.BodySize, Look.TextSecondary, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var frame = Look.Node(root, "Frame", Anchor.Top, new Vector2(0, -280), new Vector2(320, 320));
        Look.Box(frame, Look.SurfaceTint, 28);
        var pic = Look.Fill(frame, "Thumbnail", 16);
        pic.AddComponent<Image>(i => i.RaycastTarget = false);
        var thumb = pic.AddComponent<WebImage>();
        var name = Look.Label(Look.Node(root, "Name", Anchor.StretchTop, new Vector2(0, -620), new Vector2(-96, 52)),
            "", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var by = Look.Label(Look.Node(root, "Customizer", Anchor.StretchTop, new Vector2(0, -676), new Vector2(-96, 40)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);
        var priceRow = Look.Node(root, "Price", Anchor.Top, new Vector2(0, -730), new Vector2(260, 60));
        var acorn = Look.AcornIcon(priceRow, "Acorn", 48);
        Look.Place(acorn, Anchor.Left.WithPivot(0.5f, 0.5f), new Vector2(40, 0), new Vector2(48, 48));
        var priceText = Look.Label(Look.Node(priceRow, "Text", Anchor.Stretch, new Vector2(30, 0), Vector2.Zero), "", Look.TitleSize, Look.Text,
            TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var buttons = Look.Node(root, "Buttons", Anchor.StretchBottom, new Vector2(0, 48), new Vector2(-96, Look.ButtonHeight));
        var orderButton = Look.PillButton(buttons, "Order", Look.T(buttons, "SalesItemView.006"), true, () => { }, "SalesItemView.006");
        Look.Stretch(orderButton.GameObject);
        // Sits one button height plus a gap of 16 above the order button, whose own bottom offset
        // is 48.
        var couponGo = Look.Node(root, "CouponOrder", Anchor.StretchBottom, new Vector2(0, 48 + Look.ButtonHeight + 16), new Vector2(-96, Look.ButtonHeight));
        var couponButton = Look.PillButton(couponGo, "CouponButton", Look.T(couponGo, "SalesItemView.007"), false, () => { }, "SalesItemView.007");
        Look.Stretch(couponButton.GameObject);
        couponGo.SetActive(false);
        // The holder lives on the root, so it stays on an active object while the button it
        // controls is hidden.
        var holder = root.AddComponent<CouponOrder>(c => c.instance = couponGo);
        var popper = root.AddComponent<Popper>();
        root.AddComponent<DialogItemTag>(d =>
        {
            d.popper = popper;
            d.studio = drawn;
            d.studioName = studioLabel;
            d.thumbnail = thumb;
            d.itemName = name;
            d.customizer = by;
            d.price = priceText;
            d.coupontButton = holder;
            d.orderButton = orderButton;
            d.couponButton = couponButton;
            d.studioButton = studioTap;
            d.closeButton = close;
        });
        return root;
    }
}

/// <summary>Tells the buyer the order went to the studio; OK and the back key close it.</summary>
public sealed class DialogCompleteOrder : Dialog
{
    public const string TemplatePath = "Dialog/DialogCompleteOrder";

    [Wired] public Popper popper = null!;
    [Wired] public Label message = null!;
    [Wired] public Button okButton = null!;
    [NonCloned] public string studioName = "";
    [NonCloned] bool closing;

    public static DialogCompleteOrder Show(string studioName)
    {
        var d = Make.From<DialogCompleteOrder>(TemplatePath);
        d.studioName = studioName;
        DialogManager.Add(d);
        return d;
    }

    protected override void Awake()
    {
        okButton.Clicked += OnClickOk;
    }

    public override void SetShow()
    {
        // The name is assigned after Make.From returns, so the message is put together here and
        // not in Awake.
        message.Text = StringManager.Of(Engine).Format("CompleteOrder.002", studioName);
        PopOpen(popper);
    }

    public void OnClickOk() => SetClose();

    public override void SetClose()
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper);
    }

    internal static GameObject BuildTemplate()
    {
        var p = WorldCards.Build("DialogCompleteOrder", Icon.LocalShipping, Look.Success, "common.ok", 560);
        p.title.Text = Look.T(p.title, "CompleteOrder.001");
        // The title is fixed text and carries its key; the message gets none, since SetShow
        // formats it with the studio's name.
        p.title.GameObject.AddComponent<TextSetter>(t => t.key = "CompleteOrder.001");
        p.root.AddComponent<DialogCompleteOrder>(d =>
        {
            d.popper = p.popper;
            d.message = p.text;
            d.okButton = p.button;
        });
        return p.root;
    }
}
