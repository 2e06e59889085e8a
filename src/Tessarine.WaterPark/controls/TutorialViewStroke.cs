using System;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Controls;

/// <summary>
/// A finger that strokes through marked points for ever. The points are read once, at creation, into the
/// view's local space, so the finger should be a direct child of the view.
/// </summary>
public abstract class TutorialViewStroke : TutorialView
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
        Stroke(tw, finger).SetId(Transform);
    }

    /// <summary>One endless stroke of the finger, starting at the first point.</summary>
    protected abstract Sequence Stroke(TweenEngine tw, RectTransform finger);

    public override void Stop() => StopAnimation();
}
