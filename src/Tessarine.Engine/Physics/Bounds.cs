/*
 * Sorts two opposite corners at construction, so the containment and overlap tests can compare Min
 * and Max directly without checking their order.
 */
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds
{
    public Vector3 Min { get; }
    public Vector3 Max { get; }

    public Bounds(Vector3 min, Vector3 max)
    {
        Min = Vector3.Min(min, max);
        Max = Vector3.Max(min, max);
    }

    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// The intervals must meet on all three axes; the comparisons are inclusive, so X ranges 0..1
    /// and 1..2 still meet.
    /// </summary>
    public bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && o.Min.X <= Max.X && Min.Y <= o.Max.Y && o.Min.Y <= Max.Y && Min.Z <= o.Max.Z && o.Min.Z <= Max.Z;

    public override string ToString() => $"Bounds({Min} .. {Max})";
}
