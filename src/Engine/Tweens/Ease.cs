/*
 * Defines the curve and loop choices of tweens and computes the curves. TweenRunner.Step reduces
 * elapsed time to a progress between 0 and 1, and Easing.Apply turns that into the fraction of the
 * way from start value to end value. Apply is stateless and picks one formula per curve, with
 * OutBounce serving the three bounce curves. Back, elastic and spring curves leave the 0..1 range
 * on the way, so values can pass their targets.
 */
namespace Hopscape.Engine.Tweens;

/// <summary>Easing curves. <see cref="EaseOutExpo"/> is the default of every tween.</summary>
public enum Ease
{
    /// <summary>
    /// Being first makes this the zero value, so a defaulted Ease also selects it.
    /// </summary>
    EaseOutExpo,
    Linear,
    EaseInExpo, EaseInOutExpo,
    EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInQuart, EaseOutQuart, EaseInOutQuart,
    EaseInQuint, EaseOutQuint, EaseInOutQuint,
    EaseInSine, EaseOutSine, EaseInOutSine,
    EaseInCirc, EaseOutCirc, EaseInOutCirc,
    EaseInBack, EaseOutBack, EaseInOutBack,
    EaseInBounce, EaseOutBounce, EaseInOutBounce,
    EaseInElastic, EaseOutElastic, EaseInOutElastic,
    Spring,
}

/// <summary>What a tween does when it reaches its end.</summary>
public enum LoopType
{
    /// <summary>Stop at the end value.</summary>
    None,
    /// <summary>Start again from the beginning, forever.</summary>
    Loop,
    /// <summary>Run back to the start, then forward again, forever.</summary>
    PingPong,
}

/// <summary>The easing formulas: each maps progress 0..1 to eased progress, 0 at 0 and 1 at 1.</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves overshoot: EaseInBack dips to about -0.1 near t = 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    public static float Apply(Ease ease, float t)
    {
        // These two exits pin the ends exactly, which some formulas miss: EaseOutExpo at 1 would
        // give 1 - 2^-10, about 0.999. They also keep the square roots and the fractional power
        // below from getting negative input, which would yield NaN.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.EaseInExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.EaseOutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.EaseInOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.EaseInQuad: return t * t;
            case Ease.EaseOutQuad: return 1f - (1f - t) * (1f - t);
            // In the in-out power curves the factor is 2^(n-1), so both halves meet at 0.5: here 2
            // * 0.25, in the cubic 4 * 0.125.
            case Ease.EaseInOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.EaseInCubic: return t * t * t;
            case Ease.EaseOutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.EaseInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.EaseInQuart: return t * t * t * t;
            case Ease.EaseOutQuart: { float u = 1f - t; return 1f - u * u * u * u; }
            case Ease.EaseInOutQuart: { float u = 1f - t; return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * u * u * u * u; }
            case Ease.EaseInQuint: return t * t * t * t * t;
            case Ease.EaseOutQuint: { float u = 1f - t; return 1f - u * u * u * u * u; }
            case Ease.EaseInOutQuint: { float u = 1f - t; return t < 0.5f ? 16f * t * t * t * t * t : 1f - 16f * u * u * u * u * u; }
            case Ease.EaseInSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.EaseOutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.EaseInOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.EaseInCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.EaseOutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.EaseInOutCirc:
                return t < 0.5f ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t)) : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            case Ease.EaseInBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.EaseOutBack: { float u = t - 1f; return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f; }
            case Ease.EaseInOutBack:
            {
                // Each half is scaled by 0.5, which would also halve the overshoot; the larger s,
                // about 2.59, keeps the dip near 10%.
                const float s = BackOvershoot * 1.525f;
                float u = t * 2f;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                // Shifts the second half to u = -1..0; at -1 it gives 0.5 * (-1 + 2) = 0.5, where
                // the first half ended.
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            // The ease-in is the ease-out run backwards and flipped: at t = 0.5 it gives 1 -
            // 0.765625 = 0.234375.
            case Ease.EaseInBounce: return 1f - OutBounce(1f - t);
            case Ease.EaseOutBounce: return OutBounce(t);
            case Ease.EaseInOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            case Ease.EaseInElastic: return -MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1.075f) * 2f * MathF.PI / 0.3f);
            // The shift of 0.075 is a quarter of the 0.3 period, so the sine starts at -1 and the
            // curve at 0.
            case Ease.EaseOutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((t - 0.075f) * 2f * MathF.PI / 0.3f) + 1f;
            case Ease.EaseInOutElastic:
            {
                float u = t * 2f - 1f;
                // With s a quarter period, both branches give 0.5 at u = 0.
                const float p = 0.45f, s = p / 4f;
                return u < 0f
                    ? -0.5f * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * 2f * MathF.PI / p)
                    : 0.5f * MathF.Pow(2f, -10f * u) * MathF.Sin((u - s) * 2f * MathF.PI / p) + 1f;
            }
            case Ease.Spring:
                // The sine wobble fades with (1 - t)^2.2 and the last factor shrinks to 1, so the
                // curve settles on 1. At t = 0.5 it is already about (0.157 + 0.5) * 1.6 = 1.05.
                return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
            default: return t;
        }
    }

    private static float OutBounce(float t)
    {
        // n is d squared, so the first parabola reaches 1 exactly at t = 1 / d. Each later arc is
        // centred on its own interval and lifted to touch 1 at both edges, which keeps the curve
        // continuous; change n, d or an offset alone and it jumps. For t = 0.5 the second arc
        // gives 0.015625 + 0.75 = 0.765625.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
