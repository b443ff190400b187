using Lumvex.Engine;
using Lumvex.Engine.UI;

namespace Lumvex.App.Social;

/// <summary>
/// One column of the two-column feed: its entries in a recycled list, a cell per kind, and the events of the
/// cells handed on to the screen that owns the column.
/// </summary>
public sealed class TimelineScrollerController : Component, IRecycledListDelegate
{
    /// <summary>The room's owner; post and outfit cells mark the owner's entries.</summary>
    public string? ownerMid;
    /// <summary>The right-hand column, which takes a page's even list.</summary>
    public bool even;
    public RecycledList? scroller;
    public TimelineCellView? coordiCellViewPrefab;
    public TimelineCellView? postCellViewPrefab;
    public TimelineCellView? itemCellViewPrefab;
    public TimelineCellView? salesItemCellView;
    public TimelineCellView? gachaCellView;

    [NonCloned] public readonly List<TimelineData> _data = new();
    [NonCloned] bool hooked;

    public event Action<TimelineData>? ClickTimelineEvent;
    public event Action<TimelineData, bool>? ChangeLikeCodiEvent;
    public event Action<TimelineData, bool>? ChangeLikePostEvent;
    public event Action<TimelineData, bool>? ChangeLikeItemEvent;
    public event Action<TimelineData, bool>? ChangeLikeGachaEvent;

    public IReadOnlyList<TimelineData> Entries => _data;

    protected override void Awake() => Hook();

    /// <summary>Becomes its list's delegate; for columns whose list was set after creation.</summary>
    public void Hook()
    {
        if (scroller == null || hooked) return;
        hooked = true;
        scroller.Delegate = this;
        scroller.CellViewWillRecycle += OnWillRecycle;
        scroller.ReloadData();
    }

    protected override void OnDestroy()
    {
        if (scroller != null && hooked) scroller.CellViewWillRecycle -= OnWillRecycle;
    }

    protected override void OnEnable()
    {
        if (scroller != null && scroller.IsAlive) scroller.GameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (scroller != null && scroller.IsAlive) scroller.GameObject.SetActive(false);
    }

    /// <summary>Shows this column's half of the page alone, from the top.</summary>
    public void Init(TimelineManager manager)
    {
        _data.Clear();
        _data.AddRange(even ? manager.evenList : manager.oddList);
        if (scroller == null) return;
        scroller.ReloadData();
        scroller.ScrollPosition = 0;
    }

    public void AddData(IEnumerable<TimelineData> list)
    {
        _data.AddRange(list);
        if (scroller == null) return;
        // Appending keeps the place the user scrolled to.
        var at = scroller.ScrollPosition;
        scroller.ReloadData();
        scroller.ScrollPosition = at;
    }

    /// <summary>Redraws the cells in view from their entries.</summary>
    public void Refresh() => scroller?.RefreshActiveCellViews();

    /// <summary>The column's whole height: what shows plus how far it scrolls.</summary>
    public float FullHeight => scroller == null ? 0 : scroller.ViewSize + scroller.ScrollSize;

    public int GetNumberOfCells(RecycledList list) => _data.Count;

    public float GetCellViewSize(RecycledList list, int dataIndex) => _data[dataIndex].GetSize();

    public CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var entry = _data[dataIndex];
        var template = TemplateOf(entry.contentType)
            ?? throw new InvalidOperationException($"timeline column: no cell for \"{entry.contentType}\"");
        var cell = list.GetCellView(template);
        cell.OnClickCell = OnClickCell;
        cell.ChangeLikeEvent = entry.contentType switch
        {
            "post" => OnLikePost,
            "coordination" => OnLikeCodi,
            "gacha" => OnLikeGacha,
            _ => OnLikeItem,
        };
        cell.ownerMid = ownerMid;
        cell.SetData(entry);
        return cell;
    }

    TimelineCellView? TemplateOf(string? contentType) => contentType switch
    {
        "post" => postCellViewPrefab,
        "coordination" => coordiCellViewPrefab,
        "itemset" => itemCellViewPrefab,
        "market" => salesItemCellView,
        "gacha" => gachaCellView,
        _ => null,
    };

    void OnWillRecycle(CellView cell)
    {
        if (cell is TimelineCellView c) c.WillRecycle();
    }

    void OnClickCell(TimelineData entry) => ClickTimelineEvent?.Invoke(entry);
    void OnLikePost(TimelineData entry, bool on) => ChangeLikePostEvent?.Invoke(entry, on);
    void OnLikeCodi(TimelineData entry, bool on) => ChangeLikeCodiEvent?.Invoke(entry, on);
    void OnLikeItem(TimelineData entry, bool on) => ChangeLikeItemEvent?.Invoke(entry, on);
    void OnLikeGacha(TimelineData entry, bool on) => ChangeLikeGachaEvent?.Invoke(entry, on);
}
