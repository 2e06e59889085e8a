/*
 * Creates the interface objects that the menu, goal bar, gauge and leaderboard builders are
 * assembled from. Rect and Stretch make an object under a parent, AddImage and AddText hang a
 * component on it, and the composite helpers join several of these, then hand the parts to a
 * behaviour component such as a button or progress bar. No state is kept between calls: each call
 * adds new objects or components to the scene. Siblings draw in the order they are created, so
 * backgrounds are made before the icons and labels that lie over them.
 */
using System.Numerics;
using Tessarine.Content.Art;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Locale;

namespace Tessarine.Content;

/// <summary>Small helpers that lay out interface objects in reference units (1080×1920, origin bottom left).</summary>
internal static class InterfaceBuilder
{
    /// <summary>
    /// Outlines the text made by AddText and also fills the leaderboard's rank numbers, so a change
    /// here shows in both.
    /// </summary>
    public static readonly Color Ink = new(0.11f, 0.15f, 0.30f, 1f);

    /// <summary>
    /// Position is the offset from the anchor point on the parent to the new object's pivot. Anchor
    /// and pivot (1, 1) with position (-36, -36) put its top right corner 36 units inside the
    /// parent's top right corner.
    /// </summary>
    public static RectTransform Rect(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = scene.CreateUIObject(name, parent);
        var rt = (RectTransform)go.Transform;
        rt.Place(anchor, pivot, position, size);
        return rt;
    }

