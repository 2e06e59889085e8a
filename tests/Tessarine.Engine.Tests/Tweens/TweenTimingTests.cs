/*
 * Checks how tweens keep time by building a small Scene, starting tweens through scene.Tweens and
 * stepping frames by hand. Values change while Frame or Frames runs, or when Complete is called,
 * so most expected numbers are counted in frames of 1/60 s; the first test passes its own frame
 * length. A finished tween is told from a waiting or paused one by IsActive, ActiveCount or
 * counters raised in callbacks. StartsTweenInUpdate is a helper component that shows where in a
 * frame tweens advance, between Update and LateUpdate.
 */
namespace Tessarine.Engine.Tests.Tweens;

public class TweenTimingTests
{
    // 50 frames of (float)(1/50) add up to a hair under 1 s; the tween must still end on frame 50, not 51
    [Theory]
    [InlineData(60, 1f, 60)]
    [InlineData(50, 1f, 50)]
    [InlineData(50, 0.6f, 30)]
    [InlineData(30, 0.5f, 15)]
    public void Lands_exactly_on_the_end_value_on_the_frame_its_duration_is_reached(int fps, float duration, int frames)
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        t.LocalPosition = new Vector3(0.1f, -3.3f, 7.7f);
        var to = new Vector3(0.7f, 1.9f, -2.3f);
        bool done = false;
        scene.Tweens.MoveLocal(t, to, duration).SetEase(Ease.InOutSine).OnComplete(() => done = true);

