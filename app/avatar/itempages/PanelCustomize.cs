/*
 * Shows one user's made sets in two columns under a single scroll area. Init starts a new round
 * and asks for the first page; reaching the bottom asks for the next, and GetCustomizedItem deals
 * each answer into an odd and an even list for the columns. The columns do not scroll themselves:
 * LateUpdate passes them the shared content's offset, and FitContent sizes that content. Likes go
 * through a worker, and its answer is written to the entry and to the matching sets.
 */
using Lumvex.App.Avatar.Wardrobe;

namespace Lumvex.App.Avatar.ItemPages;

/// <summary>
/// The item sets one user made, 30 a page, in two columns that scroll together; a tap opens the set's page and
/// the heart likes it. A host starts it with <see cref="Init"/>.
/// </summary>
public sealed class PanelCustomize : Component
{
    public const int PageSize = 30;
    /// <summary>
    /// The normalized position runs from 1 at the top to 0 at the bottom, so a value below this
    /// counts as the end.
    /// </summary>
    public const float BottomPosition = 0.00001f;

    [NonCloned] public User? user;
    [Wired] public TimelineItemScrollerController oddTimelineController = null!;
    [Wired] public TimelineItemScrollerController evenTimelineController = null!;
    [Wired] public ScrollRect virtualRect = null!;
    [Wired] public ScrollRect timelineScroller = null!;
    [Wired] public GameObject emptyMessage = null!;
    /// <summary>
    /// The last page received; -1 means none, which makes the first request page 0.
    /// </summary>
    [NonCloned] public int page = -1;
    [NonCloned] public int count;
    public int CountPerPage = PageSize;
    [NonCloned] public bool _nowLoading;
    [NonCloned] bool listening;
    /// <summary>
    /// Number of the current start. A request remembers the number it was sent under, and its
    /// callback leaves the columns alone if Init has run since.
    /// </summary>
    [NonCloned] int round;

    /// <summary>
    /// A full answer of 30 means there may be more, while 12 ends the list. Before the first answer
    /// the count is 0, so this is true and keeps scrolling from asking for a page too early.
    /// </summary>
    public bool isLastPage => count < CountPerPage;

    protected override void Awake()
    {
        emptyMessage.SetActive(false);
        foreach (var c in new[] { oddTimelineController, evenTimelineController })
        {
            c.ClickTimelineItemEvent += OnSelectItem;
            c.ChangeLikeEvent += OnChangeLike;
        }
    }

    /// <summary>
    /// Can be called again for another user. State is reset and the round raised before the request
    /// goes out, and the scroll returns to the top so that the new list is not entered halfway
    /// down.
    /// </summary>
    public void Init(User target)
    {
        user = target;
        page = -1;
        count = 0;
        _nowLoading = false;
        var mine = ++round;
        timelineScroller.StopMovement();
        timelineScroller.NormalizedPosition = new Vector2(0, 1);
        GetCustomizedItem(target.mid ?? "", page + 1, PageSize, manager =>
        {
            if (mine != round) return;
            emptyMessage.SetActive(manager.Count == 0);
            oddTimelineController.Init(manager);
            evenTimelineController.Init(manager);
            FitContent();
            // Once however often the panel starts again.
            if (!listening)
            {
                listening = true;
                virtualRect.ValueChanged += OnTimelineScrolled;
            }
        });
    }

    public void OnTimelineScrolled(Vector2 position)
    {
        if (_nowLoading || isLastPage || user == null) return;
        if (!(timelineScroller.VerticalNormalizedPosition < BottomPosition)) return;
        // Set before the request, because scroll events keep coming while it runs and would ask
        // for the same page again.
        _nowLoading = true;
        var mine = round;
        GetCustomizedItem(user.mid ?? "", page + 1, PageSize, manager =>
        {
            if (mine != round) return;
            _nowLoading = false;
            if (manager.Count == 0) return;
            TimelineColumns.AddPage(oddTimelineController, evenTimelineController, manager.oddList, manager.evenList);
            FitContent();
        }, () =>
        {
            // The page number moves only on success, so once the flag is lifted the next scroll at
            // the bottom asks for the failed page again.
            if (mine == round) _nowLoading = false;
        });
    }

    /// <summary>The shared area as tall as the taller column, its width kept.</summary>
    void FitContent()
    {
        var content = virtualRect.Content;
        if (content != null) TimelineColumns.FitHeight(content, oddTimelineController, evenTimelineController);
    }

    /// <summary>
    /// Runs every frame, which keeps both columns level with the shared scroll area as it moves.
    /// </summary>
    protected override void LateUpdate()
    {
        var content = virtualRect.Content;
        if (content == null) return;
        TimelineColumns.Follow(oddTimelineController, evenTimelineController, content.AnchoredPosition.Y);
    }

    public void Refresh()
    {
        oddTimelineController.Refresh();
        evenTimelineController.Refresh();
    }

    /// <summary>Covers the screen and opens the set's page; the page clears the cover once shown.</summary>
    public void OnSelectItem(TimelineData content) =>
        Fader.FadeOut(Engine, PreviewDialog.FadeTime, () =>
        {
            var page = CustomizedItemActivity.Key.Push(new() { Content = content });
            // A like given on the page shows on the cells at once.
            if (page != null) page.OnClose = _ => { if (IsAlive) Refresh(); };
        });

