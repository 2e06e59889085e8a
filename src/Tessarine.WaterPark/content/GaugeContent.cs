using System.Numerics;
using Tessarine.Content.Art;
using Tessarine.Engine;
using Tessarine.Interface;
using static Tessarine.Content.InterfaceBuilder;
using Tessarine.Util;

namespace Tessarine.Content;

/// <summary>
/// The level-complete window's timing gauge: a thick arc painted in reward zones, their multipliers written on
/// it, and the arrow that swings over it. The window places it and drives it; built here so its look lives with
/// the rest of the content.
/// </summary>
internal static class GaugeContent
{
    /// <summary>The gauge's rectangle in reference units; the arc fills it.</summary>
    public static readonly Vector2 Size = new(860f, 360f);

    // the ends and the rise of the arc, in the gauge's local units (origin at its centre, y up)
    private static readonly Vector2 ArcStart = new(-370f, -110f);
    private static readonly Vector2 ArcStop = new(370f, -110f);
    private const float ArcHeight = 200f;
    private const float BandHalfWidth = 42f;

    private static readonly Color Blue = Color.FromHex("#4FA8FF");
    private static readonly Color Yellow = Color.FromHex("#FFC93C");
    private static readonly Color Green = Color.FromHex("#5BD65B");
    private static readonly Color ArrowColour = Color.FromHex("#FF5A5A");

    // the best multiplier is the narrow middle, where the eased arrow moves fastest; together they cover 0..1 with no gap
    private static readonly (float From, float To, int Multiplier, Color Color)[] Zones =
    {
        (0f, 0.2f, 2, Blue),
        (0.2f, 0.4f, 3, Yellow),
        (0.4f, 0.6f, 5, Green),
        (0.6f, 0.8f, 3, Yellow),
        (0.8f, 1f, 2, Blue),
    };

    private static Sprite? arc;

    /// <summary>Builds the gauge, centred in <paramref name="parent"/>; it starts swinging in its first Start pass.</summary>
    public static TapOnTimeView Build(Scene scene, Transform parent)
    {
        var root = Rect(scene, "Tap On Time", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Size);
        AddImage(root, arc ?? Once.Publish(ref arc, MakeArc()), Color.White, raycast: false);

        var start = Point(scene, root, "Arc Start", ArcStart);
        var stop = Point(scene, root, "Arc Stop", ArcStop);

        var view = root.GameObject.AddComponent<TapOnTimeView>();
        view.arcStart = start;
        view.arcStop = stop;
        view.arcHeight = ArcHeight;
        view.speed = 0.8f;
        view.arrowEasing = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // about the slope of the arc at its ends, so the arrow points across the band everywhere
        view.rotationOffset = 0.2f;
        view.multipliers = new TapOnTimeView.MultiplierRange[Zones.Length];
        for (int i = 0; i < Zones.Length; i++)
        {
            var z = Zones[i];
            view.multipliers[i] = new TapOnTimeView.MultiplierRange(z.From, z.To, z.Multiplier);
            Label(scene, root, view, (z.From + z.To) * 0.5f, "x" + z.Multiplier);
        }

        // last, so the arrow is drawn over the labels
        var arrowRect = Rect(scene, "Arrow", root, new Vector2(0.5f, 0.5f), GaugeArt.ArrowPivot, ArcStart, new Vector2(96f, 136f));
        view.arrow = AddImage(arrowRect, GaugeArt.Arrow, ArrowColour, raycast: false);
        return view;
    }

    private static RectTransform Point(Scene scene, RectTransform root, string name, Vector2 at) =>
        Rect(scene, name, root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, Vector2.Zero);

    // a multiplier written on the band at shown position v, turned with the band as the arrow is
    private static void Label(Scene scene, RectTransform root, TapOnTimeView view, float v, string value)
    {
        var p = ArcStart + v * (ArcStop - ArcStart) + new Vector2(0f, 4f * ArcHeight * v * (1f - v));
        var rt = Rect(scene, "Zone " + value, root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), p, new Vector2(110f, 70f));
        float a = view.rotationOffset * view.arcHeight;
        rt.LocalRotation = MathX.Euler(0f, 0f, a - 2f * a * v);
        AddText(rt, value, 52f, Color.White, TextAlign.Center, 6f);
    }

    private static Sprite MakeArc()
    {
        var zones = new GaugeArt.Zone[Zones.Length];
        for (int i = 0; i < Zones.Length; i++) zones[i] = new GaugeArt.Zone(Zones[i].From, Zones[i].To, Zones[i].Color);
        // sprite pixels: x from the left edge, y down from the top
        var half = Size * 0.5f;
        static Vector2 ToPixels(Vector2 local, Vector2 half) => new(local.X + half.X, half.Y - local.Y);
        return GaugeArt.Arc((int)Size.X, (int)Size.Y, ToPixels(ArcStart, half), ToPixels(ArcStop, half), ArcHeight, BandHalfWidth, zones);
    }
}
