using System;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>
/// One control point. The curve passes through <see cref="Position"/>. Tangents are derivatives along the
/// direction of travel (both point forwards): <see cref="TangentIn"/> shapes the segment arriving here,
/// <see cref="TangentOut"/> the one leaving; a zero tangent is worked out from the neighbours.
/// </summary>
public struct SplinePoint : IEquatable<SplinePoint>
{
    public Vector3 Position;
    public Vector3 TangentIn;
    public Vector3 TangentOut;

    /// <summary>The curve's up at this point (a half-pipe opens towards it); zero means world up.</summary>
    public Vector3 Normal;

    /// <summary>Scales the mesh's cross-section here.</summary>
    public float Size;

    public Color Color;

    /// <summary>A point with automatic tangents, world up, size 1 and white.</summary>
    public SplinePoint(Vector3 position)
    {
        Position = position;
        TangentIn = Vector3.Zero;
        TangentOut = Vector3.Zero;
        Normal = Vector3.UnitY;
        Size = 1f;
        Color = Color.White;
    }

    public SplinePoint(Vector3 position, Vector3 normal, float size, Color color) : this(position)
    {
        Normal = normal;
        Size = size;
        Color = color;
    }

    /// <summary>The same point with one tangent for both sides (a smooth corner of a chosen shape).</summary>
    public readonly SplinePoint WithTangent(Vector3 tangent)
    {
        var p = this;
        p.TangentIn = tangent;
        p.TangentOut = tangent;
        return p;
    }

    public readonly bool Equals(SplinePoint o) =>
        Position == o.Position && TangentIn == o.TangentIn && TangentOut == o.TangentOut &&
        Normal == o.Normal && Size == o.Size && Color == o.Color;

    public override readonly bool Equals(object? obj) => obj is SplinePoint p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(Position, TangentIn, TangentOut, Normal, Size, Color);
    public static bool operator ==(SplinePoint a, SplinePoint b) => a.Equals(b);
    public static bool operator !=(SplinePoint a, SplinePoint b) => !a.Equals(b);
    public override readonly string ToString() => $"SplinePoint({Position})";
}
