using Lumvex.App.Shell.Loading;
using Lumvex.Engine.Input;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Social;

/// <summary>
/// The full-screen pick of up to five taste snaps for a new user; hands the owners of the picked snaps back in
/// pick order. Only the send action closes it: closing otherwise would leave its caller waiting.
/// </summary>
public sealed partial class DialogRecommendSnaps : Dialog
{
    public const string TemplatePath = "Dialog/DialogRecommendSnaps";
    public const int MaxPicks = 5;
    /// <summary>The shortest fade the fader takes: the screen is covered at once.</summary>
    const float AtOnce = 1e-4f;

    public Action<List<string>>? callback;
    /// <summary>The picked records, in the order picked.</summary>
    public readonly List<RecommendSnapData> list = new();
    [Wired] public ToggleImage sender = null!;
    [Wired] public CanvasGroup title = null!;
    [Wired] public Label labelOff = null!;
    [Wired] public Label labelOn = null!;
    [Wired] public Button sendButton = null!;
    [Wired] public RecommendSnapScrollerController snapScrollerController = null!;

    [NonCloned] Gestures? gestures;

    public static void Register(Lumvex.Engine.Engine engine)
    {
        engine.Templates.Register(TemplatePath, BuildTemplate);
        RecommendSnaps.Of(engine).Show = cb => Show(cb);
    }

    public static DialogRecommendSnaps Show(Action<List<string>>? callback)
    {
        var dlg = Make.From<DialogRecommendSnaps>(TemplatePath);
        dlg.callback = callback;
        DialogManager.Add(dlg);
        return dlg;
    }

    // The gesture layer's fingers, wherever they start: the dialog is all grid, so a finger always starts on a snap.
    protected override void OnEnable()
    {
        gestures = Engine.FindSystem<InputSystem>()?.Gestures;
        if (gestures == null) return;
        gestures.Swiped += OnFingerSwipe;
        gestures.FingerUpdate += OnFingerUpdate;
    }

    protected override void OnDisable()
    {
        if (gestures == null) return;
        gestures.Swiped -= OnFingerSwipe;
        gestures.FingerUpdate -= OnFingerUpdate;
        gestures = null;
    }

    void OnFingerSwipe(SwipeGesture s) => OnSwipe(s.ScreenDelta);

    void OnFingerUpdate(Finger f) => OnSwipe(f.ScreenDelta);

    public override void Init()
    {
        base.Init();
        Fader.FadeOut(Engine, AtOnce);
        ShowCount();
    }

    public override void SetShow()
    {
        rectTransform.Stretch();
        rectTransform.SetAnchoredPosition(Vector2.Zero);
        rectTransform.SetLocalScale(Vector3.One);
        snapScrollerController.Init(SnapLoader());
        LoadFirstPage();
    }

    PageLoader<RecommendSnapData> SnapLoader() => (onPage, onFailed) =>
        new RecommendSnapListGetter { runner = this, manager = snapScrollerController }.Call(onPage, onFailed);

    void LoadFirstPage()
    {
        var grid = snapScrollerController;
        grid.NextLoader!(records =>
        {
            if (!IsAlive) return;
            grid.AddRange(records);
            Fader.FadeIn(Engine, 0.3f);
        }, () =>
        {
            // Behind the fader the user could neither see the toast nor do anything; uncover and offer a retry.
            if (!IsAlive) return;
            Fader.FadeIn(Engine, 0.3f);
            DialogOk.Show(ServiceError.RetryText("loading.failed.snaps", null), () =>
            {
                if (!IsAlive) return;
                Fader.FadeOut(Engine, AtOnce);
                LoadFirstPage();
            }, StringManager.Of(Engine).Get("common.retry"));
        });
    }

    /// <summary>A cell's pick turned on or off: a sixth pick is undone, the rest follow the pick order.</summary>
    public void OnClickCell(RecommendCellView view, bool isOn)
    {
        if (view.data == null) return;
        if (isOn && list.Count >= MaxPicks)
        {
            // Its event reports the switch-off, which runs this again with isOn false.
            view.selected.IsOn = false;
            return;
        }
        if (isOn)
        {
            if (!list.Contains(view.data)) list.Add(view.data);
        }
        else list.Remove(view.data);
        ShowCount();
    }

    void ShowCount()
    {
        sender.isOn = list.Count == MaxPicks;
        var text = StringManager.Of(Engine).Format("DialogRecommendSnaps.001", list.Count, MaxPicks);
        labelOff.Text = text;
        labelOn.Text = text;
    }

    /// <summary>Hands back the owners of the picked snaps, in pick order, with any number picked; then closes.</summary>
    public void OnClickSend()
    {
        if (removed) return;
        var mids = list.Select(d => d.mid ?? "").ToList();
        callback?.Invoke(mids);
        RemoveSelf();
    }

    /// <summary>A finger moving up hides the title; one moving down shows it again.</summary>
    public void OnSwipe(Vector2 move)
    {
        if (move.Y > 10) FadeTitle(0);
        else if (move.Y < 0) FadeTitle(1);
    }

