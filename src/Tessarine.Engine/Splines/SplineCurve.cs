using System;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>
/// A curve through control points, without an object: the maths under <see cref="Spline"/>. Each span between
/// two points is a cubic Hermite piece. A point's explicit tangents are used as given; a zero tangent is made
/// automatically from the neighbours (the bisector of the two chords, scaled by the span's chord), so the curve
/// passes smoothly through every point without overshooting on uneven spacing. Fractions are by arc length.
/// </summary>
public sealed partial class SplineCurve
{
    public const int DefaultSamplesPerSegment = 16;

    private SplinePoint[] points = new SplinePoint[4];
    private int count;
    private int samplesPerSegment = DefaultSamplesPerSegment;

    /// <summary>Number of control points.</summary>
    public int Count => count;

    /// <summary>Bumped whenever the points (or the sampling) change.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after the points change.</summary>
    public event Action? OnChanged;

    /// <summary>The control points, for reading.</summary>
    public ReadOnlySpan<SplinePoint> Points => points.AsSpan(0, count);

    /// <summary>Table samples per span: more follow tight bends more closely; 2..256.</summary>
    public int SamplesPerSegment
    {
        get => samplesPerSegment;
        set
        {
            int v = Math.Clamp(value, 2, 256);
            if (v == samplesPerSegment) return;
            samplesPerSegment = v;
            Changed();
        }
    }

    /// <summary>The point at an index (clamped into range); a bare point at the origin when there are none.</summary>
    public SplinePoint GetPoint(int index) =>
        count == 0 ? new SplinePoint(Vector3.Zero) : points[Math.Clamp(index, 0, count - 1)];

    /// <summary>Replaces the point at an index; an index outside the list does nothing.</summary>
    public void SetPoint(int index, SplinePoint point)
    {
        if ((uint)index >= (uint)count) return;
        point = Sanitize(point);
        if (points[index] == point) return;
        points[index] = point;
        Changed();
    }

    public void AddPoint(SplinePoint point) => InsertPoint(count, point);

    /// <summary>Inserts before an index (clamped into 0..Count).</summary>
    public void InsertPoint(int index, SplinePoint point)
    {
        index = Math.Clamp(index, 0, count);
        Grow(count + 1);
        Array.Copy(points, index, points, index + 1, count - index);
        points[index] = Sanitize(point);
        count++;
        Changed();
    }

    /// <summary>Removes the point at an index; an index outside the list does nothing.</summary>
    public void RemovePoint(int index)
    {
        if ((uint)index >= (uint)count) return;
        Array.Copy(points, index + 1, points, index, count - index - 1);
        count--;
        points[count] = default;
        Changed();
    }

    public void Clear()
    {
        if (count == 0) return;
        Array.Clear(points, 0, count);
        count = 0;
        Changed();
    }

    /// <summary>Replaces every point at once (one change); writing the same points again changes nothing.</summary>
    public void SetPoints(ReadOnlySpan<SplinePoint> newPoints)
    {
        if (Same(newPoints)) return;
        Grow(newPoints.Length);
        for (int i = 0; i < newPoints.Length; i++) points[i] = Sanitize(newPoints[i]);
        if (newPoints.Length < count) Array.Clear(points, newPoints.Length, count - newPoints.Length);
        count = newPoints.Length;
        Changed();
    }

    /// <summary>A copy of the points.</summary>
    public SplinePoint[] ToArray() => Points.ToArray();

    /// <summary>A copy with the same points and sampling and no listeners.</summary>
    public SplineCurve Clone()
    {
        var c = new SplineCurve { samplesPerSegment = samplesPerSegment };
        c.SetPoints(Points);
        return c;
    }

    private bool Same(ReadOnlySpan<SplinePoint> other)
    {
        if (other.Length != count) return false;
        for (int i = 0; i < count; i++)
            if (points[i] != Sanitize(other[i])) return false;
        return true;
    }

    private void Grow(int needed)
    {
        if (needed <= points.Length) return;
        Array.Resize(ref points, Math.Max(needed, points.Length * 2));
    }

    private void Changed()
    {
        Version++;
        tableDirty = true;
        OnChanged?.Invoke();
    }

    // NaN or infinite input would poison every query after it; such parts read as their neutral values
    private static SplinePoint Sanitize(SplinePoint p)
    {
        p.Position = Finite(p.Position);
        p.TangentIn = Finite(p.TangentIn);
        p.TangentOut = Finite(p.TangentOut);
        p.Normal = Finite(p.Normal);
        if (!float.IsFinite(p.Size)) p.Size = 1f;
        if (!float.IsFinite(p.Color.R) || !float.IsFinite(p.Color.G) || !float.IsFinite(p.Color.B) || !float.IsFinite(p.Color.A))
            p.Color = Color.White;
        return p;
    }

    private static Vector3 Finite(Vector3 v) => new(
        float.IsFinite(v.X) ? v.X : 0f,
        float.IsFinite(v.Y) ? v.Y : 0f,
        float.IsFinite(v.Z) ? v.Z : 0f);

    private static double Clamp01(double t) => t > 0.0 ? (t < 1.0 ? t : 1.0) : 0.0; // NaN reads as 0
}
