/*
 * Builds the comment screen's template and runs the post header on it. BuildTemplate lays out the
 * writer's row, the list area and, through BuildHeader, the header, then adds CommentActivity with
 * references to them. The tap actions are closures over variables that are filled at the end of
 * building, so they look up their target when tapped. PostTopView gets its post by SetData and
 * reports taps through its callbacks with the post's id; the screen changes the record and calls
 * RefreshCellView. HeaderSwipe passes finger moves to the screen's OnFingerMove, which folds or
 * unfolds the header.
 */
using Lumvex.Engine.Input;

namespace Lumvex.App.Conversation;

/// <summary>The post over the comments: its picture, text, counts, heart, bookmark and a small menu.</summary>
public sealed class PostTopView : Component
{
    /// <summary>
    /// The order matters: SetData hides entry 0 and shows entry 1, the one BuildHeader fills.
    /// </summary>
    public GameObject[] types = [];
    [Wired] public Label type1_content = null!;
    [Wired] public WebImage type1_image = null!;
    [Wired] public ToggleImage type1_likeImage = null!, type1_bookmarkImage = null!;
    [Wired] public Label type1_like = null!, type1_comment = null!, type1_writer = null!, type1_date = null!, type1_category = null!;
    [Wired] public RectTransform type1_menu = null!;
    [NonCloned] public PostData? data;
    /// <summary>
    /// Set from outside and given the post's contentId; one left null is skipped.
    /// </summary>
    [NonCloned] public Action<int>? OnLike, OnComment, OnReport, OnModify, OnDelete, OnBookmark;

    int contentId => data?.contentId ?? 0;

    public void SetData(PostData post)
    {
        data = post;
        if (types.Length > 1)
        {
            types[0].SetActive(false);
            types[1].SetActive(true);
        }
        // The path is set before Reload uses it. The load is not awaited, so the texts below
        // appear without waiting for the picture.
        type1_image.path = post.postImagePath;
        type1_image.preserveAspect = true;
        _ = type1_image.Reload();
        RefreshCellView();
    }

    /// <summary>The texts and toggles again, the picture left as it is.</summary>
    public void RefreshCellView()
    {
        // Nothing is drawn before SetData. The values are read from the record on each call, so a
        // caller changes the record first and calls this afterwards, as the screen does for a
        // like.
        if (data is not { } p) return;
        type1_content.Text = p.content;
        type1_likeImage.isOn = p.didLike == 1;
        type1_like.Text = Count(p.likeCount);
        type1_comment.Text = Count(p.commentCount);
        type1_bookmarkImage.isOn = p.didBookmark == 1;
        type1_writer.Text = p.writer.nickname ?? "";
        type1_date.Text = DateUtil.ToAgoString(p.createAt);
        type1_category.Text = PostCategoryManager.Of(Engine).GetCategoryString(p.category);
    }

    /// <summary>
    /// Groups the digits by the current culture: 12345 becomes "12,345" in US English, and 0 stays
    /// "0".
    /// </summary>
    static string Count(int n) => n.ToString("#,0", CultureInfo.CurrentCulture);

    /// <summary>The post's comment count asked again; on success the record and the text follow.</summary>
    public void UpdateCommentCount(Component runner)
    {
        if (data is not { } p) return;
        // The count goes into the record as well as the label, so a later RefreshCellView shows
        // the same number.
        new CommentCountGetter { runner = runner, contentType = p.contentType, contentId = p.contentId }.Call(count =>
        {
            p.commentCount = count;
            type1_comment.Text = Count(count);
        });
    }

    public void OnClickLike() { if (data != null) OnLike?.Invoke(contentId); }
    public void OnClickComment() { if (data != null) OnComment?.Invoke(contentId); }
    public void OnClickBookmark() { if (data != null) OnBookmark?.Invoke(contentId); }

    /// <summary>
    /// The active flag picks the direction. Closing leaves the menu active until its scale has
    /// ended, so a tap within those 0.3 seconds closes again rather than opens. Opening activates
    /// first, so that the growth can be seen.
    /// </summary>
    public void OnClickEtc()
    {
        var menu = type1_menu;
        if (menu.GameObject.ActiveSelf)
            menu.ScaleTo(0, 0.3f, MotionEase.Default, () => menu.GameObject.SetActive(false));
        else
        {
            menu.GameObject.SetActive(true);
            menu.ScaleTo(1, 0.3f, MotionEase.Default, null);
        }
    }

