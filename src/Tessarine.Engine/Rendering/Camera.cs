using System;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>
/// A perspective camera looking along its transform's forward (+Z) with +Y up and +X right.
/// Viewport points run 0..1 from the bottom left; screen points are pixels from the top left,
/// the same as the pointer. A point's z is its depth along the camera's forward axis.
/// </summary>
public sealed class Camera : Behaviour, IRenderListItem
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 500f;

    /// <summary>Whether materials with an outline draw it through this camera.</summary>
    public bool OutlineEnabled { get; set; } = true;

    int IRenderListItem.RenderSlot { get; set; } = -1;

    protected internal override void OnEnable() => Scene.Cameras.Add(this);
    protected internal override void OnDisable() => Scene.Cameras.Remove(this);
    protected internal override void OnCloned(Cloner cloner) => ((IRenderListItem)this).RenderSlot = -1;

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect => Scene.Screen.Aspect;

    private float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);

    /// <summary>World to camera space (x right, y up, z forward), ignoring the transform's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var camToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(camToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCameraMatrix);
        float t = TanHalfFov;
        // points behind the eye project mirrored, as a pinhole would; callers check z
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float x = v.X / (z * t * Aspect);
        float y = v.Y / (z * t);
        return new Vector3(0.5f + 0.5f * x, 0.5f + 0.5f * y, v.Z);
    }

    /// <summary>The world point at a viewport position and a depth (z) along the camera's forward axis.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float t = TanHalfFov;
        float z = viewport.Z;
        var local = new Vector3((viewport.X * 2f - 1f) * t * Aspect * z, (viewport.Y * 2f - 1f) * t * z, z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var s = Scene.Screen;
        return new Vector3(v.X * s.Width, (1f - v.Y) * s.Height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var s = Scene.Screen;
        return new Vector3(screen.X / Math.Max(1, s.Width), 1f - screen.Y / Math.Max(1, s.Height), screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var p = ViewportToWorldPoint(new Vector3(viewport, Near));
        return new Ray(p, p - Transform.Position);
    }

    /// <summary>The ray from the near plane through a screen pixel (origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPx)
    {
        var v = ScreenToViewportPoint(new Vector3(screenPx, 0f));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }
}
