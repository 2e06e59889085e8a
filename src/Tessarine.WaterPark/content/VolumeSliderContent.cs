using System.Numerics;
using Tessarine.Content.Art;
using Tessarine.Engine;
using Tessarine.Interface;
using static Tessarine.Content.InterfaceBuilder;

namespace Tessarine.Content;

/// <summary>
/// Lays out the master volume control as a band for the settings panel: the speaker on a violet badge (the
/// Sound switch's colour), a dark groove with a yellow fill and a white knob, and the percentage. No words, so
/// it reads the same in every language.
/// </summary>
public static class VolumeSliderContent
{
    public const float Height = 180f;

    private const float Margin = 44f;
    private const float BadgeSize = 124f;
    private const float LabelWidth = 170f;
    private const float Gap = 36f;
    private const float TrackHeight = 46f;
    private const float FillInset = 7f;
    private const float KnobSize = 88f;

    private static readonly Color Badge = Color.FromHex("#9B6BFF");
    private static readonly Color Groove = new(0.06f, 0.12f, 0.30f, 0.82f);
    private static readonly Color Fill = Color.FromHex("#FFE066");
    private static readonly Color KnobLip = Color.FromHex("#B9C1D6");

    /// <summary>
    /// Builds the band, <paramref name="width"/> wide and <see cref="Height"/> high, centred at
    /// <paramref name="anchoredPosition"/> from the middle of <paramref name="panel"/>'s top edge (as the settings
    /// panel places its toggles).
    /// </summary>
    public static VolumeSlider Build(Scene scene, RectTransform panel, Vector2 anchoredPosition, float width)
    {
        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        var left = new Vector2(0f, 0.5f);
        var band = Rect(scene, "Volume", panel, top, centre, anchoredPosition, new Vector2(width, Height));

        var badge = Rect(scene, "Speaker", band, left, centre, new Vector2(Margin + BadgeSize / 2f, 0f), new Vector2(BadgeSize, BadgeSize));
        AddImage(badge, UiArt.Circle, Badge, raycast: false);
        var iconRect = Rect(scene, "Icon", badge, centre, centre, Vector2.Zero, new Vector2(BadgeSize * 0.8f, BadgeSize * 0.8f));
        var icon = AddImage(iconRect, MenuArt.SoundsOn, Color.White, raycast: false);

        var labelRect = Rect(scene, "Percent", band, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-Margin, 4f), new Vector2(LabelWidth, 100f));
        var label = AddText(labelRect, "80%", 66f, Color.White, TextAlign.Center, 6f);

        float trackLeft = Margin + BadgeSize + Gap + KnobSize / 2f;
        float trackWidth = width - trackLeft - (Margin + LabelWidth + Gap / 2f + KnobSize / 2f);
        var track = Rect(scene, "Track", band, left, left, new Vector2(trackLeft, 0f), new Vector2(trackWidth, TrackHeight));
        AddImage(track, UiArt.Pill, Groove, sliced: true, raycast: false);

        // the whole height of the band over the bar takes the finger, and the knob's overhang at either end
        var hit = Rect(scene, "Hit Area", track, centre, centre, Vector2.Zero, new Vector2(trackWidth + KnobSize, Height));
        AddImage(hit, null, new Color(1f, 1f, 1f, 0f));

        float fillHeight = TrackHeight - 2f * FillInset;
        var fill = Rect(scene, "Fill", track, left, left, new Vector2(FillInset, 0f), new Vector2(fillHeight, fillHeight));
        AddImage(fill, UiArt.Pill, Fill, sliced: true, raycast: false);

        var knob = Rect(scene, "Knob", track, left, centre, Vector2.Zero, new Vector2(KnobSize, KnobSize));
        // a darker lower edge under the face, as every button has
        var lip = Rect(scene, "Lip", knob, centre, centre, new Vector2(0f, -7f), new Vector2(KnobSize, KnobSize));
        AddImage(lip, UiArt.Circle, KnobLip, raycast: false);
        var face = Rect(scene, "Face", knob, centre, centre, Vector2.Zero, new Vector2(KnobSize, KnobSize));
        AddImage(face, UiArt.Circle, Color.White, raycast: false);
        var dot = Rect(scene, "Dot", knob, centre, centre, Vector2.Zero, new Vector2(KnobSize * 0.34f, KnobSize * 0.34f));
        AddImage(dot, UiArt.Circle, Badge, raycast: false);

        var slider = band.GameObject.AddComponent<VolumeSlider>();
        slider.track = track;
        slider.fill = fill;
        slider.knob = knob;
        slider.label = label;
        slider.icon = icon;
        slider.iconOn = MenuArt.SoundsOn;
        slider.iconOff = MenuArt.SoundsOff;
        slider.minimumFill = fillHeight;
        slider.Show(slider.Percent);
        return slider;
    }
}
