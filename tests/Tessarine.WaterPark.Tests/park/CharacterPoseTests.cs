using System.Numerics;
using Tessarine.Engine;
using Tessarine.Park;

namespace Tessarine.Tests.Park;

public class CharacterPoseTests
{
    /// <summary>
    /// Turns a limb's hanging direction, straight down, by its local rotation and returns the z
    /// part. A limb at rest gives 0, one stretched level to the front gives 1, and one swung back
    /// is negative.
    /// </summary>
    private static float Pitch(Transform? t) => Vector3.Transform(-Vector3.UnitY, t!.LocalRotation).Z;

    [Fact]
    public void Walking_swings_the_legs_in_opposition_and_stops_the_cycle_when_speed_is_zero()
    {
        using var park = new FakePark();
        var bot = park.Spawn(FakePark.Entrance + new Vector3(6f, 0f, 0f));
        var pose = bot.GetComponent<CharacterPose>()!;
        bot.StartMoveToSlide();
        float most = 0f;
        for (int i = 0; i < 40; i++)
        {
            park.World.Step();
            float l = Pitch(pose.legLeft), r = Pitch(pose.legRight);
            // Opposite swings have opposite signs, so the product is negative, or zero as the legs
            // pass. The small margin only absorbs rounding.
            Assert.True(l * r <= 1e-6f, "one leg forward, the other back");
            most = MathF.Max(most, MathF.Abs(l));
        }
        Assert.True(most > 0.3f, $"legs barely move: {most}");

        bot.view.SetSpeed(0f);
        park.World.Step();
        // The phase is read one step after the speed change, so the ten compared frames all start
        // at speed zero.
        float phase = pose.Phase;
        park.World.Step(10);
        Assert.Equal(phase, pose.Phase);
    }

    [Fact]
    public void A_rider_sits_with_its_legs_forward_and_a_faller_raises_its_arms()
    {
        using var park = new FakePark();
        var bot = park.Spawn(FakePark.Entrance);
        var pose = bot.GetComponent<CharacterPose>()!;
        float hips = pose.model!.LocalPosition.Y;
        bot.StartSlideAt(0.1);
        park.World.Step(20);
        Assert.True(Pitch(pose.legLeft) > 0.9f && Pitch(pose.legRight) > 0.9f, "legs stretched out forward");
        Assert.True(pose.model.LocalPosition.Y < hips - 0.1f, "seated");

        bot.StartFall();
        park.World.Step(20);
        // The y part is −1 for a hanging arm and 1 for one straight up, so 0.7 means within about
        // 45 degrees of vertical.
        Assert.True(Vector3.Transform(-Vector3.UnitY, pose.armLeft!.LocalRotation).Y > 0.7f, "arms up");
        Assert.True(Vector3.Transform(-Vector3.UnitY, pose.armRight!.LocalRotation).Y > 0.7f, "arms up");
    }

    [Fact]
    public void Low_in_the_water_the_walk_becomes_a_wade_with_the_arms_held_up()
    {
        using var park = new FakePark();
        var bot = park.Spawn(new Vector3(3f, 0f, -3f));
        var pose = bot.GetComponent<CharacterPose>()!;
        bot.StartMoveBackToStart();
        park.World.Step(20);
        // on the back path, half a unit below the water line: "Y" is well under −1
        Assert.True(bot.view.animator!.GetFloat("Y") < -1f);
        Assert.True(Pitch(pose.armLeft) > 0.6f && Pitch(pose.armRight) > 0.6f, "arms held forward and up");
    }
}

public class CharacterPoseEarlyTakeTests
{
    // runs its hook in the update pass, before or after the visitors' own steps depending on when it was made
    private sealed class Meddler : Behaviour
    {
        public Action? Hook;
        protected override void Update() => Hook?.Invoke();
    }

