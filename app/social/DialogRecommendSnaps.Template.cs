/*
 * Builds the snap-picking dialog in code: a recycled two-column list, a title over its top, a bar
 * with the send button, and a hidden row for the list's controller to use as its cell template.
 * BuildTemplate puts the parts together and calls SendButton and BuildRow, which calls BuildCell
 * for each side. Parts are made before the components that refer to them: first the views, then
 * the grid controller, then the dialog. Handlers are attached last, when both ends exist. Several
 * sizes are shared between parts, so a change to one constant moves more than one of them.
 */
namespace Lumvex.App.Social;

public sealed partial class DialogRecommendSnaps
{
    /// <summary>
    /// Each height is used twice: TitleHeight is the title's height and the list's start padding,
    /// BarHeight the bar's height and the list's bottom margin. That keeps the first row clear of
    /// the title and the last clear of the bar.
    /// </summary>
    public const float TitleHeight = 196, BarHeight = 168;
    /// <summary>
    /// The inset centres the picture across the card and is also the gap above it, so three margins
    /// are equal. Below the picture 556 - 434 - inset remains, and the pick chip is centred in that
    /// strip.
    /// </summary>
    const float CardWidth = 331, CardHeight = 556, PictureHeight = 434, PictureInset = (CardWidth - RecommendCellView.PictureWidth) / 2;

    /// <summary>
    /// One entry for each tape on a card: its colour, its offset from the card's middle and its
    /// tilt. BuildCell sizes the cell's tape array from this table.
    /// </summary>
    static readonly (Color Colour, float X, float Angle)[] Tapes =
    [
        (Look.PastelPink.WithAlpha(0.9f), -70, -7),
        (Look.PastelLilac.WithAlpha(0.9f), 0, 3),
        (Look.PastelMint.WithAlpha(0.9f), 64, 9),
    ];

    /// <summary>The snaps under a fading title, with the send button on a bar at the bottom.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = new GameObject("DialogRecommendSnaps");
        Look.Stretch(root);
        Look.Box(root, Look.Background, touches: true);

        var scroller = Controls.RecycledList(root, ListDirection.Vertical, name: "Snaps");
        Look.Stretch(scroller.GameObject, bottom: BarHeight);
        // Padding, unlike a margin, scrolls with the rows: the first starts below the title but
        // can move up under it.
        scroller.PaddingStart = TitleHeight;
        scroller.PaddingEnd = Look.Gap;

