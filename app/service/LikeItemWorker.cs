/*
 * Builds the request that the base class's Call starts for itemsetId.
 */
namespace Lumvex.App.Service;

/// <summary>Likes or un-likes one item set.</summary>
public sealed class LikeItemWorker : LikeWorker
{
    public int itemsetId;

    /// <summary>
    /// The parameter hides the field, which Call reads once, so request and callback agree.
    /// </summary>
    protected override System.Collections.IEnumerator Send(bool like, Action done, Action<string?> failed) => like
        ? new ReqLikeItem { itemsetId = itemsetId }.Post<ResLikeItem>(_ => done(), failed)
        : new ReqCancelLikeItem { itemsetId = itemsetId }.Post<ResCancelLikeItem>(_ => done(), failed);
}