    // A visitor's pose takes its figures at the end of the visitor's own step. One that something then moves and
    // turns to another state in the same frame (a merge begun by the interface) must be posed exactly like one
    // that was changed before its step: from where it ends the frame, not from where the step left it.
    [Fact]
    public void A_visitor_changed_after_its_own_step_is_posed_from_where_it_ends_the_frame()
    {
        using var park = new FakePark();
        var before = park.Scene.CreateObject("before").AddComponent<Meddler>();
        var early = park.Spawn(FakePark.Entrance + new Vector3(6f, 0f, 0f));
        var late = park.Spawn(FakePark.Entrance + new Vector3(6f, 0f, 0f));
        var after = park.Scene.CreateObject("after").AddComponent<Meddler>();
        early.StartMoveToSlide();
        late.StartMoveToSlide();
        park.World.Step(12);
        var a = early.GetComponent<CharacterPose>()!;
        var b = late.GetComponent<CharacterPose>()!;
        Assert.Equal(a.Phase, b.Phase);

        var point = FakePark.Entrance + new Vector3(2f, 0f, 1f);
        void Merge(Bot bot)
        {
            bot.StartMerge(point);
            bot.Transform.Position = point;
        }
        // the same change, one before its visitor's step and one after it
        before.Hook = () => Merge(early);
        after.Hook = () => Merge(late);
        park.World.Step();
        before.Hook = after.Hook = null;
        Assert.Equal(early.Transform.Position, late.Transform.Position);
        Assert.Equal(a.Phase, b.Phase);
        // the next frames start from the position each was taken at
        park.World.Step(5);
        Assert.Equal(a.Phase, b.Phase);
        Assert.NotEqual(0f, a.Phase);
    }
}

public class CharacterPoseDeferredTests
{
    private static Transform?[] Parts(CharacterPose p) => new[] { p.model, p.head, p.armLeft, p.armRight, p.legLeft, p.legRight };

    // The parts are written only when read: a figure looked at every frame and one looked at once, at the end,
    // must stand exactly alike, through walking, riding, falling and the blends between.
    [Fact]
    public void A_pose_read_only_at_the_end_is_the_one_read_every_frame()
    {
        using var park = new FakePark();
        var watched = park.Spawn(FakePark.Entrance + new Vector3(6f, 0f, 0f));
        var unwatched = park.Spawn(FakePark.Entrance + new Vector3(6f, 0f, 0f));
        var a = watched.GetComponent<CharacterPose>()!;
        var b = unwatched.GetComponent<CharacterPose>()!;
        watched.StartMoveToSlide();
        unwatched.StartMoveToSlide();
        var seen = new Quaternion[6];
        for (int i = 0; i < 60 * 12; i++)
        {
            park.World.Step();
            var parts = Parts(a);
            for (int k = 0; k < parts.Length; k++) seen[k] = parts[k]!.LocalRotation;
        }
        var mine = Parts(b);
        for (int k = 0; k < mine.Length; k++) Assert.Equal(seen[k], mine[k]!.LocalRotation);
        Assert.Equal(a.model!.LocalPosition, b.model!.LocalPosition);
        Assert.Equal(a.legLeft!.LocalToWorld, b.legLeft!.LocalToWorld);
        Assert.NotEqual(Quaternion.Identity, mine[4]!.LocalRotation);
    }

    [Fact]
    public void A_part_read_after_the_figure_stops_shows_its_last_pose_and_a_write_to_it_holds()
    {
        using var park = new FakePark();
        var bot = park.Spawn(FakePark.Entrance);
        var pose = bot.GetComponent<CharacterPose>()!;
        bot.StartSlideAt(0.1);
        park.World.Step(20);
        int legs = pose.legLeft!.Version, arms = pose.armLeft!.Version;
        park.World.Step();
        // seated legs hold still, but the arms wobble: a reader going by versions must see that
        Assert.NotEqual(arms, pose.armLeft.Version);
        Assert.Equal(legs, pose.legLeft.Version);

        var arm = pose.armLeft.LocalRotation;
        pose.Enabled = false;
        park.World.Step(5);
        Assert.Equal(arm, pose.armLeft.LocalRotation);
        var bent = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        pose.armLeft.LocalRotation = bent;
        park.World.Step();
        Assert.Equal(bent, pose.armLeft.LocalRotation);
    }
}
