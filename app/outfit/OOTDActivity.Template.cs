/*
 * Builds the node trees for the outfit feed and for the card it repeats.
 * OOTDActivity.BuildTemplate lays out the list, the menu and the error panel, takes a card from
 * OOTDCellView.BuildTemplate, and then adds the list controller and the screen component. Handlers
 * are connected last, because they are methods of components that need the finished nodes. The
 * card follows the same order: nodes, then the cell view that holds them, then the taps. Its small
 * repeated parts, a commenter's face and a comment line, are kept as prefabs in a hidden holder
 * made by templates().
 */
namespace Lumvex.App.Outfit;

public sealed partial class OOTDActivity
{
    /// <summary>The feed under a fading menu of three tabs and the showcase button.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name);
        var canvas = ShellHooks.CanvasSizeOf(root.Engine);
        var scroller = Controls.RecycledList(root, ListDirection.Vertical, name: "Feed");
        Look.Stretch(scroller.GameObject, top: Look.TitleBarHeight);
        // Room for the menu, which lies over the list. The menu starts 12 below the list's top and
        // is 80 high, so it ends at 92 and the first card begins 20 lower.
        scroller.PaddingStart = 112;
        scroller.PaddingEnd = Look.Gap;
        var templates = new GameObject("Templates", root);
        // Keeps the template card out of sight while the card's own active flag stays on.
        templates.SetActive(false);
        var card = OOTDCellView.BuildTemplate(templates);

        var menuNode = Look.Node(root, "Menu", Anchor.StretchTop, new Vector2(0, -Look.TitleBarHeight - 12), new Vector2(-2 * Look.Margin, 80));
        // One group over the tabs and the showcase button, so that they can fade together.
        var menu = menuNode.AddComponent<CanvasGroup>();
        // The strip leaves 100 of the menu's width for the showcase button at the right. The order
        // of the three entries fixes the indices used below: 0 for recommended, 1 for new, 2 for
        // hot.
        var tabs = TabStrip.Build(menuNode, "Tabs", Anchor.Left.WithPivot(0, 0.5f), Vector2.Zero, canvas.X - 2 * Look.Margin - 100, TabStripStyle.Bar,
            ("Recommend", "OOTDView.001"), ("New", "OOTDView.002"), ("Hot", "OOTDView.003"));
        // The empty action is there because the screen component does not exist yet;
        // OnClickShowcase is connected further down. The retry button is treated the same way.
        var showcase = Look.IconButton(menuNode, "Showcase", Icon.Storefront, Look.Accent, () => { });
        Look.Place(showcase.GameObject, Anchor.Right, Vector2.Zero, showcase.Rect.SizeDelta);

        var error = Look.Node(root, "Error", Anchor.Centre, new Vector2(0, 40), new Vector2(560, 300));
        Look.Card(error);
        Look.IconLabel(Look.Node(error, "Icon", Anchor.Top, new Vector2(0, -28), new Vector2(88, 88)), Icon.Checkroom, 72, Look.Divider);
        var errorText = Look.Label(Look.Node(error, "Text", Anchor.StretchTop, new Vector2(0, -120), new Vector2(-48, 70)),
            Look.T(error, "OOTDView.006"), Look.BodySize, Look.TextSecondary);
        // The text is already set; this keeps its key with the label.
        errorText.GameObject.AddComponent<TextSetter>(t => t.key = "OOTDView.006");
        var retry = Look.PillButton(error, "Retry", Look.T(error, "common.retry"), true, () => { }, "common.retry");
        Look.Place(retry.GameObject, Anchor.Bottom, new Vector2(0, 28), new Vector2(260, Look.ButtonHeight));
        // Starts hidden and is handed to the screen as errorView.
        error.SetActive(false);

        var list = root.AddComponent<OOTDScrollerController>(c => { c.scroller = scroller; c.cellViewTemplate = card; });
        // Comes after the list controller, which it needs as a reference, and before the handlers
        // below, which are its methods.
        var screen = root.AddComponent<OOTDActivity>(s =>
        {
            s.name = Look.T(s, "OOTDView.004");
            s.ootdScrollerController = list;
            s.menu = menu;
            s.toggleRecommend = tabs[0];
            s.toggleNew = tabs[1];
            s.toggleHot = tabs[2];
            s.errorView = error;
        });
        retry.Clicked += screen.OnClickRetry;
        tabs[0].ValueChanged += screen.OnChangeRecommend;
        tabs[1].ValueChanged += screen.OnChangeNew;
        tabs[2].ValueChanged += screen.OnChangeHot;
        showcase.Clicked += screen.OnClickShowcase;
        // Plain assignments, so a later one replaces the screen's handler instead of adding a
        // second.
        list.OnClickCellEvent = screen.OnClickCell;
        list.OnClickCommentEvent = screen.OnClickComment;
        list.OnClickLikeEvent = screen.OnChangeLikeCodi;
        return root;
    }
}

