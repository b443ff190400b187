namespace Lumvex.App.Avatar.Wardrobe;

/// <summary>Asks the next page of an inventory; calls <c>done</c> with the page as received, or <c>failed</c>.</summary>
public delegate void InventoryPageLoader(Inventory inventory, Action<List<ItemSetData>> done, Action? failed);

/// <summary>
/// The wardrobe's item list on the recycled list: one 300-long cell per set, the selected set highlighted, the
/// next page asked when the view reaches its end, inserts and deletions keeping the view where it was.
/// </summary>
public class ItemScroller : Component, IRecycledListDelegate
{
    public const float CellLength = ItemCellLook.CellLength;

    [NonCloned] public IItemSelector? selector;
    [NonCloned] public Inventory? inventory;
    [NonCloned] public List<ItemSetData> _data = new();
    [Wired] public RecycledList scroller = null!;
    [Wired] public ItemCell cellTemplate = null!;
    [Wired] public GameObject emptyMessage = null!;
    /// <summary>Shown in place of <see cref="emptyMessage"/> once the shown tab's first page has failed.</summary>
    public ListFailure? failedMessage;
    [NonCloned] public WearingList? wearingList;
    [NonCloned] public bool _loadingNew;
    [NonCloned] public InventoryPageLoader? NextLoader;
    [NonCloned] public bool editMode;
    [NonCloned] public ItemCell? _selectedView;
    public event Action<ItemSetData?>? OnClickCellEvent;
    public event Action<ItemSetData?>? OnClickDeleteEvent;
    public event Action<ItemSetData?, bool>? OnClickWishEvent;
    [NonCloned] bool hooked;
    [NonCloned] float lastPosition;

    protected override void Awake()
    {
        if (hooked) return;
        hooked = true;
        scroller.Delegate = this;
        scroller.Scrolled += OnScrolled;
        scroller.CellViewWillRecycle += OnWillRecycle;
        scroller.ReloadData();
        ShowEmpty();
    }

    protected override void OnDestroy()
    {
        if (!hooked) return;
        scroller.Scrolled -= OnScrolled;
        scroller.CellViewWillRecycle -= OnWillRecycle;
    }

    protected override void OnEnable()
    {
        if (scroller.IsAlive) scroller.GameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (scroller.IsAlive) scroller.GameObject.SetActive(false);
    }

    public IReadOnlyList<ItemCell> ShownCells => [.. scroller.ActiveCellViews.OfType<ItemCell>()];

    public void Init(Inventory inventory, InventoryPageLoader? loader)
    {
        this.inventory = inventory;
        SetSelected(null);
        _data = new List<ItemSetData>(inventory.All());
        // A request of the list shown before may never answer; the new list starts free to ask.
        _loadingNew = false;
        NextLoader = loader;
        lastPosition = 0;
        if (failedMessage != null && failedMessage.IsAlive && failedMessage.IsShown) failedMessage.Hide();
        scroller.ReloadData();
        ShowEmpty();
    }

    /// <summary>The tab's first page failed: the failure notice with its retry, never the empty hint.</summary>
    public void ShowFailed(Action retry)
    {
        if (emptyMessage.IsAlive) emptyMessage.SetActive(false);
        if (failedMessage != null && failedMessage.IsAlive) failedMessage.Show(retry);
    }

    public void SetEditMode(bool isOn)
    {
        editMode = isOn;
        foreach (var c in ShownCells) c.SetEditMode(isOn);
    }

    public void InsertAt(ItemSetData newItem, ItemSetData? at)
    {
        var index = at == null ? -1 : _data.IndexOf(at);
        _data.Insert(Math.Max(0, index), newItem);
        KeepStill();
    }

    public void Delete(ItemSetData target)
    {
        _data.Remove(target);
        KeepStill();
    }

    public void AddRange(IEnumerable<ItemSetData> list)
    {
        _data.AddRange(list);
        scroller.ReloadData();
        ShowEmpty();
    }

    /// <summary>Redraws the cells in view (worn marks, tags, gift counters).</summary>
    public void Refresh() => scroller.RefreshActiveCellViews();

    void KeepStill()
    {
        var first = Math.Max(0, scroller.StartDataIndex);
        scroller.ReloadData();
        ShowEmpty();
        scroller.JumpToDataIndex(first, 0, 0, true);
    }

    void ShowEmpty()
    {
        var failed = failedMessage != null && failedMessage.IsAlive && failedMessage.IsShown;
        if (emptyMessage.IsAlive) emptyMessage.SetActive(_data.Count == 0 && !failed);
    }

    public int GetNumberOfCells(RecycledList list) => _data.Count;

    public float GetCellViewSize(RecycledList list, int dataIndex) => CellLength;

