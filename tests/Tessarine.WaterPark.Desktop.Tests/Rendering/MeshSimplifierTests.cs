using Tessarine.Desktop.Rendering;
using Tessarine.Engine;

namespace Tessarine.Desktop.Tests.Rendering;

public class MeshSimplifierTests
{
    private static readonly Color Skin = Color.FromHex("#F2C29B"), Suit = Color.FromHex("#2E7DD7");

    // name, mesh, whether the coarser grid still leaves a shape (a ring's hole closes on it, and nothing is left)
    public static TheoryData<string, Func<Mesh>, bool> Detailed => new()
    {
        { "fine sphere", () => Mesh.Sphere(1f, 24), true },
        { "torus", () => Mesh.Torus(1f, 0.3f, 24, 12), false },
        // a figure's parts overlap in space but not in colour
        {
            "two colours in one place", () => Mesh.Combine("figure",
                new[] { Mesh.Capsule(0.16f, 0.46f, 16).WithColor(Skin), Mesh.Capsule(0.17f, 0.3f, 16).WithColor(Suit) },
                new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0f, -0.05f, 0f) }),
            true
        },
    };

    // the stand-in must be much lighter, stay inside the original's box, have no folded triangles, and use
    // only the original's colours, every one of them
    [Theory]
    [MemberData(nameof(Detailed))]
    public void A_coarse_stand_in_is_lighter_and_stays_in_shape(string name, Func<Mesh> make, bool coarser)
    {
        var mesh = make();
        var coarse = MeshSimplifier.Simplify(mesh);
        Assert.True(coarse != null, $"{name}: no stand-in");
        AssertInShape(name, mesh, coarse!);
        // the copy for the smallest sizes, on a coarser grid, is lighter again and keeps the same shape and colours
        var tiny = MeshSimplifier.Simplify(mesh, MeshSimplifier.TinyGrid);
        // without one the renderer keeps drawing the coarse copy
        Assert.Equal(coarser, tiny != null);
        if (tiny == null) return;
        AssertInShape(name + " (coarser)", mesh, tiny!);
        Assert.True(tiny!.TriangleCount < coarse!.TriangleCount, $"{name}: {coarse.TriangleCount} -> {tiny.TriangleCount} triangles");
    }

    private static void AssertInShape(string name, Mesh mesh, Mesh coarse)
    {
        Assert.Null(coarse!.Validate());
        Assert.True(coarse.TriangleCount <= mesh.TriangleCount * MeshSimplifier.MaxShare, $"{name}: {mesh.TriangleCount} -> {coarse.TriangleCount} triangles");
        Assert.Equal(mesh.Closed, coarse.Closed);

        var (min, max) = mesh.GetBounds();
        foreach (var v in coarse.Vertices)
            Assert.True(v.X >= min.X - 1e-4f && v.Y >= min.Y - 1e-4f && v.Z >= min.Z - 1e-4f && v.X <= max.X + 1e-4f && v.Y <= max.Y + 1e-4f && v.Z <= max.Z + 1e-4f,
                $"{name}: vertex {v} outside {min}..{max}");
        var (cmin, cmax) = coarse.GetBounds();
        // the silhouette keeps most of its extent on every axis
        Assert.True(Vector3.Distance(cmax - cmin, max - min) < (max - min).Length() * 0.35f, $"{name}: box {cmin}..{cmax} against {min}..{max}");

        var idx = coarse.Indices;
        for (int i = 0; i < idx.Length; i += 3)
            Assert.True(idx[i] != idx[i + 1] && idx[i + 1] != idx[i + 2] && idx[i] != idx[i + 2], $"{name}: triangle {i / 3} folds to a line");
        foreach (var n in coarse.Normals) Assert.InRange(n.Length(), 0.99f, 1.01f);

        if (mesh.Colors != null)
            Assert.Equal(mesh.Colors.Distinct().OrderBy(c => c.R), coarse.Colors!.Distinct().OrderBy(c => c.R));
    }

    public static TheoryData<string, Func<Mesh>> AlreadyCoarse => new()
    {
        { "box", () => Mesh.Box(Vector3.One) },
        { "octahedron-like sphere", () => Mesh.Sphere(1f, 4) },
        { "flat plane", () => Mesh.Plane(4f, 4f, 1) },
    };

    // a mesh that is already a handful of triangles keeps drawing itself
    [Theory]
    [MemberData(nameof(AlreadyCoarse))]
    public void A_light_mesh_has_no_stand_in(string name, Func<Mesh> make) => Assert.True(MeshSimplifier.Simplify(make()) == null, name);
}
