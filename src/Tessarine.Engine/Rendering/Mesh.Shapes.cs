/*
 * Generates primitive meshes in code: solids made of flat or curved faces, and a flat grid. Each
 * shape method fills a fresh Builder with vertices first, then with triangles that name those
 * vertices by index, and Build turns the result into a Mesh. Curved surfaces are laid out as rows
 * of vertices whose last column repeats the first, so U reaches 1 at the seam instead of wrapping
 * back to 0. Builder.Triangle settles the winding from the vertex normals, so a shape may list
 * corners in either order but must supply outward normals.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tessarine.Engine;

// Primitive builders. Each keeps fronts outwards by orienting every triangle along its vertex normals.
public sealed partial class Mesh
{
    /// <summary>A box centred on the origin, flat faces.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new Builder();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // two axes spanning the face
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            // Componentwise products pick out the half extent along each axis. For size (2, 4, 6)
            // and n = -X, c is (-1, 0, 0), du is (0, 2, 0) and dw is (0, 0, -3).
            var c = n * h;
            var du = u * h;
            var dw = w * h;
            // Faces share no vertices, 24 in all, because a shared corner could hold only one
            // normal and the edges would shade round.
            b.Quad(c - du - dw, c + du - dw, c + du + dw, c - du + dw, n,
                new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
        }
        return b.Build("Box", closed: true);
    }

    /// <summary>A sphere centred on the origin; <paramref name="segments"/> around, half as many from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments)
    {
        segments = Math.Max(3, segments);
        // Two rings is the least that leaves a row between the poles; 3 segments would otherwise
        // give 3 / 2 = 1.
        int rings = Math.Max(2, segments / 2);
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // Rows are segments + 1 vertices long, so c lies directly below a. With 8
                // segments, r = 1 and s = 2 give a = 11 and c = 20.
                int a = r * (segments + 1) + s, c = a + segments + 1;
                // A pole row is one point repeated, so the triangle with two corners there has no
                // area and is left out at either end.
                if (r > 0) b.Triangle(a, a + 1, c);
                if (r < rings - 1) b.Triangle(a + 1, c + 1, c);
            }
        return b.Build("Sphere", closed: true);
    }

    /// <summary>A closed cylinder along Y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments) => Frustum("Cylinder", radius, radius, -height * 0.5f, height * 0.5f, segments, true, true);

    /// <summary>A cone along Y with its base circle at y = 0 and its tip at y = height.</summary>
    public static Mesh Cone(float radius, float height, int segments) => Frustum("Cone", radius, 0f, 0f, height, segments, true, false);

    /// <summary>A truncated cone along Y from y0 (radius r0) to y1 (radius r1), with optional caps.</summary>
    public static Mesh Frustum(string name, float r0, float r1, float y0, float y1, int segments, bool capBottom, bool capTop)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        // Tilts the side normal to stand square to the slanted wall. With r0 = 1, r1 = 0 and
        // height 2 the slope is 0.5, and (1, 0.5) dotted with the wall direction (-1, 2) is 0. The
        // floor avoids dividing by zero when y0 equals y1.
        float slope = (r0 - r1) / MathF.Max(1e-6f, y1 - y0);
        int baseIndex = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            float t = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(t), 0f, MathF.Sin(t));
            var n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            float u = (float)s / segments;
            // Bottom and top vertices alternate, so column s starts at baseIndex + s * 2. A cone's
            // tip is repeated per column, letting each copy keep its own side's normal.
            b.Vertex(dir * r0 + new Vector3(0, y0, 0), n, new Vector2(u, 1f));
            b.Vertex(dir * r1 + new Vector3(0, y1, 0), n, new Vector2(u, 0f));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = baseIndex + s * 2;
            b.Triangle(a, a + 1, a + 3);
            b.Triangle(a, a + 3, a + 2);
        }
        // Caps bring their own rim vertices, since the wall's rim normals point sideways.
        if (capBottom && r0 > 0f) b.Disc(new Vector3(0, y0, 0), r0, -Vector3.UnitY, segments);
        if (capTop && r1 > 0f) b.Disc(new Vector3(0, y1, 0), r1, Vector3.UnitY, segments);
        // an end of no radius is a point and needs no cap
        return b.Build(name, closed: (capBottom || r0 <= 0f) && (capTop || r1 <= 0f));
    }

    /// <summary>A ring in the XZ plane around the origin.</summary>
    public static Mesh Torus(float radius, float tubeRadius, int segments, int sides)
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var b = new Builder();
        for (int s = 0; s <= segments; s++)
        {
            float t = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(t), 0f, MathF.Sin(t));
            for (int k = 0; k <= sides; k++)
            {
                float p = 2f * MathF.PI * k / sides;
                var n = dir * MathF.Cos(p) + Vector3.UnitY * MathF.Sin(p);
                b.Vertex(dir * radius + n * tubeRadius, n, new Vector2((float)s / segments, (float)k / sides));
            }
        }
        for (int s = 0; s < segments; s++)
            for (int k = 0; k < sides; k++)
            {
                // Here c is the same place on the tube one step further around the ring. There are
                // no poles, so both triangles of each cell are kept.
                int a = s * (sides + 1) + k, c = a + sides + 1;
                b.Triangle(a, c, c + 1);
                b.Triangle(a, c + 1, a + 1);
            }
        return b.Build("Torus", closed: true);
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, centred on the origin, cut into a grid; UVs span 0..1.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions)
    {
        // 250 cells per side need 251 * 251 = 63001 vertices, which stays under MaxVertices.
        int n = Math.Clamp(subdivisions, 1, 250);
        var b = new Builder();
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
            {
                float u = (float)x / n, v = (float)z / n;
                b.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, 1f - v));
            }
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, c = a + n + 1;
                b.Triangle(a, c, c + 1);
                b.Triangle(a, c + 1, a + 1);
            }
        // Left open: a single sheet has no inside, so its underside can be seen.
        return b.Build("Plane");
    }

    /// <summary>A capsule along Y centred on the origin, total height including the round ends.</summary>
    public static Mesh Capsule(float radius, float height, int segments)
    {
        segments = Math.Max(4, segments);
        int half = Math.Max(2, segments / 4);
        // Half the straight part's length: height 2 and radius 0.5 give 0.5. A height below twice
        // the radius gives 0, leaving a sphere of that radius.
        float cyl = MathF.Max(0f, height - 2f * radius) * 0.5f;
        var b = new Builder();
        // The extra row holds the equator twice, once at +cyl and once at -cyl. With half = 2 the
        // rows' phi runs 0, 45, 90, 90, 135, 180 degrees.
        int rows = half * 2 + 1;
        for (int r = 0; r <= rows; r++)
        {
            // top cap rows, then the straight part (one step), then the bottom cap rows
            float phi = r <= half ? MathF.PI * 0.5f * r / half : MathF.PI * 0.5f * (r - 1) / half;
            float yOff = r <= half ? cyl : -cyl;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius + new Vector3(0, yOff, 0), n, new Vector2((float)s / segments, (float)r / rows));
            }
        }
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, c = a + segments + 1;
                if (r > 0) b.Triangle(a, a + 1, c);
                if (r < rows - 1) b.Triangle(a + 1, c + 1, c);
            }
        return b.Build("Capsule", closed: true);
    }

    /// <summary>Collects vertices and triangles; triangles are turned so their front faces along their normals.</summary>
    private sealed class Builder
    {
        /// <summary>
        /// The three vertex lists run in parallel and must grow together; add to them only through
        /// Vertex.
        /// </summary>
        private readonly List<Vector3> v = new();
        private readonly List<Vector3> n = new();
        private readonly List<Vector2> uv = new();
        private readonly List<int> idx = new();

        public int Count => v.Count;

        public int Vertex(Vector3 p, Vector3 normal, Vector2 t)
        {
            v.Add(p);
            n.Add(normal);
            uv.Add(t);
            return v.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            // The cross product points to the triangle's front, and only the sign of the dot
            // matters. In a +Y disc of radius 1, centre, (1, 0, 0), (0, 0, 1) gives (0, -1, 0)
            // against a normal sum of (0, 3, 0), so b and c swap. All three vertices must already
            // be added.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f) (b, c) = (c, b);
            idx.Add(a);
            idx.Add(b);
            idx.Add(c);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td)
        {
            // Corners must follow the outline in order, as the quad is split along the a to c
            // diagonal.
            int i = Vertex(a, normal, ta);
            Vertex(b, normal, tb);
            Vertex(c, normal, tc);
            Vertex(d, normal, td);
            Triangle(i, i + 1, i + 2);
            Triangle(i, i + 2, i + 3);
        }

        public void Disc(Vector3 centre, float radius, Vector3 normal, int segments)
        {
            // The rim follows the centre at c + 1 to c + 1 + segments. It is laid out in the XZ
            // plane, so normal has to be +Y or -Y.
            int c = Vertex(centre, normal, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float t = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(t), 0f, MathF.Sin(t));
                Vertex(centre + dir * radius, normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
            }
            for (int s = 0; s < segments; s++) Triangle(c, c + 1 + s, c + 2 + s);
        }

        public Mesh Build(string name, bool closed = false)
        {
            // Segment counts have no upper limit of their own, so large ones are stopped here: a
            // sphere of 360 segments has 361 * 181 = 65341 vertices and fits, while 362 gives
            // 66066 and throws.
            if (v.Count > MaxVertices) throw new ArgumentException($"mesh '{name}' would have {v.Count} vertices; at most {MaxVertices} fit");
            return new Mesh(name, v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray()) { Closed = closed };
        }
    }
}
