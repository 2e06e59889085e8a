namespace Tessarine.Engine;

/// <summary>
/// A pose the main camera can take: this object's world position and rotation and a field of view. While it is
/// active and enabled it is live; the <see cref="CameraBrain"/> on the main camera glides to the live one with
/// the highest <see cref="Priority"/> (among equals, the one activated last) and then follows it.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    /// <summary>Higher wins among live virtual cameras.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>Vertical field of view in degrees the main camera takes here.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>When it last went live, in the scene's activation order; breaks ties of priority.</summary>
    internal long ActivationOrder { get; private set; }

    protected internal override void OnEnable()
    {
        ActivationOrder = Scene.NextVirtualCameraActivation();
        Scene.VirtualCameras.Add(this);
    }

    protected internal override void OnDisable() => Scene.VirtualCameras.Remove(this);
}