    void CloseMenu()
    {
        // A scale still running would go on changing the size set here, so it is stopped first.
        // The zero scale lets the next opening grow from nothing.
        Motion.Kill(type1_menu);
        type1_menu.LocalScale = Vector3.Zero;
        type1_menu.GameObject.SetActive(false);
    }

    /// <summary>
    /// The three menu actions shut the menu at once, without its animation, before the handler
    /// runs, so it does not stay open around whatever the handler shows.
    /// </summary>
    public void OnClickReport() { CloseMenu(); OnReport?.Invoke(contentId); }
    public void OnClickModify() { CloseMenu(); OnModify?.Invoke(contentId); }
    public void OnClickDelete() { CloseMenu(); OnDelete?.Invoke(contentId); }
}

/// <summary>Swipes that start on the header (not on its buttons or the list) fold and unfold it.</summary>
public sealed class HeaderSwipe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [NonCloned] public CommentActivity? screen;

    /// <summary>
    /// Looked up at first use and then kept; without a screen above it, the moves are dropped.
    /// </summary>
    CommentActivity? Screen => screen ??= GameObject.GetComponentInParent<CommentActivity>();

    public void OnBeginDrag(PointerEventData e) { }
    /// <summary>
    /// One frame's move: a quick flick folds during the drag, as soon as a single frame passes the
    /// screen's FoldMove of 10.
    /// </summary>
    public void OnDrag(PointerEventData e) => Screen?.OnFingerMove(e.Delta);
    /// <summary>
    /// The whole way from press to release, so that a slow swipe counts too: ten frames of 4 pixels
    /// up each stay under the limit of 10, but their sum of 40 folds the header.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => Screen?.OnFingerMove(e.Position - e.PressPosition);
}

