using System;
using System.Collections.Generic;
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Util;

namespace Tessarine.Content;

/// <summary>
/// The slide pieces' looks: a half-pipe from the uphill cell edge (local z = +1) to the downhill edge
/// (z = −1), in a candy colour that climbs a ladder with the level, a little more elaborate every step
/// (rails, stripes, posts, a roof), round again after ten.
/// </summary>
public static class SlideArt
{
    public const int Looks = 10;

    private static readonly Color[] ladder =
    {
        Color.FromHex("#FF6F61"), // coral
        Color.FromHex("#FF9A3C"), // orange
        Color.FromHex("#FFD23F"), // yellow
        Color.FromHex("#A8E05F"), // lime
        Color.FromHex("#5FE0B7"), // mint
        Color.FromHex("#5CC8FF"), // sky
        Color.FromHex("#3D7BFF"), // blue
        Color.FromHex("#9B6BFF"), // violet
        Color.FromHex("#FF7EC8"), // pink
        Color.FromHex("#FFC83D"), // gold
    };

    private static readonly Mesh?[] pieces = new Mesh?[Looks];
    private static Mesh? water;

    /// <summary>The colour of a level's look.</summary>
    public static Color ColorOf(int level) => ladder[Look(level)];

    /// <summary>0-based look index of a level (levels cycle after ten).</summary>
    public static int Look(int level) => ((level - 1) % Looks + Looks) % Looks;

    public const float Radius = 0.52f;
    public const float Wall = 0.1f;

    /// <summary>Height of the channel's axis: its outer shell just clears the tile.</summary>
    public const float Lift = Radius + Wall + 0.04f;

    /// <summary>Height of the water surface, where a rider's route runs.</summary>
    public const float WaterHeight = Lift - Radius + 0.12f;

    /// <summary>The piece body for a level, shared by every copy.</summary>
    public static Mesh Piece(int level)
    {
        int look = Look(level);
        return pieces[look] ?? Once.Publish(ref pieces[look], BuildPiece(look));
    }

    /// <summary>
    /// The pennant on its pole that a piece waves when it pays, for a level: it stands beside the channel on its
    /// own pivot at the pole's foot, so however hard it swings, the channel never moves. From the canopy levels
    /// on it stands on the roof.
    /// </summary>
    public static Mesh Flag(int level)
    {
        int look = Look(level);
        return flags[look] ?? Once.Publish(ref flags[look], BuildFlag(look));
    }

    /// <summary>Where a level's flag stands in the piece: beside the right rim, on the uphill half.</summary>
    public static Vector3 FlagPosition(int level) => Look(level) >= 8
        ? new Vector3(0.62f, Lift + 0.96f, 0.55f)
        : new Vector3(Radius + Wall + 0.1f, 0f, 0.55f);

    private static readonly Mesh?[] flags = new Mesh?[Looks];

    private static Mesh BuildFlag(int look)
    {
        float pole = look >= 8 ? 0.6f : 1.2f;
        var cloth = ladder[(look + 5) % Looks];
        var parts = new[]
        {
            Mesh.Cylinder(0.035f, pole, 8).WithColor(Color.White),
            Mesh.Sphere(0.06f, 8).WithColor(cloth),
            Mesh.Box(new Vector3(0.4f, 0.24f, 0.03f)).WithColor(cloth),
        };
        var placement = new[]
        {
            Matrix4x4.CreateTranslation(0f, pole * 0.5f, 0f),
            Matrix4x4.CreateTranslation(0f, pole + 0.03f, 0f),
            // the cloth points out from the channel, so its swing stays over the gap between the lanes
            Matrix4x4.CreateTranslation(0.22f, pole - 0.14f, 0f),
        };
        return Mesh.Combine("Flag L" + (look + 1), parts, placement);
    }

    private static Mesh? restBase;

    /// <summary>
    /// The plain wooden pallet a piece stands on while it is off every route: flat slats under the channel,
    /// wider than it, so a dry piece in storage reads as stored rather than as a slide.
    /// </summary>
    public static Mesh RestBase => restBase ?? Once.Publish(ref restBase, BuildRestBase());

