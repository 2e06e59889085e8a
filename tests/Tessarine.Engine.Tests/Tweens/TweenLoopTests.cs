/*
 * Checks what a tween's value is at chosen moments of its loops, for each LoopType, with delays,
 * endless loops and overlong frames. Durations are picked so that whole numbers of 1/60 s frames
 * land on loop middles and ends, and the expected values follow by simple arithmetic.
 */
namespace Tessarine.Engine.Tests.Tweens;

public class TweenLoopTests
{
    // A linear 0 -> 10 tween of 1 s with 3 loops, sampled half way through each loop and at the end.
    [Theory]
    [InlineData(LoopType.Restart, new[] { 5f, 5f, 5f }, 10f)]
    [InlineData(LoopType.Yoyo, new[] { 5f, 5f, 5f }, 10f)]
    [InlineData(LoopType.Incremental, new[] { 5f, 15f, 25f }, 30f)]
    public void Loops_sampled_mid_loop_and_at_the_end(LoopType type, float[] mids, float end)
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        int completed = 0;
        scene.Tweens.MoveLocal(t, new Vector3(10f, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(3, type)
            .OnComplete(() => completed++);

        for (int loop = 0; loop < 3; loop++)
        {
            scene.Frames(30);
            Assert.Equal(mids[loop], t.LocalPosition.X, 3);
            scene.Frames(30);
            // Completion belongs to the whole run: still 0 after the first and second loops, 1
            // after the third.
            Assert.Equal(loop < 2 ? 0 : 1, completed);
        }
        Assert.Equal(end, t.LocalPosition.X, 4);
        // A further second shows that the finished tween does not complete again.
        scene.Frames(60);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Yoyo_plays_backwards_with_the_ease_mirrored_in_time()
    {
        var scene = new Scene();
        var values = new List<float>();
        scene.Tweens.Float(0f, 1f, 1f, values.Add).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        scene.Frames(120);
        // 15 frames into the second loop the value equals the one 15 frames before the end of the first
        Assert.Equal(values[44], values[74], 4);
        // Frame 75 is 1.25 s, which mirrors to 0.75 of the way, and 0.75 squared is 0.5625. Easing
        // the way back afresh would give 1 - 0.25 * 0.25 = 0.9375.
        Assert.Equal(0.5625f, values[74], 3);
        Assert.Equal(0f, values[^1]);
    }

    [Fact]
    public void Restart_jumps_back_to_the_captured_start_not_to_zero()
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        t.LocalScale = new Vector3(2f);
        scene.Tweens.Scale(t, 4f, 1f).SetEase(Ease.Linear).SetLoops(2);
        // 63 frames are 1.05 s, so the second loop is 5% along: 2 + 0.05 * (4 - 2) = 2.1. Starting
        // from zero would give 0.2.
        scene.Frames(63);
        Assert.Equal(2.1f, t.LocalScale.X, 3);
    }

    [Fact]
    public void Endless_loops_never_complete_and_keep_time_exact()
    {
        var scene = new Scene();
        float value = 0f;
        bool completed = false;
        var tween = scene.Tweens.Float(0f, 1f, 0.5f, v => value = v).SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);

        // 60 s hold 120 loops of 0.5 s, an even number, so the yoyo is back at 0. Time lost or
        // gained at each turn would add up and show here.
        scene.Frames(60 * 60); // a minute
        Assert.True(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(0f, value, 3);
        scene.Frames(15);
        Assert.Equal(0.5f, value, 3);
    }

    [Fact]
    public void The_delay_is_waited_once_before_the_first_loop_only()
    {
        var scene = new Scene();
        // Starts outside the tween's range, so reading 0 proves that the setter has been called.
        float value = -1f;
        scene.Tweens.Float(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear).SetDelay(1f).SetLoops(2);
        scene.Frames(60);
        Assert.Equal(0f, value, 4);
        scene.Frames(90);              // 1.5 s after the delay: half way through the second loop
        Assert.Equal(0.5f, value, 3);
    }

    [Fact]
    public void A_long_frame_crossing_several_loops_lands_where_elapsed_time_says()
    {
        var scene = new Scene();
        float value = 0f;
        scene.Tweens.Float(0f, 10f, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(5, LoopType.Incremental);
        scene.Frame(2.25f);
        // Two whole loops add 20 and the quarter of the third adds 2.5.
        Assert.Equal(22.5f, value, 3);
    }
}
