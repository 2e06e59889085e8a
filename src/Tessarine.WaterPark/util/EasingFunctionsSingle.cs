using System;

namespace Tessarine.Util;

/// <summary>The three easing curves the window and reward animations use; t is progress 0..1.</summary>
public static class EasingFunctionsSingle
{
    private const float HalfPi = 1.5707964f;

    public static float EaseInSine(float t) => 1f - MathF.Cos(t * HalfPi);

    public static float EaseOutSine(float t) => MathF.Sin(t * HalfPi);

    public static float EaseOutBack(float t, float magnitude)
    {
        float x = t - 1f;
        return x * x * ((magnitude + 1f) * x + magnitude) + 1f;
    }
}
