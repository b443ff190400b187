namespace Lumvex.App.Shared;

/// <summary>
/// How a list's getter sends for its next page: the reply's page and count go back into the list's model; a failure
/// is a toast and the failure continuation, so the list asks again at its next scroll to the end.
/// </summary>
public static class PageFetch
{
    /// <summary>
    /// Sends <paramref name="send"/> (a request already asking for page = the model's last + 1 and its page size) from
    /// <paramref name="runner"/>, under the busy veil when <paramref name="veil"/>; nothing once the runner is gone.
    /// </summary>
    public static void Next<TRes, TData, TKey>(Component runner, DataManager<TData, TKey> manager, bool veil,
        Func<Action<TRes>, Action<string?>, System.Collections.IEnumerator> send, Action<TRes> done, Action? onFailed)
        where TRes : ResPage where TData : class, IData<TKey>
    {
        if (!runner.IsAlive) return;
        if (veil) Loader.On(runner.Engine);
        runner.StartTask(send(res =>
        {
            if (veil) Loader.Off(runner.Engine);
            manager.SetPage(res.page, res.count);
            done(res);
        }, error =>
        {
            if (veil) Loader.Off(runner.Engine);
            ToastManager.MakeToast(runner.Engine, error ?? "");
            onFailed?.Invoke();
        }));
    }

    /// <inheritdoc cref="Next{TRes, TData, TKey}(Component, DataManager{TData, TKey}, bool, Func{Action{TRes}, Action{string}, System.Collections.IEnumerator}, Action{TRes}, Action?)"/>
    public static void Next<TRes, TData, TKey>(Component runner, DataManager<TData, TKey> manager, bool veil, Request request,
        Action<TRes> done, Action? onFailed) where TRes : ResPage, new() where TData : class, IData<TKey> =>
        Next<TRes, TData, TKey>(runner, manager, veil, (ok, failed) => request.Post(ok, failed), done, onFailed);
}
