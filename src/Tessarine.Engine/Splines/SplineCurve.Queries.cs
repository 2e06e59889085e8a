using System;
using System.Numerics;

namespace Tessarine.Engine;

// Per-frame queries. None of them allocates; the table is brought up to date first.
public sealed partial class SplineCurve
{
    /// <summary>Everything at a fraction (0..1 of the length; out of range is clamped, NaN reads as 0).</summary>
    public SplineSample Evaluate(double t)
    {
        EnsureTable();
        t = Clamp01(t);
        if (segments == 0) return Single(t);
        Locate(t * total, out int j, out double u, out int interval);
        return SampleAt(j, u, interval, t);
    }

    /// <summary>The position at a fraction of the length.</summary>
    public Vector3 EvaluatePosition(double t)
    {
        EnsureTable();
        if (segments == 0) return count == 0 ? Vector3.Zero : points[0].Position;
        Locate(Clamp01(t) * total, out int j, out double u, out _);
        return PositionAt(j, u);
    }

    /// <summary>The unit direction of travel at a fraction of the length.</summary>
    public Vector3 EvaluateDirection(double t)
    {
        EnsureTable();
        if (segments == 0) return Single(0.0).Direction;
        Locate(Clamp01(t) * total, out int j, out double u, out int interval);
        return DirectionAt(j, u, interval);
    }

    /// <summary>Length between two fractions, whichever order they come in.</summary>
    public double CalculateLength(double from = 0.0, double to = 1.0)
    {
        EnsureTable();
        return Math.Abs(Clamp01(to) - Clamp01(from)) * total;
    }

    /// <summary>
    /// The fraction reached from <paramref name="from"/> after moving a distance along the curve; stops at the
    /// ends (exactly 0 or 1). A negative distance moves the other way.
    /// </summary>
    public double Travel(double from, float distance, SplineDirection direction = SplineDirection.Forward)
    {
        EnsureTable();
        from = Clamp01(from);
        if (total <= 0.0 || !float.IsFinite(distance)) return from;
        double s = from * total + (direction == SplineDirection.Forward ? distance : -(double)distance);
        if (s >= total) return 1.0;
        if (s <= 0.0) return 0.0;
        return s / total;
    }

    /// <summary>
    /// The fraction of the point nearest to <paramref name="point"/>, searched between two fractions:
    /// the nearest sample chord first, then a few Newton steps on the curve. Exactly 0 or 1 at the ends.
    /// </summary>
    public double Project(Vector3 point, double from = 0.0, double to = 1.0)
    {
        ProjectLength(point, from, to, out _, out _, out double t);
        return t;
    }

    /// <summary>Like <see cref="Project"/>, with the whole sample at the nearest point.</summary>
    public SplineSample ProjectSample(Vector3 point, double from = 0.0, double to = 1.0)
    {
        ProjectLength(point, from, to, out int j, out double u, out double t);
        if (segments == 0) return Single(t);
        // the interval is only needed for the still-curve fallback direction
        int interval = Math.Min(j * samplesPerSegment + (int)Math.Min(u * samplesPerSegment, samplesPerSegment - 1), intervals - 1);
        return SampleAt(j, u, interval, t);
    }

    private double ToFraction(double s)
    {
        if (total <= 0.0 || s <= 0.0) return 0.0;
        return s >= total ? 1.0 : s / total;
    }

