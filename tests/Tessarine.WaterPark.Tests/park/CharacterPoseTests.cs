/*
 * Checks the limb poses that CharacterPose gives a visitor while it walks, rides, falls and wades.
 * Each test spawns a bot in a FakePark, starts a movement state and steps the world before reading
 * the joint rotations, because the pose is updated as frames run.
 */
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
