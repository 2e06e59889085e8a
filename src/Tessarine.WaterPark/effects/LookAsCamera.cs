using System.Numerics;
using Tessarine.CameraRig;
using Tessarine.Engine;

namespace Tessarine.Effects;

/// <summary>Keeps the object parallel to the screen: its forward axis is the camera's.</summary>
public sealed class LookAsCamera : Behaviour
{
    protected override void LateUpdate()
    {
        var cam = CameraController.CurrentCamera(Scene)?.Transform;
        if (cam == null) return;
        Transform.Rotation = MathX.LookRotation(cam.Forward, Vector3.UnitY);
    }
}
