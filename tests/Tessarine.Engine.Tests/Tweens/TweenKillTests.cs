using System.Runtime.CompilerServices;

namespace Tessarine.Engine.Tests.Tweens;

public class TweenKillTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_a_tag_ends_its_tweens_where_they_are_or_at_their_end(bool complete)
    {
        var scene = new Scene();
        var a = scene.NewTransform("a");
        var b = scene.NewTransform("b");
        var log = new List<string>();
        scene.Tweens.MoveLocal(a, new Vector3(10f, 0, 0), 1f).SetEase(Ease.Linear).SetId("popup")
            .OnComplete(() => log.Add("a complete")).OnKill(() => log.Add("a kill"));
        scene.Tweens.Scale(b, 3f, 1f).SetEase(Ease.Linear).SetId("popup").SetLoops(-1)
            .OnComplete(() => log.Add("b complete"));
        scene.Tweens.MoveLocal(b, new Vector3(0, 5f, 0), 1f).SetEase(Ease.Linear).SetId("other");
        scene.Frames(30);

        Assert.Equal(2, scene.Tweens.Kill("popup", complete));
        Assert.False(scene.Tweens.IsTweening("popup"));
        Assert.True(scene.Tweens.IsTweening("other"));
        if (complete)
        {
            Assert.Equal(new Vector3(10f, 0, 0), a.LocalPosition);
            Assert.Equal(new Vector3(3f), b.LocalScale); // endless: the current loop is finished
            Assert.Equal(new[] { "a complete", "a kill", "b complete" }, log);
        }
        else
        {
            Assert.Equal(5f, a.LocalPosition.X, 3);
            Assert.Equal(2f, b.LocalScale.X, 3);
            Assert.Equal(new[] { "a kill" }, log);
        }
        scene.Frames(60);
        Assert.Equal(complete ? 10f : 5f, a.LocalPosition.X, 3);
        Assert.Equal(5f, b.LocalPosition.Y, 3);
    }

    [Fact]
    public void Killing_by_target_finds_the_animated_object_and_a_string_tag_matches_by_value()
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        var img = scene.NewImage();
        scene.Tweens.MoveLocal(t, Vector3.One, 1f);
        scene.Tweens.Scale(t, 2f, 1f);
        scene.Tweens.Fade(img, 0f, 1f).SetId("fade" + 1);

        Assert.True(scene.Tweens.IsTweening(t));
        Assert.Equal(2, scene.Tweens.Kill(t));
        Assert.Equal(1, scene.Tweens.Kill("fade1"));
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void A_completion_that_restarts_its_own_tag_survives_the_kill_that_completed_it()
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        int pops = 0;
        void Pop() => scene.Tweens.PunchScale(t, new Vector3(0.2f), 0.3f).SetId(t).OnComplete(() => { pops++; Pop(); });
        Pop();
        scene.Frames(5);

        Assert.Equal(1, scene.Tweens.Kill(t, complete: true));
        Assert.Equal(1, pops);
        Assert.True(scene.Tweens.IsTweening(t));
        Assert.Equal(1, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Callbacks_may_kill_themselves_others_and_tags_during_the_step()
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        int laterUpdates = 0, laterCompleted = 0, selfUpdates = 0;
        Tween self = default;
        self = scene.Tweens.Float(0f, 1f, 1f, _ => { }).OnUpdate(() => { selfUpdates++; self.Kill(); });
        scene.Tweens.DelayedCall(0f, () => scene.Tweens.Kill("later"));
        scene.Tweens.MoveLocal(t, Vector3.One, 0.1f).SetId("later")
            .OnUpdate(() => laterUpdates++).OnComplete(() => laterCompleted++);

        scene.Frames(20);
        Assert.Equal(1, selfUpdates);
        Assert.Equal((0, 0), (laterUpdates, laterCompleted));
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reused_its_slot()
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        var old = scene.Tweens.MoveLocal(t, Vector3.One, 0.1f);
        scene.Frames(10); // completes; its slot goes back to the pool
        int pool = scene.Tweens.PoolSize;

        bool done = false;
        var fresh = scene.Tweens.MoveLocal(t, new Vector3(5f, 0, 0), 1f).OnComplete(() => done = true);
        Assert.Equal(pool, scene.Tweens.PoolSize); // it really took the old slot
        old.Kill();
        old.Complete();
        old.Pause();
        old.SetLoops(-1).SetDelay(10f).OnComplete(() => throw new InvalidOperationException("stale handle reached a new tween"));
        Assert.False(old.IsActive);
        Assert.True(fresh.IsPlaying);

        scene.Frames(60);
        Assert.True(done);
        Assert.Equal(new Vector3(5f, 0, 0), t.LocalPosition);
    }

    [Fact]
    public void The_empty_handle_is_harmless()
    {
        var none = Tween.None.SetEase(Ease.InBack).SetLoops(3).OnComplete(() => { });
        none.Kill(true);
        none.Play();
        Assert.False(none.IsActive);
        Assert.Equal(0f, none.Duration);
        var seq = Sequence.None.Append(Tween.None).AppendInterval(1f);
        Assert.False(seq.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_target_ends_its_tween_silently_even_while_paused(bool paused)
    {
        var scene = new Scene();
        var go = scene.CreateObject("visitor");
        int callbacks = 0;
        var tween = scene.Tweens.MoveLocal(go.Transform, Vector3.One, 1f)
            .OnComplete(() => callbacks++).OnKill(() => callbacks++).OnUpdate(() => callbacks++);
        if (paused) tween.Pause();
        scene.Destroy(go);

        scene.Frames(1);
        Assert.Equal(0, callbacks);
        Assert.False(tween.IsActive);
        Assert.Equal(0, scene.Tweens.ActiveCount);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
    }

    [Fact]
    public void A_sequence_callback_that_stops_its_own_tag_and_starts_a_new_one_ends_only_the_old()
    {
        var scene = new Scene();
        var tw = scene.Tweens;
        var log = new List<string>();
        void Play(string name) => tw.Sequence().SetId("banner")
            .AppendInterval(0.1f)
            .AppendCallback(() => { log.Add(name); tw.Kill("banner"); Play(name + "'"); })
            .AppendCallback(() => log.Add(name + " after"))
            .OnComplete(() => log.Add(name + " done"));
        Play("a");

        scene.Frames(6);
        Assert.Equal(new[] { "a" }, log); // the rest of the killed timeline never runs
        Assert.Equal(1, tw.ActiveCount);
        scene.Frames(6);
        Assert.Equal(new[] { "a", "a'" }, log); // the new one started on the next frame, 0.1 s later
    }

    [Fact]
    public void KillAll_from_a_callback_spares_only_what_the_callback_starts_after_it()
    {
        var scene = new Scene();
        var tw = scene.Tweens;
        var log = new List<string>();
        tw.DelayedCall(0.1f, () => { tw.KillAll(); tw.DelayedCall(0f, () => log.Add("restarted")); });
        tw.DelayedCall(0.1f, () => log.Add("same frame, later in the list"));
        tw.Sequence().AppendInterval(1f).AppendCallback(() => log.Add("sequence"));

        scene.Frames(120);
        Assert.Equal(new[] { "restarted" }, log);
    }

    [Fact]
    public void Destroying_an_interface_object_ends_tweens_on_its_components()
    {
        var scene = new Scene();
        var img = scene.NewImage();
        scene.Tweens.Fill(img, 0f, 1f).SetId("bar");
        scene.Frames(3);
        scene.Destroy(img.GameObject);
        scene.Frames(1);
        Assert.False(scene.Tweens.IsTweening("bar"));
    }

    [Fact]
    public void An_ended_tween_keeps_nothing_it_animated_alive()
    {
        var scene = new Scene();
        var tween = StartTweenOnGarbage(scene, out var weak);
        scene.Frames(2);
        scene.Tweens.Kill("garbage");

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(weak.IsAlive, "a killed tween still holds its closure and target");
        Assert.False(tween.IsActive);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Tween StartTweenOnGarbage(Scene scene, out WeakReference weak)
    {
        var box = new float[1024];
        weak = new WeakReference(box);
        return scene.Tweens.To(() => box[0], v => box[0] = v, 1f, 10f).SetId("garbage").OnComplete(() => box[1] = 1f);
    }
}
