using System.Numerics;
using Tessarine.CameraRig;
using Tessarine.Engine;

namespace Tessarine.Effects;

/// <summary>Turns the object's forward axis towards the camera every frame.</summary>
public sealed class LookAtCamera : Behaviour
{
    protected override void LateUpdate()
    {
        var cam = CameraController.CurrentCamera(Scene)?.Transform;
        if (cam == null) return;
        Transform.Rotation = MathX.LookRotation(cam.Position - Transform.Position, Vector3.UnitY);
    }
}
