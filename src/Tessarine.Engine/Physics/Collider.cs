using System.Collections.Generic;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>
/// A sphere, box or capsule attached to an object. While active and enabled it takes part in the scene's
/// trigger contacts and casts; its layer and tag are its object's.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private Vector3 center;

    // registration and grid bookkeeping, owned by Physics
    internal int colliderId;             // 0 until first registered; never reused
    internal int physicsIndex = -1;      // slot in Physics' collider list, -1 when not registered
    internal int largeIndex = -1;        // slot in Physics' list of colliders too big for the grid
    internal int triggerIndex = -1;      // slot in Physics' list of registered triggers
    internal bool inCells;
    internal CellRange cells;
    // the grid cells it sits in, so that triggers and removals skip the cell lookups, and where it stands in
    // each (cellSlots[k] in cellLists[k]); never shared by a copy
    [NonCloned] internal List<GridCell>? cellLists;
    [NonCloned] internal List<int>? cellSlots;
    internal long queryStamp;

    internal WorldShape shape;
    private bool shapeDirty = true;
    private int shapeVersion;
    internal bool gridDirty = true;

    private protected Collider() { }

    /// <summary>A trigger reports contacts with every other collider; two plain colliders never report anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (physicsIndex >= 0) Scene.Physics.TriggerChanged(this);
        }
    }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; MarkShapeDirty(); }
    }

    public int Layer => GameObject.Layer;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Whether the collider currently takes part in contacts and casts.</summary>
    public bool IsRegistered => physicsIndex >= 0;

    /// <summary>World-space box around the shape as the transform stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return new Bounds(shape.Min, shape.Max);
        }
    }

    /// <summary>The point of the solid shape nearest to a world point; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        RefreshShape();
        return Geometry.ClosestPoint(shape, point);
    }

    /// <summary>Whether this shape and another touch, as they stand now, whatever their trigger flags or registration.</summary>
    public bool Overlaps(Collider other)
    {
        RefreshShape();
        other.RefreshShape();
        return shape.Finite && other.shape.Finite && WorldShape.BoundsOverlap(shape, other.shape) && Geometry.Overlap(shape, other.shape);
    }

    /// <summary>Sweeps a sphere along a ray against this collider alone.</summary>
    public bool SphereCast(Ray ray, float radius, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!(radius >= 0f) || !(maxDistance >= 0f) || !WorldShape.IsFinite(ray.Origin)) return false;
        RefreshShape();
        if (!shape.Finite || !Geometry.Sweep(shape, ray.Origin, ray.Direction, radius, maxDistance, out float t)) return false;
        hit = MakeHit(ray, radius, t);
        return true;
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit) => SphereCast(ray, 0f, maxDistance, out hit);

    internal RaycastHit MakeHit(Ray ray, float radius, float t)
    {
        if (t <= 0f) return new RaycastHit(ray.Origin, -ray.Direction, 0f, this);
        Geometry.HitDetails(shape, ray.Origin, ray.Direction, radius, t, out var point, out var normal);
        return new RaycastHit(point, normal, t, this);
    }

    private protected void MarkShapeDirty() => shapeDirty = true;

    /// <summary>Recomputes the world shape when the transform or a size changed; true when it did.</summary>
    internal bool RefreshShape()
    {
        var t = Transform;
        int v = t.Version;
        if (!shapeDirty && v == shapeVersion) return false;
        shapeDirty = false;
        shapeVersion = v;
        BuildShape(t, ref shape);
        gridDirty = true;
        return true;
    }

    private protected abstract void BuildShape(Transform t, ref WorldShape shape);

    protected internal override void OnEnable() => Scene.Physics.Register(this);

    protected internal override void OnDisable() => Scene.Physics.Unregister(this);

    protected internal override void OnCloned(Cloner cloner)
    {
        // the copy starts outside every list its template was in
        colliderId = 0;
        physicsIndex = -1;
        largeIndex = -1;
        triggerIndex = -1;
        inCells = false;
        cellLists = null;
        cellSlots = null;
        queryStamp = 0;
        shapeDirty = true;
        gridDirty = true;
    }
}
