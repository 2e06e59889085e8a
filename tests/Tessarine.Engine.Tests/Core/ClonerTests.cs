/*
 * Pins down what Scene.Instantiate copies, what it shares and which lifecycle calls the copy
 * receives. Template builds a sleeping hierarchy whose Holder has fields of many kinds, with
 * references that lead inside the template, outside it and round in a cycle; several tests clone
 * it and compare both sides. The lifecycle tests read the scene's Journal, where the probes write
 * their calls in order. Take returns the entries so far and empties it, so a test calls it after
 * its setup to see just what follows.
 */
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Core;

[Serializable]
public sealed class CloneSettings
{
    public int Level;
    public List<int> Steps = new();
    public CloneTarget? Inner;
}

/// <summary>
/// Target can lead back into the hierarchy from plain data, and Next lets instances form a cycle,
/// so a copier has to remap the one and remember what it has already copied for the other.
/// </summary>
[Serializable]
public sealed class CloneTarget
{
    public string Label = "";
    public GameObject? Target;
    public CloneTarget? Next;
}

/// <summary>
/// Carries a field for each kind of value the cloner is tested on: plain values, arrays, lists,
/// nested data, scene references, a shared asset, a delegate and keyed collections. A new kind
/// needs a value in Template and a check in the tests below.
/// </summary>
internal sealed class Holder : Probe
{
    public int Number;
    public string Text = "";
    public Vector3 Offset;
    public int[] Values = { 1, 2, 3 };
    public List<string> Names = new();
    public List<Transform> Points = new();
    public GameObject?[] Objects = Array.Empty<GameObject?>();
    public CloneSettings Settings = new();
    public Transform? Inside;
    public GameObject? Outside;
    public Holder? Self;
    public Sprite? Icon;
    public Action? Callback;
    public Dictionary<string, GameObject> ByName = new();
    public HashSet<Transform> Marked = new();
    /// <summary>
    /// Shows which instance Callback is bound to, because Ping raises the counter of its own
    /// target.
    /// </summary>
    public int Pings;
    /// <summary>
    /// Private and readonly on purpose: the copy must get its own list here too, and History lets
    /// the tests see it.
    /// </summary>
    private readonly List<int> history = new();

    public List<int> History => history;
    public Probe? FoundInChildren;

    public void Ping() => Pings++;

    protected internal override void Awake()
    {
        base.Awake();
        // the children of a fresh clone count as active already, as they would in a built hierarchy
        FoundInChildren = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponentInChildren<Probe>() : null;
    }
}

public class ClonerTests
{
    /// <summary>
    /// Returns the template's Holder with its scene and the one object outside the hierarchy. The
    /// root comes from CreateTemplate, so neither it nor its child wakes while the fields are being
    /// filled.
    /// </summary>
    private static (Scene Scene, Holder Holder, GameObject Outside) Template()
    {
        var scene = new Scene(1);
        var outside = scene.CreateObject("outside");
        var root = scene.CreateTemplate("popup");
        var child = scene.CreateObject("label", root.Transform);
        child.AddComponent<Probe>();
        var h = root.AddComponent<Holder>();
        h.Number = 7;
        h.Text = "seven";
        h.Offset = new Vector3(1, 2, 3);
        h.Names.Add("a");
        h.Points.Add(child.Transform);
        h.Points.Add(outside.Transform);
        // Holds one reference inside the template, one outside and a null, which must come out as
        // the clone's root, the same outside object and null, in that order.
        h.Objects = new GameObject?[] { root, outside, null };
        h.Settings.Level = 3;
        h.Settings.Steps.Add(5);
        h.Settings.Inner = new CloneTarget { Label = "in", Target = child };
        h.Settings.Inner.Next = new CloneTarget { Label = "next", Next = h.Settings.Inner }; // a cycle
        h.Inside = child.Transform;
        h.Outside = outside;
        h.Self = h;
        h.Icon = new Sprite("coin", 2, 2);
        // The delegate's target is h itself, so a copy that merely shared it would ping the
        // template.
        h.Callback = h.Ping;
        h.History.Add(1);
        h.ByName["label"] = child;
        h.ByName["outside"] = outside;
        h.Marked.Add(child.Transform);
        return (scene, h, outside);
    }

