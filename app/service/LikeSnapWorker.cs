/*
 * Turns codiId into a like or cancel request for the inherited Call to run.
 */
namespace Lumvex.App.Service;

/// <summary>Likes or un-likes an outfit.</summary>
public sealed class LikeSnapWorker : LikeWorker
{
    public int codiId;

    /// <summary>
    /// The id is read here, so set it before Call.
    /// </summary>
    protected override System.Collections.IEnumerator Send(bool like, Action done, Action<string?> failed) => like
        ? new ReqLikeCodi { codiId = codiId }.Post<ResLikeCodi>(_ => done(), failed)
        : new ReqCancelLikeCodi { codiId = codiId }.Post<ResCancelLikeCodi>(_ => done(), failed);
}
