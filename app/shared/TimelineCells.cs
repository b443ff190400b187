using Lumvex.Engine.Input;

namespace Lumvex.App.Shared;

/// <summary>
/// A cell of the feed: a card with the entry's picture, the author's name, the entry's age and kind, and the
/// heart; an entry of a blocked author or a reported entry shows a placeholder instead. The cell never changes
/// its entry: taps and hearts go to its owner, which sends the request and refreshes.
/// </summary>
public abstract class TimelineCellView : CellView
{
    [Wired] public GameObject normal = null!;
    [Wired] public GameObject block = null!;
    [Wired] public Label name = null!;
    [Wired] public Label time = null!;
    [Wired] public Label type = null!;
    [Wired] public Toggle heart = null!;
    /// <summary>The entry's main picture: the post picture, the avatar, or the item set.</summary>
    [Wired] public WebImage picture = null!;
    /// <summary>The backdrop picture of outfits and gachas.</summary>
    public WebImage? bg;
    /// <summary>The text line over the picture: the post text, the item name, the gacha name; outfits have none.</summary>
    public Label? caption;
    [NonCloned] public TimelineData? timeline;
    [NonCloned] public string? ownerMid;
    [NonCloned] public Action<TimelineData>? OnClickCell;
    [NonCloned] public Action<TimelineData, bool>? ChangeLikeEvent;

    /// <summary>The text-table key of the kind's label.</summary>
    protected abstract string TypeKey { get; }

    /// <summary>Posts and outfits hide their whole card when given no entry.</summary>
    protected virtual bool HidesWhenEmpty => false;

    public void SetData(TimelineData? entry)
    {
        timeline = entry;
        normal.SetActive(true);
        block.SetActive(false);
        if (entry == null)
        {
            if (HidesWhenEmpty) GameObject.SetActive(false);
            return;
        }
        if (IsHidden(entry))
        {
            normal.SetActive(false);
            block.SetActive(true);
            return;
        }
        if (HidesWhenEmpty) GameObject.SetActive(true);
        name.SetTextWithEllipsis(Author(entry), "...", 3);
        time.Text = DateUtil.ToAgoString(entry.createdAt);
        type.Text = StringManager.Of(Engine).Get(TypeKey);
        Fill(entry);
        heart.SetIsOnWithoutNotify(entry.didLike == 1);
    }

    /// <summary>The name line: the author's nickname.</summary>
    protected virtual string Author(TimelineData entry) => entry.user.nickname ?? "";

    /// <summary>The kind's pictures, labels and marks.</summary>
    protected abstract void Fill(TimelineData entry);

    /// <summary>Redraws the heart and the block placeholder from the entry held; pictures and labels stay.</summary>
    public override void RefreshCellView()
    {
        if (timeline == null) return;
        var hidden = IsHidden(timeline);
        normal.SetActive(!hidden);
        block.SetActive(hidden);
        if (!hidden) heart.SetIsOnWithoutNotify(timeline.didLike == 1);
    }

    /// <summary>
    /// Stops the picture loads and gives the pictures back as the cell goes to its pool: a pooled cell is not drawn,
    /// and a picture it held could never be freed. Taken again at once when the cell comes back to the same row.
    /// </summary>
    public void WillRecycle()
    {
        picture.Unload();
        bg?.Unload();
    }

    public void OnClick()
    {
        if (timeline != null) OnClickCell?.Invoke(timeline);
    }

    public void OnChangeLike(bool isOn)
    {
        if (timeline != null) ChangeLikeEvent?.Invoke(timeline, isOn);
    }

    bool IsHidden(TimelineData entry) =>
        BlockList.Of(Engine).IsBlocked(entry.userId) || ReportList.Of(Engine).IsReported(entry);

    /// <summary>Loads a picture; <paramref name="fit"/> sizes it once it is in.</summary>
    protected static void Load(WebImage? view, string? path, Action<WebImage>? fit)
    {
        if (view == null) return;
        view.path = path ?? "";
        _ = view.Reload(fit == null ? null : () => fit(view));
    }

    protected void SetCaption(string? text) => caption?.SetTextWithEllipsis(text ?? "", "...", 3);

    protected static void Native(WebImage w) => w.SetNativeSize();
}

/// <summary>A post or an outfit: the kinds that carry the owner and follow marks.</summary>
public abstract class TimelineMarkedCellView : TimelineCellView
{
    [Wired] public GameObject owner = null!;
    [Wired] public GameObject myFollow = null!;
    [Wired] public GameObject hostFollow = null!;
}

/// <summary>A post: its picture at the card's width, its text, and the owner and follow marks.</summary>
public sealed class TimelinePostCellView : TimelineMarkedCellView
{
    protected override string TypeKey => "Timeline.004";
    protected override bool HidesWhenEmpty => true;

