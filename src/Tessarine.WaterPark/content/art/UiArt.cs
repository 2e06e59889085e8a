using System;
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Util;

namespace Tessarine.Content.Art;

/// <summary>
/// The interface's procedural sprites, drawn once on first use. One sprite pixel is one reference unit
/// (1080×1920 layout), so sliced borders and icons stay crisp at full size. White shapes are tinted
/// by their image colour; the coin and the gem carry their own colours.
/// </summary>
public static class UiArt
{
    private static Sprite? roundedPanel, button, pill, circle, coin, gem, gear, loader, mergeIcon, speedIcon, shadow, lockIcon, finger, splashRing;

    /// <summary>White rounded rectangle, nine-sliced.</summary>
    public static Sprite RoundedPanel => roundedPanel ?? Once.Publish(ref roundedPanel, MakeRoundedPanel());

    /// <summary>White rounded button with a darker lower edge, nine-sliced.</summary>
    public static Sprite Button => button ?? Once.Publish(ref button, MakeButton());

    /// <summary>Fully rounded white pill behind a currency amount, nine-sliced.</summary>
    public static Sprite Pill => pill ?? Once.Publish(ref pill, MakePill());

    public static Sprite Circle => circle ?? Once.Publish(ref circle, MakeCircle());
    public static Sprite Coin => coin ?? Once.Publish(ref coin, MakeCoin());
    public static Sprite Gem => gem ?? Once.Publish(ref gem, MakeGem());
    public static Sprite Gear => gear ?? Once.Publish(ref gear, MakeGear());

    /// <summary>A ring with a gap and a fading tail, spun by the loading window.</summary>
    public static Sprite Loader => loader ?? Once.Publish(ref loader, MakeLoader());

    public static Sprite MergeIcon => mergeIcon ?? Once.Publish(ref mergeIcon, MakeMergeIcon());
    public static Sprite SpeedIcon => speedIcon ?? Once.Publish(ref speedIcon, MakeSpeedIcon());

    /// <summary>Soft blurred rounded rectangle to lay under panels, nine-sliced.</summary>
    public static Sprite Shadow => shadow ?? Once.Publish(ref shadow, MakeShadow());

    public static Sprite Lock => lockIcon ?? Once.Publish(ref lockIcon, MakeLock());

    /// <summary>
    /// The tutorial's pointing hand, white with a dark outline, fingertip up. Its tip sits at (46, 10) of
    /// 128×160 pixels: a pivot of (0.36, 0.94) puts the tip on the spot it points at.
    /// </summary>
    public static Sprite Finger => finger ?? Once.Publish(ref finger, MakeFinger());

    /// <summary>A thick white ring with a dark rim, popped under the finger when it taps.</summary>
    public static Sprite SplashRing => splashRing ?? Once.Publish(ref splashRing, MakeSplashRing());

    private static readonly Color White = Color.White;

    // the dark edge of the tutorial art, so the white hand reads over a white or a blue background
    private static readonly Color Outline = new(0.13f, 0.17f, 0.29f);

