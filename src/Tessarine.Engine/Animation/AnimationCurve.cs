using System;

namespace Tessarine.Engine;

/// <summary>
/// A number over time drawn through keys, each piece a cubic Hermite between two keys with the first key's out
/// slope and the second's in slope; flat before the first key and after the last. Immutable, so one curve can be
/// shared by every clone of a template.
/// </summary>
public sealed class AnimationCurve
{
    /// <summary>One key: its time, value and the slopes (value per unit of time) arriving at and leaving it.</summary>
    public readonly record struct Key(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

    private readonly Key[] keys;

    /// <summary>A curve through the keys in time order; keys with a time or value that is not a number are left out, a slope that is not a number counts as flat.</summary>
    public AnimationCurve(params Key[] keys)
    {
        int n = 0;
        foreach (var k in keys ?? Array.Empty<Key>())
            if (float.IsFinite(k.Time) && float.IsFinite(k.Value)) n++;
        this.keys = new Key[n];
        int i = 0;
        foreach (var k in keys ?? Array.Empty<Key>())
        {
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value)) continue;
            this.keys[i++] = new Key(k.Time, k.Value,
                float.IsFinite(k.InTangent) ? k.InTangent : 0f, float.IsFinite(k.OutTangent) ? k.OutTangent : 0f);
        }
        SortStable(this.keys);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Key(t0, v0, slope, slope), new Key(t1, v1, slope, slope));
    }

    /// <summary>From (t0, v0) to (t1, v1), leaving and arriving flat.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Key(t0, v0), new Key(t1, v1));

    public int KeyCount => keys.Length;

    public Key this[int index] => keys[index];

    /// <summary>The value at <paramref name="t"/>; a curve without keys is 0 everywhere, a time that is not a number reads the first key.</summary>
    public float Evaluate(float t)
    {
        int n = keys.Length;
        if (n == 0) return 0f;
        if (!(t > keys[0].Time)) return keys[0].Value;
        if (t >= keys[n - 1].Time) return keys[n - 1].Value;
        // the first key past t; of two keys at one time the later one holds from that time on, making a step
        int i = 1;
        while (keys[i].Time <= t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float dt = b.Time - a.Time;
        float s = (t - a.Time) / dt;
        // a piece whose slopes both follow its chord is straight: interpolate directly, so a linear curve gives
        // back exactly the number a zone boundary was written with
        float chord = (b.Value - a.Value) / dt;
        if (a.OutTangent == chord && b.InTangent == chord) return a.Value + (b.Value - a.Value) * s;
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.Value + (s3 - 2f * s2 + s) * dt * a.OutTangent
             + (-2f * s3 + 3f * s2) * b.Value + (s3 - s2) * dt * b.InTangent;
    }

    // insertion sort keeps keys that share a time in the order given, so two of them make a step
    private static void SortStable(Key[] k)
    {
        for (int i = 1; i < k.Length; i++)
        {
            var key = k[i];
            int j = i - 1;
            while (j >= 0 && k[j].Time > key.Time)
            {
                k[j + 1] = k[j];
                j--;
            }
            k[j + 1] = key;
        }
    }
}
