using System;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Interface;

/// <summary>
/// A cutting stroke: the finger moves from the first point to the last, then jumps back and strokes again.
/// The points are read once, at creation, into the view's local space; the finger should be a direct child.
/// </summary>
public sealed class TutorialViewCut : TutorialView
{
    /// <summary>Marks of the stroke, at least one; two give a visible stroke.</summary>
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
        // the way back takes a hundredth of a stroke: a jump, not a second stroke
        tw.Sequence()
            .Append(tw.MoveLocal(finger, path[^1], duration))
            .Append(tw.MoveLocal(finger, path[0], duration * 0.01f))
            .SetLoops(-1, LoopType.Restart)
            .SetId(Transform);
    }

    public override void Stop() => StopAnimation();
}
