using System;

namespace Tessarine.Engine;

/// <summary>
/// A number over a particle's life (0 at birth, 1 at death): a few keys joined by straight lines, flat
/// before the first and after the last. Immutable, so one curve can be shared by many systems and clones.
/// </summary>
public sealed class ParticleCurve
{
    private readonly float[] times;
    private readonly float[] values;

    /// <summary>A curve through (time, value) keys; keys with a time or value that is not a number are left out.</summary>
    public ParticleCurve(params (float Time, float Value)[] keys)
    {
        int n = 0;
        foreach (var k in keys ?? Array.Empty<(float, float)>())
            if (float.IsFinite(k.Time) && float.IsFinite(k.Value)) n++;
        times = new float[n];
        values = new float[n];
        int i = 0;
        foreach (var k in keys ?? Array.Empty<(float, float)>())
        {
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value)) continue;
            times[i] = k.Time;
            values[i++] = k.Value;
        }
        SortStable(times, values);
    }

    /// <summary>From <paramref name="start"/> at birth to <paramref name="end"/> at death.</summary>
    public static ParticleCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public static ParticleCurve Constant(float value) => new((0f, value));

    public int KeyCount => times.Length;

    /// <summary>The value at <paramref name="t"/>; a curve without keys is 1 everywhere.</summary>
    public float Evaluate(float t)
    {
        int n = times.Length;
        if (n == 0) return 1f;
        if (!(t > times[0])) return values[0];
        if (t >= times[n - 1]) return values[n - 1];
        // the first key past t; of two keys at one time the later one holds from that time on, making a step
        int i = 1;
        while (times[i] <= t) i++;
        return values[i - 1] + (values[i] - values[i - 1]) * ((t - times[i - 1]) / (times[i] - times[i - 1]));
    }

    // insertion sort keeps keys that share a time in the order given, so two of them make a step
    private static void SortStable(float[] keys, float[] items)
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
