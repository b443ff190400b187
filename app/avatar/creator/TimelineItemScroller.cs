using System.Numerics;
using Lumvex.App.Social;
using Lumvex.Engine;
using Lumvex.Engine.UI;

namespace Lumvex.App.Avatar;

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

/// <summary>
/// One column of item sets as timeline item cells. Each set keeps one timeline entry for the column's life, so a
/// like given in a cell or on the set's page stays on it when the cell is recycled.
/// </summary>
public sealed class TimelineItemScrollerController : Component, IRecycledListDelegate
{
    [NonCloned] public List<ItemSetData> _data = new();
    public RecycledList? scroller;
    public TimelineItemCellView? itemCellView;
    public bool even;

    [NonCloned] readonly Dictionary<ItemSetData, TimelineData> entries = new();
    [NonCloned] bool hooked;

    public event Action<TimelineData>? ClickTimelineItemEvent;
    public event Action<TimelineData, bool>? ChangeLikeEvent;

    protected override void Awake() => Hook();

    void Hook()
    {
        if (scroller == null || hooked) return;
        hooked = true;
        scroller.Delegate = this;
        scroller.CellViewWillRecycle += CellViewWillRecycle;
        scroller.ReloadData();
    }

    protected override void OnDestroy()
    {
        if (scroller != null && hooked) scroller.CellViewWillRecycle -= CellViewWillRecycle;
    }

    public void Init(TimelineItemManager manager)
    {
        _data.Clear();
        entries.Clear();
        _data.AddRange(even ? manager.evenList : manager.oddList);
        if (scroller == null) return;
        scroller.ReloadData();
        scroller.ScrollPosition = 0;
    }

    public void AddData(IEnumerable<ItemSetData> list)
    {
        _data.AddRange(list);
        if (scroller == null) return;
        var at = scroller.ScrollPosition;
        scroller.ReloadData();
        scroller.ScrollPosition = at;
    }

    public void Refresh() => scroller?.RefreshActiveCellViews();

    /// <summary>The column's whole height: what shows plus how far it scrolls.</summary>
    public float FullHeight => scroller == null ? 0 : scroller.ViewSize + scroller.ScrollSize;

    /// <summary>The entry that stands for the set in this column.</summary>
    public TimelineData EntryOf(ItemSetData set)
    {
        if (!entries.TryGetValue(set, out var entry)) entries[set] = entry = new TimelineData(set);
        return entry;
    }

    public int GetNumberOfCells(RecycledList list) => _data.Count;

    public float GetCellViewSize(RecycledList list, int dataIndex) => _data[dataIndex].GetSize();

    public CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var cell = list.GetCellView(itemCellView ?? throw new InvalidOperationException("item column: no cell template"));
        cell.OnClickCell = OnSelectTimelineItem;
        cell.ChangeLikeEvent = OnChangeLike;
        cell.SetData(EntryOf(_data[dataIndex]));
        return cell;
    }

    public void CellViewWillRecycle(CellView cell)
    {
        // Item cells hold nothing to release; the feed's other kinds stop their loads.
        if (cell is TimelineCellView c and not TimelineItemCellView) c.WillRecycle();
    }

    public void OnSelectTimelineItem(TimelineData timeline) => ClickTimelineItemEvent?.Invoke(timeline);

    public void OnChangeLike(TimelineData timeline, bool isOn) => ChangeLikeEvent?.Invoke(timeline, isOn);

    /// <summary>A column under <paramref name="parent"/> whose list never scrolls by itself.</summary>
    public static TimelineItemScrollerController Build(GameObject parent, bool even, string name)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Image>().Color = Color.Clear;
        var viewport = new GameObject("Viewport", go);
        Ui.Stretch(viewport);
        viewport.AddComponent<RectMask>();
        go.AddComponent<TimelineColumnScroll>(r =>
        {
            r.Viewport = viewport.Rect;
            r.Horizontal = false;
            r.Inertia = false;
            r.MovementType = ScrollMovement.Clamped;
        });
        var list = go.AddComponent<RecycledList>(l => l.Direction = ListDirection.Vertical);
        list.Margin = 600;
        var templates = new GameObject("Templates", go);
        templates.SetActive(false);
        var cell = TimelineCells.Build<TimelineItemCellView>(templates, "Item", 556, false);
        return go.AddComponent<TimelineItemScrollerController>(c =>
        {
            c.even = even;
            c.scroller = list;
            c.itemCellView = cell;
        });
    }
}
