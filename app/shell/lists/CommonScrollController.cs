namespace Lumvex.App.Shell.Lists;

/// <summary>
/// A paged list model that drives a recycled list: rows of <see cref="numberOfCellsPerRow"/> records, an
/// empty-list message, and the next page asked when the user reaches the end.
/// </summary>
public abstract class CommonScrollController<TCell, TData, TKey> : DataManager<TData, TKey>, IRecycledListDelegate
    where TCell : CellView
    where TData : class, IData<TKey>
{
    public int numberOfCellsPerRow = 1;
    public RecycledList? scroller;
    public TCell? cellViewTemplate;
    public GameObject? emptyMessage;
    /// <summary>Shown in place of <see cref="emptyMessage"/> once a first page has failed.</summary>
    public ListFailure? failedMessage;
    [NonCloned] public bool _loadingNew;
    [NonCloned] bool hooked;
    /// <summary>Counts first-page asks, so a late answer to one the list has since restarted from is dropped.</summary>
    [NonCloned] int firstLoads;

    protected override void Awake()
    {
        Hook();
        EnableEmptyMessage(true);
    }

    /// <summary>Becomes the list's delegate and listener; for controllers whose list was set after creation.</summary>
    public void Hook()
    {
        if (scroller == null || hooked) return;
        hooked = true;
        scroller.Delegate = this;
        scroller.Scrolled += ScrollerScrolled;
        scroller.CellViewWillRecycle += OnWillRecycle;
        scroller.CellViewReused += OnReused;
        scroller.ReloadData();
    }

    protected override void OnDestroy()
    {
        if (scroller == null || !hooked) return;
        scroller.Scrolled -= ScrollerScrolled;
        scroller.CellViewWillRecycle -= OnWillRecycle;
        scroller.CellViewReused -= OnReused;
    }

    protected override void OnEnable()
    {
        if (ScrollerElsewhere) scroller!.GameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (ScrollerElsewhere) scroller!.GameObject.SetActive(false);
    }

    // A list on the controller's own object goes with it; switching it off here would keep it off once a parent
    // (a screen going under another) is shown again.
    bool ScrollerElsewhere => scroller != null && scroller.IsAlive && scroller.GameObject != GameObject;

    public void Reload() => scroller?.ReloadData();

    /// <summary>Adds records at the end; a list that shows every record before them takes in only the new rows.</summary>
    public override void AddRange(IEnumerable<TData> list)
    {
        var shown = scroller != null && scroller.NumberOfCells > 0 && scroller.NumberOfCells == GetNumberOfCells(scroller);
        base.AddRange(list);
        if (shown) scroller!.AppendData();
        else scroller?.ReloadData();
        HideFailed();
        EnableEmptyMessage(true);
    }

    public override void Init(PageLoader<TData>? loader)
    {
        base.Init(loader);
        HideFailed();
    }

    public void EnableEmptyMessage(bool en)
    {
        var failed = failedMessage != null && failedMessage.IsAlive && failedMessage.IsShown;
        if (emptyMessage != null && emptyMessage.IsAlive) emptyMessage.SetActive(en && datas.Count == 0 && !failed);
    }

    /// <summary>The first page failed: the failure notice with its retry, never the empty hint.</summary>
    public void ShowFailed(Action retry)
    {
        if (emptyMessage != null && emptyMessage.IsAlive) emptyMessage.SetActive(false);
        if (failedMessage != null && failedMessage.IsAlive) failedMessage.Show(retry);
    }

    /// <summary>
    /// Asks the first page through <paramref name="load"/> and hands it to <paramref name="onPage"/> (else adds it);
    /// a failure shows the notice, whose retry asks the same page again, and then calls <paramref name="onFailed"/>.
    /// </summary>
    public void LoadFirst(PageLoader<TData> load, Action<List<TData>>? onPage = null, Action? onFailed = null)
    {
        var mine = ++firstLoads;
        load(records =>
        {
            if (!IsAlive || mine != firstLoads) return;
            if (onPage != null) onPage(records);
            else AddRange(records);
        }, () =>
        {
            if (!IsAlive || mine != firstLoads) return;
            ShowFailed(() => LoadFirst(load, onPage));
            onFailed?.Invoke();
        });
    }

    void HideFailed()
    {
        if (failedMessage != null && failedMessage.IsAlive && failedMessage.IsShown) failedMessage.Hide();
    }

    /// <summary>Redraws the cells in view without rebuilding the rows.</summary>
    public void Refresh() => scroller?.RefreshActiveCellViews();

    public virtual int GetNumberOfCells(RecycledList list) =>
        (datas.Count + numberOfCellsPerRow - 1) / Math.Max(1, numberOfCellsPerRow);

    public abstract float GetCellViewSize(RecycledList list, int dataIndex);
    public abstract CellView GetCellView(RecycledList list, int dataIndex, int cellIndex);
    public abstract void CellViewWillRecycle(TCell cell);
    public virtual void CellViewReused(TCell cell) { }

    /// <summary>The records of a row, in order; the last row may hold fewer.</summary>
    protected IEnumerable<TData> RowRecords(int row)
    {
        var start = row * numberOfCellsPerRow;
        for (var i = start; i < start + numberOfCellsPerRow && i < datas.Count; i++) yield return datas[i];
    }

    void OnWillRecycle(CellView cell)
    {
        if (cell is TCell c) CellViewWillRecycle(c);
    }

    void OnReused(CellView cell)
    {
        if (cell is TCell c) CellViewReused(c);
    }

    /// <summary>The next-page trigger: at the end, no load running and more pages to come.</summary>
    public void ScrollerScrolled(RecycledList list, Vector2 value, float position)
    {
        var at = list.ScrollPosition;
        var size = list.ScrollSize;
        if (at < size || _loadingNew || isLast) return;
        Log.Debug(string.Format("{0}-{1}", at, size));
        _loadingNew = true;
        var lastRow = Math.Max(0, GetNumberOfCells(list) - 1);
        if (NextLoader == null) return;
        NextLoader(records =>
        {
            if (!IsAlive) return;
            _loadingNew = false;
            AddRange(records);
            scroller?.JumpToDataIndex(lastRow, 1, 1, true);
        }, () =>
        {
            // A failed page is asked again at the next scroll to the end.
            if (IsAlive) _loadingNew = false;
        });
    }
}
