/*
 * Asks the physics world a question, then works out the answer again from ClosestPoint, SphereCast
 * or Overlaps on single colliders and compares. The small helpers at the end draw shapes, poses
 * and rays from a seeded Random, so a run repeats, and adding or reordering a draw changes
 * whatever is drawn after it. Contacts are tracked in one shared set that enter hooks fill and
 * ExitRecorder empties. The allocation tests read the current thread's heap counter around code
 * that has already run once, and assert only after the second reading.
 */
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Physics;

/// <summary>Many colliders at random: the grid and the sweeps must agree with slow, obvious answers.</summary>
public class CrowdTests
{
    /// <summary>
    /// Draws the position, the kind, the kind's own sizes, then rotation and scale, in that order.
    /// Height stays within 3 units of zero whatever the spread, so a crowd forms a flat layer and
    /// neighbours meet often.
    /// </summary>
    private static Collider RandomCollider(PhysicsWorld w, Random rnd, string name, float spread, bool probe)
    {
        var at = new Vector3(Range(rnd, -spread, spread), Range(rnd, -3f, 3f), Range(rnd, -spread, spread));
        Collider c = rnd.Next(3) switch
        {
            0 => w.Add<SphereCollider>(name, at, c => c.Radius = Range(rnd, 0.1f, 1.5f), probe: probe),
            1 => w.Add<BoxCollider>(name, at, c => c.Size = new Vector3(Range(rnd, 0.2f, 3f), Range(rnd, 0.2f, 3f), Range(rnd, 0.2f, 3f)), probe: probe),
            _ => w.Add<CapsuleCollider>(name, at, c => { c.Radius = Range(rnd, 0.1f, 0.8f); c.Height = Range(rnd, 0.2f, 4f); c.Direction = rnd.Next(3); }, probe: probe),
        };
        // Rotation and scale are set once the collider already exists in the scene, and the scale
        // differs per axis, so the engine's bounds have to follow the transform and not the pose
        // at creation.
        c.Transform.Rotation = RandomRotation(rnd);
        c.Transform.LocalScale = new Vector3(Range(rnd, 0.5f, 2f), Range(rnd, 0.5f, 2f), Range(rnd, 0.5f, 2f));
        return c;
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("box")]
    public void Sweeps_agree_with_a_search_along_the_ray(string kind)
    {
        var rnd = new Random(7);
        var w = new PhysicsWorld();
        Collider target = kind switch
        {
            "sphere" => w.Add<SphereCollider>("t", Vector3.Zero, c => c.Radius = 1.2f, probe: false),
            "capsule" => w.Add<CapsuleCollider>("t", Vector3.Zero, c => { c.Radius = 0.6f; c.Height = 3f; }, probe: false),
            _ => w.Add<BoxCollider>("t", Vector3.Zero, c => c.Size = new Vector3(2f, 1f, 3f), probe: false),
        };
        int hits = 0, misses = 0;
        for (int i = 0; i < 400; i++)
        {
            target.Transform.Rotation = RandomRotation(rnd);
            // The start is 3 to 8 units from the target's centre. The box's corner is the farthest
            // reach, sqrt(1 + 0.25 + 2.25) = 1.87, and the swept radius adds at most 1, so 2.87 in
            // total: the sphere starts clear of the target.
            var origin = RandomDirection(rnd) * Range(rnd, 3f, 8f);
            // Aiming at a random point of a cube reaching 2 units each way, larger than the
            // shapes, gives both hits and misses. The limit of 20 cuts nothing off, as the far
            // side is at most 8 + 2.87 = 10.87 away.
            var aim = new Vector3(Range(rnd, -2f, 2f), Range(rnd, -2f, 2f), Range(rnd, -2f, 2f));
            var ray = new Ray(origin, aim - origin);
            float radius = i % 4 == 0 ? 0f : Range(rnd, 0.05f, 1f);
            const float max = 20f;

            float? expected = FirstTouch(target, ray, radius, max, out bool grazing);
            if (grazing) continue; // too close to call either way
            bool found = target.SphereCast(ray, radius, max, out var hit);
            Assert.True(found == expected.HasValue, $"ray {i}: cast says {found}, search says {expected}");
            if (!found) { misses++; continue; }
            hits++;
            Assert.True(MathF.Abs(hit.Distance - expected!.Value) < 1e-3f, $"ray {i}: {hit.Distance} vs {expected}");
            // At the moment of touch the swept sphere's centre is here, so the reported point must
            // be the target's closest point to it.
            var centre = ray.GetPoint(hit.Distance);
            Assert.True(Vector3.Distance(hit.Point, target.ClosestPoint(centre)) < 2e-3f, $"ray {i}: point {hit.Point}");
            // The normal is checked as the direction from the contact point to the centre. With
            // radius 0 the two coincide and give no direction to compare.
            if (radius > 0f && hit.Distance > 0f)
                Assert.True(Vector3.Distance(hit.Normal, Vector3.Normalize(centre - hit.Point)) < 1e-2f, $"ray {i}: normal {hit.Normal}");
        }
        // Keeps the test from passing on empty ground: of the 400 rays, more than 50 must hit and
        // more than 50 must miss once the grazing ones are left out.
        Assert.True(hits > 50 && misses > 50, $"{hits} hits, {misses} misses");
    }

