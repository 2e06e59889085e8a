using System.Numerics;

namespace Tessarine.Engine;

/// <summary>One live particle in world space, with its look for this frame already worked out.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    public float StartSize;
    public Color StartColor;

    /// <summary>Width of its quad in world units, after the size over its life.</summary>
    public float Size;

    /// <summary>Its colour after the colour over its life.</summary>
    public Color Color;

    /// <summary>Age as a fraction of the lifetime, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
