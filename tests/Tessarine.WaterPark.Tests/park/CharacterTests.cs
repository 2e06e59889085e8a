/*
 * Checks a Character's movement and view on their own, without a park or a visitor's states. xUnit
 * creates the class anew for each test case, so each one gets a fresh world, a character with
 * speed 3 and a straight spline four units long along +z. Most tests call the movement methods
 * directly, where one call stands for one frame, and compare the result with speed times
 * TestWorld.Dt. Dispose closes the world after each case.
 */
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Park;

namespace Tessarine.Tests.Park;

public class CharacterTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly Character character;
    private readonly Animator animator;
    private readonly List<int> triggers = new();
    private readonly Spline line;

    public CharacterTests()
    {
        var go = world.Scene.CreateObject("Visitor");
        animator = go.AddComponent<Animator>();
        // The listener is attached before the Character is added, so a trigger fired during its
        // creation would be recorded too.
        animator.OnTrigger += triggers.Add;
        character = go.AddComponent<Character>();
        character.movement.speed = 3f;
        // movement reads the frame time of the frame it runs in
        world.Step();

        line = world.Scene.CreateObject("Line").AddComponent<Spline>();
        line.SetPoints(new[] { new SplinePoint(new Vector3(0f, 0f, 0f)), new SplinePoint(new Vector3(0f, 0f, 4f)) });
    }

    public void Dispose() => world.Dispose();

    private Transform T => character.Transform;

    [Fact]
    public void Creation_wires_the_parts_keeps_the_template_speed_and_sets_the_animation_speed_to_one()
    {
        var go = world.Scene.CreateObject("Fresh");
        var a = go.AddComponent<Animator>();
        var c = go.AddComponent<Character>();
        Assert.Same(c, c.movement.owner);
        Assert.Same(c, c.view.owner);
        Assert.Same(a, c.view.animator);
        // Nothing here sets a speed, so 2.5 is the component's own default, taken over as the
        // initial speed.
        Assert.Equal(2.5f, c.movement.initialSpeed);
        Assert.Equal(1f, a.GetFloat("Speed"));
    }

    [Fact]
    public void Random_speed_keeps_the_plain_value_as_initial_speed_and_jitters_within_a_tenth()
    {
        var speeds = new HashSet<float>();
        for (int i = 0; i < 50; i++)
        {
            character.movement.SetSpeed(2f, true);
            Assert.Equal(2f, character.movement.initialSpeed);
            Assert.InRange(character.movement.speed, 1.9f, 2.1f);
            speeds.Add(character.movement.speed);
        }
        // The range check alone would pass if the speed stayed at exactly 2, so the number of
        // different values shows that it really varies.
        Assert.True(speeds.Count > 10);
        character.movement.SetSpeed(2f, false);
        Assert.Equal(2f, character.movement.speed);
        // A NaN speed is ignored and the last valid value, 2, stays in force.
        character.movement.SetSpeed(float.NaN, false);
        Assert.Equal(2f, character.movement.speed);
    }

    [Fact]
    public void Move_walks_by_speed_and_frame_time_and_turns_part_of_the_way()
    {
        character.Move(Vector3.UnitX);
        Assert.Equal(3f * TestWorld.Dt, T.Position.X, 5);
        // Yaw is in degrees and starts at 0, facing +z. Facing +x is 90, so a fifth of the turn is
        // 18, and the range leaves room for how the rotation is blended.
        float angle = MathX.ToEuler(T.Rotation).Y;
        // a fifth of the way from facing +z to facing +x
        Assert.InRange(angle, 15f, 21f);
    }

    [Theory]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(false, 1f, 0f, 0f)]
    [InlineData(false, 0f, 0f, -1f)]
    public void Nothing_turns_a_character_without_rotation_or_without_a_direction(bool rotate, float x, float y, float z)
    {
        character.movement.rotate = rotate;
        // A yaw of 0.3 radians matches neither the directions passed in nor the spline's, so a
        // turn towards one of them would show.
        var start = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
        T.Rotation = start;
        var dir = new Vector3(x, y, z);
        character.Move(dir);
        character.movement.LookAt(dir);
        // Only the row with a zero direction has rotation switched on, and there Move must not
        // walk either. The other rows also ride and fall, since those must respect the switch as
        // well.
        if (rotate) Assert.Equal(Vector3.Zero, T.Position);
        else
        {
            character.Slide(line);
            character.movement.Fall();
        }
        Assert.Equal(start, T.Rotation);
    }

    [Fact]
    public void Riding_stays_on_the_spline_advancing_by_speed_and_faces_along_it()
    {
        // The start is half a unit beside the spline. Slide first brings it to the nearest point,
        // (0, 0, 1), and then advances 3 × Dt from there.
        T.Position = new Vector3(0.5f, 0f, 1f);
        character.Slide(line);
        Assert.Equal(new Vector3(0f, 0f, 1f + 3f * TestWorld.Dt), T.Position);
        Assert.True(Vector3.Dot(T.Forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void The_spline_end_sets_the_inertia_and_raises_the_event_on_every_frame_there()
    {
        int finished = 0;
        character.movement.OnSplineFinished += () => finished++;
        // Only 0.01 is left to the end, less than one frame's step, so the ride stops at 4 instead
        // of running past it.
        T.Position = new Vector3(0f, 0f, 3.99f);
        character.Slide(line);
        Assert.Equal(new Vector3(0f, 0f, 4f), T.Position);
        Assert.Equal(1, finished);
        // The inertia is the spline's end direction with length one, not scaled by the speed of 3.
        Assert.True(Vector3.Distance(Vector3.UnitZ, character.movement.inertia) < 1e-4f);
        // A character left at the end raises the event again with each call, so listeners must
        // cope with repeats.
        character.Slide(line);
        Assert.Equal(2, finished);
    }

    [Fact]
    public void A_fall_drops_straight_at_twice_the_speed_and_carries_slide_momentum_that_fades()
    {
        character.movement.Fall();
        // No ride came before, so the inertia is zero and only the drop remains: 2 × 3 × Dt = 6 ×
        // Dt.
        Assert.Equal(new Vector3(0f, -6f * TestWorld.Dt, 0f), T.Position);

        T.Position = Vector3.Zero;
        character.movement.inertia = Vector3.UnitZ;
        float lastStep = float.MaxValue;
        for (int i = 0; i < 30; i++)
        {
            float z = T.Position.Z;
            character.movement.Fall();
            float step = T.Position.Z - z;
            Assert.True(step > 0f && step < lastStep);
            lastStep = step;
        }
        // Each fall multiplies the inertia by 0.75, leaving 0.75^30, about 0.00018, after thirty
        // calls. Dividing by 0.75^29 brings that back to 0.75, where a comparison to three
        // decimals means something.
        Assert.Equal(0.75f, character.movement.inertia.Z / MathF.Pow(0.75f, 29f), 3);
    }

    [Fact]
    public void Teleport_moves_and_leaves_rotation_and_inertia()
    {
        var r = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        T.Rotation = r;
        character.movement.inertia = Vector3.UnitX;
        character.movement.Teleport(new Vector3(1f, 2f, 3f));
        Assert.Equal(new Vector3(1f, 2f, 3f), T.Position);
        Assert.Equal(r, T.Rotation);
        Assert.Equal(Vector3.UnitX, character.movement.inertia);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.5f, -1f)]
    [InlineData(-0.25f, 0f)]
    [InlineData(1f, 5f)]
    public void Height_maps_minus_half_to_zero_onto_minus_one_to_one_unclamped(float y, float expected)
    {
        character.view.SetHeight(y);
        Assert.Equal(expected, animator.GetFloat("Y"), 5);
    }

    [Fact]
    public void The_view_fires_the_named_triggers()
    {
        character.view.PlayRun();
        character.view.PlaySlide();
        character.view.PlayFall();
        Assert.Equal(new[] { Animator.StringToHash("Run"), Animator.StringToHash("Slide"), Animator.StringToHash("Fall") }, triggers);
    }
}
