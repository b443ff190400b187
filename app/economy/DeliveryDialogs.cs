using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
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

/// <summary>Tells how many new orders came in; its button closes it and calls back.</summary>
public sealed class DialogOrders : Dialog
{
    public const string TemplatePath = "Dialog/DialogOrders";

    public Popper? popper;
    public Label? title;
    public Button? row;
    [NonCloned] public int count;
    [NonCloned] public Action? callback;

    public static DialogOrders Show(int count, Action? callback)
    {
        var dlg = Make.From<DialogOrders>(TemplatePath);
        dlg.count = count;
        dlg.callback = callback;
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        if (row != null) row.Clicked += OnClickRow;
    }

    public override void SetShow()
    {
        if (title != null) title.Text = StringManager.GetStringFormat("DialogOrders.001", count);
        PopOpen(popper);
    }

    public override void SetClose() => PopClose(popper);

    public void OnClickRow()
    {
        if (removed) return;
        PopClose(popper);
        callback?.Invoke();
    }

    internal static GameObject BuildTemplate()
    {
        var p = WorldCards.Build("DialogOrders", Icon.ShoppingCart, Look.Accent, "common.next");
        p.text.Text = Look.T("DialogOrders.002");
        p.root.AddComponent<DialogOrders>(d =>
        {
            d.popper = p.popper;
            d.title = p.title;
            d.row = p.button;
        });
        return p.root;
    }
}