    // The distance from a point moving along a line to a convex solid is convex in the travel: find its lowest
    // point, then the first place it comes within the radius.
    private static float? FirstTouch(Collider c, Ray ray, float radius, float max, out bool grazing)
    {
        // Clearance left at travel t: positive while the sphere is apart from the solid, zero or
        // less once it touches.
        float Gap(float t) { var p = ray.GetPoint(t); return Vector3.Distance(p, c.ClosestPoint(p)) - radius; }
        grazing = false;
        if (Gap(0f) <= 0f) return 0f;
        // Ternary search, which is valid only because the gap is convex. From 0 to 20 the probes
        // are 6.67 and 13.33; if the gap is smaller at 6.67, the lowest point can't lie beyond
        // 13.33, so hi moves there. A round keeps two thirds of the span, so about 42 rounds
        // already reach 1e-6 and the rest are spare.
        float lo = 0f, hi = max;
        for (int k = 0; k < 200; k++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (Gap(m1) < Gap(m2)) hi = m2; else lo = m1;
        }
        float tMin = (lo + hi) / 2f;
        float g = Gap(tMin);
        // A lowest gap this near zero could round to a hit or a miss. Null also means a plain
        // miss, so the caller has to look at grazing before it trusts the result.
        if (MathF.Abs(g) < 1e-3f) { grazing = true; return null; }
        if (g > 0f) return null;
        // Bisection for the first touch. It holds Gap(a) > 0, ensured at the start by the early
        // return above, and Gap(b) <= 0, ensured by the check on g. Before tMin the gap only
        // falls, so there is a single crossing, and returning b gives the touching side of it.
        float a = 0f, b = tMin;
        for (int k = 0; k < 60; k++)
        {
            float m = (a + b) / 2f;
            if (Gap(m) > 0f) a = m; else b = m;
        }
        return b;
    }

