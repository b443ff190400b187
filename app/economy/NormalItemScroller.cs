/*
 * Shows item sets as recycled rows with a single marked one, and holds the row layout and fill
 * that picker lists share. A tap goes from NormalItemCell.OnClick to the scroller's OnClickCell,
 * which moves the mark at once and then raises OnClickCellEvent. When a row is bound again, its
 * mark comes from the selector's selectedData, so the owner has to store the tapped record there
 * for the mark to outlast scrolling.
 */
namespace Lumvex.App.Economy;

/// <summary>
/// A single-choice list of the user's item sets, one a row, paged through an <see cref="Inventory"/>. The mark
/// follows the owner's <c>selectedData</c>, so a row scrolled away and back stays marked.
/// </summary>
public sealed class NormalItemScroller : PickerScroller<NormalItemCell>
{
    [NonCloned] public IItemSelector? selector;
    /// <summary>
    /// The cell that now shows the mark; null while the chosen record has no bound row.
    /// </summary>
    [NonCloned] public NormalItemCell? selectedView;

    public override void Init(Inventory inv, Action<Inventory, Action<List<ItemSetData>>>? loader)
    {
        // The old mark is cleared before the base class takes the new inventory, so it cannot
        // linger on a reused cell.
        if (selectedView != null) selectedView.isSelect = false;
        selectedView = null;
        base.Init(inv, loader);
    }

    protected override void Bind(NormalItemCell cell, ItemSetData? record)
    {
        cell.scroller = this;
        cell.SetData(record);
        // The null check matters: without it an empty row would match an owner that has chosen
        // nothing.
        if (record != null && selector?.selectedData == record)
        {
            cell.isSelect = true;
            selectedView = cell;
        }
    }

    protected override void OnRecycle(NormalItemCell cell)
    {
        base.OnRecycle(cell);
        // The cell is about to serve another record; a kept reference would let a later tap unmark
        // the wrong row.
        if (selectedView == cell) selectedView = null;
    }

    public void OnClickCell(NormalItemCell cell, ItemSetData data)
    {
        // Unmarking comes first, so a tap on the row already marked still leaves it marked.
        if (selectedView != null) selectedView.isSelect = false;
        cell.isSelect = true;
        selectedView = cell;
        OnClickCellEvent?.Invoke(data);
    }
}

public sealed class NormalItemCell : PickerCell
{
    [NonCloned] public NormalItemScroller? scroller;

    // The owner's choice marks the row, after the fill.
    protected override bool Marked(ItemSetData record) => false;

    public override void OnClick()
    {
        if (data != null) scroller?.OnClickCell(this, data);
    }

    internal static NormalItemCell Build(GameObject parent) => Build<NormalItemCell>(parent);
}

/// <summary>The row look shared by the item picker lists: picture, name and the round mark.</summary>
public static class PickerRow
{
    public const float Height = 195;

    /// <summary>
    /// Either target may be null and is then skipped; GachaItemSettingCell passes no label because
    /// it cuts the name itself.
    /// </summary>
    public static void Fill(WebImage? thumbnail, Label? itemName, ItemSetData record)
    {
        itemName?.SetTextWithEllipsis(record.name ?? "", "...", 3);
        if (thumbnail == null) return;
        thumbnail.path = record.thumbnail_1x ?? "";
        var t = thumbnail;
        _ = t.Reload(() => t.SetPreserveAspect());
    }

    /// <summary>
    /// Sizes follow the height: at 195 the picture is 155 square and the name starts at 195. The
    /// button comes back without a handler, for the caller to attach.
    /// </summary>
    public static (GameObject Row, WebImage Thumbnail, Label Name, GameObject Mark, Button Tap) Build(GameObject parent, float height)
    {
        var go = Look.Node(parent, "Row", Anchor.Centre, Vector2.Zero, new Vector2(600, height));
        var card = Look.Fill(go, "Card", 8);
        // Only this box takes touches; the picture, name and ring graphics above it let taps
        // through to the row's button.
        var box = Look.Box(card, Look.Surface, 24, touches: true);
        var picture = Look.Node(card, "Picture", Anchor.Left, new Vector2(12, 0), new Vector2(height - 40, height - 40));
        Look.Box(picture, Look.SurfaceTint, 20).RaycastTarget = false;
        var thumbGo = Look.Fill(picture, "Thumbnail", 8);
        thumbGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var thumb = thumbGo.AddComponent<WebImage>();
        var name = Look.Label(Look.Node(card, "Name", Anchor.StretchMiddle.WithPivot(0, 0.5f), new Vector2(height, 0), new Vector2(-height - 96, height - 40)), "",
            Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium);
        name.RaycastTarget = false;
        var ring = Look.Node(card, "Ring", Anchor.Right, new Vector2(-24, 0), new Vector2(56, 56));
        Look.Box(ring, Look.Divider, 28).RaycastTarget = false;
        var mark = Look.Fill(ring, "Mark");
        Look.Box(mark, Look.Accent, 28).RaycastTarget = false;
        Look.IconLabel(Look.Fill(mark, "Check"), Icon.Check, 40, Color.White).RaycastTarget = false;
        mark.SetActive(false);
        var tap = card.AddComponent<Button>(b =>
        {
            b.TargetGraphic = box;
            b.PressedColor = Look.PressTint;
        });
        return (go, thumb, name, mark, tap);
    }
}
