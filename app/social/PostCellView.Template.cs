/*
 * Builds the post card that a list copies for its rows, and binds the buttons of each copy.
 * BuildTemplate places the nodes from top to bottom with offsets that depend on one another, then
 * hands the parts to the component's fields. The buttons are made with empty callbacks; their
 * handlers come from Awake, which reads the four wired button fields. The normal card and the grey
 * block card are siblings under the root, so either can be shown without the other.
 */
namespace Lumvex.App.Social;

public sealed partial class PostCellView
{
    /// <summary>
    /// Awake uses all four without a null check, so the template has to set each of them.
    /// </summary>
    [Wired] public Button likeButton = null!, commentButton = null!, bookmarkButton = null!, etcButton = null!;

    // Each copy the list makes binds its own buttons to itself, once.
    protected override void Awake()
    {
        likeButton.BindOnce(OnClickLike);
        commentButton.BindOnce(OnClickComment);
        bookmarkButton.BindOnce(OnClickBookmark);
        etcButton.BindOnce(OnClickEtc);
    }

    /// <summary>
    /// A post card 750 high: writer, age and category on top, the picture in a rounded frame, the text, then
    /// the like, comment and bookmark buttons; the menu button at the top corner. A grey card stands in for a
    /// blocked writer's or a reported post.
    /// </summary>
    public static PostCellView BuildTemplate(GameObject parent)
    {
        const float width = Look.ContentWidth, height = PostScrollerController.CellHeight;
        // The root is 750 wide and CellHeight tall. The card in it ends one Gap earlier, which
        // leaves the space between posts.
        var go = Look.Node(parent, "Post", Anchor.Centre, Vector2.Zero, new Vector2(750, height));
        var normal = Look.Fill(go, "Normal");
        var card = Look.Node(normal, "Card", Anchor.Top, Vector2.Zero, new Vector2(width, height - Look.Gap));
        Look.Card(card);
        // The second layout is kept for the template's shape and never shown.
        var layout0 = Look.Fill(card, "Type0");
        layout0.SetActive(false);
        var layout1 = Look.Fill(card, "Type1");

        // The 260 kept free on the right makes room for the category chip and the menu button. The
        // chip starts 104 from the edge and is 150 wide, so it reaches 254 and leaves 6.
        var writer = Look.Label(Look.Node(layout1, "Writer", Anchor.StretchTop.WithPivot(0, 1), new Vector2(Look.Inset, -Look.Inset), new Vector2(-Look.Inset - 260, 40)),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        // Sits 40 lower than the writer, which is exactly that label's height.
        var date = Look.Label(Look.Node(layout1, "Date", Anchor.StretchTop.WithPivot(0, 1), new Vector2(Look.Inset, -Look.Inset - 40), new Vector2(-Look.Inset - 260, 32)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        var chip = Look.Node(layout1, "Category", Anchor.TopRight, new Vector2(-104, -Look.Inset - 14), new Vector2(150, 44));
        Look.Box(chip, Look.SurfaceTint, 22);
        var category = Look.Label(Look.Fill(chip, "Text"), "", Look.BadgeSize, Look.Secondary, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var etc = Look.IconButton(layout1, "Etc", Icon.MoreHoriz, Look.TextSecondary, () => { });
        Look.Place(etc.GameObject, Anchor.TopRight, new Vector2(-8, -8), etc.GameObject.Rect.SizeDelta);

        // The 72 is the writer's 40 plus the date's 32, and 16 is the space below them. If either
        // height changes, this sum has to follow.
        const float pictureTop = Look.Inset + 72 + 16, pictureHeight = 440;
        var frame = Look.Node(layout1, "Frame", Anchor.StretchTop, new Vector2(0, -pictureTop), new Vector2(-2 * Look.Inset, pictureHeight));
        Look.Box(frame, Look.SurfaceTint, 24);
        frame.AddComponent<Mask>();
        // A centred square as high as the frame; the frame's mask cuts off whatever would stick
        // out.
        var pic = Look.Node(frame, "Picture", Anchor.Centre, Vector2.Zero, new Vector2(pictureHeight, pictureHeight));
        pic.AddComponent<Image>().RaycastTarget = false;
        var web = pic.AddComponent<WebImage>();
        web.SetDefault();

        // Comes to Inset + 542, so the 76 high text ends at Inset + 618. The action row takes the
        // lowest 84 of the card (12 + 72), so a card lower than Inset + 702 would make the two
        // overlap.
        const float textTop = pictureTop + pictureHeight + 14;
        var content = Look.Label(Look.Node(layout1, "Content", Anchor.StretchTop, new Vector2(0, -textTop), new Vector2(-2 * Look.Inset, 76)),
            "", Look.BodySize, Look.Text, TextAnchor.UpperLeft);

        var row = Look.Node(layout1, "Actions", Anchor.StretchBottom, new Vector2(0, 12), new Vector2(-2 * Look.Inset, 72));
        var likeButton = Look.Node(row, "Like", Anchor.Left, Vector2.Zero, new Vector2(150, 72));
        // Transparent, but it makes the whole 150 by 72 area catch taps, not just the icon.
        Look.Box(likeButton, Color.Clear, touches: true);
        Look.IconLabel(Look.Node(likeButton, "Off", Anchor.Left, Vector2.Zero, new Vector2(56, 56)), Icon.FavoriteBorder, 44, Look.TextSecondary);
        // The filled heart lies over the outline while the post is liked.
        var onNode = Look.Node(likeButton, "On", Anchor.Left, Vector2.Zero, new Vector2(56, 56));
        // Draws nothing itself: it is the image ToggleImage holds, and the filled heart is its
        // child.
        var onImage = Look.Box(onNode, Color.Clear);
        onImage.RaycastTarget = false;
        Look.IconLabel(Look.Fill(onNode, "Icon"), Icon.Favorite, 44, Look.Accent);
        onNode.SetActive(false);
        var likeMark = likeButton.AddComponent<ToggleImage>(t => t.on = onImage);
        // Starts at 60, just past the 56 wide icon, and takes the rest of the button's width.
        var likes = Look.Label(Look.Node(likeButton, "Count", Anchor.StretchMiddle.WithPivot(0, 0.5f), new Vector2(60, 0), new Vector2(-60, 48)),
            "", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        // The 170 is the like button's 150 plus a space of 20.
        var commentButton = Look.Node(row, "Comment", Anchor.Left, new Vector2(170, 0), new Vector2(150, 72));
        Look.Box(commentButton, Color.Clear, touches: true);
        Look.IconLabel(Look.Node(commentButton, "Icon", Anchor.Left, Vector2.Zero, new Vector2(56, 56)), Icon.ChatBubble, 40, Look.TextSecondary);
        var comments = Look.Label(Look.Node(commentButton, "Count", Anchor.StretchMiddle.WithPivot(0, 0.5f), new Vector2(60, 0), new Vector2(-60, 48)),
            "", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var bookmark = Look.IconButton(row, "Bookmark", Icon.BookmarkBorder, Look.TextSecondary, () => { });
        Look.Place(bookmark.GameObject, Anchor.Right, Vector2.Zero, bookmark.GameObject.Rect.SizeDelta);

        // Placed under the root, not under Normal, so hiding Normal does not hide it. It has the
        // card's size and position and starts hidden.
        var blocked = Look.Node(go, "Block", Anchor.Top, Vector2.Zero, new Vector2(width, height - Look.Gap));
        Look.Box(blocked, Look.SurfaceTint, Look.CardRadius);
        Look.IconLabel(Look.Node(blocked, "Icon", Anchor.Centre, Vector2.Zero, new Vector2(120, 120)), Icon.Block, 96, Look.Divider);
        blocked.SetActive(false);

        var like = Look.Tappable(likeButton, () => { });
        var comment = Look.Tappable(commentButton, () => { });
        var view = go.AddComponent<PostCellView>(c =>
        {
            c.normal = normal;
            c.block = blocked;
            // The order matters: layout1 must stay at index 1, as its parts fill the type1_ fields
            // below.
            c.types = [layout0, layout1];
            c.type1_content = content;
            c.type1_image = web;
            c.type1_likeImage = likeMark;
            c.type1_like = likes;
            c.type1_comment = comments;
            c.type1_writer = writer;
            c.type1_date = date;
            c.type1_category = category;
            c.likeButton = like;
            c.commentButton = comment;
            c.bookmarkButton = bookmark;
            c.etcButton = etc;
        });
        return view;
    }
}
