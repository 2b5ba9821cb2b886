/*
 * Turns tween progress into a blend factor through a set of named curves. Easing.Evaluate settles
 * both ends first, then picks a formula by enum value; the elastic, bounce and flash families go
 * on to private helpers. Many in, out and in-out forms are mirror images of one another, so a
 * change to one usually needs the matching change in its mirror. Nothing here keeps state: a
 * result depends on the arguments alone.
 */
namespace Engine;

/// <summary>The standard easing curves. <see cref="Unset"/> means "the default" (<see cref="Tweens.DefaultEase"/>).</summary>
public enum Ease
{
    /// <summary>
    /// As the enum's zero value, this is what an untouched Ease field holds. TweenCore.EaseValue
    /// swaps it for the system's default ease, while Evaluate itself treats it as Linear.
    /// </summary>
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    Flash, InFlash, OutFlash, InOutFlash,
}

/// <summary>Maps linear progress 0..1 to eased progress; every curve starts at 0 and ends at 1.</summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;

    /// <param name="overshoot">Back: how far it overshoots; elastic: amplitude (at least 1); flash: number of flashes.</param>
    /// <param name="period">Elastic: oscillation period (0 picks the usual 0.3, or 0.45 for in-out).</param>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = 0f)
    {
        // Pins both ends exactly, since some formulas only come close: InExpo at 0 would give
        // 2^-10, about 0.001, and OutExpo at 1 about 0.999.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float HalfPi = MathF.PI / 2f;
        switch (ease)
        {
            case Ease.Unset:
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            // The second half is the first half turned about the midpoint: t = 0.25 gives 0.125
            // and t = 0.75 gives 1 - 0.125 = 0.875. The cubic, quartic and quintic forms do the
            // same, with a factor that makes both halves meet at 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = 1f - t; return 1f - u * u * u * u; }
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * Pow4(1f - t);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = 1f - t; return 1f - u * u * u * u * u; }
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - 16f * Pow4(1f - t) * (1f - t);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                return t < 0.5f ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t)) : 0.5f * (MathF.Sqrt(1f - Square(2f * t - 2f)) + 1f);
            // Plays the out curve backwards and upside down. A period of 0 is replaced before the
            // call because the helper divides by it.
            case Ease.InElastic: return 1f - OutElastic(1f - t, overshoot, period == 0 ? 0.3f : period);
            case Ease.OutElastic: return OutElastic(t, overshoot, period == 0 ? 0.3f : period);
            case Ease.InOutElastic:
            {
                float p = period == 0 ? 0.45f : period;
                return t < 0.5f ? 0.5f * (1f - OutElastic(1f - 2f * t, overshoot, p)) : 0.5f * (1f + OutElastic(2f * t - 1f, overshoot, p));
            }
            // Dips below 0 early on: the default overshoot at t = 0.5 gives 0.25 * (1.35079 -
            // 1.70158), about -0.088, so the value first moves away from its end.
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.InOutBack:
            {
                float s = overshoot * 1.525f;
                return t < 0.5f
                    ? 0.5f * (4f * t * t * ((s + 1f) * 2f * t - s))
                    : 0.5f * (Square(2f * t - 2f) * ((s + 1f) * (2f * t - 2f) + s) + 2f);
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * (1f + OutBounce(2f * t - 1f));
            // The overshoot argument is the flash count here, so the default of 1.70158 rounds to
            // two flashes.
            case Ease.Flash: return Flash(t, t, overshoot);
            case Ease.InFlash: return Flash(t * t, t, overshoot);
            case Ease.OutFlash: return Flash(1f - (1f - t) * (1f - t), t, overshoot);
            case Ease.InOutFlash: return Flash(t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t), t, overshoot);
            default: return t;
        }
    }

    private static float Square(float x) => x * x;
    private static float Cube(float x) => x * x * x;
    private static float Pow4(float x) => x * x * x * x;

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // An amplitude below 1 would put 1 / a outside the domain of Asin and turn the curve into
        // NaN.
        float a = MathF.Max(1f, amplitude);
        // Phase shift that makes the sine equal -1 / a at t = 0, so the curve starts at -1 + 1 =
        // 0.
        float s = period / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period) + 1f;
    }

    private static float OutBounce(float t)
    {
        // Each branch is the same parabola moved sideways and up, with low points at 0, 0.75,
        // 0.9375 and 0.984375. Neighbours meet at 1: for t = 1 / 2.75 the first two branches both
        // give 1, so there is no jump.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // A curve that blinks back toward the start a whole number of times on its way (a flash effect).
    private static float Flash(float baseCurve, float t, float flashes)
    {
        int n = Math.Max(1, (int)MathF.Round(flashes));
        // The wave is 0 at multiples of 1 / n and peaks at 1 halfway between them.
        float wave = MathF.Abs(MathF.Sin(n * MathF.PI * t));
        // A dip takes off at most half of the base curve and fades as t nears 1. With n = 2 and t
        // = 0.25, Ease.Flash gives 0.25 * (1 - 0.5 * 0.75) = 0.15625.
        return baseCurve * (1f - 0.5f * wave * (1f - t));
    }
}
