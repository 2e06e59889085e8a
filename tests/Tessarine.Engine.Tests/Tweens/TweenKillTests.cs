/*
 * Checks how tweens end early: by handle, by tag, by target, by destruction of the target, and
 * from inside callbacks. Each test builds its own Scene, starts tweens through scene.Tweens,
 * advances time with Frames in steps of 1/60 s, then compares kill counts, callback logs and the
 * animated values. Callbacks append to a captured log or counter, so the order of its entries
 * shows the order in which tweens ended. The last two tests hold only weak references to what was
 * animated, and leave making those objects to private helpers.
 */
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
        // Linear easing makes the half-way values exact: 30 frames are 0.5 s, so a has moved from
        // 0 to 5 and b has scaled from 1 to 2 when the kill comes.
        scene.Tweens.MoveLocal(a, new Vector3(10f, 0, 0), 1f).SetEase(Ease.Linear).SetId("popup")
            .OnComplete(() => log.Add("a complete")).OnKill(() => log.Add("a kill"));
        scene.Tweens.Scale(b, 3f, 1f).SetEase(Ease.Linear).SetId("popup").SetLoops(-1)
            .OnComplete(() => log.Add("b complete"));
        scene.Tweens.MoveLocal(b, new Vector3(0, 5f, 0), 1f).SetEase(Ease.Linear).SetId("other");
        scene.Frames(30);

        // The return value counts the tweens ended, here the one on a and the one on b. The third
        // tween also animates b but carries another tag, so it must go on.
        Assert.Equal(2, scene.Tweens.Kill("popup", complete));
        Assert.False(scene.Tweens.IsTweening("popup"));
        Assert.True(scene.Tweens.IsTweening("other"));
        if (complete)
        {
            Assert.Equal(new Vector3(10f, 0, 0), a.LocalPosition);
            Assert.Equal(new Vector3(3f), b.LocalScale); // endless: the current loop is finished
            // Completing runs OnComplete before OnKill on the same tween, and finishes the first
            // tween before it turns to the second. Without completion only OnKill is heard.
            Assert.Equal(new[] { "a complete", "a kill", "b complete" }, log);
        }
        else
        {
            Assert.Equal(5f, a.LocalPosition.X, 3);
            Assert.Equal(2f, b.LocalScale.X, 3);
            Assert.Equal(new[] { "a kill" }, log);
        }
        // One more second lets the untouched tween reach Y = 5, and would show movement on a if
        // its killed tween were still being stepped.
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
        // Joining a string and an int happens at run time, so this tag is a different string
        // object from the literal "fade1" used below. The kill can find it only by comparing
        // contents.
        scene.Tweens.Fade(img, 0f, 1f).SetId("fade" + 1);

        Assert.True(scene.Tweens.IsTweening(t));
        // Neither tween on t was given a tag; the transform they animate is enough to find both.
        Assert.Equal(2, scene.Tweens.Kill(t));
        Assert.Equal(1, scene.Tweens.Kill("fade1"));
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    // tweens of one tag are looked up, not searched for: ending some first (the first, a middle one, the last,
    // all) must leave the others findable, and slots reused by another tag must not answer to the old one
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 2 })]
    [InlineData(new[] { 4 })]
    [InlineData(new[] { 1, 3 })]
    [InlineData(new[] { 4, 0, 2 })]
    [InlineData(new[] { 0, 1, 2, 3, 4 })]
    public void Killing_a_tag_finds_exactly_the_tweens_still_carrying_it(int[] endedFirst)
    {
        var scene = new Scene();
        var tw = scene.Tweens;
        var log = new List<int>();
        var tagged = new Tween[5];
        for (int i = 0; i < 5; i++)
        {
            // A for loop has one variable shared by all its closures, so each callback needs its
            // own copy. Capturing i would make them all log the final value.
            int n = i;
            tagged[i] = tw.MoveLocal(scene.NewTransform("t" + i), Vector3.One, 1f).SetId("a").OnKill(() => log.Add(n));
        }
        foreach (int i in endedFirst) tagged[i].Kill();
        scene.Frames(1); // the ended ones leave the update list and their slots go back to the pool
        var others = new List<Tween>();
        // Five tweens of another tag are made while the freed slots are available, so a lookup
        // still tied to an old slot would end one of these by mistake.
        for (int i = 0; i < 5; i++) others.Add(tw.MoveLocal(scene.NewTransform(), Vector3.One, 1f).SetId("b"));
        for (int i = 5; i < 7; i++)
        {
            int n = i;
            tw.MoveLocal(scene.NewTransform("t" + i), Vector3.One, 1f).SetId("a").OnKill(() => log.Add(n));
        }
        // The early kills logged their own numbers through OnKill; only what the tag kill ends may
        // count from here.
        log.Clear();

        var expected = new List<int>();
        // Ascending numbers are also creation order, which the kill must follow. With 4, 0 and 2
        // ended first, the list is 1, 3, 5, 6 and the count is 4.
        for (int i = 0; i < 7; i++) if (Array.IndexOf(endedFirst, i) < 0) expected.Add(i);
        Assert.True(tw.IsTweening("a"));
        Assert.Equal(expected.Count, tw.Kill("a"));
        Assert.Equal(expected, log);
        Assert.All(others, o => Assert.True(o.IsActive));
        Assert.Equal(0, tw.Kill("a"));
        Assert.Equal(5, tw.Kill("b"));
    }

    [Fact]
    public void A_tag_meets_its_tweens_by_id_and_by_target_once_each_in_the_order_they_were_made()
    {
        var scene = new Scene();
        var tw = scene.Tweens;
        var x = scene.NewTransform("x");
        var y = scene.NewTransform("y");
        var log = new List<string>();
        // Made first but tagged x only after the others exist. It must still be logged first, so
        // the order comes from creation and not from the time of tagging.
        var late = tw.MoveLocal(y, Vector3.One, 1f).OnKill(() => log.Add("y, tagged x later"));
        // Matches x both as its tag and as its target, yet must be ended and counted once.
        tw.Scale(x, 2f, 1f).SetId(x).OnKill(() => log.Add("x, tagged x"));
        tw.MoveLocal(x, Vector3.One, 1f).SetId("other").OnKill(() => log.Add("x, tagged other"));
        var moved = tw.Fade(scene.NewImage(), 0f, 1f).SetId(x).OnKill(() => log.Add("image, tagged x then other"));
        late.SetId(x);
        // Retagging replaces the old tag. This tween animates an image, so once the tag is gone
        // nothing ties it to x and the kill must pass it by.
        moved.SetId("other");

        Assert.Equal(3, tw.Kill(x));
        Assert.Equal(new[] { "y, tagged x later", "x, tagged x", "x, tagged other" }, log);
        Assert.True(moved.IsActive);
        // Two tweens carried this tag, but the one animating x already ended with the kill above,
        // which leaves one.
        Assert.Equal(1, tw.Kill("other"));
    }

    [Fact]
    public void A_completion_that_restarts_its_own_tag_survives_the_kill_that_completed_it()
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        int pops = 0;
        // Each completion starts the same punch again under the same tag and target. A kill that
        // also took in tweens made while it runs would complete the new one too, which would start
        // yet another.
        void Pop() => scene.Tweens.PunchScale(t, new Vector3(0.2f), 0.3f).SetId(t).OnComplete(() => { pops++; Pop(); });
        Pop();
        scene.Frames(5);

        Assert.Equal(1, scene.Tweens.Kill(t, complete: true));
        Assert.Equal(1, pops);
        Assert.True(scene.Tweens.IsTweening(t));
        // The one left is the punch started by the completion; the finished one is no longer
        // counted.
        Assert.Equal(1, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Callbacks_may_kill_themselves_others_and_tags_during_the_step()
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        int laterUpdates = 0, laterCompleted = 0, selfUpdates = 0;
        // Assigned before the real tween is made because the lambda reads this variable, and C#
        // rejects reading a local that has no value yet.
        Tween self = default;
        self = scene.Tweens.Float(0f, 1f, 1f, _ => { }).OnUpdate(() => { selfUpdates++; self.Kill(); });
        // Made before the tween it kills, so in the first step it runs first. The "later" tween
        // therefore gets no update, no completion and no change to its target.
        scene.Tweens.DelayedCall(0f, () => scene.Tweens.Kill("later"));
        scene.Tweens.MoveLocal(t, Vector3.One, 0.1f).SetId("later")
            .OnUpdate(() => laterUpdates++).OnComplete(() => laterCompleted++);

        // 20 frames are about 0.33 s, long enough for the 0.1 s tween to have moved and completed
        // had the kill missed it.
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
        // Read after the first tween has ended, so an unchanged size after the next creation
        // proves that a slot was reused and the old handle now points at an occupied one.
        int pool = scene.Tweens.PoolSize;

        bool done = false;
        var fresh = scene.Tweens.MoveLocal(t, new Vector3(5f, 0, 0), 1f).OnComplete(() => done = true);
        Assert.Equal(pool, scene.Tweens.PoolSize); // it really took the old slot
        old.Kill();
        old.Complete();
        old.Pause();
        // Each setting would show if it got through: endless loops or a 10 s delay would keep the
        // new tween from finishing within 60 frames, and the callback would throw.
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
        // Setters on the empty handle must still return something that can be chained, so callers
        // need no check before configuring it.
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
        // A paused tween does not advance, so the loss of its target has to be noticed apart from
        // normal playback.
        if (paused) tween.Pause();
        scene.Destroy(go);

        scene.Frames(1);
        // Destruction differs from Kill here: not even OnKill runs, and the target keeps the
        // position it had.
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
        // The order inside this callback matters: KillAll ends what exists at that moment, and the
        // call scheduled after it must survive.
        tw.DelayedCall(0.1f, () => { tw.KillAll(); tw.DelayedCall(0f, () => log.Add("restarted")); });
        tw.DelayedCall(0.1f, () => log.Add("same frame, later in the list"));
        tw.Sequence().AppendInterval(1f).AppendCallback(() => log.Add("sequence"));

        // Two seconds run past the sequence's callback at 1 s, so its absence from the log shows
        // it was killed and not merely still waiting.
        scene.Frames(120);
        Assert.Equal(new[] { "restarted" }, log);
    }

    [Fact]
    public void Destroying_an_interface_object_ends_tweens_on_its_components()
    {
        var scene = new Scene();
        var img = scene.NewImage();
        // The target is the Image component, while the object destroyed below is its GameObject,
        // so the tween must notice the loss through the component.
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
        // The handle stays in use until the last assertion, so the test also shows that keeping a
        // handle does not keep the animated data alive.
        var tween = StartTweenOnGarbage(scene, out var weak);
        scene.Frames(2);
        scene.Tweens.Kill("garbage");

        // The second collection picks up objects that were released only once finalizers had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(weak.IsAlive, "a killed tween still holds its closure and target");
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_tag_or_target_is_let_go_when_its_tween_completes()
    {
        var scene = new Scene();
        StartTaggedByGarbage(scene, out var tag, out var target);
        // 20 frames outlast the 0.1 s fade, so the tween ends by completing, with no call to Kill.
        scene.Frames(20);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(tag.IsAlive, "a completed tween's tag is still held");
        Assert.False(target.IsAlive, "a completed tween's target is still held");
    }

    /// <summary>
    /// Kept out of line so that the locals live in a frame that is gone when the caller collects.
    /// Inlined, they could remain reachable from the test's own stack.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void StartTaggedByGarbage(Scene scene, out WeakReference tag, out WeakReference target)
    {
        var box = new float[16];
        tag = new WeakReference(box);
        var image = new Image(); // never in the scene: only the tween refers to it
        target = new WeakReference(image);
        scene.Tweens.Fade(image, 0f, 0.1f).SetId(box);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Tween StartTweenOnGarbage(Scene scene, out WeakReference weak)
    {
        var box = new float[1024];
        weak = new WeakReference(box);
        // The getter, the setter and the completion callback all capture the array, so every one
        // of them must be released. At 10 s the tween is far from done after two frames, and only
        // the kill ends it.
        return scene.Tweens.To(() => box[0], v => box[0] = v, 1f, 10f).SetId("garbage").OnComplete(() => box[1] = 1f);
    }
}