public sealed partial class CommentActivity
{
    /// <summary>
    /// OpenTop is the open header plus this row, 750 + 131.1396 = 881.1396 downwards, so a change
    /// to WriterRow needs the same change there.
    /// </summary>
    public const float WriterRow = 131.1396f, InfoHeight = 250;

    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name);
        CommentActivity? page = null;
        var body = Look.Fill(root, "Body", 0, 0, Look.TitleBarHeight, 0);

        // A fold does not move this row. It stays at OpenY while the top of the list rises from
        // -881.1396 to -350 and passes over it.
        var writer = Look.Node(body, "Writer", Anchor.StretchTop, new Vector2(0, OpenY), new Vector2(0, WriterRow));
        Look.Box(writer, Look.Surface);
        var faceGo = Look.Node(writer, "Face", Anchor.Left, new Vector2(Look.Margin, 0), new Vector2(88, 88));
        // The radius of 44 is half the side of 88, which makes a circle, and the Mask cuts the
        // picture to it.
        Look.Box(faceGo, Look.SurfaceTint, 44, touches: true);
        faceGo.AddComponent<Mask>();
        Look.IconLabel(Look.Fill(faceGo, "Placeholder"), Icon.Person, 52, Look.Divider);
        var facePic = Look.Fill(faceGo, "Picture");
        // Not a touch target, so that a tap reaches the face's box, which holds the action.
        facePic.AddComponent<Image>(i => i.RaycastTarget = false);
        var face = facePic.AddComponent<WebImage>();
        Look.Tappable(faceGo, () => page?.OnClickWriter());
        var nameGo = Look.Edged(writer, "WriterName", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(Look.Margin + 108, 20), new Vector2(-120, -20));
        Look.Box(nameGo, Color.Clear, touches: true);
        Look.Tappable(nameGo, () => page?.OnClickWriter());
        var name = Look.Label(Look.Fill(nameGo, "Text"), "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var flag = Look.IconButton(writer, "Flag", Icon.Flag, Look.TextSecondary, () => page?.OnClickFlag());
        // The button's own size is handed back to it, so only its anchor and position change.
        Look.Place(flag.GameObject, Anchor.Right, new Vector2(-Look.Margin / 2, 0), flag.Rect.SizeDelta);
        var line = Look.Node(writer, "Divider", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 2));
        Look.Box(line, Look.Divider);

        // The list under the header and the writer's row; its top edge follows the fold.
        var listArea = Look.Edged(body, "Comments", Anchor.Stretch, Vector2.Zero, new Vector2(0, OpenTop));
        Look.Box(listArea, Look.Surface);
        var panel = PostCommentPanel.Build(listArea);

        var header = BuildHeader(body, out var view);
        _ = header;

        root.AddComponent<CommentActivity>(a =>
        {
            a.name = "Comment";
            a.displayName = false;
            a.postView = view;
            a.writerProfile = face;
            a.writerName = name;
            a.scrollerRt = listArea.Rect;
            a.panel = panel;
            page = a;
        });
        return root;
    }

    /// <summary>The header: anchored at the body's top with its pivot at its bottom, so y = -height shows it whole.</summary>
    static GameObject BuildHeader(GameObject body, out PostTopView view)
    {
        var go = Look.Node(body, "PostTopView", Anchor.StretchTop.WithPivot(0.5f, 0), new Vector2(0, OpenY), new Vector2(0, OpenHeight));
        // As a touch target, the image lets a drag that starts on a bare part of the header reach
        // HeaderSwipe. The card's box below is taken out of touch for the same reason.
        go.AddComponent<Image>(i => { i.Color = Look.Background; i.RaycastTarget = true; });
        // Cuts off what no longer fits while a fold shrinks the height from 750 to 350.
        go.AddComponent<RectMask>();
        go.AddComponent<HeaderSwipe>();
        var type0 = Look.Fill(go, "Type0");
        type0.SetActive(false);
        var type1 = Look.Fill(go, "Type1");
        PostTopView? top = null;

        var card = Look.Fill(type1, "Card", Look.Margin, Look.Margin, 16, 16);
        var cardBox = Look.Card(card);
        cardBox.RaycastTarget = false;

        // The picture fills what the texts leave, so a folded header keeps a strip of it.
        var frame = Look.Fill(card, "Picture", Look.Inset, Look.Inset, Look.Inset, InfoHeight);
        // The frame's height is what the card leaves over: open 750 - 32 - 250 = 468, folded 350 -
        // 32 - 250 = 68, both less the inset at the top.
        Look.Box(frame, Look.SurfaceTint, 24);
        Look.IconLabel(Look.Node(frame, "Placeholder", Anchor.Centre, Vector2.Zero, new Vector2(120, 120)), Icon.Image, 96, Look.Divider);
        var picGo = Look.Fill(frame, "Image");
        picGo.AddComponent<Image>(i => { i.RaycastTarget = false; i.PreserveAspect = true; });
        var picture = picGo.AddComponent<WebImage>();

        // Fixed to the card's bottom at a constant height, so a fold takes its space from the
        // picture alone. Inside, the content ends at 96 from the top, the meta line runs from 100
        // to 140, and the actions stand 12 above the bottom.
        var info = Look.Node(card, "Info", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, InfoHeight));
        var text = Look.Label(Look.Node(info, "Content", Anchor.StretchTop, new Vector2(0, -12), new Vector2(-2 * Look.Inset, 84)),
            "", Look.BodySize, Look.Text, TextAnchor.UpperLeft);
        var meta = Look.Node(info, "Meta", Anchor.StretchTop, new Vector2(0, -100), new Vector2(-2 * Look.Inset, 40));
        // The labels take the width of their texts and are not stretched, so date and category
        // shift along behind a longer writer name.
        meta.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 16; h.ChildAlignment = TextAnchor.MiddleLeft; h.ChildControlWidth = h.ChildControlHeight = true; h.ChildForceExpandWidth = false; });
        var writer = Look.Label(new GameObject("Writer", meta), "", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var date = Look.Label(new GameObject("Date", meta), "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        var category = Look.Label(new GameObject("Category", meta), "", Look.CaptionSize, Look.Accent, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);

        var actions = Look.Node(info, "Actions", Anchor.StretchBottom, new Vector2(0, 12), new Vector2(-2 * Look.Inset + 24, Look.MinTouch));
        var heart = IconToggle(actions, "Like", Icon.FavoriteBorder, Icon.Favorite, Look.Accent, 0, () => top?.OnClickLike());
        var likes = Look.Label(Look.Node(actions, "LikeCount", Anchor.Left, new Vector2(84, 0), new Vector2(110, 60)),
            "0", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var commentIcon = Look.Node(actions, "Comment", Anchor.Left, new Vector2(200, 0), new Vector2(Look.MinTouch, Look.MinTouch));
        Look.Box(commentIcon, Look.Surface, touches: true);
        Look.IconLabel(Look.Fill(commentIcon, "Icon"), Icon.ChatBubble, 48, Look.Secondary);
        Look.Tappable(commentIcon, () => top?.OnClickComment());
        var comments = Look.Label(Look.Node(actions, "CommentCount", Anchor.Left, new Vector2(284, 0), new Vector2(110, 60)),
            "0", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        // Set 96 in from the right edge, which leaves the corner to the menu button.
        var bookmark = IconToggle(actions, "Bookmark", Icon.BookmarkBorder, Icon.Bookmark, Look.Secondary, -96, () => top?.OnClickBookmark(), right: true);
        var etc = Look.IconButton(actions, "Etc", Icon.MoreVert, Look.TextSecondary, () => top?.OnClickEtc());
        Look.Place(etc.GameObject, Anchor.Right, Vector2.Zero, etc.Rect.SizeDelta);

        // The small menu opens above its button.
        var menu = Look.Node(type1, "Menu", Anchor.BottomRight, new Vector2(-Look.Margin - 24, 120), new Vector2(260, 3 * 72 + 16));
        Look.Card(menu);
        var entries = new (string key, Action click)[]
        {
            ("PostTopView.001", () => top?.OnClickReport()),
            ("PostTopView.002", () => top?.OnClickModify()),
            ("PostTopView.003", () => top?.OnClickDelete()),
        };
        // Rows step down by 72 after a margin of 8, with tops at -8, -80 and -152. The last ends
        // at -224, 8 above the bottom of the 232 high menu. That height is written for three
        // entries, so a fourth needs it raised.
        for (var i = 0; i < entries.Length; i++)
        {
            // Declared inside the loop, so the closure below keeps the key of its own row.
            var (key, click) = entries[i];
            var row = Look.Node(menu, key, Anchor.StretchTop, new Vector2(0, -8 - 72 * i), new Vector2(0, 72));
            Look.Box(row, Color.Clear, touches: true);
            Look.Tappable(row, click, Look.PressTint);
            var l = Look.Label(Look.Fill(row, "Text", 0), Look.T(row, key), Look.BodySize, Look.Text);
            l.GameObject.AddComponent<TextSetter>(t => t.key = key);
        }
        // The same state CloseMenu leaves behind: the first tap on the menu button finds it
        // inactive and lets it grow from zero.
        menu.Rect.LocalScale = Vector3.Zero;
        menu.SetActive(false);

        // Added once all the parts exist. Setting top here connects the tap actions made above,
        // which do nothing while it is null.
        view = go.AddComponent<PostTopView>(v =>
        {
            v.types = [type0, type1];
            v.type1_content = text;
            v.type1_image = picture;
            v.type1_likeImage = heart;
            v.type1_bookmarkImage = bookmark;
            v.type1_like = likes;
            v.type1_comment = comments;
            v.type1_writer = writer;
            v.type1_date = date;
            v.type1_category = category;
            v.type1_menu = menu.Rect;
            top = v;
        });
        return go;
    }

    /// <summary>
    /// The x offset counts from the left edge, or from the right edge when right is set, where a
    /// negative value moves inwards.
    /// </summary>
    static ToggleImage IconToggle(GameObject parent, string name, Icon off, Icon on, Color color, float x, Action click, bool right = false)
    {
        var go = Look.Node(parent, name, right ? Anchor.Right : Anchor.Left, new Vector2(x, 0), new Vector2(Look.MinTouch, Look.MinTouch));
        // The card's own white, so the control counts as shown.
        var offImage = go.AddComponent<Image>(i => i.Color = Look.Surface);
        Look.IconLabel(Look.Fill(go, "Outline"), off, 48, Look.TextSecondary);
        var onGo = Look.Fill(go, "On");
        // Clear and not a touch target: it carries the filled icon for the on state, while taps
        // belong to the button's own object.
        var onImage = onGo.AddComponent<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = false; });
        Look.IconLabel(Look.Fill(onGo, "Filled"), on, 48, color);
        var toggle = go.AddComponent<ToggleImage>(t => { t.off = offImage; t.on = onImage; });
        Look.Tappable(go, click);
        return toggle;
    }
}
