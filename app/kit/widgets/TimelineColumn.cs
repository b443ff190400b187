namespace Lumvex.App.Kit.Widgets;

/// <summary>
/// One column of a two-column list of <typeparamref name="T"/>: the entries behind a recycled list, shown from the
/// top or appended to where the user scrolled. The owner moves the list itself.
/// </summary>
public abstract class TimelineColumn<T> : Component, IRecycledListDelegate
{
    /// <summary>The right-hand column, which takes a page's even list.</summary>
    public bool even;
    [Wired] public RecycledList scroller = null!;

    [NonCloned] public readonly List<T> _data = new();
    [NonCloned] bool hooked;

    protected override void Awake()
    {
        hooked = true;
        scroller.Delegate = this;
        scroller.CellViewWillRecycle += OnCellRecycle;
        scroller.ReloadData();
    }

    protected override void OnDestroy()
    {
        if (hooked) scroller.CellViewWillRecycle -= OnCellRecycle;
    }

    /// <summary>Shows this column's half of a page alone, from the top.</summary>
    protected void ShowFromTop(IEnumerable<T> oddList, IEnumerable<T> evenList)
    {
        _data.Clear();
        _data.AddRange(even ? evenList : oddList);
        scroller.ReloadData();
        scroller.ScrollPosition = 0;
    }

    public void AddData(IEnumerable<T> list)
    {
        _data.AddRange(list);
        // Appending keeps the place the user scrolled to.
        var at = scroller.ScrollPosition;
        scroller.ReloadData();
        scroller.ScrollPosition = at;
    }

    /// <summary>Redraws the cells in view from their entries.</summary>
    public void Refresh() => scroller.RefreshActiveCellViews();

    /// <summary>The column's whole height: what shows plus how far it scrolls.</summary>
    public float FullHeight => scroller.ViewSize + scroller.ScrollSize;

    public int GetNumberOfCells(RecycledList list) => _data.Count;

    public abstract float GetCellViewSize(RecycledList list, int dataIndex);

    public abstract CellView GetCellView(RecycledList list, int dataIndex, int cellIndex);

    /// <summary>Lets a cell leaving the view stop what it was loading.</summary>
    protected abstract void OnCellRecycle(CellView cell);
}

/// <summary>What a screen does with its two columns under one shared scroll area.</summary>
public static class TimelineColumns
{
    /// <summary>Appends a page's halves, each to its column.</summary>
    public static void AddPage<T>(TimelineColumn<T>? odd, TimelineColumn<T>? even, IEnumerable<T> oddList, IEnumerable<T> evenList)
    {
        odd?.AddData(oddList);
        even?.AddData(evenList);
    }

    /// <summary>Makes <paramref name="area"/> as tall as the taller column, its width kept.</summary>
    public static void FitHeight<T>(RectTransform area, TimelineColumn<T>? odd, TimelineColumn<T>? even)
    {
        var height = MathF.Max(odd?.FullHeight ?? 0, even?.FullHeight ?? 0);
        area.SizeDelta = new Vector2(area.SizeDelta.X, height);
    }

    /// <summary>The columns follow the shared area's scroll <paramref name="at"/>; their own lists never scroll by touch.</summary>
    public static void Follow<T>(TimelineColumn<T>? odd, TimelineColumn<T>? even, float at)
    {
        Follow(odd, at);
        Follow(even, at);
    }

    static void Follow<T>(TimelineColumn<T>? column, float at)
    {
        var list = column?.scroller;
        if (list == null || !list.IsAlive) return;
        var target = Math.Clamp(at, 0, list.ScrollSize);
        if (MathF.Abs(list.ScrollPosition - target) > 0.01f) list.ScrollPosition = target;
    }
}
