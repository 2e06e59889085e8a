using System;
using System.Numerics;

namespace Tessarine.Engine;

// Projection for riders, who ask about a point a step from where they were a frame ago: the search starts at
// the chord of the last answer and looks at its neighbours only. It answers only when it can prove that the
// search of the whole curve would pick the same chord, and otherwise searches the whole curve; so the answer
// is the whole-curve one, bit for bit, and the hint decides only how much work it takes.
//
// The proof: the chord found is nearer than every other chord looked at by a clear margin, and nearer than
// every chord not looked at, by the chord's isolation (how far its box lies from the box of any chord beyond
// its two neighbours) less the point's distance from that box. A unique nearest chord is the one the whole
// search finds, whichever order it visits the chords in; the margins cover float rounding, so a near tie, where
// the order would matter, always goes to the whole search.
public sealed partial class SplineCurve
{
    // chords added past the first three before giving the question to the whole search
    private const int MaxNearbyGrowth = 6;

    private float[] isolation = Array.Empty<float>(); // per chord; made on the first nearby question after a change
    private bool isolationDirty = true;
    private float roundingMargin;

    /// <summary>Tests only: nearby questions answered near the hint, and those given to the whole search.</summary>
    internal int NearbyAnswers { get; private set; }

    internal int NearbyFallbacks { get; private set; }

    /// <summary>
    /// The same answer as <see cref="ProjectSample"/> over the whole curve, bit for bit (fraction, position,
    /// direction), searched first near where the hint says the last answer was; the hint is updated.
    /// </summary>
    public double ProjectNearby(Vector3 point, ref SplineHint hint, out Vector3 position, out Vector3 direction)
    {
        EnsureTable();
        if (segments == 0 || total <= 0.0)
        {
            var single = ProjectSample(point, 0.0, 1.0);
            position = single.Position;
            direction = single.Direction;
            return single.Percent;
        }
        var p = point;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) p = Vector3.Zero;
        double lo = 0.0, hi = total;
        int bestInterval;
        float bestT;
        if (hint.Curve != this || hint.Version != Version || !NearbyChord(p, Math.Clamp(hint.Interval, 0, intervals - 1), out bestInterval, out bestT))
        {
            NearbyFallbacks++;
            NearestChord(p, lo, hi, out bestInterval, out bestT);
        }
        else NearbyAnswers++;
        // a rider keeps its curve for many frames: storing the same reference again would still pay the
        // collector's write barrier
        if (hint.Curve != this) hint.Curve = this;
        hint.Version = Version;
        hint.Interval = bestInterval;

        FinishProjection(p, 0.0, 1.0, lo, hi, bestInterval, bestT, out int j, out double u, out double t);
        // as ProjectSample: the interval is only needed for the still-curve fallback direction
        int interval = Math.Min(j * samplesPerSegment + (int)Math.Min(u * samplesPerSegment, samplesPerSegment - 1), intervals - 1);
        position = PositionAt(j, u);
        direction = DirectionAt(j, u, interval);
        return t;
    }

    // The nearest chord among the hint's and its neighbours', or false when it cannot be proved the nearest of all.
    private bool NearbyChord(Vector3 p, int hint, out int bestInterval, out float bestT)
    {
        if (isolationDirty) BuildIsolation();
        int n = intervals;
        int first = Math.Max(0, hint - 1), end = Math.Min(n, hint + 2);
        float best = float.PositiveInfinity, second = float.PositiveInfinity;
        bestInterval = first;
        bestT = 0f;
        for (int i = first; i < end; i++) Consider(i, p, ref best, ref second, ref bestInterval, ref bestT);
        // walk on while the nearest chord lies on the edge of those looked at: a rider moved on, or was moved
        for (int grown = 0; ; grown++)
        {
            bool left = bestInterval == first && first > 0;
            bool right = bestInterval == end - 1 && end < n;
            if (!left && !right) break;
            if (grown == MaxNearbyGrowth) return false;
            Consider(left ? --first : end++, p, ref best, ref second, ref bestInterval, ref bestT);
        }

        var s0 = samples[bestInterval];
        var s1 = samples[bestInterval + 1];
        float e = MathF.Sqrt(BoxBound(p, Vector3.Min(s0, s1), Vector3.Max(s0, s1)));
        float m = roundingMargin;
        float reach = MathF.Sqrt(best) * (1f + 1e-5f);
        float clear = reach + 2f * m;
        // written so that a NaN fails the proof
        return second > clear * clear && isolation[bestInterval] - e > reach + 4f * m;
    }

    private void Consider(int i, Vector3 p, ref float best, ref float second, ref int bestInterval, ref float bestT)
    {
        float dist = ChordDistance(i, p, 0f, 1f, out float t);
        if (dist < best)
        {
            second = best;
            best = dist;
            bestInterval = i;
            bestT = t;
        }
        else if (dist < second) second = dist;
    }

    // Each chord's isolation: the distance from its box to the nearest box of a chord that is not it or a
    // neighbour, found span by span (a span's box holds its chords' boxes, so a span farther than the nearest
    // so far is passed over). The margin is some hundred float steps of the curve's largest coordinate.
    private void BuildIsolation()
    {
        isolationDirty = false;
        int n = intervals, sps = samplesPerSegment;
        EnsureSize(ref isolation, n);
        float size = 0f;
        for (int i = 0; i <= n; i++)
        {
            var a = Vector3.Abs(samples[i]);
            size = MathF.Max(size, MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        }
        roundingMargin = size * 1e-5f + 1e-30f;
        for (int i = 0; i < n; i++)
        {
            var min = Vector3.Min(samples[i], samples[i + 1]);
            var max = Vector3.Max(samples[i], samples[i + 1]);
            float nearest = float.PositiveInfinity;
            for (int j = 0; j < segments; j++)
            {
                if (BoxGap(min, max, boundsMin[j], boundsMax[j]) >= nearest) continue;
                for (int c = j * sps, cEnd = c + sps; c < cEnd; c++)
                {
                    if (c >= i - 1 && c <= i + 1) continue;
                    float gap = BoxGap(min, max, Vector3.Min(samples[c], samples[c + 1]), Vector3.Max(samples[c], samples[c + 1]));
                    if (gap < nearest) nearest = gap;
                }
            }
            isolation[i] = MathF.Sqrt(nearest);
        }
    }

    // squared distance between two boxes
    private static float BoxGap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        Vector3.Max(Vector3.Max(aMin - bMax, bMin - aMax), Vector3.Zero).LengthSquared();
}
