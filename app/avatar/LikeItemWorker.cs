using Lumvex.App.Service;
using Lumvex.App.Shell.Overlay;
using Lumvex.Engine;

namespace Lumvex.App.Avatar;

/// <summary>
/// Likes or un-likes one item set on the service; the callback gets the set's new like state on success
/// only, so a failed tap leaves the caller's heart and count as they were.
/// </summary>
public sealed class LikeItemWorker
{
    public Component? runner;
    public int itemsetId;
    public bool like;

    public void Call(Action<bool>? callback)
    {
        if (like) LikeItemset(itemsetId, callback);
        else CancelLikeItemset(itemsetId, callback);
    }

    void LikeItemset(int id, Action<bool>? callback) =>
        Run(new ReqLikeItem { itemsetId = id }.Post<ResLikeItem>(_ => Done(callback, true), Failed));

    void CancelLikeItemset(int id, Action<bool>? callback) =>
        Run(new ReqCancelLikeItem { itemsetId = id }.Post<ResCancelLikeItem>(_ => Done(callback, false), Failed));

    void Run(System.Collections.IEnumerator send)
    {
        if (runner == null || !runner.IsAlive)
        {
            Log.Error("a like could not be sent: no object to run it on");
            return;
        }
        Loader.On(true);
        runner.StartTask(send);
    }

    static void Done(Action<bool>? callback, bool state)
    {
        Loader.Off();
        callback?.Invoke(state);
    }

    static void Failed(string? error)
    {
        Loader.Off();
        ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
    }
}
