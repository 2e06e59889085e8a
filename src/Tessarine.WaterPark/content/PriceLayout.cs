using System.Numerics;
using Tessarine.Engine;
using static Tessarine.Content.InterfaceBuilder;

namespace Tessarine.Content;

/// <summary>
/// A price on a button: the currency icon at the left of a row and the amount left-aligned beside it, in its
/// own rectangle that ends before the icon starts, so no amount ever slides under the icon whatever its length
/// or the window's size (a long amount shrinks to fit instead).
/// </summary>
internal static class PriceLayout
{
    /// <summary>Gap between the icon's right edge and the amount's first character, in reference units.</summary>
    public const float Gap = 6f;

    /// <summary>
    /// Lays out an icon and an amount across <paramref name="row"/>: the icon <paramref name="iconSize"/> square at
    /// its left (after <paramref name="inset"/>), the amount filling the rest of the row up to the same inset on the right.
    /// </summary>
    public static (Image Icon, Text Amount) Build(Scene scene, RectTransform row, Sprite icon, float iconSize, float inset, float fontSize, string amount = "0")
    {
        var iconRect = Rect(scene, "Icon", row, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(inset, 0f), new Vector2(iconSize, iconSize));
        var image = AddImage(iconRect, icon, Color.White, raycast: false);
        var amountRect = Rect(scene, "Amount", row, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        amountRect.AnchorMin = Vector2.Zero;
        amountRect.AnchorMax = Vector2.One;
        amountRect.OffsetMin = new Vector2(inset + iconSize + Gap, 0f);
        amountRect.OffsetMax = new Vector2(-inset, 0f);
        var text = AddText(amountRect, amount, fontSize, Color.White, TextAlign.Left);
        return (image, text);
    }

    /// <summary>
    /// Puts an icon beside a button's existing centred label: the label becomes the amount of a price row
    /// that spans the button's width.
    /// </summary>
    public static Image Beside(Scene scene, RectTransform button, Text label, Sprite icon, float iconSize, float inset)
    {
        var labelRect = (RectTransform)label.Transform;
        var size = button.Size;
        // on the label's own line: under a button's picture the label sits low
        var iconRect = Rect(scene, "Icon", button, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(inset, labelRect.AnchoredPosition.Y - 2f),
            new Vector2(iconSize, iconSize));
        var image = AddImage(iconRect, icon, Color.White, raycast: false);
        float left = inset + iconSize + Gap;
        labelRect.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(left, labelRect.AnchoredPosition.Y),
            new Vector2(size.X - left - inset, labelRect.SizeDelta.Y));
        label.Alignment = TextAlign.Left;
        return image;
    }
}