    public CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var cell = list.GetCellView(cellTemplate);
        var data = _data[dataIndex];
        cell.SetData(inventory?.category ?? 0, data, wearingList);
        cell.SetEditMode(editMode);
        if (selector?.selectedData != null && ReferenceEquals(selector.selectedData, data)) SetSelected(cell);
        else if (_selectedView == cell) _selectedView = null;
        cell.ClickCellEvent = OnClickCell;
        cell.ClickWishEvent = OnClickWish;
        cell.DeleteCellEvent = OnClickDelete;
        return cell;
    }

    /// <summary>No cell is outlined any more.</summary>
    public void ClearSelection() => SetSelected(null);

    void SetSelected(ItemCell? cell)
    {
        if (_selectedView != null && _selectedView.IsAlive) _selectedView.isSelect = false;
        _selectedView = cell;
        if (cell != null) cell.isSelect = true;
    }

    public void OnClickCell(ItemCell cell, ItemSetData? data)
    {
        SetSelected(cell);
        OnClickCellEvent?.Invoke(data);
    }

    public void OnClickDelete(ItemCell cell, ItemSetData? data) => OnClickDeleteEvent?.Invoke(data);

    public void OnClickWish(ItemSetData? data, bool isOn) => OnClickWishEvent?.Invoke(data, isOn);

    void OnWillRecycle(CellView cell)
    {
        if (cell is not ItemCell c) return;
        c.WillRecycle();
        if (_selectedView == c)
        {
            c.isSelect = false;
            _selectedView = null;
        }
    }

    void OnScrolled(RecycledList list, Vector2 value, float position)
    {
        // A finger that moves the list is not holding a cell.
        if (MathF.Abs(list.ScrollPosition - lastPosition) > 0.5f)
            foreach (var c in ShownCells) c.CancelPress();
        lastPosition = list.ScrollPosition;
        CheckNextPage(list);
    }

    /// <summary>At the end, with no page on its way and more to come: asks the next page.</summary>
    public void CheckNextPage(RecycledList list)
    {
        // Without a loader nothing is asked, and nothing is left waiting for an answer.
        if (list.ScrollPosition < list.ScrollSize || _loadingNew || inventory == null || inventory.isLastPage || NextLoader == null) return;
        _loadingNew = true;
        var previous = Math.Max(0, inventory.Count - 1);
        var asked = inventory;
        NextLoader(asked, received =>
        {
            if (!IsAlive || inventory != asked) return;
            _loadingNew = false;
            // A set the service sends again (its pages moved along) is shown once.
            var shown = new HashSet<int>(_data.Select(s => s.setId));
            _data.AddRange(received.Where(s => shown.Add(s.setId)));
            scroller.ReloadData();
            ShowEmpty();
            scroller.JumpToDataIndex(previous, 1, 1, true);
        }, () =>
        {
            if (IsAlive && inventory == asked) _loadingNew = false;
        });
    }
}

/// <summary>The grid variant: rows of four sets, 200 long; no paging.</summary>
public class ItemGridScrollerController : Component, IRecycledListDelegate
{
    public const float RowLength = 200;
    public const int PerRow = 4;

    [NonCloned] public IItemSelector? inventory;
    [NonCloned] public List<ItemSetData> _data = new();
    public RecycledList? scroller;
    public RowItemCellView? rowTemplate;
    public GameObject? emptyMessage;
    [NonCloned] public WearingList? wearingList;
    [NonCloned] public ItemCell? _selectedView;
    public event Action<ItemSetData?>? OnClickCellEvent;

    protected override void Awake()
    {
        if (scroller == null) return;
        scroller.Delegate = this;
        scroller.ReloadData();
        emptyMessage?.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (scroller != null && scroller.IsAlive) scroller.GameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (scroller != null && scroller.IsAlive) scroller.GameObject.SetActive(false);
    }

    public void Init(List<ItemSetData> list)
    {
        Highlight(null);
        _data = new List<ItemSetData>(list);
        scroller?.ReloadData();
        emptyMessage?.SetActive(_data.Count == 0);
    }

    public int GetNumberOfCells(RecycledList list) => (int)MathF.Ceiling(_data.Count * 0.25f);

    public float GetCellViewSize(RecycledList list, int dataIndex) => RowLength;

    public CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var row = list.GetCellView(rowTemplate!);
        var chosen = row.SetData(_data, dataIndex * PerRow, wearingList, inventory?.selectedData);
        if (chosen != null) Highlight(chosen);
        row.ClickCellEvent = OnClickCell;
        return row;
    }

    void Highlight(ItemCell? cell)
    {
        if (_selectedView != null && _selectedView.IsAlive) _selectedView.isSelect = false;
        _selectedView = cell;
        if (cell != null) cell.isSelect = true;
    }

    public void OnClickCell(ItemCell cell, ItemSetData? data)
    {
        Highlight(cell);
        OnClickCellEvent?.Invoke(data);
    }
}
