using System;

namespace Tessarine.Engine;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>An interface text label.</summary>
public class Text : Graphic
{
    // a text set from characters keeps them in its own buffer and makes a string only when one is asked for
    private string? value = "";
    private char[] chars = Array.Empty<char>();
    private int length;

    public string Value
    {
        get => value ??= new string(chars, 0, length);
        set => this.value = value ?? "";
    }

    /// <summary>The text without making a string of it (what the renderer draws).</summary>
    public ReadOnlySpan<char> Chars => value != null ? value.AsSpan() : chars.AsSpan(0, length);

    /// <summary>Sets the text from characters into a buffer the label keeps, so a readout whose figure changes
    /// every second allocates nothing once its longest figure has been shown. The same text again changes nothing.</summary>
    public void SetChars(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars)) return;
        if (chars.Length < text.Length) chars = new char[Math.Max(16, text.Length * 2)];
        text.CopyTo(chars);
        length = text.Length;
        value = null;
    }
    public float FontSize { get; set; } = 48f;
    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>Shrinks the font (down to half) so the text fits its rectangle's width.</summary>
    public bool BestFit { get; set; } = true;

    public Color OutlineColor { get; set; } = new(0.12f, 0.16f, 0.28f, 1f);

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Text() => RaycastTarget = false;
}