    [Fact]
    public void The_clone_copies_every_field_and_shares_no_mutable_state()
    {
        var (scene, h, _) = Template();

        // Passing a component copies its whole object and returns the matching component of the
        // copy.
        var c = scene.Instantiate(h);

        Assert.NotSame(h, c);
        Assert.Equal((7, "seven", new Vector3(1, 2, 3)), (c.Number, c.Text, c.Offset));
        Assert.Equal(h.Values, c.Values);
        Assert.NotSame(h.Values, c.Values);
        Assert.Equal(h.Names, c.Names);
        Assert.NotSame(h.Names, c.Names);
        Assert.NotSame(h.History, c.History); // readonly fields too
        Assert.Equal(h.History, c.History);
        Assert.NotSame(h.Settings, c.Settings);
        Assert.NotSame(h.Settings.Steps, c.Settings.Steps);
        Assert.NotSame(h.Settings.Inner, c.Settings.Inner);
        Assert.Equal((3, "in"), (c.Settings.Level, c.Settings.Inner!.Label));
        Assert.NotSame(h.Settings.Inner!.Next, c.Settings.Inner.Next);
        Assert.Same(c.Settings.Inner, c.Settings.Inner.Next!.Next); // the cycle closes inside the copy
        Assert.Same(h.Icon, c.Icon); // assets are shared

        // Equal contents do not prove separate storage, so the copy is changed and the template
        // must keep its old values.
        c.Values[0] = 99;
        c.Names.Add("b");
        c.Settings.Steps.Add(6);
        c.History.Add(2);
        Assert.Equal(new[] { 1, 2, 3 }, h.Values);
        Assert.Equal(new[] { "a" }, h.Names);
        Assert.Equal(new[] { 5 }, h.Settings.Steps);
        Assert.Equal(new[] { 1 }, h.History);
    }

    [Fact]
    public void References_into_the_template_point_into_the_clone_and_others_stay()
    {
        var (scene, h, outside) = Template();

        var c = scene.Instantiate(h);
        var label = c.Transform.Find("label")!;

        Assert.Same(c, c.Self);
        Assert.Same(label, c.Inside);
        Assert.Same(outside, c.Outside);
        // The label entry is remapped to the clone's child while the outside entry stays as it
        // was, and the order is kept.
        Assert.Equal(new[] { label, outside.Transform }, c.Points);
        Assert.Equal(new GameObject?[] { c.GameObject, outside, null }, c.Objects);
        Assert.Same(label.GameObject, c.Settings.Inner!.Target);
        Assert.Same(label.GameObject, c.ByName["label"]);
        Assert.Same(outside, c.ByName["outside"]);
        Assert.Equal(new[] { label }, c.Marked);
        Assert.NotSame(h.ByName, c.ByName);
        Assert.Same(label.GameObject.GetComponent<Probe>(), c.FoundInChildren);

        c.Callback!();
        // One call through the cloned delegate gives 1 ping on the clone and 0 on the template, so
        // the target was remapped.
        Assert.Equal((1, 0), (c.Pings, h.Pings));
    }

    [Fact]
    public void Only_the_clone_wakes_and_inactive_or_disabled_parts_stay_asleep()
    {
        var (scene, h, _) = Template();
        var sleeping = scene.CreateObject("sleeping", h.Transform);
        // Deactivated before the probe is added, so sleeping stands for an inactive object; off
        // below is an active object with a disabled component. The two must behave differently in
        // the clone.
        sleeping.SetActive(false);
        sleeping.AddComponent<Probe>();
        var off = scene.CreateObject("off", h.Transform).AddComponent<Probe>();
        off.Enabled = false;
        Assert.Equal("", Journal.Of(scene).Take()); // templates never wake

        var parent = scene.CreateObject("parent").Transform;
        var c = scene.Instantiate(h, parent);

        Assert.Same(parent, c.Transform.Parent);
        // Parents wake before children, each with OnEnable straight after Awake. The disabled
        // component still gets Awake but no OnEnable, and the inactive object gets neither.
        Assert.Equal("popup.Awake popup.OnEnable label.Awake label.OnEnable off.Awake", Journal.Of(scene).Take());
        Assert.False(c.Transform.Find("sleeping")!.GameObject.ActiveInHierarchy);
        Assert.False(c.Transform.Find("off")!.GameObject.GetComponent<Probe>()!.Enabled);
        Assert.False(h.GameObject.ActiveInHierarchy);

        scene.Frame(SceneExtensions.Dt);
        Assert.Equal("popup.Start label.Start popup.Update label.Update popup.LateUpdate label.LateUpdate", Journal.Of(scene).Take());

        c.Transform.Find("sleeping")!.GameObject.SetActive(true);
        // The first activation delivers the Awake that was held back. No Start appears, because no
        // frame has run since.
        Assert.Equal("sleeping.Awake sleeping.OnEnable", Journal.Of(scene).Take());
    }

