namespace Lumvex.LocalService.Security;

/// <summary>
/// Counts events per subject (an e-mail, a device id) in a sliding window; a subject that reached the limit
/// within the window is limited until its oldest counted event leaves it. Kept in memory: a restart forgets.
/// </summary>
public sealed class Throttle(int limit, long windowSeconds)
{
    private readonly Dictionary<string, Queue<long>> _events = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private long _lastSweep;

    public int Limit { get; } = limit;
    public long WindowSeconds { get; } = windowSeconds;

    public bool IsLimited(string subject, long now)
    {
        lock (_gate)
        {
            if (!_events.TryGetValue(subject, out var times)) return false;
            Expire(times, now);
            return times.Count >= Limit;
        }
    }

    /// <summary>Counts an event unless the subject is limited, in one step, so parallel callers cannot pass the limit together.</summary>
    public bool TryCount(string subject, long now)
    {
        lock (_gate)
        {
            if (IsLimited(subject, now)) return false;
            Count(subject, now);
            return true;
        }
    }

    /// <summary>Takes back one event counted at <paramref name="at"/>, for an attempt that came to nothing.</summary>
    public void Uncount(string subject, long at)
    {
        lock (_gate)
        {
            if (!_events.TryGetValue(subject, out var times)) return;
            var kept = times.ToList();
            var i = kept.LastIndexOf(at);
            if (i < 0) return;
            kept.RemoveAt(i);
            _events[subject] = new Queue<long>(kept);
        }
    }

    public void Count(string subject, long now)
    {
        lock (_gate)
        {
            if (!_events.TryGetValue(subject, out var times)) _events[subject] = times = new Queue<long>();
            Expire(times, now);
            times.Enqueue(now);
            // More than the limit is never needed to answer; the queue stays small.
            while (times.Count > Limit) times.Dequeue();
            if (now - _lastSweep > WindowSeconds) Sweep(now);
        }
    }

    private void Expire(Queue<long> times, long now)
    {
        while (times.Count > 0 && now - times.Peek() >= WindowSeconds) times.Dequeue();
    }

    // Subjects whose window has passed are dropped, so many one-off subjects cannot grow the table for ever.
    private void Sweep(long now)
    {
        _lastSweep = now;
        foreach (var (subject, times) in _events.ToList())
        {
            Expire(times, now);
            if (times.Count == 0) _events.Remove(subject);
        }
    }
}
