namespace Tessarine.Controls;

/// <summary>The darkened overlay with a cut-out over the control to use: it only fades in and out.</summary>
public sealed class TutorialViewMask : TutorialView
{
}
