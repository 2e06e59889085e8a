using System;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Input;

/// <summary>
/// Shows the virtual joystick where the finger went down: a ring (<see cref="outline"/>) and a knob
/// (<see cref="point"/>) that leans towards the stick's direction. Both sit at depth <see cref="z"/> in front of
/// the main camera, in world space.
/// </summary>
public sealed class JoystickUI : Behaviour
{
    // the knob closes 25 % of its gap per 50 Hz step, whatever the frame rate
    private const float FollowStep = 0.02f;
    private const float FollowFraction = 0.25f;

    public Transform? outline;
    public Transform? point;
    public float radius = 1f;
    public float z = 1f;

    /// <summary>The camera the display stands in front of; the scene's main camera when unset.</summary>
    public Camera? viewCamera;

    protected override void OnEnable() => ShowAtTouch();

    protected override void Update()
    {
        var input = InputController.Instance;
        if (input == null) return;

        if (input.GetPointerDown) ShowAtTouch();
        else if (input.GetPointerUp) SetShown(false);

        if (input.GetPointerHeld) FollowStick();
    }

    private void ShowAtTouch()
    {
        SetShown(true);
        if (!TryGetTouchPosition(out var at)) return;
        if (outline != null) outline.Position = at;
        if (point != null) point.Position = at;
    }

    private void FollowStick()
    {
        var stick = InputJoyStick.Instance;
        if (stick == null || outline == null || point == null) return;
        var axis = stick.GetAxis();
        var offset = new Vector3(axis.X, axis.Y, 0f);
        float length = offset.Length();
        if (length > radius && length > 0f) offset *= radius / length;
        var goal = outline.Position + Vector3.Transform(offset, outline.Rotation);
        float t = 1f - MathF.Pow(1f - FollowFraction, Scene.Time.DeltaTime / FollowStep);
        point.Position = Vector3.Lerp(point.Position, goal, t);
    }

    private bool TryGetTouchPosition(out Vector3 position)
    {
        var camera = viewCamera ?? Scene.MainCamera;
        position = default;
        if (camera == null) return false;
        var input = InputController.Instance;
        var screen = input != null ? input.PointerPosition : new Vector3(Scene.Input.PointerPosition, 0f);
        position = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, z));
        return true;
    }

    private void SetShown(bool shown)
    {
        if (outline != null && outline.GameObject.ActiveSelf != shown) outline.GameObject.SetActive(shown);
        if (point != null && point.GameObject.ActiveSelf != shown) point.GameObject.SetActive(shown);
    }
}
