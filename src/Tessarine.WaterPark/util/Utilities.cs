using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Util;

/// <summary>Stateless helpers shared by the game: the money abbreviation and small numeric and geometric tools.</summary>
public static class Utilities
{
    private static readonly double[] powersOfTen = BuildPowers();

    private static double[] BuildPowers()
    {
        var p = new double[22];
        for (int i = 0; i < p.Length; i++) p[i] = Math.Pow(10, i);
        return p;
    }

    /// <summary>
    /// Money as a short text: 1234 → "1.23k", 25000000 → "25m", 10^15 → "1aa", 10^18 → "1ab" in English; in
    /// Chinese by ten thousands, 12345 → "1.23万", 250000000 → "2.5亿". Digits are truncated, never rounded up.
    /// </summary>
    public static string GetTranslatedValueWithAbreviation(ulong value, Language language = Language.English)
    {
        Span<char> text = stackalloc char[AbbreviationBufferLength];
        int n = WriteAbbreviation(value, text, language);
        if (n >= 0) return new string(text[..n]);
        // a culture whose decimal separator is longer than the buffer allows for
        var big = new char[AbbreviationBufferLength + CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator.Length];
        return new string(big, 0, WriteAbbreviation(value, big));
    }

    /// <summary>Room for the text of <see cref="WriteAbbreviation"/> with any ordinary decimal separator.</summary>
    public const int AbbreviationBufferLength = 16;

    /// <summary>
    /// Writes the text of <see cref="GetTranslatedValueWithAbreviation"/> into <paramref name="destination"/>
    /// and returns its length, or -1 when it does not fit. Nothing is allocated, so a readout can compare the
    /// text with what it shows before it builds a string.
    /// </summary>
    public static int WriteAbbreviation(ulong value, Span<char> destination, Language language)
    {
        if (language == Language.ChineseSimplified) return WriteChinese(value, destination);
        return WriteAbbreviation(value, destination);
    }

    /// <summary>The first amount written with a two-letter suffix ("1aa"); below it "k", "m", "b", "t" or none.</summary>
    public const ulong LetterSuffixFrom = 1_000_000_000_000_000UL;

    /// <inheritdoc cref="WriteAbbreviation(ulong, Span{char}, Language)"/>
    public static int WriteAbbreviation(ulong value, Span<char> destination)
    {
        int n = CountDigits(value);
        int e = n % 3 == 0 ? n - 3 : n - n % 3;
        if (value >= LetterSuffixFrom) return WriteLettered(value, e, destination);
        double scale = e >= 0 ? powersOfTen[e] : 1.0 / powersOfTen[-e];

        char suffix = '\0';
        if (scale / 1000.0 == 1.0) suffix = 'k';
        else if (scale / 1e6 == 1.0) suffix = 'm';
        else if (scale / 1e9 == 1.0) suffix = 'b';
        else if (scale / 1e12 == 1.0) suffix = 't';

        double q = value / scale;
        double i = Math.Truncate(q);
        int written;
        bool fits;
        if (i >= 1 && i <= 9) fits = WriteTruncated(q, 2, destination, out written);
        else if (i >= 10 && i <= 99) fits = WriteTruncated(q, 1, destination, out written);
        else fits = ((int)i).TryFormat(destination, out written, default, CultureInfo.CurrentCulture);
        if (!fits) return -1;
        if (suffix == '\0') return written;
        if (written == destination.Length) return -1;
        destination[written] = suffix;
        return written + 1;
    }

    // Past the trillions every thousandfold step takes two letters, "aa" for 10^15, "ab" for 10^18 and on, as
    // idle games write them; a single letter would run out and "q" could be read as two different sizes.
    // The figures come from integer arithmetic: a double near 10^19 would round 9.99 up to 10.
    private static int WriteLettered(ulong value, int e, Span<char> destination)
    {
        ulong unit = 1;
        for (int i = 0; i < e; i++) unit *= 10;
        if (!WriteExact(value, unit, destination, CultureInfo.CurrentCulture, out int written) || written + 2 > destination.Length) return -1;
        int step = (e - 15) / 3;
        destination[written] = (char)('a' + step / 26);
        destination[written + 1] = (char)('a' + step % 26);
        return written + 2;
    }

    // value / unit truncated to three significant figures (two decimals under 10, one under 100, none above)
    private static bool WriteExact(ulong value, ulong unit, Span<char> destination, IFormatProvider culture, out int written)
    {
        ulong whole = value / unit;
        int decimals = whole < 10 ? 2 : whole < 100 ? 1 : 0;
        if (!whole.TryFormat(destination, out written, default, culture)) return false;
        if (decimals == 0 || unit < 100) return true;
        ulong fraction = value % unit / (unit / (decimals == 2 ? 100UL : 10UL));
        if (fraction == 0) return true;
        if (decimals == 2 && fraction % 10 == 0)
        {
            fraction /= 10;
            decimals = 1;
        }
        var separator = NumberFormatInfo.GetInstance(culture).NumberDecimalSeparator;
        if (written + separator.Length + decimals > destination.Length) return false;
        separator.AsSpan().CopyTo(destination[written..]);
        written += separator.Length;
        if (decimals == 2) destination[written++] = (char)('0' + (int)(fraction / 10));
        destination[written++] = (char)('0' + (int)(fraction % 10));
        return true;
    }

