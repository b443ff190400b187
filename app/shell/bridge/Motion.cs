/*
 * Animates values over frame time. Motion.To reads the start value once and passes it with a
 * setter to the MotionSystem of the current engine, which keeps all running motions in one list.
 * Its Update advances them, writes the eased value through the setter and runs the completion at
 * the end. Replaced, killed and finished motions are only marked dead at first and leave the list
 * when Update ends, so callbacks may start or kill motions while the list is being walked.
 */
using System.Numerics;
using Lumvex.Engine;

namespace Lumvex.App.Shell.Bridge;

/// <summary>The two easings the shell's motions use.</summary>
public enum MotionEase
{
    /// <summary>The tweening library's default (out-quad).</summary>
    Default,
    /// <summary>Cubic ease-in: slow start, fast end.</summary>
    InCubic,
}

/// <summary>
/// The shell's motions: a value moved over frame time, keyed by target and property so a newer motion of the
/// same property replaces the running one (without its completion). Motions keep running while their target's
/// object is inactive and die with it.
/// </summary>
public static class Motion
{
    /// <summary>
    /// The start is whatever get returns now, so a motion that replaces a running one carries on
    /// from the value reached so far. Nothing is set until the system's next Update, even with a
    /// duration of 0.
    /// </summary>
    public static void To(object target, string property, Func<float> get, Action<float> set, float end, float duration,
        MotionEase ease, Action? done) =>
        System.Add(target, property, get(), end, duration, ease, (a, b, t) => set(a + (b - a) * t), done);

    public static void To(object target, string property, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration,
        MotionEase ease, Action? done) =>
        System.Add(target, property, get(), end, duration, ease, (a, b, t) => set(Vector2.Lerp(a, b, t)), done);

    public static void To(object target, string property, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration,
        MotionEase ease, Action? done) =>
        System.Add(target, property, get(), end, duration, ease, (a, b, t) => set(Vector3.Lerp(a, b, t)), done);

    /// <summary>Stops every motion of the target without running completions.</summary>
    public static void Kill(object target) => Engine.Engine.CurrentOrNull?.FindSystem<MotionSystem>()?.Kill(target);

    public static bool IsMoving(object target, string? property = null) =>
        Engine.Engine.CurrentOrNull?.FindSystem<MotionSystem>()?.IsMoving(target, property) ?? false;

    /// <summary>
    /// Clamping makes a late last frame land on the end value. Halfway, at 0.5, InCubic gives 0.125
    /// and the default gives 0.75.
    /// </summary>
    public static float Evaluate(MotionEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            MotionEase.InCubic => t * t * t,
            _ => 1f - (1f - t) * (1f - t),
        };
    }

    static MotionSystem System => Engine.Engine.Current.GetSystem<MotionSystem>();
}

/// <summary>Steps the shell's motions after the components' frame steps.</summary>
public sealed class MotionSystem : EngineSystem
{
    /// <summary>
    /// The base without a type parameter lets float, Vector2 and Vector3 motions share one list.
    /// </summary>
    abstract class Run
    {
        public object Target = null!;
        public string Property = "";
        public float Duration, Elapsed;
        public MotionEase Ease;
        public Action? Done;
        public bool Dead;
        public abstract void Apply(float eased);
    }

    sealed class Run<T> : Run
    {
        public T From = default!, End = default!;
        public Action<T, T, float> Setter = null!;
        public override void Apply(float eased) => Setter(From, End, eased);
    }

    readonly List<Run> runs = new();

    internal void Add<T>(object target, string property, T from, T end, float duration, MotionEase ease,
        Action<T, T, float> setter, Action? done)
    {
        // Property names are compared as whole strings, so "anchoredPosition" and
        // "anchoredPosition.x" on one rect count as different motions and don't replace each
        // other.
        foreach (var r in runs)
            if (!r.Dead && ReferenceEquals(r.Target, target) && r.Property == property) r.Dead = true;
        runs.Add(new Run<T>
        {
            Target = target, Property = property, From = from, End = end, Duration = MathF.Max(0, duration),
            Ease = ease, Setter = setter, Done = done,
        });
    }

    internal void Kill(object target)
    {
        // Matches by reference: a motion started on a RectTransform is not stopped by passing its
        // GameObject.
        foreach (var r in runs)
            if (ReferenceEquals(r.Target, target)) r.Dead = true;
    }

    internal bool IsMoving(object target, string? property)
    {
        foreach (var r in runs)
            if (!r.Dead && ReferenceEquals(r.Target, target) && (property == null || r.Property == property)) return true;
        return false;
    }

    public override void Update()
    {
        var dt = Engine.Time.DeltaTime;
        // Motions added by completions start next frame.
        var n = runs.Count;
        for (var i = 0; i < n; i++)
        {
            var r = runs[i];
            if (r.Dead) continue;
            if (!TargetAlive(r.Target)) { r.Dead = true; continue; }
            r.Elapsed += dt;
            // With a duration of 0.2 and frames of 0.15, p is 0.75 and then 1.5; the second is
            // eased as 1 and finishes the motion. A duration of 0 finishes on its first step.
            var p = r.Duration > 0 ? r.Elapsed / r.Duration : 1f;
            // A setter that throws ends its own motion without the completion, and the other
            // motions still get their step.
            try { r.Apply(Motion.Evaluate(r.Ease, p)); }
            catch (Exception e) { Log.Exception(e, $"motion {r.Property}"); r.Dead = true; continue; }
            if (p < 1f) continue;
            // Marked before the completion runs, so that IsMoving no longer counts this motion
            // when the completion asks.
            r.Dead = true;
            try { r.Done?.Invoke(); }
            catch (Exception e) { Log.Exception(e, $"completion of motion {r.Property}"); }
        }
        runs.RemoveAll(static r => r.Dead);
    }

    /// <summary>
    /// Targets of other types have no lifetime to check, so their motions run until they finish,
    /// fail, are replaced or are killed.
    /// </summary>
    static bool TargetAlive(object target) => target switch
    {
        GameObject go => go.IsAlive,
        Component c => c.IsAlive,
        RectTransform rt => rt.GameObject.IsAlive,
        _ => true,
    };
}
