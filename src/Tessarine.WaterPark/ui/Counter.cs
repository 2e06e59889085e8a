using System;
using System.Globalization;
using System.Text;
using Tessarine.Engine;

namespace Tessarine.Interface;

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

    // parsed once per format; a count shows a new number every frame, written into the label's own buffer
    private CompositeFormat? parsed;
    private string? parsedFrom;

    private void Show(int n)
    {
        if (label == null) return;
        if (!ReferenceEquals(parsedFrom, format))
        {
            parsed = CompositeFormat.Parse(format);
            parsedFrom = format;
        }
        Span<char> buffer = stackalloc char[128];
        if (buffer.TryWrite(CultureInfo.InvariantCulture, parsed!, out int written, n)) label.SetChars(buffer[..written]);
        else label.Value = string.Format(CultureInfo.InvariantCulture, parsed!, n);
    }
}
