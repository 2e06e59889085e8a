using System.Numerics;

namespace Tessarine.Engine;

/// <summary>What a spline is at one fraction of its length: where, which way, its up, size and colour.</summary>
public struct SplineSample
{
    public Vector3 Position;

    /// <summary>Unit tangent in the direction of travel.</summary>
    public Vector3 Direction;

    /// <summary>Unit up, square to <see cref="Direction"/>.</summary>
    public Vector3 Normal;

    public float Size;
    public Color Color;

    /// <summary>Fraction of the whole length, 0..1.</summary>
    public double Percent;

    /// <summary>Unit vector to the right of the direction of travel, seen with the normal up.</summary>
    public readonly Vector3 Right => Vector3.Cross(Normal, Direction);
}
