using Tessarine.Desktop.Rendering;
using Tessarine.Engine;

namespace Tessarine.Desktop.Tests.Rendering;

public class FrustumTests
{
    private static Camera MakeCamera()
    {
        var scene = new Scene(1);
        scene.Screen.Width = 540;
        scene.Screen.Height = 960;
        var go = scene.CreateObject("Main Camera");
        go.Transform.Position = new Vector3(0f, 14f, -10f);
        go.Transform.EulerAngles = new Vector3(55f, 10f, 0f);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.Far = 120f;
        return cam;
    }

    private static Matrix4x4 ViewProj(Camera cam) =>
        SceneRenderer.ViewMatrix(cam) * SceneRenderer.Perspective(cam.FieldOfView, cam.Aspect, cam.Near, cam.Far);

    // centres given as viewport points (0..1 across the picture, z the depth), so the engine's own camera
    // says where they lie
    [Theory]
    [InlineData(0.5f, 0.5f, 20f, 0.1f, true)]
    [InlineData(0.02f, 0.97f, 5f, 0.01f, true)]   // just inside a corner
    [InlineData(1.3f, 0.5f, 20f, 0.5f, false)]    // off to the right
    [InlineData(-0.3f, 0.5f, 20f, 0.5f, false)]   // off to the left
    [InlineData(0.5f, 1.4f, 20f, 0.5f, false)]    // above the picture
    [InlineData(1.02f, 0.5f, 20f, 1.5f, true)]    // centre outside, sphere reaching in
    [InlineData(0.5f, -0.4f, 30f, 1f, false)]     // below the picture
    [InlineData(0.5f, 0.5f, -4f, 1f, false)]      // behind the eye
    [InlineData(0.5f, 0.5f, 0.1f, 0.5f, true)]    // through the near plane
    [InlineData(0.5f, 0.5f, 126f, 5f, false)]     // past the far plane
    [InlineData(0.5f, 0.5f, 123f, 5f, true)]      // reaching back over it
    public void CameraFrustumKeepsWhatTheViewCanReach(float vx, float vy, float depth, float radius, bool expected)
    {
        var cam = MakeCamera();
        var centre = cam.ViewportToWorldPoint(new Vector3(vx, vy, depth));
        Assert.Equal(expected, new Frustum(ViewProj(cam)).Intersects(centre, radius));
    }

    [Theory]
    [InlineData(0f, 0f, -10f, 0.1f, true)]
    [InlineData(0f, 0f, 10f, 1f, false)]          // behind the light's near plane
    [InlineData(7f, 0f, -10f, 1f, false)]
    [InlineData(7f, 0f, -10f, 2.5f, true)]
    [InlineData(0f, -5.5f, -49f, 1f, true)]
    public void OrthographicFrustumIsABox(float x, float y, float z, float radius, bool expected)
    {
        var proj = SceneRenderer.Ortho(-5f, 5f, -5f, 5f, 1f, 50f);
        Assert.Equal(expected, new Frustum(proj).Intersects(new Vector3(x, y, z), radius));
    }

    public static TheoryData<string, Matrix4x4> Transforms => new()
    {
        { "turned and moved", Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, -0.4f) * Matrix4x4.CreateTranslation(3f, 1f, -2f) },
        { "stretched", Matrix4x4.CreateScale(0.5f, 3f, 1.2f) * Matrix4x4.CreateRotationY(0.9f) },
        { "mirrored", Matrix4x4.CreateScale(-2f, 1f, 1f) },
        // a turned child under an unevenly scaled parent: its axes are no longer square
        { "sheared", Matrix4x4.CreateRotationZ(0.8f) * Matrix4x4.CreateScale(4f, 0.5f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void World_sphere_holds_every_transformed_vertex(string name, Matrix4x4 world)
    {
        var mesh = Mesh.Box(new Vector3(1f, 2f, 0.5f));
        var (min, max) = mesh.GetBounds();
        var localCentre = (min + max) * 0.5f;
        float localRadius = (max - min).Length() * 0.5f;
        var (centre, radius) = Frustum.Sphere(world, localCentre, localRadius);
        foreach (var v in mesh.Vertices)
        {
            float d = Vector3.Distance(Vector3.Transform(v, world), centre);
            Assert.True(d <= radius + 1e-4f, $"{name}: a corner lies {d} from the centre, outside the radius {radius}");
        }
    }

    // A triangle whose front faces the eye, under a model matrix that may mirror it: on screen its corners must
    // turn the way the culling rule (FrontsClockwise, reversed for a mirrored model) expects, or culling would
    // throw away the side a player sees.
    public static TheoryData<string, Matrix4x4, Matrix4x4, Vector3, Vector3> Views
    {
        get
        {
            var cam = MakeCamera();
            var sun = Vector3.Normalize(new Vector3(0.5f, -1f, 0.3f));
            var lightVP = Matrix4x4.CreateLookAt(Vector3.Zero, sun, Vector3.UnitY) * SceneRenderer.Ortho(-30f, 30f, -30f, 30f, -80f, 80f);
            var plain = Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(1f, 0f, 2f);
            var mirror = Matrix4x4.CreateScale(-1f, 1f, 1.5f) * plain;
            var ahead = cam.Transform.Position + cam.Transform.Forward * 8f;
            return new()
            {
                { "camera", ViewProj(cam), plain, ahead, -cam.Transform.Forward },
                { "camera, mirrored model", ViewProj(cam), mirror, ahead, -cam.Transform.Forward },
                { "sun", lightVP, plain, new Vector3(2f, 0f, 3f), -sun },
                { "sun, mirrored model", lightVP, mirror, new Vector3(2f, 0f, 3f), -sun },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void FrontsClockwise_matches_the_winding_on_screen(string name, Matrix4x4 viewProj, Matrix4x4 model, Vector3 worldCentre, Vector3 worldFront)
    {
        // the triangle in the mesh's own space: normals go through the transpose of the model matrix backwards
        Matrix4x4.Invert(model, out var inverse);
        var centre = Vector3.Transform(worldCentre, inverse);
        var front = Vector3.Normalize(Vector3.TransformNormal(worldFront, Matrix4x4.Transpose(model)));
        var u = Vector3.Normalize(Vector3.Cross(front, Math.Abs(front.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var w = Vector3.Cross(front, u);
        Vector3 a = centre + u, b = centre + w, c = centre - u;
        // the builders' convention: cross(b - a, c - a) points to the front
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), front) < 0f) (b, c) = (c, b);

        Vector2 Ndc(Vector3 p)
        {
            var clip = Vector4.Transform(new Vector4(Vector3.Transform(p, model), 1f), viewProj);
            Assert.True(clip.W > 0f, $"{name}: the fixture's triangle must lie in front of the view");
            return new Vector2(clip.X, clip.Y) / clip.W;
        }
        Vector2 pa = Ndc(a), pb = Ndc(b), pc = Ndc(c);
        float area = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        bool clockwiseOnScreen = area < 0f;
        bool mirrored = model.GetDeterminant() < 0f;
        Assert.True(clockwiseOnScreen == (SceneRenderer.FrontsClockwise(viewProj) != mirrored),
            $"{name}: the front shows {(clockwiseOnScreen ? "clockwise" : "counter-clockwise")}");
    }
}
