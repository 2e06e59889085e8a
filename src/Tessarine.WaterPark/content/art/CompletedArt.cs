using System;
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Util;

namespace Tessarine.Content.Art;

/// <summary>
/// The level-complete and chest windows' procedural sprites: the title ribbon, the light rays behind a reward
/// and the treasure chest, shut and open. One sprite pixel is one reference unit, like the rest of the
/// interface art. The ribbon and the rays are greys tinted by their image colour; the chest carries its own.
/// </summary>
internal static class CompletedArt
{
    private static readonly Color Outline = new(0.13f, 0.17f, 0.29f);

    private static Sprite? ribbon, rays, chestClosed, chestOpen;

    /// <summary>A title ribbon with notched tails, nine-sliced so its middle stretches to any width at <see cref="RibbonHeight"/>.</summary>
    public static Sprite Ribbon => ribbon ?? Once.Publish(ref ribbon, MakeRibbon());

    public const int RibbonHeight = 220;

    /// <summary>Soft white light rays from the centre, fading outwards.</summary>
    public static Sprite Rays => rays ?? Once.Publish(ref rays, MakeRays());

    /// <summary>The chest, shut; same size as <see cref="ChestOpen"/> so the two swap in place.</summary>
    public static Sprite ChestClosed => chestClosed ?? Once.Publish(ref chestClosed, MakeChest(open: false));

    public static Sprite ChestOpen => chestOpen ?? Once.Publish(ref chestOpen, MakeChest(open: true));

    public const int ChestWidth = 440, ChestHeight = 460;