        // Runs one frame fewer than the duration needs, for example 49 of 50, so the two checks
        // below catch a tween that ends early and the single frame after them catches one that
        // ends late.
        for (int i = 1; i < frames; i++) scene.Frame(1f / fps);
        Assert.False(done);
        Assert.NotEqual(to, t.LocalPosition);
        scene.Frame(1f / fps);
        Assert.True(done);
        // Compared without a tolerance: an end value that is off by the rounding of an
        // interpolation would fail here.
        Assert.Equal(to, t.LocalPosition);
    }

    [Fact]
    public void Progress_comes_from_elapsed_time_so_the_default_ease_is_out_quad_at_every_frame()
    {
        var scene = new Scene();
        var values = new List<float>();
        // The list's Add is the setter itself, so the count checked below shows that the setter
        // ran once per frame over the 2 s.
        scene.Tweens.Float(0f, 100f, 2f, values.Add);
        scene.Frames(120);

        Assert.Equal(120, values.Count);
        for (int i = 0; i < values.Count; i++)
        {
            // Entry i was written after i + 1 frames. Entry 59 has p = 0.5, where out-quad gives
            // 100 × (1 - 0.25) = 75 and a linear ease would give 50.
            float p = (i + 1) / 120f;
            Assert.Equal(100f * (1f - (1f - p) * (1f - p)), values[i], 1e-3f);
        }
        Assert.Equal(100f, values[^1]);
    }

    [Fact]
    public void Zero_duration_jumps_to_the_end_at_its_first_update()
    {
        var scene = new Scene();
        var img = scene.NewImage();
        img.FillAmount = 0.2f;
        int completed = 0;
        scene.Tweens.Fill(img, 0.9f, 0f).OnComplete(() => completed++);
        // Even with no duration nothing is applied at creation, so the OnComplete chained after
        // Fill can't come too late.
        Assert.Equal(0.2f, img.FillAmount);

        scene.Frames(1);
        Assert.Equal(0.9f, img.FillAmount);
        Assert.Equal(1, completed);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    /// <summary>
    /// Starts one tween in its first Update and copies the tweened value in LateUpdate, so a test
    /// can read how far the tween got within that same frame.
    /// </summary>
    private sealed class StartsTweenInUpdate : Behaviour
    {
        /// <summary>
        /// A tween from 0 to 60 can't produce -1, so a LateUpdate that never ran isn't mistaken for
        /// a tween that hasn't moved yet.
        /// </summary>
        public float SeenInLateUpdate = -1f;
        private float value;
        /// <summary>
        /// Without this flag every Update would start one more tween writing to the same value.
        /// </summary>
        private bool made;

        protected internal override void Update()
        {
            if (made) return;
            made = true;
            Scene.Tweens.Float(0f, 60f, 1f, v => value = v).SetEase(Ease.Linear);
        }

        protected internal override void LateUpdate() => SeenInLateUpdate = value;
    }

    [Fact]
    public void A_tween_started_in_Update_moves_in_the_same_frame_before_LateUpdate()
    {
        var scene = new Scene();
        var b = scene.CreateObject("b").AddComponent<StartsTweenInUpdate>();
        scene.Frames(1);
        // 60 units in 1 s make 1 unit per frame, so 1 means one tween step ran between Update and
        // LateUpdate; 0 would mean the tween waited for the next frame.
        Assert.Equal(1f, b.SeenInLateUpdate, 4);
    }

    [Fact]
    public void A_tween_started_inside_a_tween_callback_starts_moving_next_frame()
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        // The call runs during the first frame's tween update and adds a tween while that update
        // is under way. The new tween must not be advanced in the same pass: X is 0 after frame 1
        // and 60 / 60 = 1 after frame 2.
        scene.Tweens.DelayedCall(0f, () => scene.Tweens.MoveLocal(t, new Vector3(60f, 0, 0), 1f).SetEase(Ease.Linear));

        scene.Frames(1);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        scene.Frames(1);
        Assert.Equal(1f, t.LocalPosition.X, 4);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends()
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        var tween = scene.Tweens.MoveLocal(t, new Vector3(10f, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        scene.Frames(15);
        // Elapsed leaves the delay out: 15 of the 30 waiting frames have passed and it still reads
        // 0.
        Assert.Equal(0f, tween.Elapsed);
        t.LocalPosition = new Vector3(4f, 0, 0); // moved by someone else while the tween waits
        scene.Frames(15);                          // the delay ends on this frame: start is read as 4
        Assert.Equal(4f, t.LocalPosition.X, 4);
        scene.Frames(30);
        Assert.Equal(7f, t.LocalPosition.X, 3);   // half way from 4 to 10
        scene.Frames(30);
        // The whole run takes 90 frames, 30 of delay and 60 of movement, and the last value is
        // exact.
        Assert.Equal(10f, t.LocalPosition.X);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Delayed_call_runs_once_after_its_delay_in_scaled_or_real_time()
    {
        var scene = new Scene();
        int scaled = 0, real = 0;
        // Scaled time stands still from here, so only the unscaled call can count down its 0.5 s,
        // which is 30 frames.
        scene.Time.TimeScale = 0f;
        scene.Tweens.DelayedCall(0.5f, () => scaled++);
        scene.Tweens.DelayedCall(0.5f, () => real++, unscaled: true);

        scene.Frames(29);
        Assert.Equal(0, real);
        scene.Frames(1);
        Assert.Equal(1, real);
        scene.Frames(60);
        Assert.Equal(1, real);
        Assert.Equal(0, scaled);

        // Each frame now adds 2/60 s of scaled time, so 15 frames make up the 0.5 s. The full wait
        // was still ahead, as the 90 frames at scale 0 added nothing to it.
        scene.Time.TimeScale = 2f;
        scene.Frames(15);
        Assert.Equal(1, scaled);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_game_is_paused_by_time_scale()
    {
        var scene = new Scene();
        var group = scene.CreateUIObject("panel").AddComponent<CanvasGroup>();
        var t = scene.NewTransform();
        scene.Time.TimeScale = 0f;
        var held = scene.NewTransform("held");
        scene.Tweens.Fade(group, 0f, 0.5f).SetUpdate(true);
        // The counterpart without SetUpdate: it follows scaled time, so the scale must still be 1
        // at the end.
        scene.Tweens.Scale(t, 2f, 0.5f);
        // the whole timeline of an unscaled sequence runs on real time, whatever its children were set to
        scene.Tweens.Sequence().AppendInterval(0.25f).Append(scene.Tweens.MoveLocal(held, Vector3.One, 0.25f)).SetUpdate(true);

        // 30 frames are 0.5 s, just enough for the sequence's interval of 0.25 s followed by its
        // move of 0.25 s.
        scene.Frames(30);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(Vector3.One, held.LocalPosition);
    }

    // numbers from data can be NaN or negative: they count as no time rather than stalling the tween
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, float.NaN)]
    [InlineData(0.5f, -3f)]
    public void Bad_durations_and_delays_count_as_none(float duration, float delay)
    {
        var scene = new Scene();
        float value = -1f;
        bool done = false;
        scene.Tweens.Float(0f, 1f, duration, v => value = v).SetDelay(delay).SetEase(Ease.Linear).OnComplete(() => done = true);
        // Bad times passed to a sequence must not keep it alive either, or ActiveCount would not
        // be 0 at the end.
        scene.Tweens.Sequence().AppendInterval(float.NaN).InsertCallback(float.NaN, () => { }).PrependInterval(-1f);

        scene.Frames(1);
        // NaN > 0f is false, so NaN and -1 both expect the end value after one frame. A duration
        // of 0.5 expects one frame's share, about 0.0333, which also shows that the bad delay held
        // nothing back.
        Assert.Equal(duration > 0f ? TweenKit.Dt / duration : 1f, value, 5);
        scene.Frames(30);
        Assert.True(done);
        Assert.Equal(1f, value);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Scrolling_a_list_takes_over_from_its_glide_and_lands_on_the_position()
    {
        var scene = new Scene();
        var canvas = scene.CreateUIObject("canvas").AddComponent<Canvas>();
        var list = scene.CreateUIObject("list", canvas.Transform).AddComponent<ScrollRect>();
        ((RectTransform)list.Transform).Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600, 800));
        var content = (RectTransform)scene.CreateUIObject("content", list.Transform).Transform;
        content.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600, 2000));
        list.Content = content;
        list.Horizontal = false;
        scene.Frames(1);
        Assert.Equal(1f, list.VerticalNormalizedPosition, 4);

        // Negative Y pulls the content back towards its top, against the direction of the tween,
        // so a glide that survived would show in the positions below.
        list.Velocity = new Vector2(0f, -3000f); // a fling still gliding when the tween starts
        scene.Tweens.ScrollTo(list, new Vector2(0f, 0.5f), 0.5f).SetEase(Ease.Linear);
        scene.Frames(15);
        // Half of the 0.5 s has passed, so the position is half way from 1 (top) to 0.5.
        Assert.Equal(0.75f, list.VerticalNormalizedPosition, 3);
        scene.Frames(15);
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);   // half of the 1200 hidden below
        // Another 30 frames after the tween has ended show that the old fling doesn't come back
        // once nothing drives the list.
        scene.Frames(30);
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
        Assert.Equal(Vector2.Zero, list.Velocity);
    }

    [Fact]
    public void Pause_holds_the_tween_and_play_resumes_from_there()
    {
        var scene = new Scene();
        float value = 0f;
        var tween = scene.Tweens.Float(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear);
        scene.Frames(30);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        // Far more frames than the tween had left, so a pause that only slowed it down would be
        // noticed.
        scene.Frames(100);
        Assert.Equal(0.5f, value, 4);
        tween.Play();
        scene.Frames(30);
        Assert.Equal(1f, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_runs_completion_once()
    {
        var scene = new Scene();
        var img = scene.NewImage();
        img.Color = new Color(1f, 0f, 0f, 1f);
        int completed = 0, killed = 0;
        var tween = scene.Tweens.Color(img, new Color(0f, 0f, 1f, 0.5f), 3f).SetDelay(1f)
            .OnComplete(() => completed++).OnKill(() => killed++);
        scene.Frames(5);

        // Only 5 frames of the 1 s delay have passed, so Complete has to skip the rest of the
        // delay as well as the 3 s of the tween.
        tween.Complete();
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), img.Color);
        tween.Complete();
        scene.Frames(5);
        // The second Complete and the later frames must not run the callbacks again. OnKill is
        // counted too: it runs once when a tween completes.
        Assert.Equal((1, 1), (completed, killed));
    }

    [Fact]
    public void Fade_changes_only_alpha_so_it_can_run_beside_a_tint()
    {
        var scene = new Scene();
        var img = scene.NewImage();
        img.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        scene.Tweens.Fade(img, 0f, 0.5f);
        scene.Frames(30);
        // Red, green and blue are compared exactly, so a fade that wrote back the whole colour
        // with altered channels would fail.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), img.Color);
    }

    [Fact]
    public void Generic_value_tweens_read_their_start_from_the_getter()
    {
        var scene = new Scene();
        var rt = (RectTransform)scene.CreateUIObject("pop").Transform;
        rt.AnchoredPosition = new Vector2(5f, 5f);
        var v3 = new Vector3(1f, 2f, 3f);
        var col = Color.Black;
        scene.Tweens.AnchorPos(rt, new Vector2(-5f, 15f), 0.25f);
        scene.Tweens.To(() => v3, v => v3 = v, new Vector3(3f, 2f, 1f), 0.25f);
        scene.Tweens.To(() => col, v => col = v, Color.White, 0.25f);

        // 15 frames are the full 0.25 s, and the position, the vector and the colour must then
        // equal their targets without a tolerance.
        scene.Frames(15);
        Assert.Equal(new Vector2(-5f, 15f), rt.AnchoredPosition);
        Assert.Equal(new Vector3(3f, 2f, 1f), v3);
        Assert.Equal(Color.White, col);
    }
}
