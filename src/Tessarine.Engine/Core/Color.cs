/*
 * Holds a colour as four floats and offers blending, tinting, hex parsing and exact comparison.
 * The operations return new values rather than changing their operands. Lerp limits only t, and
 * the constructor and operators store whatever they are given or compute, so channels can leave
 * 0..1.
 */
using System;
using System.Globalization;

namespace Tessarine.Engine;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathX.Clamp01(t);
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // Strips however many '#' lead the text, so "FF8000" parses as well.
        var h = hex.TrimStart('#');
        if (h.Length != 6 && h.Length != 8) throw new FormatException($"colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        // AllowHexSpecifier admits no sign or spaces, and eight digits exactly fill a uint, so
        // overflow cannot occur.
        if (!uint.TryParse(h, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            throw new FormatException($"colour '{hex}' has characters that are not hexadecimal digits");
        // Six digits get an opaque alpha byte so both lengths unpack alike: "#FF8000" becomes
        // 0xFF8000FF, giving about (1, 0.502, 0, 1).
        if (h.Length == 6) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    /// <summary>
    /// Keeps alpha, unlike the float operator, which scales it too; k above 1 brightens.
    /// </summary>
    public Color Darker(float k) => new(R * k, G * k, B * k, A);

    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public override string ToString() => FormattableString.Invariant($"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
