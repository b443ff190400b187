namespace Lumvex.App.Economy;

/// <summary>"Point View": the balance it was opened with, one month's totals and its records, a month at a time.</summary>
public sealed partial class PointActivity : Activity
{
    public static readonly ScreenKey<PointArgs> Key = ScreenKeys.Points;
    public const int MonthButtons = 6;

    [Wired] public Label month = null!;
    [Wired] public GameObject monthPicker = null!;
    [Wired] public Label points = null!;
    [Wired] public Label salesInfo = null!;
    [Wired] public PointScrollerController pointScrollerController = null!;
    public Label[] monthLabels = [];
    [NonCloned] public string currentMonth = "";

    /// <summary><paramref name="engine"/>'s device local time; tests fix it.</summary>
    public static PointClock ClockOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part<PointClock>();

    DateTime Now() => ClockOf(Engine).Now();

    public override void OnSetBundle()
    {
        base.OnSetBundle();
        points.Text = Key.Args(this).Points.ToString("#,0", CultureInfo.CurrentCulture);
        currentMonth = Now().ToString("yyyyMM", CultureInfo.InvariantCulture);
        ShowMonth();
        for (var i = 0; i < monthLabels.Length; i++) monthLabels[i].Text = MonthLabel(MonthOf(i + 1));
    }

    /// <summary>No slide: the screen stands on the canvas and fades in, then loads its first page.</summary>
    public override void SetShow(Action? callback)
    {
        var canvas = ShellHooks.CanvasSizeOf(Engine);
        rectTransform.SetAnchoredPosition(new Vector2(-canvas.X, 0));
        rectTransform.SetSizeDelta(canvas);
        Fader.FadeIn(SlideTime, () =>
        {
            if (IsAlive) Reload(callback);
        });
    }

    public override void SetHide(Action? callback)
    {
        OnClose?.Invoke(this);
        callback?.Invoke();
    }

    /// <summary>Empties the list and asks the first page of <see cref="currentMonth"/> again.</summary>
    public void Reload(Action? callback)
    {
        var list = pointScrollerController;
        var asked = currentMonth;
        list.Init((onPage, onFailed) => GetPointHistory(asked, res => onPage(res.list), onFailed));
        // The screen's show ends once, whether the first page came or failed.
        void Shown()
        {
            var c = callback;
            callback = null;
            c?.Invoke();
        }
        list.LoadFirst(list.NextLoader!, records =>
        {
            list.AddRange(records);
            Shown();
        }, Shown);
    }

    public void GetPointHistory(string month, Action<ResGetPointHistory> callback, Action? onFailed = null) =>
        new PointHistoryGetter(this, pointScrollerController, month) { salesInfo = salesInfo }.Call(callback, onFailed);

    public void OnClickClose() => ActivityManager.Pop();

    public void OnClickPointis()
    {
        if (AppState.Of(Engine).Facts.IsReviewVersion) return;
        DialogWebview.Show(StringManager.Of(Engine).Get("point.url"));
    }

    public void OnClickMonth()
    {
        if (!monthPicker.ActiveSelf) monthPicker.SetActive(true);
    }

    public void OnCloseMonthPicker()
    {
        if (monthPicker.ActiveSelf) monthPicker.SetActive(false);
    }

    /// <summary>Button 6 is this month, button 1 five months before; any other index keeps the month.</summary>
    public void OnSelectMonth(int index)
    {
        monthPicker.SetActive(false);
        if (index >= 1 && index <= MonthButtons) currentMonth = MonthOf(index);
        ShowMonth();
        Reload(null);
    }

    /// <summary>"yyyyMM" of picker button <paramref name="index"/> (1 to 6), counted back from the current local month.</summary>
    public string MonthOf(int index) =>
        Now().AddMonths(index - MonthButtons).ToString("yyyyMM", CultureInfo.InvariantCulture);

    static string MonthLabel(string yyyyMM) =>
        DateTime.ParseExact(yyyyMM, "yyyyMM", CultureInfo.InvariantCulture).ToString("Y", CultureInfo.CurrentCulture);

    void ShowMonth()
    {
        if (currentMonth.Length == 6) month.Text = MonthLabel(currentMonth);
    }
}

/// <summary>Loads a page of one month's point records under the busy veil; page 0 also writes the month's totals.</summary>
public sealed class PointHistoryGetter(Component runner, DataManager<PointData, int> manager, string month)
{
    public readonly Component runner = runner;
    public readonly DataManager<PointData, int> manager = manager;
    public readonly string month = month;
    public Label? salesInfo;

    public void Call(Action<ResGetPointHistory> callback, Action? onFailed = null)
    {
        var req = new ReqGetPointHistory { page = manager.page + 1, count = manager.CountPerPage, month = month };
        PageFetch.Next<ResGetPointHistory, PointData, int>(runner, manager, veil: true, req, res =>
        {
            if (res.page == 0 && salesInfo != null)
                salesInfo.Text = StringManager.Of(runner.Engine).Format("PointView.002", res.monthPoint, res.monthCount);
            callback(res);
        }, onFailed);
    }
}

/// <summary>The month's records, one a row 172 high.</summary>
public sealed class PointScrollerController : CommonScrollController<PointCellView, PointData, int>
{
    public const float RowHeight = 172;

    /// <summary>Free for the list's owner; the screen leaves it empty.</summary>
    [NonCloned] public Service.Content? content;

    public override float GetCellViewSize(RecycledList list, int dataIndex) => RowHeight;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var cell = list.GetCellView(cellViewTemplate!);
        cell.SetData(dataIndex < datas.Count ? datas[dataIndex] : null);
        return cell;
    }

    public override void CellViewWillRecycle(PointCellView cell) { }
}

/// <summary>One record: its reason, its date, and a green gain or a grey spend.</summary>
public sealed partial class PointCellView : CellView
{
    [NonCloned] public PointData? data;
    [Wired] public Label reason = null!;
    [Wired] public Label date = null!;
    [Wired] public Difference plus = null!;
    [Wired] public Difference minus = null!;

    public void SetData(PointData? data)
    {
        this.data = data;
        GameObject.SetActive(data != null);
        if (data == null) return;
        var gain = data.difference > 0;
        reason.Text = gain ? StringManager.Of(Engine).Format(data.reason, data.itemsetName) : StringManager.Of(Engine).Get(data.reason);
        if (gain) plus.text = "+" + data.difference.ToString("#,0", CultureInfo.CurrentCulture);
        // The size of a spend; a change of nothing has no sign ("-0" would read as a loss).
        else minus.text = (data.difference == 0 ? "" : "-") + Math.Abs((long)data.difference).ToString("#,0", CultureInfo.CurrentCulture);
        plus.GameObject.SetActive(gain);
        minus.GameObject.SetActive(!gain);
        date.Text = DateText(data.createdAt);
    }

    /// <summary>Unix seconds as a date and time with no zone shift, in the locale's default text.</summary>
    public static string DateText(int createdAt) =>
        DateTime.UnixEpoch.AddSeconds(createdAt).ToString(CultureInfo.CurrentCulture);

    public override void RefreshCellView() { }
}

/// <summary>The clock "Point View" counts its months by in one running app: the device's local time.</summary>
public sealed class PointClock
{
    public Func<DateTime> Now = () => DateTime.Now;
}
