/*
 * Checks when a scene calls the lifecycle methods of its behaviours: on adding, activating,
 * enabling, copying, destroying and clearing, and from frame to frame. Probe components write
 * "name.Event" entries to the journal of their scene, and Take returns the entries since the last
 * Take and empties it, so an assertion compares an exact order of calls. Several tests call Take
 * once after their setup just to drop entries they are not about. Time moves only through Frame or
 * Frames, which separates calls made at once from calls that wait for a frame.
 */
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Awake_and_OnEnable_run_on_add_to_active_object_and_wait_for_activation_otherwise()
    {
        var scene = new Scene(1);
        var journal = Journal.Of(scene);
        scene.CreateObject("a").AddComponent<Probe>();
        Assert.Equal("a.Awake a.OnEnable", journal.Take());

        var parent = scene.CreateObject("parent");
        // The parent is off before the child exists, so b's probe lands on an object that is
        // inactive only through its parent, and logs nothing yet.
        parent.SetActive(false);
        var child = scene.CreateObject("b", parent.Transform);
        var b = child.AddComponent<Probe>();
        scene.Frame(SceneExtensions.Dt);
        Assert.Equal("a.Start a.Update a.LateUpdate", journal.Take());
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal("b.Awake b.OnEnable", journal.Take());
        scene.Frame(SceneExtensions.Dt);
        // A frame runs in passes: waiting Starts, then Updates, then LateUpdates. That is why
        // b.Start comes before a.Update although a is the older object.
        Assert.Equal("b.Start a.Update b.Update a.LateUpdate b.LateUpdate", journal.Take());
        Assert.Equal(1, b.Updates);
    }

    [Fact]
    public void Parent_activity_and_enabled_drive_OnEnable_and_OnDisable()
    {
        var scene = new Scene(1);
        var journal = Journal.Of(scene);
        var root = scene.CreateObject("root");
        var mid = scene.CreateObject("mid", root.Transform);
        var p = scene.AddProbe("p", mid.Transform);
        scene.Frame(SceneExtensions.Dt);
        journal.Take();

        root.SetActive(false);
        Assert.Equal("p.OnDisable", journal.Take());
        // p is already disabled through root, so switching mid off logs nothing. It does add a
        // second reason to stay disabled, which turning root on again does not remove.
        mid.SetActive(false);
        root.SetActive(true);
        Assert.Equal("", journal.Take()); // still under an inactive parent
        Assert.False(p.IsActiveAndEnabled);
        mid.SetActive(true);
        Assert.Equal("p.OnEnable", journal.Take());

        p.Enabled = false;
        // The repeated assignment must change nothing: one OnDisable is expected for the two.
        p.Enabled = false;
        Assert.Equal("p.OnDisable", journal.Take());
        scene.Frame(SceneExtensions.Dt);
        Assert.Equal("", journal.Take());
        p.Enabled = true;
        Assert.Equal("p.OnEnable", journal.Take());
        scene.Frame(SceneExtensions.Dt);
        Assert.Equal("p.Update p.LateUpdate", journal.Take()); // no second Start
    }

    [Fact]
    public void Disabled_before_its_start_starts_when_enabled_again()
    {
        var scene = new Scene(1);
        var p = scene.AddProbe("p");
        // p is awake but has had no frame, so its Start is still due. Two frames while disabled
        // must neither run that Start nor lose it.
        p.Enabled = false;
        scene.Frames(2);
        Journal.Of(scene).Take();

        p.Enabled = true;
        scene.Frame(SceneExtensions.Dt);

        Assert.Equal("p.OnEnable p.Start p.Update p.LateUpdate", Journal.Of(scene).Take());
    }

    // the copy of a behaviour still waiting for its Start waits for its own
    [Fact]
    public void A_copy_of_an_object_made_before_its_first_frame_starts_too()
    {
        var scene = new Scene(1);
        var original = scene.AddProbe("p");
        var copy = scene.Instantiate(original);
        // Entries carry the name the object has when they are written, so renaming the copy before
        // the frame tells its entries from the original's.
        copy.GameObject.Name = "q";
        Journal.Of(scene).Take();

        scene.Frame(SceneExtensions.Dt);

        Assert.Equal("p.Start q.Start p.Update q.Update p.LateUpdate q.LateUpdate", Journal.Of(scene).Take());
    }

    [Fact]
    public void Destroy_disables_at_once_and_calls_OnDestroy_at_the_end_of_the_frame()
    {
        var scene = new Scene(1);
        var journal = Journal.Of(scene);
        var parent = scene.AddProbe("parent");
        var child = scene.AddProbe("child", parent.Transform);
        var inactive = scene.AddProbe("inactive", parent.Transform);
        // Its OnDisable is logged here and dropped by the Take below, so destroying the parent
        // must not log another one for it.
        inactive.GameObject.SetActive(false);
        journal.Take();
        string? seenAtDisable = null;
        // Runs inside the parent's Update, after that entry was written, and so sees the state
        // between Destroy and the end of the frame: lookups miss the objects already, while the
        // hierarchy is untouched.
        parent.AtUpdate = p =>
        {
            p.Scene.Destroy(p.GameObject);
            seenAtDisable = journal.Take();
            Assert.True(child.IsDestroyed);
            Assert.Null(p.GameObject.GetComponent<Probe>());
            Assert.Same(p.Transform, child.Transform.Parent); // still in place until the frame ends
        };
        scene.Frame(SceneExtensions.Dt);

        // The child has a Start but no Update: it was disabled before its turn in the Update pass
        // came.
        Assert.Equal("parent.Start child.Start parent.Update parent.OnDisable child.OnDisable", seenAtDisable);
        // children first; the inactive child woke earlier, so it gets its OnDestroy too
        Assert.Equal("child.OnDestroy inactive.OnDestroy parent.OnDestroy", journal.Take());
        Assert.DoesNotContain(scene.Roots, r => r.Name == "parent");
    }

    [Fact]
    public void Destroying_a_component_disables_it_at_once_and_removes_it_at_the_end_of_the_frame()
    {
        var scene = new Scene(1);
        var journal = Journal.Of(scene);
        var go = scene.CreateObject("x");
        var first = go.AddComponent<Probe>();
        var second = go.AddComponent<Probe>();
        scene.Frame(SceneExtensions.Dt);
        journal.Take();
        // Updates is raised before AtUpdate runs. The frame above brought it to 1, so the
        // condition holds in the next frame.
        first.AtUpdate = p => { if (p.Updates == 2) p.Scene.Destroy(p); };

        scene.Frame(SceneExtensions.Dt);

        // Both probes log as x because they share one object. In order: first's Update and
        // OnDisable, second's Update and LateUpdate, then first's OnDestroy.
        Assert.Equal("x.Update x.OnDisable x.Update x.LateUpdate x.OnDestroy", journal.Take());
        Assert.Same(second, go.GetComponent<Probe>());
        Assert.DoesNotContain(first, go.Components);
    }

    [Fact]
    public void Destroying_a_component_during_start_does_not_delay_the_others()
    {
        var scene = new Scene(1);
        var a = scene.AddProbe("a");
        var b = scene.AddProbe("b");
        var c = scene.AddProbe("c");
        // b is destroyed while it waits for its own Start. It must not start any more, and c
        // behind it must still start in this same frame rather than in the next.
        a.AtStart = p => p.Scene.Destroy(b);
        Journal.Of(scene).Take();

        scene.Frame(SceneExtensions.Dt);

        Assert.Equal("a.Start b.OnDisable c.Start a.Update c.Update a.LateUpdate c.LateUpdate b.OnDestroy", Journal.Of(scene).Take());
    }

    [Fact]
    public void Clear_keeps_templates_and_dont_destroy_on_load()
    {
        var scene = new Scene(1);
        var keep = scene.AddProbe("keep");
        keep.GameObject.DontDestroyOnLoad = true;
        var level = scene.AddProbe("level");
        scene.AddProbe("pool", level.Transform);
        var template = scene.CreateTemplate("popup");
        scene.Frame(SceneExtensions.Dt);
        Journal.Of(scene).Take();

        scene.Clear();

        // Clear is called outside a frame, so the OnDestroy calls are done when it returns.
        // Disabling goes from parent to child, destroying from child to parent.
        Assert.Equal("level.OnDisable pool.OnDisable pool.OnDestroy level.OnDestroy", Journal.Of(scene).Take());
        // The comparison is ordered: the root that holds the templates comes before keep.
        Assert.Equal(new[] { scene.Templates, keep.GameObject }, scene.Roots);
        Assert.True(template.IsAlive);
        scene.Frame(SceneExtensions.Dt);
        Assert.Equal("keep.Update keep.LateUpdate", Journal.Of(scene).Take());
    }

    /// <summary>
    /// Destroys another object from its own OnDestroy, so one destruction sets off the next while
    /// the first is still being carried out.
    /// </summary>
    private sealed class TakesAlong : Behaviour
    {
        public GameObject? Other;
        protected internal override void OnDestroy() { if (Other != null) Scene.Destroy(Other); }
    }

    [Fact]
    public void Clear_copes_with_OnDestroy_destroying_other_roots()
    {
        var scene = new Scene(1);
        var first = scene.AddProbe("first");
        first.GameObject.DontDestroyOnLoad = true; // only the OnDestroy below takes it
        scene.AddProbe("second");
        // Clear on its own would spare first, so this destruction reaches it from outside Clear's
        // own choice of roots, while Clear is under way.
        scene.CreateObject("last").AddComponent<TakesAlong>().Other = first.GameObject;

        scene.Clear();

        Assert.Equal(new[] { scene.Templates }, scene.Roots);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void An_OnDestroy_outside_a_frame_can_destroy_a_chain_of_objects()
    {
        var scene = new Scene(1);
        var c = scene.AddProbe("c");
        var b = scene.CreateObject("b");
        b.AddComponent<TakesAlong>().Other = c.GameObject;
        var a = scene.CreateObject("a");
        a.AddComponent<TakesAlong>().Other = b;
        Journal.Of(scene).Take();

        // With no frame running, the whole chain must be finished when Destroy returns: a's
        // OnDestroy destroys b, and b's destroys c.
        scene.Destroy(a);

        Assert.True(b.IsDestroyed && c.IsDestroyed);
        Assert.Equal(new[] { scene.Templates }, scene.Roots);
        // Only c carries a probe, so the journal shows just the last link of the chain.
        Assert.Equal("c.OnDisable c.OnDestroy", Journal.Of(scene).Take());
    }

    [Fact]
    public void Application_focus_reaches_only_active_enabled_behaviours()
    {
        var scene = new Scene(1);
        scene.AddProbe("on");
        var off = scene.AddProbe("off");
        off.Enabled = false;
        var hidden = scene.AddProbe("hidden");
        // hidden stays enabled but its object is inactive, while off is the reverse case. Either
        // one alone must keep the focus call away.
        hidden.GameObject.SetActive(false);
        var template = scene.CreateTemplate("template");
        template.AddComponent<Probe>();
        Journal.Of(scene).Take();

        scene.SetApplicationFocus(false);

        Assert.False(scene.HasFocus);
        Assert.Equal("on.FocusLost", Journal.Of(scene).Take());
    }

    [Fact]
    public void Find_skips_templates_and_destroyed_objects()
    {
        var scene = new Scene(1);
        scene.CreateTemplate("template").AddComponent<Probe>();
        var live = scene.AddProbe("live");
        // The template's probe was made first, so a search that did not skip templates could
        // return it instead of live.
        Assert.Same(live, scene.FindObjectOfType<Probe>());
        scene.Destroy(live.GameObject);
        Assert.Null(scene.FindObjectOfType<Probe>());
        Assert.Null(scene.Find("live"));
    }
}
