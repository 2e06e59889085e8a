/*
 * Follows trigger contacts from enter to exit through the text that probes write to the world's
 * shared log. The usual course is to place colliders, step, and compare Take, which sorts and
 * empties the log, so an expected string covers only what was heard since the previous Take. A
 * contact normally gives two entries, one from each object, while ContactCount counts the pair
 * once. The later tests change the scene from inside enter callbacks, where the outcome depends on
 * who is told first and who still exists.
 */
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Physics;

public class TriggerContactTests
{
    /// <summary>
    /// Three zones by three movers by three choices of trigger side gives 27 cases.
    /// </summary>
    public static IEnumerable<object[]> ShapePairs()
    {
        string[] kinds = { "sphere", "box", "capsule" };
        foreach (var zone in kinds)
            foreach (var mover in kinds)
                foreach (var triggers in new[] { "zone", "mover", "both" })
                    yield return new object[] { zone, mover, triggers };
    }

    [Theory]
    [MemberData(nameof(ShapePairs))]
    public void A_walk_through_reports_one_enter_and_one_exit_to_both_objects(string zoneKind, string moverKind, string triggers)
    {
        var w = new PhysicsWorld();
        // both shapes reach along X only: the zone 1 unit, the mover 0.25, so they touch while |x| <= 1.25
        w.Shape(zoneKind, "zone", Vector3.Zero, 1f, trigger: triggers != "mover");
        // The argument names the side that is the trigger, so a side is plain only when the other
        // one is named; "both" makes triggers of the two.
        var mover = w.Shape(moverKind, "mover", new Vector3(-3f, 0f, 0f), 0.25f, trigger: triggers != "zone");
        if (moverKind == "capsule") ((CapsuleCollider)mover).Height = 1f;

        var heard = new List<string>();
        // Quarter steps are exact in a float, so the mover lands exactly on the limits. At x =
        // -1.25 its right edge meets the zone's left edge at -1, and that bare touch counts as an
        // enter. At 1.25 it still touches, so the exit comes at 1.5.
        for (int i = 0; i <= 24; i++)
        {
            float x = -3f + i * 0.25f;
            mover.Transform.Position = new Vector3(x, 0f, 0f);
            w.Step();
            var s = w.Take();
            if (s.Length > 0) heard.Add($"{x}: {s}");
        }

        Assert.Equal(new[] { "-1.25: mover+zone zone+mover", "1.5: mover-zone zone-mover" }, heard);
        Assert.Equal(0, w.Physics.ContactCount);
    }

    [Fact]
    public void Two_colliders_entering_in_the_same_frame_each_enter_and_leave_once()
    {
        var w = new PhysicsWorld();
        w.Add<BoxCollider>("zone", Vector3.Zero, c => c.Size = new Vector3(4f), trigger: true);
        var a = w.Add<SphereCollider>("a", new Vector3(10f, 0f, 0f));
        var b = w.Add<CapsuleCollider>("b", new Vector3(-10f, 0f, 0f));
        w.Step();
        Assert.Equal("", w.Take());

        a.Transform.Position = new Vector3(1f, 0f, 0f);
        b.Transform.Position = new Vector3(-1f, 0f, 0f);
        w.Step();
        Assert.Equal("a+zone b+zone zone+a zone+b", w.Take());
        // Two contacts, though four messages were heard.
        Assert.Equal(2, w.Physics.ContactCount);

        a.Transform.Position = new Vector3(0.5f, 0.5f, 0f); // moving about inside says nothing
        // Contacts are reported on change only, so three steps spent inside stay silent.
        w.Step(3);
        Assert.Equal("", w.Take());

        a.Transform.Position = new Vector3(10f, 0f, 0f);
        b.Transform.Position = new Vector3(-10f, 0f, 0f);
        w.Step();
        Assert.Equal("a-zone b-zone zone-a zone-b", w.Take());
        w.Step();
        Assert.Equal("", w.Take());
    }

    public enum Removal { DestroyObject, DeactivateObject, DeactivateParent, DisableCollider, DestroyCollider, MakePlain }

