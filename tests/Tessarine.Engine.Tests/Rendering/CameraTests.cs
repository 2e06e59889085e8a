/*
 * Checks the camera's conversions between world, viewport and screen, the rays it casts through
 * pixels, and how a scene chooses its main camera. Most tests take a camera from MakeCamera, which
 * gives each one its own scene, and compare the results with geometry worked out by hand or with
 * the inverse conversion. Screen points count from the top left in pixels, and the third component
 * of a converted point is depth along the camera's forward axis.
 */
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The centre pixel (270, 480) used by the ray tests is half of the default width and height,
    /// so changing those defaults means changing the tests too.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, int width = 540, int height = 960, float fov = 50f)
    {
        var scene = new Scene(1);
        scene.Screen.Width = width;
        scene.Screen.Height = height;
        var go = scene.CreateObject("Main Camera");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// Covers no rotation, pitch alone, all three angles together and a negative pitch, so that a
    /// mistake in axis order or sign shows up in at least one pose.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(0, 12, -9), new Vector3(55, 0, 0) },
        { new Vector3(3, 4, 5), new Vector3(20, 135, 10) },
        { new Vector3(-7, 1, 2), new Vector3(-30, 270, 0) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Ray_through_screen_centre_runs_along_forward(Vector3 position, Vector3 euler)
    {
        var cam = MakeCamera(position, euler);
        var ray = cam.ScreenPointToRay(new Vector2(270, 480));
        var forward = cam.Transform.Forward;
        Assert.True(Vector3.Distance(forward, ray.Direction) < 1e-4f, $"ray {ray.Direction} vs forward {forward}");
        // the origin lies on the near plane, straight ahead of the eye
        Assert.True(Vector3.Distance(position + forward * cam.Near, ray.Origin) < 1e-4f);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Viewport_and_world_round_trip(Vector3 position, Vector3 euler)
    {
        var cam = MakeCamera(position, euler);
        var rng = new System.Random(7);
        for (int i = 0; i < 20; i++)
        {
            // The fixed seed repeats the same points on each run. X and Y stay inside the view,
            // and depth runs from 1 to 41, which keeps it away from zero, where the perspective
            // divide breaks down.
            var vp = new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), 1f + 40f * (float)rng.NextDouble());
            var world = cam.ViewportToWorldPoint(vp);
            var back = cam.WorldToViewportPoint(world);
            Assert.True(Vector3.Distance(vp, back) < 1e-3f, $"{vp} came back as {back}");
            // depth is the distance along forward, not along the ray
            Assert.Equal(vp.Z, Vector3.Dot(world - position, cam.Transform.Forward), 3);
        }
    }

    [Fact]
    public void Screen_points_start_at_the_top_left_like_the_pointer()
    {
        // looking along +Z: +Y is up and +X is right on screen
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, 1000, 500, 90f);
        // At depth 2 the view is 4 high and, at twice the width, 8 wide, so this point lands near
        // (375, 187.5), left of and above the centre (500, 250).
        var upLeft = cam.WorldToScreenPoint(new Vector3(-1f, 0.5f, 2f));
        Assert.InRange(upLeft.X, 0f, 499f);
        Assert.InRange(upLeft.Y, 0f, 249f);
        Assert.Equal(2f, upLeft.Z, 4);
        // a 90° vertical field of view reaches y = ±z at the top and bottom edges
        var top = cam.WorldToScreenPoint(new Vector3(0f, 2f, 2f));
        Assert.Equal(0f, top.Y, 2);
        Assert.Equal(500f, top.X, 2);
        // the ray through that pixel goes back through the point
        var ray = cam.ScreenPointToRay(new Vector2(upLeft.X, upLeft.Y));
        // For a ray direction of length one, the length of this cross product is the distance from
        // the point to the ray's line.
        var d = Vector3.Cross(ray.Direction, new Vector3(-1f, 0.5f, 2f) - ray.Origin).Length();
        Assert.True(d < 1e-3f, $"ray misses the point by {d}");
    }

    [Fact]
    public void Main_camera_is_the_chosen_one_or_the_first_enabled()
    {
        var scene = new Scene(1);
        Assert.Null(scene.MainCamera);
        var a = scene.CreateObject("A").AddComponent<Camera>();
        var b = scene.CreateObject("B").AddComponent<Camera>();
        Assert.Same(a, scene.MainCamera);
        scene.MainCamera = b;
        Assert.Same(b, scene.MainCamera);
        // The chosen camera counts only while it is live; with b inactive the scene falls back to
        // a, and with neither live it gives null.
        b.GameObject.SetActive(false);
        Assert.Same(a, scene.MainCamera);
        a.Enabled = false;
        Assert.Null(scene.MainCamera);
    }

    [Fact]
    public void Plane_intersection_finds_the_board_under_the_pointer()
    {
        // Ten up, ten back and pitched down 45 degrees, the camera looks straight at the world
        // origin.
        var cam = MakeCamera(new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        var ray = cam.ScreenPointToRay(new Vector2(270, 480));
        Assert.True(ray.IntersectPlane(Vector3.Zero, Vector3.UnitY, out var dist));
        var hit = ray.GetPoint(dist);
        Assert.True(Vector3.Distance(Vector3.Zero, hit) < 1e-3f, $"hit {hit}");
        // This ray starts one above the plane and points away from it, so the crossing lies behind
        // its start and must not count as a hit.
        Assert.False(new Ray(Vector3.UnitY, Vector3.UnitY).IntersectPlane(Vector3.Zero, Vector3.UnitY, out _));
    }
}
