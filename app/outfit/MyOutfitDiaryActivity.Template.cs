/*
 * Builds the diary screen and its outfit row as node trees in code. BuildTemplate lays out the
 * header and the list area and asks BuildRow for one row, and BuildRow calls BuildCell for the
 * left and the right card. Nodes are made first and then handed to the component that needs them,
 * so the cell view, the grid controller and the activity start out holding what they fill later.
 * User data is absent here: OnSetBundle, GetInfo and Reload bring in the name, the totals and the
 * outfits once the screen has its user.
 */
namespace Lumvex.App.Outfit;

public sealed partial class MyOutfitDiaryActivity
{
    /// <summary>
    /// HeaderHeight also sets where the grid begins. BuildCell mixes CellHeight with fixed offsets:
    /// measured from the card's top, the picture ends at 420, the message at 472 and the time at
    /// 506, while the counters hang from the bottom edge and take 526 to 566. A card more than 20
    /// units lower would push the counters into the time line.
    /// </summary>
    public const float HeaderHeight = 232, CellWidth = 330, CellHeight = 584;

    /// <summary>The header card with the owner's title and the three totals over the grid of outfit cards.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = Activity.ScreenRoot(Key.Name);
        var top = Look.TitleBarHeight + 16;

        var header = Look.Node(root, "Header", Anchor.StretchTop, new Vector2(0, -top), new Vector2(-2 * Look.Margin, HeaderHeight));
        Look.Card(header).RaycastTarget = false;
        // This heading and snapBook share one position and size, so they would draw over each
        // other if both were active. OnSetBundle shows this one for the own diary and snapBook for
        // another user's.
        var mySnaps = Look.Node(header, "mySnaps", Anchor.StretchTop, new Vector2(0, -Look.Inset), new Vector2(-2 * Look.Inset, 56));
        Keyed(Look.Label(mySnaps, "", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false), "MyOutfitDiaryView.001");
        var snapBook = Look.Node(header, "snapBook", Anchor.StretchTop, new Vector2(0, -Look.Inset), new Vector2(-2 * Look.Inset, 56));
        // A plain label instead of a Keyed one, because its text contains the owner's nickname and
        // is formatted in OnSetBundle.
        var bookName = Look.Label(snapBook, "", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        snapBook.SetActive(false);
        // The index ties three arrays together: 0 is the outfit count, 1 the likes, 2 the sales. A
        // change of order has to be made in keys, in icons and in the assignments to snapCount,
        // likeCount and soldCount below.
        var totals = new Label[3];
        var keys = new[] { "MyOutfitDiaryView.003", "MyOutfitDiaryView.004", "MyOutfitDiaryView.005" };
        var icons = new[] { Icon.Checkroom, Icon.Favorite, Icon.Loyalty };
        // The step from one total to the next; the box itself is 12 narrower, which leaves the
        // gap. A content width of 648 would give a step of 200 and boxes 188 wide at 24, 224 and
        // 424.
        var w = (Look.ContentWidth - 48) / 3;
        for (var i = 0; i < 3; i++)
        {
            var cell = Look.Node(header, "Total" + i, Anchor.TopLeft, new Vector2(24 + i * w, -96), new Vector2(w - 12, 112));
            Look.Box(cell, Look.SurfaceTint, 24).RaycastTarget = false;
            Look.IconLabel(Look.Node(cell, "Icon", Anchor.TopLeft, new Vector2(18, -14), new Vector2(36, 36)), icons[i], 30, i == 1 ? Look.Accent : Look.Secondary)
                .RaycastTarget = false;
            Keyed(Look.Label(Look.Node(cell, "Caption", Anchor.StretchTop.WithPivot(0, 1), new Vector2(62, -14), new Vector2(-70, 36)), "", Look.CaptionSize,
                Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false), keys[i]);
            // The zero stays on screen until GetInfo gets its answer. A failed request shows a
            // toast and leaves the count as it was.
            totals[i] = Look.Label(Look.Node(cell, "Count", Anchor.StretchBottom, new Vector2(0, 10), new Vector2(-36, 52)), "0", Look.TitleSize,
                Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
            totals[i].RaycastTarget = false;
        }

        // The grid takes the rest of the screen, starting 8 below the header. With the 16 above
        // the header and its height of 232, that is 256 below the title bar.
        var area = Look.Fill(root, "Grid", 0, 0, top + HeaderHeight + 8, 0);
        var list = Controls.RecycledList(area, ListDirection.Vertical, name: "Outfits");
        Look.Stretch(list.GameObject);
        list.PaddingStart = 8;
        list.PaddingEnd = Look.Gap;
        // An inactive parent hides the template row without switching off the row itself.
        var templates = new GameObject("Templates", area);
        templates.SetActive(false);
        var row = BuildRow(templates);
        // Below the own diary's new-snapshot slot, which stays when the first page fails.
        var failed = ListFailure.Build(area, new Vector2(0, -460));
        var grid = area.AddComponent<OutfitGridScrollerController>(c =>
        {
            c.scroller = list;
            c.cellViewTemplate = row;
            c.failedMessage = failed;
        });

        // Awake uses outfitScrollerController without a null check, so the grid component has to
        // exist by now and be assigned in this callback.
        root.AddComponent<MyOutfitDiaryActivity>(a =>
        {
            a.name = Look.T(a, "MyOutfitDiaryView.000");
            a.outfitScrollerController = grid;
            a.mySnaps = mySnaps;
            a.snapBook = snapBook;
            a.snapBookName = bookName;
            a.snapCount = totals[0];
            a.likeCount = totals[1];
            a.soldCount = totals[2];
        });
        return root;
    }

    /// <summary>
    /// One colour for each tape, by index. BuildCell makes three tapes, so a shorter array would
    /// throw there.
    /// </summary>
    static readonly Color[] TapeColors = [Look.Ribbon.WithAlpha(0.9f), Look.TapeLilac.WithAlpha(0.9f), Look.TapeMint.WithAlpha(0.9f)];

    static RowMyOutfitCellView BuildRow(GameObject parent)
    {
        var go = Look.Node(parent, "Row", Anchor.Centre, Vector2.Zero, new Vector2(750, OutfitGridScrollerController.RowHeight));
        var row = go.AddComponent<RowMyOutfitCellView>();
        // The distance of a card's centre from the middle of the row: 330 / 2 + 12 = 177. The two
        // cards are thus 24 apart and end 33 short of the edges of the 750 wide row.
        var dx = CellWidth / 2 + 12;
        row.itemCellViews = [BuildCell(go, -dx, "Left"), BuildCell(go, dx, "Right")];
        return row;
    }

    /// <summary>
    /// Builds one card with four sibling layers: normal, block, empty and deleted. Normal starts
    /// active and the other three hidden, and the cell view receives all four to switch between.
    /// </summary>
    static MyOutfitCellView BuildCell(GameObject rowGo, float x, string name)
    {
        var go = Look.Node(rowGo, name, Anchor.Centre, new Vector2(x, 0), new Vector2(CellWidth, CellHeight));
        // The box that takes the touch for the whole card and later serves as the button's target
        // graphic. Boxes and icons laid over it have their raycast target off so that a tap falls
        // through to it.
        var card = Look.Box(go, Look.Surface, Look.CardRadius, touches: true);
        card.Shadow = true;
        card.ShadowOffset = new Vector2(0, 4);

        var normal = Look.Fill(go, "normal");
        var frame = Look.Node(normal, "Picture", Anchor.Top, new Vector2(0, -20), new Vector2(CellWidth - 40, 400));
        Look.Box(frame, Look.SurfaceTint, 18).RaycastTarget = false;
        // Cuts the background and the avatar to the frame's box, so both must stay children of the
        // frame.
        frame.AddComponent<Mask>();
        var bgGo = Look.Node(frame, "bg", Anchor.Centre, Vector2.Zero, new Vector2(BackWidth, 400));
        // Transparent at first, which lets the frame's tint show until a picture is there.
        bgGo.AddComponent<Image>(i => { i.RaycastTarget = false; i.Color = Color.Clear; });
        var avatarGo = Look.Fill(frame, "avatar", 10);
        avatarGo.AddComponent<Image>(i => { i.RaycastTarget = false; i.Color = Color.Clear; });
        var tapes = new GameObject[3];
        for (var i = 0; i < tapes.Length; i++)
        {
            // With i - 1 running over -1, 0 and 1, the tapes sit at x -60, 0 and 60 and are turned
            // by -7, 0 and 7 degrees. They belong to normal and not to the frame, whose mask would
            // cut off the part that sticks out above the picture.
            var t = Look.Node(normal, "Tape" + i, Anchor.Top, new Vector2((i - 1) * 60, -4), new Vector2(120, 34));
            Look.Box(t, TapeColors[i], 4).RaycastTarget = false;
            t.Rect.LocalRotation = (i - 1) * 7;
            t.SetActive(false);
            tapes[i] = t;
        }
        var soldTag = Look.Node(normal, "soldTag", Anchor.TopLeft, new Vector2(28, -32), new Vector2(124, 40));
        Look.Box(soldTag, Look.Secondary, 20).RaycastTarget = false;
        Keyed(Look.Label(Look.Node(soldTag, "Caption", Anchor.Left.WithPivot(0, 0.5f), new Vector2(14, 0), new Vector2(60, 32)), "", Look.CaptionSize - 2,
            Color.White, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false), "MyOutfitDiaryView.008");
        var sold = Look.Label(Look.Node(soldTag, "sold", Anchor.Right.WithPivot(1, 0.5f), new Vector2(-14, 0), new Vector2(44, 32)), "0", Look.CaptionSize - 2,
            Color.White, TextAnchor.MiddleRight, FontWeight.Medium, wrap: false);
        soldTag.SetActive(false);

        // Wrapping in a one-line box: what does not fit the line is cut off with "...".
        var message = Look.Label(Look.Node(normal, "message", Anchor.StretchTop, new Vector2(0, -432), new Vector2(-40, 40)), "", Look.BodySize, Look.Text,
            TextAnchor.MiddleLeft, wrap: true);
        message.RaycastTarget = false;
        var time = Look.Label(Look.Node(normal, "time", Anchor.StretchTop, new Vector2(0, -474), new Vector2(-40, 32)), "", Look.CaptionSize - 2, Look.TextSecondary,
            TextAnchor.MiddleLeft, wrap: false);
        time.RaycastTarget = false;
        var likes = Counter(normal, "Likes", Icon.Favorite, Look.Accent, 20);
        // The likes counter starts at 20 and is 112 wide, so a step of 120 leaves 8 between the
        // two.
        var comments = Counter(normal, "Comments", Icon.ChatBubble, Look.Secondary, 20 + 120);

        var block = Look.Fill(go, "block");
        Look.IconLabel(Look.Node(block, "Icon", Anchor.Centre, new Vector2(0, 50), new Vector2(80, 80)), Icon.VisibilityOff, 64, Look.Divider).RaycastTarget = false;
        Keyed(Look.Label(Look.Node(block, "Text", Anchor.StretchMiddle, new Vector2(0, -30), new Vector2(-40, 80)), "", Look.CaptionSize, Look.TextSecondary,
            TextAnchor.MiddleCenter), "MyOutfitDiaryView.007");
        block.SetActive(false);

        var empty = Look.Fill(go, "empty");
        var slot = Look.Node(empty, "Slot", Anchor.Top, new Vector2(0, -20), new Vector2(CellWidth - 40, 400));
        Look.Box(slot, Look.Accent.WithAlpha(0.12f), 18).RaycastTarget = false;
        // A corner radius of 68 on a side of 136 makes the box a circle.
        var disc = Look.Node(slot, "Disc", Anchor.Centre, new Vector2(0, 20), new Vector2(136, 136));
        Look.Box(disc, Look.Accent, 68).RaycastTarget = false;
        Look.IconLabel(Look.Fill(disc, "Icon", 28), Icon.AddAPhoto, 72, Color.White).RaycastTarget = false;
        Keyed(Look.Label(Look.Node(empty, "Text", Anchor.StretchTop, new Vector2(0, -440), new Vector2(-40, 48)), "", Look.BodySize, Look.Accent,
            TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false), "MyOutfitDiaryView.006");
        Keyed(Look.Label(Look.Node(empty, "Hint", Anchor.StretchTop, new Vector2(0, -488), new Vector2(-40, 64)), "", Look.CaptionSize - 2, Look.TextSecondary,
            TextAnchor.MiddleCenter), "MyOutfitDiaryView.009");
        empty.SetActive(false);

        var deleted = Look.Fill(go, "deleted");
        // Slightly see-through and added after normal, so the outfit still shows faintly behind
        // the notice.
        Look.Box(deleted, Look.Surface.WithAlpha(0.86f), Look.CardRadius).RaycastTarget = false;
        Keyed(Look.Label(Look.Node(deleted, "Text", Anchor.StretchMiddle, Vector2.Zero, new Vector2(-40, 80)), "", Look.BodySize, Look.TextSecondary,
            TextAnchor.MiddleCenter, FontWeight.Medium), "message.deleted_snap");
        deleted.SetActive(false);

        var cell = go.AddComponent<MyOutfitCellView>(c =>
        {
            c.normal = normal;
            c.block = block;
            c.empty = empty;
            c.deleted = deleted;
            c.bg = bgGo.AddComponent<WebImage>();
            c.avatar = avatarGo.AddComponent<WebImage>();
            c.message = message;
            c.time = time;
            c.sold = sold;
            c.likeCount = likes;
            c.commentCount = comments;
            c.soldTag = soldTag;
            c.tapeArray = tapes;
        });
        // The button comes after the cell view because its click is connected to that cell's
        // OnClick.
        go.AddComponent<Button>(b =>
        {
            b.TargetGraphic = card;
            b.PressedColor = Look.PressTint;
        }).Clicked += cell.OnClick;
        return cell;
    }

    /// <summary>
    /// Builds an icon with a number beside it and returns the number's label, which the cell view
    /// keeps to write the count into.
    /// </summary>
    static Label Counter(GameObject parent, string name, Icon icon, Color color, float x)
    {
        var go = Look.Node(parent, name, Anchor.BottomLeft, new Vector2(x, 18), new Vector2(112, 40));
        Look.IconLabel(Look.Node(go, "Icon", Anchor.Left, Vector2.Zero, new Vector2(34, 34)), icon, 28, color).RaycastTarget = false;
        var count = Look.Label(Look.Node(go, "Count", Anchor.StretchMiddle.WithPivot(0, 0.5f), new Vector2(42, 0), new Vector2(-42, 36)), "0", Look.CaptionSize,
            Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        count.RaycastTarget = false;
        return count;
    }

    /// <summary>
    /// Sets the text for the key at once and leaves the key on the label's node in a TextSetter. It
    /// suits fixed captions; a label whose text is computed at run time should not go through here.
    /// </summary>
    static void Keyed(Label label, string key)
    {
        label.Text = Look.T(label, key);
        label.RaycastTarget = false;
        label.GameObject.AddComponent<TextSetter>(t => t.key = key);
    }
}
