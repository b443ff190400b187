namespace Lumvex.App.Shell.Lists;

/// <summary>A row of a grid: the records from a start index, as many as the row has places.</summary>
public interface IGridRow<TData>
{
    void SetData(IReadOnlyList<TData> records, int start);
    void WillRecycle();
}

/// <summary>
/// A paged list shown as a grid: rows of a fixed height, each holding <see cref="CommonScrollController{TCell,TData,TKey}.numberOfCellsPerRow"/>
/// records; the controller wires a row's taps when the list hands it out.
/// </summary>
public abstract class GridScrollController<TRow, TData, TKey> : CommonScrollController<TRow, TData, TKey>
    where TRow : CellView, IGridRow<TData>
    where TData : class, IData<TKey>
{
    protected abstract int CellsPerRow { get; }
    protected abstract float RowSize { get; }
    protected abstract void Wire(TRow row);

    protected override void Awake()
    {
        numberOfCellsPerRow = CellsPerRow;
        base.Awake();
    }

    public override float GetCellViewSize(RecycledList list, int dataIndex) => RowSize;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var row = list.GetCellView(cellViewTemplate!);
        Wire(row);
        row.SetData(datas, dataIndex * CellsPerRow);
        return row;
    }

    public override void CellViewWillRecycle(TRow cell) => cell.WillRecycle();
}
