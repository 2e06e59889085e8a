using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Controls;

/// <summary>A bar with a label that shows a fraction, either by stretching a sliced fill or by an image's fill amount.</summary>
public sealed class ProgressBar : Behaviour
{
    public enum Type { Sliced = 0, Filled = 1 }

    public enum Direction { LeftToRight = 0, RightToLeft = 1 }

    // below this fraction a sliced fill would squash its rounded caps, so it shrinks in height instead
    private const float ThinFill = 0.07f;

    public Image? fill;
    public Text? text;
    public Type type;
    public Direction direction;

    private RectTransform? fillRect;
    private RectTransform? fillArea;
    private Color initialColor;

    public Type CurrentType => type;
    public Direction CurrentDirection => direction;
    public RectTransform? FillRect => fillRect;
    public RectTransform? FillArea => fillArea;
    public Color InitialColor => initialColor;

    public string Text
    {
        get => text?.Value ?? "";
        set
        {
            if (text != null) text.Value = value;
        }
    }

    protected override void Awake() => TakeFill();

    private void TakeFill()
    {
        if (fill == null) return;
        fillRect = fill.RectTransform;
        fillArea = fillRect.Parent as RectTransform;
        initialColor = fill.Color;
    }

    /// <summary>Shows the fraction at once (0..1; values outside are held at the ends).</summary>
    public void UpdateFillNow(float normalizedValue)
    {
        if (fill == null) return;
        // the purchase button may set its progress before the bar's own creation step ran
        if (fillRect == null) TakeFill();
        float v = float.IsNaN(normalizedValue) ? 0f : MathX.Clamp01(normalizedValue);

        if (type == Type.Filled)
        {
            fill.FillAmount = v;
            return;
        }

        var rect = fillRect!;
        if (direction == Direction.LeftToRight) rect.AnchorMax = new Vector2(v, rect.AnchorMax.Y);
        else rect.AnchorMin = new Vector2(1f - v, rect.AnchorMin.Y);

        var scale = rect.LocalScale;
        if (v <= ThinFill) rect.LocalScale = new Vector3(scale.X, 0.5f + 0.5f * v / ThinFill, scale.Z);
        else if (scale.Y != 1f) rect.LocalScale = new Vector3(scale.X, 1f, scale.Z);
    }
}