    [Fact]
    public void Grid_queries_find_what_testing_every_collider_finds()
    {
        var rnd = new Random(11);
        var w = new PhysicsWorld();
        w.Physics.CellSize = 1.5f;
        var all = new List<Collider>();
        for (int i = 0; i < 250; i++)
        {
            var c = RandomCollider(w, rnd, "c" + i, 30f, probe: false);
            // Layers run from 0 to 3 and the masks drawn below from 1 to 15, so a mask picks some
            // non-empty set of those layers; 5, for instance, lets layers 0 and 2 through.
            c.GameObject.Layer = rnd.Next(4);
            c.IsTrigger = rnd.Next(4) == 0;
            all.Add(c);
        }
        // a floor far too big for the grid's cells
        all.Add(w.Add<BoxCollider>("floor", new Vector3(0f, -6f, 0f), c => c.Size = new Vector3(90f, 0.5f, 90f), probe: false));
        var found = new List<Collider>();

        for (int round = 0; round < 3; round++)
        {
            for (int q = 0; q < 300; q++)
            {
                var origin = new Vector3(Range(rnd, -40f, 40f), Range(rnd, -8f, 8f), Range(rnd, -40f, 40f));
                var ray = new Ray(origin, RandomDirection(rnd));
                // The choices turn on remainders by 3, 2, 5 and 7, which share no factor, so every
                // mix of ray or sphere, endless or limited, full or partial mask, and triggers on
                // or off comes up within 210 of the 300 queries.
                float radius = q % 3 == 0 ? 0f : Range(rnd, 0.05f, 2f);
                float max = q % 2 == 0 ? float.PositiveInfinity : Range(rnd, 1f, 60f);
                int mask = q % 5 == 0 ? LayerMask.Everything : rnd.Next(1, 16);
                bool triggers = q % 7 != 0;

                float best = float.PositiveInfinity;
                foreach (var c in all)
                {
                    // The plain loop must apply the same filter as the world's query: registered,
                    // on the mask, and not a trigger when triggers are off. Infinity stands for no
                    // hit. Only the distance is compared later, so two colliders at an equal
                    // distance may win in either order.
                    if (!c.IsRegistered || !LayerMask.Contains(mask, c.Layer) || (!triggers && c.IsTrigger)) continue;
                    if (c.SphereCast(ray, radius, max, out var h) && h.Distance < best) best = h.Distance;
                }
                bool hit = w.Physics.SphereCast(ray, radius, max, mask, out var got, triggers);
                Assert.True(hit == !float.IsPositiveInfinity(best), $"round {round} cast {q}: grid {hit} at {got.Distance}, every collider {best}");
                if (hit) Assert.Equal(best, got.Distance, 4);

                var centre = new Vector3(Range(rnd, -32f, 32f), Range(rnd, -7f, 4f), Range(rnd, -32f, 32f));
                float r = Range(rnd, 0.1f, 4f);
                // The same list is passed to each query, so a result left over from the previous
                // one would show up here as an extra collider.
                w.Physics.OverlapSphere(centre, r, mask, found, triggers);
                var expected = new HashSet<Collider>();
                foreach (var c in all)
                    if (c.IsRegistered && LayerMask.Contains(mask, c.Layer) && (triggers || !c.IsTrigger) && Vector3.Distance(c.ClosestPoint(centre), centre) <= r)
                        expected.Add(c);
                Assert.True(expected.SetEquals(found), $"round {round} overlap {q}: {found.Count} found, {expected.Count} expected");
            }

            // move, resize and switch off some, then ask again: the grid must follow
            foreach (var c in all)
            {
                if (c.Name == "floor") continue;
                // A roll of 5 changes nothing, and neither does a 2 on a box or capsule. Roll 0
                // jumps up to 8 units, across several cells, while roll 4 moves at most 0.3 per
                // axis and often stays within one.
                int roll = rnd.Next(6);
                if (roll == 0) c.Transform.Position += new Vector3(Range(rnd, -8f, 8f), 0f, Range(rnd, -8f, 8f));
                else if (roll == 1) c.Enabled = !c.Enabled;
                else if (roll == 2 && c is SphereCollider s) s.Radius = Range(rnd, 0.1f, 3f);
                else if (roll == 3) c.Transform.Rotation = RandomRotation(rnd);
                else if (roll == 4) c.Transform.Position += new Vector3(Range(rnd, -0.3f, 0.3f), Range(rnd, -0.3f, 0.3f), Range(rnd, -0.3f, 0.3f));
            }
            if (round == 1)
            {
                // Only here does the scene step. The queries of the second round therefore see the
                // first round's changes with no step in between, and those of the third run on the
                // new cell size.
                w.Step();
                w.Physics.CellSize = 3f; // a rebuilt grid answers the same
            }
        }
        // At cell size 3 the floor still spans 30 cells each way, so it has to remain the one
        // collider kept apart from the cells.
        Assert.Equal(1, w.Physics.LargeCount);
    }