    public static RectTransform Stretch(Scene scene, string name, Transform parent)
    {
        var go = scene.CreateUIObject(name, parent);
        var rt = (RectTransform)go.Transform;
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// Raycast is on by default, so decoration has to pass false or it takes the presses meant for
    /// what lies beneath. A null sprite is accepted, for an image that is filled later or only
    /// catches taps.
    /// </summary>
    public static Image AddImage(RectTransform rt, Sprite? sprite, Color color, bool sliced = false, bool raycast = true)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Text AddText(RectTransform rt, string value, float size, Color color, TextAlign align = TextAlign.Center, float outline = 5f)
    {
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.OutlineWidth = outline;
        t.OutlineColor = Ink;
        return t;
    }

    /// <summary>A chunky button: coloured body with a darker lower edge, an optional icon and label.</summary>
    /// <summary>Makes the label show a text of the language tables by key, now and after every change of language.</summary>
    public static Text Localize(Text text, string key)
    {
        // Each call adds a LocalizedText, so call this once per text. The value is also written
        // here, replacing whatever the text held.
        var label = text.GameObject.AddComponent<LocalizedText>();
        label.text = text;
        label.key = key;
        text.Value = label.Localization.Get(key);
        return text;
    }

    /// <summary>A label that shows a text of the language tables (see <see cref="Localize"/>).</summary>
    public static Text AddLabel(RectTransform rt, string key, float size, Color color, TextAlign align = TextAlign.Center, float outline = 5f) =>
        Localize(AddText(rt, "", size, color, align, outline), key);

    /// <summary>
    /// Null and "" differ for the label: null makes no text and centres a larger icon, while ""
    /// makes an empty text that the caller can localize afterwards. For 300×290 with an icon and
    /// "", the icon side is 290 × 0.62 × 0.8 ≈ 144, raised by 34.8, and the label sits 81.2 below
    /// the centre at font size 69.6.
    /// </summary>
    public static T Button<T>(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        Color body, Sprite? icon, string? label, out Text? text) where T : HyperCasualButton, new()
    {
        var rt = Rect(scene, name, parent, anchor, pivot, position, size);
        var bg = AddImage(rt, UiArt.Button, body, sliced: true);
        Image? iconImage = null;
        RectTransform? iconRect = null;
        text = null;
        float iconSize = MathFMin(size.X, size.Y) * 0.62f;
        if (icon != null)
        {
            var iconPos = label == null ? new Vector2(0f, 8f) : new Vector2(0f, size.Y * 0.12f);
            iconRect = Rect(scene, "Icon", rt, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), iconPos,
                label == null ? new Vector2(iconSize, iconSize) : new Vector2(iconSize * 0.8f, iconSize * 0.8f));
            // Only the background takes presses, so the icon never blocks its own button.
            iconImage = AddImage(iconRect, icon, Color.White, raycast: false);
        }
        if (label != null)
        {
            var labelPos = icon == null ? new Vector2(0f, 6f) : new Vector2(0f, -size.Y * 0.28f);
            var labelRect = Rect(scene, "Label", rt, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), labelPos,
                new Vector2(size.X - 24f, icon == null ? size.Y * 0.6f : size.Y * 0.32f));
            text = AddText(labelRect, label, icon == null ? size.Y * 0.38f : size.Y * 0.24f, Color.White);
        }
        var button = rt.GameObject.AddComponent<T>();
        button.baseRect = rt;
        // The order matters to callers: the background is at 0 and the icon, if there is one, at
        // 1. Toggle in MenuContent takes its icon from index 1, and WideButton keeps index 0.
        button.images = iconImage == null ? new[] { bg } : new[] { bg, iconImage };
        button.texts = text == null ? System.Array.Empty<Text>() : new[] { text };
        button.Text = text;
        button.pressedColor = new Color(0.78f, 0.80f, 0.86f, 1f);
        button.inactiveColor = new Color(0.55f, 0.57f, 0.62f, 1f);
        button.iconRect = iconRect;
        return button;
    }

    /// <summary>A rounded track anchored at the parent's bottom left, with a yellow fill and a count written over it.</summary>
    public static ProgressBar Bar(Scene scene, RectTransform parent, Vector2 position, Vector2 size, Color track, float inset, string label)
    {
        var barRect = Rect(scene, "Progress", parent, Vector2.Zero, Vector2.Zero, position, size);
        AddImage(barRect, UiArt.Pill, track, sliced: true, raycast: false);
        var fillRect = Rect(scene, "Fill", barRect, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // These anchors and offsets replace the zero placement above. The fill spans the track's
        // height but none of its width, so the bar starts empty; in a 54-unit track with inset 5
        // it is 44 high.
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.OffsetMin = new Vector2(inset, inset);
        fillRect.OffsetMax = new Vector2(-inset, -inset);
        var bar = barRect.GameObject.AddComponent<ProgressBar>();
        bar.fill = AddImage(fillRect, UiArt.Pill, Color.FromHex("#FFE066"), sliced: true, raycast: false);
        // Made after the fill, so the count stays readable over it.
        bar.text = AddText(Stretch(scene, "Label", barRect), label, 38f, Color.White, TextAlign.Center, 4f);
        return bar;
    }

    /// <summary>The Gold and Gems pills in the top bar's places; windows that pay out show them where the HUD does.</summary>
    public static void CurrencyPills(Scene scene, RectTransform parent)
    {
        Pill<CurrencyViewGold>(scene, parent, "Gold", new Vector2(40f, -44f));
        Pill<CurrencyViewGems>(scene, parent, "Gems", new Vector2(430f, -44f));
    }

    /// <summary>
    /// The type argument picks the currency. The icon is 118 wide and centred at x 52, so it
    /// reaches 7 units past the pill's left edge and ends at 111, just before the amount at 120.
    /// </summary>
    private static void Pill<T>(Scene scene, RectTransform parent, string name, Vector2 position) where T : CurrencyViewMono, new()
    {
        var pill = Rect(scene, name + " Pill", parent, new Vector2(0f, 1f), new Vector2(0f, 1f), position, new Vector2(360f, 112f));
        AddImage(pill, UiArt.Pill, new Color(0.08f, 0.14f, 0.32f, 0.78f), sliced: true, raycast: false);
        var icon = Rect(scene, "Icon", pill, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(52f, 0f), new Vector2(118f, 118f));
        // Starts without a sprite; the currency view receives this image below.
        var iconImage = AddImage(icon, null, Color.White, raycast: false);
        var label = Rect(scene, "Amount", pill, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(120f, 2f), new Vector2(220f, 90f));
        var view = pill.GameObject.AddComponent<T>();
        view.textField = AddText(label, "0", 62f, Color.White, TextAlign.Left);
        view.image = iconImage;
    }

    private static float MathFMin(float a, float b) => a < b ? a : b;
}
