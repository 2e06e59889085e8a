/*
 * Checks that tweens reuse their pooled records and stop allocating managed memory once warm. Two
 * tests run a warm-up, read the thread's allocation counter, run on and demand a difference of
 * exactly zero; the third bounds the pool's size instead. The private Step helper advances time
 * and tweens alone, so other work in a full scene frame stays out of the measurement.
 */
namespace Tessarine.Engine.Tests.Tweens;

public class TweenPoolTests
{
    [Fact]
    public void The_step_allocates_nothing_with_every_kind_of_tween_running()
    {
        var scene = new Scene(seed: 1);
        var tw = scene.Tweens;
        var t = scene.NewTransform();
        var img = scene.NewImage();
        var group = img.GameObject.AddComponent<CanvasGroup>();
        var rt = img.RectTransform;
        float f = 0f;
        var v2 = Vector2.Zero;

        tw.MoveLocal(t, Vector3.One, 0.3f).SetLoops(-1, LoopType.Yoyo);
        tw.Move(t, Vector3.One, 0.3f).SetLoops(-1, LoopType.Incremental);
        tw.Rotate(t, new Vector3(0, 90f, 0), 0.4f).SetLoops(-1, LoopType.Incremental);
        tw.RotateLocal(t, new Vector3(0, 0, -360f), 0.4f, RotateMode.FastBeyond360).SetLoops(-1);
        tw.Scale(t, 2f, 0.2f).SetLoops(-1).SetEase(t => t * t);
        tw.Color(img, Color.Red, 0.5f).SetLoops(-1).SetEase(Ease.OutElastic);
        tw.Fade(group, 0f, 0.5f).SetLoops(-1).SetUpdate(true);
        tw.Fill(img, 0f, 0.5f).SetLoops(-1);
        tw.AnchorPos(rt, Vector2.One, 0.5f).SetLoops(-1);
        tw.To(() => v2, v => v2 = v, Vector2.One, 0.5f).SetLoops(-1).OnUpdate(static () => { });
        tw.Float(0f, 1f, 0.5f, v => f = v).SetLoops(-1);
        tw.PunchRotation(t, new Vector3(0, 0, 20f), 0.3f).SetLoops(-1);
        tw.ShakePosition(t, 0.3f, 1f).SetLoops(-1);
        tw.LocalPath(t, new[] { Vector3.Zero, Vector3.One, new Vector3(2, 0, 1) }, 0.4f).SetLoops(-1, LoopType.Incremental).SetEase(Ease.OutBack);
        // The nested parts add up to 0.5 s: 0.2 s of scaling with the fade alongside, then 0.2 s
        // of punch and a 0.1 s gap.
        tw.Sequence()
            .Append(tw.Scale(t, 3f, 0.2f))
            .Join(tw.Fade(img, 0.5f, 0.1f))
            .AppendCallback(static () => { })
            .Append(tw.Sequence().Append(tw.PunchScale(t, Vector3.One, 0.2f)).AppendInterval(0.1f))
            .SetLoops(-1, LoopType.Yoyo);

        // Two seconds of warm-up take every tween through several loops, the longest being 0.5 s,
        // so one-time allocations fall before the first reading.
        for (int i = 0; i < 120; i++) Step(scene);
        // Counts the current thread only, so tests running on other threads do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Step(scene);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        // Fourteen separate tweens plus the outer sequence; tweens placed inside a sequence are
        // not counted on their own.
        Assert.Equal(15, tw.ActiveCount);
    }

    private static void Step(Scene scene)
    {
        scene.Time.Advance(TweenKit.Dt);
        scene.Tweens.Step();
    }

    [Fact]
    public void Short_lived_tweens_reuse_their_pooled_records()
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        for (int frame = 0; frame < 300; frame++)
        {
            for (int i = 0; i < 5; i++) scene.Tweens.PunchScale(t, new Vector3(0.1f), 0.1f);
            scene.Frames(1);
        }
        // 5 a frame living 6 frames: about 30 alive at once, never 1500 records
        Assert.InRange(scene.Tweens.PoolSize, 30, 40);
    }

    // A park shakes its few pieces again and again while hundreds of short tweens come and go around them and
    // take the pooled records in every order: the shakes' offsets and the sequences' entries must not be made
    // anew each time one lands on a record that never shook or sequenced before.
    [Fact]
    public void Shakes_and_sequences_among_a_churn_of_short_tweens_stop_allocating_once_warm()
    {
        var scene = new Scene(seed: 1);
        var tw = scene.Tweens;
        var pieces = new Transform[4];
        for (int i = 0; i < pieces.Length; i++) pieces[i] = scene.NewTransform();
        var other = scene.NewTransform();
        long before = 0;
        for (int frame = 0; frame < 1200; frame++)
        {
            // Read before this frame's tweens are made, so creating and killing them must be free
            // of allocation too, not just stepping them.
            if (frame == 600) before = GC.GetAllocatedBytesForCurrentThread();
            // Lengths run from 1 to 40 frames and differ within a frame: at frame 0 the first
            // lasts 1 frame and the second 14. Records thus come free in another order than they
            // were taken.
            for (int i = 0; i < 20; i++) tw.MoveLocal(other, Vector3.One, TweenKit.Dt * (1 + (frame * 7 + i * 13) % 40));
            var p = pieces[frame % pieces.Length];
            // Each piece returns every fourth frame, long before its 0.5 s shake is over, so this
            // cuts off a sequence in mid-play.
            tw.Kill(p);
            tw.Sequence()
                .Append(tw.ShakeRotation(p, 0.5f, new Vector3(0f, -80f, 0f), 10, 90f))
                .Append(tw.RotateLocal(p, Quaternion.Identity, 0.2f))
                .SetId(p);
            Step(scene);
        }
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
