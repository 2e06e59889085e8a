using Tessarine.Engine;

namespace Tessarine.Interface;

/// <summary>On a hint's shade: a press outside the cut-out closes the hint (and does nothing else).</summary>
public sealed class TutorialHintTap : Behaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData e) => TutorialHints.Instance?.Dismiss();
}
