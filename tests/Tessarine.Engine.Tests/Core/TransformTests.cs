/*
 * Checks transforms: world poses derived from local ones, reparenting, and turning to look at
 * something. Many tests start from Pair, a child under a moved, turned and scaled parent, so that
 * a mistake in the order of scale, rotation and translation shows in the numbers. Others read a
 * pose, move an ancestor and read again, because world poses are cached and have to notice such
 * moves. Near compares with a small tolerance, as rotations leave rounding errors.
 */
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Core;

public class TransformTests
{
    private const float Eps = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    // same rotation: q and -q are one
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - Eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The child's local (0,0,1) is scaled to (0,0,2), turned to (2,0,0) and moved to (12,0,0).
    /// </summary>
    private static (Scene, Transform Parent, Transform Child) Pair()
    {
        var scene = new Scene(1);
        var parent = scene.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = MathX.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        return (scene, parent, child);
    }

    [Fact]
    public void World_pose_follows_parents_and_round_trips()
    {
        var (_, parent, child) = Pair();

        // +Z turned 90° about Y is +X; scaled by 2, then moved by 10
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        child.Position = new Vector3(10, 4, -6);
        // Undoing the parent step by step: minus (10,0,0) gives (0,4,-6), turning back 90° about Y
        // gives (6,4,0), and halving gives (3,2,0).
        Near(new Vector3(3, 2, 0), child.LocalPosition);
        child.Rotation = MathX.Euler(0, 0, 90);
        Near(MathX.Euler(0, 0, 90), child.Rotation);
        // Concatenate applies its first argument first, so the local rotation comes before the
        // parent's.
        Near(Quaternion.Concatenate(child.LocalRotation, parent.Rotation), child.Rotation);

        // a change of the parent moves the child (cached matrices must notice)
        int version = child.Version;
        parent.LocalPosition = new Vector3(0, 5, 0);
        Assert.NotEqual(version, child.Version);
        // The child's local position is still (3,2,0), which the parent scales and turns to
        // (0,4,-6) before adding its new (0,5,0).
        Near(new Vector3(0, 9, -6), child.Position);
        Near(child.Position, child.TransformPoint(Vector3.Zero) - Vector3.Zero);
        Near(new Vector3(1, 2, 3), child.InverseTransformPoint(child.TransformPoint(new Vector3(1, 2, 3))));
        Near(Vector3.UnitY, child.InverseTransformDirection(child.TransformDirection(Vector3.UnitY)));
    }

    [Fact]
    public void Changing_a_parent_twice_still_moves_grandchildren()
    {
        var scene = new Scene(1);
        var a = scene.CreateObject("a").Transform;
        var b = scene.CreateObject("b", a).Transform;
        var c = scene.CreateObject("c", b).Transform;
        // This read fills the cached poses. Without it the moves below would have nothing outdated
        // to expose.
        Near(Vector3.Zero, c.Position);

        a.LocalPosition = new Vector3(1, 0, 0);
        // The second move comes while b and c are already out of date and unread; c must still end
        // at 2, not 1.
        a.LocalPosition = new Vector3(2, 0, 0);
        Near(new Vector3(2, 0, 0), c.Position);
        b.LocalPosition = new Vector3(0, 1, 0);
        // c was read since a last moved, and then b and a both move, so c has to pick up two
        // changes at different levels.
        a.LocalPosition = new Vector3(3, 0, 0);
        Near(new Vector3(3, 1, 0), c.Position);
    }

