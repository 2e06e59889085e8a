using System;
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Util;

namespace Tessarine.Content.Art;

/// <summary>
/// The new-item window's light behind the piece: a burst of rays and a round glow, white and fading outwards, to
/// be tinted by their images. Both are drawn small and shown large: they have no edge that scaling could blur.
/// </summary>
internal static class NewItemArt
{
    public const int RayCount = 14;

    private static Sprite? rays, glow;

    public static Sprite Rays => rays ?? Once.Publish(ref rays, MakeRays());

    public static Sprite Glow => glow ?? Once.Publish(ref glow, MakeGlow());

    private static Sprite MakeRays()
    {
        const int size = 512;
        var c = new SdfCanvas(size, size);
        var o = new Vector2(size * 0.5f);
        float sector = MathF.Tau / RayCount;
        c.Fill(p =>
        {
            // distance to the nearest ray's edge, rays widening outwards, half of each sector lit
            var d = p - o;
            float angle = MathF.Atan2(d.Y, d.X);
            float a = MathF.Abs(angle - sector * MathF.Round(angle / sector));
            return (a - sector * 0.25f) * d.Length();
        }, p =>
        {
            float r = Vector2.Distance(p, o) / (size * 0.5f);
            float fade = Math.Clamp(1f - r, 0f, 1f);
            return new Color(1f, 1f, 1f, fade * fade);
        }, 2f);
        return c.ToSprite("NewItemRays");
    }

    private static Sprite MakeGlow()
    {
        const int size = 256;
        var c = new SdfCanvas(size, size);
        var o = new Vector2(size * 0.5f);
        c.Fill(p => SdfCanvas.Circle(p, o, size * 0.5f - 1f), p =>
        {
            float r = Math.Clamp(Vector2.Distance(p, o) / (size * 0.5f), 0f, 1f);
            float k = 1f - r * r;
            return new Color(1f, 1f, 1f, k * k);
        });
        return c.ToSprite("NewItemGlow");
    }
}
