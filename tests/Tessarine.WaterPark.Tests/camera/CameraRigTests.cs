/*
 * Tests the camera agent's pointer rays, plane points, outline switches and target following, and
 * the controller that selects one of several virtual cameras. Each test builds a Fixture, which
 * owns a TestWorld with a main camera carrying a CameraAgent, and disposes it at the end so that
 * class-wide instances do not reach the next test. Settings are made on the agent, then frames are
 * stepped, and the resulting position or ray is read. Pointer tests go through PointAt, because
 * input is set on the scene and needs a frame to be processed.
 */
using Tessarine.CameraRig;
using Tessarine.Engine;
using Tessarine.Input;

namespace Tessarine.Tests.CameraRig;

public class CameraRigTests
{
    // the screen's centre pixel on the 540×960 test screen
    private static readonly Vector2 Centre = new(270, 480);

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the scene exists by the time
        /// objects are created in it.
        /// </summary>
        public readonly TestWorld W = new();
        public readonly CameraAgent Agent;

        public Fixture(Vector3 position = default, bool withDispatcher = true)
        {
            // Leaving the dispatcher out lets a test check that the agent still gets a pointer
            // position without an InputController.
            if (withDispatcher) W.Scene.CreateObject("Input").AddComponent<InputController>();
            var go = W.Scene.CreateObject("Main Camera");
            go.Transform.Position = position;
            // Switched off before the agent is added, so that finding it on later proves the agent
            // did it.
            go.AddComponent<Camera>().OutlineEnabled = false;
            Agent = go.AddComponent<CameraAgent>();
        }

        public void PointAt(Vector2 screenPx)
        {
            // The false means the pointer is not pressed: it only hovers, and the step lets the
            // scene take in the new position.
            W.Scene.Input.SetPointer(screenPx, false);
            W.Step();
        }

