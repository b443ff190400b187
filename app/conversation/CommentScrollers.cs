/*
 * Feeds a content's comments to a recycled list and passes taps on a row outward as events. Init
 * stores the content and hands the loader to the base class; the list then asks for a size and a
 * cell by index, and Bind points the cell's callbacks at the controller's events. The outfit
 * variant gives index 0 to a header cell and sends the other indexes through the same Bind.
 */
namespace Lumvex.App.Conversation;

/// <summary>The events a comment list raises, each handled by its panel.</summary>
public interface ICommentListEvents
{
    event Action<Content?>? PostComment;
    event Action<int>? CommentLike, CommentModify, CommentDelete, CommentReport, CommentBlock;
    event Action<string?>? CommentMention, CommentVisit;
}

/// <summary>A content's comments, a row each, measured by the record's own height rule.</summary>
public class CommentScrollerController : CommonScrollController<CommentCellView, CommentData, int>, ICommentListEvents
{
    [NonCloned] public Content? content;

    public event Action<Content?>? PostComment;
    public event Action<int>? CommentLike, CommentModify, CommentDelete, CommentReport, CommentBlock;
    public event Action<string?>? CommentMention, CommentVisit;

    public void Init(Content? target, PageLoader<CommentData>? loader)
    {
        content = target;
        Init(loader);
    }

    public void OnAddComment() => PostComment?.Invoke(content);

    public override float GetCellViewSize(RecycledList list, int dataIndex) => datas[dataIndex].GetSize();

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex) => Bind(list, datas[dataIndex]);

    protected CommentCellView Bind(RecycledList list, CommentData data)
    {
        // The list reuses cells, so the callbacks are assigned and not added; adding would raise
        // an event again for each earlier binding. The lambdas look the event up at tap time, so
        // handlers attached after binding are reached too.
        var cell = list.GetCellView(cellViewTemplate!);
        cell.OnLike = id => CommentLike?.Invoke(id);
        cell.OnModify = id => CommentModify?.Invoke(id);
        cell.OnDelete = id => CommentDelete?.Invoke(id);
        cell.OnReport = id => CommentReport?.Invoke(id);
        cell.OnBlock = id => CommentBlock?.Invoke(id);
        cell.OnMention = mid => CommentMention?.Invoke(mid);
        cell.OnVisit = mid => CommentVisit?.Invoke(mid);
        cell.SetData(content, data);
        return cell;
    }

    public override void CellViewWillRecycle(CommentCellView cell) => cell.WillRecycle();
}

/// <summary>An outfit's comments under a first row holding the outfit's own text.</summary>
public sealed class CodiCommentScrollerController : CommentScrollerController
{
    [NonCloned] public CodiData? codiData;
    [Wired] public CodiMessageCellView messageCellViewPrefab = null!;

    public event Action<Content>? PostModify;

    public void Init(CodiData? outfit, PageLoader<CommentData>? loader)
    {
        // Stored before the shared Init, so that HeaderSize and the header cell already see the
        // new outfit if the list asks for rows.
        codiData = outfit;
        Init((Content?)outfit, loader);
    }

    public float HeaderSize => messageCellViewPrefab.GetSize(codiData);

    /// <summary>
    /// Index 0 is the header, so datas[0] is not shown as a comment: with three entries, rows 1 and
    /// 2 show datas[1] and datas[2].
    /// </summary>
    public override float GetCellViewSize(RecycledList list, int dataIndex) =>
        dataIndex == 0 ? HeaderSize : datas[dataIndex].GetSize();

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        if (dataIndex != 0) return Bind(list, datas[dataIndex]);
        var header = list.GetCellView(messageCellViewPrefab);
        header.ClickEvent = c => PostModify?.Invoke(c);
        if (codiData != null) header.SetData(codiData);
        return header;
    }
}
