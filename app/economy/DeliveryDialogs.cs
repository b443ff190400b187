/*
 * Builds two pop-ups over the home room: a scrolled list of delivered records and a one-row notice
 * of new orders. Each is made from a template and handed to DialogManager by its static Show; its
 * Init then plays a sound and builds the rows, and its SetShow opens the card. The delivered list
 * reads its records from DeliveredItemManager, while the order notice gets its count and callback
 * from the caller. A row reports a tap through its ClickEvent, which the dialog sets, so the rows
 * know nothing of the dialog that holds them.
 */
using Lumvex.App.Shell.Sound;

namespace Lumvex.App.Economy;

/// <summary>
/// The delivered announcement over the home room: one row per delivered record (opened ones too), marked as an
/// order or a gift; a row leads to "My Model View" for its model. It lives only while the home room is on top.
/// </summary>
public sealed class DialogDeliveredItems : Dialog
{
    public const string TemplatePath = "Dialog/DialogDeliveredItems";
    public const string Sound = "lumvex_sfx_002";
    /// <summary>
    /// RowHeight and RowGap set both the place of each row in Message.Build and the height of the
    /// scrolled content in Init, so both follow a change made here.
    /// </summary>
    public const float RowHeight = 120, RowGap = 8, FadeTime = 0.3f;

    [Wired] public Popper popper = null!;
    [Wired] public Label title = null!;
    [Wired] public Button okButton = null!;
    /// <summary>The scrolled holder of the rows.</summary>
    [Wired] public RectTransform content = null!;
    [NonCloned] public readonly List<Message> rows = new();

    /// <summary>
    /// Make.From looks the template up by TemplatePath, so DeliveryRoomPopups.Register has to have
    /// run for this engine first.
    /// </summary>
    public static DialogDeliveredItems Show()
    {
        var dlg = Make.From<DialogDeliveredItems>(TemplatePath);
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        okButton.Clicked += SetClose;
    }

    public override void Init()
    {
        base.Init();
        SoundManager.PlayOneShot(Engine, Sound);
        var items = DeliveredItemManager.Of(Engine).items;
        // The index is also the row's slot from the top, so the rows stand in the order of the
        // manager's list. With an empty list no row is made and the content height becomes 0.
        for (var i = 0; i < items.Count; i++)
        {
            var row = Message.Build(content.GameObject, i);
            row.SetData(items[i]);
            // A tapped row closes the whole dialog through this before it starts the fade to the
            // model's screen.
            row.ClickEvent = SetClose;
            rows.Add(row);
        }
        // Rows are placed by hand, so the content must be given its height for the scroll to reach
        // the last one: 3 rows need 3 * (120 + 8) = 384. The width is kept as the template set it.
        content.SizeDelta = new Vector2(content.SizeDelta.X, items.Count * (RowHeight + RowGap));
    }

    public override void SetShow()
    {
        // The number in the title is the length of the same manager list that Init makes the rows
        // from.
        title.Text = StringManager.Of(Engine).Format("DialogDeliveredItems.001", DeliveredItemManager.Of(Engine).items.Count);
        PopOpen(popper);
    }

    /// <summary>Gone as soon as another screen is on top.</summary>
    protected override void Update()
    {
        if (!removed && !ActivityManager.IsBaseActivity(Engine)) SetClose();
    }

    /// <summary>Removed at once, with no motion.</summary>
    public override void SetClose()
    {
        // The OK button, a row tap and Update can each ask for the close, so a call that comes
        // after the removal does nothing.
        if (removed) return;
        RemoveSelf();
    }

    internal static GameObject BuildTemplate()
    {
        var p = WorldCards.Build("DialogDeliveredItems", Icon.LocalShipping, Look.Acorn, "common.close", 760);
        var rows = p.ScrollRows();
        p.root.AddComponent<DialogDeliveredItems>(d =>
        {
            d.popper = p.popper;
            d.title = p.title;
            d.okButton = p.button;
            d.content = rows;
        });
        return p.root;
    }
}

/// <summary>One delivered record of the announcement: its marker, who sent it and its picture; a tap opens its model.</summary>
public sealed class Message
{
    public DeliveredItemSetData? data;
    public GameObject order = null!, gift = null!;
    public Label from = null!, name = null!;
    public WebImage picture = null!;
    public Button button = null!;
    public Action? ClickEvent;