    private static readonly ulong[] chineseUnits = { 10_000_000_000_000_000UL, 1_000_000_000_000UL, 100_000_000UL, 10_000UL };
    private static readonly string[] chineseUnitNames = { "亿亿", "万亿", "亿", "万" };

    // Chinese counts large amounts in ten thousands (万), hundred millions (亿) and their products, with up to
    // three figures before the unit shown as in English (1.23万, 12.3万, 123万) and four as a whole (1234万);
    // under 万 the amount is written out. Decimals use the point, whatever the machine's culture.
    private static int WriteChinese(ulong value, Span<char> destination)
    {
        int u = 0;
        while (u < chineseUnits.Length && value < chineseUnits[u]) u++;
        if (u == chineseUnits.Length)
            return value.TryFormat(destination, out int plain, default, CultureInfo.InvariantCulture) ? plain : -1;
        // integer figures: through a double, 99999999999999999 would read as 10亿亿
        bool fits = WriteExact(value, chineseUnits[u], destination, CultureInfo.InvariantCulture, out int written);
        string unit = chineseUnitNames[u];
        if (!fits || written + unit.Length > destination.Length) return -1;
        unit.AsSpan().CopyTo(destination[written..]);
        return written + unit.Length;
    }

    private static int CountDigits(ulong v)
    {
        int n = 0;
        while (v != 0) { v /= 10; n++; }
        return n;
    }

    // Exact decimal truncation. The conversion from double keeps 15 significant digits, which is what
    // turns the double just below 1.15 back into 1.15 before truncating.
    private static bool WriteTruncated(double q, int decimals, Span<char> destination, out int written) =>
        WriteTruncated(q, decimals, destination, out written, CultureInfo.CurrentCulture);

    private static bool WriteTruncated(double q, int decimals, Span<char> destination, out int written, IFormatProvider culture)
    {
        decimal d = (decimal)q;
        decimal factor = decimals == 2 ? 100m : 10m;
        decimal t = decimal.Truncate(d * factor) / factor;
        return t.TryFormat(destination, out written, decimals == 2 ? "0.##" : "0.#", culture);
    }

    /// <summary>Rounds to two significant figures, so a goal reads as "1.2m" rather than "1.23m"; past 64 bits it is the largest amount.</summary>
    public static ulong RoundToTwoFigures(double value)
    {
        // 2^64 is exact as a double; at or past it a cast would wrap round to a cheap goal
        const double limit = 18446744073709551616.0;
        if (double.IsNaN(value) || value <= 0) return 0;
        if (value >= limit) return ulong.MaxValue;
        if (value < 100) return (ulong)Math.Round(value, MidpointRounding.AwayFromZero);
        double unit = Math.Pow(10, Math.Floor(Math.Log10(value)) - 1);
        double rounded = Math.Round(value / unit, MidpointRounding.AwayFromZero) * unit;
        return rounded >= limit ? ulong.MaxValue : (ulong)rounded;
    }

    /// <summary>(value − min) / (max − min), optionally clamped to the range first and inverted.</summary>
    public static float Normalize(float currentValue, float min, float max, bool inverse, bool clamp)
    {
        if (clamp)
        {
            if (currentValue > max) currentValue = max;
            else if (currentValue < min) currentValue = min;
        }
        float r = (currentValue - min) / (max - min);
        return inverse ? 1f - r : r;
    }

    /// <summary>Maps a value from one range onto another, optionally clamped to the output range.</summary>
    public static float Remap(float inputValue, float rangeInputMin, float rangeInputMax, float rangeOutputMin, float rangeOutputMax, bool clamp)
    {
        float r = (inputValue - rangeInputMin) / (rangeInputMax - rangeInputMin) * (rangeOutputMax - rangeOutputMin) + rangeOutputMin;
        if (clamp)
        {
            if (r < rangeOutputMin) r = rangeOutputMin;
            else if (r > rangeOutputMax) r = rangeOutputMax;
        }
        return r;
    }

    /// <summary>Position relative to the canvas pivot of a world point seen through a camera.</summary>
    public static Vector2 WorldToCanvasPosition(RectTransform canvas, Camera camera, Vector3 position) =>
        ViewportToCanvasPosition(canvas, camera.WorldToViewportPoint(position));

    /// <summary>Position relative to the canvas pivot of a viewport point (0..1 across the view).</summary>
    public static Vector2 ViewportToCanvasPosition(RectTransform canvas, Vector3 viewport)
    {
        var s = canvas.Size;
        var p = canvas.Pivot;
        return new Vector2(viewport.X * s.X - s.X * p.X, viewport.Y * s.Y - s.Y * p.Y);
    }

    /// <summary>The element nearest to the target by squared distance; on ties the earliest wins; none for an empty array.</summary>
    public static T? FindClosest<T>(T[] objects, Vector3 target) where T : Component
    {
        T? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < objects.Length; i++)
        {
            float d = Vector3.DistanceSquared(objects[i].Transform.Position, target);
            if (best == null || d < bestDistance)
            {
                best = objects[i];
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Fisher–Yates shuffle from the end, with a freshly seeded generator per call.</summary>
    public static void Shuffle(List<int> list)
    {
        var rng = new Random();
        int n = list.Count;
        while (n > 1)
        {
            int k = rng.Next(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
