/*
 * Lays outfits out in a grid and carries a tap on one back to whoever set the controller's
 * OnClickCellEvent. The grid hands a row the whole list with a starting index, and the row gives
 * each of its cells one index and the record there, or null past the end. A cell decides from
 * those two alone whether it shows an outfit, the block notice, the new-snapshot slot or nothing.
 * Taps travel the other way: cell, its row, the controller, then the outside handler, where null
 * stands for the slot.
 */
namespace Lumvex.App.Outfit;

/// <summary>The diary's grid: two outfits a row, 600 high; an absent record is the new-snapshot slot at the front.</summary>
public sealed class OutfitGridScrollerController : GridScrollController<RowMyOutfitCellView, CodiData, int>
{
    public const int PerRow = 2;
    public const float RowHeight = 600;

    [NonCloned] public Action<CodiData?>? OnClickCellEvent;

    protected override int CellsPerRow => PerRow;
    protected override float RowSize => RowHeight;
    protected override void Wire(RowMyOutfitCellView row) => row.ClickCellEvent = c => OnClickCellEvent?.Invoke(c);

    /// <summary>Drops the records marked deleted (the absent slot stays) and redraws at the same place.</summary>
    public new void Reload()
    {
        // Hides the inherited Reload, so a call through a base-typed reference skips this
        // clean-up. Records behind a dropped one move up: without index 3, the record at 4 leaves
        // the left of row 2 for the right of row 1.
        datas.RemoveAll(d => d != null && d.deleted);
        var at = scroller?.NormalizedScrollPosition ?? 0;
        scroller?.ReloadData(at);
    }
}

/// <summary>One row of the diary: the records at 2r and 2r + 1.</summary>
public sealed class RowMyOutfitCellView : CellView, IGridRow<CodiData>
{
    public MyOutfitCellView[] itemCellViews = [];
    [NonCloned] public Action<CodiData?>? ClickCellEvent;

    public void SetData(IReadOnlyList<CodiData> list, int startingIndex)
    {
        for (var i = 0; i < itemCellViews.Length; i++)
        {
            var index = startingIndex + i;
            itemCellViews[i].row = this;
            // With five records the last row starts at 4: its second cell gets index 5 and null,
            // and so hides itself.
            itemCellViews[i].SetData(index, index < list.Count ? list[index] : null);
        }
    }

    public override void RefreshCellView()
    {
        foreach (var c in itemCellViews) c.RefreshCellView();
    }

    public void WillRecycle()
    {
        foreach (var c in itemCellViews) c.WillRecycle();
    }
}

/// <summary>One outfit of the diary, the new-snapshot slot, or the notice of a hidden outfit.</summary>
public sealed class MyOutfitCellView : Component
{
    [Wired] public GameObject normal = null!, block = null!, empty = null!, deleted = null!;
    [NonCloned] public CodiData? data;
    [NonCloned] public int index;
    [NonCloned] public RowMyOutfitCellView? row;
    [Wired] public WebImage bg = null!, avatar = null!;
    [Wired] public Label message = null!, time = null!, sold = null!, likeCount = null!, commentCount = null!;
    [Wired] public GameObject soldTag = null!;
    public GameObject[] tapeArray = [];

    bool IsHidden(CodiData d) => BlockList.Of(Engine).IsBlocked(d.userId) || ReportList.Of(Engine).IsReported(d);

    public void SetData(int index, CodiData? data)
    {
        this.index = index;
        this.data = data;
        normal.SetActive(false);
        block.SetActive(false);
        empty.SetActive(false);
        deleted.SetActive(false);
        if (data == null)
        {
            // Null has two meanings told apart by the index: at 0 it is the new-snapshot slot,
            // anywhere else it is a gap that must not show.
            GameObject.SetActive(index == 0);
            empty.SetActive(index == 0);
            return;
        }
        GameObject.SetActive(true);
        if (IsHidden(data))
        {
            block.SetActive(true);
            return;
        }
        normal.SetActive(true);
        avatar.path = data.avatarImagePath ?? "";
        var a = avatar;
        _ = a.Reload(() => a.preserveAspect = true);
        bg.path = data.backgroundImagePath ?? "";
        var b = bg;
        _ = b.Reload(() =>
        {
            b.ResizeWidth(MyOutfitDiaryActivity.BackWidth);
            b.preserveAspect = true;
        });
        ShowMessage();
        time.Text = DateUtil.ToAgoString(data.createdAt);
        soldTag.SetActive(data.soldCount > 0);
        sold.Text = data.soldCount.ToString(CultureInfo.InvariantCulture);
        commentCount.Text = MyOutfitDiaryActivity.Grouped(data.commentCount);
        likeCount.Text = MyOutfitDiaryActivity.Grouped(data.likeCount);
        foreach (var t in tapeArray) t.SetActive(false);
        // The length check matters, as Next(0) returns 0 and indexing an empty array would throw.
        if (tapeArray.Length > 0) tapeArray[Random.Shared.Next(tapeArray.Length)].SetActive(true);
        deleted.SetActive(data.deleted);
    }

    void ShowMessage()
    {
        if (data == null) return;
        var text = data.content ?? "";
        // Only the first line of the note is shown: "Blue coat\nNew shoes" gives "Blue coat".
        var cut = text.IndexOf('\n');
        message.SetTextWithEllipsis(cut >= 0 ? text[..cut] : text, "...", 3);
    }

    public void RefreshCellView()
    {
        // Pictures, time and tape stay as SetData left them, so a refresh does not pick another
        // random tape.
        if (data == null) return;
        if (IsHidden(data))
        {
            normal.SetActive(false);
            block.SetActive(true);
            return;
        }
        normal.SetActive(true);
        block.SetActive(false);
        ShowMessage();
        likeCount.Text = MyOutfitDiaryActivity.Grouped(data.likeCount);
        commentCount.Text = MyOutfitDiaryActivity.Grouped(data.commentCount);
        deleted.SetActive(data.deleted);
    }

    public void WillRecycle()
    {
        bg.Stop();
        avatar.Stop();
    }

    public void OnClick()
    {
        // Only a gap is ignored. Blocked and deleted records still reach the handler, which must
        // also expect null for the slot.
        if (data == null && index != 0) return;
        row?.ClickCellEvent?.Invoke(data);
    }
}