    public void SetData(DeliveredItemSetData record)
    {
        data = record;
        order.SetActive(record.isOrder);
        gift.SetActive(record.isGift);
        // The engine is taken from the label, as this class is no component and has none of its
        // own.
        from.Text = StringManager.Of(from.Engine).Format("DialogDeliveredItems.002", record.studioName);
        // One line: cut with "..." where the marker begins, not run under it.
        name.SetLineWithEllipsis(record.name ?? "", "...");
        picture.path = record.thumbnail_1x ?? "";
        picture.preserveAspect = true;
        // The path is set before the reload that uses it. The result is dropped on purpose: the
        // row does not wait for its picture.
        _ = picture.Reload();
    }

    public void OnClick()
    {
        var record = data;
        if (record == null) return;
        // The dialog is closed first, then the screen fades out, and only when the fade calls back
        // is the model's screen pushed, so the change happens behind the cover. The record was
        // copied to a local, so the callback does not depend on the row's field.
        ClickEvent?.Invoke();
        Fader.FadeOut(DialogDeliveredItems.FadeTime, () =>
            ScreenKeys.MyModel.Push(new() { Model = record.modelId }));
    }

    public static Message Build(GameObject parent, int index)
    {
        const float h = DialogDeliveredItems.RowHeight;
        // Each row hangs from the top of the content by its index: index 2 lies at -2 * (120 + 8)
        // = -256.
        var go = Look.Node(parent, "Delivered" + index, Anchor.StretchTop, new Vector2(0, -index * (h + DialogDeliveredItems.RowGap)), new Vector2(0, h));
        Look.Box(go, Look.SurfaceTint, 24, touches: true);
        var frame = Look.Node(go, "Picture", Anchor.Left.WithPivot(0, 0.5f), new Vector2(16, 0), new Vector2(92, 92));
        Look.Box(frame, Look.Surface, 20).RaycastTarget = false;
        var picGo = Look.Fill(frame, "Item", 8);
        picGo.AddComponent<Image>(i => { i.RaycastTarget = false; i.PreserveAspect = true; });
        var pic = picGo.AddComponent<WebImage>();
        // The picture frame ends at 16 + 92 = 108, so the texts start 20 after it.
        const float left = 128;
        // The texts end a gap before the marker, whose word shrinks to its pill rather than run over its icon.
        const float marker = 132, textRight = 16 + marker + 12;
        var name = Look.Label(Look.Node(go, "Name", Anchor.StretchTop.WithPivot(0, 1), new Vector2(left, -18), new Vector2(-left - textRight, 44)),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var from = Look.Label(Look.Node(go, "From", Anchor.StretchBottom.WithPivot(0, 0), new Vector2(left, 18), new Vector2(-left - textRight, 40)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        // Both markers are built at the same spot on the right edge, since the kind of record is
        // known only in SetData, which switches each by its flag. The key names the node and also
        // picks the text.
        GameObject Marker(string key, Color tint, Icon icon)
        {
            var m = Look.Node(go, key, Anchor.Right.WithPivot(1, 0.5f), new Vector2(-16, 0), new Vector2(marker, 52));
            Look.Box(m, tint.WithAlpha(0.16f), 26).RaycastTarget = false;
            Look.IconLabel(Look.Node(m, "Icon", Anchor.Left, new Vector2(14, 0), new Vector2(32, 32)), icon, 28, tint).RaycastTarget = false;
            var text = Look.Label(Look.Fill(m, "Text", 52, 12, 0, 0),
                Look.T(m, key), Look.CaptionSize, tint, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
            // The word has 132 - 52 - 12 = 68 of width in the pill. Best fit shrinks a longer
            // translation to that, and MaxSize keeps a short one from growing past the caption
            // size.
            text.BestFit = true;
            text.MaxSize = (int)Look.CaptionSize;
            text.RaycastTarget = false;
            return m;
        }
        var order = Marker("DialogDeliveredItems.order", Look.Secondary, Icon.ShoppingCart);
        var gift = Marker("DialogDeliveredItems.gift", Look.Accent, Icon.Redeem);
        // Made with an empty action because the row object needs the button first; the real
        // handler is added once the row exists.
        var button = Look.Tappable(go, () => { }, Look.PressTint);
        var row = new Message { order = order, gift = gift, from = from, name = name, picture = pic, button = button };
        button.Clicked += row.OnClick;
        return row;
    }
}

/// <summary>The new-order notice: one row telling the count; the row closes it and calls back, the back key only closes.</summary>
public sealed class DialogOrders : Dialog
{
    public const string TemplatePath = "Dialog/DialogOrders";
    public const string Sound = "lumvex_sfx_001";

    [Wired] public Popper popper = null!;
    [Wired] public Order order = null!;
    [Wired] public GameObject content = null!;
    [NonCloned] public int orderCount;
    [NonCloned] public Action? callback;
    [NonCloned] public readonly List<Order> rows = new();

    public static DialogOrders Show(int count, Action? callback)
    {
        var dlg = Make.From<DialogOrders>(TemplatePath);
        // The count and the callback are set before the dialog is added, as Init reads orderCount
        // to fill its row.
        dlg.orderCount = count;
        dlg.callback = callback;
        DialogManager.Add(dlg);
        return dlg;
    }

    public override void Init()
    {
        base.Init();
        SoundManager.PlayEfx(Engine, Sound);
        AddMessage(orderCount);
    }

    public void AddMessage(int count)
    {
        // The template's sample row stays inactive and is only cloned. The clone is switched on
        // after its count and handler are set, so it never shows blank.
        var go = GameObject.Instantiate(order.GameObject, content);
        var row = go.GetComponent<Order>()!;
        row.SetCount(count);
        row.ClickEvent = OnClickMessage;
        go.SetActive(true);
        rows.Add(row);
    }

    public override void SetShow() => PopOpen(popper);

    /// <summary>The back key and the cover: gone at once, nobody called.</summary>
    public override void SetClose() => RemoveSelf();

    public void OnClickClose() => SetClose();

    public void OnClickMessage()
    {
        if (removed) return;
        // The callback is taken out of the field before closing, so a second tap during the
        // closing motion finds null and cannot run it twice.
        var then = callback;
        callback = null;
        PopClose(popper, then);
    }

    internal static GameObject BuildTemplate()
    {
        var p = WorldCards.Build("DialogOrders", Icon.ShoppingCart, Look.Accent, "common.close", 520);
        p.title.Text = Look.T(p.title, "DialogOrders.003");
        p.title.GameObject.AddComponent<TextSetter>(t => t.key = "DialogOrders.003");
        // The card's own text is hidden because the row below carries the message.
        p.text.GameObject.SetActive(false);
        var content = Look.Node(p.root, "Rows", Anchor.StretchTop, new Vector2(0, -284), new Vector2(-96, 96));
        var sample = Look.Node(content, "Order", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var box = Look.Box(sample, Look.Accent.WithAlpha(0.12f), 48, touches: true);
        Look.IconLabel(Look.Node(sample, "Icon", Anchor.Left, new Vector2(24, 0), new Vector2(48, 48)), Icon.LocalShipping, 40, Look.Accent);
        var message = Look.Label(Look.Node(sample, "Message", Anchor.Stretch, new Vector2(30, 0), new Vector2(-140, 0)), "", Look.BodySize, Look.Text,
            TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        Look.IconLabel(Look.Node(sample, "Go", Anchor.Right, new Vector2(-20, 0), new Vector2(40, 40)), Icon.ChevronRight, 40, Look.Accent);
        var row = sample.AddComponent<Order>(o => o.message = message);
        sample.AddComponent<Button>(b => { b.TargetGraphic = box; b.PressedColor = Look.PressTint; }).Clicked += row.OnClick;
        sample.SetActive(false);
        var dlg = p.root.AddComponent<DialogOrders>(d =>
        {
            d.popper = p.popper;
            d.order = row;
            d.content = content;
        });
        p.button.Clicked += dlg.OnClickClose;
        return p.root;
    }
}

/// <summary>One row of the new-order notice.</summary>
public sealed class Order : Component
{
    [Wired] public Label message = null!;
    [NonCloned] public Action? ClickEvent;

    public void SetCount(int count)
    {
        // CountFormat is given the count itself, so the wording can follow the number.
        message.Text = StringManager.Of(Engine).CountFormat("Order.001", count);
    }

    public void OnClick() => ClickEvent?.Invoke();
}
