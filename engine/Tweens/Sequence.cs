/*
 * Plays child tweens and callbacks on one shared timeline. The building methods store items with
 * start times and stretch Duration to the latest end. During playback Tween.Goto turns elapsed
 * time into a round and a local time, ApplyLocal finishes any rounds that were skipped, and Seek
 * moves the children through their own Goto. lastLoop and lastS remember where playback stood, so
 * Seek knows which callbacks were crossed and in which direction.
 */
namespace Lumvex.Engine.Tweens;

/// <summary>
/// A timeline of tweens, intervals and callbacks. Nested tweens keep their own delay, ease and (finite) loops;
/// a nested tween set to loop forever plays one round. The sequence itself runs linearly.
/// </summary>
public sealed class Sequence : Tween
{
    /// <summary>
    /// Holds either a Tween or a Callback, never both; Seek tells them apart by Callback being
    /// null.
    /// </summary>
    struct Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public int Order;
    }

    readonly List<Item> items = new();
    float lastAppendStart;
    bool sortDirty;
    int lastLoop;
    /// <summary>
    /// Timeline position where the last Seek ended. -1 means before the start, so that a callback
    /// at time 0 still counts as crossed.
    /// </summary>
    float lastS = -1;

    internal Sequence()
    {
        Ease = Ease.Linear;
    }

    public int Count => items.Count;

    /// <summary>Plays <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween)
    {
        // Read before Add, which raises Duration to the new tween's end.
        var at = Duration;
        Add(at, tween);
        lastAppendStart = at;
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> alongside the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        Add(lastAppendStart, tween);
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        Add(MathF.Max(0, time), tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        // A Join after this starts together with the interval, not after it.
        lastAppendStart = Duration;
        Duration += MathF.Max(0, seconds);
        return this;
    }

    /// <summary>Shifts everything added so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        seconds = MathF.Max(0, seconds);
        for (var i = 0; i < items.Count; i++)
        {
            // Item is a struct, so the shifted copy has to be written back.
            var it = items[i];
            it.Start += seconds;
            items[i] = it;
        }
        Duration += seconds;
        lastAppendStart += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        time = MathF.Max(0, time);
        items.Add(new Item { Start = time, Callback = callback, Order = items.Count });
        if (time > Duration) Duration = time;
        sortDirty = true;
        return this;
    }

    void Add(float at, Tween tween)
    {
        if (tween == this) throw new InvalidOperationException("a sequence cannot contain itself");
        if (tween.parent != null) throw new InvalidOperationException("the tween is already in a sequence");
        if (tween.started || tween.IsKilled || tween.IsComplete) throw new InvalidOperationException("only a tween that has not started can join a sequence");
        // With a parent set, TweenSystem drops the tween from its own stepping and only the
        // sequence moves it.
        tween.parent = this;
        items.Add(new Item { Start = at, Tween = tween, Order = items.Count });
        // The end is worked out once, so set delay, duration and loops before adding. At 2 s, a
        // delay of 0.5 and two rounds of 1 s end at 4.5.
        var end = at + ChildDuration(tween);
        if (end > Duration) Duration = end;
        sortDirty = true;
    }

    /// <summary>
    /// An endless child counts as one round, since its FullDuration is infinite and would make the
    /// sequence endless too.
    /// </summary>
    static float ChildDuration(Tween t) => t.Loops < 0 ? t.Delay + t.Duration : t.FullDuration;

    void EnsureSorted()
    {
        if (!sortDirty) return;
        // List.Sort is not stable, so Order keeps items with equal starts in the order they were
        // added.
        items.Sort(static (a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Order.CompareTo(b.Order));
        sortDirty = false;
    }

    internal override void Begin() { }

    internal override void ApplyLocal(float local, int loop, bool reversed, float prevPos, float pos)
    {
        var s = reversed ? Duration - local : local;
        if (loop < lastLoop)
        {
            RewindSilently();
        }
        var guard = 0;
        // Plays each skipped round to its end so its callbacks and completions still run, at most
        // 1000 rounds per call. With Duration 1 and Restart, going from 0.9 to 2.2 seeks 0.9 to 1,
        // then -1 to 1, then -1 to 0.2.
        while (lastLoop < loop && guard++ < 1000)
        {
            var wasReversed = LoopType == LoopType.Yoyo && (lastLoop & 1) == 1;
            Seek(lastS, wasReversed ? 0 : Duration);
            lastLoop++;
            if (LoopType == LoopType.Restart)
            {
                RewindChildren();
                lastS = -1;
            }
            else lastS = wasReversed ? 0 : Duration;
        }
        Seek(lastS, s);
        lastS = s;
    }

    /// <summary>
    /// Moves the timeline from s0 to s1, with items in start order going forward and in reverse
    /// going back. Both callback tests exclude s0, so a callback exactly where the last seek
    /// stopped does not run again at a yoyo turn.
    /// </summary>
    void Seek(float s0, float s1)
    {
        EnsureSorted();
        if (s1 >= s0)
        {
            for (var i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.Callback != null)
                {
                    if (s0 < it.Start && it.Start <= s1 + Eps) Invoke(it.Callback, "sequence callback");
                    continue;
                }
                var c = it.Tween!;
                if (c.IsKilled) continue;
                if (!c.IsTargetAlive()) { c.MarkKilled(); continue; }
                if (s1 + Eps < it.Start) continue;
                var full = ChildDuration(c);
                // Snaps to the full length within Eps, so a child whose frame times add up
                // slightly short still completes.
                var cp = s1 - it.Start >= full - Eps ? full : MathF.Max(0, s1 - it.Start);
                if (c.lastGoto >= full && cp >= full) continue;
                c.Goto(cp);
                // Uses FireComplete rather than MarkComplete, so IsComplete stays false and the
                // child can play again in later rounds.
                if (cp >= full) c.FireComplete();
            }
        }
        else
        {
            for (var i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                if (it.Callback != null)
                {
                    if (s1 <= it.Start && it.Start < s0) Invoke(it.Callback, "sequence callback");
                    continue;
                }
                var c = it.Tween!;
                // A child that never began has shown nothing that needs undoing.
                if (c.IsKilled || !c.started) continue;
                if (!c.IsTargetAlive()) { c.MarkKilled(); continue; }
                var full = ChildDuration(c);
                var cp = Math.Clamp(s1 - it.Start, 0, full);
                if (c.lastGoto == cp) continue;
                c.Goto(cp);
            }
        }
    }

    void RewindChildren()
    {
        EnsureSorted();
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var c = items[i].Tween;
            if (c != null && !c.IsKilled) c.RewindSilently();
        }
    }

    /// <summary>
    /// Also clears the children's completion flags, so their completion callbacks can run again in
    /// the next round.
    /// </summary>
    internal override void RewindSilently()
    {
        base.RewindSilently();
        RewindChildren();
        lastLoop = 0;
        lastS = -1;
    }

    internal override void OnKilled()
    {
        foreach (var it in items)
            if (it.Tween is { IsKilled: false } c) c.MarkKilled();
    }

    /// <summary>
    /// Completed children are not killed, so their keys and target links are released here without
    /// running kill callbacks.
    /// </summary>
    internal override void OnRetired()
    {
        foreach (var it in items)
            if (it.Tween != null) system?.Forget(it.Tween);
    }
}
