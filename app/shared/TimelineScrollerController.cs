namespace Lumvex.App.Shared;

/// <summary>
/// One column of the two-column feed: its entries in a recycled list, a cell per kind, and the events of the
/// cells handed on to the screen that owns the column.
/// </summary>
public sealed class TimelineScrollerController : TimelineColumn<TimelineData>
{
    /// <summary>The room's owner; post and outfit cells mark the owner's entries.</summary>
    public string? ownerMid;
    [Wired] public TimelineCellView coordiCellViewPrefab = null!;
    [Wired] public TimelineCellView postCellViewPrefab = null!;
    [Wired] public TimelineCellView itemCellViewPrefab = null!;
    [Wired] public TimelineCellView salesItemCellView = null!;
    [Wired] public TimelineCellView gachaCellView = null!;

    public event Action<TimelineData>? ClickTimelineEvent;
    public event Action<TimelineData, bool>? ChangeLikeCodiEvent;
    public event Action<TimelineData, bool>? ChangeLikePostEvent;
    public event Action<TimelineData, bool>? ChangeLikeItemEvent;
    public event Action<TimelineData, bool>? ChangeLikeGachaEvent;

    public IReadOnlyList<TimelineData> Entries => _data;

    protected override void OnEnable()
    {
        if (ListElsewhere) scroller.GameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (ListElsewhere) scroller.GameObject.SetActive(false);
    }

    // A list on this very object must not be hidden with it: nothing would ever show it again.
    bool ListElsewhere => scroller.IsAlive && scroller.GameObject != GameObject;

    /// <summary>Shows this column's half of the page alone, from the top.</summary>
    public void Init(TimelineManager manager) => ShowFromTop(manager.oddList, manager.evenList);

    public override float GetCellViewSize(RecycledList list, int dataIndex) => _data[dataIndex].GetSize();

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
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

    protected override void OnCellRecycle(CellView cell)
    {
        if (cell is TimelineCellView c) c.WillRecycle();
    }

    void OnClickCell(TimelineData entry) => ClickTimelineEvent?.Invoke(entry);
    void OnLikePost(TimelineData entry, bool on) => ChangeLikePostEvent?.Invoke(entry, on);
    void OnLikeCodi(TimelineData entry, bool on) => ChangeLikeCodiEvent?.Invoke(entry, on);
    void OnLikeItem(TimelineData entry, bool on) => ChangeLikeItemEvent?.Invoke(entry, on);
    void OnLikeGacha(TimelineData entry, bool on) => ChangeLikeGachaEvent?.Invoke(entry, on);
}
