/*
 * Builds the object tree of the item set pop-up: header band, scrolling grid and receive button.
 * BuildTemplate makes one hidden row through BuildRow and BuildCell and gives it to
 * NewItemScrollerController, which has the list supply the visible rows from it. The dialog
 * component comes last, once the parts it refers to exist.
 */
namespace Lumvex.App.Avatar.Models;

public sealed partial class DialogNewItemList
{
    public const float Width = Look.ContentWidth, Height = 1080, HeaderTop = Look.Inset;
    const float CellWidth = 196;

    /// <summary>A card: the model's header band, a title, the grid of sets and the receive button.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = DialogLook.CenterCard("DialogNewItemList", Width, Height);
        DialogNewItemList? dlg = null;

        // The height keeps the proportions of the drawn header, 620 to 200, so a band 310 wide
        // would be 100 high.
        var headerGo = Look.Node(root, "Header", Anchor.Top, new Vector2(0, -HeaderTop), new Vector2(Width - 2 * HeaderTop, (Width - 2 * HeaderTop) * ModelArt.HeaderHeight / ModelArt.HeaderWidth));
        var headerImage = headerGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var header = headerGo.AddComponent<ModelHeaderImage>(h =>
        {
            h.image = headerImage;
            h.headers = ModelHeaderImage.BuiltIn(headerGo.Engine);
        });
        var headerHeight = headerGo.Rect.SizeDelta.Y;

        // Title and hint hang from the band's left edge, because ModelArt draws the bust at 74% of
        // its width.
        var titleGo = Look.Node(headerGo, "Title", Anchor.Left, new Vector2(40, 20), new Vector2(320, 56));
        Keyed(Look.Label(titleGo, "", Look.TitleSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false), "DialogNewItemList.001");
        var hintGo = Look.Node(headerGo, "Hint", Anchor.Left, new Vector2(40, -32), new Vector2(320, 40));
        Keyed(Look.Label(hintGo, "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false), "DialogNewItemList.002");

        var close = DialogLook.CloseButton(root, () => dlg?.OnClickClose(), 16);

        var scroller = Controls.RecycledList(root, ListDirection.Vertical, name: "Items");
        // The list starts 16 below the header and stops 168 above the card's bottom edge, which
        // leaves room for the receive button.
        Look.Stretch(scroller.GameObject, Look.Inset, Look.Inset, HeaderTop + headerHeight + 16, 168);
        scroller.PaddingStart = 8;

        // The holder is inactive, so the pattern row inside it is not displayed itself.
        var templates = new GameObject("Templates", root);
        templates.SetActive(false);
        var row = BuildRow(templates);

        var grid = root.AddComponent<NewItemScrollerController>(c =>
        {
            c.scroller = scroller;
            c.cellViewTemplate = row;
        });

        var take = DialogLook.BottomButton(root, "Recv", "DialogNewItemList.003", Width, () => dlg?.OnClickRecv());

        var popper = root.AddComponent<Popper>();
        dlg = root.AddComponent<DialogNewItemList>(d =>
        {
            d.popper = popper;
            d.header = header;
            d.newItemScrollerController = grid;
        });
        return root;
    }

    /// <summary>
    /// Places the cells at -212, 0 and 212 (196 wide plus a gap of 16), 620 across in all. The
    /// array order is the order in which SetData fills them, and its length has to match
    /// NewItemScrollerController.PerRow, or sets would be skipped or shown twice.
    /// </summary>
    static RowNewItemCellView BuildRow(GameObject parent)
    {
        var go = Look.Node(parent, "Row", Anchor.Centre, Vector2.Zero, new Vector2(Width - 2 * Look.Inset, NewItemScrollerController.RowHeight));
        var row = go.AddComponent<RowNewItemCellView>();
        var step = CellWidth + 16;
        row.itemCellViews = [BuildCell(go, -step, "Left"), BuildCell(go, 0, "Middle"), BuildCell(go, step, "Right")];
        return row;
    }

    static NewItemCellView BuildCell(GameObject rowGo, float x, string name)
    {
        var go = Look.Node(rowGo, name, Anchor.Top, new Vector2(x, -8), new Vector2(CellWidth, 280));
        var frame = Look.Node(go, "Frame", Anchor.Top, Vector2.Zero, new Vector2(CellWidth, CellWidth));
        Look.Box(frame, Look.SurfaceTint, 24);
        var badge = Look.Node(frame, "New", Anchor.TopLeft, new Vector2(10, -10), new Vector2(64, 32));
        Look.Box(badge, Look.Accent, 16);
        Look.Label(Look.Fill(badge, "Text"), "NEW", Look.BadgeSize * 0.8f, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        // The picture leaves 14 free at each side of the 196 frame; moved down by 6, it has 20
        // above it for the badge and 8 below.
        var picGo = Look.Node(frame, "Thumbnail", Anchor.Centre, new Vector2(0, -6), new Vector2(168, 168));
        picGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var thumb = picGo.AddComponent<WebImage>();
        // The badge was added before the picture, so it is moved to the end to be drawn over it.
        badge.SetAsLastSibling();
        var nameGo = Look.Node(go, "Name", Anchor.StretchBottom, new Vector2(0, 12), new Vector2(0, 60));
        var label = Look.Label(nameGo, "", Look.CaptionSize, Look.Text, TextAnchor.MiddleCenter, wrap: false);
        return go.AddComponent<NewItemCellView>(c =>
        {
            c.thumbnail = thumb;
            c.itemName = label;
        });
    }

    /// <summary>
    /// Writes the text for the key at once and leaves the same key on a TextSetter beside the
    /// label.
    /// </summary>
    static void Keyed(Label label, string key)
    {
        label.Text = Look.T(label, key);
        label.GameObject.AddComponent<TextSetter>(t => t.key = key);
    }
}