    [Theory]
    // a leaving object whose behaviours are no longer active hears nothing; the zone always hears the exit
    [InlineData("mover", Removal.DestroyObject, "zone-mover")]
    [InlineData("mover", Removal.DeactivateObject, "zone-mover")]
    [InlineData("mover", Removal.DeactivateParent, "zone-mover")]
    [InlineData("mover", Removal.DisableCollider, "mover-zone zone-mover")]
    [InlineData("mover", Removal.DestroyCollider, "mover-zone zone-mover")]
    [InlineData("zone", Removal.DestroyObject, "mover-zone")]
    [InlineData("zone", Removal.DisableCollider, "mover-zone zone-mover")]
    [InlineData("zone", Removal.MakePlain, "mover-zone zone-mover")] // two plain colliders have no contact
    public void RemovingAColliderInsideATriggerReportsOneExitAtTheNextStep(string which, Removal removal, string expected)
    {
        var w = new PhysicsWorld();
        var holder = w.Scene.CreateObject("holder");
        var zone = w.Add<SphereCollider>("zone", Vector3.Zero, c => c.Radius = 2f, trigger: true);
        // Hangs under the holder, so that switching off the parent takes the mover's collider away
        // without touching the mover itself. The zone has no parent.
        var mover = w.Add<SphereCollider>("mover", new Vector3(0.5f, 0f, 0f), parent: holder.Transform);
        w.Step();
        Assert.Equal("mover+zone zone+mover", w.Take());

        var target = which == "zone" ? zone : mover;
        switch (removal)
        {
            case Removal.DestroyObject: w.Scene.Destroy(target.GameObject); break;
            case Removal.DeactivateObject: target.GameObject.SetActive(false); break;
            case Removal.DeactivateParent: holder.SetActive(false); break;
            case Removal.DisableCollider: target.Enabled = false; break;
            // Only the collider goes; the object and its probe live on, which is why the mover
            // still hears this exit and not the one after its object is destroyed.
            case Removal.DestroyCollider: w.Scene.Destroy(target); break;
            case Removal.MakePlain: target.IsTrigger = false; break;
        }
        Assert.Equal("", w.Take()); // nothing until the physics step
        w.Step();
        Assert.Equal(expected, w.Take());
        Assert.Equal(0, w.Physics.ContactCount);
        // An exit must not be repeated by later steps.
        w.Step(2);
        Assert.Equal("", w.Take());

        // switching back on, still inside, is a new crossing
        if (removal == Removal.DisableCollider) target.Enabled = true;
        else if (removal == Removal.DeactivateObject) target.GameObject.SetActive(true);
        else if (removal == Removal.DeactivateParent) holder.SetActive(true);
        else if (removal == Removal.MakePlain) target.IsTrigger = true;
        else return;
        // Only removals that can be undone get this far; the two destroying cases have returned
        // above. The pair was forgotten at its exit, so both sides hear a fresh enter although
        // nothing has moved.
        w.Step();
        Assert.Equal("mover+zone zone+mover", w.Take());
    }

    [Fact]
    public void A_collider_switched_off_and_on_between_steps_keeps_its_contact()
    {
        var w = new PhysicsWorld();
        w.Add<SphereCollider>("zone", Vector3.Zero, c => c.Radius = 2f, trigger: true);
        var mover = w.Add<SphereCollider>("mover", Vector3.Zero);
        w.Step();
        w.Take();

        // The step compares the state it finds with the contacts it already holds. A collider that
        // is back in place by then has neither left nor entered, so nothing is reported and the
        // count stays at 1.
        mover.Enabled = false;
        mover.Enabled = true;
        mover.GameObject.SetActive(false);
        mover.GameObject.SetActive(true);
        w.Step();
        Assert.Equal("", w.Take());
        Assert.Equal(1, w.Physics.ContactCount);
    }

    [Fact]
    public void A_zone_destroying_whatever_enters_still_hears_their_exits()
    {
        var w = new PhysicsWorld();
        var zone = w.Add<SphereCollider>("zone", Vector3.Zero, c => c.Radius = 2f, trigger: true);
        // The probe writes its log entry before it runs this hook, so the zone's enter is recorded
        // even though the newcomer is destroyed straight after. The expected text also needs the
        // zone to be told before the newcomer in both pairs; otherwise a+zone or b+zone would
        // appear.
        zone.GetComponent<TriggerProbe>()!.AtEnter = (self, other) => self.Scene.Destroy(other.GameObject);
        w.Add<SphereCollider>("a", new Vector3(1f, 0f, 0f));
        w.Add<SphereCollider>("b", new Vector3(-1f, 0f, 0f));

        w.Step();
        // each was destroyed before its own behaviours were told
        Assert.Equal("zone+a zone+b", w.Take());
        w.Step();
        // The zone heard both enters, so it is owed both exits, even though the others were
        // destroyed during the step that brought them in.
        Assert.Equal("zone-a zone-b", w.Take());
        w.Step();
        Assert.Equal("", w.Take());
        Assert.Null(w.Scene.Find("a"));
    }

    [Fact]
    public void An_enter_callback_destroying_the_other_newcomer_cancels_its_enter_and_its_exit()
    {
        var w = new PhysicsWorld();
        w.Add<SphereCollider>("zone", Vector3.Zero, c => c.Radius = 2f, trigger: true);
        var a = w.Add<SphereCollider>("a", new Vector3(1f, 0f, 0f));
        var b = w.Add<SphereCollider>("b", new Vector3(-1f, 0f, 0f));
        // The two hooks mirror each other, so the result holds whichever pair the step handles
        // first.
        a.GetComponent<TriggerProbe>()!.AtEnter = (_, _) => w.Scene.Destroy(b.GameObject);
        b.GetComponent<TriggerProbe>()!.AtEnter = (_, _) => w.Scene.Destroy(a.GameObject);

        w.Step();
        // whichever pair came first wins; the other was gone before its turn
        var first = w.Take();
        Assert.True(first == "a+zone zone+a" || first == "b+zone zone+b", first);
        var survivor = first.StartsWith("a", StringComparison.Ordinal) ? a : b;
        // The cancelled pair must leave no contact behind, or the next step would report an exit
        // for an enter nobody heard.
        Assert.Equal(1, w.Physics.ContactCount);
        w.Step();
        Assert.Equal("", w.Take());

        // The survivor's own contact has to be intact, so it is taken out to show that it ends
        // with the usual two messages.
        survivor.Transform.Position = new Vector3(10f, 0f, 0f);
        w.Step();
        Assert.Equal($"{survivor.Name}-zone zone-{survivor.Name}", w.Take());
    }

