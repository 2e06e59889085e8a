using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Splines;

/// <summary>Small curves the spline tests share.</summary>
internal static class Routes
{
    public static SplineCurve Curve(params Vector3[] positions)
    {
        var c = new SplineCurve();
        var pts = new SplinePoint[positions.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = new SplinePoint(positions[i]);
        c.SetPoints(pts);
        return c;
    }

    /// <summary>An S-bend down a slope with unevenly spaced points, like pieces of different lengths joined.</summary>
    public static Vector3[] Bend =>
    [
        new(0, 2, 0), new(0, 1.9f, 1), new(1.5f, 1.5f, 2.5f), new(3, 1.2f, 3), new(3.2f, 1, 3.4f), new(2, 0.4f, 6), new(0, 0, 7),
    ];

    /// <summary>A route down a column of cells: two points per piece, the shared junctions listed once.</summary>
    public static SplinePoint[] Column(int pieces, float cell = 2f)
    {
        var pts = new SplinePoint[2 * pieces + 1];
        for (int i = 0; i < pts.Length; i++)
        {
            float z = -i * cell * 0.5f;
            // a gentle weave so the route is not a straight line
            pts[i] = new SplinePoint(new Vector3(0.3f * MathF.Sin(i * 0.9f), -0.05f * i, z), Vector3.UnitY, 1f, new Color(i / (float)pts.Length, 0.5f, 1f));
        }
        return pts;
    }
}