public sealed partial class OOTDCellView
{
    /// <summary>The room under the drawn card, into which a two-line note's frame grows.</summary>
    public const float CardGap = 44;
    /// <summary>
    /// The owner line runs from 22 to 94 below the frame's top, so a picture starting at 116 leaves
    /// another 22 under it.
    /// </summary>
    public const float PictureTop = 116, PictureHeight = 520;
    /// <summary>
    /// 116 + 520 + 10 = 646, so the note begins 10 below the picture and moves along when either
    /// picture constant changes.
    /// </summary>
    const float NoteTop = PictureTop + PictureHeight + 10;

    /// <summary>
    /// Position and turn of each tape strip. The number of entries decides how many tapes
    /// BuildTemplate makes, and so the length of tapeArray.
    /// </summary>
    static readonly (Color Colour, float X, float Angle)[] Tapes =
    [
        (Look.PastelPink.WithAlpha(0.9f), -180, -8),
        (Look.PastelLilac.WithAlpha(0.9f), 0, 4),
        (Look.PastelMint.WithAlpha(0.9f), 170, 9),
    ];

    /// <summary>
    /// Builds one card. The picture and note are placed from the frame's top, the counts and
    /// comment strip from its bottom, so a change of the frame's height carries the lower group
    /// along and leaves the upper one in place.
    /// </summary>
    internal static OOTDCellView BuildTemplate(GameObject parent)
    {
        const float width = Look.ContentWidth;
        var go = Look.Node(parent, "OOTD", Anchor.Centre, Vector2.Zero, new Vector2(750, WithoutComments));
        var normal = Look.Node(go, "Normal", Anchor.StretchTop, Vector2.Zero, new Vector2(0, WithoutComments));
        // The frame is shorter than its row by CardGap, which makes the space between one card and
        // the next.
        var frameNode = Look.Node(normal, "Frame", Anchor.Top, Vector2.Zero, new Vector2(width, WithoutComments - CardGap));
        Look.Card(frameNode);

        // Owner line.
        var face = FacePictures.Round(frameNode, "Profile", Anchor.TopLeft, new Vector2(Look.Inset, -22), 72);
        // A transparent box over the face and the start of the name, so that one tap area serves
        // both.
        var ownerTap = Look.Node(frameNode, "Owner", Anchor.TopLeft, new Vector2(Look.Inset, -22), new Vector2(360, 72));
        Look.Box(ownerTap, Color.Clear, touches: true);
        // Starts 88 past the inset, which is the face's 72 and a gap of 16, and ends 172 before
        // the frame's right edge. The time below uses the same sums; its 32 units end level with
        // the bottom of the face.
        var name = Look.Label(Look.Node(frameNode, "Name", Anchor.StretchTop.WithPivot(0, 1), new Vector2(Look.Inset + 88, -22), new Vector2(-Look.Inset - 260, 40)),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var facePicture = face.GameObject.AddComponent<ProfileImage>(p => p.image = face);
        ownerTap.AddComponent<UserMenu>(m => { m.profileImage = facePicture; m.nickname = name; });
        var time = Look.Label(Look.Node(frameNode, "Time", Anchor.StretchTop.WithPivot(0, 1), new Vector2(Look.Inset + 88, -62), new Vector2(-Look.Inset - 260, 32)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);

        // Picture: the background under the avatar, in a rounded frame.
        var picture = Look.Node(frameNode, "Picture", Anchor.StretchTop, new Vector2(0, -PictureTop), new Vector2(-2 * Look.Inset + 24, PictureHeight));
        Look.Box(picture, Look.SurfaceTint, 24, touches: true);
        // Cuts the background and the avatar to the picture's box, as both may have a width of
        // their own.
        picture.AddComponent<Mask>();
        // Makes a centred square picture. The background has to be made before the avatar, since
        // later siblings draw on top.
        WebImage Pic(string n, float w)
        {
            var node = Look.Node(picture, n, Anchor.Centre, Vector2.Zero, new Vector2(w, w));
            node.AddComponent<Image>().RaycastTarget = false;
            var web = node.AddComponent<WebImage>();
            web.SetDefault();
            return web;
        }
        var bg = Pic("Background", BackgroundWidth);
        var avatar = Pic("Avatar", AvatarWidth);
        var tapes = new GameObject?[Tapes.Length];
        for (var i = 0; i < Tapes.Length; i++)
        {
            var (colour, x, angle) = Tapes[i];
            // Children of the frame, because the picture's mask would cut them. At 116 - 18 = 98
            // below the top, a tape 40 high covers 18 above the picture's edge and 22 of the
            // picture.
            var tape = Look.Node(frameNode, "Tape" + i, Anchor.Top, new Vector2(x, -PictureTop + 18), new Vector2(150, 40));
            Look.Box(tape, colour, 6).RaycastTarget = false;
            tape.Rect.LocalRotation = angle;
            tape.SetActive(false);
            tapes[i] = tape;
        }

        // The pivot is at the top edge, as is the message's, so a taller box grows downwards and
        // the first line stays put.
        var noteBox = Look.Node(frameNode, "Note", Anchor.StretchTop.WithPivot(0.5f, 1), new Vector2(0, -NoteTop), new Vector2(-2 * Look.Inset, OneLine));
        var message = Look.Label(Look.Node(noteBox, "Message", Anchor.StretchTop.WithPivot(0.5f, 1), Vector2.Zero, new Vector2(0, OneLine)),
            "", Look.BodySize - 2, Look.Text, TextAnchor.UpperLeft);

        // Counts: sold tag, comments, likes with the heart.
        var counts = Look.Node(frameNode, "Counts", Anchor.StretchBottom.WithPivot(0.5f, 0), new Vector2(0, 8), new Vector2(-2 * Look.Inset, 60));
        var soldTag = Look.Node(counts, "SoldTag", Anchor.Left.WithPivot(0, 0.5f), Vector2.Zero, new Vector2(150, 44));
        Look.Box(soldTag, Look.Secondary.WithAlpha(0.14f), 22);
        Look.IconLabel(Look.Node(soldTag, "Icon", Anchor.Left.WithPivot(0, 0.5f), new Vector2(10, 0), new Vector2(36, 36)), Icon.Loyalty, 28, Look.Secondary);
        var sold = Look.Label(Look.Fill(soldTag, "Sold", 40, 0, 0, 0), "", Look.CaptionSize, Look.Secondary, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        // Placed 200 from the right edge, which leaves 20 beside the like button's 180.
        var commentButton = Look.Node(counts, "Comments", Anchor.Right.WithPivot(1, 0.5f), new Vector2(-200, 0), new Vector2(140, 60));
        Look.Box(commentButton, Color.Clear, touches: true);
        Look.IconLabel(Look.Node(commentButton, "Icon", Anchor.Left.WithPivot(0, 0.5f), Vector2.Zero, new Vector2(48, 48)), Icon.ChatBubble, 36, Look.TextSecondary);
        var commentCount = Look.Label(Look.Fill(commentButton, "Count", 54, 0, 0, 0), "", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var likeButton = Look.Node(counts, "Like", Anchor.Right.WithPivot(1, 0.5f), Vector2.Zero, new Vector2(180, 60));
        Look.Box(likeButton, Color.Clear, touches: true);
        Look.IconLabel(Look.Node(likeButton, "Off", Anchor.Left.WithPivot(0, 0.5f), Vector2.Zero, new Vector2(52, 52)), Icon.FavoriteBorder, 42, Look.TextSecondary);
        // Lies over the outline heart, which is never switched off here. The disc in the surface
        // colour hides the outline, so showing or hiding this one node changes the heart.
        var on = Look.Node(likeButton, "On", Anchor.Left.WithPivot(0, 0.5f), Vector2.Zero, new Vector2(52, 52));
        Look.Box(on, Look.Surface, 26).RaycastTarget = false;
        Look.IconLabel(Look.Fill(on, "Icon"), Icon.Favorite, 42, Look.Accent);
        on.SetActive(false);
        var likeCount = Look.Label(Look.Fill(likeButton, "Count", 58, 0, 0, 0), "", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);

        // Comment strip under the counts, only drawn with comments.
        var panel = Look.Node(frameNode, "CommentPanel", Anchor.StretchBottom.WithPivot(0.5f, 0), new Vector2(0, 76), new Vector2(-2 * Look.Inset, 80));
        Look.Box(panel, Look.SurfaceTint, 20, touches: true);
        var profiles = Look.Node(panel, "Profiles", Anchor.Left.WithPivot(0, 0.5f), new Vector2(12, 0), new Vector2(156, 56));
        // The negative spacing makes the faces overlap. At 56 each they advance by 42, so three
        // take 140 of the 156 available and a fourth would not fit. The group leaves their size
        // alone.
        profiles.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = -14; h.ChildControlWidth = h.ChildControlHeight = false; });
        // Starts 12 after the faces, which end at 168. The insets of 6 leave a height of 68,
        // enough for two comment lines of 34.
        var lines = Look.Fill(panel, "Comments", 180, 12, 6, 6);
        lines.AddComponent<VerticalLayoutGroup>(v => { v.ChildControlWidth = v.ChildControlHeight = true; v.ChildForceExpandWidth = true; v.ChildForceExpandHeight = false; });
        panel.SetActive(false);

        // This prefab and the comment line share one hidden holder inside the card, so the card
        // carries its own prefabs.
        var profilePrefab = Look.Node(templates(go), "ProfileImage", Anchor.Left, Vector2.Zero, new Vector2(56, 56));
        Look.Box(profilePrefab, Look.Surface, 28);
        profilePrefab.AddComponent<Mask>();
        // The inset of 3 leaves a thin rim of the box around the picture, which helps tell
        // overlapping faces apart.
        var pimg = Look.Fill(profilePrefab, "Picture", 3);
        pimg.AddComponent<Image>().RaycastTarget = false;
        var pweb = pimg.AddComponent<WebImage>();
        pweb.SetDefault();
        var profileImage = profilePrefab.AddComponent<ProfileImage>(p => p.image = pweb);
        var linePrefab = Look.Node(templates(go), "CommentSample", Anchor.Left, Vector2.Zero, new Vector2(440, 34));
        // The vertical group controls the height of its children, so a line states its height
        // here.
        linePrefab.AddComponent<LayoutElement>(e => e.PreferredHeight = 34);
        var lnick = Look.Label(Look.Node(linePrefab, "Nickname", Anchor.Left.WithPivot(0, 0.5f), Vector2.Zero, new Vector2(120, 34)), "", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var lmsg = Look.Label(Look.Fill(linePrefab, "Message", 128, 0, 0, 0), "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        var sample = linePrefab.AddComponent<CommentSample>(c => { c.nickname = lnick; c.message = lmsg; });

        // A sibling of normal with the frame's size and place, able to stand in for the whole
        // card.
        var blocked = Look.Node(go, "Block", Anchor.Top, Vector2.Zero, new Vector2(width, WithoutComments - CardGap));
        Look.Box(blocked, Look.SurfaceTint, Look.CardRadius);
        Look.IconLabel(Look.Node(blocked, "Icon", Anchor.Centre, Vector2.Zero, new Vector2(120, 120)), Icon.Block, 96, Look.Divider);
        blocked.SetActive(false);
        // Inside the frame and stretched to it, so it follows a change of height. It is added last
        // to lie over the content, which shows faintly through, and its box lets touches pass.
        var deleted = Look.Node(frameNode, "Deleted", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        Look.Box(deleted, Look.Surface.WithAlpha(0.82f), Look.CardRadius).RaycastTarget = false;
        Look.Label(Look.Node(deleted, "Text", Anchor.Centre, Vector2.Zero, new Vector2(500, 60)), Look.T(deleted, "OOTDView.005"), Look.BodySize, Look.TextSecondary)
            .GameObject.AddComponent<TextSetter>(t => t.key = "OOTDView.005");
        deleted.SetActive(false);

        var cell = go.AddComponent<OOTDCellView>(c =>
        {
            c.normal = normal;
            c.block = blocked;
            c.deleted = deleted;
            c.frame = frameNode.Rect;
            c.noteBox = noteBox.Rect;
            c.bg = bg;
            c.avatar = avatar;
            c.profile = face;
            c.message = message;
            c.name = name;
            c.time = time;
            c.sold = sold;
            c.commentCount = commentCount;
            c.likeCount = likeCount;
            c.soldTag = soldTag;
            c.heartOn = on;
            c.tapeArray = tapes;
            c.commentPanel = panel;
            c.profiles = profiles;
            c.comments = lines;
            c.profilePrefabs = profileImage;
            c.commentPrefabs = sample;
        });
        // The taps are connected once the cell exists. The comment count and the comment strip
        // lead to the same OnClickPanel.
        Look.Tappable(picture, () => { }).Clicked += cell.OnClick;
        Look.Tappable(ownerTap, () => { }).Clicked += cell.OnClickProfile;
        Look.Tappable(commentButton, () => { }).Clicked += cell.OnClickPanel;
        Look.Tappable(panel, () => { }, Look.PressTint).Clicked += cell.OnClickPanel;
        Look.Tappable(likeButton, () => { }).Clicked += cell.OnChangeLike;
        return cell;
    }

    /// <summary>
    /// Returns the card's holder if it is there and makes an inactive one if not, so the second
    /// call gets what the first one made.
    /// </summary>
    static GameObject templates(GameObject go)
    {
        var t = go.Find("CardTemplates");
        if (t != null) return t;
        t = new GameObject("CardTemplates", go);
        t.SetActive(false);
        return t;
    }
}