    // moves of any part in any order, with reads in between: a world position is never stale, and a transform
    // read since its last move or an ancestor's reports a new version (colliders and meshes skip work by it)
    [Fact]
    public void Reads_after_any_mix_of_moves_see_every_ancestors_change()
    {
        var scene = new Scene(1);
        var root = scene.CreateObject("root").Transform;
        var a = scene.CreateObject("a", root).Transform;
        var b = scene.CreateObject("b", a).Transform;
        var c = scene.CreateObject("c", a).Transform;
        var d = scene.CreateObject("d", b).Transform;
        var all = new[] { root, a, b, c, d };
        // Null means not read yet, in which case there is no earlier version to compare with.
        var readAt = new int?[all.Length];
        var movedSinceRead = new bool[all.Length];
        // The fixed seed makes a failing sequence repeat.
        var rnd = new Random(9);
        for (int step = 0; step < 3000; step++)
        {
            int i = rnd.Next(all.Length);
            if (rnd.Next(2) == 0)
            {
                // Whole numbers from -5 to 5 add up without rounding, so the positions can be
                // compared exactly below.
                all[i].LocalPosition = new Vector3(rnd.Next(-5, 6), rnd.Next(-5, 6), rnd.Next(-5, 6));
                for (int k = 0; k < all.Length; k++)
                    if (all[k].IsChildOf(all[i])) movedSinceRead[k] = true;
                continue;
            }
            var t = all[i];
            // A new version is demanded only after a move. Whether it changes without one is left
            // open.
            if (readAt[i] is int seen && movedSinceRead[i]) Assert.NotEqual(seen, t.Version);
            // The test sets no rotation or scale, so a world position is simply the sum of the
            // local positions up to the root.
            var expected = Vector3.Zero;
            for (var p = t; p != null; p = p.Parent) expected += p.LocalPosition;
            Assert.Equal(expected, t.Position);
            // reading a transform's world pose reads its ancestors' too
            for (var p = t; p != null; p = p.Parent)
            {
                // Reading d also records b, a and root, so their next check compares with the
                // version seen now.
                int k = Array.IndexOf(all, p);
                readAt[k] = p.Version;
                movedSinceRead[k] = false;
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_or_the_local_one(bool keepWorld)
    {
        var (scene, parent, _) = Pair();
        var t = scene.CreateObject("t").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalRotation = MathX.Euler(10, 20, 30);
        t.LocalScale = new Vector3(4, 4, 4);

        // The parent has scale 2. Keeping the world pose therefore needs a local scale of 2 to
        // stay at 4, while keeping the local one leaves 4 and doubles the world scale to 8.
        t.SetParent(parent, keepWorld);

        Assert.Same(parent, t.Parent);
        Assert.DoesNotContain(t.GameObject, scene.Roots);
        if (keepWorld)
        {
            Near(new Vector3(1, 2, 3), t.Position);
            Near(MathX.Euler(10, 20, 30), t.Rotation);
            Near(new Vector3(4, 4, 4), t.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), t.LocalPosition);
            Near(new Vector3(4, 4, 4), t.LocalScale);
        }

        var world = t.Position;
        // Without a second argument the world pose is kept. In the local case t stood at (16,4,-2)
        // under the parent, and it must stay there as a root.
        t.SetParent(null);
        Assert.Contains(t.GameObject, scene.Roots);
        Near(world, t.Position);
    }

    [Fact]
    public void Parenting_under_itself_or_a_descendant_is_refused()
    {
        var (_, parent, child) = Pair();
        var grandchild = parent.Scene.CreateObject("g", child).Transform;

        Assert.Throws<InvalidOperationException>(() => parent.SetParent(grandchild));
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
        // A refused call must leave the hierarchy as it was, not half changed.
        Assert.Null(parent.Parent);
        Assert.Same(child, grandchild.Parent);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back()
    {
        var scene = new Scene(1);
        var sleeping = scene.CreateObject("sleeping");
        sleeping.SetActive(false);
        var p = scene.AddProbe("p");
        Journal.Of(scene).Take();

        // p's own flags stay untouched; the new parent alone makes it inactive, and leaving that
        // parent brings it back.
        p.Transform.SetParent(sleeping.Transform);
        Assert.Equal("p.OnDisable", Journal.Of(scene).Take());
        p.Transform.SetParent(null);
        Assert.Equal("p.OnEnable", Journal.Of(scene).Take());
    }

    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { new Vector3(0, 0, 5), Vector3.UnitY },
        { new Vector3(3, 0, 0), Vector3.UnitY },
        { new Vector3(-1, 2, -3), Vector3.UnitY },
        { new Vector3(0, 4, 0), Vector3.UnitY },   // straight up: up is parallel to forward
        { new Vector3(0, -4, 0), Vector3.UnitY },
        { new Vector3(1, 1, 0), Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_points_forward_and_keeps_up_as_close_as_it_can(Vector3 direction, Vector3 up)
    {
        var q = MathX.LookRotation(direction, up);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var qUp = Vector3.Transform(Vector3.UnitY, q);
        var right = Vector3.Transform(Vector3.UnitX, q);

        // The directions have various lengths, so the result is compared with the normalized one.
        Near(Vector3.Normalize(direction), forward);
        Assert.Equal(1f, qUp.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(qUp, forward), 4);
        Near(Vector3.Cross(qUp, forward), right); // right-handed: right = up × forward
        // The part of up at right angles to forward is the closest qUp can get. For (-1,2,-3) it
        // is about (0.14, 0.71, 0.43). Looking straight up or down leaves nothing of it, so the
        // check is skipped there.
        var upInPlane = up - Vector3.Dot(up, forward) * forward;
        if (upInPlane.LengthSquared() > 1e-6f) Assert.True(Vector3.Dot(qUp, Vector3.Normalize(upInPlane)) > 0.9999f);
    }

    [Fact]
    public void LookAt_turns_the_forward_axis_towards_a_world_point_from_under_a_parent()
    {
        var (_, _, child) = Pair();
        // The child stands at (12,0,0), so this target is straight above it. The parent's 90° turn
        // has to be taken out of the local rotation for Forward to come out as +Y.
        child.LookAt(new Vector3(12, 5, 0));
        Near(Vector3.UnitY, child.Forward);
        child.LookAt(child.Position + new Vector3(0, 0, -1));
        Near(-Vector3.UnitZ, child.Forward);
        // The view is level here, so Up can match the world's up exactly.
        Near(Vector3.UnitY, child.Up);
        child.LookAt(child.Position); // nowhere to look: keep facing the same way
        Near(-Vector3.UnitZ, child.Forward);
    }
}
