/*
 * Checks the geometry of box, sphere and capsule colliders under rotation, scale, offset centres
 * and parents. Build makes one named trigger, which is probed with a tiny sphere at points just
 * inside and just outside its surface. Pair places two shapes at a distance just below or just
 * above where they should touch, then tilts both. Another test changes a live trigger and reads
 * the enter and exit events. The limits in the data rows follow from the sizes set in the two
 * builders and from default sizes of 1 for a box and a radius of 0.5 for spheres and capsules.
 */
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Physics;

public class ColliderShapeTests
{
    /// <summary>
    /// The name selects the shape and must match a data row exactly. The flags passed on make it a
    /// trigger without a probe.
    /// </summary>
    private static Collider Build(PhysicsWorld w, string shape)
    {
        switch (shape)
        {
            case "box": return w.Add<BoxCollider>("zone", Vector3.Zero, c => c.Size = new Vector3(2f), true, false);
            case "box turned 45 about Y":
                {
                    var c = w.Add<BoxCollider>("zone", Vector3.Zero, c => c.Size = new Vector3(2f), true, false);
                    c.Transform.Rotation = MathX.Euler(0f, 45f, 0f);
                    return c;
                }
            case "box scaled 2 on X":
                {
                    var c = w.Add<BoxCollider>("zone", Vector3.Zero, null, true, false);
                    // No size is set, so the default box of size 1 reaches 1 along X and stays at
                    // 0.5 along Y.
                    c.Transform.LocalScale = new Vector3(2f, 1f, 1f);
                    return c;
                }
            case "box centred 1 up": return w.Add<BoxCollider>("zone", Vector3.Zero, c => c.Center = new Vector3(0f, 1f, 0f), true, false);
            case "box under a turned stretched parent":
                {
                    // the parent stretches X by 2 and turns X onto Y: the child's box is 2 tall and 1 wide, centred at y = 1
                    var parent = w.Scene.CreateObject("parent");
                    parent.Transform.LocalScale = new Vector3(2f, 1f, 1f);
                    parent.Transform.Rotation = MathX.Euler(0f, 0f, 90f);
                    var c = w.Add<BoxCollider>("zone", Vector3.Zero, null, true, false, parent.Transform);
                    // The offset of 0.5 along X is stretched to 1 by the parent and then turned
                    // onto Y, giving the centre at y = 1.
                    c.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
                    return c;
                }
            // The height includes the rounded ends, so a height of 3 reaches 1.5 up and down, and
            // the straight part ends at 1.
            case "capsule Y": return w.Add<CapsuleCollider>("zone", Vector3.Zero, c => c.Height = 3f, true, false);
            case "capsule X": return w.Add<CapsuleCollider>("zone", Vector3.Zero, c => { c.Height = 3f; c.Direction = 0; }, true, false);
            case "capsule Z stretched 2":
                {
                    var c = w.Add<CapsuleCollider>("zone", Vector3.Zero, c => { c.Height = 3f; c.Direction = 2; }, true, false);
                    // Scale along the capsule's own axis stretches only its height, from 3 to 6,
                    // so it reaches 3 along Z while its radius stays 0.5.
                    c.Transform.LocalScale = new Vector3(1f, 1f, 2f);
                    return c;
                }
            case "capsule Y turned onto X":
                {
                    var c = w.Add<CapsuleCollider>("zone", Vector3.Zero, c => c.Height = 3f, true, false);
                    c.Transform.Rotation = MathX.Euler(0f, 0f, 90f);
                    return c;
                }
            // A height below twice the radius cannot shrink the ends: the shape becomes a sphere
            // of radius 1.
            case "capsule shorter than its width": return w.Add<CapsuleCollider>("zone", Vector3.Zero, c => { c.Radius = 1f; c.Height = 1f; }, true, false);
            case "sphere stretched 3 on Y":
                {
                    var c = w.Add<SphereCollider>("zone", Vector3.Zero, null, true, false);
                    // A sphere stays round and takes the largest scale: 0.5 * 3 = 1.5 in all
                    // directions, which is why the rows probe along Z.
                    c.Transform.LocalScale = new Vector3(1f, 3f, 1f);
                    return c;
                }
            case "sphere centred off a scaled object":
                {
                    var c = w.Add<SphereCollider>("zone", Vector3.Zero, c => { c.Radius = 1f; c.Center = new Vector3(2f, 0f, 0f); }, true, false);
                    // Scale applies to centre and radius alike: the centre moves to x = 4 and the
                    // radius becomes 2, so the sphere spans 2 to 6 on X.
                    c.Transform.LocalScale = new Vector3(2f);
                    return c;
                }
        }
        throw new ArgumentException(shape);
    }

