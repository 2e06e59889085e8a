using System;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>Closest points, overlap tests and swept-sphere tests between the collider shapes.</summary>
internal static class Geometry
{
    private const float Epsilon = 1e-9f;

    // ---- closest points ----

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= Epsilon) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2.</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) return r.LengthSquared();
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // parallel segments: any s works, take the start and let t follow
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return (p1 + d1 * s - (p2 + d2 * t)).LengthSquared();
    }

    /// <summary>The point of a solid shape nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                {
                    var l = s.ToLocal(p);
                    return s.ToWorld(Vector3.Clamp(l, -s.Half, s.Half));
                }
            default:
                {
                    var core = s.Kind == ShapeKind.Sphere ? s.Center : ClosestOnSegment(p, s.P0, s.P1);
                    var d = p - core;
                    float len2 = d.LengthSquared();
                    if (len2 <= s.Radius * s.Radius) return p;
                    return core + d * (s.Radius / MathF.Sqrt(len2));
                }
        }
    }

    private static float BoxDistanceSquared(in WorldShape box, Vector3 p)
    {
        var l = box.ToLocal(p);
        return (l - Vector3.Clamp(l, -box.Half, box.Half)).LengthSquared();
    }

    // ---- overlaps ----

    /// <summary>Whether two solid shapes share at least one point (touching counts).</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind > b.Kind) return Overlap(b, a);
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                {
                    float r = a.Radius + b.Radius;
                    return (a.Center - b.Center).LengthSquared() <= r * r;
                }
            case (ShapeKind.Sphere, ShapeKind.Capsule):
                {
                    float r = a.Radius + b.Radius;
                    return (a.Center - ClosestOnSegment(a.Center, b.P0, b.P1)).LengthSquared() <= r * r;
                }
            case (ShapeKind.Sphere, ShapeKind.Box):
                return BoxDistanceSquared(b, a.Center) <= a.Radius * a.Radius;
            case (ShapeKind.Capsule, ShapeKind.Capsule):
                {
                    float r = a.Radius + b.Radius;
                    return SegmentSegmentDistanceSquared(a.P0, a.P1, b.P0, b.P1) <= r * r;
                }
            case (ShapeKind.Capsule, ShapeKind.Box):
                {
                    // a capsule touches the box when its radius-sized sphere, swept along the segment, does
                    var d = a.P1 - a.P0;
                    float len = d.Length();
                    if (len <= 1e-6f) return BoxDistanceSquared(b, a.P0) <= a.Radius * a.Radius;
                    return SweepBox(b, a.P0, d / len, a.Radius, len, out _);
                }
            default:
                return BoxBox(a, b);
        }
    }

    // Separating axis test over the 15 candidate axes of two oriented boxes.
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            var ai = i == 0 ? a.AxisX : i == 1 ? a.AxisY : a.AxisZ;
            r[i * 3 + 0] = Vector3.Dot(ai, b.AxisX);
            r[i * 3 + 1] = Vector3.Dot(ai, b.AxisY);
            r[i * 3 + 2] = Vector3.Dot(ai, b.AxisZ);
        }
        // the epsilon keeps near-parallel edge pairs from producing a null cross axis that separates everything
        for (int k = 0; k < 9; k++) ar[k] = MathF.Abs(r[k]) + 1e-6f;
        var t = a.ToLocal(b.Center);
        var ea = a.Half;
        var eb = b.Half;

        for (int i = 0; i < 3; i++)
        {
            float ra = WorldShape.Comp(ea, i);
            float rb = eb.X * ar[i * 3] + eb.Y * ar[i * 3 + 1] + eb.Z * ar[i * 3 + 2];
            if (MathF.Abs(WorldShape.Comp(t, i)) > ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea.X * ar[j] + ea.Y * ar[3 + j] + ea.Z * ar[6 + j];
            float rb = WorldShape.Comp(eb, j);
            float d = t.X * r[j] + t.Y * r[3 + j] + t.Z * r[6 + j];
            if (MathF.Abs(d) > ra + rb) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = WorldShape.Comp(ea, i1) * ar[i2 * 3 + j] + WorldShape.Comp(ea, i2) * ar[i1 * 3 + j];
                float rb = WorldShape.Comp(eb, j1) * ar[i * 3 + j2] + WorldShape.Comp(eb, j2) * ar[i * 3 + j1];
                float d = WorldShape.Comp(t, i2) * r[i1 * 3 + j] - WorldShape.Comp(t, i1) * r[i2 * 3 + j];
                if (MathF.Abs(d) > ra + rb) return false;
            }
        }
        return true;
    }

    // ---- sweeps: a sphere of radius r whose centre moves from o along the unit direction d ----

    /// <summary>Distance the sphere travels before touching the shape; 0 when it starts touching.</summary>
    public static bool Sweep(in WorldShape s, Vector3 o, Vector3 d, float r, float maxT, out float t) => s.Kind switch
    {
        ShapeKind.Sphere => SweepSphere(s.Center, s.Radius + r, o, d, maxT, out t),
        ShapeKind.Capsule => SweepCapsule(s.P0, s.P1, s.Radius + r, o, d, maxT, out t),
        _ => SweepBox(s, o, d, r, maxT, out t),
    };

    /// <summary>Ray against a solid sphere of radius <paramref name="radius"/>.</summary>
    public static bool SweepSphere(Vector3 center, float radius, Vector3 o, Vector3 d, float maxT, out float t)
    {
        t = 0f;
        var m = o - center;
        float c = m.LengthSquared() - radius * radius;
        if (c <= 0f) return true;
        float b = Vector3.Dot(m, d);
        if (b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        return t <= maxT;
    }

    /// <summary>Ray against a solid capsule: the side of the cylinder, or one of the end spheres.</summary>
    public static bool SweepCapsule(Vector3 a, Vector3 b, float radius, Vector3 o, Vector3 d, float maxT, out float t)
    {
        t = 0f;
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= Epsilon) return SweepSphere(a, radius, o, d, maxT, out t);
        if ((o - ClosestOnSegment(o, a, b)).LengthSquared() <= radius * radius) return true;

        float best = float.PositiveInfinity;
        float len = MathF.Sqrt(len2);
        var u = ab / len;
        var m = o - a;
        var dp = d - u * Vector3.Dot(d, u);
        var mp = m - u * Vector3.Dot(m, u);
        float qa = dp.LengthSquared();
        if (qa > Epsilon)
        {
            float qb = Vector3.Dot(mp, dp);
            float qc = mp.LengthSquared() - radius * radius;
            float disc = qb * qb - qa * qc;
            if (disc >= 0f)
            {
                float ts = (-qb - MathF.Sqrt(disc)) / qa;
                if (ts >= 0f)
                {
                    float along = Vector3.Dot(m + d * ts, u);
                    if (along >= 0f && along <= len) best = ts;
                }
            }
        }
        // entering through a flat end of the cylinder means having crossed an end sphere first
        if (SweepSphere(a, radius, o, d, maxT, out var ta) && ta < best) best = ta;
        if (SweepSphere(b, radius, o, d, maxT, out var tb) && tb < best) best = tb;
        if (best == float.PositiveInfinity || best > maxT) return false; // nothing hit, even with an endless maxT
        t = best;
        return true;
    }

    /// <summary>
    /// Sphere against an oriented box: the ray against the box grown by r, refined where it enters next to an
    /// edge (the capsule round that edge) or a corner (the three edge capsules meeting there). Exact.
    /// </summary>
    public static bool SweepBox(in WorldShape box, Vector3 o, Vector3 d, float r, float maxT, out float t)
    {
        t = 0f;
        var lo = box.ToLocal(o);
        var ld = box.LocalDirection(d);
        var h = box.Half;
        if ((lo - Vector3.Clamp(lo, -h, h)).LengthSquared() <= r * r) return true;
        var e = h + new Vector3(r);
        if (!RaySlab(lo, ld, -e, e, 0f, maxT, out float tEnter, out _)) return false;
        if (r <= 1e-7f) { t = tEnter; return true; }

        var p = lo + ld * tEnter;
        int outside = 0, mask = 0;
        for (int i = 0; i < 3; i++)
        {
            float pi = WorldShape.Comp(p, i), hi = WorldShape.Comp(h, i);
            if (pi > hi || pi < -hi) { outside++; mask |= 1 << i; }
        }
        if (outside <= 1) { t = tEnter; return true; }

        // signs of the corner nearest to the entry point
        var corner = new Vector3(p.X < 0f ? -h.X : h.X, p.Y < 0f ? -h.Y : h.Y, p.Z < 0f ? -h.Z : h.Z);
        if (outside == 2)
        {
            int along = (mask & 1) == 0 ? 0 : (mask & 2) == 0 ? 1 : 2;
            var e0 = WorldShape.WithComp(corner, along, -WorldShape.Comp(h, along));
            var e1 = WorldShape.WithComp(corner, along, WorldShape.Comp(h, along));
            return SweepCapsule(e0, e1, r, lo, ld, maxT, out t);
        }
        float best = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            var other = WorldShape.WithComp(corner, i, -WorldShape.Comp(corner, i));
            if (SweepCapsule(corner, other, r, lo, ld, maxT, out var ti) && ti < best) best = ti;
        }
        if (best == float.PositiveInfinity || best > maxT) return false; // nothing hit, even with an endless maxT
        t = best;
        return true;
    }

    /// <summary>Ray against an axis-aligned box: the parameter interval inside it, clipped to [tMin, tMax].</summary>
    public static bool RaySlab(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float tMin, float tMax, out float tEnter, out float tExit)
    {
        tEnter = tMin;
        tExit = tMax;
        for (int i = 0; i < 3; i++)
        {
            float oi = WorldShape.Comp(o, i), di = WorldShape.Comp(d, i);
            float lo = WorldShape.Comp(min, i), hi = WorldShape.Comp(max, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (lo - oi) * inv, t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) tEnter = t1;
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        return true;
    }

    /// <summary>Contact point and outward normal of a sweep that touched the shape after travelling t (> 0).</summary>
    public static void HitDetails(in WorldShape s, Vector3 o, Vector3 d, float r, float t, out Vector3 point, out Vector3 normal)
    {
        var c = o + d * t;
        if (s.Kind == ShapeKind.Box)
        {
            var l = s.ToLocal(c);
            var q = Vector3.Clamp(l, -s.Half, s.Half);
            var diff = l - q;
            Vector3 n;
            if (diff.LengthSquared() > 1e-12f) n = Vector3.Normalize(diff);
            else
            {
                // a ray touches the surface itself: take the face it is nearest to
                int axis = 0;
                float bestGap = float.NegativeInfinity;
                for (int i = 0; i < 3; i++)
                {
                    float gap = MathF.Abs(WorldShape.Comp(l, i)) - WorldShape.Comp(s.Half, i);
                    if (gap > bestGap) { bestGap = gap; axis = i; }
                }
                n = WorldShape.WithComp(Vector3.Zero, axis, WorldShape.Comp(l, axis) < 0f ? -1f : 1f);
            }
            point = s.ToWorld(q);
            normal = s.WorldDirection(n);
            return;
        }
        var core = s.Kind == ShapeKind.Sphere ? s.Center : ClosestOnSegment(c, s.P0, s.P1);
        var away = c - core;
        normal = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : -d;
        point = core + normal * s.Radius;
    }
}