    private static Sprite MakeRibbon()
    {
        const int w = 480;
        var c = new SdfCanvas(w, RibbonHeight);
        var tailShade = new Color(0.62f, 0.62f, 0.66f);
        var foldShade = new Color(0.42f, 0.42f, 0.48f);
        var lipShade = new Color(0.74f, 0.74f, 0.78f);

        // tails behind the band, hanging lower, with a notch cut into their outer ends
        var leftTail = new[] { new Vector2(8, 78), new Vector2(150, 78), new Vector2(150, 204), new Vector2(8, 204), new Vector2(52, 141) };
        var rightTail = Mirror(leftTail, w);
        float Tails(Vector2 p) => MathF.Min(SdfCanvas.Polygon(p, leftTail), SdfCanvas.Polygon(p, rightTail)) - 4f;
        float Band(Vector2 p) => SdfCanvas.RoundRect(p, new Vector2(w * 0.5f, 100), new Vector2(w * 0.5f - 70f, 82), 30);

        c.Fill(p => MathF.Min(Tails(p), Band(p)) - 7f, Outline);
        c.Fill(Tails, tailShade);
        // the folds where the band turns under into each tail
        var leftFold = new[] { new Vector2(70, 170), new Vector2(150, 170), new Vector2(150, 204) };
        var rightFold = Mirror(leftFold, w);
        c.Fill(p => MathF.Min(SdfCanvas.Polygon(p, leftFold), SdfCanvas.Polygon(p, rightFold)), foldShade);
        // the band with a darker lower edge, like the buttons
        c.Fill(Band, lipShade);
        c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(w * 0.5f, 92), new Vector2(w * 0.5f - 70f, 74), 28),
            p => Color.Lerp(Color.White, new Color(0.9f, 0.9f, 0.92f), (p.Y - 18f) / 150f));
        // a soft gloss along the top
        c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(w * 0.5f, 40), new Vector2(w * 0.5f - 100f, 10), 10), new Color(1f, 1f, 1f, 0.4f), 4f);
        // left, bottom, right, top: the tails and the band's rounded ends stay whole
        return c.ToSprite("Ribbon", new Vector4(160, 0, 160, 0));
    }

    private static Vector2[] Mirror(Vector2[] points, int width)
    {
        var m = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) m[i] = new Vector2(width - points[i].X, points[i].Y);
        return m;
    }

    private static Sprite MakeRays()
    {
        const int size = 512;
        var c = new SdfCanvas(size, size);
        var o = new Vector2(size * 0.5f);
        const int count = 14;
        const float sector = 2f * MathF.PI / count;
        c.Fill(p => SdfCanvas.Circle(p, o, size * 0.5f - 2f), p =>
        {
            var d = p - o;
            float r = d.Length();
            float a = MathF.Atan2(d.Y, d.X);
            float local = MathF.Abs(((a % sector) + sector) % sector - sector * 0.5f);
            // the distance in pixels from the ray's edge at this radius gives a one-pixel soft edge
            float edge = (sector * 0.22f - local) * r;
            float ray = Math.Clamp(edge + 0.5f, 0f, 1f);
            float fade = Math.Clamp(1f - r / (size * 0.5f), 0f, 1f);
            return new Color(1f, 1f, 1f, ray * fade * (0.35f + 0.65f * fade));
        });
        // a glow in the middle
        c.Fill(p => Vector2.Distance(p, o) - 120f, p =>
        {
            float r = Vector2.Distance(p, o) / 150f;
            return new Color(1f, 1f, 1f, Math.Clamp(1f - r, 0f, 1f) * 0.8f);
        }, 60f);
        return c.ToSprite("Rays");
    }

    private static readonly Color Wood = Color.FromHex("#C9772F");
    private static readonly Color WoodDark = Color.FromHex("#8E4A1C");
    private static readonly Color WoodLight = Color.FromHex("#E39A4E");
    private static readonly Color Gold = Color.FromHex("#FFC93C");
    private static readonly Color GoldDark = Color.FromHex("#D68A12");
    private static readonly Color Inside = Color.FromHex("#4A2410");

    private static Sprite MakeChest(bool open)
    {
        var c = new SdfCanvas(ChestWidth, ChestHeight);
        const float cx = ChestWidth * 0.5f;
        // the body sits at the bottom of the sprite, the shut lid on it; the open lid stands up behind
        var bodyCentre = new Vector2(cx, 340);
        var bodyHalf = new Vector2(190, 96);
        float Body(Vector2 p) => SdfCanvas.RoundRect(p, bodyCentre, bodyHalf, 26);
        float ShutLid(Vector2 p) => SdfCanvas.RoundRect(p, new Vector2(cx, 196), new Vector2(200, 72), 58);
        // seen from the inside, leaning back a little: wider at its top edge
        var openLidShape = new[] { new Vector2(cx - 214, 24), new Vector2(cx + 214, 24), new Vector2(cx + 196, 232), new Vector2(cx - 196, 232) };
        float OpenLid(Vector2 p) => SdfCanvas.Polygon(p, openLidShape) - 14f;
        float Lid(Vector2 p) => open ? OpenLid(p) : ShutLid(p);

        c.Fill(p => MathF.Min(Body(p), Lid(p)) - 8f, Outline);

        if (open)
        {
            // the lid's inside, with its bands
            // a wooden frame round the dark inside of the lid
            c.Fill(OpenLid, p => Color.Lerp(WoodLight, Wood, (p.Y - 10f) / 240f));
            c.Fill(p => SdfCanvas.Polygon(p, openLidShape) + 6f, p => Color.Lerp(Inside, WoodDark, (p.Y - 24f) / 220f));
            foreach (float x in new[] { cx - 120f, cx + 120f })
            {
                c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(x, 128), new Vector2(18, 118), 8), GoldDark);
                c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(x - 2, 126), new Vector2(12, 114), 6), Color.Lerp(Gold, GoldDark, 0.35f));
            }
        }
        else
        {
            c.Fill(ShutLid, WoodDark);
            c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(cx, 190), new Vector2(196, 64), 54),
                p => Color.Lerp(WoodLight, Wood, (p.Y - 126f) / 120f));
            // plank seams across the lid
            c.Fill(p => SdfCanvas.Segment(p, new Vector2(cx - 180, 186), new Vector2(cx + 180, 186), 3f), WoodDark);
            // sun on the upper left of the lid
            c.Fill(p => SdfCanvas.Segment(p, new Vector2(cx - 140, 150), new Vector2(cx - 40, 140), 7f), new Color(1f, 0.93f, 0.8f, 0.55f), 3f);
        }

        // the body, its planks and a darker foot
        c.Fill(Body, WoodDark);
        c.Fill(p => SdfCanvas.RoundRect(p, bodyCentre - new Vector2(0, 8), bodyHalf - new Vector2(4, 8), 22),
            p => Color.Lerp(Wood, Color.Lerp(Wood, WoodDark, 0.35f), (p.Y - 252f) / 170f));
        foreach (float y in new[] { 318f, 372f })
            c.Fill(p => SdfCanvas.Segment(p, new Vector2(cx - 176, y), new Vector2(cx + 176, y), 3f), WoodDark);

        if (open)
        {
            // the dark mouth of the chest and the treasure heaped in it, glowing
            c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(cx, 258), new Vector2(178, 20), 16), Inside);
            c.Fill(p => Vector2.Distance(p, new Vector2(cx, 250)) - 150f, new Color(1f, 0.9f, 0.45f, 0.55f), 70f);
            Treasure(c, cx);
        }

        // the gold bands over lid and body, and the lock plate
        foreach (float x in new[] { cx - 120f, cx + 120f })
        {
            float top = open ? 248f : 132f;
            c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(x, (top + 432f) * 0.5f), new Vector2(20, (432f - top) * 0.5f), 8), GoldDark);
            c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(x - 2, (top + 428f) * 0.5f), new Vector2(15, (428f - top) * 0.5f - 2f), 7), Gold);
        }
        var plate = new Vector2(cx, open ? 300 : 262);
        c.Fill(p => SdfCanvas.RoundRect(p, plate, new Vector2(44, 48), 16) - 6f, Outline);
        c.Fill(p => SdfCanvas.RoundRect(p, plate, new Vector2(44, 48), 16), GoldDark);
        c.Fill(p => SdfCanvas.RoundRect(p, plate - new Vector2(2, 4), new Vector2(38, 42), 13), Gold);
        c.Fill(p => MathF.Min(SdfCanvas.Circle(p, plate + new Vector2(0, -8), 11), SdfCanvas.Segment(p, plate + new Vector2(0, -6), plate + new Vector2(0, 18), 5)), Outline);
        return c.ToSprite(open ? "ChestOpen" : "ChestClosed");
    }

    // the chest pays Gems, so Gems are what it shows: a heap of them over the rim, the biggest on top
    private static void Treasure(SdfCanvas c, float cx)
    {
        Gem(c, new Vector2(cx - 128, 244), 30f);
        Gem(c, new Vector2(cx + 132, 246), 30f);
        Gem(c, new Vector2(cx - 64, 234), 36f);
        Gem(c, new Vector2(cx + 70, 232), 38f);
        Gem(c, new Vector2(cx - 108, 206), 32f);
        Gem(c, new Vector2(cx + 108, 204), 34f);
        Gem(c, new Vector2(cx - 4, 190), 50f);
    }

    private static void Gem(SdfCanvas c, Vector2 centre, float size)
    {
        Vector2 P(float x, float y) => centre + new Vector2(x, y) * size;
        var outline = new[] { P(-0.55f, -0.55f), P(0.55f, -0.55f), P(1f, -0.1f), P(0f, 0.95f), P(-1f, -0.1f) };
        var crown = new[] { P(-0.55f, -0.55f), P(0.55f, -0.55f), P(1f, -0.1f), P(-1f, -0.1f) };
        var table = new[] { P(-0.3f, -0.55f), P(0.3f, -0.55f), P(0.45f, -0.1f), P(-0.45f, -0.1f) };
        // the outline reaches 5 pixels past the corners, its soft edge one more
        var min = centre - new Vector2(size + 7f);
        var max = centre + new Vector2(size + 7f);
        c.Fill(p => SdfCanvas.Polygon(p, outline) - 5f, Outline, min, max);
        // the same cut and colours as the Gem pill's icon, so the reward reads as the currency it is
        var middle = new[] { P(-0.45f, -0.1f), P(0.45f, -0.1f), P(0f, 0.95f) };
        c.Fill(p => SdfCanvas.Polygon(p, outline), new Color(0.78f, 0.12f, 0.50f), min, max);
        c.Fill(p => SdfCanvas.Polygon(p, middle), new Color(0.93f, 0.28f, 0.64f), min, max);
        c.Fill(p => SdfCanvas.Polygon(p, crown), new Color(1.00f, 0.52f, 0.78f), min, max);
        c.Fill(p => SdfCanvas.Polygon(p, table), new Color(1.00f, 0.72f, 0.89f), min, max);
        c.Fill(p => SdfCanvas.Segment(p, P(-0.25f, -0.4f), P(0f, -0.4f), size * 0.06f), new Color(1f, 1f, 1f, 0.9f), min, max);
    }
}
