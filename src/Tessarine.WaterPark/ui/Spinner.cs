using System;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Interface;

/// <summary>Turns its object clockwise on screen for as long as it is shown (the rays behind a new piece).</summary>
public sealed class Spinner : Behaviour
{
    /// <summary>Seconds per turn.</summary>
    public float turnTime = 30f;

    protected override void OnEnable()
    {
        var tw = Scene.Tweens;
        tw.Kill(Transform);
        Transform.LocalRotation = Quaternion.Identity;
        tw.RotateLocal(Transform, new Vector3(0f, 0f, -360f), MathF.Max(0.01f, turnTime), RotateMode.FastBeyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDisable() => Scene.Tweens.Kill(Transform);
}
