using Lumvex.App.Kit.Widgets;
using Lumvex.App.Service;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Input;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Social;

/// <summary>
/// A cell of the feed: a card with the entry's picture, the author's name, the entry's age and kind, and the
/// heart; an entry of a blocked author or a reported entry shows a placeholder instead. The cell never changes
/// its entry: taps and hearts go to its owner, which sends the request and refreshes.
/// </summary>
public abstract class TimelineCellView : CellView
{
    public GameObject? normal;
    public GameObject? block;
    public Label? name;
    public Label? time;
    public Label? type;
    public Toggle? heart;
    /// <summary>The entry's main picture.</summary>
    public WebImage? picture;
    /// <summary>The backdrop picture of outfits and gachas.</summary>
    public WebImage? bg;
    [NonCloned] public TimelineData? timeline;
    [NonCloned] public string? ownerMid;
    [NonCloned] public Action<TimelineData>? OnClickCell;
    [NonCloned] public Action<TimelineData, bool>? ChangeLikeEvent;

    /// <summary>The text-table key of the kind's label.</summary>
    protected abstract string TypeKey { get; }

    public void SetData(TimelineData? entry)
    {
        timeline = entry;
        normal?.SetActive(true);
        block?.SetActive(false);
        if (entry == null) return;
        if (IsHidden(entry))
        {
            normal?.SetActive(false);
            block?.SetActive(true);
            return;
        }
        name?.SetTextWithEllipsis(Author(entry), "...", 3);
        if (time != null) time.Text = DateUtil.ToAgoString(entry.createdAt);
        if (type != null) type.Text = StringManager.GetString(TypeKey);
        heart?.SetIsOnWithoutNotify(entry.didLike == 1);
        LoadPictures(entry);
    }

    /// <summary>The name line: the author's nickname.</summary>
    protected virtual string Author(TimelineData entry) => entry.user.nickname ?? "";

    protected virtual void LoadPictures(TimelineData entry) => Load(picture, entry.avatarImagePath, null);

    /// <summary>Redraws the heart and the block placeholder from the entry held; pictures stay.</summary>
    public override void RefreshCellView()
    {
        if (timeline == null) return;
        var hidden = IsHidden(timeline);
        normal?.SetActive(!hidden);
        block?.SetActive(hidden);
        if (!hidden) heart?.SetIsOnWithoutNotify(timeline.didLike == 1);
    }

    /// <summary>Stops the picture loads before the cell shows another entry.</summary>
    public virtual void WillRecycle()
    {
        picture?.Stop();
        bg?.Stop();
    }

    public void OnClick()
    {
        if (timeline != null) OnClickCell?.Invoke(timeline);
    }

    public void OnChangeLike(bool isOn)
    {
        if (timeline != null) ChangeLikeEvent?.Invoke(timeline, isOn);
    }

    static bool IsHidden(TimelineData entry) =>
        BlockList.manager.IsBlocked(entry.userId) || ReportList.manager.IsReported(entry);

    /// <summary>Loads a picture; <paramref name="fit"/> sizes it once it is in.</summary>
    protected static void Load(WebImage? view, string? path, Action<WebImage>? fit)
    {
        if (view == null) return;
        view.path = path ?? "";
        _ = view.Reload(fit == null ? null : () => fit(view));
    }
}

/// <summary>A post: its picture at the card's width.</summary>
public sealed class TimelinePostCellView : TimelineCellView
{
    protected override string TypeKey => "Timeline.004";

    protected override void LoadPictures(TimelineData entry) => Load(picture, entry.avatarImagePath, null);
}

/// <summary>An outfit: the avatar over its background.</summary>
public sealed class TimelineCoordiCellView : TimelineCellView
{
    protected override string TypeKey => "Timeline.001";

    protected override void LoadPictures(TimelineData entry)
    {
        Load(bg, entry.backgroundImagePath, null);
        Load(picture, entry.avatarImagePath, null);
    }
}