    public void OnChangeLike(TimelineData content, bool isOn)
    {
        new LikeItemWorker { runner = this, itemsetId = content.contentId, like = isOn }.Call(state =>
        {
            var was = content.didLike == 1;
            content.didLike = state ? 1 : 0;
            // The count moves only if the state really changed: a liked entry with 5 likes stays
            // at 5 when the answer is liked, and drops to 4 when it is not.
            if (was != state) content.likeCount = Math.Max(0, content.likeCount + (state ? 1 : -1));
            // The set keeps the like too, so a later entry made from it shows it.
            foreach (var set in Sets(content.contentId))
            {
                set.didLike = content.didLike;
                set.likeCount = content.likeCount;
            }
            Refresh();
        });
        // A refused like puts the heart back as the entry has it.
        Refresh();
    }

    /// <summary>
    /// Looks in both columns, since the deal may have put the set in either.
    /// </summary>
    IEnumerable<ItemSetData> Sets(int id) =>
        new[] { oddTimelineController, evenTimelineController }.SelectMany(c => c._data).Where(s => s.setId == id);

    /// <summary>
    /// The parameters hide the fields of the same name, so "this" is needed to store the page and
    /// count that the server reports. They are stored before the callback runs.
    /// </summary>
    public void GetCustomizedItem(string mid, int page, int count, Action<TimelineItemManager>? callback, Action? failed = null)
    {
        var manager = new TimelineItemManager();
        Loader.On(Engine, true);
        StartTask(new ReqGetCustomizedItemset { mid = mid, page = page, count = count }.Post<ResGetCustomizedItemset>(res =>
        {
            Loader.Off(Engine);
            this.page = res.page;
            this.count = res.count;
            manager.AddRange(res.list);
            // Needed before the callback: AddRange fills just the undealt list, while the
            // manager's Count adds up the two columns and would still be 0.
            manager.SortList();
            callback?.Invoke(manager);
        }, error =>
        {
            Loader.Off(Engine);
            ToastManager.MakeToast(Engine, string.IsNullOrEmpty(error) ? "error" : error);
            failed?.Invoke();
        }));
    }

    public void LikeItem(int itemsetId, Action? callback) =>
        ItemWork.Run(this, "a like", new ReqLikeItem { itemsetId = itemsetId }.Post<ResLikeItem>(_ => ItemWork.Done(callback), ItemWork.Failed));

    public void CancelLikeItem(int itemsetId, Action? callback) =>
        ItemWork.Run(this, "a like", new ReqCancelLikeItem { itemsetId = itemsetId }.Post<ResCancelLikeItem>(_ => ItemWork.Done(callback), ItemWork.Failed));

    /// <summary>The panel over the whole of <paramref name="parent"/>: the shared scroll area with the two columns.</summary>
    public static PanelCustomize Build(GameObject parent)
    {
        var go = Look.Fill(parent, "PanelCustomize");
        var timeline = Look.Fill(go, "Timeline");
        // Invisible, but it gives the scroll area a surface that takes drags.
        Look.Box(timeline, Color.Clear, touches: true);
        timeline.AddComponent<RectMask>();
        // Starts with no height; FitContent sets it when a page arrives.
        var content = Look.Node(timeline, "Content", Anchor.StretchTop, Vector2.Zero, Vector2.Zero);
        var scroll = timeline.AddComponent<ScrollRect>(s =>
        {
            s.Content = content.Rect;
            s.Horizontal = false;
        });
        // Hangs the column under the timeline and not under the scrolled content, which is why its
        // offset has to be passed on each frame. The two columns mirror each other, at the left
        // and right edges.
        TimelineItemScrollerController Column(bool even)
        {
            var c = TimelineItemScrollerController.Build(timeline, even, even ? "Even" : "Odd");
            Look.Place(c.GameObject, even ? Anchor.StretchRight : Anchor.StretchLeft, new Vector2(even ? -Look.Margin + 8 : Look.Margin - 8, 0),
                new Vector2(TimelineCells.ColumnWidth, 0));
            c.scroller!.PaddingStart = 16;
            c.scroller.PaddingEnd = 40;
            return c;
        }
        var odd = Column(false);
        var evenColumn = Column(true);
        var empty = Look.Node(go, "Empty", Anchor.Centre, Vector2.Zero, new Vector2(560, 220));
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(120, 120)),
            Icon.Checkroom, 96, Look.Divider);
        var text = Look.Label(Look.Node(empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 80)),
            Look.T(empty, "PanelCustomize.001"), Look.BodySize, Look.TextSecondary);
        text.GameObject.AddComponent<TextSetter>(t => t.key = "PanelCustomize.001");
        return go.AddComponent<PanelCustomize>(p =>
        {
            p.oddTimelineController = odd;
            p.evenTimelineController = evenColumn;
            // Both fields hold the same scroll area, so the event heard on one and the position
            // read from the other belong together.
            p.virtualRect = scroll;
            p.timelineScroller = scroll;
            p.emptyMessage = empty;
        });
    }
}
