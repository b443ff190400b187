using Timeout = System.Threading.Timeout;

namespace Lumvex.TestSupport;

/// <summary>
/// A clock that moves only when the test says: time-outs and stall windows set on it fire inside
/// <see cref="Advance"/>, never because the machine was slow.
/// </summary>
public sealed class ManualTime : TimeProvider
{
    static readonly DateTimeOffset Start = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
    readonly object gate = new();
    readonly List<Timer> timers = new();
    long now;
    int arms;

    public TimeSpan Elapsed => TimeSpan.FromTicks(Interlocked.Read(ref now));
    /// <summary>How many times a timer was set to fire: the code under test has started waiting on something.</summary>
    public int Arms => Volatile.Read(ref arms);

    public override DateTimeOffset GetUtcNow() => Start + Elapsed;
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => Interlocked.Read(ref now);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new Timer(this, callback, state);
        t.Change(dueTime, period);
        return t;
    }

    /// <summary>Moves the clock on and runs, on this thread, every timer that comes due.</summary>
    public void Advance(TimeSpan by)
    {
        List<Timer> due;
        lock (gate)
        {
            now += by.Ticks;
            due = timers.Where(t => t.DueAt is { } at && at <= now).ToList();
            foreach (var t in due) t.DueAt = t.Period > 0 ? t.DueAt + t.Period : null;
        }
        foreach (var t in due) t.Fire();
    }

    /// <summary>Waits (real time, generously: this only bounds a failure) until a timer was set more than <paramref name="count"/> times.</summary>
    public bool WaitForArms(int count, Func<bool>? orElse = null) =>
        SpinWait.SpinUntil(() => Arms > count || orElse?.Invoke() == true, Lumvex.TestSupport.Waits.Limit);

    sealed class Timer(ManualTime time, TimerCallback callback, object? state) : ITimer
    {
        public long? DueAt;
        public long Period;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (time.gate)
            {
                if (!time.timers.Contains(this)) time.timers.Add(this);
                Period = period == Timeout.InfiniteTimeSpan ? 0 : period.Ticks;
                DueAt = dueTime == Timeout.InfiniteTimeSpan ? null : time.now + dueTime.Ticks;
                if (DueAt != null) Interlocked.Increment(ref time.arms);
            }
            return true;
        }

        public void Fire() => callback(state);

        public void Dispose()
        {
            lock (time.gate) time.timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