        public void Dispose() => W.Dispose();
    }

    // the camera sits at the origin looking along +Z; its pointer ray starts on the near plane (z = 0.3)
    [Theory]
    [InlineData(0f, 0f, 1f, -10f, 0f, 0f, 10f)]     // plane z = 10 ahead
    [InlineData(0f, 0f, 1f, 5f, 0f, 0f, 5.6f)]      // plane z = −5, 5.3 behind the ray: mirrored in front
    [InlineData(0f, 0f, 1f, 0.2f, 0f, 0f, 0f)]      // plane z = −0.2, less than a unit behind: zero
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 0f)]        // plane y = −1, parallel to the ray: zero
    public void Plane_point_under_the_pointer(float nx, float ny, float nz, float d, float x, float y, float z)
    {
        // A plane holds the points where normal · p + d = 0, so normal (0, 0, 1) with d = 5 is z =
        // −5. The ray starts at z = 0.3, which is 5.3 away, and mirroring that distance forward
        // gives 0.3 + 5.3 = 5.6.
        using var f = new Fixture();
        f.PointAt(Centre);
        var p = f.Agent.GetPlanePoint(new Plane(new Vector3(nx, ny, nz), d));
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(z, p.Z, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pointer_ray_follows_the_dispatcher_or_else_the_raw_pointer(bool withDispatcher)
    {
        using var f = new Fixture(withDispatcher: withDispatcher);
        f.PointAt(new Vector2(540, 480)); // right edge, vertical middle
        var ray = f.Agent.GetScreenPointerRay();
        // The right edge must bend the ray towards +X, while half of the 960 pixel height keeps it
        // level.
        Assert.True(ray.Direction.X > 0.1f);
        Assert.Equal(0f, ray.Direction.Y, 4);
    }

    [Fact]
    public void Centre_point_lies_straight_ahead_at_the_distance()
    {
        using var f = new Fixture(new Vector3(1, 2, 3));
        f.Agent.Transform.Rotation = MathX.Euler(0, 90, 0); // looking along +X
        // Four units along +X from (1, 2, 3) give (5, 2, 3), so the result depends on both the
        // camera's position and its rotation.
        var p = f.Agent.GetCenterPoint(4f);
        Assert.Equal(5f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        Assert.Equal(3f, p.Z, 4);
    }

    [Fact]
    public void Creation_switches_the_outline_on_and_the_switches_follow()
    {
        using var f = new Fixture();
        Assert.True(f.Agent.Camera.OutlineEnabled);
        f.Agent.DisableOutliner();
        Assert.False(f.Agent.Camera.OutlineEnabled);
        f.Agent.EnableOutliner();
        Assert.True(f.Agent.Camera.OutlineEnabled);
    }

    [Fact]
    public void Without_a_target_the_rig_never_moves_the_camera()
    {
        using var f = new Fixture(new Vector3(1, 2, 3));
        // A distance other than zero would show up as movement if the rig followed without a
        // target.
        f.Agent.distance = 5f;
        f.W.Step(30);
        Assert.Equal(new Vector3(1, 2, 3), f.Agent.Transform.Position);
    }

    [Fact]
    public void Following_settles_at_the_distance_over_the_smoothness_behind_the_goal()
    {
        using var f = new Fixture(new Vector3(0, 5, -20));
        var target = f.W.Scene.CreateObject("Target").Transform;
        target.Position = new Vector3(4, 0, 10);
        f.Agent.SetTarget(target);
        f.Agent.positionOffset = new Vector3(0, 5, 0);
        f.Agent.SetDistance(1f);
        f.Agent.distanceSmoothness = 1f;
        // The goal is the target plus the offset, (4, 5, 10). The rig approaches it over many
        // frames, and 400 of them, about 6.7 seconds, bring it within the three decimals checked
        // below.
        f.W.Step(400);

        var p = f.Agent.Transform.Position;
        Assert.Equal(4f, p.X, 3);
        Assert.Equal(5f, p.Y, 3);
        Assert.Equal(0f, p.Z, 3); // 1 / 0.1 = 10 units behind the goal at z = 10
    }

    [Fact]
    public void Frozen_height_stays_while_the_rest_follows()
    {
        using var f = new Fixture(new Vector3(0, 7, 0));
        var target = f.W.Scene.CreateObject("Target").Transform;
        target.Position = new Vector3(10, 0, 4);
        f.Agent.SetTarget(target);
        f.Agent.FreezeY = true;
        f.W.Step(120);

        // Height is compared exactly because a frozen axis must not be touched at all, while X
        // only closes in on the target and is checked to two decimals.
        Assert.Equal(7f, f.Agent.Transform.Position.Y);
        Assert.Equal(10f, f.Agent.Transform.Position.X, 2);

        // After deactivation the target jumps from x = 10 to x = −10, and the camera must stay
        // near 10 for ten frames. The reset then returns it to where the fixture first placed it.
        f.Agent.Deactivate();
        target.Position = new Vector3(-10, 0, 4);
        f.W.Step(10);
        Assert.Equal(10f, f.Agent.Transform.Position.X, 2);
        f.Agent.ResetCamera();
        Assert.Equal(new Vector3(0, 7, 0), f.Agent.Transform.Position);
    }

    /// <summary>
    /// Indices 5 and −1 fall outside the two cameras: both are switched off and no camera is
    /// active, yet the event still reports the index that was asked for.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(5, false, false)]
    [InlineData(-1, false, false)]
    public void Selecting_a_virtual_camera_leaves_only_that_one_active(int index, bool first, bool second)
    {
        using var f = new Fixture();
        var a = f.W.Scene.CreateObject("Merge Zone Camera");
        var b = f.W.Scene.CreateObject("Visitors Zone Camera");
        var controller = f.W.Scene.CreateObject("Cameras").AddComponent<CameraController>();
        controller.virtualCameras = new[] { a, b };
        // Starts at a value that no row uses, not even −1, so a listener that was never called
        // cannot pass for one that heard the index.
        int heard = int.MinValue;
        controller.OnVirtualCameraSelected.AddListener(i => heard = i);

        controller.SelectVirtualCamera(index);

        Assert.Equal(first, a.ActiveSelf);
        Assert.Equal(second, b.ActiveSelf);
        Assert.Equal(index, heard);
        Assert.Same(first ? a : second ? b : null, controller.ActiveVirtualCamera);
        Assert.Same(f.Agent, controller.Camera); // found on the main camera
        Assert.Same(controller, CameraController.Instance);
    }
}
