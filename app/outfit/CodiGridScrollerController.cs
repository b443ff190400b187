namespace Lumvex.App.Outfit;

/// <summary>
/// A grid of outfits, two a row, each drawn by the timeline's outfit cell. Taps and hearts are raised with the
/// cell's entry, which the row makes afresh from the outfit record each time it is filled.
/// </summary>
public sealed class CodiGridScrollerController : GridScrollController<RowCodiCellView, CodiData, int>
{
    public const int PerRow = 2;
    public const float RowHeight = 600;

    [NonCloned] public Action<Content>? OnClickCellEvent;
    [NonCloned] public Action<Content, bool>? OnClickLikeEvent;

    protected override int CellsPerRow => PerRow;
    protected override float RowSize => RowHeight;

    protected override void Wire(RowCodiCellView row)
    {
        row.ClickCellEvent = e => OnClickCellEvent?.Invoke(e);
        row.ChangeLikeEvent = (e, on) => OnClickLikeEvent?.Invoke(e, on);
    }

    /// <summary>The grid on <paramref name="go"/> over <paramref name="list"/>, its row kept hidden under <paramref name="go"/>.</summary>
    internal static CodiGridScrollerController Attach(GameObject go, RecycledList list, GameObject empty)
    {
        var templates = new GameObject("Templates", go);
        templates.SetActive(false);
        var row = BuildRow(templates);
        var failed = ListFailure.Build(empty.Parent!, empty.Rect.AnchoredPosition);
        return go.AddComponent<CodiGridScrollerController>(c =>
        {
            c.scroller = list;
            c.cellViewTemplate = row;
            c.emptyMessage = empty;
            c.failedMessage = failed;
        });
    }

    internal static RowCodiCellView BuildRow(GameObject parent)
    {
        var go = Look.Node(parent, "Row", Anchor.Centre, Vector2.Zero, new Vector2(750, RowHeight));
        var left = TimelineCells.Build<TimelineCoordiCellView>(go, "Left", RowHeight - 10, true);
        var right = TimelineCells.Build<TimelineCoordiCellView>(go, "Right", RowHeight - 10, true);
        var step = (TimelineCells.ColumnWidth + 16) / 2;
        foreach (var (cell, x) in new[] { (left, -step), (right, step) })
            Look.Place(cell.GameObject, Anchor.Centre, new Vector2(x, 0), cell.Rect.SizeDelta);
        var row = go.AddComponent<RowCodiCellView>(c => c.itemCellViews = [left, right]);
        return row;
    }
}

/// <summary>One row of the grid: two outfit cells over the records at 2r and 2r + 1; a cell past the end hides.</summary>
public sealed class RowCodiCellView : CellView, IGridRow<CodiData>
{
    public TimelineCoordiCellView[] itemCellViews = [];
    [NonCloned] public Action<TimelineData>? ClickCellEvent;
    [NonCloned] public Action<TimelineData, bool>? ChangeLikeEvent;

    public void SetData(IReadOnlyList<CodiData> list, int startingIndex)
    {
        for (var i = 0; i < itemCellViews.Length; i++)
        {
            var cell = itemCellViews[i];
            var at = startingIndex + i;
            cell.OnClickCell = OnCellClicked;
            cell.ChangeLikeEvent = OnCellLiked;
            cell.SetData(at < list.Count ? new TimelineData(list[at]) : null);
        }
    }

    void OnCellClicked(TimelineData entry) => ClickCellEvent?.Invoke(entry);

    void OnCellLiked(TimelineData entry, bool on) => ChangeLikeEvent?.Invoke(entry, on);

    public override void RefreshCellView()
    {
        foreach (var c in itemCellViews) c.RefreshCellView();
    }

    public void WillRecycle()
    {
        foreach (var c in itemCellViews) c.WillRecycle();
    }
}
