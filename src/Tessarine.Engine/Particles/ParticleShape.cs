namespace Tessarine.Engine;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the system's position, straight along the shape direction.</summary>
    Point,

    /// <summary>From anywhere inside a sphere of the shape radius, outwards from its centre.</summary>
    Sphere,

    /// <summary>From a disc of the shape radius across the shape direction, spreading up to the cone angle.</summary>
    Cone,
}
