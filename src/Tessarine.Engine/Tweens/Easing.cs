/*
 * Turns a tween's linear progress into eased progress with stateless float arithmetic. Evaluate
 * settles the two ends first, then picks a formula by the Ease value, so the formulas only ever
 * see progress strictly between 0 and 1. Power curves go through Pow and InOutPower, and the three
 * bounce eases are all built from OutBounce by mirroring and halving. Back and elastic curves
 * leave the 0..1 range on the way, so callers must accept results below 0 or above 1.
 */
using System;

namespace Tessarine.Engine;

/// <summary>The easing curves: each maps progress 0..1 to eased progress, exactly 0 at 0 and 1 at 1.</summary>
public static class Easing
{
    /// <summary>Overshoot of the back eases.</summary>
    public const float BackOvershoot = 1.70158f;

    private const float BackInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Radians per unit of 10t: the sine repeats every 3 units, which is 0.3 of the progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    /// <summary>Eased progress of <paramref name="t"/> (clamped to 0..1) under <paramref name="ease"/>.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // the ends are pinned so a tween always lands exactly on its values, whatever rounding the curve does
        if (!(t > 0f)) return 0f;
        // NaN fails the test above and gives 0. The exponential curves need these ends too:
        // OutExpo at 1 would give 1 - 2^-10, about 0.999.
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return InOutPower(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return InOutPower(t, 3);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return InOutPower(t, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return InOutPower(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - (-2f * t + 2f) * (-2f * t + 2f)) + 1f) / 2f;
            case Ease.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
            {
                // u runs from -1 to 0; the curve peaks near 1.1 at about t = 0.58, then settles
                // back to 1.
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutBack:
            {
                if (t < 0.5f)
                {
                    float u = 2f * t;
                    return u * u * ((BackInOut + 1f) * u - BackInOut) / 2f;
                }
                float v = 2f * t - 2f;
                return (v * v * ((BackInOut + 1f) * v + BackInOut) + 2f) / 2f;
            }
            case Ease.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            // At t = 0.5 the sine's angle is -pi/2 in both halves, so each gives 0.5 and they join
            // without a jump.
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut) / 2f + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // A value outside the enum eases linearly instead of throwing.
            default: return t;
        }
    }

    /// <summary>
    /// Needs n of at least 1, since r already starts as x.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// The factor 2^(n-1) makes both halves meet at 0.5: for n = 3, t = 0.25 gives 4 * 0.015625 =
    /// 0.0625 and t = 0.75 gives 0.9375.
    /// </summary>
    private static float InOutPower(float t, int n) =>
        t < 0.5f ? Pow(2f, n - 1) * Pow(t, n) : 1f - Pow(-2f * t + 2f, n) / 2f;

    private static float OutBounce(float t)
    {
        // k is d squared, so the first arc reaches exactly 1 at t = 1/d. Each later arc is centred
        // on its shifted t and touches 1 at its edges: the second dips to 0.75 and ends at 0.25 +
        // 0.75.
        const float k = 7.5625f, d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
