/*
 * Builds the object tree of the made item's page and wires it to the activity. The tree has two
 * parts: a body with one card, filled from top to bottom by a running offset, and a comment panel
 * parked below the screen with its bar showing above the edge. Buttons call the page's click
 * methods through a variable that is filled in at the end, when the component is added. Sizes here
 * have to agree with the panel movement in the activity's other half.
 */
namespace Lumvex.App.Avatar.ItemPages;

public partial class CustomizedItemActivity
{
    /// <summary>
    /// The body leaves this much free at the bottom and the bar is just as tall, so the collapsed
    /// bar does not cover the body's end.
    /// </summary>
    public const float BarHeight = 112;
    const float Picture = 560, FaceSize = 88;

    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name);
        // The click handlers below capture this variable, not its value, so they can be written
        // before the component exists. It stays null until the setup at the end assigns it, and a
        // null page makes a tap do nothing.
        CustomizedItemActivity? page = null;
        var body = Look.Fill(root, "Body", 0, 0, Look.TitleBarHeight, BarHeight);

        // The height is 0 for now, since it depends on the rows still to be added; the card is
        // placed again once they are counted.
        var card = Look.Node(body, "Card", Anchor.StretchTop, new Vector2(0, -Look.Margin), new Vector2(-2 * Look.Margin, 0));
        Look.Card(card);
        var inner = Look.ContentWidth - 2 * Look.Inset;

        // The picture on a soft tint, with the sale ribbon in its corner.
        var frame = Look.Node(card, "Frame", Anchor.Top, new Vector2(0, -Look.Inset), new Vector2(inner, Picture));
        Look.Box(frame, Look.SurfaceTint, 24);
        Look.IconLabel(Look.Node(frame, "Placeholder", Anchor.Centre, Vector2.Zero, new Vector2(160, 160)),
            Icon.Checkroom, 140, Look.Divider);
        // 40 less than the frame's height: 520 in 560, a border of 20 above and below.
        var picture = PreviewLook.Picture(frame, "Thumbnail", new Vector2(Picture - 40, Picture - 40));
        var sale = Look.Node(frame, "On Sale", Anchor.TopLeft, new Vector2(20, -20), new Vector2(180, 52));
        // A toggle needs an image for its off state; a clear one means that a set not on sale
        // shows nothing here.
        var saleOff = sale.AddComponent<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = false; });
        var saleOn = Look.Fill(sale, "On");
        Look.Box(saleOn, Look.Accent, 26);
        var saleRow = Look.Fill(saleOn, "Row");
        saleRow.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 6; h.ChildAlignment = TextAnchor.MiddleCenter; h.ChildControlWidth = h.ChildControlHeight = true; h.ChildForceExpandWidth = false; });
        Look.IconLabel(new GameObject("Icon", saleRow), Icon.Storefront, 28, Color.White);
        Keyed(Look.Label(new GameObject("Text", saleRow), "", Look.CaptionSize, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false), "CustomizedItemView.005");
        var saleToggle = sale.AddComponent<ToggleImage>(t => { t.off = saleOff; t.on = saleOn.GetComponent<Image>(); });

        // Distance from the card's top edge to the next row. After a row is placed, its height and
        // the gap below it are added, so a new or resized row must change this sum too or the rows
        // after it will overlap.
        var top = Look.Inset + Picture + 24;
        var name = Look.Label(At(card, "Name", top, 52, inner), "", Look.HeadingSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        top += 52;
        var age = Look.Label(At(card, "Time", top, 40, inner), "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        top += 40 + 16;

        // Heart and count, comment count, the shop.
        var actions = At(card, "Actions", top, Look.ButtonHeight, inner);
        var heartGo = Look.Node(actions, "Heart", Anchor.Left, new Vector2(-12, 0), new Vector2(Look.MinTouch, Look.MinTouch));
        // Clear, yet it covers the whole touch square and takes the taps. The filled heart's image
        // lies above it and lets touches through for that reason.
        var heartOff = heartGo.AddComponent<Image>(i => i.Color = Color.Clear);
        Look.IconLabel(Look.Fill(heartGo, "Outline"), Icon.FavoriteBorder, 52, Look.TextSecondary);
        var heartOnGo = Look.Fill(heartGo, "On");
        var heartOn = heartOnGo.AddComponent<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = false; });
        Look.IconLabel(Look.Fill(heartOnGo, "Filled"), Icon.Favorite, 52, Look.Accent);
        var heart = heartGo.AddComponent<ToggleImage>(t => { t.off = heartOff; t.on = heartOn; });
        Look.Tappable(heartGo, () => page?.OnClickLike());
        var likes = Look.Label(Look.Node(actions, "Likes", Anchor.Left, new Vector2(76, 0), new Vector2(120, 60)),
            "0", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var shop = Look.PillButton(actions, "Shop", Look.T(actions, "CustomizedItemView.003"), true, () => page?.OnClickGoShop(), "CustomizedItemView.003");
        Look.Place(shop.GameObject, Anchor.Right, Vector2.Zero, new Vector2(240, Look.ButtonHeight));
        top += Look.ButtonHeight + 20;

        var line = At(card, "Divider", top, 2, inner);
        Look.Box(line, Look.Divider);
        top += 2 + 20;

        // The creator: face, name line and the way to the room; the flag menu at the end.
        var creator = At(card, "Creator", top, FaceSize, inner);
        var faceGo = Look.Node(creator, "Face", Anchor.Left, Vector2.Zero, new Vector2(FaceSize, FaceSize));
        // A radius of half the side, 44 of 88, makes the box a circle, and the mask cuts the
        // picture to it.
        Look.Box(faceGo, Look.SurfaceTint, FaceSize / 2, touches: true);
        faceGo.AddComponent<Mask>();
        Look.IconLabel(Look.Fill(faceGo, "Placeholder"), Icon.Person, 52, Look.Divider);
        var facePic = Look.Fill(faceGo, "Picture");
        facePic.AddComponent<Image>(i => i.RaycastTarget = false);
        var face = facePic.AddComponent<WebImage>();
        // The pivot is on the left edge, so the 96 taken off the width comes off the right end,
        // which leaves room for the flag button beside the link.
        var link = Look.Edged(creator, "Link", Anchor.Stretch.WithPivot(0, 0.5f), Vector2.Zero, new Vector2(-96, 0));
        Look.Box(link, Color.Clear, touches: true);
        Look.Tappable(link, () => page?.OnClickCustomizerLink());
        var creatorName = Look.Label(Look.Edged(link, "Name", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(FaceSize + 20, 0), new Vector2(-48, 0)), "",
            Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        Look.IconLabel(Look.Node(link, "Chevron", Anchor.Right, Vector2.Zero, new Vector2(48, 48)),
            Icon.ChevronRight, 44, Look.TextSecondary);
        var flag = Look.IconButton(creator, "Flag", Icon.Flag, Look.TextSecondary, () => page?.OnClickFlag());
        Look.Place(flag.GameObject, Anchor.Right, new Vector2(12, 0), flag.Rect.SizeDelta);
        top += FaceSize + Look.Inset;
        // All rows are counted now, so the card gets its real height: 822 for the fixed rows and
        // gaps, plus one button height and the inset at top and bottom.
        Look.Place(card, Anchor.StretchTop, new Vector2(0, -Look.Margin), new Vector2(-2 * Look.Margin, top));

        // The comments slide up from the bottom: the bar stays above the panel's top edge.
        var panelHeight = ShellHooks.CanvasSizeOf(root.Engine).Y * 0.8f;
        // Anchored to the screen's bottom by its own top edge, so at y 0 the whole panel lies
        // below the screen.
        var post = Look.Node(root, "Post Panel", Anchor.StretchBottom.WithPivot(0.5f, 1), Vector2.Zero, new Vector2(0, panelHeight));
        Look.Box(post, Look.Surface, touches: true);
        // Anchored to the panel's top by its own bottom edge. It therefore stays in view while the
        // panel is down and rides up with it.
        var bar = Look.Node(post, "Bar", Anchor.StretchTop.WithPivot(0.5f, 0), Vector2.Zero, new Vector2(0, BarHeight));
        var barCard = Look.Box(bar, Look.Surface, Look.CardRadius, touches: true);
        barCard.Shadow = true;
        // Squares off the rounded lower corners of the bar, so that it joins the panel without
        // gaps.
        var barFill = Look.Node(bar, "Fill", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, Look.CardRadius));
        Look.Box(barFill, Look.Surface);
        Look.Tappable(bar, () => page?.OnClickBar());
        var handle = Look.Node(bar, "Handle", Anchor.Top, new Vector2(0, -16), new Vector2(72, 8));
        Look.Box(handle, Look.Divider, 4);
        var barRow = Look.Node(bar, "Row", Anchor.StretchMiddle, new Vector2(0, -6), new Vector2(-2 * Look.Margin - 16, 60));
        Look.IconLabel(Look.Node(barRow, "Icon", Anchor.Left, Vector2.Zero, new Vector2(56, 56)),
            Icon.ChatBubble, 40, Look.Secondary);
        var count = Look.Label(Look.Edged(barRow, "Count", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(72, 0), Vector2.Zero), "",
            Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        Look.IconLabel(Look.Node(barRow, "Expand", Anchor.Right, Vector2.Zero, new Vector2(56, 56)),
            Icon.ExpandLess, 48, Look.TextSecondary);
        var comments = CommentPanelDoor.BuildIn(post);

        root.AddComponent<CustomizedItemActivity>(a =>
        {
            a.name = Look.T(a, "CustomizedItemView.001");
            a.thumbnail = picture;
            a.itemName = name;
            a.time = age;
            a.isOnSale = saleToggle;
            a.postPanel = post.Rect;
            a.commentPanel = comments;
            a.heart = heart;
            a.likeCount = likes;
            a.commentCount = count;
            a.customizerProfile = face;
            a.customizerName = creatorName;
            page = a;
        });
        return root;
    }

    /// <summary>A child of the card at <paramref name="top"/> below its top edge, centred across.</summary>
    static GameObject At(GameObject card, string name, float top, float height, float width) =>
        Look.Node(card, name, Anchor.Top, new Vector2(0, -top), new Vector2(width, height));

    /// <summary>
    /// Writes the text for now and leaves the key on the label's object as well, in a TextSetter.
    /// </summary>
    static void Keyed(Label label, string key)
    {
        label.Text = Look.T(label, key);
        label.GameObject.AddComponent<TextSetter>(t => t.key = key);
    }
}