    /// <summary>
    /// For the turned box, a corner reaches sqrt(2) = 1.41 along X, past 1.3, while (0.75, 0, 0.75)
    /// is 1.06 from the centre and so beyond the face at 1. Beside the capsule's end, (0.45, 1.4)
    /// is 0.6 from the cap's centre at y = 1, more than the radius of 0.5.
    /// </summary>
    [Theory]
    [InlineData("box", 0.75f, 0f, 0.75f, true)]
    [InlineData("box", 1.3f, 0f, 0f, false)]
    [InlineData("box turned 45 about Y", 1.3f, 0f, 0f, true)]     // a corner now points along X
    [InlineData("box turned 45 about Y", 0.75f, 0f, 0.75f, false)] // and a face now faces the diagonal
    [InlineData("box scaled 2 on X", 0.9f, 0f, 0f, true)]
    [InlineData("box scaled 2 on X", 0f, 0.9f, 0f, false)]
    [InlineData("box centred 1 up", 0f, 1.4f, 0f, true)]
    [InlineData("box centred 1 up", 0f, 0.45f, 0f, false)]
    [InlineData("box under a turned stretched parent", 0f, 1.9f, 0f, true)]
    [InlineData("box under a turned stretched parent", 0.4f, 1f, 0f, true)]
    [InlineData("box under a turned stretched parent", 0.6f, 1f, 0f, false)]
    [InlineData("capsule Y", 0f, 1.45f, 0f, true)]
    [InlineData("capsule Y", 0f, 1.55f, 0f, false)]
    [InlineData("capsule Y", 0.45f, 0f, 0f, true)]
    [InlineData("capsule Y", 0.55f, 0f, 0f, false)]
    [InlineData("capsule Y", 0.45f, 1.4f, 0f, false)] // beside the rounded end, inside its bounds
    [InlineData("capsule X", 1.45f, 0f, 0f, true)]
    [InlineData("capsule X", 0f, 0.9f, 0f, false)]
    [InlineData("capsule Z stretched 2", 0f, 0f, 2.9f, true)]
    [InlineData("capsule Z stretched 2", 0f, 0f, 3.1f, false)]
    [InlineData("capsule Z stretched 2", 0.45f, 0f, 0f, true)]
    [InlineData("capsule Y turned onto X", -1.45f, 0f, 0f, true)]
    [InlineData("capsule Y turned onto X", 0f, 1.45f, 0f, false)]
    [InlineData("capsule shorter than its width", 0f, 0.95f, 0f, true)]
    [InlineData("capsule shorter than its width", 0f, 1.05f, 0f, false)]
    [InlineData("sphere stretched 3 on Y", 0f, 0f, 1.45f, true)]
    [InlineData("sphere stretched 3 on Y", 0f, 0f, 1.55f, false)]
    [InlineData("sphere centred off a scaled object", 5.9f, 0f, 0f, true)]
    [InlineData("sphere centred off a scaled object", 1.9f, 0f, 0f, false)]
    public void ATriggerCoversWhatItsShapeTransformAndScaleSay(string shape, float x, float y, float z, bool inside)
    {
        var w = new PhysicsWorld();
        var zone = Build(w, shape);
        var point = new Vector3(x, y, z);
        // The radius of 0.01 is well below the distance of the points from the surfaces, about
        // 0.05 or more, so it cannot change an answer.
        var dot = w.Add<SphereCollider>("dot", point, c => c.Radius = 0.01f, probe: false);
        w.Step();

        // The contact found by the step, the direct overlap query and the closest point must all
        // agree.
        Assert.Equal(inside ? 1 : 0, w.Physics.ContactCount);
        Assert.Equal(inside, zone.Overlaps(dot));
        // For a point inside, the closest point is that point itself; outside, it lies on the
        // surface, further away than 0.01.
        Assert.Equal(inside, Vector3.Distance(zone.ClosestPoint(point), point) <= 0.01f);
    }

    [Fact]
    public void Changing_a_size_or_moving_a_parent_moves_the_trigger()
    {
        var w = new PhysicsWorld();
        var parent = w.Scene.CreateObject("parent");
        var zone = w.Add<SphereCollider>("zone", Vector3.Zero, c => c.Radius = 0.5f, trigger: true, parent: parent.Transform);
        w.Add<SphereCollider>("mover", new Vector3(2f, 0f, 0f), c => c.Radius = 0.1f);
        w.Step();
        // The mover is 2 away, and the radii add up to only 0.5 + 0.1.
        Assert.Equal("", w.Take());

        // The reach is now 2 + 0.1, so both sides report an enter although neither object has
        // moved.
        zone.Radius = 2f;
        w.Step();
        Assert.Equal("mover+zone zone+mover", w.Take());

        // Only the parent moves. The distance grows to 7, so both sides report an exit, and the
        // bounds start at -5 - 2 = -7 on X.
        parent.Transform.Position = new Vector3(-5f, 0f, 0f);
        w.Step();
        Assert.Equal("mover-zone zone-mover", w.Take());
        Assert.Equal(new Vector3(-7f, -2f, -2f), zone.Bounds.Min);
    }

