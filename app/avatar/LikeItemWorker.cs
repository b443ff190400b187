using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Service.Api.Items;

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
        ItemWork.Run(runner, "a like", new ReqLikeItem { itemsetId = id }.Post<ResLikeItem>(_ => ItemWork.Done(() => callback?.Invoke(true)), ItemWork.Failed));

    void CancelLikeItemset(int id, Action<bool>? callback) =>
        ItemWork.Run(runner, "a like", new ReqCancelLikeItem { itemsetId = id }.Post<ResCancelLikeItem>(_ => ItemWork.Done(() => callback?.Invoke(false)), ItemWork.Failed));
}