    void FadeTitle(float to)
    {
        var t = title;
        if (!t.IsAlive || MathF.Abs(t.Alpha - to) < 1e-3f && !Motion.IsMoving(t, "alpha")) return;
        Motion.To(t, "alpha", () => t.Alpha, a => t.Alpha = a, to, 0.2f, MotionEase.Default, null);
    }

    /// <summary>The back key and the cover leave it open.</summary>
    public override void SetClose() { }
}

/// <summary>The snaps in rows of two, one page of fifty.</summary>
public sealed class RecommendSnapScrollerController : CommonScrollController<RowRecommendSnapCellView, RecommendSnapData, int>
{
    public const float RowHeight = 600;

    /// <summary>A row's cell turned on or off.</summary>
    public Action<RecommendCellView, bool>? OnClickCellEvent;

    protected override void Awake()
    {
        CountPerPage = 50;
        numberOfCellsPerRow = 2;
        base.Awake();
    }

    public override float GetCellViewSize(RecycledList list, int dataIndex) =>
        dataIndex < datas.Count ? RowHeight : 0;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var row = list.GetCellView(cellViewTemplate!);
        row.ClickCellEvent = OnClickCellEvent;
        for (var i = 0; i < row.itemCellViews.Length; i++)
        {
            var at = dataIndex * numberOfCellsPerRow + i;
            if (at < datas.Count) row.itemCellViews[i].Show(datas[at]);
            else row.itemCellViews[i].Hide();
        }
        return row;
    }

    public override void CellViewWillRecycle(RowRecommendSnapCellView cell)
    {
        foreach (var item in cell.itemCellViews) item.selected.SetIsOnWithoutNotify(false);
    }
}

/// <summary>A row of two snap cells.</summary>
public sealed class RowRecommendSnapCellView : CellView
{
    public RecommendCellView[] itemCellViews = [];
    [NonCloned] public Action<RecommendCellView, bool>? ClickCellEvent;
}

/// <summary>One snap: its backdrop, the avatar over it, a strip of tape and the pick toggle.</summary>
public sealed class RecommendCellView : Component
{
    public const float PictureWidth = 289;

    [NonCloned] public RecommendSnapData? data;
    [Wired] public WebImage bg = null!;
    [Wired] public WebImage avatar = null!;
    [Wired] public Toggle selected = null!;
    public GameObject[] tapeArray = [];
    [Wired] public RowRecommendSnapCellView row = null!;
    /// <summary>The card, outlined in the accent while picked.</summary>
    [Wired] public Image card = null!;
    /// <summary>The pick mark: a heart while unpicked, a tick while picked.</summary>
    [Wired] public Label pickMark = null!;
    /// <summary>The pick chip, named for its state ("Pick" or "Picked") so a scripted walk can find an unpicked one.</summary>
    [Wired] public GameObject pickChip = null!;

    public void Show(RecommendSnapData record)
    {
        data = record;
        GameObject.SetActive(true);
        avatar.path = record.avatarImagePath ?? "";
        var a = avatar;
        _ = a.Reload(() => a.preserveAspect = true);
        bg.path = record.backgroundImagePath ?? "";
        var b = bg;
        _ = b.Reload(() => b.ResizeWidth(PictureWidth));
        foreach (var t in tapeArray) t.SetActive(false);
        if (tapeArray.Length > 0) tapeArray[Device.Random.Next(tapeArray.Length)].SetActive(true);
        selected.SetIsOnWithoutNotify(record.selected);
        ShowPicked(record.selected);
    }

    /// <summary>No record: the cell is hidden, so a tap finds nothing.</summary>
    public void Hide()
    {
        data = null;
        GameObject.SetActive(false);
    }

    /// <summary>The toggle's event: the record keeps the state and the dialog hears of it.</summary>
    public void OnClickCell(bool isOn)
    {
        if (data == null) return;
        data.selected = isOn;
        ShowPicked(isOn);
        row.ClickCellEvent?.Invoke(this, isOn);
    }

    void ShowPicked(bool on)
    {
        card.OutlineWidth = on ? 6 : 0;
        pickChip.Name = on ? "Picked" : "Pick";
        pickMark.Text = (on ? Icon.Check : Icon.FavoriteBorder).Text();
        pickMark.Color = on ? Color.White : Look.Accent;
    }
}

/// <summary>Asks one page of taste snaps with the busy veil and hands its records on.</summary>
public sealed class RecommendSnapListGetter
{
    public Component? runner;
    public DataManager<RecommendSnapData, int>? manager;

    public void Call(Action<List<RecommendSnapData>> onPage, Action onFailed)
    {
        if (runner == null || !runner.IsAlive || manager == null) return;
        var m = manager;
        Lumvex.App.Shell.Overlay.Loader.On(runner.Engine);
        var req = new ReqGetRecommendSnapList { page = m.page + 1, count = m.CountPerPage };
        runner.StartTask(req.Post<ResGetRecommendSnapList>(res =>
        {
            Lumvex.App.Shell.Overlay.Loader.Off(runner.Engine);
            m.SetPage(res.page, res.count);
            onPage(res.list);
        }, error =>
        {
            Lumvex.App.Shell.Overlay.Loader.Off(runner.Engine);
            ServiceError.Toast(error);
            onFailed();
        }));
    }
}
