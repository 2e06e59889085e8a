using System;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>
/// A spline on an object: control points and the per-frame queries riders use (evaluate, project, travel),
/// all in world space and by arc length. Points are stored in <see cref="Space"/>: world, or relative to
/// the object so they move with it (a piece's segment). With no points it is its object's position; with one
/// point, that point.
/// </summary>
public sealed class Spline : Behaviour
{
    // a clone gets its own curves in OnCloned; sharing the template's would tie their points together
    [NonCloned] private SplineCurve stored = new();
    [NonCloned] private SplineCurve world;
    [NonCloned] private SplinePoint[] scratch = Array.Empty<SplinePoint>();
    private SplineSpace space;
    private int version;
    private int worldFromStored = -1;
    private int worldFromTransform = -1;

    public Spline()
    {
        world = stored;
        stored.OnChanged += StoredChanged;
    }

    /// <summary>Bumped when the world-space curve changes: a point edit, or the object moving a local-space spline.</summary>
    public int Version
    {
        get
        {
            EnsureWorld();
            return version;
        }
    }

    /// <summary>Raised after the points are edited (not when the object of a local-space spline moves).</summary>
    public event Action? OnChanged;

    /// <summary>How the points are stored; changing it keeps the curve where it is in the world.</summary>
    public SplineSpace Space
    {
        get => space;
        set
        {
            if (space == value) return;
            var worldPoints = GetPoints();
            space = value;
            world = space == SplineSpace.World ? stored : new SplineCurve { SamplesPerSegment = stored.SamplesPerSegment };
            worldFromStored = worldFromTransform = -1;
            SetPoints(worldPoints);
        }
    }

    public int Count => stored.Count;

    /// <summary>Table samples per span between two points (2..256).</summary>
    public int SamplesPerSegment
    {
        get => stored.SamplesPerSegment;
        set
        {
            stored.SamplesPerSegment = value;
            if (world != stored) world.SamplesPerSegment = value;
        }
    }

    /// <summary>Length of the whole spline in world units.</summary>
    public double Length => Curve().Length;

    internal SplineCurve StoredCurve => stored;
    internal SplineCurve WorldCurve => Curve();

    /// <summary>The point at an index (clamped), in world space unless asked otherwise.</summary>
    public SplinePoint GetPoint(int index, SplineSpace pointSpace = SplineSpace.World)
    {
        return Convert(stored.GetPoint(index), space, pointSpace);
    }

    /// <summary>Copies of every point, in world space unless asked otherwise.</summary>
    public SplinePoint[] GetPoints(SplineSpace pointSpace = SplineSpace.World)
    {
        var result = stored.ToArray();
        for (int i = 0; i < result.Length; i++) result[i] = Convert(result[i], space, pointSpace);
        return result;
    }

    /// <summary>Replaces a point; an index outside the list does nothing.</summary>
    public void SetPoint(int index, SplinePoint point, SplineSpace pointSpace = SplineSpace.World) =>
        stored.SetPoint(index, ToStored(point, pointSpace));

    public void AddPoint(SplinePoint point, SplineSpace pointSpace = SplineSpace.World) =>
        stored.AddPoint(ToStored(point, pointSpace));

    /// <summary>Inserts before an index (clamped into 0..Count).</summary>
    public void InsertPoint(int index, SplinePoint point, SplineSpace pointSpace = SplineSpace.World) =>
        stored.InsertPoint(index, ToStored(point, pointSpace));

    /// <summary>Removes a point; an index outside the list does nothing.</summary>
    public void RemovePoint(int index) => stored.RemovePoint(index);

    public void Clear() => stored.Clear();

    /// <summary>Replaces every point at once: one change, and none at all when they are the same points.</summary>
    public void SetPoints(ReadOnlySpan<SplinePoint> points, SplineSpace pointSpace = SplineSpace.World)
    {
        if (pointSpace == space)
        {
            stored.SetPoints(points);
            return;
        }
        if (scratch.Length < points.Length) scratch = new SplinePoint[points.Length];
        for (int i = 0; i < points.Length; i++) scratch[i] = ToStored(points[i], pointSpace);
        stored.SetPoints(scratch.AsSpan(0, points.Length));
    }

    /// <summary>Position, direction, normal, size and colour at a fraction (0..1) of the length.</summary>
    public SplineSample Evaluate(double t)
    {
        var c = Curve();
        var s = c.Evaluate(t);
        if (c.Count <= 1) Degenerate(ref s, c);
        return s;
    }

    public Vector3 EvaluatePosition(double t)
    {
        var c = Curve();
        return c.Count == 0 ? Transform.Position : c.EvaluatePosition(t);
    }

    /// <summary>The unit direction of travel at a fraction of the length.</summary>
    public Vector3 EvaluateDirection(double t) => Evaluate(t).Direction;