    // spread 2: most walkers share the few cells round the origin, so leaving a cell happens in crowded lists
    [Theory]
    [InlineData(12f)]
    [InlineData(2f)]
    public void Contacts_follow_what_testing_every_pair_finds(float spread)
    {
        var rnd = new Random(5);
        var w = new PhysicsWorld();
        // Who is inside whom, as told by the callbacks. A contact takes two entries, one from each
        // side, which is why the expected set below is built from ordered pairs.
        var inside = new HashSet<(Collider Self, Component Other)>();
        var walkers = new List<Collider>();
        var all = new List<Collider>();

        void Watch(Collider c)
        {
            c.GameObject.AddComponent<TriggerProbe>().AtEnter = (p, other) =>
                Assert.True(inside.Add((p.GetComponent<Collider>()!, other)), $"{p.Name} entered {other.Name} twice");
            // an exit takes the pair out; an exit without its enter fails the test
            c.GameObject.AddComponent<ExitRecorder>().Inside = inside;
            all.Add(c);
        }
        for (int i = 0; i < 40; i++)
        {
            var zone = RandomCollider(w, rnd, "zone" + i, 12f, probe: false);
            zone.IsTrigger = true;
            Watch(zone);
        }
        // a trigger far too big for the grid's cells
        Watch(w.Add<BoxCollider>("lake", new Vector3(0f, -2f, 0f), c => c.Size = new Vector3(60f, 2f, 60f), trigger: true, probe: false));
        for (int i = 0; i < 150; i++)
        {
            var c = RandomCollider(w, rnd, "walker" + i, spread, probe: false);
            c.IsTrigger = rnd.Next(5) == 0;
            Watch(c);
            walkers.Add(c);
        }
        w.Step();
        Assert.Equal(1, w.Physics.LargeCount);

        for (int step = 0; step < 80; step++)
        {
            foreach (var c in walkers)
            {
                // Destroyed walkers stay in the list, so they are passed over before their
                // transform is touched.
                if (c.IsDestroyed) continue;
                c.Transform.Position += new Vector3(Range(rnd, -0.6f, 0.6f), Range(rnd, -0.1f, 0.1f), Range(rnd, -0.6f, 0.6f));
                int roll = rnd.Next(60);
                // Toggling and destroying each have a 1 in 60 chance per step. Over 80 steps a
                // walker escapes destruction with probability (59/60)^80, about 0.26, so the crowd
                // thins steadily while contacts are being checked.
                if (roll == 0) c.Enabled = !c.Enabled;
                else if (roll == 1)
                {
                    // a destroyed object's behaviours hear nothing more: forget what it was inside of
                    w.Scene.Destroy(c.GameObject);
                    // Only the entries the destroyed walker heard itself are dropped. Those where
                    // it is the other party must still be taken out by an exit call to its partner
                    // in the coming step.
                    inside.RemoveWhere(e => e.Self == c);
                }
            }
            w.Step();

            var expected = new HashSet<(Collider, Component)>();
            foreach (var a in all)
                foreach (var b in all)
                    if (a != b && a.IsRegistered && b.IsRegistered && (a.IsTrigger || b.IsTrigger) && a.Overlaps(b))
                        expected.Add((a, b));
            Assert.True(expected.SetEquals(inside), $"step {step}: {inside.Count} contacts heard, {expected.Count} overlapping");
        }
        Assert.True(w.Physics.ContactCount > 20);
    }

    private sealed class ExitRecorder : Behaviour
    {
        /// <summary>
        /// Watch has to assign the shared set before the first exit arrives.
        /// </summary>
        public HashSet<(Collider Self, Component Other)> Inside = null!;

        protected internal override void OnTriggerExit(Component other)
        {
            var self = GetComponent<Collider>()!;
            Assert.True(Inside.Remove((self, other)), $"{Name} left {other.Name} without entering");
        }
    }

    [Fact]
    public void A_step_and_its_queries_allocate_nothing_once_warm()
    {
        var rnd = new Random(3);
        var w = new PhysicsWorld();
        var walkers = new List<Collider>();
        var starts = new List<Vector3>();
        for (int i = 0; i < 40; i++) RandomCollider(w, rnd, "zone" + i, 20f, probe: false).IsTrigger = true;
        for (int i = 0; i < 300; i++)
        {
            var c = RandomCollider(w, rnd, "walker" + i, 20f, probe: false);
            c.GameObject.AddComponent<TriggerCounter>();
            walkers.Add(c);
            starts.Add(c.Transform.Position);
        }
        // Room for 64 is made up front; should a query need more, the list grows during the
        // warm-up and keeps that capacity.
        var found = new List<Collider>(64);

        void Cycle()
        {
            // the walkers go round the same loop every cycle, so every cell they use exists after the first
            for (int f = 0; f < 60; f++)
            {
                float a = f * MathF.Tau / 60f;
                for (int i = 0; i < walkers.Count; i++)
                    walkers[i].Transform.Position = starts[i] + new Vector3(MathF.Cos(a) * 3f, 0f, MathF.Sin(a) * 3f);
                // Steps the physics alone, so the rest of a scene frame stays out of the
                // measurement.
                w.Physics.Step();
                w.Physics.SphereCast(new Ray(new Vector3(-30f, 0f, f - 30f), Vector3.UnitX), 0.3f, 80f, LayerMask.Everything, out _);
                w.Physics.Raycast(new Ray(new Vector3(0f, 20f, 0f), new Vector3(0.2f, -1f, 0.1f)), float.PositiveInfinity, LayerMask.Everything, out _);
                w.Physics.OverlapSphere(starts[f], 2f, LayerMask.Everything, found);
            }
        }

        Cycle();
        Cycle();
        // Counts this thread's allocations only, so other threads don't disturb it. Nothing may
        // build a string, box a value or assert between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        int heard = 0;
        foreach (var c in walkers) heard += c.GetComponent<TriggerCounter>()!.Count;
        // Shows the silent cycles did real contact work, with walkers crossing zones.
        Assert.True(heard > 100, $"only {heard} trigger calls");
    }

