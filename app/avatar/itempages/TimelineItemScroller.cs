namespace Lumvex.App.Avatar.ItemPages;

/// <summary>One page of item sets, dealt into the left (odd) and right (even) columns.</summary>
public sealed class TimelineItemManager
{
    public readonly List<ItemSetData> list = new();
    public readonly List<ItemSetData> oddList = new();
    public readonly List<ItemSetData> evenList = new();

    public int Count => oddList.Count + evenList.Count;

    public void AddRange(IEnumerable<ItemSetData> sets) => list.AddRange(sets);

    public void Add(ItemSetData data) => list.Add(data);

    /// <summary>Empties the page's list; the columns keep what was dealt.</summary>
    public void Clear() => list.Clear();

    /// <summary>Greedy deal from sums of 0: a set goes left while the left column is not the taller one.</summary>
    public void SortList()
    {
        oddList.Clear();
        evenList.Clear();
        int odd = 0, even = 0;
        foreach (var set in list)
        {
            if (odd <= even)
            {
                oddList.Add(set);
                odd += set.GetSize();
            }
            else
            {
                evenList.Add(set);
                even += set.GetSize();
            }
        }
    }
}

/// <summary>A timeline entry tapped.</summary>
public delegate void TimelineEvent(TimelineData entry);

/// <summary>A timeline entry's heart turned on or off.</summary>
public delegate void LikeEvent(TimelineData entry, bool isOn);

/// <summary>
/// One column of item sets as timeline item cells. Each set keeps one timeline entry for the column's life, so a
/// like given in a cell or on the set's page stays on it when the cell is recycled.
/// </summary>
public sealed class TimelineItemScrollerController : TimelineColumn<ItemSetData>
{
    [Wired] public TimelineItemCellView itemCellView = null!;

    [NonCloned] readonly Dictionary<ItemSetData, TimelineData> entries = new();

    public event TimelineEvent? ClickTimelineItemEvent;
    public event LikeEvent? ChangeLikeEvent;

    public void Init(TimelineItemManager manager)
    {
        entries.Clear();
        ShowFromTop(manager.oddList, manager.evenList);
    }

    /// <summary>The entry that stands for the set in this column.</summary>
    public TimelineData EntryOf(ItemSetData set)
    {
        if (!entries.TryGetValue(set, out var entry)) entries[set] = entry = new TimelineData(set);
        return entry;
    }

    public override float GetCellViewSize(RecycledList list, int dataIndex) => _data[dataIndex].GetSize();

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var cell = list.GetCellView(itemCellView);
        cell.OnClickCell = OnSelectTimelineItem;
        cell.ChangeLikeEvent = OnChangeLike;
        cell.SetData(EntryOf(_data[dataIndex]));
        return cell;
    }

    /// <summary>A cell going to the pool stops its load and gives its picture back, as the feed's cells do.</summary>
    public void CellViewWillRecycle(CellView cell)
    {
        if (cell is TimelineCellView c) c.WillRecycle();
    }

    protected override void OnCellRecycle(CellView cell) => CellViewWillRecycle(cell);

    public void OnSelectTimelineItem(TimelineData timeline) => ClickTimelineItemEvent?.Invoke(timeline);

    public void OnChangeLike(TimelineData timeline, bool isOn) => ChangeLikeEvent?.Invoke(timeline, isOn);

    /// <summary>A column under <paramref name="parent"/> whose list never scrolls by itself.</summary>
    public static TimelineItemScrollerController Build(GameObject parent, bool even, string name)
    {
        var (go, list, templates) = TimelineCells.BuildColumnFrame(parent, name);
        var cell = TimelineCells.Build<TimelineItemCellView>(templates, "Item", 556, false);
        return go.AddComponent<TimelineItemScrollerController>(c =>
        {
            c.even = even;
            c.scroller = list;
            c.itemCellView = cell;
        });
    }
}
