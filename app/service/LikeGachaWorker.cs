/*
 * Chooses between the like and cancel requests for gachaId; the inherited Call runs the chosen
 * one.
 */
namespace Lumvex.App.Service;

/// <summary>Likes or un-likes a gacha.</summary>
public sealed class LikeGachaWorker : LikeWorker
{
    public int gachaId;

    /// <summary>
    /// The reply itself is dropped: done only signals success.
    /// </summary>
    protected override System.Collections.IEnumerator Send(bool like, Action done, Action<string?> failed) => like
        ? new ReqLikeGacha { gachaId = gachaId }.Post<ResLikeGacha>(_ => done(), failed)
        : new ReqCancelLikeGacha { gachaId = gachaId }.Post<ResCancelLikeGacha>(_ => done(), failed);
}