    /// <summary>
    /// Crossed capsules touch while their axes are at most 0.5 + 0.5 = 1 apart. At the corner, the
    /// round end is centred at (c, c, c), which is sqrt(3) * (c - 1) from the corner at (1, 1, 1),
    /// so a radius of 0.5 reaches it up to c = 1.289. Above the top face the limit is 1 + 0.5 =
    /// 1.5.
    /// </summary>
    [Theory]
    // boxes of size 2, the second turned 45 about Z at (c, c, 0): they touch up to c = 1 + sqrt(2)/2
    [InlineData("box", "box turned about Z", 1.68f, true)]
    [InlineData("box", "box turned about Z", 1.73f, false)]
    // ridges crossing at right angles: only the axis across both ridges separates them, past x = 2 sqrt(2)
    [InlineData("box turned about Z", "box turned about Y", 2.75f, true)]
    [InlineData("box turned about Z", "box turned about Y", 2.9f, false)]
    [InlineData("capsule X", "capsule Z", 0.98f, true)]
    [InlineData("capsule X", "capsule Z", 1.02f, false)]
    // a capsule end and a sphere just past a box corner, inside the box's bounds grown by the radius
    [InlineData("box", "capsule Y above the corner", 1.25f, true)]
    [InlineData("box", "capsule Y above the corner", 1.3f, false)]
    [InlineData("box", "sphere at the corner", 1.25f, true)]
    [InlineData("box", "sphere at the corner", 1.3f, false)]
    [InlineData("box", "capsule X above the top face", 1.45f, true)]
    [InlineData("box", "capsule X above the top face", 1.55f, false)]
    public void ShapePairsTouchExactlyWhereTheirGeometrySays(string first, string second, float offset, bool touching)
    {
        var w = new PhysicsWorld();
        var a = Pair(w, first, 0f);
        var b = Pair(w, second, offset);
        // Asked both ways, since the answer must not depend on which shape comes first. No step is
        // run before the query.
        Assert.Equal(touching, a.Overlaps(b));
        Assert.Equal(touching, b.Overlaps(a));
    }

    private static readonly Quaternion Tilt = MathX.Euler(30f, 20f, 10f);

    /// <summary>
    /// The offset matters only for shapes used as the second of a pair; as the first, a turned box
    /// gets 0 and sits at the origin.
    /// </summary>
    private static Collider Pair(PhysicsWorld w, string shape, float offset)
    {
        Collider c = shape switch
        {
            "box" => w.Add<BoxCollider>(shape, Vector3.Zero, c => c.Size = new Vector3(2f), probe: false),
            "box turned about Z" => w.Add<BoxCollider>(shape, new Vector3(offset, offset, 0f), c => c.Size = new Vector3(2f), probe: false),
            "box turned about Y" => w.Add<BoxCollider>(shape, new Vector3(offset, 0f, 0f), c => c.Size = new Vector3(2f), probe: false),
            "capsule X" => w.Add<CapsuleCollider>(shape, Vector3.Zero, c => { c.Height = 4f; c.Direction = 0; }, probe: false),
            "capsule Z" => w.Add<CapsuleCollider>(shape, new Vector3(0f, offset, 0f), c => { c.Height = 4f; c.Direction = 2; }, probe: false),
            "capsule Y above the corner" => w.Add<CapsuleCollider>(shape, new Vector3(offset, offset + 1f, offset), c => c.Height = 3f, probe: false),
            "sphere at the corner" => w.Add<SphereCollider>(shape, new Vector3(offset), probe: false),
            "capsule X above the top face" => w.Add<CapsuleCollider>(shape, new Vector3(0f, offset, 0f), c => { c.Height = 6f; c.Direction = 0; }, probe: false),
            _ => throw new ArgumentException(shape),
        };
        var turn = shape == "box turned about Z" ? MathX.Euler(0f, 0f, 45f) : shape == "box turned about Y" ? MathX.Euler(0f, 45f, 0f) : Quaternion.Identity;
        // tilt the whole pair so that no answer can come from world-aligned bounds alone
        c.Transform.Rotation = Quaternion.Concatenate(turn, Tilt);
        // The position must turn about the origin by the same tilt as the rotation. Both shapes
        // then move as one rigid body, and their distance and relative angle stay as the rows
        // assume.
        c.Transform.Position = Vector3.Transform(c.Transform.Position, Tilt);
        return c;
    }
}
