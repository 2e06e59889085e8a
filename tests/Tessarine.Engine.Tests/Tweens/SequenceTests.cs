/*
 * Tests sequences, which place tweens, gaps, callbacks and other sequences on one timeline and
 * drive them from the scene's frames. Most tests build a timeline, advance a known number of
 * frames and compare a log of events or a sampled value with the time worked out by hand, at 60
 * frames to the second. Between them they cover event order under short and very long frames,
 * restart and yoyo loops, nesting, and killing or completing a sequence or its child. A child
 * belongs to its sequence once appended, and the sequence alone then advances it.
 */
namespace Tessarine.Engine.Tests.Tweens;

public class SequenceTests
{
    // Timeline after PrependInterval(0.5): B [0.5,0.75], A [0.5,1.0], C [0.6,0.7], cb2 at 0.8, cb1 at 1.0, D [1.25,1.75].
    private static Sequence Build(Scene scene, List<string> log, Func<string, Action> note)
    {
        var tw = scene.Tweens;
        var a = tw.Float(0f, 1f, 0.5f, _ => { }).OnComplete(note("A"));
        var b = tw.Float(0f, 1f, 0.25f, _ => { }).OnComplete(note("B"));
        var c = tw.Float(0f, 1f, 0.1f, _ => { }).OnComplete(note("C"));
        // D also logs its first update, which shows that it does not begin before cb1. The
        // Contains check keeps later updates out of the log.
        var d = tw.Float(0f, 1f, 0.5f, _ => { if (!log.Contains("D starts")) log.Add("D starts"); }).OnComplete(note("D"));
        return tw.Sequence()
            .Append(a)
            .Join(b)
            .AppendCallback(note("cb1"))
            .AppendInterval(0.25f)
            .Append(d)
            .Insert(0.1f, c)
            .InsertCallback(0.3f, note("cb2"))
            .PrependInterval(0.5f)
            .OnComplete(note("seq"));
    }

