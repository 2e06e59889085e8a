using System;
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Util;

namespace Tessarine.Content.Art;

/// <summary>
/// The sprites of the main menu, the settings window and the game-over window, drawn once on first use. Icons and
/// the ribbon are white with grey shading, tinted by their image colour like the rest of the interface art; the
/// swim ring carries its own colours. One sprite pixel is one reference unit.
/// </summary>
public static class MenuArt
{
    private static Sprite? ribbon, play, close, vibroOn, vibroOff, soundsOn, soundsOff, restart, swimRing, wave, shadeTop, shadeBottom,
        fullscreenOn, fullscreenOff, globe;

    /// <summary>A title ribbon, 840×200: a band with folded tails behind both ends. Not sliced: lay it out at its own size.</summary>
    public static Sprite Ribbon => ribbon ?? Once.Publish(ref ribbon, MakeRibbon());

    public static Sprite Play => play ?? Once.Publish(ref play, MakePlay());
    public static Sprite Close => close ?? Once.Publish(ref close, MakeClose());

    /// <summary>A phone between vibration waves.</summary>
    public static Sprite VibroOn => vibroOn ?? Once.Publish(ref vibroOn, MakeVibro(on: true));

    /// <summary>The phone without waves, struck through.</summary>
    public static Sprite VibroOff => vibroOff ?? Once.Publish(ref vibroOff, MakeVibro(on: false));

    /// <summary>A speaker with sound waves.</summary>
    public static Sprite SoundsOn => soundsOn ?? Once.Publish(ref soundsOn, MakeSounds(on: true));

    /// <summary>The speaker with a cross where the waves were.</summary>
    public static Sprite SoundsOff => soundsOff ?? Once.Publish(ref soundsOff, MakeSounds(on: false));

    /// <summary>Four corner marks pointing out to the edges: the window fills the screen.</summary>
    public static Sprite FullscreenOn => fullscreenOn ?? Once.Publish(ref fullscreenOn, MakeFullscreen(on: true));

    /// <summary>The corner marks turned inwards: a window.</summary>
    public static Sprite FullscreenOff => fullscreenOff ?? Once.Publish(ref fullscreenOff, MakeFullscreen(on: false));

    /// <summary>A globe with its meridian and two parallels: the language switch.</summary>
    public static Sprite Globe => globe ?? Once.Publish(ref globe, MakeGlobe());

    /// <summary>A circular arrow turning clockwise: play the level again.</summary>
    public static Sprite Restart => restart ?? Once.Publish(ref restart, MakeRestart());

    /// <summary>A striped swim ring in coral and white with a dark rim, 256×256.</summary>
    public static Sprite SwimRing => swimRing ?? Once.Publish(ref swimRing, MakeSwimRing());

    /// <summary>A strip of turquoise water with a foamy crest and rounded ends, 960×110, under the title.</summary>
    public static Sprite Wave => wave ?? Once.Publish(ref wave, MakeWave());

    /// <summary>White fading to clear downwards; tinted dark at the top of the screen it keeps white titles legible over the park.</summary>
    public static Sprite ShadeTop => shadeTop ?? Once.Publish(ref shadeTop, MakeShade("ShadeTop", fromTop: true));

    /// <summary>White fading to clear upwards, for the bottom of the screen.</summary>
    public static Sprite ShadeBottom => shadeBottom ?? Once.Publish(ref shadeBottom, MakeShade("ShadeBottom", fromTop: false));

    private static readonly Color White = Color.White;
    private static readonly Color Outline = new(0.13f, 0.17f, 0.29f);

