/*
 * Loads one item set by its id and shows it on the link pop-up's card. Show stores the id before
 * the dialog is added, because the inherited Init calls Reload, which sends it. A reply fills
 * itemset and the texts and ends in Loaded, which enables the open button; an error goes to
 * LoadFailed, which closes the pop-up.
 */
namespace Lumvex.App.Shared;

/// <summary>A link pop-up for one item set: its picture, its name and its maker's nickname.</summary>
public abstract class ItemSetPreviewDialog : PreviewDialog
{
    public int itemsetId;
    [NonCloned] public ItemSetData? itemset;
    [Wired] public WebImage item = null!;

    /// <summary>Nothing opens for the id 0.</summary>
    protected static T? Show<T>(string templatePath, int itemsetId) where T : ItemSetPreviewDialog =>
        itemsetId == 0 ? null : Add<T>(templatePath, d => d.itemsetId = itemsetId);

    public override void Reload()
    {
        Loader.On(Engine);
        StartTask(new ReqGetItemSet { itemsetId = itemsetId }.Post<ResGetItemSet>(res =>
        {
            itemset = res.itemset;
            LoadPicture(item, To2x(res.itemset.thumbnail_1x));
            ShowName(res.itemset.name);
            subText.Text = res.itemset.user?.nickname ?? "";
            Loaded();
        }, LoadFailed));
    }

    protected static GameObject BuildTemplate<T>(string name, Icon placeholder, string openKey) where T : ItemSetPreviewDialog, new()
    {
        var frame = new Vector2(400, 400);
        var p = PreviewLook.Build(name, frame, placeholder, openKey);
        // The picture is 360 square in the 400 frame, which leaves a margin of 20 on each side.
        var picture = PreviewLook.Picture(p.frame, "Item", frame - new Vector2(40, 40));
        return PreviewLook.Attach<T>(p, d => d.item = picture);
    }
}
