/*
 * Posts one count request on the runner and keeps the busy veil up until either ending lifts it,
 * ahead of the callback or the toast.
 */
namespace Lumvex.App.Service;

/// <summary>Asks the service how many comments a content has; the callback hears success only.</summary>
public sealed class CommentCountGetter
{
    public Component? runner;
    public string? contentType;
    public int contentId;

    public void Call(Action<int>? callback)
    {
        // Leaves before the veil goes up, because with no task running nothing would take it down
        // again.
        if (runner == null || !runner.IsAlive)
        {
            Log.Error("a comment count could not be asked: no object to run it on");
            return;
        }
        Loader.On(runner.Engine, true);
        runner.StartTask(new ReqGetCommentCount { contentType = contentType, contentId = contentId }.Post<ResGetCommentCount>(res =>
        {
            Loader.Off(runner.Engine);
            callback?.Invoke(res.commentCount);
        }, error =>
        {
            Loader.Off(runner.Engine);
            ToastManager.MakeToast(runner.Engine, string.IsNullOrEmpty(error) ? "error" : error);
        }));
    }
}
