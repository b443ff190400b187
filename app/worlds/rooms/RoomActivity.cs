using Lumvex.Engine.Input;

namespace Lumvex.App.Worlds.Rooms;

public enum TimelineFilter
{
    None = 0,
    All = 1,
    Follow = 2,
    Host = 3,
}

/// <summary>Loads one page of a room's timeline; <paramref name="failed"/> runs after the failure has been shown.</summary>
public delegate void TimelineLoader(string? hostMid, int page, int count, Action<TimelineManager> callback, Action? failed);

/// <summary>
/// A user's room: the avatar in its room, the owner's face and name, the profile card, and the explore panel
/// that slides up over the room with the owner's timeline in two columns under three filters. The home room
/// and a visited room derive from it.
/// </summary>
public abstract class RoomActivity : Activity
{
    public const float PanelTime = 0.3f;
    public const float CoverTime = 0.3f;
    /// <summary>How close to its bottom the feed must be for the next page (normalised position).</summary>
    public const float BottomPosition = 0.00001f;

    public enum GestureMode
    {
        None = 0,
        Explore = 1,
        ProfileIn = 2,
        ProfileOut = 3,
    }

    public bool isMyRoom;
    [Wired] public IRoomScreenStage room = null!;
    [Wired] public WebImage profile = null!;
    [Wired] public Label nickname = null!;
    [Wired] public Label exploreText1 = null!;
    [Wired] public Label exploreText2 = null!;
    [Wired] public RectTransform explorePanel = null!;
    [NonCloned] public int timelineMode;
    [Wired] public TimelineScrollerController oddTimelineController = null!;
    [Wired] public TimelineScrollerController evenTimelineController = null!;
    /// <summary>The shared scroll area's content; its height follows the taller column.</summary>
    [Wired] public RectTransform virtualRect = null!;
    [NonCloned] public TimelineFilter timelineFilter;
    [Wired] public Toggle filterAll = null!;
    [Wired] public Toggle filterFollow = null!;
    [Wired] public CanvasGroup timelineCanvasGroup = null!;
    [Wired] public ScrollRect timelineScroller = null!;
    [NonCloned] public int page = -1;
    [NonCloned] public int count;
    [Wired] public GameObject closeExplore = null!;
    [Wired] public GameObject refreshExplore = null!;
    [Wired] public GameObject empty = null!;
    /// <summary>Shown in place of <see cref="empty"/> when the feed's first page did not come.</summary>
    public ListFailure? failed;
    [NonCloned] public TimelineLoader? TimelineLoader;
    [Wired] public ProfileView profileView = null!;
    public List<Tooltip> tooltips = new();
    [NonCloned] public bool _nowLoading;
    [NonCloned] public GestureMode gestureMode;

    // Each filter change and refresh starts a new round; a page of an older round is dropped.
    [NonCloned] int round;

    /// <summary>The room's owner.</summary>
    public abstract User user { get; }

    public bool isLast => count < TimelineManager.CountPerPage;

    protected override void Awake() => timelineScroller.ValueChanged += OnTimelineScrolled;

    protected override void OnDestroy() => timelineScroller.ValueChanged -= OnTimelineScrolled;

    public override void OnSetBundle() => base.OnSetBundle();

    /// <summary>Shows the room without a slide: in place at once, then the cover clears once it is drawn.</summary>
    public override void SetShow(Action? callback)
    {
        var canvas = ShellHooks.CanvasSizeOf(Engine);
        rectTransform.SetAnchoredPosition(Vector2.Zero);
        rectTransform.SetSizeDelta(canvas);
        explorePanel.SetSizeDelta(canvas);
        Reload(() => Fader.FadeIn(CoverTime, callback));
    }

    void Reload(Action? callback)
    {
        var owner = user;
        var model = isMyRoom ? MyModelManager.Of(Engine).GetModel(owner.modelId) : new Model(owner.mid, owner.modelId);
        room.Init(model, () =>
        {
            if (IsAlive) Reloaded(owner, model, callback);
        }, true);
    }

    void Reloaded(User owner, Model model, Action? callback)
    {
        LoadProfile();
        nickname.SetTextWithEllipsis(owner.nickname ?? "", "...", 3);
        // The profile's wearing tab shows what the room's model wears.
        owner.wearingList = model.wearingList;
        profileView.SetUser(owner);
        if (isMyRoom) SetExploreTitle(StringManager.Of(Engine).Get("Explore.007"));
        else SetExploreTitle(StringManager.Of(Engine).Format("Explore.006", owner.nickname ?? ""));
        OnReloaded();
        callback?.Invoke();
    }

