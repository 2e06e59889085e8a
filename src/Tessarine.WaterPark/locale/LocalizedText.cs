using System;
using System.Globalization;
using Tessarine.Engine;

namespace Tessarine.Locale;

/// <summary>
/// A label that shows a text of the language tables by key, with up to two figures or words in its
/// placeholders, and writes itself again when the language changes. Writing it allocates nothing: the text
/// is composed into the label's own buffer.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    public string key = "";

    /// <summary>The label written; this object's own when not set.</summary>
    public Text? text;

    private Localization? localization;
    private readonly Subscriptions untilDestroyed = new();
    private Arg arg0, arg1;

    private struct Arg
    {
        public string? Word;
        public long Number;
        public bool IsNumber;

        public readonly int Write(Span<char> into)
        {
            if (!IsNumber) return CopyOf(Word, into);
            return Number.TryFormat(into, out int n, default, CultureInfo.InvariantCulture) ? n : 0;
        }

        private static int CopyOf(string? s, Span<char> into)
        {
            if (s == null || s.Length > into.Length) return 0;
            s.AsSpan().CopyTo(into);
            return s.Length;
        }
    }

    public Localization Localization => localization ??= Localization.Of(Scene);

    /// <summary>Shows a text as given: the label's key, if any, is dropped so a change of language leaves it alone.</summary>
    public static void SetPlain(Text? label, string value)
    {
        if (label == null) return;
        var l = label.GetComponent<LocalizedText>();
        if (l != null) l.key = "";
        label.Value = value;
    }

    /// <summary>The label's own localizer, added when it has none (a label built in a test, say).</summary>
    public static LocalizedText? On(Text? label)
    {
        if (label == null || label.IsDestroyed) return null;
        var l = label.GetComponent<LocalizedText>() ?? label.GameObject.AddComponent<LocalizedText>();
        l.text ??= label;
        return l;
    }

    protected override void Awake()
    {
        text ??= GetComponent<Text>();
        // a copy gets its own subscription, not its template's
        localization = null;
        untilDestroyed.Bind(Localization.Changed, Refresh);
        Refresh();
    }

    protected override void OnDestroy()
    {
        untilDestroyed.UnbindAll();
    }

    public void SetKey(string value)
    {
        key = value;
        arg0 = default;
        arg1 = default;
        Refresh();
    }

    public void SetKey(string value, long number0)
    {
        key = value;
        arg0 = new Arg { Number = number0, IsNumber = true };
        arg1 = default;
        Refresh();
    }

    public void SetKey(string value, long number0, long number1)
    {
        key = value;
        arg0 = new Arg { Number = number0, IsNumber = true };
        arg1 = new Arg { Number = number1, IsNumber = true };
        Refresh();
    }

    public void SetKey(string value, string word0, string word1 = "")
    {
        key = value;
        arg0 = new Arg { Word = word0 };
        arg1 = new Arg { Word = word1 };
        Refresh();
    }

    /// <summary>Writes the label in the language on show.</summary>
    public void Refresh()
    {
        if (text == null || key.Length == 0) return;
        string template = Localization.Get(key);
        if (!arg0.IsNumber && arg0.Word == null)
        {
            text.Value = template;
            return;
        }
        Span<char> a = stackalloc char[64];
        Span<char> b = stackalloc char[64];
        int na = arg0.Write(a), nb = arg1.Write(b);
        Span<char> buffer = stackalloc char[256];
        int n = TextTables.Format(template, buffer, a[..na], b[..nb]);
        if (n >= 0) text.SetChars(buffer[..n]);
        else text.Value = template;
    }
}
