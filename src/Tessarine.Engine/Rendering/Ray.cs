using System;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>A half line: an origin and a unit direction.</summary>
public readonly struct Ray
{
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float len = direction.Length();
        Direction = len > 1e-12f ? direction / len : Vector3.UnitZ;
    }

    /// <summary>The point at a distance along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance along the ray to a plane, when the ray meets it in front of its origin.</summary>
    public bool IntersectPlane(Vector3 planePoint, Vector3 planeNormal, out float distance)
    {
        float denom = Vector3.Dot(planeNormal, Direction);
        distance = 0f;
        if (MathF.Abs(denom) < 1e-9f) return false;
        distance = Vector3.Dot(planePoint - Origin, planeNormal) / denom;
        return distance >= 0f;
    }

    public override string ToString() => $"Ray({Origin} → {Direction})";
}