    protected void LoadProfile()
    {
        profile.path = user.face;
        _ = profile.Reload(() => profile.preserveAspect = true);
    }

    void SetExploreTitle(string text)
    {
        exploreText1.Text = text;
        exploreText2.Text = text;
    }

    public override void OnForeground()
    {
        base.OnForeground();
        new NewDayChecker { runner = this }.Check();
        RefreshColumns();
        profileView.UpdateUser();
        if (isMyRoom) profileView.Refresh();
    }

    public override void OnBackground(Activity? next) => base.OnBackground(next);

    protected virtual void OnReloaded() { }

    /// <summary>Redraws the visible cells of both columns.</summary>
    public void RefreshColumns()
    {
        oddTimelineController.Refresh();
        evenTimelineController.Refresh();
    }

    // ---- explore panel ----

    public void OnClickExplore()
    {
        if (timelineMode == 1) SetCollapse(true);
        else SetExpand();
    }

    public virtual void SetExpand()
    {
        timelineMode = 1;
        profileView.GameObject.SetActive(false);
        closeExplore.SetActive(true);
        refreshExplore.SetActive(true);
        explorePanel.MoveAnchored(new Vector2(explorePanel.AnchoredPosition.X, ShellHooks.CanvasSizeOf(Engine).Y), PanelTime, MotionEase.Default, () =>
        {
            timelineScroller.Enabled = true;
            FadeTimeline(1);
        });
        // The panel only loads on a filter change, so an opened panel with no filter shows everyone's entries.
        if (timelineFilter == TimelineFilter.None) OnChangeTimlineAll(true);
    }

    public virtual void SetCollapse(bool refresh)
    {
        timelineMode = 0;
        timelineScroller.StopMovement();
        timelineScroller.VerticalNormalizedPosition = Math.Clamp(timelineScroller.VerticalNormalizedPosition, 0, 1);
        timelineScroller.Enabled = false;
        FadeTimeline(0);
        closeExplore.SetActive(false);
        refreshExplore.SetActive(false);
        explorePanel.MoveAnchored(new Vector2(explorePanel.AnchoredPosition.X, 0), PanelTime, MotionEase.Default, () =>
        {
            profileView.GameObject.SetActive(true);
            if (refresh) timelineFilter = TimelineFilter.None;
        });
    }

    /// <summary>Moves the panel back to where its mode puts it.</summary>
    public void SetRestore()
    {
        var y = timelineMode == 1 ? ShellHooks.CanvasSizeOf(Engine).Y : 0;
        explorePanel.MoveAnchored(new Vector2(explorePanel.AnchoredPosition.X, y), PanelTime, MotionEase.Default, null);
    }

    void FadeTimeline(float alpha)
    {
        var group = timelineCanvasGroup;
        Motion.To(group, "alpha", () => group.Alpha, a => group.Alpha = a, alpha, PanelTime, MotionEase.Default, null);
    }

    // ---- filters and pages ----

    public void OnChangeTimlineAll(bool isOn) => ChangeFilter(isOn, TimelineFilter.All, "Explore.007", filterAll, GetRandomTimeline);

    public void OnChangeTimelineFollow(bool isOn) => ChangeFilter(isOn, TimelineFilter.Follow, "Explore.003", filterFollow, GetTimeline);

    public void OnChangeTimelineHost(bool isOn) => ChangeFilter(isOn, TimelineFilter.Host, null, null, GetHostTimeline);

    void ChangeFilter(bool isOn, TimelineFilter filter, string? titleKey, Toggle? toggle, TimelineLoader loader)
    {
        if (!isOn || timelineFilter == filter) return;
        if (titleKey != null) SetExploreTitle(StringManager.Of(Engine).Get(titleKey));
        toggle?.SetIsOnWithoutNotify(true);
        timelineFilter = filter;
        TimelineLoader = loader;
        LoadFirstPage(loader);
    }

    public override void Refresh()
    {
        var loader = TimelineLoader;
        // Before any filter there is nothing to reload.
        if (loader == null) return;
        LoadFirstPage(loader);
    }

