namespace Lumvex.TestSupport;

/// <summary>
/// Stands for a caller's own context, such as the test runner's, which waits for everything posted to it and
/// stops being served once the test's frames stop: work that comes back through it can hang a run. It counts
/// what is posted and runs it on the pool, so the work still ends.
/// </summary>
public sealed class CallerContext : SynchronizationContext
{
    int posts;

    public int Posts => Volatile.Read(ref posts);

    public override void Post(SendOrPostCallback d, object? state)
    {
        Interlocked.Increment(ref posts);
        ThreadPool.QueueUserWorkItem(_ => d(state));
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs <paramref name="start"/> with this context current, as code called from the test's body would.</summary>
    public T Run<T>(Func<T> start)
    {
        var before = Current;
        SetSynchronizationContext(this);
        try { return start(); }
        finally { SetSynchronizationContext(before); }
    }

    public void Run(Action start) => Run(() => { start(); return 0; });
}
