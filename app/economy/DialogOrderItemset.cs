using System.Numerics;
using Lumvex.App.Avatar;
using Lumvex.App.Service;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Bridge;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.Engine;
using Lumvex.Engine.UI;

namespace Lumvex.App.Economy;

/// <summary>An item set a link offers to order: its picture and name; open shows it on "SalesItem View".</summary>
public sealed class DialogOrderItemset : PreviewDialog
{
    public const string TemplatePath = "Dialog/DialogOrderItemset";
    public const string Screen = "SalesItem View";

    public int itemsetId;
    [NonCloned] public ItemSetData? itemset;
    public WebImage? item;

    /// <summary>Nothing opens for the id 0.</summary>
    public static DialogOrderItemset? Show(int itemsetId)
    {
        if (itemsetId == 0) return null;
        var dlg = Make.From<DialogOrderItemset>(TemplatePath);
        dlg.itemsetId = itemsetId;
        DialogManager.Add(dlg);
        return dlg;
    }

    public override void Reload()
    {
        Loader.On();
        StartTask(new ReqGetItemSet { itemsetId = itemsetId }.Post<ResGetItemSet>(res =>
        {
            itemset = res.itemset;
            LoadPicture(item, To2x(res.itemset.thumbnail_1x));
            ShowName(res.itemset.name);
            if (subText != null) subText.Text = res.itemset.user?.nickname ?? "";
            Loaded();
        }, LoadFailed));
    }

    protected override void Open()
    {
        var data = itemset;
        Close();
        FadeAndPush(Screen, "content", data);
    }

    internal static GameObject BuildTemplate()
    {
        var frame = new Vector2(400, 400);
        var p = PreviewLook.Build("DialogOrderItemset", frame, Icon.Storefront, "DialogOrderItemset.001");
        var picture = PreviewLook.Picture(p.frame, "Item", frame - new Vector2(40, 40));
        return p.root.AddComponent<DialogOrderItemset>(d =>
        {
            d.popper = p.popper;
            d.itemName = p.name;
            d.subText = p.sub;
            d.openButton = p.open;
            d.closeButton = p.close;
            d.item = picture;
        }).GameObject;
    }
}
