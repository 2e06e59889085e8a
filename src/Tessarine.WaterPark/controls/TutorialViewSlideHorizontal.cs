using Tessarine.Engine;

namespace Tessarine.Controls;

/// <summary>A sideways slide: the finger moves from the first point to the last and back, evenly, without a pause.</summary>
public sealed class TutorialViewSlideHorizontal : TutorialViewStroke
{
    protected override Sequence Stroke(TweenEngine tw, RectTransform finger) =>
        tw.Sequence()
            .Append(tw.MoveLocal(finger, path[^1], duration).SetEase(Ease.Linear))
            .Append(tw.MoveLocal(finger, path[0], duration).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Yoyo);
}
