using System;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>The scene's shared uniform generator; one seed makes a whole run reproducible.</summary>
public sealed class GameRandom
{
    private Random rng;

    public GameRandom(int? seed = null)
    {
        rng = seed.HasValue ? new Random(seed.Value) : new Random();
    }

    public void Reseed(int seed) => rng = new Random(seed);

    /// <summary>An integer from min inclusive to max exclusive; min itself when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float from min to max, both ends included.</summary>
    public float Range(float min, float max)
    {
        // NextDouble never returns 1.0; stretch over [0,1] so the top is reachable.
        double t = rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        if (t > 1.0) t = 1.0;
        return (float)(min + (max - min) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>A point inside (or on) the unit sphere, uniformly distributed by volume.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>A point inside the unit circle.</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
