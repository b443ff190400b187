namespace Lumvex.Engine.Tweens;

/// <summary>
/// Steps every running tween once a frame (update phase), keeps one tween per target and property, and ends
/// tweens whose target is destroyed.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    readonly List<Tween> active = new();
    readonly Dictionary<Key, Tween> keys = new();
    readonly Dictionary<object, List<Tween>> byLife = new(ReferenceEqualityComparer.Instance);
    readonly List<Tween> finished = new();

    readonly record struct Key(object Target, string Property)
    {
        public bool Equals(Key other) => ReferenceEquals(Target, other.Target) && Property == other.Property;
        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Target), Property);
    }

    /// <summary>Top-level tweens and sequences still running.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in active) if (t.IsRunning && t.parent == null) n++;
            return n;
        }
    }

    /// <summary>Top-level tweens and sequences still running that will end (not those looping for ever).</summary>
    public int EndingCount
    {
        get
        {
            var n = 0;
            foreach (var t in active) if (t.IsRunning && t.parent == null && float.IsFinite(t.FullDuration)) n++;
            return n;
        }
    }

    /// <summary>What the first few of those move, for a message: the object's name and the property.</summary>
    public string DescribeEnding(int most = 3)
    {
        var names = new List<string>();
        foreach (var t in active)
        {
            if (!t.IsRunning || t.parent != null || !float.IsFinite(t.FullDuration)) continue;
            if (names.Count == most) { names.Add("..."); break; }
            var owner = t.LifeObject switch { GameObject g => g.Name, Component c => c.GameObject.Name, null => "", var o => o.GetType().Name };
            names.Add($"{owner} {t.Property ?? t.GetType().Name}".Trim());
        }
        return string.Join(", ", names);
    }

    internal T Add<T>(T t) where T : Tween
    {
        t.system = this;
        active.Add(t);
        if (t.Target != null) Link(t);
        return t;
    }

    internal void Relink(Tween t, object target, string? property)
    {
        if (t.started) throw new InvalidOperationException("set the target before the tween starts");
        Unlink(t);
        t.Target = target;
        t.Property = property;
        Link(t);
    }

    void Link(Tween t)
    {
        var life = t.LifeObject;
        if (life == null) return;
        if (!byLife.TryGetValue(life, out var list)) byLife[life] = list = new List<Tween>(2);
        list.Add(t);
    }

    void Unlink(Tween t)
    {
        var life = t.LifeObject;
        if (life == null || !byLife.TryGetValue(life, out var list)) return;
        list.Remove(t);
        if (list.Count == 0) byLife.Remove(life);
    }

    /// <summary>The tween takes its key: the tween that held it stops (a nested one just stops writing).</summary>
    internal void Claim(Tween t)
    {
        if (t.Target == null || t.Property == null) return;
        var key = new Key(t.Target, t.Property);
        if (keys.TryGetValue(key, out var old) && old != t)
        {
            if (old.parent == null) old.MarkKilled();
            else old.muted = true;
        }
        keys[key] = t;
    }

    /// <summary>Lets go of the tween's key and target link.</summary>
    internal void Forget(Tween t)
    {
        if (t.Target != null && t.Property != null)
        {
            var key = new Key(t.Target, t.Property);
            if (keys.TryGetValue(key, out var holder) && holder == t) keys.Remove(key);
        }
        Unlink(t);
    }

    public override void Update()
    {
        if (active.Count == 0) return;
        var dt = Engine.Time.DeltaTime;
        var udt = Engine.Time.UnscaledDeltaTime;
        // Tweens made by callbacks during this pass start stepping next frame.
        var n = active.Count;
        var sweep = false;
        // Tweens that begin this frame take their keys first, so the tween they replace does not step again.
        for (var i = 0; i < n; i++)
        {
            var t = active[i];
            if (!t.started && t.Property != null && t.parent == null && !t.IsPaused && t.IsRunning
                && t.position + (t.Unscaled ? udt : dt) >= t.Delay - Tween.Eps)
                Claim(t);
        }
        for (var i = 0; i < n; i++)
        {
            var t = active[i];
            if (t.parent != null || !t.IsRunning) { sweep = true; continue; }
            if (!t.Advance(t.Unscaled ? udt : dt)) sweep = true;
        }
        if (!sweep) return;
        finished.Clear();
        active.RemoveAll(t =>
        {
            if (t.parent != null) return true;
            if (t.IsRunning) return false;
            finished.Add(t);
            return true;
        });
        foreach (var t in finished)
        {
            if (t.IsComplete && !t.IsKilled)
            {
                Forget(t);
                t.OnRetired();
            }
        }
        finished.Clear();
    }

    public override void OnDestroyed(object obj)
    {
        if (byLife.Count == 0 || !byLife.Remove(obj, out var list)) return;
        foreach (var t in list.ToArray()) t.MarkKilled();
    }

    internal int KillTarget(object target, string? property, bool complete)
    {
        var life = target is RectTransform r ? r.GameObject : target;
        if (!byLife.TryGetValue(life, out var list)) return 0;
        var n = 0;
        foreach (var t in list.ToArray())
        {
            if (!t.IsRunning || !Matches(t, target, property)) continue;
            // A nested tween only stops writing; its sequence carries on.
            if (t.parent != null) { t.muted = true; n++; continue; }
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal bool IsTweening(object target, string? property)
    {
        var life = target is RectTransform r ? r.GameObject : target;
        if (!byLife.TryGetValue(life, out var list)) return false;
        foreach (var t in list)
            if (t.IsRunning && !t.muted && Matches(t, target, property)) return true;
        return false;
    }

    static bool Matches(Tween t, object target, string? property) =>
        (ReferenceEquals(t.Target, target) || target is GameObject) && (property == null || t.Property == property);

    /// <summary>Kills every tween (scene changes, tests).</summary>
    public void KillAll(bool complete = false)
    {
        foreach (var t in active.ToArray())
            if (t.parent == null) t.Kill(complete);
        active.Clear();
    }
}
