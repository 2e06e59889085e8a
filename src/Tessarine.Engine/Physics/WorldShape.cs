/*
 * Keeps a sphere, capsule or box in world space in one struct, with the bounds that Physics uses
 * to place it in the grid and to reject distant pairs. Each setter writes Kind, the bounds, Finite
 * and the fields its kind needs. Sphere and capsule setters leave the box axes and half extents as
 * they were, so check Kind before reading those. The conversions between world and box space rest
 * on the axes that SetBox stores.
 */
using System;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>A collider's shape in world space, cached between transform changes.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;          // sphere and box centre, capsule midpoint
    public Vector3 P0, P1;          // capsule segment ends
    public float Radius;            // sphere and capsule
    public Vector3 AxisX, AxisY, AxisZ; // box axes, unit length
    public Vector3 Half;            // box half extents
    public Vector3 Min, Max;        // world bounds
    public bool Finite;             // false when a NaN or infinity got in: such a shape touches nothing

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var s = default(WorldShape);
        s.SetSphere(center, radius);
        return s;
    }

    // the setters fill the shape in place: colliders rebuild theirs every time they move
    public void SetSphere(Vector3 center, float radius)
    {
        Kind = ShapeKind.Sphere;
        Center = P0 = P1 = center;
        Radius = radius;
        // The radius must not be negative, or Min would exceed Max and the bounds tests would go
        // wrong.
        Min = center - new Vector3(radius);
        Max = center + new Vector3(radius);
        // Finite inputs can still overflow: centre 3e38 plus radius 1e38 gives an infinite Max, so
        // Finite becomes false.
        Finite = IsFinite(Min) && IsFinite(Max);
    }

    public void SetCapsule(Vector3 a, Vector3 b, float radius)
    {
        Kind = ShapeKind.Capsule;
        Center = (a + b) * 0.5f;
        P0 = a;
        P1 = b;
        Radius = radius;
        Min = Vector3.Min(a, b) - new Vector3(radius);
        Max = Vector3.Max(a, b) + new Vector3(radius);
        Finite = IsFinite(Min) && IsFinite(Max);
    }

    public void SetBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Kind = ShapeKind.Box;
        Center = P0 = P1 = center;
        Radius = 0f;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = half;
        // Sums each axis's reach along the world axes. A box with half extents 1, turned 45
        // degrees about Z, reaches 0.707 + 0.707 = 1.414 along X.
        var extent = Vector3.Abs(AxisX) * half.X + Vector3.Abs(AxisY) * half.Y + Vector3.Abs(AxisZ) * half.Z;
        Min = center - extent;
        Max = center + extent;
        Finite = IsFinite(Min) && IsFinite(Max) && IsFinite(AxisX) && IsFinite(AxisY) && IsFinite(AxisZ);
    }

    /// <summary>
    /// Dot products undo the rotation because the axes are perpendicular unit vectors. With Center
    /// (5,0,0) and AxisX (0,1,0), the world point (5,2,0) has local X 2.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    /// <summary>
    /// Directions have no position, so Center is not subtracted.
    /// </summary>
    public readonly Vector3 LocalDirection(Vector3 world) =>
        new(Vector3.Dot(world, AxisX), Vector3.Dot(world, AxisY), Vector3.Dot(world, AxisZ));

    public readonly Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 WorldDirection(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Bounds that only touch count as overlapping; a NaN makes a comparison false.
    /// </summary>
    public static bool BoundsOverlap(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X &&
        a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y &&
        a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    public override readonly string ToString() => Kind switch
    {
        ShapeKind.Sphere => $"sphere {Center} r {Radius}",
        ShapeKind.Capsule => $"capsule {P0}..{P1} r {Radius}",
        _ => $"box {Center} half {Half}",
    };

    internal static float Comp(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// The vector is passed by value, so the caller's copy stays unchanged.
    /// </summary>
    internal static Vector3 WithComp(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    internal static float Max3(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
