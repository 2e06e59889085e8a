using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "cone", "torus", "capsule", "plane" };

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
    public void BuiltShapesAreValidAndFaceOutwards(string shape)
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
            if (face.LengthSquared() < 1e-12f) continue;
            var n = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{shape} triangle {i / 3} faces inwards");
        }
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void ValidateNamesTheBrokenArray()
    {
        var mesh = Mesh.Box(Vector3.One);
        mesh.Indices[5] = 99;
        Assert.Contains("index 5 is 99", mesh.Validate());
        mesh = Mesh.Box(Vector3.One);
        mesh.UVs = new Vector2[3];
        Assert.Contains("3 UVs for 24 vertices", mesh.Validate());
    }

    [Fact]
    public void CombineKeepsMirroredPartsFacingOut()
    {
        var box = Mesh.Box(Vector3.One);
        var mirrored = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 0f, 0f);
        var mesh = Mesh.Combine("pair", new[] { box, box }, new[] { Matrix4x4.Identity, mirrored });
        Assert.Equal(48, mesh.VertexCount);
        Assert.Null(mesh.Validate());
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var face = Vector3.Cross(mesh.Vertices[mesh.Indices[i + 1]] - a, mesh.Vertices[mesh.Indices[i + 2]] - a);
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[i]]) > 0f, $"triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void RenderersListOnlyLiveEnabledOnesIncludingClones()
    {
        var scene = new Scene(1);
        var template = scene.CreateTemplate("Piece");
        template.AddComponent<MeshRenderer>().Mesh = Mesh.Box(Vector3.One);
        Assert.Equal(0, scene.MeshRenderers.Count);
        var a = scene.Instantiate(template);
        var b = scene.Instantiate(template);
        Assert.Equal(2, scene.MeshRenderers.Count);
        a.SetActive(false);
        Assert.Equal(1, scene.MeshRenderers.Count);
        Assert.Same(b.GetComponent<MeshRenderer>(), scene.MeshRenderers[0]);
        a.SetActive(true);
        scene.Destroy(b);
        Assert.Equal(1, scene.MeshRenderers.Count);
        Assert.Same(a.GetComponent<MeshRenderer>(), scene.MeshRenderers[0]);
    }
}
