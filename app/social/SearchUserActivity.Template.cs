/*
 * Builds the user search screen's object tree and, in BuildRow, the row template its list shows
 * found users with. BuildTemplate first lays out the filter chip, the input and the list, then
 * adds UserScrollerController and SearchUserActivity with references to those parts, and wires the
 * events last, since the handlers are methods of a component that does not exist earlier. Nothing
 * is searched here; the labels for mode and nickname start empty and are filled by the running
 * screen.
 */
namespace Lumvex.App.Social;

public sealed partial class SearchUserActivity
{
    const float BarTop = Look.TitleBarHeight + 16, ListTop = BarTop + Look.InputHeight + 20;

    /// <summary>A filter chip with the mode's name beside the search input, the found users below.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name);
        var canvas = ShellHooks.CanvasSizeOf(root.Engine);
        var bar = Look.Node(root, "Bar", Anchor.StretchTop, new Vector2(0, -BarTop), new Vector2(-2 * Look.Margin, Look.InputHeight));
        var chip = Look.Node(bar, "Filter", Anchor.Left.WithPivot(0, 0.5f), Vector2.Zero, new Vector2(196, Look.InputHeight));
        Look.Box(chip, Look.Accent.WithAlpha(0.14f), Look.InputHeight / 2, touches: true);
        var modeText = Look.Label(Look.Fill(chip, "Mode", 0, 36, 0, 0), "", Look.BodySize, Look.Accent,
            TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var arrow = Look.IconLabel(Look.Node(chip, "Arrow", Anchor.Right.WithPivot(1, 0.5f), new Vector2(-14, 0), new Vector2(40, 40)), Icon.ExpandMore, 36, Look.Accent);
        arrow.RaycastTarget = false;
        // The empty handler only makes the chip tappable; OnClickFilter is added below, once the
        // screen component exists.
        var filter = Look.Tappable(chip, () => { });
        // What the chip's 196 and a gap of 16 leave between the margins: on a canvas 750 wide, 538
        // less the two margins.
        var inputWidth = canvas.X - 2 * Look.Margin - 196 - 16;
        var input = Controls.InputField(bar, Look.T(bar, "SearchUserView.001"), width: inputWidth, name: "SearchInput", icon: Icon.Search);
        var ir = input.GameObject.Rect;
        Look.Place(ir.GameObject, Anchor.Right, Vector2.Zero, ir.SizeDelta);

        var scroller = Controls.RecycledList(root, ListDirection.Vertical, name: "Users");
        Look.Stretch(scroller.GameObject, top: ListTop);
        scroller.PaddingEnd = Look.Gap;
        var empty = Look.Node(root, "Empty", Anchor.Centre, Vector2.Zero, new Vector2(560, 200));
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(110, 110)), Icon.Search, 88, Look.Divider);
        Look.Label(Look.Node(empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 70)), Look.T(empty, "SearchUserView.002"), Look.BodySize, Look.TextSecondary)
            .GameObject.AddComponent<TextSetter>(t => t.key = "SearchUserView.002");

        var failed = ListFailure.Build(root, Anchor.Centre, Vector2.Zero);

        var templates = new GameObject("Templates", root);
        // An inactive holder keeps the row template itself off the screen while the list takes its
        // rows from it.
        templates.SetActive(false);
        var row = BuildRow(templates);
        var list = root.AddComponent<UserScrollerController>(c =>
        {
            c.scroller = scroller;
            c.cellViewTemplate = row;
            c.emptyMessage = empty;
            c.failedMessage = failed;
        });
        var screen = root.AddComponent<SearchUserActivity>(s =>
        {
            s.name = Look.T(s, "SearchUserView.003");
            s.modeText = modeText;
            s.input = input;
            s.userScrollerController = list;
        });
        list.OnClickVisitEvent = screen.OnClickVisit;
        filter.Clicked += screen.OnClickFilter;
        input.Submitted += screen.OnSearch;
        return root;
    }

    static UserCellView BuildRow(GameObject parent)
    {
        const float h = UserScrollerController.RowHeight;
        var go = Look.Node(parent, "User", Anchor.Centre, Vector2.Zero, new Vector2(750, h));
        // The card is 16 shorter than the row and held at its top, so 184 of the 200 are card and
        // the rest is the gap to the next one.
        var card = Look.Node(go, "Card", Anchor.StretchTop, Vector2.Zero, new Vector2(-2 * Look.Margin, h - 16));
        Look.Card(card);
        var face = FacePictures.Round(card, "Face", Anchor.Left, new Vector2(Look.Inset, 0), 148);
        const float left = Look.Inset + 148 + Look.Gap;
        // Starts right of the picture and ends 80 before the card's right edge, which leaves room
        // for the chevron.
        var nick = Look.Label(Look.Node(card, "Nickname", Anchor.StretchMiddle.WithPivot(0, 0.5f), new Vector2(left, 0), new Vector2(-left - 80, 52)),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        Look.IconLabel(Look.Node(card, "Chevron", Anchor.Right, new Vector2(-Look.Inset, 0), new Vector2(48, 48)), Icon.ChevronRight, 44, Look.TextSecondary);
        var coverNode = Look.Node(go, "Cover", Anchor.Centre, Vector2.Zero, go.Rect.SizeDelta);
        var cover = Look.Box(coverNode, Color.Clear);
        // The cover lies over the whole row, so it must let touches through to the card below.
        cover.RaycastTarget = false;
        var tap = Look.Tappable(card, () => { }, Look.PressTint);
        var cell = go.AddComponent<UserCellView>(c => { c.picture = face; c.nickname = nick; c.cover = cover; });
        // A method of the cell and not a closure, so that the list's copies of the row get it
        // bound to themselves.
        tap.Clicked += cell.OnClick;
        return cell;
    }
}
