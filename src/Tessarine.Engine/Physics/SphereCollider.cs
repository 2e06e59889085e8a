using System;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>A sphere; its world radius follows the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeDirty(); }
    }

    private protected override void BuildShape(Transform t, ref WorldShape shape)
    {
        var scale = Vector3.Abs(t.LossyScale);
        shape.SetSphere(t.TransformPoint(Center), MathF.Abs(radius) * WorldShape.Max3(scale));
    }
}
