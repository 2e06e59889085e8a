namespace Tessarine.Engine;

/// <summary>Clips its children to its rectangle (drawing and pointer hits).</summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether the mask's own image is drawn.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