    [Fact]
    public void An_interface_template_is_laid_out_in_its_new_parent()
    {
        var scene = new Scene(1);
        var canvas = scene.CreateUIObject("canvas").AddComponent<Canvas>();
        var template = scene.CreateTemplate("coin", rect: true);
        var rt = (RectTransform)template.Transform;
        // Pinned to the parent's top right corner, 20 in and 30 down, with a size of 100 by 50.
        // The template has no canvas yet, so these numbers gain a place on screen when the clone
        // gets its parent.
        rt.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -30), new Vector2(100, 50));
        var icon = scene.CreateUIObject("icon", rt);
        ((RectTransform)icon.Transform).Stretch();

        var clone = (RectTransform)scene.Instantiate(template, canvas.Transform).Transform;

        // top right corner of the 1080×1920 canvas, inset by the anchored position
        Assert.Equal(new Vector2(1080 - 20 - 100, 1920 - 30 - 50), clone.CanvasPointAt(Vector2.Zero));
        var iconClone = (RectTransform)clone.GetChild(0);
        // The icon is stretched over the coin, so its top right corner is the coin's own, (1060,
        // 1890), while the coin's lower left corner above is (960, 1840). This shows that children
        // are laid out again as well.
        Assert.Equal(new Vector2(1080 - 20, 1920 - 30), iconClone.CanvasPointAt(Vector2.One));
    }

    [Fact]
    public void Instantiating_a_live_object_copies_its_current_state_but_not_its_progress()
    {
        var scene = new Scene(1);
        var original = scene.AddProbe("live");
        scene.Frame(SceneExtensions.Dt);
        // Moved after its first frame, so the copy can match only if it takes the present state
        // and not the one at creation.
        original.Transform.LocalPosition = new Vector3(0, 3, 0);
        Journal.Of(scene).Take();

        var copy = scene.Instantiate(original);
        scene.Frame(SceneExtensions.Dt);

        Assert.Equal(new Vector3(0, 3, 0), copy.Transform.Position);
        // Both objects are named live. The single Awake, OnEnable and Start belong to the copy,
        // which goes through its own start although the original had already started; the paired
        // Update and LateUpdate come from both.
        Assert.Equal("live.Awake live.OnEnable live.Start live.Update live.Update live.LateUpdate live.LateUpdate", Journal.Of(scene).Take());
        Assert.Equal(original.Updates, copy.Updates); // the counter was copied, then both updated once
    }

    /// <summary>Moves the parts named in <see cref="part"/> elsewhere as it wakes, the way a level hands its buttons over.</summary>
    private sealed class Mover : Probe
    {
        /// <summary>
        /// In the clone this points to the clone's own buttons, because the part lies inside the
        /// template, while destination lies outside and stays the same object.
        /// </summary>
        public Transform? part;
        public Transform? destination;

        protected internal override void Awake()
        {
            base.Awake();
            // Changes the hierarchy while Instantiate is still waking it. A walk over the children
            // as they stand at that moment would miss the part that has just left.
            part?.SetParent(destination, keepWorld: false);
        }
    }

    [Fact]
    public void A_part_moved_out_of_the_copy_by_an_awake_still_wakes_and_starts()
    {
        var scene = new Scene(1);
        var elsewhere = scene.CreateObject("elsewhere");
        var template = scene.CreateTemplate("level");
        var mover = template.AddComponent<Mover>();
        mover.part = scene.AddProbe("buttons", template.Transform).Transform;
        mover.destination = elsewhere.Transform;
        Journal.Of(scene).Take();

        var copy = scene.Instantiate(template);
        var moved = elsewhere.Transform.GetChild(0);
        // No child is left under the copy, so the move did happen during Instantiate, before any
        // frame ran.
        Assert.Equal(0, copy.Transform.ChildCount);
        scene.Frame(SceneExtensions.Dt);

        Assert.Equal("level.Awake level.OnEnable buttons.Awake buttons.OnEnable level.Start buttons.Start level.Update buttons.Update level.LateUpdate buttons.LateUpdate",
            Journal.Of(scene).Take());
        // Exactly one update: the moved part was neither skipped nor registered twice.
        Assert.Equal(1, moved.GameObject.GetComponent<Probe>()!.Updates);
    }
}
