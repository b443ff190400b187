/*
 * Lists a seller's sales, fetches their next page and asks for the note sent with a delivery. A
 * tap on a row's button goes from the cell through the scroller's delegates to the owner, carrying
 * both the cell and its record, so the owner can play a bonus or point effect on that same row.
 * The cell only reads the record: after changing its delivery or bonus state, the owner has the
 * row refreshed through RefreshCellView. DialogSendMessage hands its text to the callback given to
 * Show, and only when the user sends.
 */
using Lumvex.Engine.Storage;

namespace Lumvex.App.Economy;

/// <summary>The seller's sold sets, one row each; the rows' send, receive and confirm taps go to the owner.</summary>
public sealed class OrderItemScroller : CommonScrollController<OrderItemCell, OrderItemData, long>
{
    /// <summary>
    /// OrderRows.BuildCell takes the same constant for the row it builds, so the list's spacing and
    /// the row's look change together.
    /// </summary>
    public const float RowHeight = 272;

    [NonCloned] public Action<OrderItemCell, OrderItemData>? OnClickCellEvent, OnReceiveEvent, OnConfirmEvent;

    public override float GetCellViewSize(RecycledList list, int dataIndex) => RowHeight;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var cell = (OrderItemCell)list.GetCellView(cellViewTemplate!);
        // The lambdas read the scroller's delegates at the time of the tap, so the owner may set
        // or replace them after rows have been made.
        cell.ClickCellEvent = (c, d) => OnClickCellEvent?.Invoke(c, d);
        cell.ReceiveEvent = (c, d) => OnReceiveEvent?.Invoke(c, d);
        cell.ConfirmEvent = (c, d) => OnConfirmEvent?.Invoke(c, d);
        // An index past the loaded records gives null, and the cell then hides itself.
        cell.SetData(dataIndex < datas.Count ? datas[dataIndex] : null);
        return cell;
    }

    public override void CellViewWillRecycle(OrderItemCell cell) => cell.WillRecycle();
}

/// <summary>One sale: the set, when and for what it sold, the buyer, and the controls of delivery and bonus.</summary>
public sealed class OrderItemCell : CellView
{

    [NonCloned] public OrderItemData? data;
    [Wired] public WebImage thumbnail = null!, profile = null!;
    [Wired] public Label itemName = null!, time = null!, price = null!, gachaPrice = null!, nickname = null!;
    [Wired] public Button sendButton = null!, recvButton = null!, confirmButton = null!;
    [Wired] public GameObject pricePanel = null!, couponPanel = null!, giftPanel = null!, gachaPanel = null!, snapPanel = null!, deliveredMark = null!;
    public GameObject? acorn;
    public AcornEffect? acornEffect;
    [Wired] public BonusEffect bonusEffect = null!;
    [Wired] public PointEffect pointEffect = null!;
    /// <summary>
    /// Effects started on this row, kept so that WillRecycle can destroy them.
    /// </summary>
    [NonCloned] public readonly List<Effect> effects = new();
    [NonCloned] public Action<OrderItemCell, OrderItemData>? ClickCellEvent, ReceiveEvent, ConfirmEvent;

    /// <summary>
    /// Fills the whole row; null hides it and leaves the old texts in place unseen.
    /// </summary>
    public void SetData(OrderItemData? record)
    {
        data = record;
        GameObject.SetActive(record != null);
        if (record == null) return;
        var t = thumbnail;
        t.path = record.thumbnail_1x;
        _ = t.Reload(() => t.preserveAspect = true);
        itemName.Text = record.name;
        time.Text = DateUtil.ToAgoString(record.soldAt);
        // The price goes to both labels, because either the price or the gacha panel may be the
        // one shown.
        var sold = record.price.ToString(CultureInfo.InvariantCulture);
        price.Text = sold;
        gachaPrice.Text = sold;
        var p = profile;
        p.path = record.buyerFace;
        _ = p.Reload(() => p.preserveAspect = true);
        nickname.Text = record.buyerName;
        Buttons();
        // An acorn sale shows Gacha when gachaId is above 0, otherwise Price; Snap is decided
        // apart from the payment. An acorn sale with gachaId 0 and codiId 5 shows Price and Snap.
        var panels = Panels(record);
        pricePanel.SetActive(panels.Price);
        gachaPanel.SetActive(panels.Gacha);
        couponPanel.SetActive(panels.Coupon);
        giftPanel.SetActive(panels.Gift);
        snapPanel.SetActive(panels.Snap);
    }

    /// <summary>Which payment panels a sale shows.</summary>
    public static (bool Price, bool Gacha, bool Coupon, bool Gift, bool Snap) Panels(OrderItemData d) => (
        d._isCoupon == OrderItemData.ByAcorn && d.gachaId <= 0,
        d._isCoupon == OrderItemData.ByAcorn && d.gachaId > 0,
        d._isCoupon == OrderItemData.ByCoupon,
        d._isCoupon == OrderItemData.AsGift,
        d.codiId > 0);

    void Buttons()
    {
        if (data == null) return;
        // Receive depends only on a bonus above 0, so it can appear both before and after
        // delivery.
        recvButton.GameObject.SetActive(data.couponBonus > 0);
        confirmButton.GameObject.SetActive(false);
        // A delivered sale has nothing more to send.
        sendButton.GameObject.SetActive(data.isDelivered == 0);
        // The opposite test to the send button's: the two share one place on the card, and exactly
        // one of them is active.
        deliveredMark.SetActive(data.isDelivered != 0);
    }

    /// <summary>
    /// Rereads only the delivery and bonus controls; a changed name, price or picture needs
    /// SetData.
    /// </summary>
    public override void RefreshCellView() => Buttons();

