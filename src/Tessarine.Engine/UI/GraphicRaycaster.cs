namespace Tessarine.Engine;

/// <summary>Lets the pointer hit the graphics of its canvas; disable it to ignore every touch on that canvas.</summary>
public sealed class GraphicRaycaster : Behaviour
{
}
