/*
 * Builds the object tree of the point screen in code and wires its controls to the screen's
 * methods. BuildTemplate lays out the balance card, the record list with its empty and failure
 * notices, one row template and the month picker, and adds the screen component last, once the
 * parts it refers to exist. Tap handlers reach that component through a shared variable that stays
 * null until then. Texts that change, such as the totals and month names, start as placeholders
 * and are written at run time by PointActivity and PointCellView.
 */
namespace Lumvex.App.Economy;

public sealed partial class PointActivity
{
    /// <summary>
    /// Sets the card's height and also the list's top edge, so changing it moves both and keeps the
    /// list one gap below the card.
    /// </summary>
    const float HeaderHeight = 330;

    /// <summary>A balance card with the month button and totals, the record list under it, and the month picker.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name);
        // The handlers below capture this variable, not its value, so they see the component
        // assigned near the end; a tap before that does nothing.
        PointActivity? screen = null;

        var header = Look.Node(root, "Balance", Anchor.StretchTop, new Vector2(0, -(Look.TitleBarHeight + Look.Gap)), new Vector2(-2 * Look.Margin, HeaderHeight));
        Look.Card(header);
        Keyed(Look.Label(Look.Node(header, "Caption", Anchor.StretchTop.WithPivot(0, 1), new Vector2(Look.Inset, -Look.Inset), new Vector2(-2 * Look.Inset, 36)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false), "PointView.003");
        // The extra 80 off the width keeps a long balance clear of the 80-wide unit label at the
        // right.
        var points = Look.Label(Look.Node(header, "Points", Anchor.StretchTop.WithPivot(0, 1), new Vector2(Look.Inset, -60), new Vector2(-2 * Look.Inset - 80, 110)),
            "0", 64, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        Look.Label(Look.Node(header, "Unit", Anchor.TopRight, new Vector2(-Look.Inset, -66), new Vector2(80, 96)),
            "P", Look.TitleSize, Look.Accent, TextAnchor.MiddleRight, FontWeight.Medium, wrap: false);
        var about = Look.Node(header, "About", Anchor.TopRight, new Vector2(-Look.Inset, -Look.Inset + 6), new Vector2(220, 48));
        Look.IconLabel(Look.Node(about, "Icon", Anchor.Right, Vector2.Zero, new Vector2(40, 40)), Icon.Help, 32, Look.Secondary);
        Keyed(Look.Label(Look.Node(about, "Text", Anchor.Stretch, new Vector2(-22, 0), new Vector2(-44, 0)),
            "", Look.CaptionSize, Look.Secondary, TextAnchor.MiddleRight, wrap: false), "PointView.004");
        // The clear box draws nothing but takes touches, so the whole 220 by 48 area responds, not
        // just the icon and text.
        Look.Box(about, Color.Clear, touches: true);
        Look.Tappable(about, () => screen?.OnClickPointis());

        var monthGo = Look.Node(header, "Month", Anchor.BottomLeft, new Vector2(Look.Inset, Look.Inset + 60), new Vector2(300, 64));
        Look.Box(monthGo, Look.SurfaceTint, 32, touches: true);
        // Of the 300 width the text gets 220, shifted 16 left, which leaves 56 at the right for
        // the arrow's 40 plus its 12 margin.
        var month = Look.Label(Look.Node(monthGo, "Text", Anchor.Stretch, new Vector2(-16, 0), new Vector2(-80, 0)),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        Look.IconLabel(Look.Node(monthGo, "More", Anchor.Right, new Vector2(-12, 0), new Vector2(40, 40)), Icon.ExpandMore, 36, Look.TextSecondary);
        Look.Tappable(monthGo, () => screen?.OnClickMonth(), Look.PressTint);
        var sales = Look.Label(Look.Node(header, "Sales", Anchor.StretchBottom.WithPivot(0, 0), new Vector2(Look.Inset, Look.Inset), new Vector2(-2 * Look.Inset, 44)),
            "", Look.CaptionSize, Look.Success, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);

        var scroller = Controls.RecycledList(root, ListDirection.Vertical, name: "Records");
        Look.Stretch(scroller.GameObject, top: Look.TitleBarHeight + 2 * Look.Gap + HeaderHeight);
        scroller.PaddingStart = Look.Gap;
        scroller.PaddingEnd = Look.Gap;
        var empty = Look.Node(root, "Empty", Anchor.Centre, new Vector2(0, -200), new Vector2(560, 200));
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(100, 100)), Icon.Star, 80, Look.Divider);
        Keyed(Look.Label(Look.Node(empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 80)), "", Look.BodySize, Look.TextSecondary), "PointView.005");

        var failed = ListFailure.Build(root, Anchor.Centre, new Vector2(0, -200));

        // The row template's parent is inactive, so the template itself never appears as a record;
        // the list passes it to GetCellView to obtain rows.
        var templates = new GameObject("Templates", root);
        templates.SetActive(false);
        var cell = PointCellView.Build(templates);
        var list = root.AddComponent<PointScrollerController>(c =>
        {
            c.scroller = scroller;
            c.cellViewTemplate = cell;
            c.emptyMessage = empty;
            c.failedMessage = failed;
        });

