using System;
using System.Numerics;

namespace Tessarine.Engine;

// The arc-length table: every span is cut into SamplesPerSegment equal steps of its Hermite parameter; each
// step's length is integrated (3-point Gauss), so fractions map to lengths without the chords' shortfall.
// Rebuilt lazily on the first query after a change, into arrays that only ever grow.
public sealed partial class SplineCurve
{
    private bool tableDirty = true;
    private int segments;      // spans: Count - 1, or 0
    private int intervals;     // segments * samplesPerSegment
    private double total;

    private double[] coeff = Array.Empty<double>();           // per span a, b, c, d (x, y, z each): a + b u + c u² + d u³
    private double[] cumulative = Array.Empty<double>();      // length at the start of each interval, plus the total
    private Vector3[] samples = Array.Empty<Vector3>();       // curve point at each interval boundary
    private Vector3[] chordDirections = Array.Empty<Vector3>(); // fallback direction where the curve stands still
    private float[] inverseChords = Array.Empty<float>();     // 1 / squared chord length, 0 for a still chord
    private Vector3[] boundsMin = Array.Empty<Vector3>();     // per span, around its samples
    private Vector3[] boundsMax = Array.Empty<Vector3>();
    private Vector3[] autoDirections = Array.Empty<Vector3>();
    private Vector3[] groupMin = Array.Empty<Vector3>();      // per group of spans, around their boxes
    private Vector3[] groupMax = Array.Empty<Vector3>();
    private float[] groupBounds = Array.Empty<float>();       // projection scratch: distance to each group's box
    private Vector3[] runMin = Array.Empty<Vector3>();        // per run of RunSize chords, around them and a little more
    private Vector3[] runMax = Array.Empty<Vector3>();
    private float[] runBounds = Array.Empty<float>();         // projection scratch: to each run's box in a span
    private readonly float[] spanBounds = new float[GroupSize]; // projection scratch: to each span's box in a group

    private static readonly double[] gaussNodes = { 0.5 - 0.5 * 0.7745966692414834, 0.5, 0.5 + 0.5 * 0.7745966692414834 };
    private static readonly double[] gaussWeights = { 5.0 / 18.0, 8.0 / 18.0, 5.0 / 18.0 };

    /// <summary>Length of the whole curve in its own units.</summary>
    public double Length
    {
        get
        {
            EnsureTable();
            return total;
        }
    }

    private void EnsureTable()
    {
        if (!tableDirty) return;
        tableDirty = false;
        isolationDirty = true;
        segments = Math.Max(0, count - 1);
        int s = samplesPerSegment;
        intervals = segments * s;
        total = 0.0;
        if (segments == 0) return;

        EnsureSize(ref coeff, segments * 12);
        EnsureSize(ref cumulative, intervals + 1);
        EnsureSize(ref samples, intervals + 1);
        EnsureSize(ref chordDirections, intervals);
        EnsureSize(ref inverseChords, intervals);
        EnsureSize(ref boundsMin, segments);
        EnsureSize(ref boundsMax, segments);
        EnsureSize(ref groupMin, GroupCount);
        EnsureSize(ref groupMax, GroupCount);
        EnsureSize(ref groupBounds, GroupCount);
        EnsureSize(ref autoDirections, count);
        EnsureSize(ref runMin, segments * RunsPerSpan);
        EnsureSize(ref runMax, segments * RunsPerSpan);
        EnsureSize(ref runBounds, RunsPerSpan);

        ComputeAutoDirections();
        for (int j = 0; j < segments; j++) BuildCoefficients(j);

        cumulative[0] = 0.0;
        samples[0] = PositionAt(0, 0.0);
        for (int j = 0; j < segments; j++)
        {
            var min = samples[j * s];
            var max = min;
            for (int k = 0; k < s; k++)
            {
                int i = j * s + k;
                double u0 = (double)k / s, u1 = (double)(k + 1) / s;
                double len = 0.0;
                for (int g = 0; g < 3; g++) len += gaussWeights[g] * Speed(j, u0 + (u1 - u0) * gaussNodes[g]);
                len *= u1 - u0;
                cumulative[i + 1] = cumulative[i] + len;
                samples[i + 1] = k + 1 == s ? points[j + 1].Position : PositionAt(j, u1);
                min = Vector3.Min(min, samples[i + 1]);
                max = Vector3.Max(max, samples[i + 1]);
                var chord = samples[i + 1] - samples[i];
                float chord2 = chord.LengthSquared();
                inverseChords[i] = chord2 > 1e-20f ? 1f / chord2 : 0f;
                chordDirections[i] = chord2 > 1e-14f ? Vector3.Normalize(chord) : Vector3.Zero;
            }
            boundsMin[j] = min;
            boundsMax[j] = max;
        }
        total = cumulative[intervals];
        for (int j = 0; j < segments; j++)
        {
            int g = j / GroupSize;
            groupMin[g] = j % GroupSize == 0 ? boundsMin[j] : Vector3.Min(groupMin[g], boundsMin[j]);
            groupMax[g] = j % GroupSize == 0 ? boundsMax[j] : Vector3.Max(groupMax[g], boundsMax[j]);
        }
        BuildRuns();
        FillStillDirections();
    }

