using System.Numerics;

namespace Tessarine.Engine;

/// <summary>
/// Sits on the main camera and hands it to the virtual cameras: when the live virtual camera with the highest
/// priority changes, it glides the camera's position, rotation and field of view from wherever they are to the
/// new one over <see cref="BlendTime"/> seconds of unscaled time, then follows it while it stays live. The first
/// virtual camera ever to go live is cut to. With none live the camera stays where it was left. Activating and
/// deactivating virtual camera objects is all it takes; it looks for the change in LateUpdate.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private VirtualCamera? live;
    private bool hadLive;
    private bool blending;
    private double blendStart;
    private Vector3 fromPosition;
    private Quaternion fromRotation = Quaternion.Identity;
    private float fromFieldOfView;
    private Camera? camera;

    /// <summary>Seconds a glide between two virtual cameras takes; 0 cuts.</summary>
    public float BlendTime { get; set; } = 0.8f;

    public Ease BlendEase { get; set; } = Ease.InOutSine;

    /// <summary>The virtual camera being glided to or followed; null before any went live or while none is.</summary>
    public VirtualCamera? ActiveVirtualCamera => live;

    public bool IsBlending => blending;

    /// <summary>Ends a glide in progress: the camera takes the live virtual camera's pose at the next LateUpdate.</summary>
    public void Cut() => blending = false;

    protected internal override void LateUpdate()
    {
        var best = Scene.BestVirtualCamera();
        if (best != live)
        {
            if (best != null)
            {
                if (hadLive) BeginBlend();
                else blending = false;
                hadLive = true;
            }
            else
            {
                blending = false;
            }
            live = best;
        }
        if (live != null) Follow(live);
    }

    private void BeginBlend()
    {
        // from where the camera is now, so a switch in the middle of a glide carries on without a jump
        fromPosition = Transform.Position;
        fromRotation = Transform.Rotation;
        fromFieldOfView = Camera()?.FieldOfView ?? 60f;
        blendStart = Scene.Time.UnscaledTimeSinceStart;
        blending = BlendTime > 0f;
    }

    private void Follow(VirtualCamera target)
    {
        var cam = Camera();
        var position = target.Transform.Position;
        var rotation = target.Transform.Rotation;
        float fov = target.FieldOfView;
        if (!(fov >= 1f && fov <= 179f)) fov = cam?.FieldOfView ?? 60f;

        if (blending)
        {
            double elapsed = Scene.Time.UnscaledTimeSinceStart - blendStart;
            if (!(elapsed < BlendTime))
            {
                blending = false;
            }
            else
            {
                float t = Easing.Evaluate(BlendEase, (float)(elapsed / BlendTime));
                position = Vector3.Lerp(fromPosition, position, t);
                rotation = Quaternion.Normalize(Quaternion.Slerp(fromRotation, rotation, t));
                fov = fromFieldOfView + (fov - fromFieldOfView) * t;
            }
        }

        Transform.Position = position;
        Transform.Rotation = rotation;
        if (cam != null) cam.FieldOfView = fov;
    }

    private Camera? Camera()
    {
        if (camera == null || camera.IsDestroyed) camera = GetComponent<Camera>();
        return camera;
    }
}
