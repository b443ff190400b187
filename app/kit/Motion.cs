using Lumvex.Engine.Tweens;

namespace Lumvex.App.Kit;

/// <summary>The two easings the shell's motions use.</summary>
public enum MotionEase
{
    /// <summary>The tweening library's default (out-quad).</summary>
    Default,
    /// <summary>Cubic ease-in: slow start, fast end.</summary>
    InCubic,
}

/// <summary>
/// The shell's motions on the engine's tweens: keyed by target and property, so a newer motion of the same
/// property replaces the running one, whose completion then runs at once (no flow waits for ever); they keep
/// running while the target's object is inactive and die with it, without their completions.
/// </summary>
public static class Motion
{
    /// <summary>Set while one engine's motions stop without their completions.</summary>
    sealed class Stopping : Lumvex.Engine.EngineSystem
    {
        public bool on;
    }

    public static void To(object target, string property, Func<float> get, Action<float> set, float end, float duration,
        MotionEase ease, Action? done) =>
        Finish(Tween.To(target, property, get, set, end, duration), target, ease, done);

    public static void To(object target, string property, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration,
        MotionEase ease, Action? done) =>
        Finish(Tween.To(target, property, get, set, end, duration), target, ease, done);

    public static void To(object target, string property, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration,
        MotionEase ease, Action? done) =>
        Finish(Tween.To(target, property, get, set, end, duration), target, ease, done);

    /// <summary>Stops every motion of the target without running completions.</summary>
    public static void Kill(object target)
    {
        if (Engine.Engine.CurrentOrNull is not { } engine) return;
        var stopping = engine.GetSystem<Stopping>();
        stopping.on = true;
        try { Tween.Kill(target); }
        finally { stopping.on = false; }
    }

    public static bool IsMoving(object target, string? property = null) =>
        Engine.Engine.CurrentOrNull != null && Tween.IsTweening(target, property);

    public static Ease ToEase(MotionEase ease) => ease == MotionEase.InCubic ? Ease.InCubic : Easing.Default;

    static void Finish(Tween t, object target, MotionEase ease, Action? done)
    {
        t.SetEase(ToEase(ease));
        if (done == null) return;
        t.OnComplete(done);
        var stopping = Engine.Engine.Current.GetSystem<Stopping>();
        // Killed before its end while the target lives: a newer motion of the property took over.
        t.OnKill(() =>
        {
            if (!t.IsComplete && !stopping.on && IsAlive(target)) done();
        });
    }

    static bool IsAlive(object target) => target switch
    {
        Component c => c.IsAlive,
        GameObject g => g.IsAlive,
        RectTransform r => r.GameObject.IsAlive,
        _ => true,
    };
}
