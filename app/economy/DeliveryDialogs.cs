using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Sound;
using Lumvex.App.Shell.Text;
using Lumvex.App.Worlds;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Economy;

/// <summary>Tells how many delivered item sets wait to be opened.</summary>
public sealed class DialogDeliveredItems : Dialog
{
    public const string TemplatePath = "Dialog/DialogDeliveredItems";

    public Popper? popper;
    public Label? title;
    public Button? okButton;

    public static DialogDeliveredItems Show()
    {
        var dlg = Make.From<DialogDeliveredItems>(TemplatePath);
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        if (okButton != null) okButton.Clicked += SetClose;
    }

    public override void SetShow()
    {
        if (title != null) title.Text = StringManager.GetStringFormat("DialogDeliveredItems.001", DeliveredItemManager.manager.items.Count(i => !i.isOpen));
        PopOpen(popper);
    }

    public override void SetClose() => PopClose(popper);

    internal static GameObject BuildTemplate()
    {
        var p = WorldCards.Build("DialogDeliveredItems", Icon.Redeem, Look.Acorn, "common.ok", 460);
        p.root.AddComponent<DialogDeliveredItems>(d =>
        {
            d.popper = p.popper;
            d.title = p.title;
            d.okButton = p.button;
        });
        return p.root;
    }
}

/// <summary>The new-order notice: one row telling the count; the row closes it and calls back, the back key only closes.</summary>
public sealed class DialogOrders : Dialog
{
    public const string TemplatePath = "Dialog/DialogOrders";
    public const string Sound = "lumvex_sfx_001";

    public Popper? popper;
    public Order? order;
    public GameObject? content;
    [NonCloned] public int orderCount;
    [NonCloned] public Action? callback;
    [NonCloned] public readonly List<Order> rows = new();

    public static DialogOrders Show(int count, Action? callback)
    {
        var dlg = Make.From<DialogOrders>(TemplatePath);
        dlg.orderCount = count;
        dlg.callback = callback;
        DialogManager.Add(dlg);
        return dlg;
    }

    public override void Init()
    {
        base.Init();
        SoundManager.PlayEfx(Sound);
        AddMessage(orderCount);
    }

    public void AddMessage(int count)
    {
        if (order == null) return;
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
        var then = callback;
        callback = null;
        PopClose(popper, then);
    }

    internal static GameObject BuildTemplate()
    {
        var p = WorldCards.Build("DialogOrders", Icon.ShoppingCart, Look.Accent, "common.close", 520);
        p.title.Text = Look.T("DialogOrders.003");
        p.title.GameObject.AddComponent<TextSetter>(t => t.key = "DialogOrders.003");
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
    public Label? message;
    [NonCloned] public Action? ClickEvent;

    public void SetCount(int count)
    {
        if (message != null) message.Text = StringManager.GetStringFormat("Order.001", count);
    }

    public void OnClick() => ClickEvent?.Invoke();
}