    /// <summary>
    /// Starts a new round from page 0. The feed counts as loading until that page lands, so a scroll to the bottom
    /// meanwhile asks nothing; a load of an older round still in flight is dropped when it lands.
    /// </summary>
    void LoadFirstPage(TimelineLoader loader)
    {
        // Loading before the scroll to the top, whose move may itself look like the bottom.
        _nowLoading = true;
        page = -1;
        ScrollToTop();
        var mine = ++round;
        loader(user.mid, 0, TimelineManager.CountPerPage, manager =>
        {
            if (mine != round) return;
            _nowLoading = false;
            ShowFirstPage(manager);
        }, () =>
        {
            if (mine != round || !IsAlive) return;
            _nowLoading = false;
            empty.SetActive(false);
            failed?.Show(() => LoadFirstPage(loader));
        });
    }

    public void OnClickRefresh()
    {
        if (!_nowLoading) Refresh();
    }

    /// <summary>Asks the next page once the feed is at its bottom, while the panel is open and pages remain.</summary>
    public void OnTimelineScrolled(Vector2 pos)
    {
        if (_nowLoading || timelineMode != 1 || isLast || TimelineLoader == null) return;
        if (!(timelineScroller.VerticalNormalizedPosition < BottomPosition)) return;
        _nowLoading = true;
        var mine = round;
        TimelineLoader(user.mid, page + 1, TimelineManager.CountPerPage, manager =>
        {
            if (mine != round) return;
            _nowLoading = false;
            if (manager.Count == 0) return;
            TimelineColumns.AddPage(oddTimelineController, evenTimelineController, manager.oddList, manager.evenList);
            FitContent();
        }, () =>
        {
            if (mine == round) _nowLoading = false;
        });
    }

    void ShowFirstPage(TimelineManager manager)
    {
        if (failed != null && failed.IsShown) failed.Hide();
        empty.SetActive(manager.Count == 0);
        oddTimelineController.Init(manager);
        evenTimelineController.Init(manager);
        FitContent();
    }

    void ScrollToTop()
    {
        timelineScroller.StopMovement();
        timelineScroller.NormalizedPosition = new Vector2(0, 1);
        virtualRect.AnchoredPosition = new Vector2(virtualRect.AnchoredPosition.X, 0);
    }

    /// <summary>The shared area as tall as the taller column.</summary>
    void FitContent()
    {
        TimelineColumns.FitHeight(virtualRect, oddTimelineController, evenTimelineController);
    }

    /// <summary>The columns follow the shared scroll area (their own lists never scroll by touch).</summary>
    protected override void LateUpdate()
    {
        TimelineColumns.Follow(oddTimelineController, evenTimelineController, virtualRect.AnchoredPosition.Y);
    }

    public void GetRandomTimeline(string? hostMid, int page, int count, Action<TimelineManager> callback, Action? failed) =>
        SendPage<ResGetRandomTimelineList>(new ReqGetRandomTimelineList { hostMid = hostMid, page = page, count = count }, callback, failed);

    public void GetTimeline(string? hostMid, int page, int count, Action<TimelineManager> callback, Action? failed) =>
        SendPage<ResGetTimelineList>(new ReqGetTimelineList { hostMid = hostMid, page = page, count = count }, callback, failed);

    public void GetHostTimeline(string? hostMid, int page, int count, Action<TimelineManager> callback, Action? failed) =>
        SendPage<ResGetHostTimelineList>(new ReqGetHostTimelineList { hostMid = hostMid, page = page, count = count }, callback, failed);

    void SendPage<TRes>(ReqTimelinePage req, Action<TimelineManager> callback, Action? failed) where TRes : ResGetTimelineList, new()
    {
        Loader.On(true);
        // A page of an older round must not move this round's paging.
        var sent = round;
        StartTask(req.Post<TRes>(res =>
        {
            Loader.Off();
            if (sent == round)
            {
                page = res.page;
                count = res.count;
            }
            callback(res.manager);
        }, error =>
        {
            Loader.Off();
            ToastManager.MakeToast(error ?? "");
            failed?.Invoke();
        }));
    }

    // ---- entries and likes ----

