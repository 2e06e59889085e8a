using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Input;

/// <summary>
/// A virtual joystick read from the pointer: the press sets its base, dragging tilts it, releasing centres it.
/// Distances are in the camera's own coordinates at depth <see cref="camZ"/>.
/// </summary>
public sealed class InputJoyStick : Behaviour
{
    public static InputJoyStick? Instance { get => Scene.Current?.Services.Get<InputJoyStick>(); private set => Scene.RequireCurrent().Services.Set(value); }

    /// <summary>How far the stick can tilt; further drags give a full axis.</summary>
    public float radius = 0.15f;
    public float camZ = 1f;

    /// <summary>When false the base follows the finger so it never lies more than <see cref="radius"/> behind.</summary>
    public bool fixedInitialPosition;

    /// <summary>Below 0 the stick follows the finger at once; otherwise the fraction per second it closes in.</summary>
    public float smoothness = -1f;

    /// <summary>The camera the stick is measured in; the scene's main camera when unset.</summary>
    public Camera? viewCamera;

    public Vector2 startPosition;
    public Vector3 startCamLocalPosition;
    public Vector3 dragLocalCamDirection;
    public Vector3 targetDragLocalCamDirection;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        var input = InputController.Instance;
        var camera = viewCamera ?? Scene.MainCamera;
        if (input == null || camera == null) return;

        if (input.GetPointerDown)
        {
            startCamLocalPosition = input.ScreenToLocalCameraPosition(input.PointerPosition, camZ, camera);
            startPosition = input.PointerNormalizedPosition;
        }
        else if (input.GetPointerHeld)
        {
            var current = input.ScreenToLocalCameraPosition(input.PointerPosition, camZ, camera);
            targetDragLocalCamDirection = current - startCamLocalPosition;
            float length = targetDragLocalCamDirection.Length();
            if (!fixedInitialPosition && length > radius)
            {
                var direction = length > 1e-5f ? targetDragLocalCamDirection / length : Vector3.Zero;
                startCamLocalPosition += direction * (length - radius);
            }
        }
        else if (input.GetPointerUp)
        {
            targetDragLocalCamDirection = Vector3.Zero;
        }

        if (smoothness < 0f) dragLocalCamDirection = targetDragLocalCamDirection;
        else dragLocalCamDirection = Vector3.Lerp(dragLocalCamDirection, targetDragLocalCamDirection, MathX.Clamp01(Scene.Time.DeltaTime * smoothness));
    }

    /// <summary>The stick's direction (x, y), scaled from 0 at the centre to 1 at <see cref="radius"/> and beyond.</summary>
    public Vector2 GetAxis()
    {
        var flat = new Vector2(dragLocalCamDirection.X, dragLocalCamDirection.Y);
        float flatLength = flat.Length();
        var direction = flatLength > 1e-5f ? flat / flatLength : Vector2.Zero;
        float length = dragLocalCamDirection.Length();
        float amount = radius > 0f ? MathX.Clamp01(length / radius) : (length > 0f ? 1f : 0f);
        return direction * amount;
    }
}
