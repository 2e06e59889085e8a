using System;
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Util;

namespace Tessarine.Content.Art;

/// <summary>
/// The welcome-back window's clock: a chunky alarm clock with a sky-blue rim, two bells and its hands at ten
/// past ten, in its own colours. One sprite pixel is one reference unit, like the rest of the interface art.
/// </summary>
internal static class WelcomeArt
{
    public const int ClockSize = 260;

    private static readonly Color Outline = new(0.13f, 0.17f, 0.29f);
    private static readonly Color Rim = Color.FromHex("#38B6FF");
    private static readonly Color RimShade = Color.FromHex("#1F7FC4");
    private static readonly Color Bell = Color.FromHex("#FFC93C");
    private static readonly Color Hand = Color.FromHex("#24305A");
    private static readonly Color Pin = Color.FromHex("#FF6B57");

    private static Sprite? clock;

    public static Sprite Clock => clock ?? Once.Publish(ref clock, MakeClock());

    private static Sprite MakeClock()
    {
        const int s = ClockSize;
        var c = new SdfCanvas(s, s);
        var o = new Vector2(s * 0.5f, s * 0.56f);
        const float r = 98f;
        // the bells sit on the top of the rim, tilted outwards, and the legs below it
        var leftBell = o + new Vector2(-70f, -78f);
        var rightBell = o + new Vector2(70f, -78f);
        float Bells(Vector2 p) => MathF.Min(SdfCanvas.Circle(p, leftBell, 34f), SdfCanvas.Circle(p, rightBell, 34f));
        float Legs(Vector2 p) => MathF.Min(SdfCanvas.Segment(p, o + new Vector2(-52f, 80f), o + new Vector2(-72f, 108f), 9f),
            SdfCanvas.Segment(p, o + new Vector2(52f, 80f), o + new Vector2(72f, 108f), 9f));
        float Body(Vector2 p) => SdfCanvas.Circle(p, o, r);

        c.Fill(p => MathF.Min(MathF.Min(Bells(p), Legs(p)), Body(p)) - 7f, Outline);
        c.Fill(Legs, RimShade);
        c.Fill(Bells, p => Color.Lerp(Color.White, Bell, Math.Clamp((p.Y - (leftBell.Y - 30f)) / 40f, 0f, 1f)));
        // the rim with a darker lower edge, like the buttons
        c.Fill(Body, RimShade);
        c.Fill(p => SdfCanvas.Circle(p, o - new Vector2(0f, 6f), r - 6f), Rim);
        c.Fill(p => SdfCanvas.Circle(p, o, r - 22f), Outline);
        c.Fill(p => SdfCanvas.Circle(p, o, r - 27f), p => Color.Lerp(Color.White, new Color(0.86f, 0.92f, 0.98f), Math.Clamp((p.Y - (o.Y - 70f)) / 140f, 0f, 1f)));
        // four chunky ticks at 12, 3, 6 and 9
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI * 0.5f;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            c.Fill(p => SdfCanvas.Segment(p, o + d * 52f, o + d * 62f, 5f), Hand);
        }
        // ten past ten: the face everyone draws
        var hour = o + new Vector2(-MathF.Sin(MathF.PI / 3f), -MathF.Cos(MathF.PI / 3f)) * 36f;
        var minute = o + new Vector2(MathF.Sin(MathF.PI / 3f), -MathF.Cos(MathF.PI / 3f)) * 52f;
        c.Fill(p => SdfCanvas.Segment(p, o, hour, 8f), Hand);
        c.Fill(p => SdfCanvas.Segment(p, o, minute, 6f), Hand);
        c.Fill(p => SdfCanvas.Circle(p, o, 11f), Pin);
        // a gloss on the rim's upper left
        c.Fill(p => SdfCanvas.Segment(p, o + new Vector2(-78f, -30f), o + new Vector2(-50f, -70f), 5f), new Color(1f, 1f, 1f, 0.55f), 3f);
        return c.ToSprite("WelcomeClock");
    }
}
