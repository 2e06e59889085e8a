using System;

namespace Tessarine.Engine;

/// <summary>
/// A colour over a particle's life (0 at birth, 1 at death), multiplied with its start colour: a few keys
/// blended in straight lines, alpha included, so a fade-out is a key with alpha 0 at 1. Immutable and shareable.
/// </summary>
public sealed class ParticleGradient
{
    private readonly float[] times;
    private readonly Color[] colors;

    /// <summary>A gradient through (time, colour) keys; keys at a time that is not a number are left out.</summary>
    public ParticleGradient(params (float Time, Color Color)[] keys)
    {
        int n = 0;
        foreach (var k in keys ?? Array.Empty<(float, Color)>())
            if (float.IsFinite(k.Time)) n++;
        times = new float[n];
        colors = new Color[n];
        int i = 0;
        foreach (var k in keys ?? Array.Empty<(float, Color)>())
        {
            if (!float.IsFinite(k.Time)) continue;
            times[i] = k.Time;
            colors[i++] = k.Color;
        }
        SortStable(times, colors);
    }

    /// <summary>From <paramref name="start"/> at birth to <paramref name="end"/> at death.</summary>
    public static ParticleGradient Linear(Color start, Color end) => new((0f, start), (1f, end));

    /// <summary>Full colour at birth, fading to transparent at death.</summary>
    public static ParticleGradient FadeOut(float fadeFrom = 0f) => new((fadeFrom, Color.White), (1f, Color.White.WithAlpha(0f)));

    public int KeyCount => times.Length;

    /// <summary>The colour at <paramref name="t"/>; a gradient without keys is white everywhere.</summary>
    public Color Evaluate(float t)
    {
        int n = times.Length;
        if (n == 0) return Color.White;
        if (!(t > times[0])) return colors[0];
        if (t >= times[n - 1]) return colors[n - 1];
        int i = 1;
        while (times[i] <= t) i++;
        return Color.LerpUnclamped(colors[i - 1], colors[i], (t - times[i - 1]) / (times[i] - times[i - 1]));
    }

    // insertion sort keeps keys that share a time in the order given, so two of them make a step
    private static void SortStable(float[] keys, Color[] items)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            float k = keys[i];
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > k)
            {
                keys[j + 1] = keys[j];
                items[j + 1] = items[j];
                j--;
            }
            keys[j + 1] = k;
            items[j + 1] = item;
        }
    }
}