    private static Mesh BuildRestBase()
    {
        var slat = Color.FromHex("#B98B5B");
        var runner = Color.FromHex("#7D5A3A");
        var parts = new List<Mesh>();
        var placement = new List<Matrix4x4>();
        for (int k = -1; k <= 1; k++)
        {
            parts.Add(Mesh.Box(new Vector3(0.3f, 0.05f, 1.76f)).WithColor(runner));
            placement.Add(Matrix4x4.CreateTranslation(k * 0.72f, 0.005f, 0f));
        }
        for (int k = -2; k <= 2; k++)
        {
            parts.Add(Mesh.Box(new Vector3(1.76f, 0.035f, 0.28f)).WithColor(slat));
            placement.Add(Matrix4x4.CreateTranslation(0f, 0.035f, k * 0.37f));
        }
        return Mesh.Combine("Rest Base", parts.ToArray(), placement.ToArray());
    }

    /// <summary>The water strip inside a piece (transparent, with scrolling texture coordinates).</summary>
    public static Mesh Water => water ?? Once.Publish(ref water, BuildWater());

    private static Mesh BuildPiece(int look)
    {
        var color = ladder[look];
        var parts = new List<Mesh>();
        var placement = new List<Matrix4x4>();

        parts.Add(HalfPipe(color, Color.FromHex("#FFFFFF")));
        placement.Add(Matrix4x4.Identity);

        // two feet under the channel so the piece stands on its tile
        for (int end = -1; end <= 1; end += 2)
        {
            parts.Add(Mesh.Box(new Vector3(0.7f, 0.1f, 0.3f)).WithColor(color.Darker(0.7f)));
            placement.Add(Matrix4x4.CreateTranslation(0f, 0.05f, end * 0.7f));
        }

        if (look >= 2)
        {
            // rails along both rims
            for (int side = -1; side <= 1; side += 2)
            {
                parts.Add(Mesh.Cylinder(0.05f, 2f, 8).WithColor(Color.White));
                placement.Add(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(side * (Radius + Wall * 0.5f), Lift + 0.12f, 0f));
            }
        }
        if (look >= 4)
        {
            // white stripes around the outside
            for (int k = -1; k <= 1; k++)
            {
                parts.Add(HalfRing(Radius + Wall + 0.01f, 0.09f, Color.White));
                placement.Add(Matrix4x4.CreateTranslation(0f, Lift, k * 0.6f));
            }
        }
        if (look >= 6)
        {
            for (int side = -1; side <= 1; side += 2)
                for (int end = -1; end <= 1; end += 2)
                {
                    parts.Add(Mesh.Cylinder(0.06f, 0.9f, 8).WithColor(color.Darker(0.6f)));
                    placement.Add(Matrix4x4.CreateTranslation(side * (Radius + 0.05f), Lift + 0.4f, end * 0.75f));
                }
        }
        if (look >= 8)
        {
            // a striped canopy on four posts
            parts.Add(Mesh.Box(new Vector3(1.6f, 0.08f, 1.8f)).WithColor(look == 9 ? Color.FromHex("#FFF3C4") : Color.White));
            placement.Add(Matrix4x4.CreateTranslation(0f, Lift + 0.86f, 0f));
            parts.Add(Mesh.Box(new Vector3(1.62f, 0.1f, 0.3f)).WithColor(color));
            placement.Add(Matrix4x4.CreateTranslation(0f, Lift + 0.91f, 0f));
        }
        return Mesh.Combine("Slide L" + (look + 1), parts.ToArray(), placement.ToArray());
    }

