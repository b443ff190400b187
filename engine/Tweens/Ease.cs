/*
 * Turns a tween's normalised time into eased progress, with a closed formula per curve and no
 * state kept between calls. Evaluate settles the two ends first, then picks the formula; the
 * bounce curves share OutBounce, and Pow serves the polynomial curves that are not written out.
 * Back and elastic curves leave 0..1 on the way, so whatever interpolates with the result must
 * cope with overshoot.
 */
namespace Lumvex.Engine.Tweens;

/// <summary>The shape of a tween's motion over its normalised time.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    InElastic, OutElastic, InOutElastic,
}

/// <summary>Evaluates eases; <see cref="Default"/> is the ease every tween gets unless told otherwise.</summary>
public static class Easing
{
    /// <summary>The library's default ease: out-quad.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>
    /// Sets how far the back curves overshoot. BackC3 must stay BackC1 + 1, so that InBack reaches
    /// 2.70158 - 1.70158 = 1 at its end.
    /// </summary>
    const float BackC1 = 1.70158f;
    const float BackC2 = BackC1 * 1.525f;
    const float BackC3 = BackC1 + 1f;
    /// <summary>
    /// Gives a sine period of 3 in t * 10, or 0.3 of the tween. The 0.75 offset in OutElastic is a
    /// quarter period, so the curve starts at -1 + 1 = 0.
    /// </summary>
    const float ElasticC4 = 2f * MathF.PI / 3f;
    const float ElasticC5 = 2f * MathF.PI / 4.5f;

    /// <summary>The eased progress for <paramref name="t"/> in 0..1 (clamped); 0 maps to 0 and 1 to 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The ends return early because some formulas miss them: InExpo would give 2^-10, about
        // 0.001, at 0.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            // In-out curves join two mirrored halves at 0.5: here 0.25 gives 0.125 and 0.75 gives
            // 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - Pow(-2 * t + 2, 3) / 2;
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1 - Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8 * Pow(t, 4) : 1 - Pow(-2 * t + 2, 4) / 2;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1 - Pow(1 - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16 * Pow(t, 5) : 1 - Pow(-2 * t + 2, 5) / 2;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InExpo: return MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack: return 1 + BackC3 * Pow(t - 1, 3) + BackC1 * Pow(t - 1, 2);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Pow(2 * t, 2) * ((BackC2 + 1) * 2 * t - BackC2) / 2
                    : (Pow(2 * t - 2, 2) * ((BackC2 + 1) * (t * 2 - 2) + BackC2) + 2) / 2;
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            case Ease.InElastic: return -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * ElasticC4);
            case Ease.OutElastic: return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * ElasticC4) + 1;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * ElasticC5)) / 2
                    : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * ElasticC5) / 2 + 1;
            // A value outside the enum moves linearly instead of throwing.
            default: return t;
        }
    }

    /// <summary>
    /// Multiplies n times, so a negative base keeps its sign for odd n, as OutBack needs with t -
    /// 1.
    /// </summary>
    static float Pow(float x, int n)
    {
        var r = 1f;
        for (var i = 0; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// Four pieces of the same parabola, shifted to meet at height 1, with lows of 0.75, 0.9375 and
    /// 0.984375 after the first. For t = 0.5 the second applies: 0.5 - 0.5455 = -0.0455, which
    /// squared, times 7.5625, plus 0.75 is about 0.766.
    /// </summary>
    static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
