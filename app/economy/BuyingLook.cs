namespace Lumvex.App.Economy;

/// <summary>The top of a buying screen: its root, the room and the card over it with the heart.</summary>
internal sealed record BuyingHead(GameObject Root, IRoomStage Stage, GameObject Card, WebImage Face, Label Name, Label Maker, Label Left,
    Label Right, ToggleImage Heart, Label Likes);

/// <summary>
/// The pieces the gacha and sale screens share: the room with the card over it, the heart, the flag, the main
/// button's price line, and the lower panel with its bar, two tabs and the comments page.
/// </summary>
internal static class BuyingLook
{
    public const float CardHeight = 164, FaceSize = 96;

    /// <summary>
    /// The screen's root, its room down to <paramref name="bottom"/> above the foot, and the card under the title
    /// bar with the heart and the flag.
    /// </summary>
    public static BuyingHead Head(string name, float bottom, Action onFace, Action onLike, Action onFlag)
    {
        // The wall and the room of the room screens.
        var root = Activity.ScreenRoot(name, Look.Blush);
        var stage = RoomStageDoor.Open(RoomStageDoor.Of(root.Engine).Room, "room")(root, bottom);
        var (card, face, title, maker, left, right) = InfoCard(root, onFace);
        var (heart, likes) = Heart(card, onLike);
        Flag(card, onFlag);
        return new BuyingHead(root, stage, card, face, title, maker, left, right, heart, likes);
    }

    /// <summary>
    /// The card under the title bar: the maker's face (a tap visits), the name, the maker's nickname and the
    /// time line with its second text on the right.
    /// </summary>
    public static (GameObject card, WebImage face, Label name, Label maker, Label left, Label right) InfoCard(GameObject root, Action onFace)
    {
        var card = Look.Node(root, "Info", Anchor.StretchTop, new Vector2(0, -Look.TitleBarHeight - 12), new Vector2(-2 * Look.Margin, CardHeight));
        Look.Box(card, Look.Surface.WithAlpha(0.94f), Look.CardRadius, touches: true).Shadow = true;
        var faceGo = Look.Node(card, "Face", Anchor.Left, new Vector2(20, 0), new Vector2(FaceSize, FaceSize));
        Look.Box(faceGo, Look.SurfaceTint, FaceSize / 2, touches: true);
        faceGo.AddComponent<Mask>();
        Look.IconLabel(Look.Fill(faceGo, "Placeholder"), Icon.Person, 56, Look.Divider);
        var pic = Look.Fill(faceGo, "Picture");
        pic.AddComponent<Image>(i => i.RaycastTarget = false);
        var face = pic.AddComponent<WebImage>();
        face.SetDefault();
        Look.Tappable(faceGo, onFace, Look.PressTint);
        const float left = 20 + FaceSize + 20, right = 200;
        var name = Line(card, "Name", -18, 52, left, right, Look.HeadingSize, Look.Text, FontWeight.Medium);
        var maker = Line(card, "Maker", -70, 40, left, right, Look.CaptionSize, Look.Secondary, FontWeight.Medium);
        var when = Line(card, "Ago", -112, 36, left, right + 180, Look.CaptionSize - 2, Look.TextSecondary, FontWeight.Regular);
        var after = Look.Label(Look.Node(card, "After", Anchor.TopRight, new Vector2(-right + 20, -112), new Vector2(200, 36)), "",
            Look.CaptionSize - 2, Look.Accent, TextAnchor.MiddleRight, FontWeight.Medium, wrap: false);
        return (card, face, name, maker, when, after);
    }

    static Label Line(GameObject card, string name, float top, float height, float left, float right, float size, Color color, FontWeight weight)
    {
        var go = Look.Node(card, name, Anchor.StretchTop.WithPivot(0, 1), new Vector2(left, top), new Vector2(-left - right, height));
        return Look.Label(go, "", size, color, TextAnchor.MiddleLeft, weight, wrap: false);
    }

