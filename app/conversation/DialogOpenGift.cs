using System.Numerics;
using Lumvex.App.Avatar;
using Lumvex.App.Service;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Bridge;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.Engine;
using Lumvex.Engine.UI;

namespace Lumvex.App.Conversation;

/// <summary>An item set offered as a gift: its picture and name; open takes it on "Gift View".</summary>
public sealed class DialogOpenGift : PreviewDialog
{
    public const string TemplatePath = "Dialog/DialogOpenGift";
    public const string Screen = "Gift View";

    public int itemsetId;
    [NonCloned] public ItemSetData? itemset;
    public WebImage? item;

    /// <summary>Nothing opens for the id 0.</summary>
    public static DialogOpenGift? Show(int itemsetId)
    {
        if (itemsetId == 0) return null;
        var dlg = Make.From<DialogOpenGift>(TemplatePath);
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
        // "Gift View" uncovers the screen itself once it has taken the gift.
        Close(() => FadeAndPush(Screen, "itemset", data, fadeIn: false));
    }

    internal static GameObject BuildTemplate()
    {
        var frame = new Vector2(400, 400);
        var p = PreviewLook.Build("DialogOpenGift", frame, Icon.Redeem, "DialogOpenGift.001");
        var picture = PreviewLook.Picture(p.frame, "Item", frame - new Vector2(40, 40));
        return p.root.AddComponent<DialogOpenGift>(d =>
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