    /// <summary>The fraction (double precision) of the point nearest to a world point, between two fractions; exactly 0 or 1 at the ends.</summary>
    public double Project(Vector3 worldPoint, double from = 0.0, double to = 1.0) => Curve().Project(worldPoint, from, to);

    /// <summary>Like <see cref="Project"/>, with the whole sample at the nearest point.</summary>
    public SplineSample ProjectSample(Vector3 worldPoint, double from = 0.0, double to = 1.0)
    {
        var c = Curve();
        var s = c.ProjectSample(worldPoint, from, to);
        if (c.Count <= 1) Degenerate(ref s, c);
        return s;
    }

    /// <summary>
    /// The fraction, position and direction of <see cref="ProjectSample"/> over the whole spline, bit for bit,
    /// searched first near the hint's last answer: for riders that project a point a step ahead every frame.
    /// </summary>
    public double ProjectNearby(Vector3 worldPoint, ref SplineHint hint, out Vector3 position, out Vector3 direction)
    {
        var c = Curve();
        if (c.Count <= 1)
        {
            var s = ProjectSample(worldPoint, 0.0, 1.0);
            position = s.Position;
            direction = s.Direction;
            return s.Percent;
        }
        return c.ProjectNearby(worldPoint, ref hint, out position, out direction);
    }

    /// <summary>World length between two fractions.</summary>
    public double CalculateLength(double from = 0.0, double to = 1.0) => Curve().CalculateLength(from, to);

    /// <summary>The fraction reached after moving a distance along the spline from a fraction; stops at 0 or 1.</summary>
    public double Travel(double from, float distance, SplineDirection direction = SplineDirection.Forward) =>
        Curve().Travel(from, distance, direction);

    protected internal override void OnCloned(Cloner cloner)
    {
        stored = stored.Clone();
        stored.OnChanged += StoredChanged;
        world = space == SplineSpace.World ? stored : new SplineCurve { SamplesPerSegment = stored.SamplesPerSegment };
        scratch = Array.Empty<SplinePoint>();
        worldFromStored = worldFromTransform = -1;
    }

    private void StoredChanged()
    {
        version++;
        OnChanged?.Invoke();
    }

    private SplineCurve Curve()
    {
        EnsureWorld();
        return world;
    }

    // a local-space spline keeps a world copy, refreshed lazily when its points or its object's pose changed
    private void EnsureWorld()
    {
        if (space == SplineSpace.World) return;
        int tv = Transform.Version;
        if (worldFromStored == stored.Version && worldFromTransform == tv) return;
        bool moved = worldFromTransform != tv;
        var m = Transform.LocalToWorld;
        var r = Transform.Rotation;
        var local = stored.Points;
        if (scratch.Length < local.Length) scratch = new SplinePoint[local.Length];
        for (int i = 0; i < local.Length; i++) scratch[i] = ToWorld(local[i], m, r);
        int before = world.Version;
        world.SetPoints(scratch.AsSpan(0, local.Length));
        worldFromStored = stored.Version;
        worldFromTransform = tv;
        if (moved && world.Version != before) version++;
    }

    // no points: the object itself; one point without a tangent: facing the object's forward
    private void Degenerate(ref SplineSample s, SplineCurve c)
    {
        if (c.Count == 0)
        {
            s.Position = Transform.Position;
            s.Size = 1f;
            s.Color = Color.White;
        }
        var p = c.GetPoint(0);
        if (c.Count == 0 || p.TangentIn == Vector3.Zero && p.TangentOut == Vector3.Zero)
        {
            var f = Transform.Forward;
            s.Direction = f.LengthSquared() > 1e-12f ? Vector3.Normalize(f) : Vector3.UnitZ;
            s.Normal = SplineCurve.SquareNormal(c.Count == 0 ? Vector3.UnitY : p.Normal, s.Direction);
        }
    }

    private SplinePoint ToStored(SplinePoint p, SplineSpace from) => Convert(p, from, space);

    private SplinePoint Convert(SplinePoint p, SplineSpace from, SplineSpace to)
    {
        if (from == to) return p;
        if (to == SplineSpace.World) return ToWorld(p, Transform.LocalToWorld, Transform.Rotation);
        // a transform scaled to zero has no inverse: its points then stay as given
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inv)) return p;
        return Moved(p, inv, Quaternion.Inverse(Transform.Rotation));
    }

    private static SplinePoint ToWorld(SplinePoint p, Matrix4x4 m, Quaternion r) => Moved(p, m, r);

    private static SplinePoint Moved(SplinePoint p, Matrix4x4 m, Quaternion r)
    {
        p.Position = Vector3.Transform(p.Position, m);
        p.TangentIn = Vector3.TransformNormal(p.TangentIn, m);
        p.TangentOut = Vector3.TransformNormal(p.TangentOut, m);
        p.Normal = Vector3.Transform(p.Normal, r);
        return p;
    }
}
