namespace Lumvex.App.Economy;

/// <summary>
/// The paging both item picker lists share: one set a row from an <see cref="Inventory"/>, a pull past the end
/// asks the next page. What a tap marks is the subclass's.
/// </summary>
public abstract class PickerScroller<TCell> : Component, IRecycledListDelegate where TCell : PickerCell
{
    public const float RowHeight = PickerRow.Height, PullAt = 1.01f;

    [NonCloned] public Inventory? inventory;
    [NonCloned] public List<ItemSetData> list = new();
    [Wired] public RecycledList scroller = null!;
    [Wired] public TCell cellViewPrefab = null!;
    public GameObject? emptyMessage;
    /// <summary>Shown in place of <see cref="emptyMessage"/> once the first page has failed.</summary>
    public ListFailure? failedMessage;
    [NonCloned] public bool loading;
    [NonCloned] public Action<Inventory, Action<List<ItemSetData>>>? NextLoader;
    [NonCloned] public Action<ItemSetData>? OnClickCellEvent;

    protected override void Awake()
    {
        list = new List<ItemSetData>();
        scroller.Delegate = this;
        scroller.Scrolled += OnScrolled;
        scroller.CellViewWillRecycle += c =>
        {
            if (c is TCell cell) OnRecycle(cell);
        };
        scroller.ReloadData();
        emptyMessage?.SetActive(true);
    }

    protected override void OnEnable() => scroller.GameObject.SetActive(true);
    protected override void OnDisable()
    {
        if (scroller.IsAlive) scroller.GameObject.SetActive(false);
    }

    /// <summary>The list's first page failed: the failure notice with its retry, never the empty hint.</summary>
    public void ShowFailed(Action retry)
    {
        emptyMessage?.SetActive(false);
        if (failedMessage != null && failedMessage.IsAlive) failedMessage.Show(retry);
    }

    public virtual void Init(Inventory inv, Action<Inventory, Action<List<ItemSetData>>>? loader)
    {
        if (failedMessage != null && failedMessage.IsAlive && failedMessage.IsShown) failedMessage.Hide();
        list = [.. inv.All()];
        inventory = inv;
        NextLoader = loader;
        loading = false;
        scroller.ReloadData();
        emptyMessage?.SetActive(list.Count == 0);
    }

    public void AddRange(List<ItemSetData> more)
    {
        list.AddRange(more);
        scroller.ReloadData();
    }

    public int GetNumberOfCells(RecycledList l) => list.Count;
    public float GetCellViewSize(RecycledList l, int dataIndex) => RowHeight;

    public CellView GetCellView(RecycledList l, int dataIndex, int cellIndex)
    {
        var cell = l.GetCellView(cellViewPrefab);
        Bind(cell, dataIndex < list.Count ? list[dataIndex] : null);
        return cell;
    }

    /// <summary>Fills a row taken from the list for <paramref name="record"/> (none past the end).</summary>
    protected abstract void Bind(TCell cell, ItemSetData? record);

    protected virtual void OnRecycle(TCell cell) => cell.thumbnail.Stop();

    public void OnScrolled(RecycledList l, Vector2 value, float position)
    {
        if (l.ScrollSize <= 0 || l.ScrollPosition / l.ScrollSize < PullAt) return;
        RequestNext();
    }

    /// <summary>Asks the next page; a failed page clears the flag so the next pull asks again.</summary>
    public void RequestNext()
    {
        var inv = inventory;
        if (loading || inv == null || inv.isLastPage || NextLoader == null) return;
        loading = true;
        var remembered = Math.Max(0, inv.Count - 1);
        NextLoader(inv, page =>
        {
            if (!IsAlive) return;
            loading = false;
            if (page == null) return;
            AddRange(page);
            scroller.JumpToDataIndex(remembered, 1, 1);
        });
    }
}

/// <summary>A row of an item picker list: picture, name and the round mark.</summary>
public abstract class PickerCell : CellView
{
    [NonCloned] public ItemSetData? data;
    [Wired] public WebImage thumbnail = null!;
    [Wired] public Label itemName = null!;
    [Wired] public GameObject selector = null!;

    public bool isSelect
    {
        get => selector.ActiveSelf;
        set => selector.SetActive(value);
    }

    public void SetData(ItemSetData? record)
    {
        data = record;
        isSelect = record != null && Marked(record);
        GameObject.SetActive(record != null);
        if (record == null) return;
        PickerRow.Fill(thumbnail, itemName, record);
    }

    /// <summary>Whether a row just filled with <paramref name="record"/> shows the mark.</summary>
    protected abstract bool Marked(ItemSetData record);

    public abstract void OnClick();

    protected static T Build<T>(GameObject parent) where T : PickerCell, new()
    {
        var (go, thumb, name, mark, tap) = PickerRow.Build(parent, PickerRow.Height);
        var cell = go.AddComponent<T>(c =>
        {
            c.thumbnail = thumb;
            c.itemName = name;
            c.selector = mark;
        });
        tap.Clicked += cell.OnClick;
        return cell;
    }
}
