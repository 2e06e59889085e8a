using Tessarine.Engine;

namespace Tessarine.Controls;

/// <summary>A drag along a route: the finger follows a smooth curve through all the points, then starts over.</summary>
public sealed class TutorialViewMove : TutorialViewStroke
{
    // samples per curve segment for measuring its length; enough for an even speed on a hint's few points
    private const int CurveResolution = 2;

    protected override Sequence Stroke(TweenEngine tw, RectTransform finger) =>
        tw.Sequence()
            .Append(tw.LocalPath(finger, path, duration, CurveResolution).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Restart);
}
