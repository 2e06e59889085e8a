using System;
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Util;

namespace Tessarine.Content.Art;

/// <summary>The level goal's interface art: a chequered finish flag on its pole, white and ink with a dark outline.</summary>
internal static class GoalArt
{
    private static readonly Color Outline = new(0.13f, 0.17f, 0.29f);
    private static readonly Color Ink = new(0.17f, 0.17f, 0.23f);
    private static readonly Color Gold = Color.FromHex("#FFD23F");
    private static Sprite? flag;

    /// <summary>128×128 pixels: the pole up the left, the cloth waving out to the right.</summary>
    public static Sprite Flag => flag ?? Once.Publish(ref flag, MakeFlag());

    private const float ClothLeft = 38f, ClothRight = 116f, ClothTop = 18f, ClothHeight = 54f;

    // the cloth's upper edge rises and falls once across its width
    private static float Wave(float x) => ClothTop + 5f * MathF.Sin((x - ClothLeft) / (ClothRight - ClothLeft) * MathF.Tau);

    private static float Cloth(Vector2 p)
    {
        float top = Wave(p.X);
        return MathF.Max(MathF.Max(ClothLeft - p.X, p.X - ClothRight), MathF.Max(top - p.Y, p.Y - (top + ClothHeight)));
    }

    private static Sprite MakeFlag()
    {
        var c = new SdfCanvas(128, 128);
        var foot = new Vector2(32f, 118f);
        var head = new Vector2(32f, 14f);
        const float rim = 5f;
        c.Fill(p => MathF.Min(SdfCanvas.Segment(p, foot, head, 6f), Cloth(p)) - rim, Outline);
        c.Fill(p => SdfCanvas.Segment(p, foot, head, 6f), Color.White);
        // four columns by three rows of squares that follow the wave
        c.Fill(Cloth, p =>
        {
            int col = (int)Math.Clamp((p.X - ClothLeft) / ((ClothRight - ClothLeft) / 4f), 0f, 3f);
            int row = (int)Math.Clamp((p.Y - Wave(p.X)) / (ClothHeight / 3f), 0f, 2f);
            return ((col + row) & 1) == 0 ? Ink : Color.White;
        });
        c.Fill(p => SdfCanvas.Circle(p, head, 9f + rim), Outline);
        c.Fill(p => SdfCanvas.Circle(p, head, 9f), Gold);
        return c.ToSprite("FinishFlag");
    }
}
