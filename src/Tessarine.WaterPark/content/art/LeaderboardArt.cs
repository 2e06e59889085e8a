using System;
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Util;

namespace Tessarine.Content.Art;

/// <summary>
/// The leaderboard's procedural sprites, drawn once on first use: made-up flags for the other rows (stripes,
/// bands, discs and crosses in invented colours, 96×64 with a dark rim) and the white arrows of the player's
/// row, tinted by their image colour.
/// </summary>
public static class LeaderboardArt
{
    public const int FlagWidth = 96, FlagHeight = 64;

    private static Sprite[]? flags;
    private static Sprite? rankUp, rankDown;

    public static Sprite[] Flags => flags ?? Once.Publish(ref flags, MakeFlags());

    /// <summary>An arrow pointing up, white, on a canvas the size of a flag.</summary>
    public static Sprite RankUp => rankUp ?? Once.Publish(ref rankUp, MakeArrow("RankUp", up: true));

    public static Sprite RankDown => rankDown ?? Once.Publish(ref rankDown, MakeArrow("RankDown", up: false));

    private enum Pattern { Rows, Columns, Disc, Cross, Band, Wedge, Canton, Diamond }

    private readonly record struct Design(Pattern Pattern, string A, string B, string C);

    // invented combinations; no real flag was the model for any of them
    private static readonly Design[] Designs =
    {
        new(Pattern.Rows, "#2E86DE", "#F7F1E3", "#E67E22"),
        new(Pattern.Rows, "#6C5CE7", "#00CEC9", "#6C5CE7"),
        new(Pattern.Rows, "#E84393", "#FFEAA7", "#2D3436"),
        new(Pattern.Columns, "#00B894", "#FD79A8", "#A29BFE"),
        new(Pattern.Columns, "#E17055", "#FFEAA7", "#E17055"),
        new(Pattern.Columns, "#A29BFE", "#FAB1A0", "#55EFC4"),
        new(Pattern.Disc, "#81ECEC", "#E17055", "#81ECEC"),
        new(Pattern.Disc, "#2D3436", "#FDCB6E", "#2D3436"),
        new(Pattern.Cross, "#F368E0", "#48DBFB", "#F368E0"),
        new(Pattern.Cross, "#5F27CD", "#C4E538", "#5F27CD"),
        new(Pattern.Band, "#FF9F43", "#F5F6FA", "#10AC84"),
        new(Pattern.Band, "#8C7AE6", "#E1B12C", "#8C7AE6"),
        new(Pattern.Wedge, "#E1F5FE", "#0097E6", "#E84118"),
        new(Pattern.Wedge, "#FFDD59", "#05C46B", "#3C40C6"),
        new(Pattern.Canton, "#FF7F50", "#1E272E", "#FFF8E1"),
        new(Pattern.Canton, "#7BED9F", "#3742FA", "#FFFFFF"),
        new(Pattern.Diamond, "#1289A7", "#FFC312", "#1289A7"),
        new(Pattern.Diamond, "#B53471", "#F8EFBA", "#B53471"),
    };

    private static readonly Color Rim = new(0.13f, 0.17f, 0.29f);

    private static Sprite[] MakeFlags()
    {
        var sprites = new Sprite[Designs.Length];
        for (int i = 0; i < Designs.Length; i++) sprites[i] = MakeFlag(i, Designs[i]);
        return sprites;
    }

    private static Sprite MakeFlag(int number, Design design)
    {
        var c = new SdfCanvas(FlagWidth, FlagHeight);
        var centre = new Vector2(FlagWidth / 2f, FlagHeight / 2f);
        var half = centre - new Vector2(1f);
        var a = Color.FromHex(design.A);
        var b = Color.FromHex(design.B);
        var third = Color.FromHex(design.C);
        c.Fill(p => SdfCanvas.RoundRect(p, centre, half, 10), Rim);
        c.Fill(p => SdfCanvas.RoundRect(p, centre, half - new Vector2(4f), 7), p => Paint(design.Pattern, p, a, b, third));
        // a gloss along the top, as the interface's buttons have
        c.Fill(p => SdfCanvas.RoundRect(p, new Vector2(centre.X, 12), new Vector2(34, 4), 4), new Color(1f, 1f, 1f, 0.3f), 3f);
        return c.ToSprite($"Flag{number}");
    }

    // the colour of a flag's field at a pixel (y grows downwards)
    private static Color Paint(Pattern pattern, Vector2 p, Color a, Color b, Color c)
    {
        float u = p.X / FlagWidth, v = p.Y / FlagHeight;
        switch (pattern)
        {
            case Pattern.Rows: return v < 1f / 3f ? a : v < 2f / 3f ? b : c;
            case Pattern.Columns: return u < 1f / 3f ? a : u < 2f / 3f ? b : c;
            case Pattern.Disc: return Vector2.Distance(p, new Vector2(FlagWidth / 2f, FlagHeight / 2f)) < 17f ? b : a;
            case Pattern.Cross:
                return MathF.Abs(p.X - FlagWidth / 2f) < 7f || MathF.Abs(p.Y - FlagHeight / 2f) < 7f ? b : a;
            case Pattern.Band:
                {
                    // a diagonal band from the lower left to the upper right
                    float along = u + (1f - v) * FlagHeight / FlagWidth;
                    float mid = 0.5f + 0.5f * FlagHeight / FlagWidth;
                    return MathF.Abs(along - mid) < 0.14f ? b : along < mid ? a : c;
                }
            case Pattern.Wedge:
                {
                    float depth = (1f - MathF.Abs(v - 0.5f) * 2f) * 0.42f;
                    return u < depth ? c : v < 0.5f ? a : b;
                }
            case Pattern.Canton: return u < 0.45f && v < 0.5f ? b : (int)(v * 4f) % 2 == 0 ? a : c;
            default:
                {
                    float d = MathF.Abs(u - 0.5f) * FlagWidth / 30f + MathF.Abs(v - 0.5f) * FlagHeight / 22f;
                    return d < 1f ? b : a;
                }
        }
    }

    private static Sprite MakeArrow(string name, bool up)
    {
        var c = new SdfCanvas(FlagWidth, FlagHeight);
        float Flip(float y) => up ? y : FlagHeight - y;
        var head = new[] { new Vector2(48, Flip(6)), new Vector2(76, Flip(34)), new Vector2(20, Flip(34)) };
        c.Fill(p => MathF.Min(SdfCanvas.Polygon(p, head) - 3f, SdfCanvas.Segment(p, new Vector2(48, Flip(30)), new Vector2(48, Flip(56)), 9f)), Color.White);
        return c.ToSprite(name);
    }
}
