using Lumvex.Engine.Tasks;

namespace Lumvex.App.Service;

/// <summary>
/// Loads a comment list's next page behind the busy veil and stores the reply's page and count in the list.
/// A failure toasts and ends through <paramref name="onFailed"/>, so the list asks again at the next scroll.
/// </summary>
public sealed class CommentListGetter
{
    public Component? runner;
    public DataManager<CommentData, int>? manager;
    public string? contentType;
    public int contentId;

    public void Call(Action<List<CommentData>>? callback, Action? onFailed = null)
    {
        var list = manager;
        if (runner == null || !runner.IsAlive || list == null)
        {
            onFailed?.Invoke();
            return;
        }
        Loader.On(runner.Engine, true);
        runner.StartTask(new ReqGetCommentList { contentType = contentType, contentId = contentId, page = list.page + 1, count = list.CountPerPage }
            .Post<ResGetCommentList>(res =>
            {
                Loader.Off(runner.Engine);
                list.SetPage(res.page, res.count);
                callback?.Invoke(res.list);
            }, error =>
            {
                Loader.Off(runner.Engine);
                ToastManager.MakeToast(runner.Engine, string.IsNullOrEmpty(error) ? "error" : error);
                onFailed?.Invoke();
            }));
    }
}

/// <summary>One page of comments without the veil, for short previews; the caller may stop the returned task.</summary>
public sealed class CommentListGetter2
{
    public Component? runner;
    public string? contentType;
    public int contentId;
    public int page;
    public int count;

    public TaskHandle? Call(Action<List<CommentData>>? callback)
    {
        if (runner == null || !runner.IsAlive) return null;
        return runner.StartTask(new ReqGetCommentList { contentType = contentType, contentId = contentId, page = page, count = count }
            .Post<ResGetCommentList>(res => callback?.Invoke(res.list),
                error => ToastManager.MakeToast(runner.Engine, string.IsNullOrEmpty(error) ? "error" : error)));
    }
}
