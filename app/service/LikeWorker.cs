namespace Lumvex.App.Service;

/// <summary>
/// Likes or un-likes one thing behind the busy veil; the callback gets the new state on success only, so a
/// failed tap leaves the caller's heart and count as they were.
/// </summary>
public abstract class LikeWorker
{
    public Component? runner;
    public bool like;

    /// <summary>The like request, or the cancel request, for the worker's id.</summary>
    protected abstract System.Collections.IEnumerator Send(bool like, Action done, Action<string?> failed);

    /// <summary>
    /// Likes or un-likes <paramref name="record"/>: once the service confirms, the record takes the new state and its
    /// count moves by one. <paramref name="redraw"/> runs after either end, so a heart the service refused shows
    /// again what the record holds.
    /// </summary>
    public void Call(Content record, Action redraw) => Call(state =>
    {
        if ((record.didLike == 1) == state) { redraw(); return; }
        record.didLike = state ? 1 : 0;
        record.likeCount = Math.Max(0, record.likeCount + (state ? 1 : -1));
        redraw();
    }, redraw);

    public void Call(Action<bool>? callback, Action? failed = null)
    {
        if (runner == null || !runner.IsAlive)
        {
            Log.Error("a like could not be sent: no object to run it on");
            return;
        }
        var state = like;
        Loader.On(runner.Engine, true);
        runner.StartTask(Send(state, () =>
        {
            Loader.Off(runner.Engine);
            callback?.Invoke(state);
        }, error =>
        {
            Loader.Off(runner.Engine);
            ToastManager.MakeToast(runner.Engine, string.IsNullOrEmpty(error) ? "error" : error);
            failed?.Invoke();
        }));
    }
}
