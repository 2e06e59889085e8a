/*
 * Turns a spline curve and the shape settings into vertex and index arrays for the renderer's
 * mesh. Rebuild calls Build, which first has BuildProfile refill the shared profile and strip
 * buffers, then places one copy of that profile per ring, and only then writes triangles, because
 * their winding is read from the finished positions and normals. When there is nothing to sweep,
 * Rebuild calls Empty instead. The profile buffers are scratch space: their contents count only up
 * to profileCount and stripCount, and each build overwrites them.
 */
using System;
using System.Numerics;

namespace Tessarine.Engine;

// The sweep. A profile is a few strips of 2D points (x right, y along the spline's normal) with their normals;
// every ring along the spline repeats it, and neighbouring rings are joined strip by strip. End caps close
// the wall between the inner and the outer strip.
public sealed partial class SplineMesh
{
    /// <summary>
    /// The fullest profile is a walled half-pipe: two arcs of up to 129 points (128 sides plus one)
    /// and two rims of 2 points. Raising the limit on Sides, or adding strips, means raising this
    /// and the four strip slots below.
    /// </summary>
    private const int MaxProfile = 2 * 129 + 4;

    [NonCloned] private Vector2[] profilePoints = new Vector2[MaxProfile];
    [NonCloned] private Vector2[] profileNormals = new Vector2[MaxProfile];
    [NonCloned] private float[] profileU = new float[MaxProfile];
    [NonCloned] private int[] stripStart = new int[4];
    [NonCloned] private int[] stripLength = new int[4];
    private int profileCount;
    private int stripCount;
    private bool capped; // strips 0 and 1 are the inner and outer wall, joined at the ends

    /// <summary>
    /// OnCloned calls this so that a clone fills its own scratch arrays and shares none with its
    /// source.
    /// </summary>
    private void ResetBuffers()
    {
        profilePoints = new Vector2[MaxProfile];
        profileNormals = new Vector2[MaxProfile];
        profileU = new float[MaxProfile];
        stripStart = new int[4];
        stripLength = new int[4];
    }

    private void Empty()
    {
        BuiltSegments = 0;
        // An already empty mesh is left alone, so it isn't marked as changed again.
        if (mesh.VertexCount == 0 && mesh.Indices.Length == 0) return;
        mesh.Vertices = Array.Empty<Vector3>();
        mesh.Normals = Array.Empty<Vector3>();
        mesh.UVs = Array.Empty<Vector2>();
        mesh.Colors = Array.Empty<Color>();
        mesh.Indices = Array.Empty<int>();
        mesh.MarkChanged();
    }

    private void BuildProfile()
    {
        profileCount = 0;
        stripCount = 0;
        capped = false;
        bool wall = thickness > 0f;
        switch (shape)
        {
            case SplineMeshShape.HalfPipe:
            {
                float a = arc * MathF.PI / 180f;
                // The inner arc must be added first and the outer second: Build takes strips 0 and
                // 1 as the cap's two edges and pairs their points by index, which works because
                // both have sides + 1 points.
                AddArc(radius, a, inward: true);
                if (!wall) break;
                AddArc(radius + thickness, a, inward: false);
                capped = capEnds;
                // At a practically full circle the two edges meet, so there is no open rim to
                // cover.
                if (arc < 359.99f)
                {
                    // flat rims along both edges, facing along the arc away from its inside
                    AddRim(+0.5f * a, +1f);
                    AddRim(-0.5f * a, -1f);
                }
                break;
            }
            case SplineMeshShape.Tube:
                // With a wall the tube is seen from inside and outside; without one, only the
                // outward-facing surface is made.
                if (wall)
                {
                    AddArc(radius, 2f * MathF.PI, inward: true);
                    AddArc(radius + thickness, 2f * MathF.PI, inward: false);
                    capped = capEnds;
                }
                else AddArc(radius, 2f * MathF.PI, inward: false);
                break;
            case SplineMeshShape.Water:
                AddWater();
                break;
        }
    }

    // angle 0 is the bottom (−normal); positive angles go to the right
    private static Vector2 Around(float angle) => new(MathF.Sin(angle), -MathF.Cos(angle));

