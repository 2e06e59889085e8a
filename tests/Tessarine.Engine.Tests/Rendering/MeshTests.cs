/*
 * Checks the mesh builders, Validate, Combine and the Closed flag by going over the triangles
 * themselves, and then the scene's list of live renderers. A front face is told by vertex order:
 * the cross product of two edges must point the same way as the stored normals. Closed is compared
 * both with an expected value and with IsWatertight, which works the answer out from the geometry
 * alone.
 */
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "cone", "torus", "capsule", "plane" };

    /// <summary>
    /// A name added to Shapes needs its own arm here, since an unmatched name is built as a plane.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => Mesh.Box(new Vector3(2, 1, 3)),
        "sphere" => Mesh.Sphere(1.5f, 16),
        "cylinder" => Mesh.Cylinder(0.5f, 2f, 12),
        "cone" => Mesh.Cone(1f, 2f, 10),
        "torus" => Mesh.Torus(2f, 0.5f, 16, 8),
        "capsule" => Mesh.Capsule(0.4f, 1.8f, 12),
        _ => Mesh.Plane(4f, 2f, 3),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Built_shapes_are_valid_and_face_outwards(string shape)
    {
        var mesh = Make(shape);
        Assert.Null(mesh.Validate());
        Assert.True(mesh.TriangleCount > 0);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable direction, so its facing can't be
            // judged.
            if (face.LengthSquared() < 1e-12f) continue;
            // The three normals are summed because on a curved surface each one leans away from
            // the flat face; their sum stands for the triangle as a whole.
            var n = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{shape} triangle {i / 3} faces inwards");
        }
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void Validate_names_the_broken_array()
    {
        var mesh = Mesh.Box(Vector3.One);
        // The box has 24 vertices, so valid indices run from 0 to 23.
        mesh.Indices[5] = 99;
        Assert.Contains("index 5 is 99", mesh.Validate());
        // Starts from a new box so that the bad index is not what gets reported.
        mesh = Mesh.Box(Vector3.One);
        mesh.UVs = new Vector2[3];
        Assert.Contains("3 UVs for 24 vertices", mesh.Validate());
    }

    [Fact]
    public void Combine_keeps_mirrored_parts_facing_out()
    {
        var box = Mesh.Box(Vector3.One);
        // The scale applies first, then the move: a vertex at x = 0.5 goes to -0.5 and then to
        // 2.5. Mirroring reverses the order in which a triangle's corners run, so Combine has to
        // turn it back or the second box would face inwards.
        var mirrored = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 0f, 0f);
        var mesh = Mesh.Combine("pair", new[] { box, box }, new[] { Matrix4x4.Identity, mirrored });
        Assert.Equal(48, mesh.VertexCount);
        Assert.Null(mesh.Validate());
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var face = Vector3.Cross(mesh.Vertices[mesh.Indices[i + 1]] - a, mesh.Vertices[mesh.Indices[i + 2]] - a);
            // One corner's normal is enough here, because a box has separate vertices for each
            // flat side.
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[i]]) > 0f, $"triangle {i / 3} faces inwards");
        }
    }

    // the renderer skips a closed mesh's inward faces, so the flag must never be set on a surface with a hole
    public static TheoryData<string, Mesh, bool> ClosedCases => new()
    {
        { "box", Mesh.Box(new Vector3(2, 1, 3)), true },
        { "sphere", Mesh.Sphere(1.5f, 16), true },
        { "cylinder", Mesh.Cylinder(0.5f, 2f, 12), true },
        { "cone", Mesh.Cone(1f, 2f, 10), true },
        { "torus", Mesh.Torus(2f, 0.5f, 16, 8), true },
        { "capsule", Mesh.Capsule(0.4f, 1.8f, 12), true },
        { "plane", Mesh.Plane(4f, 2f, 3), false },
        { "tube open at the top", Mesh.Frustum("Tube", 0.5f, 0.4f, 0f, 1f, 8, true, false), false },
        { "combined solids, one mirrored", Mesh.Combine("Pair", new[] { Mesh.Box(Vector3.One), Mesh.Capsule(0.2f, 1f, 8) },
            new[] { Matrix4x4.CreateScale(-1f, 1f, 1f), Matrix4x4.CreateTranslation(0f, 0.5f, 0f) }), true },
        { "a solid with a plane", Mesh.Combine("Sign", new[] { Mesh.Box(Vector3.One), Mesh.Plane(1f, 1f, 1) },
            new[] { Matrix4x4.Identity, Matrix4x4.Identity }), false },
    };

    [Theory]
    [MemberData(nameof(ClosedCases))]
    public void Closed_is_set_exactly_on_surfaces_without_holes(string name, Mesh mesh, bool closed)
    {
        // The flag and the geometry are each held to the expected value, so a wrong entry in the
        // table fails as well as a wrong flag.
        Assert.True(mesh.Closed == closed, $"{name}: Closed is {mesh.Closed}");
        Assert.True(IsWatertight(mesh) == closed, $"{name}: the triangles {(closed ? "leave a hole" : "close up")}");
    }

    // Every edge, with vertices welded where they coincide (seams, poles, caps), is met once in each direction:
    // the triangles close with consistent fronts.
    private static bool IsWatertight(Mesh mesh)
    {
        var weld = new Dictionary<(int, int, int), int>();
        var id = new int[mesh.VertexCount];
        for (int i = 0; i < id.Length; i++)
        {
            var p = mesh.Vertices[i] * 1e4f;
            // Rounds to a grid of 0.0001, so vertices that differ only by float error get the same
            // key.
            var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
            // On a miss, weld.Count is read before the new entry goes in, so ids run 0, 1, 2 and
            // so on.
            if (!weld.TryGetValue(key, out id[i])) weld[key] = id[i] = weld.Count;
        }
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = id[mesh.Indices[t]], b = id[mesh.Indices[t + 1]], c = id[mesh.Indices[t + 2]];
            // If a equals b, the other two sides are (a, c) and (c, a). Counting them would add to
            // an edge the neighbours already share, and a closed shape would fail.
            if (a == b || b == c || c == a) continue; // a corner squeezed to a point adds no edge
            foreach (var e in new[] { (a, b), (b, c), (c, a) }) edges[e] = edges.GetValueOrDefault(e) + 1;
        }
        // Two neighbours with matching fronts cross their shared edge as (1, 2) and (2, 1). At a
        // hole the reverse is missing and counts 0; a flipped neighbour brings (1, 2) up to 2.
        // With no edges at all the result is true.
        foreach (var (e, n) in edges)
            if (n != 1 || edges.GetValueOrDefault((e.Item2, e.Item1)) != 1) return false;
        return true;
    }

    [Fact]
    public void Renderers_list_only_live_enabled_ones_including_clones()
    {
        var scene = new Scene(1);
        var template = scene.CreateTemplate("Piece");
        template.AddComponent<MeshRenderer>().Mesh = Mesh.Box(Vector3.One);
        // The template has an enabled renderer but is not itself part of the live scene.
        Assert.Equal(0, scene.MeshRenderers.Count);
        var a = scene.Instantiate(template);
        var b = scene.Instantiate(template);
        Assert.Equal(2, scene.MeshRenderers.Count);
        a.SetActive(false);
        Assert.Equal(1, scene.MeshRenderers.Count);
        // With a gone, b must move up to index 0, leaving no gap in the list.
        Assert.Same(b.GetComponent<MeshRenderer>(), scene.MeshRenderers[0]);
        a.SetActive(true);
        // No frame runs before the next check, so a destroyed object's renderer must leave the
        // list at once.
        scene.Destroy(b);
        Assert.Equal(1, scene.MeshRenderers.Count);
        Assert.Same(a.GetComponent<MeshRenderer>(), scene.MeshRenderers[0]);
    }
}
