using System;
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Input;

namespace Tessarine.CameraRig;

/// <summary>
/// The rig on the main camera: rays and plane points under the pointer, the point at the centre of the view,
/// the outline switch, and an optional smoothed follow of a target with a pull-back distance.
/// </summary>
public sealed class CameraAgent : Behaviour
{
    public Transform? target;
    public Vector3 positionOffset;

    /// <summary>Fraction of the way to the follow goal covered per frame (0..1).</summary>
    public float smoothness = 0.1f;

    public float distance;

    /// <summary>Fraction per frame by which the current distance closes on <see cref="distance"/> (0..1).</summary>
    public float distanceSmoothness = 0.01f;

    public bool freezeX;
    public bool freezeY;

    private Vector3 initialLocalPosition;
    private Quaternion initialLocalRotation = Quaternion.Identity;
    private float currentDistance;
    private Camera camera = null!;

    /// <summary>The engine camera on this object.</summary>
    public Camera Camera => camera;

    /// <summary>Following runs only while this is set.</summary>
    public bool IsActive { get; private set; }

    public float CurrentDistance => currentDistance;

    public bool FreezeX { get => freezeX; set => freezeX = value; }
    public bool FreezeY { get => freezeY; set => freezeY = value; }

    protected override void Awake()
    {
        var found = GetComponent<Camera>();
        if (found == null)
        {
            Scene.Log.Warning($"CameraAgent on '{Name}' found no camera on its object and added one");
            found = GameObject.AddComponent<Camera>();
        }
        camera = found;
        initialLocalPosition = Transform.LocalPosition;
        initialLocalRotation = Transform.LocalRotation;
        IsActive = true;
        EnableOutliner();
    }

    protected override void LateUpdate()
    {
        if (!IsActive || target == null || target.IsDestroyed) return;
        var position = Transform.Position;
        position = Vector3.Lerp(position, Goal(position), Math.Clamp(smoothness, 0f, 1f));
        currentDistance += (distance - currentDistance) * Math.Clamp(distanceSmoothness, 0f, 1f);
        // this push and the pull above balance at currentDistance / smoothness behind the goal
        position -= Transform.Forward * currentDistance;
        Transform.Position = position;
    }

    private Vector3 Goal(Vector3 current)
    {
        var goal = target!.Position + positionOffset;
        if (freezeX) goal.X = current.X;
        if (freezeY) goal.Y = current.Y;
        return goal;
    }

    /// <summary>The ray from the camera through the pointer.</summary>
    public Ray GetScreenPointerRay()
    {
        var input = InputController.Instance;
        var pointer = input != null ? new Vector2(input.PointerPosition.X, input.PointerPosition.Y) : Scene.Input.PointerPosition;
        return Camera.ScreenPointToRay(pointer);
    }

    /// <summary>
    /// Where the pointer ray meets the plane. A plane more than one unit behind the camera gives the mirrored
    /// point in front; a ray parallel to the plane, or a plane just behind, gives the zero vector.
    /// </summary>
    public Vector3 GetPlanePoint(Plane plane)
    {
        var ray = GetScreenPointerRay();
        float denominator = Vector3.Dot(plane.Normal, ray.Direction);
        if (MathF.Abs(denominator) < 1e-6f) return Vector3.Zero;
        float enter = -(Vector3.Dot(plane.Normal, ray.Origin) + plane.D) / denominator;
        if (enter >= 0f) return ray.GetPoint(enter);
        if (enter < -1f) return ray.GetPoint(-enter);
        return Vector3.Zero;
    }

    /// <summary>The world point at the centre of the view, <paramref name="forwardOffset"/> units in front of the camera.</summary>
    public Vector3 GetCenterPoint(float forwardOffset) => Camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, forwardOffset));

    public void EnableOutliner() => Camera.OutlineEnabled = true;

    public void DisableOutliner() => Camera.OutlineEnabled = false;

    public void SetTarget(Transform? value) => target = value;

    /// <summary>Jumps to the follow goal without smoothing or pull-back.</summary>
    public void FollowNow()
    {
        if (target == null) return;
        Transform.Position = Goal(Transform.Position);
    }

    public void SetDistance(float value) => distance = value;
    public void IncreaseDistance(float amount) => distance += amount;
    public void DecreaseDistance(float amount) => distance -= amount;

    public void ResetDistance()
    {
        distance = 0f;
        currentDistance = 0f;
    }

    /// <summary>Back to the local pose the camera had when it was created.</summary>
    public void ResetCamera()
    {
        Transform.LocalPosition = initialLocalPosition;
        Transform.LocalRotation = initialLocalRotation;
    }

    public void Activate() => IsActive = true;
    public void Deactivate() => IsActive = false;
}