    /// <summary>
    /// Points run from the left edge through the bottom to the right: an arc of 180 degrees goes
    /// from -90 to +90. A full circle repeats its first position at the end, so u can reach 1 there
    /// instead of jumping back to 0.
    /// </summary>
    private void AddArc(float r, float angle, bool inward)
    {
        BeginStrip();
        for (int i = 0; i <= sides; i++)
        {
            float f = (float)i / sides;
            var d = Around(-0.5f * angle + angle * f);
            Add(d * r, inward ? -d : d, f);
        }
        EndStrip();
    }

    private void AddRim(float angle, float side)
    {
        var d = Around(angle);
        // This is the derivative of Around, the direction of growing angle; side flips it at the
        // left edge. For a 180 degree arc both rims get (0, 1), facing straight up.
        var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * side;
        BeginStrip();
        Add(d * radius, along, 0f);
        Add(d * (radius + thickness), along, 1f);
        EndStrip();
    }

    // the water meets the wall at WaterDepth above the bottom and sags to half that in the middle
    private void AddWater()
    {
        float h = Math.Clamp(waterDepth, 0f, radius);
        // Half the chord of the circle at the water's height. With radius 0.5 and depth 0.12 it is
        // sqrt(0.25 - 0.1444), about 0.325; the edges lie at y = -0.38 and the middle at -0.44,
        // above the bottom at -0.5.
        float halfWidth = MathF.Sqrt(MathF.Max(0f, radius * radius - (radius - h) * (radius - h)));
        float edgeY = -(radius - h);
        float sag = 0.5f * h;
        BeginStrip();
        for (int i = 0; i <= sides; i++)
        {
            float f = (float)i / sides;
            float x = halfWidth * (2f * f - 1f);
            // At zero depth or radius the strip shrinks to a point, and these guards keep 0 / 0
            // out of the positions and normals.
            float q = halfWidth > 0f ? x / halfWidth : 0f;
            float y = edgeY - sag * (1f - q * q);
            float slope = halfWidth > 0f ? sag * 2f * x / (halfWidth * halfWidth) : 0f;
            Add(new Vector2(x, y), Vector2.Normalize(new Vector2(-slope, 1f)), f);
        }
        EndStrip();
    }

    private void BeginStrip() => stripStart[stripCount] = profileCount;

    /// <summary>
    /// The left index is evaluated before the increment on the right, so both arrays use the same
    /// strip number.
    /// </summary>
    private void EndStrip() => stripLength[stripCount] = profileCount - stripStart[stripCount++];

    private void Add(Vector2 p, Vector2 n, float u)
    {
        // The offset is part of the point, so the spline's size at a ring scales it along with the
        // shape.
        profilePoints[profileCount] = p + offset;
        profileNormals[profileCount] = n;
        profileU[profileCount] = u;
        profileCount++;
    }