    protected override void Fill(TimelineData entry)
    {
        Load(picture, entry.avatarImagePath, w => w.ResizeWidth(TimelineCells.PictureWidth));
        SetCaption(entry.content);
        owner.SetActive(!string.IsNullOrEmpty(ownerMid) && entry.user.mid == ownerMid);
        myFollow.SetActive(entry.isMyFollowing == 1);
        hostFollow.SetActive(false);
    }

}

/// <summary>An outfit: the avatar over its background; it carries no marks.</summary>
public sealed class TimelineCoordiCellView : TimelineMarkedCellView
{
    protected override string TypeKey => "Timeline.001";
    protected override bool HidesWhenEmpty => true;

    protected override void Fill(TimelineData entry)
    {
        Load(picture, entry.avatarImagePath, w => w.SetPreserveAspect());
        Load(bg, entry.backgroundImagePath, w => w.ResizeWidth(TimelineCells.PictureWidth));
        owner.SetActive(false);
        myFollow.SetActive(false);
        hostFollow.SetActive(false);
    }
}

/// <summary>A user-made item set: its thumbnail, no taller than 420; the set's name when it has no author record.</summary>
public sealed class TimelineItemCellView : TimelineCellView
{
    public const float MaxHeight = 420;

    protected override string TypeKey => "Timeline.003";

    protected override string Author(TimelineData entry) =>
        string.IsNullOrEmpty(entry.user.nickname) ? entry.itemName : entry.user.nickname;

    protected override void Fill(TimelineData entry)
    {
        Load(picture, entry.thumbnailPath, Fit);
        SetCaption(entry.itemName);
    }

    /// <summary>Native size, brought down to <see cref="MaxHeight"/> when it is that tall or taller.</summary>
    public static void Fit(WebImage w)
    {
        w.SetNativeSize();
        w.ResizeHeight(MaxHeight);
    }

}

/// <summary>An item set on sale: its thumbnail at native size, its name and studio, the premium tag for option 1.</summary>
public sealed class TimelineSalesItemCellView : TimelineCellView
{
    /// <summary>The second line: the studio of a sale.</summary>
    [Wired] public Label subCaption = null!;
    [Wired] public GameObject bonusTag = null!;
    [Wired] public GameObject premiumTag = null!;

    protected override string TypeKey => "Timeline.002";

    protected override void Fill(TimelineData entry)
    {
        Load(picture, entry.thumbnailPath, Native);
        SetCaption(entry.itemName);
        subCaption.Text = entry.studioName;
        bonusTag.SetActive(false);
        premiumTag.SetActive(entry.saleOption == SalesItemData.PlainSale);
    }

}

/// <summary>A gacha: the avatar over its background, its capsule and its name.</summary>
public sealed class TimelineGachaCellView : TimelineCellView
{
    public const float AvatarHeight = 450;
    public const float BackgroundWidth = 239;

    [Wired] public GachaImage gacha = null!;

    protected override string TypeKey => "Timeline.005";

    protected override void Fill(TimelineData entry)
    {
        Load(picture, entry.avatarImagePath, FitAvatar);
        if (string.IsNullOrEmpty(entry.backgroundImagePath))
        {
            // No backdrop to wait for: the frame keeps the empty picture at its own size at once.
            Load(bg, "", null);
            bg?.SetNativeSize();
        }
        else Load(bg, entry.backgroundImagePath, FitBackground);
        gacha.gachaType = entry.gachaImageType;
        SetCaption(entry.content);
    }

    public static void FitAvatar(WebImage w)
    {
        w.SetNativeSize();
        w.ResizeHeight(AvatarHeight);
    }

    public static void FitBackground(WebImage w)
    {
        w.SetNativeSize();
        w.ResizeWidth(BackgroundWidth);
    }

}

/// <summary>
/// The look of the feed: the cell templates and a column (a recycled list whose drags and wheel go to the
/// shared scroll view above it).
/// </summary>
public static class TimelineCells
{
    /// <summary>A column's width on the 750 canvas: two columns with the look's margins and a gap between.</summary>
    public const float ColumnWidth = (Look.ContentWidth - 16) / 2;
    public const float PictureWidth = 336;
    const float Pad = 8;
    const float Footer = 112;

    /// <summary>
    /// A column under <paramref name="parent"/> with its own hidden cell templates. Its list never scrolls by
    /// itself: the owner moves it by <see cref="RecycledList.ScrollPosition"/>.
    /// </summary>
    public static TimelineScrollerController BuildColumn(GameObject parent, bool even, string name)
    {
        var (go, list, templates) = BuildColumnFrame(parent, name);
        return go.AddComponent<TimelineScrollerController>(c =>
        {
            c.even = even;
            c.scroller = list;
            c.postCellViewPrefab = Build<TimelinePostCellView>(templates, "Post", 436, false);
            c.coordiCellViewPrefab = Build<TimelineCoordiCellView>(templates, "Coordi", 590, true);
            c.itemCellViewPrefab = Build<TimelineItemCellView>(templates, "Item", 556, false);
            c.salesItemCellView = Build<TimelineSalesItemCellView>(templates, "SalesItem", 556, false);
            c.gachaCellView = Build<TimelineGachaCellView>(templates, "Gacha", 650, true);
        });
    }

