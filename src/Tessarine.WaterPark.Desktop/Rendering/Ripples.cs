using System;
using Tessarine.Engine;

namespace Tessarine.Desktop.Rendering;

/// <summary>A tileable pattern of soft light streaks, the built-in texture of flowing water.</summary>
internal static class Ripples
{
    public static Sprite Make()
    {
        const int n = 128;
        var px = new byte[n * n * 4];
        const float tau = MathF.PI * 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (float)x / n, v = (float)y / n;
                // whole periods in both directions keep the tile seamless
                float w = MathF.Sin(tau * (u * 2f + 0.35f * MathF.Sin(tau * v)))
                        + MathF.Sin(tau * (v * 3f + 0.25f * MathF.Sin(tau * (u + v))))
                        + 0.5f * MathF.Sin(tau * (u * 5f - v * 2f));
                float crest = MathF.Max(0f, w - 0.9f) / 1.6f;
                byte value = (byte)Math.Clamp(205 + crest * 50f + w * 6f, 0f, 255f);
                int i = (y * n + x) * 4;
                px[i] = value; px[i + 1] = value; px[i + 2] = value; px[i + 3] = 255;
            }
        return new Sprite("Ripples", n, n, px);
    }
}
