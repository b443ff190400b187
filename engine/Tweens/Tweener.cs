namespace Lumvex.Engine.Tweens;

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    readonly Func<T, T, T> add;
    T endRaw;
    T start, end;
    bool hasFrom, relative;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T> add)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        this.add = add;
        endRaw = end;
        Duration = MathF.Max(0, duration);
    }

    /// <summary>The value the motion starts from (read when the tween starts unless set with <see cref="From"/>).</summary>
    public T StartValue => start;
    public T EndValue => started ? end : endRaw;

    /// <summary>Starts from <paramref name="value"/> instead of the current value; shown at once unless told not to.</summary>
    public Tweener<T> From(T value, bool applyNow = true)
    {
        hasFrom = true;
        start = value;
        if (applyNow) setter(value);
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool value = true)
    {
        relative = value;
        if (started) end = relative ? add(start, endRaw) : endRaw;
        return this;
    }

    /// <summary>Moves the end while running, keeping the start.</summary>
    public Tweener<T> ChangeEnd(T value)
    {
        endRaw = value;
        if (started) end = relative ? add(start, endRaw) : endRaw;
        return this;
    }

    internal override void Begin()
    {
        if (!hasFrom) start = getter();
        end = relative ? add(start, endRaw) : endRaw;
        system?.Claim(this);
    }

    internal override void ApplyLocal(float local, int loop, bool reversed, float prevPos, float pos)
    {
        if (muted) return;
        var p = Duration > 0 ? local / Duration : 1f;
        if (reversed) p = 1 - p;
        setter(lerp(start, end, Easing.Evaluate(Ease, p)));
    }

    internal override void RewindSilently()
    {
        base.RewindSilently();
        if (started && !muted && !IsKilled) setter(start);
    }
}
