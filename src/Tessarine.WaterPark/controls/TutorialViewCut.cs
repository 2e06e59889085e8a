using Tessarine.Engine;

namespace Tessarine.Controls;

/// <summary>A cutting stroke: the finger moves from the first point to the last, then jumps back and strokes again.</summary>
public sealed class TutorialViewCut : TutorialViewStroke
{
    // the way back takes a hundredth of a stroke: a jump, not a second stroke
    protected override Sequence Stroke(TweenEngine tw, RectTransform finger) =>
        tw.Sequence()
            .Append(tw.MoveLocal(finger, path[^1], duration))
            .Append(tw.MoveLocal(finger, path[0], duration * 0.01f))
            .SetLoops(-1, LoopType.Restart);
}
