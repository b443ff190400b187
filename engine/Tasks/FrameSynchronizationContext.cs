using System.Collections.Concurrent;

namespace Lumvex.Engine.Tasks;

/// <summary>
/// Brings await continuations and posted work back to the frame thread; pumped once per frame.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    readonly Engine engine;
    readonly ConcurrentQueue<(SendOrPostCallback, object?)> queue = new();

    internal FrameSynchronizationContext(Engine engine) { this.engine = engine; }

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (engine.IsFrameThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error != null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the work posted before this call; work posted meanwhile waits for the next frame.</summary>
    internal void Pump()
    {
        var n = queue.Count;
        for (var i = 0; i < n && queue.TryDequeue(out var item); i++)
        {
            try { item.Item1(item.Item2); }
            catch (Exception e) { Log.Exception(e, "posted work"); }
        }
    }

    public int PendingCount => queue.Count;

    /// <summary>
    /// Awaited, goes on on the frame thread with this context current: at once when already there, else at the next
    /// frame. Async work started outside a frame (a test's body) then never resumes on the caller's context, which
    /// may wait on it after the frames stopped.
    /// </summary>
    public FrameResume Resume() => new(this);

    public readonly struct FrameResume(FrameSynchronizationContext context) : System.Runtime.CompilerServices.INotifyCompletion
    {
        public FrameResume GetAwaiter() => this;
        public bool IsCompleted => context.engine.IsFrameThread && Current == context;
        public void OnCompleted(Action continuation) => context.Post(static c => ((Action)c!)(), continuation);
        public void GetResult() { }
    }
}
