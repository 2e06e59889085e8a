using System;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Interface;

/// <summary>
/// A drag along a route: the finger follows a smooth curve through all the points, then starts over.
/// The points are read once, at creation, into the view's local space; the finger should be a direct child.
/// </summary>
public sealed class TutorialViewMove : TutorialView
{
    // samples per curve segment for measuring its length; enough for an even speed on a hint's few points
    private const int CurveResolution = 2;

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
            .Append(tw.LocalPath(finger, path, duration, CurveResolution).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Restart)
            .SetId(Transform);
    }

    public override void Stop() => StopAnimation();
}
