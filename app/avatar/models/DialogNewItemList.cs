/*
 * Shows the item sets of one model in a recycled grid and reports one receipt for all of them.
 * Show sets the model and the list and passes the dialog to DialogManager; SetShow opens the card
 * and then feeds the list to NewItemScrollerController. From there each row takes its slice of the
 * records and each cell shows one set or hides itself.
 */
namespace Lumvex.App.Avatar.Models;

/// <summary>The item sets waiting for a model, under its header picture, with one button that receives them all.</summary>
public sealed partial class DialogNewItemList : Dialog
{
    public const string TemplatePath = "Dialog/DialogNewItemList";

    [NonCloned] public Action? callback;
    [Wired] public Popper popper = null!;
    [Wired] public ModelHeaderImage header = null!;
    public int _modelId;
    [NonCloned] public List<ItemSetData> list = new();
    [Wired] public NewItemScrollerController newItemScrollerController = null!;

    bool closing;

    public int modelId
    {
        get => _modelId;
        set
        {
            // The header picture changes with the id, so header has to be wired before this is
            // set.
            _modelId = value;
            header.modelId = value;
        }
    }

    public static DialogNewItemList Show(int modelId, List<ItemSetData> list, Action? callback)
    {
        var dlg = Make.From<DialogNewItemList>(TemplatePath);
        dlg.callback = callback;
        dlg.modelId = modelId;
        // The list is kept by reference: if the caller empties it before the opening callback
        // runs, the grid gets no sets.
        dlg.list = list ?? new List<ItemSetData>();
        DialogManager.Add(dlg);
        return dlg;
    }

    public override void SetShow() => PopOpen(popper, () =>
    {
        // The dialog may have been removed by the time this callback runs.
        if (removed) return;
        newItemScrollerController.Init(null);
        newItemScrollerController.AddRange(list);
    });

    public void OnClickRecv()
    {
        if (removed || closing) return;
        SetClose();
        callback?.Invoke();
    }

    public void OnClickClose() => SetClose();

    public override void SetClose()
    {
        if (removed || closing) return;
        closing = true;
        PopClose(popper);
    }
}

/// <summary>The grid of new sets: three a row, rows 300 high.</summary>
public sealed class NewItemScrollerController : CommonScrollController<RowNewItemCellView, ItemSetData, int>
{
    public const int PerRow = 3;
    public const float RowHeight = 300;

    protected override void Awake()
    {
        base.Awake();
        numberOfCellsPerRow = PerRow;
    }

    public override float GetCellViewSize(RecycledList list, int dataIndex) => RowHeight;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var row = list.GetCellView(cellViewTemplate!);
        // Here dataIndex counts rows, not sets: row 2 starts at record 6, so with 7 sets it shows
        // one cell and hides two.
        row.SetData(datas, dataIndex * numberOfCellsPerRow);
        return row;
    }

    public override void CellViewWillRecycle(RowNewItemCellView cell) => cell.WillRecycle();
}

/// <summary>A row of three new-set cells, left to right.</summary>
public sealed class RowNewItemCellView : CellView
{
    public NewItemCellView[] itemCellViews = [];

    public void SetData(List<ItemSetData> records, int start)
    {
        // Each cell is written, with null past the end of the records, because a reused row still
        // holds its earlier sets.
        for (var i = 0; i < itemCellViews.Length; i++)
            itemCellViews[i].SetData(start + i < records.Count ? records[start + i] : null);
    }

    /// <summary>
    /// Nothing is released here, as the next SetData overwrites or hides each cell.
    /// </summary>
    public void WillRecycle() { }

    public override void RefreshCellView()
    {
        foreach (var cell in itemCellViews) cell.RefreshCellView();
    }
}

/// <summary>One new set: its thumbnail (kept in proportion) and name.</summary>
public sealed class NewItemCellView : CellView
{
    [NonCloned] public ItemSetData? data;
    [Wired] public WebImage thumbnail = null!;
    [Wired] public Label itemName = null!;

    public void SetData(ItemSetData? data)
    {
        this.data = data;
        // This also turns a reused cell back on after it was hidden for want of a set.
        GameObject.SetActive(data != null);
        if (data == null) return;
        thumbnail.path = data.thumbnail_1x ?? "";
        var shown = thumbnail;
        _ = thumbnail.Reload(() =>
        {
            // Loading is not awaited, so the image may be gone when it ends; the proportions are
            // set only then, once the picture is there.
            if (shown.IsAlive) shown.SetPreserveAspect();
        });
        itemName.SetTextWithEllipsis(data.name ?? "", "...", 3);
    }

    public override void RefreshCellView() { }
}
