/*
 * Checks which way rotation tweens turn and where they end, in local and world space. Orientations
 * are compared with SameRotation, which accepts a quaternion and its negative as equal, so the
 * path taken has to be sampled on the way and not only at the end.
 */
namespace Tessarine.Engine.Tests.Tweens;

public class TweenRotationTests
{
    [Fact]
    public void Full_turn_mode_spins_once_round_while_fast_mode_stays_put()
    {
        var scene = new Scene();
        var spinner = scene.NewTransform("spinner");
        var shortest = scene.NewTransform("shortest");
        scene.Tweens.RotateLocal(spinner, new Vector3(0, 0, -360f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        // As an orientation, -360 degrees equals the start, so the default mode has nothing to
        // turn through.
        scene.Tweens.RotateLocal(shortest, new Vector3(0, 0, -360f), 1f).SetEase(Ease.Linear);

        scene.Frames(15);
        Assert.True(TweenKit.SameRotation(MathX.Euler(0, 0, -90f), spinner.LocalRotation)); // clockwise quarter
        Assert.True(TweenKit.SameRotation(Quaternion.Identity, shortest.LocalRotation));
        scene.Frames(15);
        // Half way the spinner is at -180 degrees, the same orientation as 180.
        Assert.True(TweenKit.SameRotation(MathX.Euler(0, 0, 180f), spinner.LocalRotation));
        scene.Frames(30);
        Assert.True(TweenKit.SameRotation(Quaternion.Identity, spinner.LocalRotation));
    }

    [Fact]
    public void Fast_mode_takes_the_shortest_way()
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        t.LocalEulerAngles = new Vector3(0, 350f, 0);
        scene.Tweens.RotateLocal(t, new Vector3(0, 10f, 0), 1f).SetEase(Ease.Linear);
        scene.Frames(30);
        // The short way from 350 to 10 degrees is 20 degrees, with its middle at 0. Blending the
        // plain numbers would pass through 180.
        Assert.True(TweenKit.SameRotation(Quaternion.Identity, t.LocalRotation, 1e-5f)); // through 0, not 180
    }

    [Fact]
    public void World_rotation_reaches_the_world_orientation_under_a_turned_parent()
    {
        var scene = new Scene();
        var parent = scene.NewTransform("parent");
        parent.LocalEulerAngles = new Vector3(0, 90f, 0);
        var child = scene.CreateObject("child", parent).Transform;
        scene.Tweens.Rotate(child, new Vector3(0, 0, 45f), 0.5f);
        scene.Frames(30);
        // Compares the world rotation: had the target been applied as a local one, the parent's 90
        // degree turn would still be mixed in.
        Assert.True(TweenKit.SameRotation(MathX.Euler(0, 0, 45f), child.Rotation));
    }

    [Fact]
    public void Quaternion_target_and_incremental_loops_keep_turning()
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        scene.Tweens.RotateLocal(t, quarter, 0.5f).SetLoops(3, LoopType.Incremental);
        scene.Frames(30);
        Assert.True(TweenKit.SameRotation(quarter, t.LocalRotation));
        scene.Frames(60);
        // Each loop adds a quarter turn to the last, so three make 270 degrees; restarting loops
        // would end at 90 again.
        Assert.True(TweenKit.SameRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.5f * MathF.PI), t.LocalRotation));
    }
}
