using Lumvex.Engine.Input;

namespace Lumvex.App.Outfit;

/// <summary>"OOTD View": everyone's outfits as large cards in three tabs; a card opens the outfit screen over the whole feed.</summary>
public sealed partial class OOTDActivity : Activity
{
    public static readonly ScreenKey<OutfitFeedArgs> Key = ScreenKeys.OutfitFeed;
    public static string TemplatePath => Key.TemplatePath;
    public const float FadeTime = 0.3f, MenuFadeTime = 0.2f;

    [NonCloned] public string type = "recommend";
    [Wired] public OOTDScrollerController ootdScrollerController = null!;
    [Wired] public CanvasGroup menu = null!;
    [Wired] public Toggle toggleNew = null!, toggleHot = null!, toggleRecommend = null!;
    /// <summary>The failure card with its retry, where the first page could not be had.</summary>
    [Wired] public GameObject errorView = null!;
    [NonCloned] public bool background;
    [NonCloned] GestureHooks? gestures;

    public override void OnSetBundle()
    {
        base.OnSetBundle();
        type = Key.Args(this).Type ?? "recommend";
        var toggle = type switch { "new" => toggleNew, "hot" => toggleHot, _ => toggleRecommend };
        toggle?.SetIsOnWithoutNotify(true);
    }

    public override void SetShow(Action? callback)
    {
        // The root hangs off the canvas's right edge; this is the origin of the screen.
        var canvas = ShellHooks.CanvasSizeOf(Engine);
        rectTransform.SetAnchoredPosition(new Vector2(-canvas.X, 0));
        rectTransform.SetSizeDelta(canvas);
        Reload(() => Fader.FadeIn(FadeTime, callback));
    }

    public override void SetHide(Action? callback)
    {
        callback?.Invoke();
        OnClose?.Invoke(this);
    }

    public override void OnForeground()
    {
        base.OnForeground();
        Listen(true);
        if (!background) return;
        background = false;
        var list = ootdScrollerController.scroller;
        if (list == null) return;
        var at = list.NormalizedScrollPosition;
        list.ReloadData(at);
    }

    public override void OnBackground(Activity? next)
    {
        Listen(false);
        base.OnBackground(next);
        background = true;
    }

    protected override void OnDestroy() => Listen(false);

    // The gesture layer's fingers, wherever they start: the feed is all cards, so a finger always starts over one.
    void Listen(bool on) => (gestures ??= new(OnSwiped, OnFingerUpdate)).Listen(Engine, on);

    void OnSwiped(SwipeGesture s) => OnSwipe(s.ScreenDelta, s.Finger.ScreenDelta);

    void OnFingerUpdate(Finger f) => OnSwipe(f.SwipeScreenDelta, f.ScreenDelta);

    /// <summary>Restarts the feed and loads its first page.</summary>
    public void Reload(Action? callback)
    {
        var list = ootdScrollerController;
        if (list == null) { callback?.Invoke(); return; }
        PageLoader<CodiData> loader = (onPage, onFailed) => new AllCodiListGetter(this, list, type).Call(onPage, onFailed);
        list.Init(loader);
        list.Reload();
        errorView.SetActive(false);
        loader(records =>
        {
            if (!list.IsAlive) return;
            list.AddRange(records);
            callback?.Invoke();
        }, () =>
        {
            // A blank feed after the toast would leave nothing to do but leave.
            if (list.IsAlive && list.datas.Count == 0) errorView.SetActive(true);
            callback?.Invoke();
        });
    }

    public void OnClickRetry() => Reload(null);

    // ---- tabs ----

    public void OnChangeRecommend(bool isOn) => Switch(isOn, "recommend");
    public void OnChangeNew(bool isOn) => Switch(isOn, "new");
    public void OnChangeHot(bool isOn) => Switch(isOn, "hot");

    void Switch(bool isOn, string to)
    {
        if (!isOn) return;
        type = to;
        Reload(null);
    }

    // ---- cards ----

    List<Content> Feed() => ootdScrollerController.datas.Cast<Content>().ToList();

    public void OnClickCell(CodiData content)
    {
        if (content.deleted) return;
        Open(content, false);
    }

    public void OnClickComment(CodiData content) => Open(content, true);

    void Open(CodiData content, bool comment)
    {
        var args = new CodiArgs { Content = content, ContentList = Feed() };
        if (comment) args.Comment = true;
        var screen = CodiActivity.Key.Push(args);
        if (screen != null) screen.OnClose = _ => { if (IsAlive) ootdScrollerController.Refresh(); };
    }

    public void OnChangeLikeCodi(CodiData content, bool isOn) =>
        new LikeSnapWorker { runner = this, codiId = content.contentId, like = isOn }.Call(content, () => ootdScrollerController.Refresh());

    public void OnClickShowcase() =>
        Fader.FadeOut(FadeTime, () => ScreenKeys.Market.Push(new() { Gacha = false, Filter = "recommendation" }));

    /// <summary>A finger moving up fades the menu away; a move down brings it back.</summary>
    void OnSwipe(Vector2 swipe, Vector2 frame)
    {
        if (swipe.Y > 10 || frame.Y > 10) FadeMenu(0);
        else if (swipe.Y < 0 || frame.Y < 0) FadeMenu(1);
    }

    void FadeMenu(float to)
    {
        var m = menu;
        if (!m.IsAlive || MathF.Abs(m.Alpha - to) < 1e-3f && !Motion.IsMoving(m, "alpha")) return;
        Motion.To(m, "alpha", () => m.Alpha, a => m.Alpha = a, to, MenuFadeTime, MotionEase.Default, null);
    }

    public void OnClickClose() => ActivityManager.Pop();
}

/// <summary>The feed: one card a row, its height from the record.</summary>
public sealed class OOTDScrollerController : CommonScrollController<OOTDCellView, CodiData, int>
{
    public Action<CodiData>? OnClickCellEvent, OnClickCommentEvent;
    public Action<CodiData, bool>? OnClickLikeEvent;

    public override float GetCellViewSize(RecycledList list, int dataIndex) =>
        dataIndex < datas.Count ? datas[dataIndex].GetSize() : 0;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var cell = list.GetCellView(cellViewTemplate!);
        cell.ClickCellEvent = c => OnClickCellEvent?.Invoke(c);
        cell.ClickCommentEvent = c => OnClickCommentEvent?.Invoke(c);
        cell.ChangeLikeEvent = (c, on) => OnClickLikeEvent?.Invoke(c, on);
        cell.SetData(datas[dataIndex]);
        return cell;
    }

    public override void CellViewWillRecycle(OOTDCellView cell) => cell.WillRecycle();
}