    private static Sprite MakeRoundedPanel()
    {
        var c = new SdfCanvas(128, 128);
        c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(64, 64), new Vector2(63, 63), 40), White);
        return c.ToSprite("RoundedPanel", new Vector4(48));
    }

    private static Sprite MakeButton()
    {
        var c = new SdfCanvas(128, 144);
        // the lip: the same shape shifted down, in a darker shade so the tint keeps its hue
        c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(64, 79), new Vector2(63, 64), 40), new Color(0.62f, 0.62f, 0.66f));
        c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(64, 65), new Vector2(63, 64), 40),
            p => Color.Lerp(White, new Color(0.9f, 0.9f, 0.92f), (p.Y - 16f) / 110f));
        // a soft gloss along the top
        c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(64, 26), new Vector2(50, 12), 12), new Color(1f, 1f, 1f, 0.35f), 4f);
        return c.ToSprite("Button", new Vector4(48, 62, 48, 48));
    }

    private static Sprite MakePill()
    {
        var c = new SdfCanvas(192, 96);
        c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(96, 48), new Vector2(95, 47), 47), White);
        return c.ToSprite("Pill", new Vector4(48, 47, 48, 47));
    }

    private static Sprite MakeCircle()
    {
        var c = new SdfCanvas(128, 128);
        c.Fill(p => SdfCanvas.Circle(p, new Vector2(64, 64), 63), White);
        return c.ToSprite("Circle");
    }

    private static Sprite MakeCoin()
    {
        var c = new SdfCanvas(128, 128);
        var o = new Vector2(64, 64);
        var rim = new Color(0.80f, 0.47f, 0.06f);
        var face = new Color(1.00f, 0.79f, 0.18f);
        var inner = new Color(0.96f, 0.66f, 0.10f);
        c.Fill(p => SdfCanvas.Circle(p, o + new Vector2(0, 4), 58), rim);
        c.Fill(p => SdfCanvas.Circle(p, o, 58), face);
        c.Fill(p => SdfCanvas.Circle(p, o, 44), inner);
        c.Fill(p => SdfCanvas.Circle(p, o, 39), face);
        c.Fill(p => Star(p, o, 27f, 12f, 5), inner);
        // highlight on the upper left, where the sun is
        c.Fill(p => SdfCanvas.Segment(p, new Vector2(30, 44), new Vector2(44, 28), 5), new Color(1f, 1f, 0.9f, 0.8f));
        return c.ToSprite("Coin");
    }

    private static Sprite MakeGem()
    {
        var c = new SdfCanvas(128, 128);
        var outline = new[] { new Vector2(36, 22), new Vector2(92, 22), new Vector2(118, 50), new Vector2(64, 112), new Vector2(10, 50) };
        var crown = new[] { new Vector2(36, 22), new Vector2(92, 22), new Vector2(118, 50), new Vector2(10, 50) };
        var middle = new[] { new Vector2(38, 50), new Vector2(90, 50), new Vector2(64, 112) };
        var table = new[] { new Vector2(46, 22), new Vector2(82, 22), new Vector2(90, 50), new Vector2(38, 50) };
        c.Fill(p => SdfCanvas.Polygon(p, outline) - 5f, new Color(0.42f, 0.05f, 0.30f));
        c.Fill(p => SdfCanvas.Polygon(p, outline), new Color(0.78f, 0.12f, 0.50f));
        c.Fill(p => SdfCanvas.Polygon(p, middle), new Color(0.93f, 0.28f, 0.64f));
        c.Fill(p => SdfCanvas.Polygon(p, crown), new Color(1.00f, 0.52f, 0.78f));
        c.Fill(p => SdfCanvas.Polygon(p, table), new Color(1.00f, 0.70f, 0.88f));
        c.Fill(p => SdfCanvas.Segment(p, new Vector2(50, 32), new Vector2(62, 32), 3.5f), new Color(1f, 1f, 1f, 0.9f));
        return c.ToSprite("Gem");
    }

    private static Sprite MakeGear()
    {
        var c = new SdfCanvas(128, 128);
        var o = new Vector2(64, 64);
        c.Fill(p =>
        {
            var d = p - o;
            float a = MathF.Atan2(d.Y, d.X);
            // eight flat-topped teeth: a squashed cosine gives their plateaus
            float tooth = Math.Clamp(MathF.Cos(a * 8f) * 2.2f, -1f, 1f) * 0.5f + 0.5f;
            return d.Length() - (44f + 14f * tooth);
        }, White);
        c.Erase(p => SdfCanvas.Circle(p, o, 19));
        return c.ToSprite("Gear");
    }

    private static Sprite MakeLoader()
    {
        var c = new SdfCanvas(128, 128);
        var o = new Vector2(64, 64);
        const float radius = 46f, half = 9f, arc = 5.2f;
        var tail = o + new Vector2(0, -radius);
        var head = o + new Vector2(MathF.Sin(arc), -MathF.Cos(arc)) * radius;
        c.Fill(p =>
        {
            float a = SdfCanvas.ClockAngle(p, o);
            if (a <= arc) return MathF.Abs(Vector2.Distance(p, o) - radius) - half;
            return MathF.Min(Vector2.Distance(p, tail), Vector2.Distance(p, head)) - half;
        }, p =>
        {
            float a = SdfCanvas.ClockAngle(p, o);
            float t = a <= arc ? a / arc : (a - arc < 2f * MathF.PI - a ? 1f : 0f);
            return new Color(1f, 1f, 1f, 0.15f + 0.85f * t);
        });
        return c.ToSprite("Loader");
    }

    private static Sprite MakeMergeIcon()
    {
        var c = new SdfCanvas(128, 128);
        var centre = new Vector2(64, 62);
        var head = new[] { new Vector2(40, 84), new Vector2(88, 84), new Vector2(64, 116) };
        c.Fill(p => MathF.Min(MathF.Min(
            SdfCanvas.Segment(p, new Vector2(24, 16), centre, 10),
            SdfCanvas.Segment(p, new Vector2(104, 16), centre, 10)),
            MathF.Min(SdfCanvas.Segment(p, centre, new Vector2(64, 90), 10), SdfCanvas.Polygon(p, head) - 3f)), White);
        return c.ToSprite("MergeIcon");
    }

    private static Sprite MakeSpeedIcon()
    {
        var c = new SdfCanvas(128, 128);
        var a = new[] { new Vector2(18, 28), new Vector2(64, 64), new Vector2(18, 100) };
        var b = new[] { new Vector2(62, 28), new Vector2(108, 64), new Vector2(62, 100) };
        c.Fill(p => MathF.Min(SdfCanvas.Polygon(p, a), SdfCanvas.Polygon(p, b)) - 5f, White);
        return c.ToSprite("SpeedIcon");
    }

    private static Sprite MakeShadow()
    {
        var c = new SdfCanvas(128, 128);
        c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(64, 64), new Vector2(34, 34), 22) - 14f, new Color(0f, 0f, 0f, 0.45f), 34f);
        return c.ToSprite("Shadow", new Vector4(60));
    }

    private static Sprite MakeLock()
    {
        var c = new SdfCanvas(128, 128);
        var ring = new Vector2(64, 52);
        c.Fill(p =>
        {
            // the shackle: an upper half ring with straight legs down into the body
            float legs = MathF.Min(SdfCanvas.Segment(p, new Vector2(38, 52), new Vector2(38, 72), 9), SdfCanvas.Segment(p, new Vector2(90, 52), new Vector2(90, 72), 9));
            float arc = p.Y <= ring.Y ? MathF.Abs(Vector2.Distance(p, ring) - 26f) - 9f : float.MaxValue;
            return MathF.Min(legs, arc);
        }, White);
        c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(64, 88), new Vector2(44, 32), 12), White);
        c.Erase(p => MathF.Min(SdfCanvas.Circle(p, new Vector2(64, 82), 9), SdfCanvas.Segment(p, new Vector2(64, 84), new Vector2(64, 100), 4)));
        return c.ToSprite("Lock");
    }

    private static Sprite MakeFinger()
    {
        var c = new SdfCanvas(128, 160);
        c.Fill(p => Hand(p) - 6f, Outline);
        c.Fill(Hand, White);
        // the cuff in a cool shade, then the creases between the curled fingers, under the thumb and above the cuff
        c.Fill(p => MathF.Max(Hand(p), 136f - p.Y), new Color(0.84f, 0.88f, 0.95f));
        c.Fill(p => MathF.Min(MathF.Min(
            SdfCanvas.Segment(p, new Vector2(70, 84), new Vector2(70, 98), 2.5f),
            SdfCanvas.Segment(p, new Vector2(89, 89), new Vector2(89, 103), 2.5f)),
            MathF.Min(SdfCanvas.Segment(p, new Vector2(36, 110), new Vector2(52, 120), 2.5f),
                SdfCanvas.Segment(p, new Vector2(46, 136), new Vector2(98, 136), 2.5f))), Outline);
        // the nail
        c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(46, 22), new Vector2(6, 6), 5), new Color(0.85f, 0.88f, 0.94f));
        return c.ToSprite("Finger");
    }

    // A right hand seen from the back, index finger up: pointing finger, fist with three curled knuckles, thumb, cuff.
    private static float Hand(Vector2 p)
    {
        float index = SdfCanvas.Segment(p, new Vector2(46, 24), new Vector2(46, 86), 14);
        float fist = SdfCanvas.RoundRect(p, new Vector2(70, 114), new Vector2(38, 30), 22);
        float knuckles = MathF.Min(MathF.Min(
            SdfCanvas.Circle(p, new Vector2(61, 88), 13), SdfCanvas.Circle(p, new Vector2(80, 92), 13)),
            SdfCanvas.Circle(p, new Vector2(98, 98), 12));
        float thumb = SdfCanvas.Segment(p, new Vector2(30, 124), new Vector2(22, 100), 12);
        float cuff = SdfCanvas.RoundRect(p, new Vector2(72, 144), new Vector2(30, 8), 6);
        return MathF.Min(MathF.Min(MathF.Min(index, fist), MathF.Min(knuckles, thumb)), cuff);
    }

    private static Sprite MakeSplashRing()
    {
        var c = new SdfCanvas(128, 128);
        var o = new Vector2(64, 64);
        c.Fill(p => MathF.Abs(Vector2.Distance(p, o) - 50f) - 12f, Outline);
        c.Fill(p => MathF.Abs(Vector2.Distance(p, o) - 50f) - 7f, White);
        return c.ToSprite("SplashRing");
    }

    /// <summary>Approximate distance to a star with rounded tips; exact enough for a one-pixel edge.</summary>
    private static float Star(Vector2 p, Vector2 centre, float outer, float inner, int points)
    {
        var d = p - centre;
        float a = MathF.Atan2(d.X, -d.Y);
        float sector = 2f * MathF.PI / points;
        float t = MathF.Abs(((a % sector) + sector) % sector - sector * 0.5f) / (sector * 0.5f);
        float r = inner + (outer - inner) * t * t;
        return (d.Length() - r) * 0.8f;
    }
}
