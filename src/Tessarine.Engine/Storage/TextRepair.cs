using System;
using System.Text;

namespace Tessarine.Engine;

/// <summary>Replaces the halves of UTF-16 surrogate pairs that stand alone: JSON can spell them, UTF-8 cannot hold them.</summary>
internal static class TextRepair
{
    internal static string ReplaceLoneSurrogates(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            var sb = new StringBuilder(text.Length);
            for (int j = 0; j < text.Length; j++)
            {
                char c = text[j];
                if (char.IsHighSurrogate(c) && j + 1 < text.Length && char.IsLowSurrogate(text[j + 1]))
                {
                    sb.Append(c).Append(text[++j]);
                }
                else sb.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
            }
            return sb.ToString();
        }
        return text;
    }

    /// <summary>
    /// Rewrites every <c>\uXXXX</c> escape inside a JSON string of <paramref name="json"/> that names a lone
    /// surrogate as <c>\uFFFD</c>, in place (same length, so positions in the text stay true); returns how many.
    /// </summary>
    internal static int ReplaceLoneSurrogateEscapes(Span<byte> json)
    {
        // only a string can hold a backslash, so there is nothing to do without one
        if (json.IndexOf((byte)'\\') < 0) return 0;
        int replaced = 0;
        bool inString = false;
        for (int i = 0; i < json.Length; i++)
        {
            byte b = json[i];
            if (!inString)
            {
                if (b == '"') inString = true;
                continue;
            }
            if (b == '"')
            {
                inString = false;
                continue;
            }
            if (b != '\\') continue;
            if (i + 1 >= json.Length) break;
            if (json[i + 1] != 'u' || !TryHex(json, i + 2, out int unit))
            {
                i++; // a two-character escape such as \" or \\
                continue;
            }
            if (unit is >= 0xD800 and <= 0xDBFF && TryHex(json, i + 8, out int low) && json[i + 6] == '\\' && json[i + 7] == 'u'
                && low is >= 0xDC00 and <= 0xDFFF)
            {
                i += 11;
                continue;
            }
            if (unit is >= 0xD800 and <= 0xDFFF)
            {
                "FFFD"u8.CopyTo(json.Slice(i + 2, 4));
                replaced++;
            }
            i += 5;
        }
        return replaced;
    }

    private static bool TryHex(Span<byte> json, int at, out int value)
    {
        value = 0;
        if (at < 0 || at + 4 > json.Length) return false;
        for (int k = 0; k < 4; k++)
        {
            int d = json[at + k] switch
            {
                >= (byte)'0' and <= (byte)'9' => json[at + k] - '0',
                >= (byte)'a' and <= (byte)'f' => json[at + k] - 'a' + 10,
                >= (byte)'A' and <= (byte)'F' => json[at + k] - 'A' + 10,
                _ => -1,
            };
            if (d < 0) return false;
            value = value * 16 + d;
        }
        return true;
    }
}