    private static Sprite MakeRibbon()
    {
        var c = new SdfCanvas(840, 200);
        var tail = new Color(0.70f, 0.70f, 0.74f);
        var fold = new Color(0.46f, 0.46f, 0.52f);
        // the tails sit lower than the band and end in a notch
        var leftNotch = new[] { new Vector2(-1, 54), new Vector2(58, 120), new Vector2(-1, 186) };
        var rightNotch = new[] { new Vector2(841, 54), new Vector2(782, 120), new Vector2(841, 186) };
        c.Fill(p => MathF.Max(SdfCanvas.RoundRect(p, new Vector2(89, 120), new Vector2(81, 66), 10), -SdfCanvas.Polygon(p, leftNotch)), tail);
        c.Fill(p => MathF.Max(SdfCanvas.RoundRect(p, new Vector2(751, 120), new Vector2(81, 66), 10), -SdfCanvas.Polygon(p, rightNotch)), tail);
        // where a tail folds back under the band
        var leftFold = new[] { new Vector2(104, 150), new Vector2(172, 150), new Vector2(172, 186) };
        var rightFold = new[] { new Vector2(736, 150), new Vector2(668, 150), new Vector2(668, 186) };
        c.Fill(p => SdfCanvas.Polygon(p, leftFold), fold);
        c.Fill(p => SdfCanvas.Polygon(p, rightFold), fold);
        // the band with a darker lower lip, as the buttons have
        c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(420, 88), new Vector2(320, 72), 30), new Color(0.66f, 0.66f, 0.70f));
        c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(420, 78), new Vector2(320, 68), 30),
            p => Color.Lerp(White, new Color(0.9f, 0.9f, 0.92f), (p.Y - 10f) / 136f));
        c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(420, 30), new Vector2(280, 10), 10), new Color(1f, 1f, 1f, 0.35f), 4f);
        return c.ToSprite("Ribbon");
    }

    private static Sprite MakePlay()
    {
        var c = new SdfCanvas(128, 128);
        var tri = new[] { new Vector2(44, 30), new Vector2(44, 98), new Vector2(102, 64) };
        c.Fill(p => SdfCanvas.Polygon(p, tri) - 8f, White);
        return c.ToSprite("Play");
    }

    private static Sprite MakeClose()
    {
        var c = new SdfCanvas(128, 128);
        c.Fill(p => MathF.Min(SdfCanvas.Segment(p, new Vector2(36, 36), new Vector2(92, 92), 13),
            SdfCanvas.Segment(p, new Vector2(92, 36), new Vector2(36, 92), 13)), White);
        return c.ToSprite("Close");
    }

    private static Sprite MakeVibro(bool on)
    {
        var c = new SdfCanvas(128, 128);
        var o = new Vector2(64, 64);
        c.Fill(p => SdfCanvas.RoundRect(p, o, new Vector2(22, 38), 10), White);
        // the screen, cut out so the button's colour shows through, and the speaker slot above it
        c.Erase(p => SdfCanvas.RoundRect(p, new Vector2(64, 66), new Vector2(14, 24), 4));
        if (on)
        {
            const float span = 0.5f, hw = 4.5f;
            c.Fill(p => MathF.Min(MathF.Min(
                Arc(p, o, 35f, MathF.PI / 2 - span, MathF.PI / 2 + span, hw), Arc(p, o, 49f, MathF.PI / 2 - span, MathF.PI / 2 + span, hw)),
                MathF.Min(Arc(p, o, 35f, 1.5f * MathF.PI - span, 1.5f * MathF.PI + span, hw), Arc(p, o, 49f, 1.5f * MathF.PI - span, 1.5f * MathF.PI + span, hw))), White);
        }
        else StrikeThrough(c);
        return c.ToSprite(on ? "VibroOn" : "VibroOff");
    }

    private static Sprite MakeFullscreen(bool on)
    {
        var c = new SdfCanvas(128, 128);
        const float hw = 6f;
        // each corner is an L of two strokes; out, its elbow sits at the corner, in, at the centre's side
        c.Fill(p =>
        {
            float d = float.MaxValue;
            for (int i = 0; i < 4; i++)
            {
                float sx = (i & 1) == 0 ? -1f : 1f, sy = (i & 2) == 0 ? -1f : 1f;
                var elbow = on ? new Vector2(64 + 42 * sx, 64 + 42 * sy) : new Vector2(64 + 14 * sx, 64 + 14 * sy);
                float arm = on ? -24f : 24f;
                d = MathF.Min(d, SdfCanvas.Segment(p, elbow, elbow + new Vector2(arm * sx, 0f), hw));
                d = MathF.Min(d, SdfCanvas.Segment(p, elbow, elbow + new Vector2(0f, arm * sy), hw));
            }
            return d;
        }, White);
        return c.ToSprite(on ? "FullscreenOn" : "FullscreenOff");
    }

    private static Sprite MakeGlobe()
    {
        var c = new SdfCanvas(128, 128);
        var o = new Vector2(64, 64);
        const float r = 46f, hw = 4.5f;
        c.Fill(p =>
        {
            float ring = MathF.Abs(SdfCanvas.Circle(p, o, r)) - hw;
            // the meridian: an ellipse half as wide as the globe, drawn as a ring in squashed space
            var q = new Vector2((p.X - o.X) * 2.1f, p.Y - o.Y);
            float meridian = (MathF.Abs(q.Length() - r) - hw * 1.6f) / 2.1f;
            float axis = SdfCanvas.Segment(p, new Vector2(64, 64 - r), new Vector2(64, 64 + r), hw);
            float equator = SdfCanvas.Segment(p, new Vector2(64 - r, 64), new Vector2(64 + r, 64), hw);
            float upper = SdfCanvas.Segment(p, new Vector2(64 - 37, 64 - 24), new Vector2(64 + 37, 64 - 24), hw);
            float lower = SdfCanvas.Segment(p, new Vector2(64 - 37, 64 + 24), new Vector2(64 + 37, 64 + 24), hw);
            return MathF.Min(MathF.Min(MathF.Min(ring, meridian), MathF.Min(axis, equator)), MathF.Min(upper, lower));
        }, White);
        return c.ToSprite("Globe");
    }

    private static Sprite MakeSounds(bool on)
    {
        var c = new SdfCanvas(128, 128);
        var cone = new[] { new Vector2(38, 50), new Vector2(66, 26), new Vector2(66, 102), new Vector2(38, 78) };
        c.Fill(p => MathF.Min(SdfCanvas.RoundRect(p, new Vector2(32, 64), new Vector2(13, 16), 5), SdfCanvas.Polygon(p, cone) - 2f), White);
        var centre = new Vector2(62, 64);
        if (on)
        {
            const float span = 0.72f;
            c.Fill(p => MathF.Min(Arc(p, centre, 24f, MathF.PI / 2 - span, MathF.PI / 2 + span, 5f),
                Arc(p, centre, 42f, MathF.PI / 2 - span, MathF.PI / 2 + span, 5f)), White);
        }
        else
        {
            c.Fill(p => MathF.Min(SdfCanvas.Segment(p, new Vector2(82, 50), new Vector2(110, 78), 6.5f),
                SdfCanvas.Segment(p, new Vector2(110, 50), new Vector2(82, 78), 6.5f)), White);
        }
        return c.ToSprite(on ? "SoundsOn" : "SoundsOff");
    }

    // a slash from upper left to lower right with a clear gap either side, so it reads over the white icon
    private static void StrikeThrough(SdfCanvas c)
    {
        var a = new Vector2(22, 22);
        var b = new Vector2(106, 106);
        c.Erase(p => SdfCanvas.Segment(p, a, b, 13f));
        c.Fill(p => SdfCanvas.Segment(p, a, b, 7f), White);
    }

    private static Sprite MakeRestart()
    {
        var c = new SdfCanvas(128, 128);
        var o = new Vector2(64, 68);
        const float radius = 38f;
        var head = new[] { new Vector2(56, 6), new Vector2(92, 30), new Vector2(56, 54) };
        // the ring runs clockwise from the upper right round to the top, where the head points on
        c.Fill(p => MathF.Min(Arc(p, o, radius, 0.95f, 2f * MathF.PI - 0.2f, 11f), SdfCanvas.Polygon(p, head) - 3f), White);
        return c.ToSprite("Restart");
    }

    private static Sprite MakeSwimRing()
    {
        var c = new SdfCanvas(256, 256);
        var o = new Vector2(128, 128);
        const float outer = 110f, inner = 50f;
        var coral = Color.FromHex("#FF5A4E");
        var cream = Color.FromHex("#FFF6EC");
        c.Fill(p => MathF.Max(Vector2.Distance(p, o) - outer - 7f, inner - 7f - Vector2.Distance(p, o)), Outline);
        c.Fill(p => MathF.Max(Vector2.Distance(p, o) - outer, inner - Vector2.Distance(p, o)), p =>
        {
            var d = p - o;
            float r = d.Length();
            float a = SdfCanvas.ClockAngle(p, o);
            var stripe = ((int)MathF.Floor(a / (MathF.PI / 4f)) & 1) == 0 ? coral : cream;
            // round across the tube, lit from the upper left, the side towards the sun
            float across = Math.Clamp((r - inner) / (outer - inner), 0f, 1f);
            float round = MathF.Sin(across * MathF.PI);
            float sun = Vector2.Dot(Vector2.Normalize(d + new Vector2(1e-3f, 0f)), Vector2.Normalize(new Vector2(-1f, -1f)));
            float shade = 0.72f + 0.2f * round + 0.08f * sun;
            return new Color(stripe.R * shade, stripe.G * shade, stripe.B * shade, 1f);
        });
        c.Fill(p => Arc(p, o, 86f, 4.85f, 5.95f, 7f), new Color(1f, 1f, 1f, 0.75f));
        c.Fill(p => Arc(p, o, 86f, 6.12f, 6.24f, 7f), new Color(1f, 1f, 1f, 0.75f));
        return c.ToSprite("SwimRing");
    }

    private static Sprite MakeWave()
    {
        var c = new SdfCanvas(960, 110);
        var top = Color.FromHex("#3ED6E0");
        var deep = Color.FromHex("#138A9E");
        var box = new Vector2(480, 60);
        static float Crest(float x) => 34f + 12f * MathF.Sin(x * MathF.Tau / 160f);
        c.Fill(p => MathF.Max(Crest(p.X) - p.Y, SdfCanvas.RoundRect(p, box, new Vector2(478, 48), 44)),
            p => Color.Lerp(top, deep, Math.Clamp((p.Y - 30f) / 80f, 0f, 1f)));
        // the foam line riding the crest
        c.Fill(p => MathF.Max(MathF.Abs(p.Y - Crest(p.X) - 3f) - 5f, SdfCanvas.RoundRect(p, box, new Vector2(470, 48), 44)), new Color(1f, 1f, 1f, 0.95f));
        return c.ToSprite("Wave");
    }

    private static Sprite MakeShade(string name, bool fromTop)
    {
        var c = new SdfCanvas(4, 128);
        c.Fill(_ => -1f, p =>
        {
            float t = fromTop ? p.Y / 128f : 1f - p.Y / 128f;
            float a = 1f - t * t * (3f - 2f * t);
            return new Color(1f, 1f, 1f, a);
        });
        return c.ToSprite(name);
    }

    /// <summary>A thick arc round <paramref name="centre"/> between two clock angles (0 at the top, clockwise), with round ends.</summary>
    private static float Arc(Vector2 p, Vector2 centre, float radius, float from, float to, float halfWidth)
    {
        float a = SdfCanvas.ClockAngle(p, centre);
        if (a >= from && a <= to) return MathF.Abs(Vector2.Distance(p, centre) - radius) - halfWidth;
        var start = centre + new Vector2(MathF.Sin(from), -MathF.Cos(from)) * radius;
        var end = centre + new Vector2(MathF.Sin(to), -MathF.Cos(to)) * radius;
        return MathF.Min(Vector2.Distance(p, start), Vector2.Distance(p, end)) - halfWidth;
    }
}
