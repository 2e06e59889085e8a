using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Controls;

/// <summary>A finger that presses down and lifts, with a splash ring popping as it lifts.</summary>
public sealed class TutorialViewTap : TutorialView
{
    // where the finger hovers between taps, up and to the right of the spot it presses
    private static readonly Vector3 Raised = new(10f, 10f, 0f);

    public RectTransform? clickSplash;
    public float fingerScaleMultiplier = 0.8f;
    public float circleScaleMultiplier = 1f;

    public override void Play()
    {
        Stop();
        IsPlaying = true;
        var tw = Scene.Tweens;
        if (finger != null)
        {
            finger.LocalPosition = Raised;
            finger.LocalScale = Vector3.One;
        }
        if (clickSplash != null) clickSplash.LocalScale = Vector3.Zero;
        tw.Kill(Transform);

        // both cycles last two strokes, so the splash pops while the finger lifts
        if (finger != null)
        {
            tw.Sequence()
                .Append(tw.MoveLocal(finger, Vector3.Zero, duration).SetEase(Ease.Linear))
                .Join(tw.Scale(finger, fingerScaleMultiplier, duration).SetEase(Ease.Linear))
                .Append(tw.MoveLocal(finger, Raised, duration).SetEase(Ease.Linear))
                .Join(tw.Scale(finger, 1f, duration).SetEase(Ease.Linear))
                .SetLoops(-1, LoopType.Restart)
                .SetId(Transform);
        }
        if (clickSplash != null)
        {
            tw.Sequence()
                .AppendInterval(duration)
                .Append(tw.Scale(clickSplash, circleScaleMultiplier, duration * 0.5f))
                .Append(tw.Scale(clickSplash, 0f, duration * 0.5f))
                .SetLoops(-1, LoopType.Restart)
                .SetId(Transform);
        }
    }

    public override void Stop() => StopAnimation();
}