    /// <summary>
    /// Effects belong to the sale shown until now and would otherwise play on over the next record
    /// bound to this row.
    /// </summary>
    public void WillRecycle()
    {
        thumbnail.Stop();
        Effect.DestroyAll(effects);
    }

    /// <summary>
    /// Play may return null, and only an effect that was really made is tracked. The lambda puts
    /// the count into the effect's acorn field.
    /// </summary>
    public void SetAcornBonusEffect(int count)
    {
        if (Effect.Play(bonusEffect, count, (e, n) => e.acorn = n) is { } e) effects.Add(e);
    }

    public void SetPointEffect(int point)
    {
        if (PointEffect.PlayAlways(pointEffect, point) is { } e) effects.Add(e);
    }

    public void OnClickCell() { if (data != null) ClickCellEvent?.Invoke(this, data); }
    public void OnClickReceive() { if (data != null) ReceiveEvent?.Invoke(this, data); }
    public void OnClickConfirm() { if (data != null) ConfirmEvent?.Invoke(this, data); }

    public void OnClickBuyer()
    {
        if (data != null) RoomVisit.Visit(this, data.buyerMid, RoomVisit.CoverTime);
    }

    public void OnClickSnap()
    {
        // A sale with codiId 0 has no coordination to open.
        if (data == null || data.codiId == 0) return;
        RecordScreens.Codi.Push(new() { Content = new FakeContent("coordination", data.codiId) });
    }
}

/// <summary>The next page of the seller's sold sets by filter, with the busy veil.</summary>
public sealed class OrderListGetter(Component runner, DataManager<OrderItemData, long> manager, string filter)
{
    public void Call(Action<List<OrderItemData>> callback, Action? onFailed = null)
    {
        // Asks for the page after the manager's current one: at page 2 it requests 3, with the
        // manager's own page size.
        var req = new ReqGetSoldItemList { page = manager.page + 1, count = manager.CountPerPage, filter = filter };
        PageFetch.Next<ResGetSoldItemList, OrderItemData, long>(runner, manager, veil: true, req, res => callback(res.list), onFailed);
    }
}

/// <summary>The seller's note with a delivery; closing it sends nothing.</summary>
public sealed class DialogSendMessage : Dialog
{
    public const string TemplatePath = "Dialog/DialogSendMessage";
    public const string StoreKey = "send.message";

    /// <summary>Where <paramref name="engine"/>'s app keeps the plain store whose "send.message" starts the note; the app never writes it.</summary>
    public static SendMessageNote NoteOf(Engine.Engine engine) => AppState.Of(engine).Part<SendMessageNote>();

    /// <summary>
    /// Cleared when the note is sent, so it runs at most once.
    /// </summary>
    [NonCloned] public Action<string>? callback;
    [Wired] public Popper popper = null!;
    [Wired] public InputField message = null!;

    public static DialogSendMessage Show(Action<string> callback)
    {
        var dlg = Make.From<DialogSendMessage>(TemplatePath);
        dlg.callback = callback;
        DialogManager.Add(dlg);
        return dlg;
    }

    /// <summary>
    /// A missing store, a missing key and an empty stored text all lead to the default from the
    /// string table.
    /// </summary>
    public string StartText()
    {
        var stored = NoteOf(Engine).PlainStore?.GetString(StoreKey, "") ?? "";
        return string.IsNullOrEmpty(stored) ? StringManager.Of(Engine).Get("DialogSendMessage.002") : stored;
    }

    public override void Init()
    {
        base.Init();
        message.Text = StartText();
    }

    public override void SetShow() => PopOpen(popper);

    public override void SetClose() => PopClose(popper);

    /// <summary>
    /// Closes without touching the callback, so the owner hears nothing of a cancelled note.
    /// </summary>
    public void OnClickClose() => SetClose();

    public void OnClickSend()
    {
        if (removed) return;
        var text = message.Text;
        // The callback is taken and cleared before closing starts. A second tap while the dialog
        // is closing finds null and sends nothing, and the owner's code runs only once the close
        // is under way.
        var then = callback;
        callback = null;
        PopClose(popper);
        then?.Invoke(text);
    }

    internal static GameObject BuildTemplate()
    {
        const float w = 640, h = 560;
        var root = DialogLook.CenterCard("DialogSendMessage", w, h);
        Look.Label(Look.Node(root, "Title", Anchor.StretchTop, new Vector2(0, -48), new Vector2(-96, 56)), Look.T(root, "DialogSendMessage.001"),
            Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium).GameObject.AddComponent<TextSetter>(t => t.key = "DialogSendMessage.001");
        // The note is limited to 100 by the field itself; OnClickSend passes the text on
        // unchecked, even when empty.
        var field = Controls.InputField(root, "", multiLine: true, width: w - 96, height: 220, name: "Message", limit: 100);
        Look.Place(field.GameObject, Anchor.Top, new Vector2(0, -132), new Vector2(w - 96, 220));
        var popper = root.AddComponent<Popper>();
        var dlg = root.AddComponent<DialogSendMessage>(d =>
        {
            d.popper = popper;
            d.message = field;
        });
        // The buttons come after the component because their handlers are its methods.
        DialogLook.CloseButton(root, dlg.OnClickClose);
        DialogLook.BottomButton(root, "Send", "DialogSendMessage.003", w, dlg.OnClickSend);
        return root;
    }
}

/// <summary>Where one running app's seller's note starts from: none unless a host or test hands in a store.</summary>
public sealed class SendMessageNote
{
    /// <summary>
    /// While this is null, StartText uses the string table.
    /// </summary>
    public IPrefs? PlainStore;
}
