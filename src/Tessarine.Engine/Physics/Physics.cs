using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessarine.Engine;

/// <summary>
/// The scene's colliders: trigger contacts reported once per frame, and ray, sphere-cast and overlap queries
/// against a layer mask. A uniform hash grid keeps both cheap with a crowd of moving colliders.
/// Contact rules and cast semantics are in Physics/README.md.
/// </summary>
public sealed class Physics
{
    public const float DefaultCellSize = 2f;

    // a collider covering more cells than this is tested against everything instead of being spread over the grid
    internal const long MaxCellsPerCollider = 512;
    // a cast whose whole swept box covers at most this many cells visits them once instead of walking the ray
    private const long MaxCellsPerShortCast = 64;
    // keeps cells that a point on a cell boundary could fall into on either side
    private const float Pad = 1e-3f;

    private readonly SpatialGrid grid = new(DefaultCellSize);
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> large = new();
    private readonly List<Collider> triggers = new();
    private readonly Dictionary<ColliderPair, Contact> contacts = new();
    private readonly List<PendingContact> enters = new();
    private readonly List<PendingContact> exits = new();
    private readonly List<Behaviour> receivers = new();
    private int nextId;
    private long stepStamp;
    private long queryStamp;
    private bool boundsDirty = true;
    private bool hasBounds;
    private Vector3 gridMin, gridMax;

    // the running query, kept in fields so the cell walks need no delegates
    private QueryKind queryKind;
    private int queryMask;
    private bool queryTriggers;
    private Vector3 castOrigin, castDirection;
    private float castRadius, castBest;
    private Collider? castHit;
    private WorldShape overlapProbe;
    private List<Collider>? overlapResults;

    internal Physics() { }

