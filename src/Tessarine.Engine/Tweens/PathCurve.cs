using System;
using System.Numerics;

namespace Tessarine.Engine;

// The curve of a path tween: a uniform Catmull-Rom spline through every point, walked by arc length so the
// object keeps an even speed over long and short segments alike. The lengths are measured when the tween is
// made; evaluating a point is a binary search in the length table, then two Newton steps inside the sample
// it lands in, with no allocation.
//
// Layout in the tween record: PathPoints holds a phantom point, the n path points, another phantom. The
// phantoms mirror the second and the second-to-last points through the ends (2·p0 − p1), which makes the
// curve leave the first point heading for the second and arrive at the last from the one before; with two
// points the whole curve is the straight line between them. PathLengths holds the distance along the curve
// at (n − 1)·resolution + 1 evenly spaced parameter samples, the first 0 and the last the whole length, each
// piece integrated by five-point Gauss-Legendre quadrature of the curve's speed.
internal static class PathCurve
{
    public static void Build(TweenCore c, Vector3[] path, int resolution)
    {
        int n = path.Length;
        int res = Math.Max(1, resolution);
        if (c.PathPoints == null || c.PathPoints.Length < n + 2) c.PathPoints = new Vector3[n + 2];
        int samples = (n - 1) * res + 1;
        if (c.PathLengths == null || c.PathLengths.Length < samples) c.PathLengths = new float[samples];

        var p = c.PathPoints;
        Array.Copy(path, 0, p, 1, n);
        p[0] = n > 1 ? 2f * path[0] - path[1] : path[0];
        p[n + 1] = n > 1 ? 2f * path[n - 1] - path[n - 2] : path[n - 1];
        c.PathCount = n;
        c.PathResolution = res;

        var lengths = c.PathLengths;
        lengths[0] = 0f;
        float step = 1f / res;
        for (int k = 1; k < samples; k++)
        {
            int i = (k - 1) / res;
            float from = ((k - 1) % res) * step;
            lengths[k] = lengths[k - 1] + Length(p, i, from, from + step);
        }
    }

    public static Vector3 First(TweenCore c) => c.PathPoints![1];

    public static Vector3 Last(TweenCore c) => c.PathPoints![c.PathCount];

    /// <summary>The point at a fraction of the curve's length. Eases that overshoot (back, elastic) carry on past the ends in a straight line along the curve's end directions.</summary>
    public static Vector3 At(TweenCore c, float e)
    {
        var p = c.PathPoints!;
        int n = c.PathCount;
        var lengths = c.PathLengths!;
        int last = (n - 1) * c.PathResolution;
        float total = lengths[last];
        if (n == 1 || !(total > 0f)) return p[1];
        if (e <= 0f) return e == 0f ? p[1] : p[1] + Direction(p[2] - p[1]) * (e * total);
        if (e >= 1f) return e == 1f ? p[n] : p[n] + Direction(p[n] - p[n - 1]) * ((e - 1f) * total);

        float s = e * total;
        // the last sample whose length is at most s, so that k + 1 still exists
        int lo = 0, hi = last - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (lengths[mid] <= s) lo = mid;
            else hi = mid - 1;
        }
        float rest = s - lengths[lo];
        float span = lengths[lo + 1] - lengths[lo];
        int res = c.PathResolution;
        int seg = lo / res;
        float t0 = (float)(lo % res) / res, t1 = (float)(lo % res + 1) / res;
        if (!(span > 0f) || !(rest > 0f)) return Sample(c, seg, t0);

        // the parameter where the length from t0 equals rest: a straight guess, then Newton on the length
        float t = t0 + (t1 - t0) * Math.Min(rest / span, 1f);
        for (int iteration = 0; iteration < 2; iteration++)
        {
            float speed = Velocity(p, seg, t).Length();
            if (!(speed > 1e-6f)) break;
            t = Math.Clamp(t - (Length(p, seg, t0, t) - rest) / speed, t0, t1);
        }
        return Sample(c, seg, t);
    }

    // Point at parameter t (0..1) of segment i, which runs from path point i to i + 1.
    private static Vector3 Sample(TweenCore c, int i, float t)
    {
        var p = c.PathPoints!;
        // PathPoints is shifted by the leading phantom: path point i sits at i + 1
        var p1 = p[i + 1];
        if (t <= 0f) return p1;
        var p2 = p[i + 2];
        if (t >= 1f) return p2;
        var p0 = p[i];
        var p3 = p[i + 3];
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * (p1 - p2) + p3 - p0) * t3);
    }

    // d/dt of the segment's cubic
    private static Vector3 Velocity(Vector3[] p, int i, float t)
    {
        var p0 = p[i];
        var p1 = p[i + 1];
        var p2 = p[i + 2];
        var p3 = p[i + 3];
        return 0.5f * ((p2 - p0) + 2f * t * (2f * p0 - 5f * p1 + 4f * p2 - p3) + 3f * t * t * (3f * (p1 - p2) + p3 - p0));
    }

    // Five-point Gauss-Legendre abscissae and weights on [-1, 1].
    private const float X1 = 0.5384693101f, X2 = 0.9061798459f;
    private const float W0 = 0.5688888889f, W1 = 0.4786286705f, W2 = 0.2369268851f;

    // Length of segment i between parameters a and b.
    private static float Length(Vector3[] p, int i, float a, float b)
    {
        float half = 0.5f * (b - a), mid = 0.5f * (a + b);
        float sum = W0 * Velocity(p, i, mid).Length()
            + W1 * (Velocity(p, i, mid - half * X1).Length() + Velocity(p, i, mid + half * X1).Length())
            + W2 * (Velocity(p, i, mid - half * X2).Length() + Velocity(p, i, mid + half * X2).Length());
        return half * sum;
    }

    private static Vector3 Direction(Vector3 v)
    {
        float l = v.Length();
        return l > 0f ? v / l : Vector3.Zero;
    }
}
