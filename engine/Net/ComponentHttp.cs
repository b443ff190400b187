namespace Lumvex.Engine.Net;

/// <summary>Requests owned by a component: destroying the owner cancels them and their callbacks never run.</summary>
public static class ComponentHttp
{
    /// <summary>
    /// Sends <paramref name="request"/> on behalf of <paramref name="owner"/> and calls <paramref name="done"/> on the
    /// frame thread with the answer (a transport failure arrives as an error answer). The returned task ends with
    /// true once <paramref name="done"/> ran, or false when the owner was destroyed first and nothing was called.
    /// </summary>
    public static Task<bool> Send(this Component owner, HttpRequest request, Action<HttpResponse> done, HttpService? http = null)
    {
        ArgumentNullException.ThrowIfNull(done);
        var finished = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!owner.IsAlive)
        {
            finished.SetResult(false);
            return finished.Task;
        }
        var engine = owner.Engine;
        var sending = (http ?? HttpService.Shared).SendAsync(request, owner.DestroyCancellationToken);
        sending.ContinueWith(t => engine.SyncContext.Post(_ =>
        {
            // The owner can die between the answer and this frame; its callback must not run then.
            if (t.IsCanceled || !owner.IsAlive) { finished.TrySetResult(false); return; }
            var answer = t.IsFaulted ? HttpResponse.Failed(t.Exception!.GetBaseException().Message) : t.Result;
            try { done(answer); }
            catch (Exception e) { Log.Exception(e, $"http callback of {owner.GetType().Name} on '{owner.GameObject.PathName}'"); }
            finished.TrySetResult(true);
        }, null), System.Threading.Tasks.TaskScheduler.Default);
        return finished.Task;
    }

    /// <summary>For <c>await</c>: the request is cancelled when the owner is destroyed, so code after the await never runs.</summary>
    public static Task<HttpResponse> SendAsync(this Component owner, HttpRequest request, HttpService? http = null) =>
        (http ?? HttpService.Shared).SendAsync(request, owner.DestroyCancellationToken);
}
