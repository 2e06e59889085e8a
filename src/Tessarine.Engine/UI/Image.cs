namespace Tessarine.Engine;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>An interface image: a sprite (or a plain rectangle) tinted by its colour, drawn whole, nine-sliced or partly filled.</summary>
public class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0: fill from the left/bottom/top (radial: from the top, clockwise); 1: from the right/top.</summary>
    public int FillOrigin { get; set; }

    private float fillAmount = 1f;

    /// <summary>Visible part of a filled image, 0..1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = MathX.Clamp01(value); }

    /// <summary>Radial fill turns clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
