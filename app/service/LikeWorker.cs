using Lumvex.App.Shell.Overlay;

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

    public void Call(Action<bool>? callback)
    {
        if (runner == null || !runner.IsAlive)
        {
            Log.Error("a like could not be sent: no object to run it on");
            return;
        }
        var state = like;
        Loader.On(true);
        runner.StartTask(Send(state, () =>
        {
            Loader.Off();
            callback?.Invoke(state);
        }, error =>
        {
            Loader.Off();
            ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
        }));
    }
}