    /// <summary>Opens the screen of a tapped entry; when it closes, the columns redraw (likes and comments made there).</summary>
    public virtual void OnSelectTimeline(TimelineData timeline)
    {
        ScreenCall? call = timeline.contentType switch
        {
            "post" => RecordScreens.Comments.With(new() { Content = timeline }),
            "coordination" => RecordScreens.Codi.With(new() { Content = timeline }),
            "itemset" => RecordScreens.CustomizedItem.With(new() { Content = timeline }),
            "market" => RecordScreens.SalesItem.With(new() { Content = timeline }),
            "gacha" => RecordScreens.GachaPlay.With(new() { Content = timeline }),
            _ => null,
        };
        if (call is not { } open) return;
        var pushed = open.Push();
        if (pushed != null) pushed.OnClose = _ => RefreshColumns();
    }

    public virtual void OnChangeLikeCodi(TimelineData data, bool isOn) =>
        new LikeSnapWorker { runner = this, codiId = data.contentId, like = isOn }.Call(data, RefreshColumns);

    public virtual void OnChangeLikePost(TimelineData data, bool isOn)
    {
        var id = data.contentId;
        void Done()
        {
            data.didLike = isOn ? 1 : 0;
            RefreshColumns();
        }
        if (isOn) SetLikePost(id, Done);
        else CancelLikePost(id, Done);
    }

    public virtual void OnChangeLikeItem(TimelineData data, bool isOn) =>
        new LikeItemWorker { runner = this, itemsetId = data.contentId, like = isOn }.Call(data, RefreshColumns);

    public virtual void OnChangeLikeGacha(TimelineData data, bool isOn) =>
        new LikeGachaWorker { runner = this, gachaId = data.contentId, like = isOn }.Call(data, RefreshColumns);


    void SetLikePost(int id, Action callback) => SendPostLike(new ReqLikePost { postId = id }, callback);

    void CancelLikePost(int id, Action callback) => SendPostLike(new ReqCancelLikePost { postId = id }, callback);

    void SendPostLike(ReqPostId req, Action callback)
    {
        Loader.On(true);
        StartTask(req.Post<Response>(_ =>
        {
            Loader.Off();
            callback();
        }, error =>
        {
            Loader.Off();
            ToastManager.MakeToast(error ?? "");
            // The tapped heart shows again what the entry holds.
            RefreshColumns();
        }));
    }

    // ---- profile ----

    public void OnClickProfile()
    {
        CloseTooltips(TooltipKeys.Profile);
        ScreenKeys.Profile.Push(new() { User = user });
    }

    /// <summary>Closes for good every hint of the screen under <paramref name="key"/>.</summary>
    protected void CloseTooltips(string key)
    {
        foreach (var t in tooltips)
            if (t != null && t.IsAlive && t.key == key) t.SetClose();
    }

    // ---- finger handlers (built, not subscribed to any input) ----

    public void OnFingerMove(Vector2 delta)
    {
        if (delta == Vector2.Zero) return;
        var scale = ActivityManager.Of(Engine).canvas?.ScaleFactor ?? 1;
        if (scale > 0) delta /= scale;
        var canvas = ShellHooks.CanvasSizeOf(Engine);
        switch (gestureMode)
        {
            case GestureMode.None:
                if (profileView.GameObject.ActiveSelf) gestureMode = GestureMode.ProfileOut;
                else if (delta.X < 0 && MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                {
                    gestureMode = GestureMode.ProfileIn;
                    profileView.GameObject.SetActive(true);
                }
                else gestureMode = GestureMode.Explore;
                return;
            case GestureMode.ProfileIn:
            case GestureMode.ProfileOut:
                profileView.SetUser(user);
                var p = profileView.rt.AnchoredPosition;
                profileView.rt.AnchoredPosition = new Vector2(Math.Clamp(p.X + delta.X, 0, canvas.X), p.Y);
                return;
            case GestureMode.Explore:
                var e = explorePanel.AnchoredPosition;
                explorePanel.AnchoredPosition = new Vector2(e.X, Math.Clamp(e.Y + delta.Y, 0, canvas.Y));
                return;
        }
    }

    public void OnFingerUp(SwipeDirection direction)
    {
        if (direction is SwipeDirection.Left or SwipeDirection.Right) return;
        if (gestureMode == GestureMode.Explore)
        {
            if (explorePanel.AnchoredPosition.Y > 0.2f * ShellHooks.CanvasSizeOf(Engine).Y)
            {
                if (timelineMode == 1) SetRestore();
                else SetExpand();
            }
            else SetCollapse(true);
        }
        gestureMode = GestureMode.None;
    }
}