    /// <summary>
    /// The parts every column shares: a masked viewport, a scroll that hands drags on, the recycled list and a
    /// hidden holder for cell templates.
    /// </summary>
    public static (GameObject go, RecycledList list, GameObject templates) BuildColumnFrame(GameObject parent, string name)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Image>().Color = Color.Clear;
        var viewport = new GameObject("Viewport", go);
        Look.Stretch(viewport);
        viewport.AddComponent<RectMask>();
        go.AddComponent<TimelineColumnScroll>(r =>
        {
            r.Viewport = viewport.Rect;
            r.Horizontal = false;
            r.Inertia = false;
            r.MovementType = ScrollMovement.Clamped;
        });
        var list = go.AddComponent<RecycledList>(l => l.Direction = ListDirection.Vertical);
        list.Margin = 600;
        var templates = new GameObject("Templates", go);
        templates.SetActive(false);
        return (go, list, templates);
    }

    /// <summary>A card of the kind's height: picture area, then the name, the kind and age, and the heart.</summary>
    public static T Build<T>(GameObject parent, string name, float height, bool withBackdrop) where T : TimelineCellView, new()
    {
        var go = Look.Node(parent, name, Anchor.Centre, Vector2.Zero, new Vector2(ColumnWidth, height));
        var normal = Look.Fill(go, "Normal");
        var card = Look.Fill(normal, "Card", Pad);
        Look.Card(card);
        var tap = Look.Tappable(card, () => { });

        var frameSize = new Vector2(ColumnWidth - 4 * Pad, height - 2 * Pad - Footer - Pad);
        var frame = Look.Node(card, "Frame", Anchor.StretchTop, new Vector2(0, -Pad), new Vector2(-2 * Pad, frameSize.Y));
        Look.Box(frame, Look.SurfaceTint, Look.CardRadius - 8);
        frame.AddComponent<Mask>();
        var kind = typeof(T);
        WebImage? backdrop = null;
        if (withBackdrop) backdrop = Picture(frame, "Background", frameSize, stretch: false);
        var picture = Picture(frame, "Picture", frameSize, stretch: kind == typeof(TimelineCoordiCellView));
        if (kind == typeof(TimelinePostCellView)) Pin(picture, top: true);
        // Shown at most the card's picture width (aspect kept): a bigger file is kept at that width, not whole.
        if (kind == typeof(TimelinePostCellView) || kind == typeof(TimelineCoordiCellView))
        {
            picture.cover = new Vector2(PictureWidth, 1);
            if (backdrop != null) backdrop.cover = new Vector2(PictureWidth, 1);
        }

        Label? caption = null, subCaption = null;
        var twoLines = kind == typeof(TimelineSalesItemCellView);
        if (kind != typeof(TimelineCoordiCellView))
        {
            var band = Look.Node(frame, "Caption", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, twoLines ? 84 : 52));
            Look.Box(band, Look.Surface.WithAlpha(0.88f));
            caption = Look.Label(Look.Node(band, "Text", Anchor.StretchTop, new Vector2(0, -8), new Vector2(-28, 36)),
                "", Look.CaptionSize - 2, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium);
            if (twoLines)
                subCaption = Look.Label(Look.Node(band, "Studio", Anchor.StretchTop, new Vector2(0, -44), new Vector2(-28, 32)),
                    "", Look.CaptionSize - 4, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        }

        GameObject? owner = null, myFollow = null, hostFollow = null, bonus = null, premium = null;
        if (kind == typeof(TimelinePostCellView) || kind == typeof(TimelineCoordiCellView))
        {
            owner = Mark(frame, "Owner", Icon.Home, Look.Accent, 0);
            myFollow = Mark(frame, "MyFollow", Icon.People, Look.Secondary, 1);
            hostFollow = Mark(frame, "HostFollow", Icon.PersonAdd, Look.Secondary, 2);
        }
        if (kind == typeof(TimelineSalesItemCellView))
        {
            premium = Mark(frame, "PremiumTag", Icon.Star, Look.Warning, 0);
            bonus = Mark(frame, "BonusTag", Icon.Redeem, Look.Accent, 1);
        }
        GachaImage? capsule = null;
        if (kind == typeof(TimelineGachaCellView))
        {
            var c = Look.Node(frame, "Capsule", Anchor.TopRight, new Vector2(-10, -10), new Vector2(120, 140));
            c.AddComponent<Image>().RaycastTarget = false;
            c.Rect.LocalScale = new Vector3(0.6f, 0.6f, 1);
            capsule = c.AddComponent<GachaImage>();
        }

        var nameLabel = Look.Label(Look.Node(card, "Name", Anchor.StretchBottom.WithPivot(0, 0), new Vector2(20, 58), new Vector2(-20 - 76, 40)),
            "", Look.CaptionSize + 2, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var typeLabel = Look.Label(Look.Node(card, "Type", Anchor.Of(new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0, 0)), new Vector2(20, 18), new Vector2(-20, 36)),
            "", Look.CaptionSize - 2, Look.Accent, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var timeLabel = Look.Label(Look.Node(card, "Time", Anchor.Of(new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(1, 0)), new Vector2(-76, 18), new Vector2(-76, 36)),
            "", Look.CaptionSize - 2, Look.TextSecondary, TextAnchor.MiddleRight, wrap: false);
        var heart = Heart(card);

        var blocked = Look.Fill(go, "Block", Pad);
        Look.Box(blocked, Look.SurfaceTint, Look.CardRadius);
        Look.IconLabel(Look.Node(blocked, "Icon", Anchor.Centre, Vector2.Zero, new Vector2(96, 96)),
            Icon.Block, 72, Look.Divider);
        blocked.SetActive(false);

        var view = go.AddComponent<T>(c =>
        {
            c.normal = normal;
            c.block = blocked;
            c.name = nameLabel;
            c.time = timeLabel;
            c.type = typeLabel;
            c.heart = heart;
            c.picture = picture;
            c.bg = backdrop;
            c.caption = caption;
            switch (c)
            {
                case TimelineMarkedCellView m:
                    m.owner = owner!;
                    m.myFollow = myFollow!;
                    m.hostFollow = hostFollow!;
                    break;
                case TimelineSalesItemCellView s:
                    s.subCaption = subCaption!;
                    s.bonusTag = bonus!;
                    s.premiumTag = premium!;
                    break;
                case TimelineGachaCellView g:
                    g.gacha = capsule!;
                    break;
            }
        });
        // Methods of the cell, not closures: the list's copies get them bound to themselves.
        tap.Clicked += view.OnClick;
        heart.ValueChanged += view.OnChangeLike;
        return view;
    }

    /// <summary>
    /// A picture centred in its frame at the frame's size until it loads; the cell then sizes it by kind and the
    /// frame's mask rounds and crops it. <paramref name="stretch"/> keeps it over the whole frame, aspect kept.
    /// </summary>
    static WebImage Picture(GameObject frame, string name, Vector2 size, bool stretch)
    {
        var go = stretch
            ? Look.Fill(frame, name, 8)
            : Look.Node(frame, name, Anchor.Centre, Vector2.Zero, size);
        var image = go.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = stretch;
        var web = go.AddComponent<WebImage>();
        web.SetDefault();
        return web;
    }

    /// <summary>Keeps a picture at the frame's top edge whatever height it takes.</summary>
    static void Pin(WebImage picture, bool top)
    {
        if (!top) return;
        Look.Place(picture.GameObject, Anchor.Top, Vector2.Zero, picture.rt.SizeDelta);
    }

    /// <summary>A round mark of 48 at the frame's top-left, the <paramref name="slot"/>-th from the edge.</summary>
    static GameObject Mark(GameObject frame, string name, Icon icon, Color color, int slot)
    {
        var go = Look.Node(frame, name, Anchor.TopLeft, new Vector2(10 + slot * 56, -10), new Vector2(48, 48));
        Look.Box(go, color, 24);
        Look.IconLabel(Look.Fill(go, "Icon"), icon, 30, Color.White);
        go.SetActive(false);
        return go;
    }

    /// <summary>A heart that fills with the accent when on.</summary>
    static Toggle Heart(GameObject card)
    {
        var go = Look.Node(card, "Heart", Anchor.BottomRight, new Vector2(-8, 20), new Vector2(72, 72));
        Look.Box(go, Color.Clear, touches: true);
        var off = Look.IconLabel(Look.Fill(go, "Off"), Icon.FavoriteBorder, 44, Look.TextSecondary);
        var on = Look.IconLabel(Look.Fill(go, "On"), Icon.Favorite, 44, Look.Accent);
        return go.AddComponent<Toggle>(t =>
        {
            t.Graphic = on;
            t.OffGraphic = off;
        });
    }
}

/// <summary>A column's scroll view: every drag and wheel turn goes to the shared scroll view above.</summary>
public sealed class TimelineColumnScroll : VirtualScrollRect
{
    public override void OnScroll(PointerEventData e) =>
        PointerEvents.SendToAncestors<IScrollHandler>(this, h => h.OnScroll(e));
}
