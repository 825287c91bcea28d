/*
 * Turns a linear progress into an eased one, selected by enum value, so that tweens can speed up,
 * slow down, overshoot or bounce. The four-argument Evaluate does the work: it settles the end
 * points first, then switches to a closed formula or to the elastic and bounce helpers. The
 * shorter overload supplies default shape parameters, and EasedValue blends two floats with the
 * result. Everything is stateless apart from a table of eases built once at type initialization.
 */
namespace Engine;

/// <summary>Easing curves of the tweening library (Robert Penner's set). <see cref="Unset"/> means
/// the library default, <see cref="DOTween.DefaultEase"/> (OutQuad).</summary>
public enum Ease
{
    /// <summary>
    /// Must stay the zero value, because an Ease field that was never assigned then reads as Unset.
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
}

/// <summary>Evaluates the easing curves: a progress in 0..1 maps to an eased progress that is exactly
/// 0 at 0 and exactly 1 at 1 (Back and Elastic overshoot in between).</summary>
public static class EaseFunctions
{
    /// <summary>Overshoot of the Back eases (10 % overshoot).</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Every named ease, in declaration order, <see cref="Ease.Unset"/> excluded (for galleries and tables).</summary>
    public static readonly Ease[] All = BuildAll();

    /// <summary>
    /// GetValues sorts by numeric value, which equals declaration order only while the members
    /// carry no explicit numbers.
    /// </summary>
    private static Ease[] BuildAll()
    {
        var values = Enum.GetValues<Ease>();
        return Array.FindAll(values, e => e != Ease.Unset);
    }

    /// <summary>Eased progress of <paramref name="ease"/> at <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, DefaultOvershoot, 0f);

    /// <summary>As <see cref="Evaluate(Ease, float)"/> with the Back overshoot (or Elastic amplitude, at least 1)
    /// and the Elastic period (0 for the default 0.3).</summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude, float period)
    {
        // The end points are settled before the switch because some formulas miss them: InExpo at
        // 0 would give 2^-10, about 0.001. NaN counts as 0.
        if (float.IsNaN(t) || t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float halfPi = MathF.PI / 2f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * halfPi);
            case Ease.OutSine: return MathF.Sin(t * halfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.Unset:
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -2f * t * t + 4f * t - 1f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            // Each half is the plain curve at half size, joined at 0.5. For t = 0.75, u is -0.5
            // and the result is 0.5 * -0.125 + 1 = 0.9375.
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = 2f * t - 2f; return 0.5f * u * u * u + 1f; }
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = t - 1f; return 1f - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * t * t * t * t; float u = t - 1f; return 1f - 8f * u * u * u * u; }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1f; return u * u * u * u * u + 1f; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16f * t * t * t * t * t; float u = 2f * t - 2f; return 0.5f * u * u * u * u * u + 1f; }
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 0.5f * (2f - MathF.Pow(2f, -20f * t + 10f));
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
            {
                if (t < 0.5f) return 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t));
                float u = 2f * t - 2f;
                return 0.5f * (MathF.Sqrt(1f - u * u) + 1f);
            }
            case Ease.InElastic: return InElastic(t, overshootOrAmplitude, period > 0 ? period : 0.3f);
            // An Out curve is the In curve turned half round, 1 - In(1 - t). A zero, negative or
            // NaN period falls back to 0.3.
            case Ease.OutElastic: return 1f - InElastic(1f - t, overshootOrAmplitude, period > 0 ? period : 0.3f);
            case Ease.InOutElastic:
            {
                // The fallback period here is 0.45, not the 0.3 of the one-sided elastic eases.
                float p = period > 0 ? period : 0.45f;
                return t < 0.5f
                    ? 0.5f * InElastic(2f * t, overshootOrAmplitude, p)
                    : 1f - 0.5f * InElastic(2f - 2f * t, overshootOrAmplitude, p);
            }
            // Negative until t reaches s / (s + 1), about 0.63 by default, with its lowest point
            // near -0.1 at t = 0.42.
            case Ease.InBack: { float s = overshootOrAmplitude; return t * t * ((s + 1f) * t - s); }
            case Ease.OutBack: { float s = overshootOrAmplitude; float u = t - 1f; return u * u * ((s + 1f) * u + s) + 1f; }
            case Ease.InOutBack:
            {
                // Both halves are drawn at half size, so s is enlarged to keep the default
                // overshoot near 10 % of the whole range.
                float s = overshootOrAmplitude * 1.525f;
                if (t < 0.5f) { float u = 2f * t; return 0.5f * (u * u * ((s + 1f) * u - s)); }
                float v = 2f * t - 2f;
                return 0.5f * (v * v * ((s + 1f) * v + s) + 2f);
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            // A number cast to Ease that matches no member is eased linearly.
            default: return t;
        }
    }

    /// <summary>Linear interpolation from <paramref name="from"/> to <paramref name="to"/> at the eased progress.</summary>
    public static float EasedValue(float from, float to, float t, Ease ease) => from + (to - from) * Evaluate(ease, t);

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // An amplitude below 1 would make 1 / a exceed 1 and Asin return NaN.
        float a = amplitude < 1f ? 1f : amplitude;
        // This phase shift makes the sine equal -1 / a at u = 0, so the curve arrives at 1. With a
        // = 1 it is a quarter period.
        float s = period / (2f * MathF.PI) * MathF.Asin(1f / a);
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / period));
    }

    private static float OutBounce(float t)
    {
        // n is d squared, so the first parabola reaches 1 exactly at t = 1 / d. Each later arc is
        // centred on its own low point and its offset makes it meet 1 at both ends: the second has
        // half-width 0.5 / d, giving 0.25 + 0.75.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