    [Fact]
    public void A_zone_destroying_itself_on_its_first_enter_reports_no_other_enter()
    {
        var w = new PhysicsWorld();
        var zone = w.Add<SphereCollider>("zone", Vector3.Zero, c => c.Radius = 2f, trigger: true);
        // The zone ends itself while its first contact is being reported. That newcomer still gets
        // its half of the enter, but the second one, whose turn comes later, gets nothing because
        // the zone is gone by then.
        zone.GetComponent<TriggerProbe>()!.AtEnter = (self, _) => self.Scene.Destroy(self.GameObject);
        w.Add<SphereCollider>("a", new Vector3(1f, 0f, 0f));
        w.Add<SphereCollider>("b", new Vector3(-1f, 0f, 0f));

        w.Step();
        var first = w.Take();
        Assert.True(first == "a+zone zone+a" || first == "b+zone zone+b", first);
        w.Step();
        // the one that entered hears the zone go; the destroyed zone hears nothing
        Assert.Equal(first[0] + "-zone", w.Take());
        w.Step();
        Assert.Equal("", w.Take());
    }

    [Fact]
    public void A_collider_created_in_a_callback_enters_at_the_next_step()
    {
        var w = new PhysicsWorld();
        var zone = w.Add<SphereCollider>("zone", Vector3.Zero, c => c.Radius = 2f, trigger: true);
        int spawned = 0;
        zone.GetComponent<TriggerProbe>()!.AtEnter = (_, other) =>
        {
            // Without this check the spawned collider's own enter would spawn another, and so on
            // at each step. The count of 1 at the end confirms that it ran once.
            if (other.Name != "a") return;
            spawned++;
            w.Add<SphereCollider>("spawn", Vector3.Zero);
        };
        w.Add<SphereCollider>("a", new Vector3(1f, 0f, 0f));

        w.Step();
        // The new collider sits at the zone's centre already, yet it is not part of the step that
        // was running when it was created.
        Assert.Equal("a+zone zone+a", w.Take());
        w.Step();
        Assert.Equal("spawn+zone zone+spawn", w.Take());
        w.Step();
        Assert.Equal("", w.Take());
        Assert.Equal(1, spawned);
    }

    [Fact]
    public void Copies_of_a_template_and_of_a_live_object_each_register_their_own_collider()
    {
        var w = new PhysicsWorld();
        w.Add<SphereCollider>("zone", Vector3.Zero, c => c.Radius = 2f, trigger: true);
        var template = w.Scene.CreateTemplate("visitor");
        template.AddComponent<CapsuleCollider>();
        template.AddComponent<TriggerProbe>();
        w.Step();
        Assert.Equal("", w.Take()); // templates are inactive

        // the cloner gives every copy its own list: point each at the shared log
        var one = w.Scene.Instantiate(template);
        one.GetComponent<TriggerProbe>()!.Log = w.Log;
        w.Step();
        Assert.Equal("visitor+zone zone+visitor", w.Take());

        // The first copy already has a registered collider and a contact with the zone. The second
        // must start with neither, or its own enter would go missing.
        var two = w.Scene.Instantiate(one); // a copy of a registered collider
        two.GetComponent<TriggerProbe>()!.Log = w.Log;
        two.Transform.Position = new Vector3(0.5f, 0f, 0f);
        w.Step();
        Assert.Equal("visitor+zone zone+visitor", w.Take());
        // The zone and the two copies; the template's collider is not counted. The copies overlap
        // too, but both are plain, so only their two contacts with the zone exist.
        Assert.Equal(3, w.Physics.ColliderCount);
        Assert.Equal(2, w.Physics.ContactCount);
    }

    [Theory]
    [InlineData(false, false)] // two plain colliders never report
    [InlineData(true, true)]   // nor does an object against itself
    public void PairsThatNeverReport(bool trigger, bool sameObject)
    {
        var w = new PhysicsWorld();
        // The colliders share one centre in both cases, so the silence comes from the pairing
        // rules and not from distance. In the second case the sphere is a trigger, which leaves
        // the shared object as the only reason for no contact.
        var a = w.Add<SphereCollider>("a", Vector3.Zero, trigger: trigger);
        if (sameObject) a.GameObject.AddComponent<BoxCollider>();
        else w.Add<BoxCollider>("b", Vector3.Zero);
        w.Step(2);
        Assert.Equal("", w.Take());
        Assert.Equal(0, w.Physics.ContactCount);
    }
}
