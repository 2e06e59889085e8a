using System;
using System.Globalization;
using System.Text;
using Tessarine.Engine;

namespace Tessarine.Controls;

/// <summary>An integer label with a format string that can count linearly to a new value.</summary>
public sealed class Counter : Behaviour
{
    public string format = "{0}";
    public Text? label;
    public int value;

    public int GetCount() => value;

    /// <summary>Shows the value at once; a running count is not stopped.</summary>
    public void SetCountQuiet(int v)
    {
        value = v;
        Show(v);
    }

    /// <summary>Counts the label from the old value to <paramref name="v"/>; the value itself changes at once.</summary>
    public void SetCount(int v, float duration)
    {
        int old = value;
        value = v;
        Scene.Tweens.Kill(this);
        Scene.Tweens.Float(old, v, duration, x => Show((int)MathF.Floor(x))).SetEase(Ease.Linear).SetId(this);
    }

    // parsed once per format; a count shows a new number every frame, written into the label's own buffer.
    // The usual "text {0} text" is written by hand around int.TryFormat: the general formatter is generic
    // over the argument, and its unoptimised form (the runtime's own code, before it is compiled for
    // speed) boxes the number on every call
    private string? parsedFrom;
    private CompositeFormat? parsed;
    private string prefix = "", suffix = "";
    private string? numberFormat;
    private bool simple;

    private void Show(int n)
    {
        if (label == null) return;
        if (!ReferenceEquals(parsedFrom, format)) Parse(format);
        Span<char> buffer = stackalloc char[128];
        if (simple && TryWriteSimple(buffer, n, out int length)) label.SetChars(buffer[..length]);
        else if (buffer.TryWrite(CultureInfo.InvariantCulture, parsed!, out int written, n)) label.SetChars(buffer[..written]);
        else label.Value = string.Format(CultureInfo.InvariantCulture, parsed!, n);
    }

    private bool TryWriteSimple(Span<char> buffer, int n, out int length)
    {
        length = 0;
        if (prefix.Length > buffer.Length) return false;
        prefix.AsSpan().CopyTo(buffer);
        if (!n.TryFormat(buffer[prefix.Length..], out int digits, numberFormat, CultureInfo.InvariantCulture)) return false;
        int end = prefix.Length + digits;
        if (!suffix.AsSpan().TryCopyTo(buffer[end..])) return false;
        length = end + suffix.Length;
        return true;
    }

    // CompositeFormat.Parse throws on a malformed format, as string.Format would: a wrong format in content
    // is a fault to see, not to hide
    private void Parse(string f)
    {
        parsed = CompositeFormat.Parse(f);
        parsedFrom = f;
        simple = SplitSimple(f, out prefix, out suffix, out numberFormat);
    }

    /// <summary>
    /// Splits a format with exactly one "{0}" or "{0:N0}"-style hole and no alignment into the texts around it
    /// and the number's own format.
    /// </summary>
    private static bool SplitSimple(string f, out string before, out string after, out string? number)
    {
        before = after = "";
        number = null;
        var text = new StringBuilder();
        bool found = false;
        for (int i = 0; i < f.Length; i++)
        {
            char c = f[i];
            if (c == '{' && i + 1 < f.Length && f[i + 1] == '{') { text.Append('{'); i++; continue; }
            if (c == '}' && i + 1 < f.Length && f[i + 1] == '}') { text.Append('}'); i++; continue; }
            if (c == '}') return false;
            if (c != '{') { text.Append(c); continue; }
            int close = f.IndexOf('}', i + 1);
            if (found || close < 0) return false;
            var hole = f.AsSpan(i + 1, close - i - 1);
            if (hole.SequenceEqual("0")) number = null;
            else if (hole.StartsWith("0:") && hole.IndexOfAny('{', '}') < 0) number = hole[2..].ToString();
            else return false;
            before = text.ToString();
            text.Clear();
            found = true;
            i = close;
        }
        after = text.ToString();
        return found;
    }
}