        // The picker is given a function, because screen is still null here and passing its value
        // would leave the picker's buttons dead.
        var (picker, labels) = BuildPicker(root, () => screen);
        screen = root.AddComponent<PointActivity>(s =>
        {
            s.name = Look.T(s, "StudioView.017");
            s.month = month;
            s.monthPicker = picker;
            s.points = points;
            s.salesInfo = sales;
            s.pointScrollerController = list;
            s.monthLabels = labels;
        });
        return root;
    }

    /// <summary>A cover and a card of six month buttons, oldest first; hidden until the month button asks.</summary>
    static (GameObject, Label[]) BuildPicker(GameObject root, Func<PointActivity?> screen)
    {
        // Covers the whole screen and takes touches, so a tap on the cover closes the picker with
        // the month unchanged.
        var picker = Look.Fill(root, "MonthPicker");
        Look.Box(picker, Look.Cover, touches: true);
        Look.Tappable(picker, () => screen()?.OnCloseMonthPicker());
        var card = Look.Node(picker, "Card", Anchor.Centre, Vector2.Zero, new Vector2(620, 520));
        Look.Card(card);
        Keyed(Look.Label(Look.Node(card, "Title", Anchor.StretchTop, new Vector2(0, -32), new Vector2(-160, 56)),
            "", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false), "PointView.001");
        var shut = Look.IconButton(card, "Close", Icon.Close, Look.TextSecondary, () => screen()?.OnCloseMonthPicker());
        // Passes the button's own size back in, so only its position changes.
        Look.Place(shut.GameObject, Anchor.TopRight, new Vector2(-16, -16), shut.Rect.SizeDelta);
        // Slot i belongs to button i + 1; OnSetBundle relies on this order when it writes the
        // month names.
        var labels = new Label[MonthButtons];
        for (var i = 0; i < MonthButtons; i++)
        {
            // A fresh variable for each pass, since the tap handler runs later: capturing i itself
            // would make every button send 6, its value after the loop.
            var index = i + 1;
            var x = i % 2 == 0 ? -140f : 140f;
            // Integer division gives the row, two buttons to each: i = 3 lands in the right column
            // (x = 140) of the second row, as 3 / 2 is 1.
            var y = -140f - i / 2 * (Look.ButtonHeight + Look.Gap);
            var b = Look.Node(card, "Month" + index, Anchor.Top, new Vector2(x, y), new Vector2(260, Look.ButtonHeight));
            Look.Box(b, Look.SurfaceTint, Look.ButtonHeight / 2, touches: true);
            labels[i] = Look.Label(Look.Fill(b, "Text"), "", Look.BodySize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
            Look.Tappable(b, () => screen()?.OnSelectMonth(index), Look.PressTint);
        }
        picker.SetActive(false);
        return (picker, labels);
    }

    /// <summary>
    /// For fixed captions only: looks the text up at once and leaves the key on a TextSetter.
    /// Labels the screen fills itself, such as the month and the totals, are made without it.
    /// </summary>
    static void Keyed(Label label, string key)
    {
        label.Text = Look.T(label, key);
        label.GameObject.AddComponent<TextSetter>(t => t.key = key);
    }
}

public sealed partial class PointCellView
{
    /// <summary>
    /// Takes its height from the same constant the list reports for each row, so a row fills its
    /// slot exactly.
    /// </summary>
    internal static PointCellView Build(GameObject parent)
    {
        const float height = PointScrollerController.RowHeight;
        var go = Look.Node(parent, "Point Record", Anchor.Centre, Vector2.Zero, new Vector2(750, height));
        // The card is 16 shorter than the row and fixed to its top, 156 of 172, which leaves the
        // gap between neighbouring cards.
        var card = Look.Node(go, "Card", Anchor.StretchTop, Vector2.Zero, new Vector2(-2 * Look.Margin, height - 16));
        Look.Card(card);
        var reason = Look.Label(Look.Node(card, "Reason", Anchor.StretchTop.WithPivot(0, 1), new Vector2(Look.Inset, -28), new Vector2(-2 * Look.Inset - 220, 48)),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var date = Look.Label(Look.Node(card, "Date", Anchor.StretchBottom.WithPivot(0, 0), new Vector2(Look.Inset, 28), new Vector2(-2 * Look.Inset - 220, 36)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        // Both amounts occupy the same 220-wide place, which the reason and date leave free;
        // SetData shows one and hides the other by the sign of the change.
        Difference Amount(string name, Color colour)
        {
            var l = Look.Label(Look.Node(card, name, Anchor.Right.WithPivot(1, 0.5f), new Vector2(-Look.Inset, 0), new Vector2(220, 64)),
                "", Look.TitleSize, colour, TextAnchor.MiddleRight, FontWeight.Medium, wrap: false);
            return l.GameObject.AddComponent<Difference>(d => d.label = l);
        }
        var plus = Amount("Plus", Look.Success);
        var minus = Amount("Minus", Look.TextSecondary);
        return go.AddComponent<PointCellView>(c =>
        {
            c.reason = reason;
            c.date = date;
            c.plus = plus;
            c.minus = minus;
        });
    }
}
