/*
 * Fixes the order in which a Scene runs its passes within one frame, and what happens to
 * behaviours created or destroyed in the middle of it. Small behaviours and probes write a word to
 * the scene's Journal as they are called, and the tests compare the joined text, so a changed
 * order shows up as a changed string. Most tests first run a frame or call Take to clear the
 * setup's entries. The last two tests count calls and measure time instead of reading the journal.
 */
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Core;

public class FrameOrderTests
{
    /// <summary>
    /// Stretched over the canvas in the frame order test, so that a press anywhere on it marks the
    /// point where input is dispatched.
    /// </summary>
    private sealed class PressProbe : Image, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => Journal.Of(Scene).Add("input");
    }

    /// <summary>
    /// Marks the physics pass in the journal, since a trigger is reported from there.
    /// </summary>
    private sealed class TriggerProbe : Behaviour
    {
        protected internal override void OnTriggerEnter(Component other) => Journal.Of(Scene).Add(Name + ".trigger");
    }

    // per-frame methods only some types have: one adds Update to a base that has none, one inherits both
    private class Quiet : Behaviour { }
    private sealed class UpdatesLater : Quiet
    {
        protected internal override void Update() => Journal.Of(Scene).Add(Name + ".U");
    }
    private sealed class LateOnly : Behaviour
    {
        protected internal override void LateUpdate() => Journal.Of(Scene).Add(Name + ".L");
    }
    private class Both : Behaviour
    {
        protected internal override void Update() => Journal.Of(Scene).Add(Name + ".U");
        protected internal override void LateUpdate() => Journal.Of(Scene).Add(Name + ".L");
    }
    private sealed class InheritsBoth : Both { }

    /// <summary>
    /// Compares the scene with a simple model of it: objects are added, destroyed and added again,
    /// and after the lists have been compacted the calls must still come in creation order,
    /// whatever type each behaviour has.
    /// </summary>
    [Fact]
    public void Update_and_LateUpdate_keep_creation_order_across_types_through_destruction_and_compaction()
    {
        var scene = new Scene(1);
        // The model: name and kind of each object still alive, in creation order. It must change
        // together with the scene, or Expected describes the wrong frame.
        var alive = new List<(string Name, int Kind)>();
        var objects = new List<GameObject>();
        void Add(int i)
        {
            var go = scene.CreateObject("o" + i);
            // Kind 0 has no per-frame method, 1 has Update, 2 has LateUpdate, and 3 and 4 have
            // both, the last by inheritance. The types alternate so that grouping calls by type
            // would break the expected order.
            int kind = i % 5;
            if (kind == 0) go.AddComponent<Quiet>();
            else if (kind == 1) go.AddComponent<UpdatesLater>();
            else if (kind == 2) go.AddComponent<LateOnly>();
            else if (kind == 3) go.AddComponent<Both>();
            else go.AddComponent<InheritsBoth>();
            objects.Add(go);
            alive.Add((go.Name, kind));
        }
        // Builds the journal of one frame from the model: first the updates of kinds 1, 3 and 4,
        // then the late updates of kinds 2, 3 and 4.
        string Expected()
        {
            var words = new List<string>();
            foreach (var (name, kind) in alive) if (kind != 0 && kind != 2) words.Add(name + ".U");
            foreach (var (name, kind) in alive) if (kind >= 2) words.Add(name + ".L");
            return string.Join(" ", words);
        }
        for (int i = 0; i < 240; i++) Add(i);
        scene.Frame(SceneExtensions.Dt);
        Assert.Equal(Expected(), Journal.Of(scene).Take());

        // far more than a quarter gone: the lists are compacted at the end of this frame
        for (int i = 0; i < 240; i++)
        {
            // Keeps the multiples of three, so 160 of the 240 objects go and 80 stay.
            if (i % 3 == 0) continue;
            scene.Destroy(objects[i]);
            alive.RemoveAll(a => a.Name == "o" + i);
        }
        scene.Frame(SceneExtensions.Dt);
        Journal.Of(scene).Take();
        // Added after the compaction, so they must line up behind the survivors.
        for (int i = 240; i < 250; i++) Add(i);
        // survivors moved in the compacted lists: destroying them must take out them, not their new neighbours,
        // and the lists must let go of them
        var gone = new List<WeakReference>();
        // Multiples of three, so they survived the first round. Their kinds are 3, 4 and 1, which
        // covers both the update and the late update list.
        foreach (int i in new[] { 3, 99, 201 })
        {
            gone.Add(DestroyAndForget(scene, objects, i));
            alive.RemoveAll(a => a.Name == "o" + i);
        }
        scene.Frames(2);
        Journal.Of(scene).Take();
        scene.Frame(SceneExtensions.Dt);
        Assert.Equal(Expected(), Journal.Of(scene).Take());
        // The second collection takes what became free once finalizers had run. A reference left
        // in any of the scene's lists would keep its target alive and fail the check below.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.DoesNotContain(gone, w => w.IsAlive);
    }

    /// <summary>
    /// Must not be inlined: the strong reference in go has to end with this method's stack frame,
    /// or the caller could keep the object alive through the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference DestroyAndForget(Scene scene, List<GameObject> objects, int i)
    {
        var go = objects[i];
        // The test's own list would otherwise hold the object and hide whether the scene let go of
        // it.
        objects[i] = null!;
        var weak = new WeakReference(go.GetComponent<Behaviour>());
        scene.Destroy(go);
        return weak;
    }

    /// <summary>
    /// Never ends and writes one word each time it is resumed, so the journal shows when routines
    /// run in each frame.
    /// </summary>
    private static IEnumerator<Wait> Steps(Probe owner)
    {
        while (true)
        {
            Journal.Of(owner.Scene).Add(owner.Name + ".step");
            yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void One_frame_runs_input_start_update_routines_tweens_LateUpdate_physics_render_then_removal()
    {
        var scene = new Scene(1);
        var canvas = scene.CreateUIObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var button = scene.CreateUIObject("button", canvas.Transform);
        ((RectTransform)button.Transform).Stretch();
        button.AddComponent<PressProbe>();

        var a = scene.AddProbe("a");
        a.AtStart = p => p.StartCoroutine(Steps(p));
        var d = scene.AddProbe("d");
        // Destroys itself in its first Update, which shows OnDisable coming at once and OnDestroy
        // only after the render step.
        d.AtUpdate = p => p.Scene.Destroy(p.GameObject);
        var journal = Journal.Of(scene);
        // Lasts ten seconds, so it is still running in both frames.
        scene.Tweens.Float(0f, 1f, 10f, _ => journal.Add("tween"));
        var pool = scene.CreateObject("pool");
        pool.AddComponent<SphereCollider>().IsTrigger = true;
        pool.AddComponent<TriggerProbe>();
        // Neither this nor the pool is moved, so the two spheres overlap from the start and the
        // trigger fires in the first frame.
        scene.CreateObject("visitor").AddComponent<SphereCollider>();
        journal.Take();

        scene.Input.SetPointer(new Vector2(100, 100), true);
        scene.Frame(SceneExtensions.Dt, () => journal.Add("render"));

        // The first a.step stands before d.Start because StartCoroutine runs the routine up to its
        // first yield at once. d has no LateUpdate, as it was destroyed during Update.
        Assert.Equal("input a.Start a.step d.Start a.Update d.Update d.OnDisable tween a.LateUpdate pool.trigger render d.OnDestroy", journal.Take());
        Assert.Null(scene.Find("d"));

        scene.Frame(SceneExtensions.Dt, () => journal.Add("render"));
        // From now on the routine resumes after the updates. The pointer is still down and the
        // spheres still overlap, so neither the press nor the trigger is reported again.
        Assert.Equal("a.Update a.step tween a.LateUpdate render", journal.Take());
    }

    [Fact]
    public void Component_added_during_start_starts_in_the_same_pass_and_updates_that_frame()
    {
        var scene = new Scene(1);
        var a = scene.AddProbe("a");
        var other = scene.CreateObject("b");
        // b exists already but has no component, so its whole path from Awake to Start happens
        // while the start pass is running.
        a.AtStart = _ => other.AddComponent<Probe>();
        Journal.Of(scene).Take();

        scene.Frame(SceneExtensions.Dt);

        Assert.Equal("a.Start b.Awake b.OnEnable b.Start a.Update b.Update a.LateUpdate b.LateUpdate", Journal.Of(scene).Take());
    }

    [Fact]
    public void Object_created_during_update_wakes_at_once_and_starts_NextFrame()
    {
        var scene = new Scene(1);
        var a = scene.AddProbe("a");
        scene.Frame(SceneExtensions.Dt);
        Journal.Of(scene).Take();
        // One frame has already run, so the count is 2 in the next frame alone and c is created
        // once.
        a.AtUpdate = p => { if (p.Updates == 2) p.Scene.AddProbe("c"); };

        scene.Frame(SceneExtensions.Dt);
        // c wakes inside a's Update but gets neither Update nor LateUpdate in this frame; both
        // wait until its Start has run.
        Assert.Equal("a.Update c.Awake c.OnEnable a.LateUpdate", Journal.Of(scene).Take());

        scene.Frame(SceneExtensions.Dt);
        Assert.Equal("c.Start a.Update c.Update a.LateUpdate c.LateUpdate", Journal.Of(scene).Take());
    }

    [Theory]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("routine")]
    public void Destroyed_mid_frame_gets_no_more_calls_and_leaves_at_the_end(string from)
    {
        var scene = new Scene(1);
        var killer = scene.AddProbe("k");
        var victim = scene.AddProbe("v");
        bool armed = false;
        // Does nothing until armed, then acts once, so the first frame passes normally and the
        // victim is not destroyed again in later frames.
        void Kill() { if (armed) scene.Destroy(victim.GameObject); armed = false; }
        IEnumerator<Wait> Body() { while (true) { Kill(); yield return Wait.NextFrame; } }
        if (from == "Update") killer.AtUpdate = _ => Kill();
        if (from == "LateUpdate") killer.AtLateUpdate = _ => Kill();
        if (from == "routine") killer.AtStart = p => p.StartCoroutine(Body());
        scene.Frame(SceneExtensions.Dt);
        int updatesBefore = victim.Updates;
        Journal.Of(scene).Take();

        armed = true;
        scene.Frame(SceneExtensions.Dt);
        var frame = Journal.Of(scene).Take();

        Assert.True(victim.IsDestroyed);
        Assert.EndsWith("v.OnDestroy", frame);
        // OnDisable comes when the object is destroyed and must not be repeated when it is removed
        // at the end of the frame.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(frame, "v.OnDisable"));
        // nothing of v after its OnDisable but its OnDestroy
        var afterDisable = frame[(frame.IndexOf("v.OnDisable", StringComparison.Ordinal) + "v.OnDisable".Length)..];
        Assert.DoesNotContain("v.Update", afterDisable);
        Assert.DoesNotContain("v.LateUpdate", afterDisable);
        Assert.DoesNotContain(scene.Roots, r => r == victim.GameObject);

        scene.Frames(2);
        // The killer was created first, so when it strikes in Update the victim has not had its
        // turn and gains 0. Routines and LateUpdate run after the updates, so there the victim
        // gains 1.
        Assert.Equal(updatesBefore + (from == "Update" ? 0 : 1), victim.Updates);
        Assert.DoesNotContain("v.", Journal.Of(scene).Take());
    }

    private sealed class Hinted : Behaviour
    {
        public int Hints, Updates, LateUpdates;
        protected internal override void PrefetchFrameData() => Hints++;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => LateUpdates++;
    }

    // the update loops hint a couple of behaviours ahead: the last ones of a list, the empty slots a destroyed
    // behaviour leaves and a list shorter than the distance must neither fail nor change what runs
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(40)]
    public void Hints_ahead_never_change_what_runs_at_any_list_length(int count)
    {
        var scene = new Scene(1);
        var all = new List<Hinted>();
        for (int i = 0; i < count; i++) all.Add(scene.CreateObject("h" + i).AddComponent<Hinted>());
        scene.Frame(1f / 60f);
        // a destroyed behaviour's slot stays empty until the lists are compacted
        if (count > 2) scene.Destroy(all[1].GameObject);
        scene.Frames(3);
        for (int i = 0; i < count; i++)
        {
            var h = all[i];
            // Four frames run in total. The behaviour at index 1 is destroyed after the first, so
            // it counts 1 where the others count 4.
            int frames = count > 2 && i == 1 ? 1 : 4;
            Assert.Equal(frames, h.Updates);
            Assert.Equal(frames, h.LateUpdates);
            // both passes hint every behaviour from the third on, once each a frame; none where hints do nothing
            int hinted = !MemoryHint.Supported || i < 2 ? 0 : 2 * frames;
            Assert.Equal(hinted, h.Hints);
        }
    }

    /// <summary>
    /// Sleeps in the pass that Where names and does nothing in the other, so the lost time can be
    /// looked for in one place.
    /// </summary>
    private sealed class Slow : Behaviour
    {
        public string Where = "";
        protected internal override void Update() { if (Where == "update") System.Threading.Thread.Sleep(4); }
        protected internal override void LateUpdate() { if (Where == "late") System.Threading.Thread.Sleep(4); }
    }

    // only lower bounds: a frame can always take longer than its work, never shorter
    [Theory]
    [InlineData("update")]
    [InlineData("tween")]
    [InlineData("late")]
    public void Timed_passes_put_each_frames_time_where_it_went(string where)
    {
        var scene = new Scene(1);
        var slow = scene.CreateObject("slow").AddComponent<Slow>();
        slow.Where = where;
        if (where == "tween") scene.Tweens.Float(0f, 1f, 10f, _ => System.Threading.Thread.Sleep(4));
        scene.Frame(1f / 60f);
        // Nothing is measured until TimePasses is set, so the result is still its default after a
        // whole frame.
        Assert.Equal(default, scene.LastPasses);

        scene.TimePasses = true;
        scene.Frame(1f / 60f);
        var p = scene.LastPasses;
        double measured = where switch { "update" => p.UpdateMs, "tween" => p.RoutinesAndTweensMs, _ => p.LateUpdateMs };
        Assert.True(measured >= 4.0, $"{where}: {p}");
        Assert.True(p.PhysicsMs >= 0);
    }
}
