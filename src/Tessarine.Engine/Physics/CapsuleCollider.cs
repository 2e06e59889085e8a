using System;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>
/// A capsule along one local axis. Height is end to end, caps included; a height below twice the radius
/// leaves a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeDirty(); }
    }

    public float Height
    {
        get => height;
        set { height = value; MarkShapeDirty(); }
    }

    /// <summary>The local axis the capsule runs along: 0 = X, 1 = Y, 2 = Z; other values are clamped.</summary>
    public int Direction
    {
        get => direction;
        set { direction = Math.Clamp(value, 0, 2); MarkShapeDirty(); }
    }

    private protected override void BuildShape(Transform t, ref WorldShape shape)
    {
        var scale = Vector3.Abs(t.LossyScale);
        var localAxis = direction == 0 ? Vector3.UnitX : direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
        float axisScale = WorldShape.Comp(scale, direction);
        float radialScale = direction == 0 ? MathF.Max(scale.Y, scale.Z) : direction == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float r = MathF.Abs(radius) * radialScale;
        float half = MathF.Max(MathF.Abs(height) * axisScale * 0.5f - r, 0f);
        var axis = Vector3.Transform(localAxis, t.Rotation) * half;
        var c = t.TransformPoint(Center);
        shape.SetCapsule(c - axis, c + axis, r);
    }
}
