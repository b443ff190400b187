/*
 * Shows post entries as a grid inside a recycled list, where each list item is a row and not a
 * single entry. GetCellView takes a recycled row, hooks its two callbacks to the grid's events and
 * calls SetData, which asks EntryAt for the entry of each column. Taps and hearts travel back up
 * from cell to row to grid to subscribers. The grid and its rows send no request themselves.
 */
namespace Lumvex.App.Social;

/// <summary>A grid of post entries in rows of post cells; taps and hearts go to the grid's two events.</summary>
public sealed class PostGridScrollerController : CommonScrollController<RowPostCellView, TimelineData, int>
{
    public const float RowHeight = 436;

    public event Action<TimelineData>? OnClickCellEvent;
    public event Action<TimelineData, bool>? OnClickLikeEvent;

    public override float GetCellViewSize(RecycledList list, int dataIndex) => RowHeight;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var row = list.GetCellView(cellViewTemplate!);
        // Plain assignment, so a reused row drops its former handler instead of raising the event
        // twice.
        row.ClickCellEvent = e => OnClickCellEvent?.Invoke(e);
        row.ChangeLikeEvent = (e, on) => OnClickLikeEvent?.Invoke(e, on);
        row.SetData(this, dataIndex);
        return row;
    }

    /// <summary>Entry <paramref name="row"/> × cells-per-row + <paramref name="k"/>, or none past the end.</summary>
    internal TimelineData? EntryAt(int row, int k)
    {
        // With 2 cells per row, row 3 and k 1 give index 7; if the list holds 7 entries, that is
        // past the end and the result is null. The test on k keeps a row template with more cells
        // than numberOfCellsPerRow from repeating the next row's first entry.
        var i = row * numberOfCellsPerRow + k;
        return k < numberOfCellsPerRow && i < datas.Count ? datas[i] : null;
    }

    public override void CellViewWillRecycle(RowPostCellView cell) => cell.WillRecycle();

    /// <summary>A row template of <paramref name="perRow"/> post cells side by side, each a column wide.</summary>
    public static RowPostCellView BuildRow(GameObject parent, int perRow)
    {
        var go = Look.Node(parent, "Row", Anchor.Centre, Vector2.Zero, new Vector2(750, RowHeight));
        var cells = new TimelinePostCellView[perRow];
        var step = TimelineCells.ColumnWidth + 16;
        // Centres the cells on the row: 2 cells sit at -step/2 and +step/2, 3 cells at -step, 0
        // and +step.
        var left = -(perRow - 1) * step / 2;
        for (var k = 0; k < perRow; k++)
        {
            var cell = TimelineCells.Build<TimelinePostCellView>(go, $"Cell{k}", RowHeight, false);
            Look.Place(cell.GameObject, Anchor.Centre, new Vector2(left + k * step, 0), cell.Rect.SizeDelta);
            cells[k] = cell;
        }
        return go.AddComponent<RowPostCellView>(r => r.itemCellViews = cells);
    }
}

/// <summary>One row of the post grid.</summary>
public sealed class RowPostCellView : CellView
{
    public TimelinePostCellView[] itemCellViews = [];
    [NonCloned] public Action<TimelineData>? ClickCellEvent;
    [NonCloned] public Action<TimelineData, bool>? ChangeLikeEvent;

    internal void SetData(PostGridScrollerController grid, int row)
    {
        for (var k = 0; k < itemCellViews.Length; k++)
        {
            var cell = itemCellViews[k];
            cell.OnClickCell = OnCellClick;
            cell.ChangeLikeEvent = OnCellLike;
            cell.SetData(grid.EntryAt(row, k));
        }
    }

    public override void RefreshCellView()
    {
        foreach (var cell in itemCellViews) cell.RefreshCellView();
    }

    public void WillRecycle()
    {
        foreach (var cell in itemCellViews) cell.WillRecycle();
    }

    void OnCellClick(TimelineData e) => ClickCellEvent?.Invoke(e);
    void OnCellLike(TimelineData e, bool on) => ChangeLikeEvent?.Invoke(e, on);
}
