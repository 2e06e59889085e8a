using System;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Interface;

/// <summary>
/// A sideways slide: the finger moves from the first point to the last and back, evenly, without a pause.
/// The points are read once, at creation, into the view's local space; the finger should be a direct child.
/// </summary>
public sealed class TutorialViewSlideHorizontal : TutorialView
{
    public Transform[] points = Array.Empty<Transform>();

    /// <summary>The points in the view's local space, filled at creation (kept as given when there are no points).</summary>
    public Vector3[] path = Array.Empty<Vector3>();

    protected override void Initialize()
    {
        base.Initialize();
        if (points is { Length: > 0 }) path = LocalPointsOf(points);
    }

    public override void Play()
    {
        Stop();
        IsPlaying = true;
        if (finger == null || path is not { Length: > 0 }) return;
        finger.LocalPosition = path[0];
        var tw = Scene.Tweens;
        tw.Kill(Transform);
        tw.Sequence()
            .Append(tw.MoveLocal(finger, path[^1], duration).SetEase(Ease.Linear))
            .Append(tw.MoveLocal(finger, path[0], duration).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Yoyo)
            .SetId(Transform);
    }

    public override void Stop() => StopAnimation();
}