    /// <summary>Edge length of a grid cell in world units; changing it rebuilds the grid. Kept within 0.01..10000.</summary>
    public float CellSize
    {
        get => grid.CellSize;
        set
        {
            if (float.IsNaN(value)) return;
            value = Math.Clamp(value, 0.01f, 10000f);
            if (value == grid.CellSize) return;
            grid.Reset(value);
            large.Clear();
            hasBounds = false;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                c.inCells = false;
                c.cellLists?.Clear();
                c.cellSlots?.Clear();
                c.largeIndex = -1;
                c.gridDirty = true;
            }
            boundsDirty = true;
        }
    }

    /// <summary>When on (the default), every query first picks up transforms moved since the last step.</summary>
    public bool AutoSyncTransforms { get; set; } = true;

    /// <summary>Colliders active and enabled right now.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Trigger contacts whose enter has been reported and whose exit has not.</summary>
    public int ContactCount => contacts.Count;

    internal int LargeCount => large.Count;
    internal int GridCellCount => grid.CellCount;

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.physicsIndex >= 0) return;
        if (c.colliderId == 0) c.colliderId = ++nextId;
        c.physicsIndex = colliders.Count;
        colliders.Add(c);
        c.gridDirty = true;
        if (c.IsTrigger) AddTrigger(c);
    }

    internal void TriggerChanged(Collider c)
    {
        if (c.IsTrigger) AddTrigger(c);
        else RemoveTrigger(c);
    }

    private void AddTrigger(Collider c)
    {
        if (c.triggerIndex >= 0) return;
        c.triggerIndex = triggers.Count;
        triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        int slot = c.triggerIndex;
        if (slot < 0) return;
        int last = triggers.Count - 1;
        var moved = triggers[last];
        triggers[slot] = moved;
        moved.triggerIndex = slot;
        triggers.RemoveAt(last);
        c.triggerIndex = -1;
    }

    internal void Unregister(Collider c)
    {
        int slot = c.physicsIndex;
        if (slot < 0 || slot >= colliders.Count || !ReferenceEquals(colliders[slot], c)) return;
        RemoveFromGrid(c);
        RemoveTrigger(c);
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[slot] = moved;
        moved.physicsIndex = slot;
        colliders.RemoveAt(last);
        c.physicsIndex = -1;
        boundsDirty = true;
    }

    private void RemoveFromGrid(Collider c)
    {
        if (c.inCells)
        {
            grid.Remove(c.cellLists!, c.cellSlots!);
            c.inCells = false;
        }
        if (c.largeIndex >= 0) RemoveLarge(c);
    }

    private void RemoveLarge(Collider c)
    {
        int slot = c.largeIndex;
        int last = large.Count - 1;
        var moved = large[last];
        large[slot] = moved;
        moved.largeIndex = slot;
        large.RemoveAt(last);
        c.largeIndex = -1;
    }

    /// <summary>
    /// Makes room up front for about <paramref name="count"/> more colliders moving about (cell entries and
    /// trigger contacts), so a crowd known in advance, such as one restored from a save, can spread out and
    /// bunch up without the step taking anything new from the heap.
    /// </summary>
    public void Reserve(int count)
    {
        if (count <= 0) return;
        // the ones registered already count too: a crowd restored in parts (a spawner at a time) registers
        // each part at once but is placed in the grid only at the next step
        int expected = colliders.Count + count;
        // a small collider straddles a cell boundary now and then: three entries a collider is plenty
        grid.Reserve(Math.Max(grid.EntryCount, expected * 3));
        colliders.EnsureCapacity(expected);
        contacts.EnsureCapacity(expected * 2);
        enters.EnsureCapacity(expected);
        exits.EnsureCapacity(expected);
    }

    /// <summary>Brings every collider's world shape and grid cells up to date with its transform.</summary>
    public void SyncTransforms()
    {
        bool hint = MemoryHint.Supported;
        int count = colliders.Count;
        for (int i = 0; i < count; i++)
        {
            // as the scene's update loops do: the collider three ahead, then the transform it reads
            if (hint)
            {
                if (i + 3 < count) MemoryHint.Prefetch(colliders[i + 3]);
                if (i + 2 < count) MemoryHint.Prefetch(colliders[i + 2].Transform);
            }
            var c = colliders[i];
            c.RefreshShape();
            if (!c.gridDirty) continue;
            c.gridDirty = false;
            Place(c);
        }
        // moves only grow the bounds; removals shrink them back here
        if (boundsDirty) RecomputeBounds();
    }

    private void Place(Collider c)
    {
        if (!c.shape.Finite)
        {
            RemoveFromGrid(c);
            return;
        }
        var range = grid.RangeOf(c.shape.Min, c.shape.Max);
        if (range.Count > MaxCellsPerCollider)
        {
            if (c.inCells)
            {
                grid.Remove(c.cellLists!, c.cellSlots!);
                c.inCells = false;
            }
            if (c.largeIndex < 0)
            {
                c.largeIndex = large.Count;
                large.Add(c);
            }
            return;
        }
        if (c.largeIndex >= 0) RemoveLarge(c);
        // long casts are clipped to these bounds, so they must follow every move, even one within the same cells
        if (hasBounds)
        {
            gridMin = Vector3.Min(gridMin, c.shape.Min);
            gridMax = Vector3.Max(gridMax, c.shape.Max);
        }
        else
        {
            gridMin = c.shape.Min;
            gridMax = c.shape.Max;
            hasBounds = true;
        }
        if (c.inCells)
        {
            if (c.cells.Equals(range)) return;
            grid.Remove(c.cellLists!, c.cellSlots!);
        }
        if (c.cellLists == null)
        {
            // room for as many cells as the shape could ever straddle, so that a step onto a corner later
            // does not grow the lists
            int most = MostCellsOf(c.shape);
            c.cellLists = new List<GridCell>(most);
            c.cellSlots = new List<int>(most);
        }
        grid.Add(c, range, c.cellLists, c.cellSlots!);
        c.cells = range;
        c.inCells = true;
    }

    private int MostCellsOf(in WorldShape shape)
    {
        var size = shape.Max - shape.Min;
        float s = grid.CellSize;
        // a box of extent e spans at most floor(e / s) + 2 cells along an axis
        long n = (long)(MathF.Floor(size.X / s) + 2) * (long)(MathF.Floor(size.Y / s) + 2) * (long)(MathF.Floor(size.Z / s) + 2);
        return (int)Math.Clamp(n, 4, MaxCellsPerCollider);
    }

    private void RecomputeBounds()
    {
        boundsDirty = false;
        hasBounds = false;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.inCells) continue;
            min = Vector3.Min(min, c.shape.Min);
            max = Vector3.Max(max, c.shape.Max);
            hasBounds = true;
        }
        gridMin = min;
        gridMax = max;
    }

    // ---- trigger contacts ----

    /// <summary>One physics step: finds every trigger overlap, then reports the exits and enters since the last step.</summary>
    internal void Step()
    {
        try
        {
            SyncTransforms();
            stepStamp++;
            FindContacts();
            foreach (var kv in contacts)
                if (kv.Value.Seen != stepStamp) exits.Add(new PendingContact(kv.Key, kv.Value.A, kv.Value.B));
            for (int i = 0; i < exits.Count; i++) contacts.Remove(exits[i].Key);

            // callbacks below may destroy, disable or add colliders; they only touch the registry, never these lists
            for (int i = 0; i < exits.Count; i++) Notify(exits[i], enter: false);
            for (int i = 0; i < enters.Count; i++)
            {
                var e = enters[i];
                // an earlier callback of this step removed one of the two: the enter never happened
                if (!e.A.IsRegistered || !e.B.IsRegistered) continue;
                contacts[e.Key] = new Contact(e.A, e.B, stepStamp);
                Notify(e, enter: true);
            }
        }
        finally
        {
            // don't keep destroyed objects alive until the next step
            enters.Clear();
            exits.Clear();
        }
    }

    private void FindContacts()
    {
        int count = colliders.Count;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (t.largeIndex >= 0)
            {
                for (int j = 0; j < count; j++) Consider(t, colliders[j]);
                continue;
            }
            if (!t.inCells) continue;
            long stamp = ++queryStamp;
            t.queryStamp = stamp;
            var lists = t.cellLists!;
            for (int l = 0; l < lists.Count; l++)
            {
                var cell = lists[l];
                int n = cell.Count;
                var chunks = cell.Chunks;
                for (int k0 = 0; k0 < n; k0 += GridCell.ChunkSize)
                {
                    var chunk = chunks[k0 >> GridCell.ChunkShift];
                    int m = Math.Min(GridCell.ChunkSize, n - k0);
                    for (int k = 0; k < m; k++)
                    {
                        var o = chunk[k].Collider;
                        if (o.queryStamp == stamp) continue;
                        o.queryStamp = stamp;
                        Consider(t, o);
                    }
                }
            }
            for (int j = 0; j < large.Count; j++) Consider(t, large[j]);
        }
    }

    private void Consider(Collider trigger, Collider other)
    {
        if (ReferenceEquals(trigger, other) || ReferenceEquals(trigger.GameObject, other.GameObject)) return;
        // two triggers: the pair is met from both sides, keep the one led by the smaller id
        if (other.IsTrigger && other.colliderId < trigger.colliderId) return;
        if (!other.shape.Finite || !WorldShape.BoundsOverlap(trigger.shape, other.shape)) return;
        if (!Geometry.Overlap(trigger.shape, other.shape)) return;
        var key = new ColliderPair(trigger.colliderId, other.colliderId);
        ref var contact = ref CollectionsMarshal.GetValueRefOrNullRef(contacts, key);
        if (Unsafe.IsNullRef(ref contact)) enters.Add(new PendingContact(key, trigger, other));
        else contact.Seen = stepStamp;
    }

    private void Notify(in PendingContact e, bool enter)
    {
        Notify(e.A.GameObject, e.B, enter);
        Notify(e.B.GameObject, e.A, enter);
    }

    // Every behaviour of the object that is active at the moment of its call hears about the other collider.
    private void Notify(GameObject go, Collider other, bool enter)
    {
        int start = receivers.Count;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.enabledCalled && !b.IsDestroyed) receivers.Add(b);
        int end = receivers.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                var b = receivers[i];
                if (!b.enabledCalled || b.IsDestroyed) continue;
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
        }
        finally
        {
            receivers.RemoveRange(start, receivers.Count - start);
        }
    }

    // ---- queries ----

    /// <summary>
    /// Sweeps a sphere along a ray and returns the nearest collider on the mask it touches within
    /// <paramref name="maxDistance"/>. A sphere that starts touching a collider hits it at distance 0.
    /// </summary>
    public bool SphereCast(Ray ray, float radius, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        if (!(radius >= 0f) || float.IsInfinity(radius) || !(maxDistance >= 0f)) return false;
        if (!WorldShape.IsFinite(ray.Origin) || !WorldShape.IsFinite(ray.Direction)) return false;
        if (AutoSyncTransforms) SyncTransforms();

        queryKind = QueryKind.Cast;
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        castOrigin = ray.Origin;
        castDirection = ray.Direction;
        castRadius = radius;
        castBest = maxDistance;
        castHit = null;
        long stamp = ++queryStamp;
        for (int i = 0; i < large.Count; i++) Visit(large[i], stamp);
        CastThroughGrid(stamp);

        var found = castHit;
        castHit = null;
        if (found == null) return false;
        hit = found.MakeHit(ray, radius, castBest);
        return true;
    }

    /// <summary>The nearest collider on the mask that the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true) =>
        SphereCast(ray, 0f, maxDistance, layerMask, out hit, includeTriggers);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders on the mask touching the sphere; returns their count.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0f) || float.IsInfinity(radius) || !WorldShape.IsFinite(center)) return 0;
        if (AutoSyncTransforms) SyncTransforms();

        queryKind = QueryKind.Overlap;
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        overlapProbe = WorldShape.Sphere(center, radius);
        overlapResults = results;
        long stamp = ++queryStamp;
        try
        {
            for (int i = 0; i < large.Count; i++) Visit(large[i], stamp);
            var range = grid.RangeOf(overlapProbe.Min, overlapProbe.Max);
            if (range.Count > colliders.Count) VisitAllInCells(stamp);
            else VisitCells(range, stamp);
        }
        finally
        {
            overlapResults = null;
        }
        return results.Count;
    }

    private void CastThroughGrid(long stamp)
    {
        if (!hasBounds) return;
        var pad = new Vector3(castRadius + Pad);
        if (!Geometry.RaySlab(castOrigin, castDirection, gridMin - pad, gridMax + pad, 0f, castBest, out float t0, out float t1)) return;
        var a = castOrigin + castDirection * t0;
        var b = castOrigin + castDirection * t1;
        var whole = grid.RangeOf(Vector3.Min(a, b) - pad, Vector3.Max(a, b) + pad);
        if (whole.Count <= MaxCellsPerShortCast)
        {
            VisitCells(whole, stamp);
            return;
        }

        float s = grid.CellSize;
        var d = castDirection;
        // estimated cell look-ups of the walk; past the collider count, testing every collider is cheaper
        double steps = (t1 - t0) * (MathF.Abs(d.X) + MathF.Abs(d.Y) + MathF.Abs(d.Z)) / s + 1.0;
        double perStep = Math.Pow(1.0 + 2.0 * castRadius / s, 3);
        if (steps * perStep > colliders.Count)
        {
            VisitAllInCells(stamp);
            return;
        }

        // walk the cells the centre line crosses, front to back; each piece of the line brings the cells within
        // the radius around it, and the walk stops once it is past the nearest hit so far
        float tx = FirstBoundary(a.X, d.X, s, t0, out float dx);
        float ty = FirstBoundary(a.Y, d.Y, s, t0, out float dy);
        float tz = FirstBoundary(a.Z, d.Z, s, t0, out float dz);
        float tCur = t0;
        while (tCur <= castBest)
        {
            float tNext = MathF.Min(MathF.Min(tx, ty), MathF.Min(tz, t1));
            float tEnd = MathF.Min(tNext, castBest);
            var pa = castOrigin + d * tCur;
            var pb = castOrigin + d * tEnd;
            VisitCells(grid.RangeOf(Vector3.Min(pa, pb) - pad, Vector3.Max(pa, pb) + pad), stamp);
            if (tNext >= t1) break;
            tCur = tNext;
            if (tx <= ty && tx <= tz) tx += dx;
            else if (ty <= tz) ty += dy;
            else tz += dz;
        }
    }

    private static float FirstBoundary(float p, float d, float s, float t0, out float delta)
    {
        if (d > 0f)
        {
            delta = s / d;
            return t0 + ((MathF.Floor(p / s) + 1f) * s - p) / d;
        }
        if (d < 0f)
        {
            delta = -s / d;
            return t0 + (MathF.Floor(p / s) * s - p) / d;
        }
        delta = float.PositiveInfinity;
        return float.PositiveInfinity;
    }

    private void VisitCells(in CellRange r, long stamp)
    {
        for (int x = r.MinX; x <= r.MaxX; x++)
            for (int y = r.MinY; y <= r.MaxY; y++)
                for (int z = r.MinZ; z <= r.MaxZ; z++)
                {
                    var cell = grid.Get(x, y, z);
                    if (cell == null) continue;
                    for (int k = 0; k < cell.Count; k++) Visit(cell[k].Collider, stamp);
                }
    }

    private void VisitAllInCells(long stamp)
    {
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].inCells) Visit(colliders[i], stamp);
    }

    private void Visit(Collider c, long stamp)
    {
        if (c.queryStamp == stamp) return;
        c.queryStamp = stamp;
        if (!LayerMask.Contains(queryMask, c.GameObject.Layer) || (!queryTriggers && c.IsTrigger)) return;
        if (queryKind == QueryKind.Cast)
        {
            if (!Geometry.Sweep(c.shape, castOrigin, castDirection, castRadius, castBest, out float t)) return;
            if (castHit == null || t < castBest)
            {
                castBest = t;
                castHit = c;
            }
        }
        else if (WorldShape.BoundsOverlap(overlapProbe, c.shape) && Geometry.Overlap(overlapProbe, c.shape))
        {
            overlapResults!.Add(c);
        }
    }

    private enum QueryKind : byte
    {
        Cast,
        Overlap,
    }

    private struct Contact
    {
        public readonly Collider A, B; // A is the trigger (for two triggers, the one with the smaller id)
        public long Seen;              // last step that found the pair overlapping

        public Contact(Collider a, Collider b, long seen)
        {
            A = a;
            B = b;
            Seen = seen;
        }
    }

    private readonly struct PendingContact
    {
        public readonly ColliderPair Key;
        public readonly Collider A, B;

        public PendingContact(ColliderPair key, Collider a, Collider b)
        {
            Key = key;
            A = a;
            B = b;
        }
    }
}
