using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Interface;

/// <summary>Turns its object slowly about its centre for as long as it is shown (light rays behind a reward).</summary>
public sealed class Spin : Behaviour
{
    /// <summary>Seconds per full turn; negative turns it counter-clockwise.</summary>
    public float period = 12f;

    protected override void OnEnable()
    {
        Scene.Tweens.Kill(Transform);
        if (period == 0f) return;
        Transform.LocalRotation = Quaternion.Identity;
        float turn = period > 0f ? -360f : 360f;
        Scene.Tweens.RotateLocal(Transform, new Vector3(0f, 0f, turn), System.MathF.Abs(period), RotateMode.FastBeyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDisable() => Scene.Tweens.Kill(Transform);
}