/// <summary>A user-made item set: its thumbnail, no taller than 420; the set's name when it has no author record.</summary>
public sealed class TimelineItemCellView : TimelineCellView
{
    protected override string TypeKey => "Timeline.003";

    protected override string Author(TimelineData entry) =>
        string.IsNullOrEmpty(entry.user.nickname) ? entry.itemName : entry.user.nickname;

    protected override void LoadPictures(TimelineData entry) => Load(picture, entry.thumbnailPath, null);
}

/// <summary>An item set on sale: its thumbnail at native size.</summary>
public sealed class TimelineSalesItemCellView : TimelineCellView
{
    protected override string TypeKey => "Timeline.002";

    protected override void LoadPictures(TimelineData entry) => Load(picture, entry.thumbnailPath, null);
}

/// <summary>A gacha: its avatar over its background.</summary>
public sealed class TimelineGachaCellView : TimelineCellView
{
    protected override string TypeKey => "Timeline.005";

    protected override void LoadPictures(TimelineData entry)
    {
        Load(bg, entry.backgroundImagePath, null);
        Load(picture, entry.avatarImagePath, null);
    }
}

/// <summary>
/// The look of the feed: the cell templates and a column (a recycled list whose drags and wheel go to the
/// shared scroll view above it).
/// </summary>
public static class TimelineCells
{
    /// <summary>A column's width on the 750 canvas: two columns with the look's margins and a gap between.</summary>
    public const float ColumnWidth = (750 - 2 * Look.Margin - 16) / 2;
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
        Ui.Stretch(viewport);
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
        var go = new GameObject(name, parent);
        go.Rect.SizeDelta = new Vector2(ColumnWidth, height);
        var normal = Look.Fill("Normal", go);
        var card = Look.Fill("Card", normal, Pad);
        Look.Card(card);
        var tap = Look.Tappable(card, () => { });

        var frame = Look.Node("Frame", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -Pad), new Vector2(-2 * Pad, height - 2 * Pad - Footer - Pad));
        Look.Box(frame, Look.SurfaceTint, Look.CardRadius - 8);
        frame.AddComponent<Mask>();
        WebImage? backdrop = null;
        if (withBackdrop) backdrop = Picture(frame, "Background", true);
        var picture = Picture(frame, "Picture", false);

        var nameLabel = Look.Label(Look.Node("Name", card, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(20, 58), new Vector2(-20 - 76, 40)),
            "", Look.CaptionSize + 2, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var typeLabel = Look.Label(Look.Node("Type", card, new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(20, 18), new Vector2(-20, 36)),
            "", Look.CaptionSize - 2, Look.Accent, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var timeLabel = Look.Label(Look.Node("Time", card, new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-76, 18), new Vector2(-76, 36)),
            "", Look.CaptionSize - 2, Look.TextSecondary, TextAnchor.MiddleRight, wrap: false);
        var heart = Heart(card);

        var blocked = Look.Fill("Block", go, Pad);
        Look.Box(blocked, Look.SurfaceTint, Look.CardRadius);
        Look.IconLabel(Look.Node("Icon", blocked, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96)),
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
        });
        // Methods of the cell, not closures: the list's copies get them bound to themselves.
        tap.Clicked += view.OnClick;
        heart.ValueChanged += view.OnChangeLike;
        return view;
    }

    static WebImage Picture(GameObject frame, string name, bool fill)
    {
        // A backdrop covers the frame; the picture fits inside it, whole.
        var go = Look.Fill(name, frame, fill ? 0 : 8);
        var image = go.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = !fill;
        var web = go.AddComponent<WebImage>();
        web.SetDefault();
        return web;
    }

    /// <summary>A heart that fills with the accent when on.</summary>
    static Toggle Heart(GameObject card)
    {
        var go = Look.Node("Heart", card, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-8, 20), new Vector2(72, 72));
        Look.Box(go, Color.Clear, touches: true);
        var off = Look.IconLabel(Look.Fill("Off", go), Icon.FavoriteBorder, 44, Look.TextSecondary);
        var on = Look.IconLabel(Look.Fill("On", go), Icon.Favorite, 44, Look.Accent);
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
