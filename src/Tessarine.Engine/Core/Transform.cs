using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    internal Transform? parent;
    internal readonly List<Transform> children = new();

    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private bool worldDirty = true;
    // the inverse of worldMatrix, valid while the transform is clean: every visitor placed under the crowd's
    // parent asks that parent for it on every step. Kept aside, so that only a transform asked for it pays
    // for its room, not each of a crowd's thousands
    private sealed class Inverse
    {
        public Matrix4x4 Matrix;
    }

    private Inverse? inverse;
    private bool inverseValid;
    private Quaternion worldRotation;
    private bool rotationValid;
    // whether a child may have computed its world matrix since this transform last marked its children dirty;
    // while none has, they are all dirty still and a move need not visit them
    private bool anyChildClean;

    /// <summary>Bumped on every change of this transform or an ancestor; renderers use it to skip unchanged work.</summary>
    public int Version
    {
        get
        {
            Settle();
            return version;
        }
    }

    private int version;

    // a pose written later, when this transform is next read or written (see SetDeferredPose)
    private IDeferredPose? deferred;

    /// <summary>
    /// Leaves the writing of this transform's local pose to <paramref name="writer"/>, which is flushed before
    /// anything reads or writes this transform; null takes it back. A crowd's limbs, posed every frame and
    /// read only when drawn, are then never visited in a frame nobody draws.
    /// </summary>
    public void SetDeferredPose(IDeferredPose? writer) => deferred = writer;

    private void Settle()
    {
        if (deferred != null) deferred.Flush();
    }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? Scene.RootIndexOf(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) { Scene.SetRootIndex(GameObject, index); return; }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 LocalPosition
    {
        get { Settle(); return localPosition; }
        set { Settle(); localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get { Settle(); return localRotation; }
        set { Settle(); localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get { Settle(); return localScale; }
        set { Settle(); localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(LocalRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Settle();
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                worldMatrix = parent == null ? local : local * parent.LocalToWorld;
                worldDirty = false;
                if (parent != null) parent.anyChildClean = true;
            }
            return worldMatrix;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            var world = LocalToWorld;
            inverse ??= new Inverse();
            if (!inverseValid)
            {
                Matrix4x4.Invert(world, out inverse.Matrix);
                inverseValid = true;
            }
            return inverse.Matrix;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (parent == null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Settle();
            if (parent == null) return localRotation;
            // worked out once while the transform is clean: a visitor asks for it several times a frame
            if (!worldDirty && rotationValid) return worldRotation;
            var r = Quaternion.Normalize(Quaternion.Concatenate(localRotation, parent.Rotation));
            if (!worldDirty)
            {
                worldRotation = r;
                rotationValid = true;
            }
            return r;
        }
        set
        {
            if (parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation)));
        }
    }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Settle();
            return parent == null ? localScale : localScale * parent.LossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    /// <summary>The object's local +X axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the forward axis towards a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Turns the forward axis towards a world point; a point at this transform's own position leaves it as it is.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var direction = worldPoint - Position;
        // a walker standing on its waypoint must not snap to the identity rotation
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(direction, up);
    }

    /// <summary>Moves this transform under a new parent (null: the scene root), keeping its world pose when asked.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant");

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (keepWorld) { wp = Position; wr = Rotation; ws = LossyScale; }

        if (parent != null) parent.children.Remove(this);
        else Scene.RemoveRoot(GameObject);
        parent = newParent;
        if (parent != null) parent.children.Add(this);
        else Scene.AddRoot(GameObject);

        if (keepWorld)
        {
            Position = wp;
            Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        MarkDirty();
        GameObject.OnParentChanged();
        OnTransformParentChanged(keepWorld);
    }

    /// <summary>Hook for subclasses (layout) when the parent changes.</summary>
    protected virtual void OnTransformParentChanged(bool keepWorld) { }

    public Transform? Find(string name)
    {
        foreach (var c in children) if (c.Name == name) return c;
        return null;
    }

    /// <summary>Looks up a descendant by a slash-separated path of names, for example "Panel/Button".</summary>
    public Transform? FindPath(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parent) if (p == other) return true;
        return false;
    }

    protected void MarkDirty()
    {
        // a dirty transform's descendants are dirty too: nothing below can have recomputed since
        if (worldDirty) { version++; return; }
        MarkDirtyRecursive();
    }

    private void MarkDirtyRecursive()
    {
        worldDirty = true;
        inverseValid = false;
        rotationValid = false;
        version++;
        // a figure's limbs, posed every frame and read only when drawn, stay dirty in a headless run: the
        // body's every step would otherwise visit each of them
        if (!anyChildClean) return;
        anyChildClean = false;
        for (int i = 0; i < children.Count; i++)
        {
            // a child still dirty has had nothing below it recomputed or read since it was marked, so its subtree
            // needs no second walk: a visitor's limbs, posed every frame and only read when drawn, would
            // otherwise be walked on every step it takes
            var child = children[i];
            if (child.worldDirty) child.version++;
            else child.MarkDirtyRecursive();
        }
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Copies the pose (and, in subclasses, layout) of another transform; used when cloning.</summary>
    protected internal virtual void CopyFrom(Transform src)
    {
        src.Settle();
        localPosition = src.localPosition;
        localRotation = src.localRotation;
        localScale = src.localScale;
        worldDirty = true;
        inverseValid = false;
        rotationValid = false;
        version++;
    }
}
