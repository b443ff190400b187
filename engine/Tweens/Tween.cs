namespace Lumvex.Engine.Tweens;

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start.</summary>
    Restart,
    /// <summary>Play backwards, then forwards again.</summary>
    Yoyo,
}

/// <summary>
/// A motion over frame time: a single value (<see cref="Tweener{T}"/>) or a timeline of them (<see cref="Sequence"/>).
/// Made through the static factories here or the shortcuts on rects, groups and graphics; runs in the
/// engine's <see cref="TweenSystem"/> during the frame's update phase.
/// </summary>
public abstract class Tween
{
    internal TweenSystem? system;
    internal Sequence? parent;
    internal bool started;
    internal bool muted;
    internal double position;
    /// <summary>Slack for frame times that do not add up exactly (1/60 in floats).</summary>
    internal const float Eps = 1e-4f;
    internal float lastGoto = -1;
    internal bool completeFired;
    Action? onComplete, onUpdate, onKill, onStart;

    /// <summary>The thing moved; a destroyed target (object, component, rect) kills the tween.</summary>
    public object? Target { get; internal set; }
    /// <summary>With <see cref="Target"/>, the key under which a newer tween replaces this one.</summary>
    public string? Property { get; internal set; }
    public float Duration { get; protected internal set; }
    public float Delay { get; internal set; }
    public Ease Ease { get; internal set; } = Easing.Default;
    /// <summary>Rounds to play; -1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    /// <summary>Runs on unscaled frame time.</summary>
    public bool Unscaled { get; internal set; }
    public bool IsPaused { get; internal set; }
    public bool IsKilled { get; private set; }
    public bool IsComplete { get; private set; }
    /// <summary>Alive and not finished (waiting out its delay and paused count as running).</summary>
    public bool IsRunning => !IsKilled && !IsComplete && (parent == null || parent.IsRunning);
    /// <summary>Seconds played, delay included.</summary>
    public float Elapsed => (float)position;
    /// <summary>Delay plus every round; infinity when looping forever.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    // ---- factories ----

    static TweenSystem System => Engine.Current.GetSystem<TweenSystem>();

    /// <summary>Tweens a float from its current value (read when the tween starts) to <paramref name="end"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        System.Add(new Tweener<float>(getter, setter, end, duration, Lerps.Float, Lerps.FloatAdd));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        System.Add(new Tweener<Vector2>(getter, setter, end, duration, Vector2.Lerp, static (a, b) => a + b));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        System.Add(new Tweener<Vector3>(getter, setter, end, duration, Vector3.Lerp, static (a, b) => a + b));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        System.Add(new Tweener<Color>(getter, setter, end, duration, Color.Lerp, Lerps.ColorAdd));

    /// <summary>A keyed tween: a newer tween of the same target and property replaces it.</summary>
    public static Tweener<float> To(object target, string property, Func<float> getter, Action<float> setter, float end, float duration) =>
        To(getter, setter, end, duration).SetTarget(target, property);

    public static Tweener<Vector2> To(object target, string property, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        To(getter, setter, end, duration).SetTarget(target, property);

    public static Tweener<Vector3> To(object target, string property, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        To(getter, setter, end, duration).SetTarget(target, property);

    public static Tweener<Color> To(object target, string property, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        To(getter, setter, end, duration).SetTarget(target, property);

    /// <summary>Runs <paramref name="onStep"/> with a value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onStep)
    {
        var v = from;
        return To(() => v, x => { v = x; onStep(x); }, to, duration).From(from);
    }

    public static Tweener<Vector2> Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onStep)
    {
        var v = from;
        return To(() => v, x => { v = x; onStep(x); }, to, duration).From(from);
    }

    /// <summary>An empty timeline to append tweens, intervals and callbacks to.</summary>
    public static Sequence Sequence() => System.Add(new Sequence());

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of frame time.</summary>
    public static Sequence DelayedCall(float seconds, Action action) => Sequence().AppendInterval(seconds).AppendCallback(action);

    /// <summary>Kills every running tween of the target (and, for objects, of their rect); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Engine.Current.FindSystem<TweenSystem>()?.KillTarget(target, null, complete) ?? 0;

    public static int Kill(object target, string property, bool complete = false) => Engine.Current.FindSystem<TweenSystem>()?.KillTarget(target, property, complete) ?? 0;

    /// <summary>True while a tween of the target (of that property, when given) runs.</summary>
    public static bool IsTweening(object target, string? property = null) => Engine.Current.FindSystem<TweenSystem>()?.IsTweening(target, property) ?? false;

    // ---- control ----

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete)
        {
            var end = Loops < 0 ? Delay + Duration * (MathF.Floor(MathF.Max(0, (float)position - Delay) / MathF.Max(Duration, 1e-6f)) + 1) : FullDuration;
            position = end;
            SafeGoto(end);
            MarkComplete();
        }
        MarkKilled();
    }

    /// <summary>Jumps to the end and completes (the same as <c>Kill(true)</c>).</summary>
    public void Complete() => Kill(true);

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    internal void MarkKilled()
    {
        if (IsKilled) return;
        IsKilled = true;
        system?.Forget(this);
        OnKilled();
        if (onKill != null) Invoke(onKill, "kill callback");
    }

    internal virtual void OnKilled() { }

    /// <summary>Completed tweens let go of their keys and links (sequences: their children's too).</summary>
    internal virtual void OnRetired() { }