    private void Build(SplineCurve curve, double length, Matrix4x4 toMesh, Quaternion turn)
    {
        BuildProfile();
        int perRing = profileCount;
        int capLength = capped ? stripLength[0] : 0;
        int capVertices = capped ? 2 * 2 * capLength : 0;
        // Rings outnumber segments by one, hence the final - 1. With 30 points per ring, 52 cap
        // vertices and a limit of 1000, this gives 31 rings and 30 segments, 982 vertices in all.
        int segmentsCap = Math.Max(1, (Mesh.MaxVertices - capVertices) / perRing - 1);
        int segments = Math.Min(repeatCount, segmentsCap);
        BuiltSegments = segments;
        int rings = segments + 1;

        int quadsPerGap = 0;
        for (int k = 0; k < stripCount; k++) quadsPerGap += stripLength[k] - 1;
        int vertexCount = rings * perRing + capVertices;
        // Six indices per quad. A walled, capped half-pipe with 12 sides has 26 quads per gap and
        // 24 in its caps, so 10 segments need 284 quads, or 1704 indices.
        int indexCount = (segments * quadsPerGap + (capped ? 2 * (capLength - 1) : 0)) * 6;

        var v = Reuse(mesh.Vertices, vertexCount);
        var n = Reuse(mesh.Normals, vertexCount);
        var uv = Reuse(mesh.UVs, vertexCount);
        var col = Reuse(mesh.Colors ?? Array.Empty<Color>(), vertexCount);
        var idx = Reuse(mesh.Indices, indexCount);

        float vPerFraction = (float)(length * uvPerUnit);
        int cv = rings * perRing;
        for (int r = 0; r < rings; r++)
        {
            double t = (double)r / segments;
            var s = curve.Evaluate(t);
            var right = s.Right;
            float size = s.Size;
            int o = r * perRing;
            for (int k = 0; k < perRing; k++)
            {
                var p = profilePoints[k] * size;
                var pn = profileNormals[k];
                v[o + k] = Vector3.Transform(s.Position + right * p.X + s.Normal * p.Y, toMesh);
                // Normals take only the rotation, since a translation or scale would bend their
                // direction.
                n[o + k] = SafeNormal(Vector3.Transform(right * pn.X + s.Normal * pn.Y, turn));
                uv[o + k] = new Vector2(profileU[k], (float)t * vPerFraction);
                col[o + k] = s.Color;
            }
            // Caps copy wall positions into vertices of their own, because they need the end's
            // facing as normal and the walls keep theirs. The start cap is written before the end
            // cap, the order the index loop below expects.
            if (capped && (r == 0 || r == segments))
            {
                var face = SafeNormal(Vector3.Transform(r == 0 ? -s.Direction : s.Direction, turn));
                for (int k = 0; k < capLength; k++)
                {
                    int inner = o + stripStart[0] + k, outer = o + stripStart[1] + k;
                    float u = (float)k / Math.Max(1, capLength - 1);
                    v[cv] = v[inner]; n[cv] = face; uv[cv] = new Vector2(u, 0f); col[cv] = s.Color; cv++;
                    v[cv] = v[outer]; n[cv] = face; uv[cv] = new Vector2(u, 1f); col[cv] = s.Color; cv++;
                }
            }
        }

        int ci = 0;
        for (int r = 0; r < segments; r++)
            for (int k = 0; k < stripCount; k++)
                for (int i = 0; i < stripLength[k] - 1; i++)
                {
                    // Strips are never joined to each other, so the edge between a wall and its
                    // rim stays sharp.
                    int a = r * perRing + stripStart[k] + i;
                    Quad(v, n, idx, ref ci, a, a + 1, a + perRing + 1, a + perRing);
                }
        if (capped)
        {
            for (int end = 0; end < 2; end++)
            {
                int c0 = rings * perRing + end * 2 * capLength;
                for (int k = 0; k < capLength - 1; k++)
                {
                    int a = c0 + 2 * k;
                    // Inner and outer vertices alternate, so a, a + 1, a + 3, a + 2 walks around
                    // the quad's border without crossing it.
                    Quad(v, n, idx, ref ci, a, a + 1, a + 3, a + 2);
                }
            }
        }

        mesh.Vertices = v;
        mesh.Normals = n;
        mesh.UVs = uv;
        mesh.Colors = col;
        mesh.Indices = idx;
        mesh.MarkChanged();
    }

    /// <summary>
    /// Arrays of the right length are overwritten in place; a different length gets a new array, as
    /// the mesh's arrays must match the counts exactly.
    /// </summary>
    private static T[] Reuse<T>(T[] current, int length) => current.Length == length ? current : new T[length];

    /// <summary>
    /// A vector too short to normalise would give NaN, so it becomes straight up.
    /// </summary>
    private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;

    // two triangles, each turned so its front faces the way its vertex normals point
    private static void Quad(Vector3[] v, Vector3[] n, int[] idx, ref int ci, int a, int b, int c, int d)
    {
        Triangle(v, n, idx, ref ci, a, b, c);
        Triangle(v, n, idx, ref ci, a, c, d);
    }

    private static void Triangle(Vector3[] v, Vector3[] n, int[] idx, ref int ci, int a, int b, int c)
    {
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        // A negative dot product means the winding opposes the normals, so two corners swap. This
        // lets inward and outward strips share one point order; a triangle with no area keeps its
        // order.
        if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f) (b, c) = (c, b);
        idx[ci++] = a;
        idx[ci++] = b;
        idx[ci++] = c;
    }
}
