using System.Numerics;

namespace Tessarine.Engine;

/// <summary>A box turned with the object's rotation and stretched by its scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Edge lengths in local space.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; MarkShapeDirty(); }
    }

    private protected override void BuildShape(Transform t, ref WorldShape shape)
    {
        var half = Vector3.Abs(size) * Vector3.Abs(t.LossyScale) * 0.5f;
        shape.SetBox(t.TransformPoint(Center), t.Rotation, half);
    }
}