    // A crowd known in advance may bunch up in one cell more than any cell has held before, and spread out
    // over ground nobody has stood on: with room made for it, neither takes anything from the heap.
    [Fact]
    public void A_reserved_crowd_bunching_up_and_spreading_out_allocates_nothing()
    {
        // each attempt is a fresh world that reserves for its crowd, so a missing reserve fails every one; a
        // second attempt only lets the runtime's own first-call work (run once per process) fall away
        var seen = new List<long>();
        for (int attempt = 0; attempt < 3; attempt++)
        {
            long allocated = GatherAndSpread();
            seen.Add(allocated);
            if (allocated == 0) return;
        }
        Assert.Fail("a reserved crowd allocated in every attempt: " + string.Join(", ", seen) + " bytes");
    }

    private static long GatherAndSpread()
    {
        var w = new PhysicsWorld();
        var zone = w.Add<BoxCollider>("zone", new Vector3(0.5f, 0.5f, 0.5f), c => c.Size = new Vector3(0.8f, 0.8f, 0.8f), trigger: true, probe: false);
        var counter = zone.GameObject.AddComponent<TriggerCounter>();
        var walkers = new List<Collider>();
        for (int i = 0; i < 200; i++)
        {
            // Rows of 20 with 4 units between neighbours: walker 45 stands at x = 20, z = 16. With
            // radius 0.2 none touch each other, and the zone ends at z = 0.9, well short of the
            // first row at 8.
            var c = w.Add<SphereCollider>("walker" + i, new Vector3(4f * (i % 20), 0.5f, 4f * (i / 20) + 8f), c => c.Radius = 0.2f, probe: false);
            walkers.Add(c);
        }
        w.Step();
        // Room must be made before anyone gathers. The first gathering brings only 40 walkers, so
        // it can't by itself prepare for the 200 measured later.
        w.Physics.Reserve(walkers.Count);
        // a first, smaller gathering, so that the measured one runs code already warm
        for (int i = 0; i < 40; i++) walkers[i].Transform.Position = new Vector3(0.5f, 0.5f, 0.5f);
        w.Step();
        for (int i = 0; i < 40; i++) walkers[i].Transform.Position = new Vector3(4f * (i % 20), 0.5f, 4f * (i / 20) + 8f);
        w.Step();
        int warm = counter.Count;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < walkers.Count; i++) walkers[i].Transform.Position = new Vector3(0.5f, 0.5f, 0.5f);
        w.Step();
        int entered = counter.Count - warm;
        // The mirrored side of the world, where no walker has been: walker 45 goes to x = -26, z =
        // -14.
        for (int i = 0; i < walkers.Count; i++) walkers[i].Transform.Position = new Vector3(-4f * (i % 20) - 6f, 0.5f, -4f * (i / 20) - 6f);
        w.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The counter adds enters and exits together: 40 walkers in and out make 80, then 200 in
        // and 200 out make 400. Checked after the second reading so that the assertions' own
        // allocations don't count.
        Assert.Equal(80, warm);
        Assert.Equal(walkers.Count, entered);
        Assert.Equal(2 * walkers.Count, counter.Count - warm);
        return allocated;
    }

    /// <summary>
    /// Only bumps a number, where TriggerProbe joins strings, so a callback puts nothing on the
    /// heap during a measurement.
    /// </summary>
    private sealed class TriggerCounter : Behaviour
    {
        public int Count;
        protected internal override void OnTriggerEnter(Component other) => Count++;
        protected internal override void OnTriggerExit(Component other) => Count++;
    }

    private static float Range(Random rnd, float min, float max) => min + (float)rnd.NextDouble() * (max - min);

    /// <summary>
    /// Points outside the unit ball are thrown away, since keeping the cube's corners would favour
    /// the diagonals, and very short ones too, as dividing by a tiny length magnifies rounding.
    /// About half the tries succeed, so the number of draws varies.
    /// </summary>
    private static Vector3 RandomDirection(Random rnd)
    {
        while (true)
        {
            var v = new Vector3(Range(rnd, -1f, 1f), Range(rnd, -1f, 1f), Range(rnd, -1f, 1f));
            float l = v.Length();
            if (l > 0.1f && l <= 1f) return v / l;
        }
    }

    private static Quaternion RandomRotation(Random rnd) =>
        Quaternion.Normalize(new Quaternion(Range(rnd, -1f, 1f), Range(rnd, -1f, 1f), Range(rnd, -1f, 1f), Range(rnd, -1f, 1f)));
}