    [Fact]
    public void Append_join_insert_intervals_and_callbacks_happen_at_their_times()
    {
        var scene = new Scene();
        var log = new List<string>();
        var seq = Build(scene, log, name => () => log.Add($"{name}@{scene.Time.FrameCount}"));
        // The length is the 0.5 prepended, A's 0.5, the 0.25 gap and D's 0.5. B, C and cb2 lie
        // inside that span and add nothing.
        Assert.Equal(1.75f, seq.Duration, 5);

        scene.Frames(120);
        // Frame numbers are timeline seconds times 60: C ends at 0.7 s, frame 42, and D at 1.75 s,
        // frame 105. A and cb1 share frame 60, where the tween's completion comes before the
        // callback appended after it.
        Assert.Equal(new[] { "C@42", "B@45", "cb2@48", "A@60", "cb1@60", "D starts", "D@105", "seq@105" }, log);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.3f)]
    [InlineData(10f)]
    public void Any_frame_length_meets_the_events_in_timeline_order(float frame)
    {
        var scene = new Scene();
        var log = new List<string>();
        Build(scene, log, name => () => log.Add(name));
        // The smallest frame needs about 105 rounds, so the cap of 200 only stops a sequence that
        // never ends. A 10 s frame crosses the whole timeline at once and must still give the same
        // order.
        for (int i = 0; i < 200 && scene.Tweens.ActiveCount > 0; i++) scene.Frame(frame);
        Assert.Equal(new[] { "C", "B", "cb2", "A", "cb1", "D starts", "D", "seq" }, log);
    }

    // Two nested timelines side by side, one looping and one playing back on its second loop: their own
    // events interleave with each other and with the parent's in time, whatever the frame length.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.13f)]
    [InlineData(10f)]
    public void Overlapping_nested_sequences_meet_their_events_in_time_order(float frame)
    {
        var scene = new Scene();
        var tw = scene.Tweens;
        var log = new List<string>();
        var a = tw.Sequence().AppendInterval(0.7f).AppendCallback(() => log.Add("a")).AppendInterval(0.1f).SetLoops(2);
        // One loop lasts 0.8 s. The second runs backwards, so the callback at 0.3 is met 0.5 s
        // into it, at 1.3 s on this sequence's own clock.
        var b = tw.Sequence().AppendInterval(0.3f).AppendCallback(() => log.Add("b")).AppendInterval(0.5f).SetLoops(2, LoopType.Yoyo);
        tw.Sequence()
            .Append(b)                                           // b at 0.4 and, played back, at 0.9 + 0.5 = 1.4
            .Join(a)                                             // a at 0.8 and 1.6
            .InsertCallback(0.4f, () => log.Add("parent 0.5"))
            .InsertCallback(1.4f, () => log.Add("parent 1.5"))
            .PrependInterval(0.1f)
            .OnComplete(() => log.Add("done"));

        for (int i = 0; i < 300 && tw.ActiveCount > 0; i++) scene.Frame(frame);
        Assert.Equal(new[] { "b", "parent 0.5", "a", "b", "parent 1.5", "a", "done" }, log);
    }

    [Fact]
    public void Children_read_their_start_when_reached_and_loops_restart_from_those_starts()
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        var tw = scene.Tweens;
        // Both moves are created while the transform is at zero. The second can run straight up
        // from (10,0,0) only if it reads its start when the timeline reaches it. One loop lasts
        // 1.25 s, or 75 frames.
        tw.Sequence()
            .AppendInterval(0.25f)
            .Append(tw.MoveLocal(t, new Vector3(10f, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(tw.MoveLocal(t, new Vector3(10f, 10f, 0), 0.5f).SetEase(Ease.Linear))
            .SetLoops(2);

        scene.Frames(60);                                  // 1.0 s: second move half way, from (10,0,0)
        TweenKit.Near(new Vector3(10f, 5f, 0), t.LocalPosition);
        scene.Frames(30);                                  // 1.5 s: 0.25 s into loop 2, still in its gap
        TweenKit.Near(Vector3.Zero, t.LocalPosition);
        scene.Frames(15);                                  // 1.75 s: first move half way again
        TweenKit.Near(new Vector3(5f, 0, 0), t.LocalPosition);
        // This brings the total to 150 frames, the end of the second loop.
        scene.Frames(45);
        Assert.Equal(new Vector3(10f, 10f, 0), t.LocalPosition);
    }

    [Fact]
    public void Yoyo_plays_the_timeline_back_and_meets_callbacks_on_the_way_back()
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        var tw = scene.Tweens;
        var hits = new List<int>();
        // InsertCallback does not move the append position, so the second move still starts at 0.5
        // s and one pass lasts 1 s.
        tw.Sequence()
            .Append(tw.MoveLocal(t, new Vector3(10f, 0, 0), 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => hits.Add(scene.Time.FrameCount))
            .Append(tw.MoveLocal(t, new Vector3(10f, 10f, 0), 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        scene.Frames(75);                                  // timeline back at 0.75
        TweenKit.Near(new Vector3(10f, 5f, 0), t.LocalPosition);
        scene.Frames(30);                                  // timeline back at 0.25
        TweenKit.Near(new Vector3(5f, 0, 0), t.LocalPosition);
        scene.Frames(15);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        // The callback at 0.25 s is met at frame 15 going forward, and at 2 - 0.25 = 1.75 s, frame
        // 105, on the way back.
        Assert.Equal(new[] { 15, 105 }, hits);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_a_sequence_by_tag_stops_it_where_it_is_or_runs_the_rest(bool complete)
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        var tw = scene.Tweens;
        var log = new List<string>();
        tw.Sequence()
            .Append(tw.MoveLocal(t, new Vector3(10f, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("move1")))
            .AppendCallback(() => log.Add("cb"))
            .Append(tw.Scale(t, 2f, 0.5f).OnComplete(() => log.Add("scale")))
            .SetId("intro")
            .OnComplete(() => log.Add("seq"));
        // 15 frames are 0.25 s, half of the first linear move, so X stands at 5.
        scene.Frames(15);

        // The count is 1 because only the sequence carries the tag; its children are not counted.
        Assert.Equal(1, tw.Kill("intro", complete));
        scene.Frames(60);
        if (complete)
        {
            // Completing runs everything still ahead in timeline order, including the scale that
            // had not started, and the sequence's own callback comes last.
            Assert.Equal(new[] { "move1", "cb", "scale", "seq" }, log);
            Assert.Equal(new Vector3(10f, 0, 0), t.LocalPosition);
            Assert.Equal(new Vector3(2f), t.LocalScale);
        }
        else
        {
            Assert.Empty(log);
            Assert.Equal(5f, t.LocalPosition.X, 3);
            Assert.Equal(Vector3.One, t.LocalScale);
        }
    }

    [Fact]
    public void Tweens_in_a_sequence_are_driven_only_by_it()
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        var tw = scene.Tweens;
        var move = tw.MoveLocal(t, new Vector3(1f, 0, 0), 0.5f);
        var seq = tw.Sequence().AppendInterval(1f).Append(move);
        seq.Pause();
        // The move lasts only 0.5 s, so if it ran by itself it would be finished by now.
        scene.Frames(60);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(1, tw.ActiveCount);
        Assert.False(tw.IsTweening(t)); // only top-level tweens answer for their target
        seq.Play();
        // 90 frames are the 1 s gap plus the 0.5 s move.
        scene.Frames(90);
        Assert.Equal(new Vector3(1f, 0, 0), t.LocalPosition);
    }

    [Fact]
    public void A_child_killed_or_destroyed_midway_is_skipped_and_the_rest_plays_on()
    {
        var scene = new Scene();
        var tw = scene.Tweens;
        var doomed = scene.NewTransform("doomed");
        var log = new List<string>();
        Tween second = default;
        second = tw.Float(0f, 1f, 0.25f, _ => log.Add("second updated"));
        tw.Sequence()
            .Append(tw.Float(0f, 1f, 0.25f, _ => { }).OnComplete(() => { log.Add("first"); second.Kill(); }))
            .Append(second)
            .Append(tw.MoveLocal(doomed, Vector3.One, 0.25f).OnUpdate(() => log.Add("doomed updated")))
            .AppendCallback(() => log.Add("end"));
        // The object is gone before the first frame, while second is killed by the completion of
        // the tween before it. Neither may log an update, and the callback behind them must still
        // be reached.
        scene.Destroy(doomed.GameObject);

        scene.Frames(60);
        Assert.Equal(new[] { "first", "end" }, log);
    }

    [Fact]
    public void A_nested_sequence_replays_when_its_parent_loops()
    {
        var scene = new Scene();
        var tw = scene.Tweens;
        int inner = 0;
        float value = 0f;
        var nested = tw.Sequence()
            .Append(tw.Float(0f, 4f, 0.5f, v => value = v).SetEase(Ease.Linear))
            .AppendCallback(() => inner++);
        tw.Sequence().AppendInterval(0.5f).Append(nested).SetLoops(3);

        // A parent loop is 0.5 s of gap and 0.5 s of nested play. Frame 45 is 0.75 s, half way
        // through the nested tween, so the value is 2.
        scene.Frames(45);
        Assert.Equal(2f, value, 3);
        // 180 frames in total complete the three parent loops, and the nested callback runs once
        // in each.
        scene.Frames(135);
        Assert.Equal(3, inner);
        Assert.Equal(4f, value);
    }

    [Fact]
    public void A_yoyo_parent_plays_a_looping_nested_sequence_backwards_across_its_loops()
    {
        var scene = new Scene();
        var tw = scene.Tweens;
        float value = -1f;
        var nested = tw.Sequence().Append(tw.Float(0f, 10f, 0.5f, v => value = v).SetEase(Ease.Linear)).SetLoops(2);
        // The parent turns at frame 60. Frame 87 is 1.45 s, so the nested timeline stands at 2 -
        // 1.45 = 0.55, which is 0.05 s into its second loop and gives 1. Frame 93 stands at 0.45,
        // near the end of the first loop, and gives 9.
        tw.Sequence().Append(nested).SetLoops(2, LoopType.Yoyo);

        // forward: the nested timeline runs 0..1 s as two restarts of 0 -> 10; then the parent plays it back
        var expected = new (int frame, float value)[] { (15, 5f), (45, 5f), (75, 5f), (87, 1f), (93, 9f), (105, 5f), (120, 0f) };
        // Holds the frames already run, since the table lists absolute frame numbers and Frames
        // takes a difference.
        int at = 0;
        foreach (var (frame, v) in expected)
        {
            scene.Frames(frame - at);
            at = frame;
            Assert.True(MathF.Abs(v - value) < 1e-3f, $"frame {frame}: expected {v}, got {value}");
        }
    }

    [Fact]
    public void One_long_frame_across_every_loop_meets_each_loop_in_order()
    {
        var scene = new Scene();
        var log = new List<string>();
        // The tween only gives values from 0 to 1, so -1 in the log shows that the first callback
        // ran before any update.
        float value = -1f;
        scene.Tweens.Sequence()
            .AppendCallback(() => log.Add($"a{value}"))
            .Append(scene.Tweens.Float(0f, 1f, 0.5f, v => value = v))
            .AppendCallback(() => log.Add($"b{value}"))
            .SetLoops(3)
            .OnComplete(() => log.Add("done"));

        scene.Frame(10f);
        // each new loop first puts the child back on its start, then meets the callback at 0
        Assert.Equal(new[] { "a-1", "b1", "a0", "b1", "a0", "b1", "done" }, log);
    }

    [Fact]
    public void A_looping_child_plays_its_own_loops_inside_its_slot_on_every_parent_loop()
    {
        var scene = new Scene();
        var tw = scene.Tweens;
        float value = -1f;
        // The child's two 0.5 s loops fill a slot of 1 s, so the parent's second loop starts at
        // frame 60. Frame 75 is then 0.25 s into the child's upward pass and gives 5, as frame 15
        // did.
        tw.Sequence()
            .Append(tw.Float(0f, 10f, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo))
            .SetLoops(2);

        var expected = new (int frame, float value)[] { (15, 5f), (30, 10f), (45, 5f), (75, 5f), (90, 10f), (120, 0f) };
        int at = 0;
        foreach (var (frame, v) in expected)
        {
            scene.Frames(frame - at);
            at = frame;
            Assert.True(MathF.Abs(v - value) < 1e-3f, $"frame {frame}: expected {v}, got {value}");
        }
        // The parent's two loops end at frame 120, so nothing may be left active.
        Assert.Equal(0, tw.ActiveCount);
    }

    [Fact]
    public void Completing_a_child_by_its_handle_lands_it_on_its_end_and_the_sequence_plays_on()
    {
        var scene = new Scene();
        var tw = scene.Tweens;
        var t = scene.NewTransform();
        var log = new List<string>();
        var slide = tw.MoveLocal(t, new Vector3(4f, 0, 0), 1f).OnComplete(() => log.Add("slide"));
        tw.Sequence()
            .Append(slide)
            .Append(tw.Scale(t, 2f, 0.5f).OnComplete(() => log.Add("grow")))
            .OnComplete(() => log.Add("seq"));
        // Only 0.1 s of the 1 s slide has been played.
        scene.Frames(6);

        // The end position and the slide's own callback must come at once, without another frame,
        // and the sequence must not complete with it.
        slide.Complete();
        Assert.Equal(new Vector3(4f, 0, 0), t.LocalPosition);
        Assert.Equal(new[] { "slide" }, log);
        // 90 more frames cover the 1.5 s of both slots, so the sequence finishes whether or not
        // the rest of the slide's slot is still waited out.
        scene.Frames(90);
        Assert.Equal(new[] { "slide", "grow", "seq" }, log);
        Assert.Equal(new Vector3(4f, 0, 0), t.LocalPosition); // not replayed by the sequence
    }

    [Fact]
    public void A_callback_only_sequence_runs_its_callbacks_at_the_first_update()
    {
        var scene = new Scene();
        var log = new List<string>();
        scene.Tweens.Sequence().AppendCallback(() => log.Add("a")).AppendCallback(() => log.Add("b")).OnComplete(() => log.Add("done"));
        // The timeline has no length, but building it must not run anything; the callbacks wait
        // for the first frame.
        Assert.Empty(log);
        scene.Frames(1);
        Assert.Equal(new[] { "a", "b", "done" }, log);
    }

    [Fact]
    public void Misplaced_tweens_are_refused_with_a_reason()
    {
        var scene = new Scene();
        var tw = scene.Tweens;
        var seq = tw.Sequence();
        // An endless tween has no end time, so nothing could be placed after it.
        var endless = tw.Float(0f, 1f, 1f, _ => { }).SetLoops(-1);
        var once = tw.Float(0f, 1f, 1f, _ => { });
        seq.Append(once);

        // Each case looks for a fragment of the message, because the exception type is the same
        // for all three refusals.
        Assert.Contains("endless", Assert.Throws<InvalidOperationException>(() => seq.Append(endless)).Message);
        Assert.Contains("already in a sequence", Assert.Throws<InvalidOperationException>(() => tw.Sequence().Append(once)).Message);
        Assert.Contains("itself", Assert.Throws<InvalidOperationException>(() => seq.Append(seq)).Message);
    }
}