    /// <summary>The heart with its count at the card's right end.</summary>
    public static (ToggleImage heart, Label count) Heart(GameObject card, Action onClick)
    {
        var go = Look.Node(card, "Heart", Anchor.TopRight, new Vector2(-16, -12), new Vector2(Look.MinTouch, Look.MinTouch));
        var off = go.AddComponent<Image>(i => i.Color = Color.Clear);
        Look.IconLabel(Look.Fill(go, "Outline"), Icon.FavoriteBorder, 56, Look.TextSecondary);
        var onGo = Look.Fill(go, "On");
        var on = onGo.AddComponent<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = false; });
        Look.IconLabel(Look.Fill(onGo, "Filled"), Icon.Favorite, 56, Look.Accent);
        var heart = go.AddComponent<ToggleImage>(t => { t.off = off; t.on = on; });
        heart.isOn = false;
        Look.Tappable(go, onClick);
        var count = Look.Label(Look.Node(card, "Likes", Anchor.TopRight, new Vector2(-16, -12 - Look.MinTouch), new Vector2(Look.MinTouch, 36)), "0", Look.CaptionSize,
            Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        return (heart, count);
    }

    /// <summary>The flag menu's button left of the heart.</summary>
    public static Button Flag(GameObject card, Action onClick)
    {
        var flag = Look.IconButton(card, "Flag", Icon.Flag, Look.TextSecondary, onClick);
        Look.Place(flag.GameObject, Anchor.TopRight, new Vector2(-16 - Look.MinTouch, -12), flag.Rect.SizeDelta);
        return flag;
    }

    /// <summary>The bar above the lower panel's top edge: a handle and the tap that opens or closes the panel.</summary>
    public static GameObject Bar(GameObject panel, float height, Action onClick)
    {
        var bar = Look.Node(panel, "Bar", Anchor.StretchTop.WithPivot(0.5f, 0), Vector2.Zero, new Vector2(0, height));
        var barCard = Look.Box(bar, Look.Surface, Look.CardRadius, touches: true);
        barCard.Shadow = true;
        var fill = Look.Node(bar, "Fill", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, Look.CardRadius));
        Look.Box(fill, Look.Surface);
        Look.Tappable(bar, onClick);
        var handle = Look.Node(bar, "Handle", Anchor.Top, new Vector2(0, -12), new Vector2(72, 8));
        Look.Box(handle, Look.Divider, 4);
        var expand = Look.Node(bar, "Expand", Anchor.Right, new Vector2(-Look.Margin, -6), new Vector2(72, 72));
        Look.Box(expand, Look.SurfaceTint, 36, touches: true);
        var chevron = Look.IconLabel(Look.Fill(expand, "Icon"), Icon.ExpandLess, 48, Look.TextSecondary);
        expand.AddComponent<Kit.Widgets.PanelChevron>(c => c.icon = chevron);
        Look.Tappable(expand, onClick);
        return bar;
    }

    /// <summary>The main button's line, centred: its keyed text, an acorn of <paramref name="acorn"/> and the price.</summary>
    public static Label PriceLine(GameObject button, string key, float width, float spacing, float acorn)
    {
        var row = Look.Node(button, "Row", Anchor.Centre, Vector2.Zero, new Vector2(width, 72));
        row.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = spacing;
            h.ChildAlignment = TextAnchor.MiddleCenter;
            h.ChildControlWidth = h.ChildControlHeight = true;
            h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        });
        Keyed(Look.Label(new GameObject("Text", row), "", Look.HeadingSize, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false), key);
        var holder = new GameObject("Acorn", row);
        holder.AddComponent<LayoutElement>(l => { l.PreferredWidth = acorn + 4; l.PreferredHeight = acorn + 4; });
        Look.AcornIcon(holder, "Icon", acorn);
        return Look.Label(new GameObject("Price", row), "", Look.HeadingSize, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
    }

    /// <summary>
    /// The lower panel at the screen's foot (its top edge there, so it slides up by its height): the bar with the
    /// two keyed tabs, the first on, and the holder of the pages under it.
    /// </summary>
    public static (GameObject panel, GameObject bar, Toggle first, Toggle second, GameObject pages) LowerPanel(GameObject root, float barHeight,
        Action onBar, (string Name, string Key) first, (string Name, string Key) second)
    {
        var post = Look.Node(root, "Post Panel", Anchor.StretchBottom.WithPivot(0.5f, 1), Vector2.Zero,
            new Vector2(0, ShellHooks.CanvasSizeOf(root.Engine).Y * BuyingScreen.PanelShare));
        Look.Box(post, Look.Surface, touches: true);
        var bar = Bar(post, barHeight, onBar);
        var group = bar.AddComponent<ToggleGroup>();
        var tabs = Look.Node(bar, "Tabs", Anchor.StretchMiddle, new Vector2(0, -6), new Vector2(-2 * Look.Margin - 96, 72));
        tabs.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = 8;
            h.ChildAlignment = TextAnchor.MiddleLeft;
            h.ChildControlWidth = h.ChildControlHeight = true;
            h.ChildForceExpandWidth = false;
        });
        var a = Tab(tabs, first.Name, first.Key, group);
        var b = Tab(tabs, second.Name, second.Key, group);
        a.IsOn = true;
        return (post, bar, a, b, Look.Fill(post, "Pages"));
    }

    static Toggle Tab(GameObject parent, string name, string key, ToggleGroup group)
    {
        var t = Controls.Tab(parent, Look.T(parent, key), group, 200, name);
        foreach (var l in t.GameObject.GetComponentsInChildren<Label>(true)) l.GameObject.AddComponent<TextSetter>(s => s.key = key);
        t.GameObject.AddComponent<LayoutElement>(l => { l.PreferredWidth = 200; l.PreferredHeight = 72; });
        return t;
    }

    /// <summary>The comments page; its write button stays hidden until the page shows on the open panel.</summary>
    public static (GameObject page, ICommentPanel panel, GameObject write) CommentPage(GameObject pages)
    {
        var page = Look.Fill(pages, "Comments");
        var panel = CommentPanelDoor.BuildIn(page);
        var write = page.Find("Comment Panel/Write") ?? throw new InvalidOperationException("the comment panel has no write button");
        write.SetActive(false);
        return (page, panel, write);
    }

    /// <summary>The label showing the text of <paramref name="key"/>, in the language of the moment.</summary>
    public static Label Keyed(Label label, string key)
    {
        label.Text = Look.T(label, key);
        label.GameObject.AddComponent<TextSetter>(t => t.key = key);
        return label;
    }
}
