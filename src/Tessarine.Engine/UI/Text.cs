namespace Tessarine.Engine;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>An interface text label.</summary>
public class Text : Graphic
{
    private string value = "";

    public string Value { get => value; set => this.value = value ?? ""; }
    public float FontSize { get; set; } = 48f;
    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>Shrinks the font (down to half) so the text fits its rectangle's width.</summary>
    public bool BestFit { get; set; } = true;

    public Color OutlineColor { get; set; } = new(0.12f, 0.16f, 0.28f, 1f);

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Text() => RaycastTarget = false;
}
