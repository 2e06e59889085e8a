/*
 * Pins down casts and overlaps with small scenes whose answers can be worked out by hand. Build
 * places one of a few fixed shapes under its shape name, which the tests then use to tell results
 * apart. The cast table passes through Row into a single test that checks distance, point and
 * normal, and the remaining tests cover filtering, starts inside a shape, movement between queries
 * and unusable numbers. Most queries run without a step first, so a collider must be findable as
 * soon as it is added or moved.
 */
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The sphere has radius 1, the box sides of 2, and the capsules a full height of 3, caps
    /// included, with the default radius that the table expects to be 0.5. The layer is set last,
    /// after the collider exists.
    /// </summary>
    private static Collider Build(PhysicsWorld w, string shape, Vector3 at, int layer = 0)
    {
        Collider c = shape switch
        {
            "sphere" => w.Add<SphereCollider>(shape, at, c => c.Radius = 1f, probe: false),
            "box" or "box turned 45 about Y" => w.Add<BoxCollider>(shape, at, c => c.Size = new Vector3(2f), probe: false),
            "capsule Y" => w.Add<CapsuleCollider>(shape, at, c => c.Height = 3f, probe: false),
            "capsule X" => w.Add<CapsuleCollider>(shape, at, c => { c.Height = 3f; c.Direction = 0; }, probe: false),
            _ => throw new ArgumentException(shape),
        };
        // Turned by 45 degrees, the box points an edge along Z, so it reaches sqrt(2) = 1.414 that
        // way instead of 1.
        if (shape == "box turned 45 about Y") c.Transform.Rotation = MathX.Euler(0f, 45f, 0f);
        c.GameObject.Layer = layer;
        return c;
    }

    public static IEnumerable<object[]> Casts()
    {
        // shape at, ray origin, ray direction, sphere radius, distance, point, normal
        yield return Row("sphere", new(0, 0, 10), new(0, 0, 0), new(0, 0, 1), 0.5f, 8.5f, new(0, 0, 9), new(0, 0, -1));
        yield return Row("box", new(0, 0, 10), new(0, 0, 0), new(0, 0, 1), 0.5f, 8.5f, new(0, 0, 9), new(0, 0, -1));
        yield return Row("capsule Y", new(0, 0, 10), new(0, 0, 0), new(0, 0, 1), 0.5f, 9f, new(0, 0, 9.5f), new(0, 0, -1));
        yield return Row("capsule Y", new(0, 0, 0), new(0, 10, 0), new(0, -1, 0), 0.25f, 8.25f, new(0, 1.5f, 0), new(0, 1, 0));
        // past a box's top face: the sphere lands on the rounded edge, then on the rounded corner
        yield return Row("box", new(0, 0, 0), new(1.3f, 5, 0), new(0, -1, 0), 0.5f, 3.6f, new(1, 1, 0), new(0.6f, 0.8f, 0));
        // The centre passes 0.3 outside the corner in both X and Z, so at touch it is sqrt(0.25 -
        // 0.09 - 0.09) = 0.2645751 above the top face at 1. The normal is that offset over the
        // radius: 0.3 / 0.5 = 0.6 and 0.2645751 / 0.5 = 0.5291503.
        yield return Row("box", new(0, 0, 0), new(1.3f, 5, 1.3f), new(0, -1, 0), 0.5f, 5f - 1.2645751f, new(1, 1, 1), new(0.6f, 0.5291503f, 0.6f));
        yield return Row("box turned 45 about Y", new(0, 0, 10), new(0, 0, 0), new(0, 0, 1), 0.5f, 10f - 1.4142135f - 0.5f, new(0, 0, 10f - 1.4142135f), new(0, 0, -1));
        // rays
        yield return Row("box", new(0, 0, 0), new(0.5f, 0.3f, -5), new(0, 0, 1), 0f, 4f, new(0.5f, 0.3f, -1), new(0, 0, -1));
        // The direction (1, 0, 1) isn't of unit length, yet the distance is in world units: 5 *
        // sqrt(2) to the centre, less 1 to the face that looks along the diagonal.
        yield return Row("box turned 45 about Y", new(0, 0, 0), new(-5, 0, -5), new(1, 0, 1), 0f, 5f * 1.4142135f - 1f, new(-0.70710677f, 0, -0.70710677f), new(-0.70710677f, 0, -0.70710677f));
        yield return Row("capsule X", new(0, 0, 0), new(0.8f, 5, 0), new(0, -1, 0), 0f, 4.5f, new(0.8f, 0.5f, 0), new(0, 1, 0));
        // The cap's centre is at x = 1, half the height less the radius. The ray falls 0.3 beyond
        // it, where the surface is sqrt(0.25 - 0.09) = 0.4 high. At 0.8, in the row above, it
        // still meets the straight side at 0.5.
        yield return Row("capsule X", new(0, 0, 0), new(1.3f, 5, 0), new(0, -1, 0), 0f, 5f - 0.4f, new(1.3f, 0.4f, 0), new(0.6f, 0.8f, 0));
        yield return Row("sphere", new(0, 0, 0), new(0.6f, 5, 0), new(0, -1, 0), 0f, 4.2f, new(0.6f, 0.8f, 0), new(0.6f, 0.8f, 0));
    }

    /// <summary>
    /// The order must match the parameters of the test below, which receives the values by
    /// position. The typed parameters also let the rows write a bare new(...) for a vector.
    /// </summary>
    private static object[] Row(string shape, Vector3 at, Vector3 origin, Vector3 dir, float radius, float distance, Vector3 point, Vector3 normal) =>
        new object[] { shape, at, origin, dir, radius, distance, point, normal };

    [Theory]
    [MemberData(nameof(Casts))]
    public void A_cast_reports_where_it_first_touches(string shape, Vector3 at, Vector3 origin, Vector3 dir, float radius, float distance, Vector3 point, Vector3 normal)
    {
        var w = new PhysicsWorld();
        var target = Build(w, shape, at);

        Assert.True(w.Physics.SphereCast(new Ray(origin, dir), radius, 100f, LayerMask.Everything, out var hit));
        Assert.Same(target, hit.Collider);
        Assert.Equal(distance, hit.Distance, 4);
        AssertNear(point, hit.Point);
        AssertNear(normal, hit.Normal);
        // just short of the hit there is nothing
        Assert.False(w.Physics.SphereCast(new Ray(origin, dir), radius, distance - 0.01f, LayerMask.Everything, out _));
    }

    [Fact]
    public void A_cast_takes_the_nearest_collider_the_mask_and_trigger_flag_let_through()
    {
        var w = new PhysicsWorld();
        // With a cast of radius 0.5 along Z the distances are 5 - 1 - 0.5 = 3.5 for the sphere, 10
        // - 1 - 0.5 = 8.5 for the box and 15 - 0.5 - 0.5 = 14 for the capsule.
        Build(w, "sphere", new Vector3(0f, 0f, 5f), layer: 1);
        Build(w, "box", new Vector3(0.5f, 0f, 10f), layer: 2);
        Build(w, "capsule Y", new Vector3(0f, 0f, 15f), layer: 3).IsTrigger = true;
        Build(w, "sphere", new Vector3(0f, 5f, 3f), layer: 1); // off to the side
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        string Nearest(int mask, bool triggers = true, float max = float.PositiveInfinity) =>
            w.Physics.SphereCast(ray, 0.5f, max, mask, out var hit, triggers) ? $"{hit.Collider.Name} {hit.Distance:0.##}" : "miss";

        Assert.Equal("sphere 3.5", Nearest(LayerMask.Everything));
        Assert.Equal("box 8.5", Nearest(~LayerMask.Of(1)));
        Assert.Equal("capsule Y 14", Nearest(LayerMask.Of(3, 0)));
        Assert.Equal("miss", Nearest(LayerMask.Of(3), triggers: false));
        Assert.Equal("miss", Nearest(LayerMask.Of(1), max: 3f));
        Assert.Equal("miss", Nearest(LayerMask.Nothing));
        Assert.False(w.Physics.SphereCast(new Ray(Vector3.Zero, -Vector3.UnitZ), 0.5f, 100f, LayerMask.Everything, out _));
        Assert.True(w.Physics.Raycast(ray, 100f, LayerMask.Of(2), out var ray2));
        Assert.Equal(9f, ray2.Distance, 4);
    }

    [Theory]
    [InlineData("sphere", 0f)]
    [InlineData("box turned 45 about Y", 0f)]
    [InlineData("capsule Y", 0f)]
    [InlineData("box", 1.3f)] // the centre is outside, the sphere already touches
    public void ACastStartingInsideHitsAtDistanceZero(string shape, float offset)
    {
        var w = new PhysicsWorld();
        var target = Build(w, shape, Vector3.Zero);
        // The ray points away from the shape, and a touch at the start still counts. At offset 1.3
        // the centre is 0.3 from the box's face, less than the radius of 0.5. With no surface
        // crossed, the hit gives the origin as its point and the reversed direction as its normal.
        var ray = new Ray(new Vector3(0f, 0f, -offset), -Vector3.UnitZ);

        Assert.True(w.Physics.SphereCast(ray, 0.5f, 10f, LayerMask.Everything, out var hit));
        Assert.Same(target, hit.Collider);
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(ray.Origin, hit.Point);
        Assert.Equal(Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void OverlapSphere_lists_the_touching_colliders_on_the_mask()
    {
        var w = new PhysicsWorld();
        Build(w, "sphere", new Vector3(2.4f, 0f, 0f), layer: 1);          // 0.1 into the probe
        Build(w, "box", new Vector3(0f, 0f, 2.4f), layer: 2).IsTrigger = true;
        Build(w, "capsule Y", new Vector3(-1.8f, 0f, 0f), layer: 1);
        Build(w, "sphere", new Vector3(0f, 2.6f, 0f), layer: 1);          // 0.1 short
        Build(w, "box", new Vector3(1.3f, 1.3f, 0f), layer: 1);          // its nearest corner is 0.42 away
        var found = new List<Collider> { null! }; // stale contents are cleared

        // Names repeat, so X is added to tell them apart; the trigger box lies along Z and reads
        // as box@0. Sorting makes the comparison independent of the order in which the query lists
        // its finds.
        string Names(int mask, bool triggers = true)
        {
            w.Physics.OverlapSphere(Vector3.Zero, 1.5f, mask, found, triggers);
            var names = new List<string>();
            foreach (var c in found) names.Add(c.Name + "@" + c.Transform.Position.X);
            names.Sort(StringComparer.Ordinal);
            return string.Join(" ", names);
        }

        Assert.Equal("box@0 box@1.3 capsule Y@-1.8 sphere@2.4", Names(LayerMask.Everything));
        Assert.Equal("box@1.3 capsule Y@-1.8 sphere@2.4", Names(LayerMask.Everything, triggers: false));
        Assert.Equal("box@0", Names(LayerMask.Of(2)));
        Assert.Equal(0, w.Physics.OverlapSphere(new Vector3(50f), 1f, LayerMask.Everything, found));
        Assert.Empty(found);
    }

    [Fact]
    public void A_cast_finds_a_collider_nudged_within_its_cell()
    {
        var w = new PhysicsWorld();
        w.Physics.CellSize = 10f;
        var ball = Build(w, "sphere", new Vector3(3f, 0f, 0f));
        var ray = new Ray(new Vector3(4.8f, 0f, -100f), Vector3.UnitZ);
        // The ball reaches x = 4 here and the ray runs at 4.8. This miss also makes the world
        // answer once for the old place, before the move.
        Assert.False(w.Physics.Raycast(ray, float.PositiveInfinity, LayerMask.Everything, out _));

        ball.Transform.Position = new Vector3(4.5f, 0f, 0f); // same cell, but past where the grid's content ended
        Assert.True(w.Physics.Raycast(ray, float.PositiveInfinity, LayerMask.Everything, out var hit));
        // The ray now passes 0.3 from the ball's centre and meets it sqrt(1 - 0.09) = 0.954 in
        // front, with no step taken since the move.
        Assert.Equal(100f - MathF.Sqrt(1f - 0.09f), hit.Distance, 3);
    }

    public static IEnumerable<object[]> BadCasts()
    {
        yield return new object[] { new Vector3(float.NaN, 0f, 0f), 0.5f, 10f };
        yield return new object[] { new Vector3(float.PositiveInfinity, 0f, 0f), 0.5f, 10f };
        yield return new object[] { Vector3.Zero, -1f, 10f };
        yield return new object[] { Vector3.Zero, float.NaN, 10f };
        yield return new object[] { Vector3.Zero, 0.5f, -1f };
        yield return new object[] { Vector3.Zero, 0.5f, float.NaN };
    }

    [Theory]
    [MemberData(nameof(BadCasts))]
    public void Nonsense_input_finds_nothing_and_throws_nothing(Vector3 origin, float radius, float maxDistance)
    {
        var w = new PhysicsWorld();
        Build(w, "sphere", Vector3.Zero);
        var broken = Build(w, "box", new Vector3(3f, 0f, 0f));
        broken.Transform.Position = new Vector3(float.NaN, 0f, 0f); // a NaN pose touches nothing either

        Assert.False(w.Physics.SphereCast(new Ray(origin, Vector3.UnitX), radius, maxDistance, LayerMask.Everything, out _));
        // The rows with a bad maximum distance have a valid origin and radius, and an overlap
        // there would rightly find the sphere, so they are left out. The negated comparison also
        // catches a NaN radius, which radius < 0 would let by.
        if (!(radius >= 0f) || !float.IsFinite(origin.X))
            Assert.Equal(0, w.Physics.OverlapSphere(origin, radius, LayerMask.Everything, new List<Collider>()));
        w.Step();
        // After the bad query and a step with the NaN box, an ordinary ray must still find the
        // sphere.
        Assert.True(w.Physics.Raycast(new Ray(new Vector3(-5f, 0f, 0f), Vector3.UnitX), float.PositiveInfinity, LayerMask.Everything, out var hit));
        Assert.Equal("sphere", hit.Collider.Name);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // A NaN in either vector makes the comparison false, so it fails the test.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
