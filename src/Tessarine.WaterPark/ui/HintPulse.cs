using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Interface;

/// <summary>Swells and shrinks its object gently for as long as it is shown, to draw the eye to a hint.</summary>
public sealed class HintPulse : Behaviour
{
    public float scale = 1.06f;
    public float period = 0.9f;

    protected override void OnEnable()
    {
        Transform.LocalScale = Vector3.One;
        Scene.Tweens.Kill(Transform);
        Scene.Tweens.Scale(Transform, scale, period * 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable()
    {
        Scene.Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;
    }
}