    private void ProjectLength(Vector3 p, double from, double to, out int bestSpan, out double bestU, out double fraction)
    {
        EnsureTable();
        bestSpan = 0;
        bestU = 0.0;
        double a = Clamp01(from), b = Clamp01(to);
        if (a > b) (a, b) = (b, a);
        fraction = a;
        if (segments == 0 || total <= 0.0) return;
        double lo = a * total, hi = b * total;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) p = Vector3.Zero;
        NearestChord(p, lo, hi, out int bestInterval, out float bestT);
        FinishProjection(p, a, b, lo, hi, bestInterval, bestT, out bestSpan, out bestU, out fraction);
    }

    // The nearest sample chord within the length range [lo, hi], searched over the whole curve.
    private void NearestChord(Vector3 p, double lo, double hi, out int bestInterval, out float bestT)
    {
        float best = float.PositiveInfinity;
        bestInterval = 0;
        bestT = 0f;
        // boxes of eight spans, then of spans, then chords: starting in the nearest group gives a tight bound
        // at once, and the bound rules out almost every other group wherever along the route the point lies
        int groups = GroupCount;
        int nearestGroup = 0;
        float nearestBound = float.PositiveInfinity;
        for (int g = 0; g < groups; g++)
        {
            float bound = BoxBound(p, groupMin[g], groupMax[g]);
            groupBounds[g] = bound;
            if (bound < nearestBound)
            {
                nearestBound = bound;
                nearestGroup = g;
            }
        }
        ScanGroup(nearestGroup, p, lo, hi, ref best, ref bestInterval, ref bestT);
        for (int g = 0; g < groups; g++)
            if (g != nearestGroup && groupBounds[g] <= best) ScanGroup(g, p, lo, hi, ref best, ref bestInterval, ref bestT);
    }

    // From the nearest chord to the nearest point on the curve: Newton steps on the chord's span, a look across
    // a control point the chord ends on, and the answer kept inside the range.
    private void FinishProjection(Vector3 p, double a, double b, double lo, double hi, int bestInterval, float bestT,
        out int bestSpan, out double bestU, out double fraction)
    {
        int sps = samplesPerSegment;
        int span = bestInterval / sps;
        int k = bestInterval - span * sps;
        double u0 = (k + (double)bestT) / sps;
        double u = RefineInRange(span, u0, Math.Max(0.0, (k - 1.0) / sps), Math.Min(1.0, (k + 2.0) / sps), p, lo, hi);
        // a chord end at a control point may hide a nearer point just across it, in the next span
        int other = u >= 1.0 && span + 1 < segments ? span + 1 : u <= 0.0 && span > 0 ? span - 1 : -1;
        if (other >= 0)
        {
            bool next = other > span;
            double uo = RefineInRange(other, next ? 0.0 : 1.0, next ? 0.0 : 1.0 - 2.0 / sps, next ? 2.0 / sps : 1.0, p, lo, hi);
            double px = p.X, py = p.Y, pz = p.Z;
            if (DistanceSquaredD(other, uo, px, py, pz) < DistanceSquaredD(span, u, px, py, pz))
            {
                span = other;
                u = uo;
            }
        }
        double s = LengthAt(span, u);
        if (s < lo || s > hi)
        {
            s = Math.Clamp(s, lo, hi);
            Locate(s, out span, out u, out _);
        }
        bestSpan = span;
        bestU = u;
        fraction = Math.Clamp(ToFraction(s), a, b);
    }

    private const int GroupSize = 8;

    private int GroupCount => (segments + GroupSize - 1) / GroupSize;

    private static float BoxBound(Vector3 p, Vector3 min, Vector3 max) =>
        Vector3.Max(Vector3.Max(min - p, p - max), Vector3.Zero).LengthSquared();

    private void ScanGroup(int g, Vector3 p, double lo, double hi, ref float best, ref int bestInterval, ref float bestT)
    {
        int sps = samplesPerSegment;
        int first = g * GroupSize, end = Math.Min(segments, first + GroupSize);
        int nearest = -1;
        float nearestBound = float.PositiveInfinity;
        for (int j = first; j < end; j++)
        {
            float bound = cumulative[j * sps] > hi || cumulative[(j + 1) * sps] < lo
                ? float.PositiveInfinity
                : BoxBound(p, boundsMin[j], boundsMax[j]);
            spanBounds[j - first] = bound;
            if (bound < nearestBound)
            {
                nearestBound = bound;
                nearest = j;
            }
        }
        if (nearest < 0 || nearestBound > best) return;
        ScanSpan(nearest, p, lo, hi, ref best, ref bestInterval, ref bestT);
        // spans farther than the best chord so far cannot hold a nearer point
        for (int j = first; j < end; j++)
            if (j != nearest && spanBounds[j - first] <= best) ScanSpan(j, p, lo, hi, ref best, ref bestInterval, ref bestT);
    }

    private const int RunSize = 4;

    private int RunsPerSpan => (samplesPerSegment + RunSize - 1) / RunSize;

    /// <summary>Tests only: scan every chord of a visited span in order, as the runs' search must match.</summary>
    internal bool ScanEveryChord { get; set; }

    // The nearest point on the sample chords of one span, within the length range [lo, hi]. Chords are taken in
    // runs, the nearest run first, and a run whose box lies farther than the best chord so far is passed over:
    // its box holds each of its chords' points, so none of them could be nearer. The answer is the one a scan
    // of every chord in order gives, ties included: an equal distance wins only from a chord earlier in the span.
    private void ScanSpan(int j, Vector3 p, double lo, double hi, ref float best, ref int bestInterval, ref float bestT)
    {
        int first = j * samplesPerSegment, end = first + samplesPerSegment;
        // the usual case, a span wholly inside the range, needs no clipping of its chords
        bool whole = cumulative[first] >= lo && cumulative[end] <= hi;
        if (ScanEveryChord)
        {
            ScanChords(first, end, first, whole, p, lo, hi, ref best, ref bestInterval, ref bestT);
            return;
        }
        int per = RunsPerSpan, box = j * per;
        int nearest = 0;
        float nearestBound = float.PositiveInfinity;
        for (int r = 0; r < per; r++)
        {
            float bound = BoxBound(p, runMin[box + r], runMax[box + r]);
            runBounds[r] = bound;
            if (bound < nearestBound)
            {
                nearestBound = bound;
                nearest = r;
            }
        }
        if (!(nearestBound <= best)) return;
        int start = first + nearest * RunSize;
        ScanChords(start, Math.Min(start + RunSize, end), first, whole, p, lo, hi, ref best, ref bestInterval, ref bestT);
        for (int r = 0; r < per; r++)
        {
            if (r == nearest || !(runBounds[r] <= best)) continue;
            start = first + r * RunSize;
            ScanChords(start, Math.Min(start + RunSize, end), first, whole, p, lo, hi, ref best, ref bestInterval, ref bestT);
        }
    }

    private void ScanChords(int from, int to, int spanFirst, bool whole, Vector3 p, double lo, double hi,
        ref float best, ref int bestInterval, ref float bestT)
    {
        for (int i = from; i < to; i++)
        {
            float tMin = 0f, tMax = 1f;
            if (!whole)
            {
                double c0 = cumulative[i], c1 = cumulative[i + 1];
                if (c1 < lo || c0 > hi) continue;
                double len = c1 - c0;
                if (len > 0.0)
                {
                    if (c0 < lo) tMin = (float)((lo - c0) / len);
                    if (c1 > hi) tMax = (float)((hi - c0) / len);
                }
            }
            float dist = ChordDistance(i, p, tMin, tMax, out float t);
            // runs come out of order: a tie goes to the earlier chord of this span, never past one found before it
            if (dist < best || dist == best && i < bestInterval && bestInterval >= spanFirst && bestInterval < spanFirst + samplesPerSegment)
            {
                best = dist;
                bestInterval = i;
                bestT = t;
            }
        }
    }

    // Squared distance from p to the nearest point of one chord, and where on it (0..1, kept within tMin..tMax).
    // Every search measures chords here, so equal inputs give equal figures wherever they are asked.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private float ChordDistance(int i, Vector3 p, float tMin, float tMax, out float t)
    {
        var s0 = samples[i];
        var d = samples[i + 1] - s0;
        t = Math.Clamp(Vector3.Dot(p - s0, d) * inverseChords[i], tMin, tMax);
        return Vector3.DistanceSquared(p, s0 + d * t);
    }

    // Refine within a window of one span, narrowed to the length range: a nearer point past the range's edge is no answer
    private double RefineInRange(int j, double u0, double uMin, double uMax, Vector3 p, double lo, double hi)
    {
        if (lo > cumulative[j * samplesPerSegment])
        {
            Locate(lo, out int jl, out double ul, out _);
            if (jl == j) uMin = Math.Max(uMin, ul);
            else if (jl > j) uMin = 1.0;
        }
        if (hi < cumulative[(j + 1) * samplesPerSegment])
        {
            Locate(hi, out int jh, out double uh, out _);
            if (jh == j) uMax = Math.Min(uMax, uh);
            else if (jh < j) uMax = 0.0;
        }
        if (uMin > uMax) return Math.Clamp(u0, uMax, uMin);
        return Refine(j, Math.Clamp(u0, uMin, uMax), uMin, uMax, p);
    }

    // The nearest point is where g(u) = (C(u) − p)·C'(u) crosses zero upwards. Newton on g, kept inside a
    // bracket that bisects whenever a step would leave it: far from the curve the distance is flat and plain
    // Newton wanders. Without a crossing the nearest point is an end of the window.
    private double Refine(int j, double u0, double uMin, double uMax, Vector3 p)
    {
        // the span's polynomial in locals: the same sums as PositionD and Derivatives, without a trip to the array each step
        var c = new SpanCubic(coeff, j, p);
        double u;
        double gl = c.Slope(uMin, out _), gr = c.Slope(uMax, out _);
        if (gl < 0.0 && gr > 0.0)
        {
            double l = uMin, r = uMax;
            u = u0 > l && u0 < r ? u0 : 0.5 * (l + r);
            for (int it = 0; it < 40; it++)
            {
                double g = c.Slope(u, out double h);
                if (g < 0.0) l = u;
                else r = u;
                double next = h > 0.0 ? u - g / h : double.NaN;
                if (!(next > l && next < r)) next = 0.5 * (l + r);
                if (Math.Abs(next - u) < 1e-13 || r - l < 1e-13) { u = next; break; }
                u = next;
            }
        }
        else u = c.DistanceSquared(uMin) <= c.DistanceSquared(uMax) ? uMin : uMax;
        return c.DistanceSquared(u) <= c.DistanceSquared(u0) ? u : u0;
    }

    // One span's a + b u + c u² + d u³ against a point; every sum is written as in PositionD and Derivatives,
    // so the figures come out bit for bit the same.
    private readonly struct SpanCubic
    {
        private readonly double ax, ay, az, bx, by, bz, cx, cy, cz, dx, dy, dz;
        private readonly double px, py, pz;

        public SpanCubic(double[] coeff, int j, Vector3 p)
        {
            var k = coeff.AsSpan(j * 12, 12);
            ax = k[0]; ay = k[1]; az = k[2];
            bx = k[3]; by = k[4]; bz = k[5];
            cx = k[6]; cy = k[7]; cz = k[8];
            dx = k[9]; dy = k[10]; dz = k[11];
            px = p.X; py = p.Y; pz = p.Z;
        }

        // g(u) and its derivative g'(u)
        public double Slope(double u, out double h)
        {
            double x = ax + u * (bx + u * (cx + u * dx)) - px;
            double y = ay + u * (by + u * (cy + u * dy)) - py;
            double z = az + u * (bz + u * (cz + u * dz)) - pz;
            double tx = bx + u * (2.0 * cx + 3.0 * u * dx);
            double ty = by + u * (2.0 * cy + 3.0 * u * dy);
            double tz = bz + u * (2.0 * cz + 3.0 * u * dz);
            double ex = 2.0 * cx + 6.0 * u * dx;
            double ey = 2.0 * cy + 6.0 * u * dy;
            double ez = 2.0 * cz + 6.0 * u * dz;
            h = tx * tx + ty * ty + tz * tz + x * ex + y * ey + z * ez;
            return x * tx + y * ty + z * tz;
        }

        public double DistanceSquared(double u)
        {
            double x = ax + u * (bx + u * (cx + u * dx)) - px;
            double y = ay + u * (by + u * (cy + u * dy)) - py;
            double z = az + u * (bz + u * (cz + u * dz)) - pz;
            return x * x + y * y + z * z;
        }
    }

    private void PositionD(int j, double u, out double x, out double y, out double z)
    {
        int o = j * 12;
        var c = coeff;
        x = c[o] + u * (c[o + 3] + u * (c[o + 6] + u * c[o + 9]));
        y = c[o + 1] + u * (c[o + 4] + u * (c[o + 7] + u * c[o + 10]));
        z = c[o + 2] + u * (c[o + 5] + u * (c[o + 8] + u * c[o + 11]));
    }

    private double DistanceSquaredD(int j, double u, double px, double py, double pz)
    {
        PositionD(j, u, out double x, out double y, out double z);
        x -= px; y -= py; z -= pz;
        return x * x + y * y + z * z;
    }

    private Vector3 DirectionAt(int j, double u, int interval)
    {
        Derivatives(j, u, out double dx, out double dy, out double dz, out _, out _, out _);
        double len2 = dx * dx + dy * dy + dz * dz;
        if (len2 > 1e-20)
        {
            double inv = 1.0 / Math.Sqrt(len2);
            return new Vector3((float)(dx * inv), (float)(dy * inv), (float)(dz * inv));
        }
        return chordDirections[interval];
    }

    private SplineSample SampleAt(int j, double u, int interval, double t)
    {
        var a = points[j];
        var b = points[j + 1];
        float f = (float)u;
        var dir = DirectionAt(j, u, interval);
        return new SplineSample
        {
            Position = PositionAt(j, u),
            Direction = dir,
            Normal = SquareNormal(Vector3.Lerp(a.Normal, b.Normal, f), dir),
            Size = a.Size + (b.Size - a.Size) * f,
            Color = Color.LerpUnclamped(a.Color, b.Color, f),
            Percent = t,
        };
    }

    // zero or one point: stand on it, facing along its tangent if it has one
    private SplineSample Single(double t)
    {
        var p = GetPoint(0);
        var dir = p.TangentOut != Vector3.Zero ? p.TangentOut : p.TangentIn;
        dir = dir != Vector3.Zero ? Vector3.Normalize(dir) : Vector3.UnitZ;
        return new SplineSample
        {
            Position = p.Position,
            Direction = dir,
            Normal = SquareNormal(p.Normal, dir),
            Size = p.Size,
            Color = p.Color,
            Percent = t,
        };
    }

    /// <summary>The part of <paramref name="normal"/> square to <paramref name="direction"/>, as a unit vector; world up, then world forward, when nothing is left of it.</summary>
    internal static Vector3 SquareNormal(Vector3 normal, Vector3 direction)
    {
        var n = normal - Vector3.Dot(normal, direction) * direction;
        if (n.LengthSquared() > 1e-8f) return Vector3.Normalize(n);
        n = Vector3.UnitY - direction.Y * direction;
        if (n.LengthSquared() > 1e-8f) return Vector3.Normalize(n);
        n = Vector3.UnitZ - direction.Z * direction;
        return Vector3.Normalize(n);
    }
}