        var empty = Look.Node(root, "Empty", Anchor.Centre, new Vector2(0, 40), new Vector2(600, 240));
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(120, 120)),
            Icon.Checkroom, 96, Look.Divider);
        var emptyText = Look.Node(empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 100));
        Look.Label(emptyText, Look.T(emptyText, "DialogRecommendSnaps.005"), Look.BodySize, Look.TextSecondary);

        // The title sits over the top of the grid on the background's colour, so rows pass under it.
        var head = Look.Node(root, "Title", Anchor.StretchTop, Vector2.Zero, new Vector2(0, TitleHeight));
        Look.Box(head, Look.Background);
        // Touches pass through the title to the list below, so a drag may start there. The dialog
        // gets the same group as its title.
        var title = head.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        Look.Label(Look.Node(head, "Heading", Anchor.StretchTop, new Vector2(0, -56), new Vector2(-2 * Look.Margin, 56)),
            Look.T(head, "DialogRecommendSnaps.002"), Look.TitleSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        Look.Label(Look.Node(head, "Hint", Anchor.StretchTop, new Vector2(0, -118), new Vector2(-2 * Look.Margin, 44)),
            Look.T(head, "DialogRecommendSnaps.003"), Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);

        var bar = Look.Node(root, "Bar", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, BarHeight));
        var barBox = Look.Box(bar, Look.Surface, touches: true);
        barBox.Shadow = true;
        barBox.ShadowOffset = new Vector2(0, 6);
        var (send, sender, labelOff, labelOn) = SendButton(bar);

        var templates = new GameObject("Templates", root);
        // Only the parent is switched off: the row is hidden here while its own active flag stays
        // on.
        templates.SetActive(false);
        var row = BuildRow(templates);

        var grid = root.AddComponent<RecommendSnapScrollerController>(c =>
        {
            c.scroller = scroller;
            c.cellViewTemplate = row;
            c.emptyMessage = empty;
        });
        var dlg = root.AddComponent<DialogRecommendSnaps>(d =>
        {
            d.sender = sender;
            d.title = title;
            d.labelOff = labelOff;
            d.labelOn = labelOn;
            d.sendButton = send;
            d.snapScrollerController = grid;
        });
        // Assigned, not added, so this replaces any handler set before; the button's Clicked below
        // is added to.
        grid.OnClickCellEvent = dlg.OnClickCell;
        send.Clicked += dlg.OnClickSend;
        return root;
    }

    /// <summary>The send pill: outlined while fewer than five are picked, filled with the accent at five.</summary>
    static (Button, ToggleImage, Label, Label) SendButton(GameObject bar)
    {
        var size = new Vector2(Look.ContentWidth, Look.ButtonHeight);
        var go = Look.Node(bar, "Send", Anchor.Centre, Vector2.Zero, size);
        // The off face is the one that asks for touches, and it is the button's target graphic. A
        // radius of half the height gives fully round ends.
        var off = Look.Box(Look.Fill(go, "Off"), Look.Surface, Look.ButtonHeight / 2, touches: true);
        off.OutlineColor = Look.Accent;
        off.OutlineWidth = 3;
        // Each face has its own count label in its own colour, so a new count has to be written to
        // both to read the same when the face changes.
        var labelOff = PillText(off.GameObject, Look.Accent);
        var onGo = Look.Fill(go, "On");
        var on = Look.Box(onGo, Look.Accent, Look.ButtonHeight / 2);
        var labelOn = PillText(onGo, Color.White);
        var sender = go.AddComponent<ToggleImage>(t =>
        {
            t.off = off;
            t.on = on;
        });
        var button = go.AddComponent<Button>(b =>
        {
            b.TargetGraphic = off;
            b.PressedColor = Look.PressTint;
        });
        go.AddComponent<ButtonAnimator>();
        // Starts in the outlined look, as nothing is picked yet.
        onGo.SetActive(false);
        return (button, sender, labelOff, labelOn);
    }

    /// <summary>The pick count, with the start word and an arrow after it.</summary>
    static Label PillText(GameObject pill, Color colour)
    {
        // Left empty here; the caller passes this label on to the dialog, while the start word and
        // the arrow stay fixed.
        var count = Look.Label(Look.Node(pill, "Count", Anchor.Left, new Vector2(44, 0), new Vector2(300, 56)),
            "", Look.BodySize, colour, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var start = Look.Node(pill, "Start", Anchor.Right, new Vector2(-96, 0), new Vector2(300, 56));
        Look.Label(start, Look.T(start, "DialogRecommendSnaps.004"), Look.BodySize, colour, TextAnchor.MiddleRight, FontWeight.Medium, wrap: false);
        start.AddComponent<TextSetter>(t => t.key = "DialogRecommendSnaps.004");
        Look.IconLabel(Look.Node(pill, "Arrow", Anchor.Right, new Vector2(-36, 0), new Vector2(48, 48)),
            Icon.ArrowForward, 40, colour);
        return count;
    }

    static RowRecommendSnapCellView BuildRow(GameObject parent)
    {
        var go = Look.Node(parent, "Row", Anchor.Centre, Vector2.Zero, new Vector2(750, RecommendSnapScrollerController.RowHeight));
        // The row component comes before its cells because each cell keeps a reference to it; the
        // row gets its cells afterwards.
        var row = go.AddComponent<RowRecommendSnapCellView>();
        // Half a card plus half a gap on each side of the middle: the left card's inner edge falls
        // at -Gap / 2 and the right one's at +Gap / 2, exactly one gap apart. Both cards and the
        // gap must fit in the row's 750.
        var offset = CardWidth / 2 + Look.Gap / 2;
        row.itemCellViews = [BuildCell(go, row, -offset, "Left"), BuildCell(go, row, offset, "Right")];
        return row;
    }

    static RecommendCellView BuildCell(GameObject rowGo, RowRecommendSnapCellView row, float x, string name)
    {
        var go = Look.Node(rowGo, name, Anchor.Top, new Vector2(x, -20), new Vector2(CardWidth, CardHeight));
        var card = Look.Card(go);
        card.OutlineColor = Look.Accent;
        // The accent colour is already set but invisible at width 0, so giving the outline a width
        // is enough to show it.
        card.OutlineWidth = 0;

        var frame = Look.Node(go, "Frame", Anchor.Top, new Vector2(0, -PictureInset), new Vector2(RecommendCellView.PictureWidth, PictureHeight));
        Look.Box(frame, Look.SurfaceTint, 22);
        // Clips the background and the avatar to the frame's rounded box.
        frame.AddComponent<Mask>();
        var bgGo = Look.Node(frame, "Background", Anchor.Top, Vector2.Zero, new Vector2(RecommendCellView.PictureWidth, PictureHeight));
        // Neither picture takes touches, so a tap on it is left to the card and its toggle.
        bgGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var bg = bgGo.AddComponent<WebImage>();
        var avatarGo = Look.Fill(frame, "Avatar", 12);
        avatarGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var avatar = avatarGo.AddComponent<WebImage>();

        // Below the picture: the pick mark in a round chip.
        var chip = Look.Node(go, "Pick", Anchor.Bottom.WithPivot(0.5f, 0.5f), new Vector2(0, (CardHeight - PictureHeight - PictureInset) / 2), new Vector2(72, 72));
        // A radius of 36 on a 72 chip makes a circle. The lit disc fills the same area as the
        // unlit one, and the mark is added last, over both.
        var unlit = Look.Box(chip, Look.SurfaceTint, 36);
        var lit = Look.Box(Look.Fill(chip, "Lit"), Look.Accent, 36);
        var mark = Look.IconLabel(Look.Fill(chip, "Mark"), Icon.FavoriteBorder, 40, Look.Accent);

        var tapes = new GameObject[Tapes.Length];
        for (var i = 0; i < Tapes.Length; i++)
        {
            var (colour, tx, angle) = Tapes[i];
            // The centre pivot sits 4 above the card's top edge, so a 38 high tape, before its
            // tilt, sticks out 23 above the edge and covers 15 of the card.
            var tape = Look.Node(go, $"Tape {i + 1}", Anchor.Top.WithPivot(0.5f, 0.5f), new Vector2(tx, 4), new Vector2(128, 38));
            Look.Box(tape, colour, 6);
            tape.Rect.LocalRotation = angle;
            // All tapes start hidden; the cell gets them through its tapeArray.
            tape.SetActive(false);
            tapes[i] = tape;
        }

        var toggle = go.AddComponent<Toggle>(t =>
        {
            // No transition of its own: the toggle's look comes from the lit and unlit discs.
            t.Transition = SelectionTransition.None;
            t.Graphic = lit;
            t.OffGraphic = unlit;
        });
        var cell = go.AddComponent<RecommendCellView>(c =>
        {
            c.bg = bg;
            c.avatar = avatar;
            c.selected = toggle;
            c.tapeArray = tapes;
            c.row = row;
            c.card = card;
            c.pickMark = mark;
            c.pickChip = chip;
        });
        // Attached after the cell has all its parts, so the handler does not meet a half-filled
        // cell.
        toggle.ValueChanged += cell.OnClickCell;
        return cell;
    }
}