    // A U-shaped channel along z from +1 to −1: inner surface in the body colour, lighter rim, outer shell.
    private static Mesh HalfPipe(Color body, Color rim)
    {
        const int arc = 14;
        const int along = 2;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var c = new List<Color>();
        var idx = new List<int>();

        void Surface(float radius, bool inside, Color color)
        {
            int start = v.Count;
            for (int j = 0; j <= along; j++)
            {
                float z = 1f - 2f * j / along;
                for (int i = 0; i <= arc; i++)
                {
                    float a = MathF.PI * i / arc; // 0 = right rim, π = left rim, through the bottom
                    var dir = new Vector3(MathF.Cos(a), -MathF.Sin(a), 0f);
                    v.Add(new Vector3(0f, Lift, z) + dir * radius);
                    n.Add(inside ? -dir : dir);
                    uv.Add(new Vector2(i / (float)arc, j / (float)along));
                    c.Add(color);
                }
            }
            for (int j = 0; j < along; j++)
                for (int i = 0; i < arc; i++)
                {
                    int a0 = start + j * (arc + 1) + i, a1 = a0 + 1, b0 = a0 + arc + 1, b1 = b0 + 1;
                    Tri(a0, b0, a1);
                    Tri(a1, b0, b1);
                }
        }

        void Tri(int a, int b, int d)
        {
            var face = Vector3.Cross(v[b] - v[a], v[d] - v[a]);
            if (Vector3.Dot(face, n[a] + n[b] + n[d]) < 0f) (b, d) = (d, b);
            idx.Add(a); idx.Add(b); idx.Add(d);
        }

        void Rim(float side)
        {
            int s = v.Count;
            var up = Vector3.UnitY;
            float x0 = side * Radius, x1 = side * (Radius + Wall);
            foreach (var (x, z) in new[] { (x0, 1f), (x1, 1f), (x1, -1f), (x0, -1f) })
            {
                v.Add(new Vector3(x, Lift, z)); n.Add(up); uv.Add(Vector2.Zero); c.Add(rim);
            }
            Tri(s, s + 1, s + 2);
            Tri(s, s + 2, s + 3);
        }

        Surface(Radius, inside: true, body);
        Surface(Radius + Wall, inside: false, body.Darker(0.85f));
        Rim(1f);
        Rim(-1f);
        var colors = c.ToArray();
        return new Mesh("Half-pipe", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray(), colors);
    }

    private static Mesh HalfRing(float radius, float width, Color color)
    {
        const int arc = 14;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (int i = 0; i <= arc; i++)
        {
            float a = MathF.PI * i / arc;
            var dir = new Vector3(MathF.Cos(a), -MathF.Sin(a), 0f);
            v.Add(dir * radius + new Vector3(0, 0, width * 0.5f)); n.Add(dir); uv.Add(Vector2.Zero);
            v.Add(dir * radius - new Vector3(0, 0, width * 0.5f)); n.Add(dir); uv.Add(Vector2.Zero);
        }
        for (int i = 0; i < arc; i++)
        {
            int a = i * 2;
            idx.Add(a); idx.Add(a + 2); idx.Add(a + 1);
            idx.Add(a + 1); idx.Add(a + 2); idx.Add(a + 3);
        }
        var m = new Mesh("Stripe", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
        return m.WithColor(color);
    }

    private static Mesh BuildWater()
    {
        // a shallow curved strip near the bottom of the channel
        const int arc = 8;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        float r = Radius - 0.02f;
        for (int j = 0; j <= 1; j++)
        {
            float z = j == 0 ? 1f : -1f;
            for (int i = 0; i <= arc; i++)
            {
                float a = MathF.PI * (0.3f + 0.4f * i / arc);
                var dir = new Vector3(MathF.Cos(a), -MathF.Sin(a), 0f);
                v.Add(new Vector3(0f, Lift, z) + dir * r);
                n.Add(-dir);
                uv.Add(new Vector2(i / (float)arc, j * 2f));
            }
        }
        for (int i = 0; i < arc; i++)
        {
            int a = i, b = i + arc + 1;
            idx.Add(a); idx.Add(b); idx.Add(a + 1);
            idx.Add(a + 1); idx.Add(b); idx.Add(b + 1);
        }
        var m = new Mesh("Water", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
        m.RecalculateNormals();
        return m;
    }
}
