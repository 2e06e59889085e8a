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
        var s = new WorldShape { Kind = ShapeKind.Sphere, Center = center, P0 = center, P1 = center, Radius = radius };
        s.Min = center - new Vector3(radius);
        s.Max = center + new Vector3(radius);
        s.Finite = IsFinite(s.Min) && IsFinite(s.Max);
        return s;
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        var s = new WorldShape { Kind = ShapeKind.Capsule, Center = (a + b) * 0.5f, P0 = a, P1 = b, Radius = radius };
        s.Min = Vector3.Min(a, b) - new Vector3(radius);
        s.Max = Vector3.Max(a, b) + new Vector3(radius);
        s.Finite = IsFinite(s.Min) && IsFinite(s.Max);
        return s;
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            P0 = center,
            P1 = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Half = half,
        };
        var extent = Vector3.Abs(s.AxisX) * half.X + Vector3.Abs(s.AxisY) * half.Y + Vector3.Abs(s.AxisZ) * half.Z;
        s.Min = center - extent;
        s.Max = center + extent;
        s.Finite = IsFinite(s.Min) && IsFinite(s.Max) && IsFinite(s.AxisX) && IsFinite(s.AxisY) && IsFinite(s.AxisZ);
        return s;
    }

    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 LocalDirection(Vector3 world) =>
        new(Vector3.Dot(world, AxisX), Vector3.Dot(world, AxisY), Vector3.Dot(world, AxisZ));

    public readonly Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 WorldDirection(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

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

    internal static Vector3 WithComp(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    internal static float Max3(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
