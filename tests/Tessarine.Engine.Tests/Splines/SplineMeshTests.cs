/*
 * Builds SplineMesh components in a small scene and checks the geometry they produce and when they
 * rebuild it. Route puts a Spline and a SplineMesh on one object and calls Rebuild directly, so
 * geometry tests can read the mesh at once. Tests of updating instead change a spline, a setting
 * or a transform and then run scene.Frame, which is where the mesh catches up. They read the
 * mesh's Version as a count of rebuilds, so a version that stays put means no work was done.
 */
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Splines;

public class SplineMeshTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each one starts with an
    /// empty scene.
    /// </summary>
    private readonly Scene scene = new(1);

    private (Spline Spline, SplineMesh Mesh) Route(SplinePoint[] points, Action<SplineMesh>? setup = null)
    {
        var go = scene.CreateObject("path");
        var spline = go.AddComponent<Spline>();
        spline.SetPoints(points);
        var mesh = go.AddComponent<SplineMesh>();
        // Settings are applied before Rebuild so that the mesh handed back already reflects them.
        setup?.Invoke(mesh);
        mesh.Rebuild();
        return (spline, mesh);
    }

    /// <summary>
    /// Runs from the origin along -Z, so the spline's length is exactly the given figure and the
    /// sides lie evenly about x = 0.
    /// </summary>
    private static SplinePoint[] Line(float length) =>
        [new SplinePoint(Vector3.Zero), new SplinePoint(new Vector3(0, 0, -length))];

    // rings = repeat + 1, each with the profile's vertices; per end cap, two per inner-wall vertex
    [Theory]
    [InlineData(SplineMeshShape.HalfPipe, 0f, 8, 5, 6 * 9, 0, 5 * 8 * 2)]
    [InlineData(SplineMeshShape.HalfPipe, 0.1f, 8, 5, 6 * (9 + 9 + 2 + 2), 2 * 2 * 9, 5 * (8 + 8 + 1 + 1) * 2 + 2 * 8 * 2)]
    [InlineData(SplineMeshShape.Tube, 0.1f, 12, 3, 4 * (13 + 13), 2 * 2 * 13, 3 * (12 + 12) * 2 + 2 * 12 * 2)]
    [InlineData(SplineMeshShape.Tube, 0f, 12, 3, 4 * 13, 0, 3 * 12 * 2)]
    [InlineData(SplineMeshShape.Water, 0.1f, 6, 20, 21 * 7, 0, 20 * 6 * 2)]
    public void Vertex_count_follows_the_repeat_count(SplineMeshShape shape, float thickness, int sides, int repeat, int ringVertices, int capVertices, int triangles)
    {
        // Taking the thick half pipe as an example: 5 repeats make 6 rings of 22 vertices, 132 in
        // all, and the caps add 36, giving 168. Its triangles are 180 along the walls plus 32 in
        // the caps, 212 in all. Water gets no caps even with a thickness set.
        var (_, m) = Route(Line(3), s => { s.Shape = shape; s.Thickness = thickness; s.Sides = sides; s.RepeatCount = repeat; });
        Assert.Equal(ringVertices + capVertices, m.Mesh.VertexCount);
        Assert.Equal(triangles, m.Mesh.TriangleCount);
        Assert.Null(m.Mesh.Validate());
        Assert.Equal(repeat, m.BuiltSegments);
    }

    [Fact]
    public void Uv_runs_along_the_length_in_world_units()
    {
        var (longSpline, longMesh) = Route(Routes.Column(6), s => s.RepeatCount = 40);
        var (_, shortMesh) = Route(Line(2), s => s.RepeatCount = 3);

        float maxV = 0, lastV = -1;
        var uvs = longMesh.Mesh.UVs;
        // Removes the two caps, each with two vertices for every one of 13 inner-wall vertices,
        // and shares the rest among 41 rings. This counts on the default of 12 sides and on the
        // rings being stored ahead of the caps; changing either breaks the index below.
        int perRing = (longMesh.Mesh.VertexCount - 2 * 2 * 13) / 41;
        for (int r = 0; r <= 40; r++)
        {
            float v = uvs[r * perRing].Y;
            Assert.True(v > lastV, $"ring {r}");
            lastV = v;
            maxV = MathF.Max(maxV, v);
        }
        // V at the last ring equals the spline's length, so a texture keeps its scale however many
        // segments are built.
        Assert.Equal((float)longSpline.Length, maxV, 3);
        float shortMax = 0;
        foreach (var uv in shortMesh.Mesh.UVs) shortMax = MathF.Max(shortMax, uv.Y);
        Assert.Equal(2f, shortMax, 4);
    }

    [Theory]
    [InlineData(SplineMeshShape.HalfPipe, 0.1f)]
    [InlineData(SplineMeshShape.HalfPipe, 0f)]
    [InlineData(SplineMeshShape.Tube, 0.1f)]
    [InlineData(SplineMeshShape.Water, 0f)]
    public void Triangles_face_the_way_their_normals_point(SplineMeshShape shape, float thickness)
    {
        var (spline, m) = Route(Routes.Column(4), s => { s.Shape = shape; s.Thickness = thickness; s.RepeatCount = 30; });
        var mesh = m.Mesh;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // A triangle with almost no area has no dependable face direction, and normalizing it
            // could give NaN.
            if (face.LengthSquared() < 1e-12f) continue;
            // Above 0.5 means within 60 degrees, which leaves room for smooth normals that lean
            // away from a flat face but still catches a reversed winding.
            Assert.True(Vector3.Dot(Vector3.Normalize(face), n[a]) > 0.5f, $"triangle {i / 3}");
        }
        // the channel's inside faces its axis: the bottom's normal points up, the water's too
        var bottom = spline.Evaluate(0.5).Position - 0.5f * Vector3.UnitY;
        // Finds the vertex closest to a point half a unit below the middle of the route, whose
        // points have size 1.
        int nearest = 0;
        for (int i = 1; i < v.Length; i++)
            if (Vector3.DistanceSquared(v[i], bottom) < Vector3.DistanceSquared(v[nearest], bottom)) nearest = i;
        if (shape != SplineMeshShape.Tube) Assert.True(n[nearest].Y > 0.9f, $"bottom normal {n[nearest]}");
    }

    [Fact]
    public void It_rebuilds_only_when_the_spline_or_a_setting_changes()
    {
        var (spline, m) = Route(Routes.Column(3));
        var renderer = m.GetComponent<MeshRenderer>();
        Assert.Same(m.Mesh, renderer!.Mesh);
        var vertices = m.Mesh.Vertices;
        // Lets any work left over from setup finish first, so that the version noted next is a
        // settled one.
        for (int i = 0; i < 5; i++) scene.Frame(1f / 60f);
        int v = m.Mesh.Version;
        for (int i = 0; i < 5; i++) scene.Frame(1f / 60f);
        Assert.Equal(v, m.Mesh.Version);

        // Assigning the values already held is not a change, so neither line may cause a rebuild.
        spline.SetPoints(spline.GetPoints());
        m.RepeatCount = m.RepeatCount;
        scene.Frame(1f / 60f);
        Assert.Equal(v, m.Mesh.Version);

        var p = spline.GetPoint(2);
        p.Position += Vector3.UnitX;
        spline.SetPoint(2, p);
        // Editing the spline does not touch the mesh straight away; the rebuild waits for the next
        // frame.
        Assert.Equal(v, m.Mesh.Version);
        // Two frames after one edit must still give one rebuild, which shows that the mesh
        // remembers what it last built from.
        scene.Frame(1f / 60f);
        scene.Frame(1f / 60f);
        Assert.Equal(v + 1, m.Mesh.Version);
        // The number of vertices is the same, so the rebuild refills the existing array and does
        // not replace it.
        Assert.Same(vertices, m.Mesh.Vertices);

        m.RepeatCount = 25;
        scene.Frame(1f / 60f);
        Assert.Equal(v + 2, m.Mesh.Version);
        Assert.Equal(25, m.BuiltSegments);
    }

    [Fact]
    public void A_local_spline_on_its_own_object_needs_no_rebuild_when_moved()
    {
        var go = scene.CreateObject("piece");
        var spline = go.AddComponent<Spline>();
        spline.Space = SplineSpace.Local;
        spline.SetPoints(Line(2), SplineSpace.Local);
        var m = go.AddComponent<SplineMesh>();
        scene.Frame(1f / 60f);
        int v = m.Mesh.Version;
        var first = m.Mesh.Vertices[0];

        // Moving the object raises a local spline's own Version, yet the points stay put relative
        // to the mesh. A rebuild triggered by that number alone would fail here.
        go.Transform.Position = new Vector3(5, 0, 5);
        scene.Frame(1f / 60f);

        Assert.Equal(v, m.Mesh.Version);
        Assert.Equal(first, m.Mesh.Vertices[0]);
    }

    [Fact]
    public void A_world_route_is_built_in_the_mesh_objects_space()
    {
        var go = scene.CreateObject("path");
        go.Transform.Position = new Vector3(10, 0, 0);
        var spline = go.AddComponent<Spline>();
        spline.SetPoints(Line(4));
        var m = go.AddComponent<SplineMesh>();
        // No Rebuild call or frame comes before this read, so adding the component must already
        // have produced a mesh. The route lies at world x = 0 and the object at x = 10, so the
        // vertices sit around x = -10.
        var (min, max) = m.Mesh.GetBounds();
        Assert.InRange(min.X, -10.7f, -10.4f);
        Assert.InRange(max.X, -9.6f, -9.3f);

        // Only the object moves, but a world route then has a different place in the object's
        // space, so the mesh has to be rebuilt around x = 0.
        go.Transform.Position = Vector3.Zero;
        scene.Frame(1f / 60f);
        Assert.InRange(m.Mesh.GetBounds().Min.X, -0.7f, -0.4f);
    }

    [Fact]
    public void Vertex_colours_come_from_the_points()
    {
        var pts = Line(4);
        pts[0].Color = Color.Red;
        pts[1].Color = Color.Black;
        // With no thickness and 4 sides there are 5 vertices to a ring and no caps, so the last
        // colour belongs to the last ring. Index 2 * 5 opens the third of five rings, halfway
        // along, where red has faded from 1 to 0.5.
        var (_, m) = Route(pts, s => { s.Thickness = 0f; s.Sides = 4; s.RepeatCount = 4; });
        var colors = m.Mesh.Colors!;
        Assert.Equal(Color.Red, colors[0]);
        Assert.Equal(Color.Black, colors[^1]);
        Assert.Equal(0.5f, colors[2 * 5].R, 4);
    }

    [Fact]
    public void Repeat_count_can_follow_the_length_and_is_capped_by_the_vertex_limit()
    {
        var (spline, m) = Route(Line(7.55f), s => s.RepeatPerUnit = 10f);
        // 7.55 units at 10 per unit make 75.5, which is rounded down to 75.
        Assert.Equal(75, m.RepeatCount);
        Assert.Equal(75, m.BuiltSegments);

        // Zero turns off counting by length, so the explicit count takes effect again.
        m.RepeatPerUnit = 0f;
        m.RepeatCount = 1_000_000;
        m.Rebuild();
        Assert.True(m.Mesh.VertexCount <= Mesh.MaxVertices);
        // The limit must reduce the number of segments and still leave a finely divided, valid
        // mesh, not an empty one.
        Assert.True(m.BuiltSegments > 1000);
        Assert.Null(m.Mesh.Validate());
        Assert.Equal(1.0, spline.Length / 7.55, 5);
    }

    [Fact]
    public void Empty_or_point_splines_give_an_empty_mesh()
    {
        var (spline, m) = Route(Array.Empty<SplinePoint>());
        Assert.Equal(0, m.Mesh.VertexCount);
        // Two points in one place have no length, so there is nothing to sweep a profile along.
        spline.SetPoints([new SplinePoint(Vector3.One), new SplinePoint(Vector3.One)]);
        scene.Frame(1f / 60f);
        Assert.Equal(0, m.Mesh.VertexCount);
        // The third point is 2 units away, so the mesh appears; clearing the spline afterwards
        // must empty it again.
        spline.AddPoint(new SplinePoint(new Vector3(1, 1, 3)));
        scene.Frame(1f / 60f);
        Assert.True(m.Mesh.VertexCount > 0);
        spline.Clear();
        scene.Frame(1f / 60f);
        Assert.Equal(0, m.Mesh.TriangleCount);
    }

    [Fact]
    public void A_cloned_slide_builds_its_own_mesh()
    {
        var template = scene.CreateTemplate("Slide");
        var spline = template.AddComponent<Spline>();
        spline.Space = SplineSpace.Local;
        spline.SetPoints(Line(2), SplineSpace.Local);
        template.AddComponent<SplineMesh>();

        var a = scene.Instantiate(template).GetComponent<SplineMesh>()!;
        var b = scene.Instantiate(template).GetComponent<SplineMesh>()!;
        var bSpline = b.GetComponent<Spline>()!;
        // Only the second clone is lengthened, from 2 to 6 units. If the clones shared points or a
        // mesh, the bounds checked below would match.
        bSpline.SetPoint(1, new SplinePoint(new Vector3(0, 0, -6)), SplineSpace.Local);
        scene.Frame(1f / 60f);

        Assert.NotSame(a.Mesh, b.Mesh);
        Assert.Same(a.Mesh, a.GetComponent<MeshRenderer>()!.Mesh);
        // The clone's mesh must follow the spline on its own object, not the template's.
        Assert.Same(bSpline, b.Spline);
        Assert.InRange(a.Mesh.GetBounds().Min.Z, -2.2f, -1.9f);
        Assert.InRange(b.Mesh.GetBounds().Min.Z, -6.2f, -5.9f);
    }
}
