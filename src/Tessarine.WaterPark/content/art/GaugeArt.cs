using System;
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Util;

namespace Tessarine.Content.Art;

/// <summary>
/// The timing gauge's procedural sprites: the arc band with its zones painted in, and the arrow that swings over
/// it. One sprite pixel is one reference unit, like the rest of the interface art.
/// </summary>
internal static class GaugeArt
{
    /// <summary>One coloured stretch of the band, in shown-position units (0 at the arc's start, 1 at its stop).</summary>
    public readonly record struct Zone(float From, float To, Color Color);

    private static readonly Color Outline = new(0.13f, 0.17f, 0.29f);
    private static Sprite? arrow;

    /// <summary>
    /// The arrow, white with a dark outline, pointing down. Its tip sits at (48, 124) of 96×136 pixels: a pivot of
    /// (0.5, 12/136) puts the tip on the arc.
    /// </summary>
    public static Sprite Arrow => arrow ?? Once.Publish(ref arrow, MakeArrow());

    public static readonly Vector2 ArrowPivot = new(0.5f, 12f / 136f);

    /// <summary>
    /// A band along the gauge's parabola, from <paramref name="start"/> to <paramref name="stop"/> with its middle
    /// <paramref name="height"/> above the line between them (pixels, y down, so a raised middle has a smaller y).
    /// Each pixel takes the colour of the zone of the nearest point on the curve, so the paint matches where the
    /// arrow stands for that zone.
    /// </summary>
    public static Sprite Arc(int width, int heightPx, Vector2 start, Vector2 stop, float height, float halfWidth, Zone[] zones)
    {
        var c = new SdfCanvas(width, heightPx);
        var curve = new Parabola(start, stop, height);
        const float rim = 8f;
        c.Fill(p => curve.Distance(p, out _) - halfWidth - rim, Outline);
        c.Fill(p => curve.Distance(p, out _) - halfWidth, p =>
        {
            curve.Distance(p, out float v);
            var zone = ZoneColor(zones, v);
            // lighter towards the outer edge and a touch darker inside, for the chunky look of the buttons
            float across = Math.Clamp(Vector2.Dot(p - curve.At(v), curve.Normal(v)) / halfWidth, -1f, 1f);
            var lit = Color.Lerp(zone, Color.White, Math.Max(0f, across) * 0.35f);
            float shade = 1f - Math.Max(0f, -across) * 0.2f;
            return new Color(lit.R * shade, lit.G * shade, lit.B * shade, 1f);
        });
        // thin dark seams where one zone meets the next
        for (int i = 0; i < zones.Length; i++)
        {
            float v = zones[i].To;
            if (v <= 0f || v >= 1f) continue;
            var a = curve.At(v);
            var n = curve.Normal(v);
            var outer = a + n * halfWidth;
            var inner = a - n * halfWidth;
            c.Fill(p => SdfCanvas.Segment(p, outer, inner, 2.5f), Outline);
        }
        return c.ToSprite("GaugeArc");
    }

    private static Color ZoneColor(Zone[] zones, float v)
    {
        // the first zone wins where two meet, as it does for the multiplier
        for (int i = 0; i < zones.Length; i++)
            if (zones[i].From <= v && v <= zones[i].To) return zones[i].Color;
        return new Color(0.6f, 0.6f, 0.65f);
    }

    private static Sprite MakeArrow()
    {
        var c = new SdfCanvas(96, 136);
        // a fat rounded triangle on a short stem, tip down (its corners made once, not at every pixel)
        var corners = new[] { new Vector2(16, 62), new Vector2(80, 62), new Vector2(48, 116) };
        float Shape(Vector2 p)
        {
            float head = SdfCanvas.Polygon(p, corners) - 8f;
            float stem = SdfCanvas.RoundRect(p, new Vector2(48, 40), new Vector2(16, 28), 12);
            return MathF.Min(head, stem);
        }
        c.Fill(p => Shape(p) - 6f, Outline);
        c.Fill(Shape, Color.White);
        c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(42, 36), new Vector2(4, 18), 4), new Color(1f, 1f, 1f, 0.6f));
        return c.ToSprite("GaugeArrow");
    }

    // y(v) = start + v·(stop − start) − 4·height·v·(1 − v) in pixels, the same curve the gauge moves its arrow on
    private readonly struct Parabola
    {
        private readonly Vector2 s, d;
        private readonly float h;

        public Parabola(Vector2 start, Vector2 stop, float height)
        {
            s = start;
            d = stop - start;
            h = height;
        }

        public Vector2 At(float v) => new(s.X + v * d.X, s.Y + v * d.Y - 4f * h * v * (1f - v));

        private Vector2 Tangent(float v) => new(d.X, d.Y - 4f * h * (1f - 2f * v));

        /// <summary>Unit normal towards the outside of the arc (up on the sprite for a raised middle).</summary>
        public Vector2 Normal(float v)
        {
            var t = Vector2.Normalize(Tangent(v));
            return new Vector2(t.Y, -t.X);
        }

        /// <summary>Distance to the curve between its ends (so the ends are round caps), and the nearest point's v.</summary>
        public float Distance(Vector2 p, out float v)
        {
            // Newton on the squared distance from the point straight above or below; any point of the curve
            // only overestimates the distance, so a pixel that does not converge stays outside
            v = Math.Clamp((p.X - s.X) / d.X, 0f, 1f);
            for (int i = 0; i < 4; i++)
            {
                var q = At(v) - p;
                var t = Tangent(v);
                var tt = new Vector2(0f, 8f * h);
                float g = Vector2.Dot(q, t);
                float gp = Vector2.Dot(t, t) + Vector2.Dot(q, tt);
                if (gp < 1e-3f) break;
                v = Math.Clamp(v - g / gp, 0f, 1f);
            }
            return Vector2.Distance(At(v), p);
        }
    }
}
