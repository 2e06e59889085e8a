using System;
using System.Numerics;

namespace Tessarine.Util;

/// <summary>An arc between two points, for things thrown along a curve.</summary>
public static class MathParabola
{
    /// <summary>The straight line from start to end at t (clamped), lifted by a parabola that peaks at <paramref name="height"/> at t = 0.5.</summary>
    public static Vector3 Parabola(Vector3 start, Vector3 end, float height, float t)
    {
        float lift = -4f * height * t * t + 4f * height * t;
        var mid = Vector3.Lerp(start, end, Math.Clamp(t, 0f, 1f));
        return new Vector3(mid.X, lift + mid.Y, mid.Z);
    }
}