    // Chords taken RunSize at a time, so that a projection visits only the part of a span near the point.
    // Each box is widened by a few float steps of its coordinates: a chord's point s0 + d t comes out of float
    // arithmetic and may land an ulp outside its ends' box, and the box must hold it for its distance to be a
    // true lower bound of that point's distance.
    private void BuildRuns()
    {
        int s = samplesPerSegment, per = RunsPerSpan;
        for (int j = 0; j < segments; j++)
        {
            for (int r = 0; r < per; r++)
            {
                int first = j * s + r * RunSize, end = Math.Min(first + RunSize, (j + 1) * s);
                var min = samples[first];
                var max = min;
                for (int i = first + 1; i <= end; i++)
                {
                    min = Vector3.Min(min, samples[i]);
                    max = Vector3.Max(max, samples[i]);
                }
                var far = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max));
                float size = MathF.Max(far.X, MathF.Max(far.Y, far.Z));
                var margin = new Vector3(size * 1e-5f + 1e-30f);
                runMin[j * per + r] = min - margin;
                runMax[j * per + r] = max + margin;
            }
        }
    }

    private static void EnsureSize<T>(ref T[] array, int size)
    {
        if (array.Length < size) array = new T[Math.Max(size, array.Length * 2)];
    }

    // Automatic tangent directions: the bisector of the chords in and out of a point; an end point mirrors its
    // neighbour's direction about the end chord, so the end span bends evenly. Repeated points are looked past.
    private void ComputeAutoDirections()
    {
        for (int i = 0; i < count; i++)
        {
            int prev = PreviousDistinct(i), next = NextDistinct(i);
            var p = points[i].Position;
            if (prev >= 0 && next >= 0)
            {
                var a = Vector3.Normalize(p - points[prev].Position);
                var b = Vector3.Normalize(points[next].Position - p);
                var bis = a + b;
                autoDirections[i] = bis.LengthSquared() > 1e-10f ? Vector3.Normalize(bis) : b;
            }
            else autoDirections[i] = Vector3.Zero;
        }
        for (int i = 0; i < count; i++)
        {
            if (autoDirections[i] != Vector3.Zero) continue;
            int prev = PreviousDistinct(i), next = NextDistinct(i);
            if (next >= 0) autoDirections[i] = MirrorEnd(Vector3.Normalize(points[next].Position - points[i].Position), autoDirections[next]);
            else if (prev >= 0) autoDirections[i] = MirrorEnd(Vector3.Normalize(points[i].Position - points[prev].Position), autoDirections[prev]);
        }
    }

    private static Vector3 MirrorEnd(Vector3 chord, Vector3 neighbour)
    {
        if (neighbour == Vector3.Zero) return chord;
        var m = 2f * Vector3.Dot(chord, neighbour) * chord - neighbour;
        return m.LengthSquared() > 1e-10f ? Vector3.Normalize(m) : chord;
    }

    private int PreviousDistinct(int i)
    {
        var p = points[i].Position;
        for (int j = i - 1; j >= 0; j--)
            if (Vector3.DistanceSquared(points[j].Position, p) > 1e-12f) return j;
        return -1;
    }

    private int NextDistinct(int i)
    {
        var p = points[i].Position;
        for (int j = i + 1; j < count; j++)
            if (Vector3.DistanceSquared(points[j].Position, p) > 1e-12f) return j;
        return -1;
    }

    private void BuildCoefficients(int j)
    {
        var a = points[j];
        var b = points[j + 1];
        float chord = Vector3.Distance(a.Position, b.Position);
        var m0 = a.TangentOut != Vector3.Zero ? a.TangentOut : autoDirections[j] * chord;
        var m1 = b.TangentIn != Vector3.Zero ? b.TangentIn : autoDirections[j + 1] * chord;
        int o = j * 12;
        Cubic(o + 0, a.Position.X, b.Position.X, m0.X, m1.X);
        Cubic(o + 1, a.Position.Y, b.Position.Y, m0.Y, m1.Y);
        Cubic(o + 2, a.Position.Z, b.Position.Z, m0.Z, m1.Z);
    }

    // one axis of the Hermite piece as a power series; the four terms sit three apart (x, y, z interleaved)
    private void Cubic(int o, double p0, double p1, double m0, double m1)
    {
        coeff[o] = p0;
        coeff[o + 3] = m0;
        coeff[o + 6] = -3.0 * p0 - 2.0 * m0 + 3.0 * p1 - m1;
        coeff[o + 9] = 2.0 * p0 + m0 - 2.0 * p1 + m1;
    }

    // where the curve stands still (repeated points), the direction is borrowed from the nearest moving part
    private void FillStillDirections()
    {
        var last = Vector3.Zero;
        for (int i = 0; i < intervals; i++)
        {
            if (chordDirections[i] != Vector3.Zero) last = chordDirections[i];
            else chordDirections[i] = last;
        }
        last = Vector3.Zero;
        for (int i = intervals - 1; i >= 0; i--)
        {
            if (chordDirections[i] != Vector3.Zero) last = chordDirections[i];
            else chordDirections[i] = last;
        }
        if (intervals > 0 && chordDirections[0] == Vector3.Zero)
            for (int i = 0; i < intervals; i++) chordDirections[i] = Vector3.UnitZ;
    }

    private Vector3 PositionAt(int j, double u)
    {
        int o = j * 12;
        var c = coeff;
        return new Vector3(
            (float)(c[o] + u * (c[o + 3] + u * (c[o + 6] + u * c[o + 9]))),
            (float)(c[o + 1] + u * (c[o + 4] + u * (c[o + 7] + u * c[o + 10]))),
            (float)(c[o + 2] + u * (c[o + 5] + u * (c[o + 8] + u * c[o + 11]))));
    }

    private void Derivatives(int j, double u, out double dx, out double dy, out double dz, out double ex, out double ey, out double ez)
    {
        int o = j * 12;
        var c = coeff;
        dx = c[o + 3] + u * (2.0 * c[o + 6] + 3.0 * u * c[o + 9]);
        dy = c[o + 4] + u * (2.0 * c[o + 7] + 3.0 * u * c[o + 10]);
        dz = c[o + 5] + u * (2.0 * c[o + 8] + 3.0 * u * c[o + 11]);
        ex = 2.0 * c[o + 6] + 6.0 * u * c[o + 9];
        ey = 2.0 * c[o + 7] + 6.0 * u * c[o + 10];
        ez = 2.0 * c[o + 8] + 6.0 * u * c[o + 11];
    }

    private double Speed(int j, double u)
    {
        Derivatives(j, u, out double dx, out double dy, out double dz, out _, out _, out _);
        return Math.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    // arc length → (span, parameter, interval); zero-length intervals are stepped over
    private void Locate(double s, out int j, out double u, out int interval)
    {
        int lo = 0, hi = intervals - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (cumulative[mid] <= s) lo = mid;
            else hi = mid - 1;
        }
        interval = lo;
        double len = cumulative[lo + 1] - cumulative[lo];
        double frac = len > 0.0 ? (s - cumulative[lo]) / len : 0.0;
        frac = frac > 0.0 ? (frac < 1.0 ? frac : 1.0) : 0.0;
        int sps = samplesPerSegment;
        j = lo / sps;
        u = (lo - j * sps + frac) / sps;
    }

    // (span, parameter) → arc length, the inverse of Locate
    private double LengthAt(int j, double u)
    {
        int sps = samplesPerSegment;
        double x = u * sps;
        int k = Math.Clamp((int)Math.Floor(x), 0, sps - 1);
        double frac = x - k;
        int i = j * sps + k;
        if (frac >= 1.0) return cumulative[i + 1];
        if (frac <= 0.0) return cumulative[i];
        return cumulative[i] + frac * (cumulative[i + 1] - cumulative[i]);
    }
}
