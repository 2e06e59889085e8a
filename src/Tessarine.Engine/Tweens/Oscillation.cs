using System;
using System.Numerics;

namespace Tessarine.Engine;

// Offsets of punch and shake tweens about their start value, as a function of eased progress e in 0..1.
//
// Punch: offset(e) = punch * (1 - e) * s(e), where s(e) = sin(2*pi * vibrato * e) and the negative
// half-waves of s are multiplied by elasticity. So the target first swings towards the punch, makes
// `vibrato` full oscillations whose size falls linearly to nothing, and swings past the start by
// `elasticity` of the forward swing (0: never past the start, 1: as far as forward).
//
// Shake: the duration is cut into n = vibrato + 1 equal segments with offsets P0..Pn at their ends,
// P0 = Pn = 0, and the offset is interpolated linearly inside a segment. For 0 < k < n, on each axis,
// Pk = strength * (1 - k/n) * (-1)^(k+1) * sign * (1 - r * u), with sign a random +-1 drawn once per axis,
// u a fresh uniform number in 0..1 and r = randomness / 180 (clamped to 0..1). So it swings back and forth
// with a strength falling linearly to zero; randomness shortens each swing by up to r of its size.
//
// Both give exactly zero at e = 0 and e = 1, so the tween starts and ends exactly on its start value.
internal static class Oscillation
{
    public static Vector3 Punch(Vector3 punch, float e, int vibrato, float elasticity)
    {
        if (!(e > 0f) || e >= 1f) return Vector3.Zero;
        float s = MathF.Sin(2f * MathF.PI * vibrato * e);
        if (s < 0f) s *= elasticity;
        return punch * ((1f - e) * s);
    }

    public static void FillShake(TweenCore c, Vector3 strength, GameRandom random)
    {
        int n = c.Vibrato + 1;
        if (c.Points == null || c.Points.Length < n + 1) c.Points = new Vector3[Math.Max(n + 1, 12)];
        var p = c.Points;
        float r = MathX.Clamp01(c.Shape / 180f);
        var sign = new Vector3(RandomSign(random), RandomSign(random), RandomSign(random));
        p[0] = Vector3.Zero;
        for (int k = 1; k < n; k++)
        {
            float size = (1f - (float)k / n) * ((k & 1) == 1 ? 1f : -1f);
            var jitter = new Vector3(1f - r * random.Value, 1f - r * random.Value, 1f - r * random.Value);
            p[k] = strength * sign * jitter * size;
        }
        p[n] = Vector3.Zero;
    }

    public static Vector3 Shake(TweenCore c, float e)
    {
        if (!(e > 0f) || e >= 1f || c.Points == null) return Vector3.Zero;
        int n = c.Vibrato + 1;
        float x = e * n;
        int i = (int)x;
        if (i >= n) return Vector3.Zero;
        return Vector3.Lerp(c.Points[i], c.Points[i + 1], x - i);
    }

    private static float RandomSign(GameRandom random) => random.Value < 0.5f ? -1f : 1f;
}
