/*
 * Runs iterators as cooperative tasks on the engine's frames. TaskScheduler.Start runs a routine
 * at once up to its first wait; after that Step asks Ready whether each waiting task may go on in
 * the given phase, and Advance runs it to its next wait or its end. A TaskHandle carries the state
 * between steps: a stack of nested iterators, the object waited on and when that wait ends.
 * Finishing only marks a handle and Step drops it later, so tasks can stop or start others while
 * the list is being walked.
 */
using System.Collections;

namespace Lumvex.Engine.Tasks;

public enum TaskPhase { Frame, EndOfFrame }

/// <summary>
/// A routine that wants to know the engine that steps it: told once, before its first step, whether it was started
/// or yielded by another task of that engine.
/// </summary>
public interface IEngineRoutine : IEnumerator
{
    void SteppedBy(Engine engine);
}

/// <summary>A running frame-stepped task; wait on it from another task, or stop it.</summary>
public sealed class TaskHandle
{
    /// <summary>
    /// Innermost iterator on top; a parent goes on only after the nested one it yielded has been
    /// popped.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal int yieldFrame;
    internal double resumeAt;
    internal bool realtime;

    internal TaskHandle(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;
    /// <summary>True when the task ran to its end (not stopped, not failed).</summary>
    public bool Completed { get; private set; }
    public Exception? Error { get; private set; }

    public void Stop() => Finish(false, null);

    internal void Finish(bool completed, Exception? error)
    {
        if (!IsRunning) return;
        IsRunning = false;
        Completed = completed;
        Error = error;
        stack.Clear();
        waitingOn = null;
    }
}

/// <summary>Steps the frame-stepped tasks: iterators that yield waits.</summary>
public sealed class TaskScheduler
{
    readonly Engine engine;
    readonly List<TaskHandle> running = new();
    /// <summary>
    /// Keyed by reference, so a component's own Equals plays no part. Finished handles stay in the
    /// lists until the next EndOfFrame step.
    /// </summary>
    readonly Dictionary<Component, List<TaskHandle>> byOwner = new(ReferenceEqualityComparer.Instance);

    internal TaskScheduler(Engine engine) { this.engine = engine; }

    public int Count => running.Count;

    internal TaskHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var h = new TaskHandle(owner, routine);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"task of {owner.GetType().Name} not started: '{owner.GameObject.PathName}' is inactive");
            // The caller still gets a handle, already finished and with Completed false, so a task
            // that waits on it is not held up.
            h.Finish(false, null);
            return h;
        }
        // Registered before the first step, so a routine that stops its owner's tasks during that
        // step stops itself too.
        running.Add(h);
        if (!byOwner.TryGetValue(owner, out var list)) byOwner[owner] = list = new List<TaskHandle>();
        list.Add(h);
        if (routine is IEngineRoutine bound) bound.SteppedBy(engine);
        Advance(h);
        return h;
    }

    internal void StopAll(Component owner)
    {
        if (!byOwner.Remove(owner, out var list)) return;
        foreach (var h in list) h.Finish(false, null);
    }

    internal void Step(TaskPhase phase)
    {
        // Tasks started during this pass are appended past n; Start has already run them to their
        // first wait, so they are first looked at in the next pass.
        var n = running.Count;
        for (var i = 0; i < n && i < running.Count; i++)
        {
            var h = running[i];
            if (!h.IsRunning) continue;
            if (!Ready(h, phase)) continue;
            Advance(h);
        }
        if (running.Count > 0) running.RemoveAll(static h => !h.IsRunning);
        if (byOwner.Count > 0 && phase == TaskPhase.EndOfFrame)
        {
            List<Component>? empty = null;
            foreach (var (owner, list) in byOwner)
            {
                list.RemoveAll(static h => !h.IsRunning);
                if (list.Count == 0) (empty ??= new()).Add(owner);
            }
            if (empty != null) foreach (var o in empty) byOwner.Remove(o);
        }
    }

    bool Ready(TaskHandle h, TaskPhase phase)
    {
        var t = engine.Time;
        switch (h.waitingOn)
        {
            case null:
                // A task started in frame 7 before that frame's step has yieldFrame 7, so it goes
                // on in frame 8.
                return phase == TaskPhase.Frame && t.FrameCount > h.yieldFrame;
            case WaitForEndOfFrame:
                return phase == TaskPhase.EndOfFrame;
            case WaitForSeconds:
                // A wait of 0.5 begun at time 10 ends in the first Frame step at 10.5 or later;
                // the 1e-9 absorbs rounding. No frame number is checked, so a zero wait can end
                // within the frame it began in.
                return phase == TaskPhase.Frame && (h.realtime ? t.UnscaledTime : t.Time) >= h.resumeAt - 1e-9;
            case TaskHandle other:
                return phase == TaskPhase.Frame && !other.IsRunning;
            case Task task:
                // IsCompleted is also true for a faulted or cancelled Task, so the routine has to
                // look at the Task itself for its outcome.
                return phase == TaskPhase.Frame && task.IsCompleted;
            case CustomWait w:
                return phase == TaskPhase.Frame && !w.KeepWaiting;
            default:
                return phase == TaskPhase.Frame && t.FrameCount > h.yieldFrame;
        }
    }

    void Advance(TaskHandle h)
    {
        h.waitingOn = null;
        while (h.IsRunning)
        {
            if (!h.Owner.IsAlive) { h.Finish(false, null); return; }
            var top = h.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"task of {h.Owner.GetType().Name} on '{SafePath(h.Owner)}'");
                h.Finish(false, e);
                return;
            }
            // The routine may have stopped itself inside MoveNext; its stack is then empty and the
            // Pop below would throw.
            if (!h.IsRunning) return;
            if (!moved)
            {
                // A finished nested routine hands back to its parent within the same call, without
                // costing a frame.
                h.stack.Pop();
                if (h.stack.Count == 0) { h.Finish(true, null); return; }
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                if (nested is IEngineRoutine bound) bound.SteppedBy(engine);
                h.stack.Push(nested);
                continue;
            }
            h.waitingOn = y;
            h.yieldFrame = engine.Time.FrameCount;
            if (y is WaitForSeconds ws)
            {
                h.realtime = ws.Realtime;
                h.resumeAt = (ws.Realtime ? engine.Time.UnscaledTime : engine.Time.Time) + ws.Seconds;
            }
            return;
        }
    }

    /// <summary>
    /// Called from Advance's catch block, where a throw would skip the Finish call and leave the
    /// failed task marked as running.
    /// </summary>
    static string SafePath(Component c)
    {
        try { return c.GameObject.PathName; } catch { return "?"; }
    }
}

/// <summary>Waits a number of seconds of scaled time (or real time).</summary>
public class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
    public virtual bool Realtime => false;
}

/// <summary>Waits a number of seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime : WaitForSeconds
{
    public WaitForSecondsRealtime(float seconds) : base(seconds) { }
    public override bool Realtime => true;
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Base of waits that decide each frame whether to go on waiting.</summary>
public abstract class CustomWait
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil : CustomWait
{
    readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
    /// <summary>
    /// First asked at a later Frame step, so yielding it pauses the routine even when the condition
    /// already holds.
    /// </summary>
    public override bool KeepWaiting => !condition();
}

public sealed class WaitWhile : CustomWait
{
    readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) { this.condition = condition; }
    public override bool KeepWaiting => condition();
}
