/*
 * Boots the game at several screen shapes, collects the images under all scene roots, hidden ones
 * included, and compares each coin or gem with the texts beside it under the same parent. Bounds
 * brings both rectangles into canvas space so they can be compared, and Path names the offenders
 * in the failure message.
 */
using Tessarine.Content.Art;
using Tessarine.Content;
using Tessarine.Engine;
using Tessarine.Interface;

namespace Tessarine.Tests.Content;

/// <summary>Every amount beside a coin or a gem, in the whole game's interface, starts after the icon ends.</summary>
public class PriceLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(600, 1400)]
    public void No_amount_reaches_under_its_currency_icon(int width, int height)
    {
        using var w = GameBoot.Start(before: w =>
        {
            w.Scene.Screen.Width = width;
            w.Scene.Screen.Height = height;
        }, settleSeconds: 0.5f);

        int pairs = 0;
        var bad = new List<string>();
        var images = new List<Image>();
        foreach (var root in w.Scene.Roots) root.GetComponentsInChildren(images, includeInactive: true);
        foreach (var icon in images)
            {
                if (icon.Sprite != UiArt.Coin && icon.Sprite != UiArt.Gem) continue;
                var iconRect = (RectTransform)icon.Transform;
                var parent = iconRect.Parent!;
                var (iconMin, iconMax) = Bounds(iconRect);
                // A text counts as the icon's amount when its vertical span contains the icon's
                // middle; titles and captions above or below are passed over.
                float middle = (iconMin.Y + iconMax.Y) * 0.5f;
                for (int i = 0; i < parent.ChildCount; i++)
                {
                    var text = parent.GetChild(i).GameObject.GetComponent<Text>();
                    if (text == null) continue;
                    var (min, max) = Bounds((RectTransform)text.Transform);
                    // an amount on the icon's row
                    if (middle < min.Y || middle > max.Y) continue;
                    pairs++;
                    // Offenders are gathered, not asserted one by one, so a single run reports
                    // them all. The 0.01 absorbs rounding: with an icon ending at 150, a text at
                    // 149.995 passes and one at 149.9 fails.
                    if (min.X < iconMax.X - 0.01f) bad.Add($"{Path(text.Transform)} starts at {min.X:0.#}, before {Path(iconRect)} ends at {iconMax.X:0.#}");
                }
            }
        Assert.Empty(bad);
        // Without a minimum the test would also pass when no pairs were found at all.
        Assert.True(pairs >= 10, $"only {pairs} icon and amount pairs were found");
    }

    /// <summary>
    /// Min and Max put the two opposite corners in order, so a mirrored rectangle still gives a
    /// valid span.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(RectTransform rt)
    {
        var a = rt.CanvasPointAt(Vector2.Zero);
        var b = rt.CanvasPointAt(Vector2.One);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static string Path(Transform t) => t.Parent == null ? t.Name : Path(t.Parent) + "/" + t.Name;
}