    /// <summary>Back to the start of the first round without callbacks (a restarting parent sequence).</summary>
    internal virtual void RewindSilently()
    {
        lastGoto = -1;
        completeFired = false;
    }

    internal void MarkComplete()
    {
        if (IsComplete) return;
        IsComplete = true;
        FireComplete();
    }

    internal void FireComplete()
    {
        if (completeFired) return;
        completeFired = true;
        if (onComplete != null) Invoke(onComplete, "completion callback");
    }

    /// <summary>Moves a top-level tween by a frame's time; false once it is finished.</summary>
    internal bool Advance(float dt)
    {
        if (IsKilled) return false;
        if (IsComplete) return false;
        if (IsPaused) return true;
        if (!IsTargetAlive()) { MarkKilled(); return false; }
        position += dt;
        var full = FullDuration;
        if (position >= full - Eps) position = full;
        if (!SafeGoto((float)position)) { MarkKilled(); return false; }
        if (IsKilled) return false;
        if (position >= full)
        {
            MarkComplete();
            return false;
        }
        return true;
    }

    bool SafeGoto(float pos)
    {
        try { Goto(pos); return true; }
        catch (Exception e)
        {
            Log.Exception(e, $"tween of {Target?.ToString() ?? "a value"}{(Property != null ? " " + Property : "")}");
            return false;
        }
    }

    /// <summary>Puts the tween at <paramref name="pos"/> seconds of its own timeline (delay included).</summary>
    internal void Goto(float pos)
    {
        if (IsKilled) return;
        var prev = lastGoto;
        lastGoto = pos;
        if (pos < Delay)
        {
            if (started) ApplyLocal(0, 0, false, prev, pos);
            return;
        }
        if (!started)
        {
            started = true;
            Begin();
            if (IsKilled) return;
            if (onStart != null) Invoke(onStart, "start callback");
        }
        var t = pos - Delay;
        int loop;
        float local;
        var loops = Loops < 0 ? int.MaxValue : Math.Max(1, Loops);
        if (Duration <= 0)
        {
            loop = loops == int.MaxValue ? 0 : loops - 1;
            local = 0;
        }
        else
        {
            var l = MathF.Floor(t / Duration);
            if (l >= loops) { loop = loops - 1; local = Duration; }
            else
            {
                loop = (int)l;
                local = t - l * Duration;
                // Exactly at a round's end: stay at that round's end rather than the next round's start.
                if (local <= 1e-6f && loop > 0 && t > 0) { loop--; local = Duration; }
            }
        }
        var reversed = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        ApplyLocal(local, loop, reversed, prev, pos);
        if (onUpdate != null && !muted) Invoke(onUpdate, "step callback");
    }

    /// <summary>Called once when the tween's delay has passed: read start values, claim keys.</summary>
    internal abstract void Begin();

    /// <summary>Shows round <paramref name="loop"/> at <paramref name="local"/> seconds into it.</summary>
    internal abstract void ApplyLocal(float local, int loop, bool reversed, float prevPos, float pos);

    internal bool IsTargetAlive() => Target switch
    {
        Component c => c.IsAlive,
        GameObject g => g.IsAlive,
        RectTransform r => r.GameObject.IsAlive,
        _ => true,
    };

    /// <summary>The object whose destruction ends the tween.</summary>
    internal object? LifeObject => Target is RectTransform r ? r.GameObject : Target;

    internal void Invoke(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"tween {what}"); }
    }

    internal void AddComplete(Action a) => onComplete += a;
    internal void AddUpdate(Action a) => onUpdate += a;
    internal void AddKill(Action a) => onKill += a;
    internal void AddStart(Action a) => onStart += a;
}

/// <summary>Fluent settings shared by tweens and sequences.</summary>
public static class TweenSettings
{
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.Delay = MathF.Max(0, seconds); return t; }
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.Ease = ease; return t; }
    /// <summary>Plays <paramref name="loops"/> rounds (-1: forever).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.LoopType = type;
        return t;
    }
    public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : Tween { t.Unscaled = unscaled; return t; }
    /// <summary>Runs after the last step of the motion (not when killed without completing).</summary>
    public static T OnComplete<T>(this T t, Action action) where T : Tween { t.AddComplete(action); return t; }
    /// <summary>Runs after every step that moved the value.</summary>
    public static T OnUpdate<T>(this T t, Action action) where T : Tween { t.AddUpdate(action); return t; }
    /// <summary>Runs once the tween ends for any reason (completed, killed, its target destroyed).</summary>
    public static T OnKill<T>(this T t, Action action) where T : Tween { t.AddKill(action); return t; }
    /// <summary>Runs when the delay has passed and the motion begins.</summary>
    public static T OnStart<T>(this T t, Action action) where T : Tween { t.AddStart(action); return t; }
    public static T SetPaused<T>(this T t, bool paused) where T : Tween { t.IsPaused = paused; return t; }

    /// <summary>Names what the tween moves: it dies with the target, and with a property, a newer tween of the same
    /// target and property replaces it.</summary>
    public static T SetTarget<T>(this T t, object target, string? property = null) where T : Tween
    {
        t.system?.Relink(t, target, property);
        if (t.system == null) { t.Target = target; t.Property = property; }
        return t;
    }
}

internal static class Lerps
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<float, float, float> FloatAdd = static (a, b) => a + b;
    public static readonly Func<Color, Color, Color> ColorAdd = static (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}
