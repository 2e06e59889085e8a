using System;
using System.Globalization;
using System.Text;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Park;
using Tessarine.Locale;

namespace Tessarine.Interface;

/// <summary>
/// Keeps the visitor merge button's reason tag: while no level has three visitors the button cannot merge
/// whatever the Gold, so the tag counts the visitors of each level ("Need 3 alike", "Lv1 ×2  Lv2 ×1"); once
/// three match, only the price can stand in the way and the tag goes.
/// </summary>
public sealed class VisitorMergeReason : Behaviour, ILanguageAware
{
    public ButtonReason? reason;

    private LanguageListener language;

    // the tag is composed here: a new language composes it again
    void ILanguageAware.OnLanguageChanged() => shownKey = -1;

    protected override void OnDestroy() => language.Release();

    private readonly StringBuilder text = new();
    private long shownKey = -1;

    protected override void LateUpdate() => Refresh();

    /// <summary>Brings the tag up to date now; the text is rebuilt only when a count changed.</summary>
    public void Refresh()
    {
        if (reason == null) return;
        var bots = BotsManager.Instance?.activeBots;
        if (bots == null || BotsManager.Instance!.FindMergeLevel() != 0)
        {
            shownKey = -1;
            reason.Hide();
            return;
        }
        long key = KeyOf(bots);
        if (key != shownKey || !reason.IsShown)
        {
            shownKey = key;
            reason.Show(Describe(bots));
        }
    }

    // only asked while no level has three, so every count is below four and level × 4 + count names each pair
    private static long KeyOf(BotsManager.BotsByLevel bots)
    {
        long key = 17;
        var levels = bots.Levels;
        for (int i = 0; i < levels.Count; i++)
        {
            var list = bots.Get(levels[i]);
            int count = list == null ? 0 : list.Count;
            key = key * 31 + levels[i] * 4L + count;
        }
        return key;
    }

    private string Describe(BotsManager.BotsByLevel bots)
    {
        var texts = language.Of(this);
        text.Clear();
        text.Append(texts.Get(TextKeys.NeedThreeAlike)).Append('\n');
        string entry = texts.Get(TextKeys.VisitorCount);
        Span<char> level = stackalloc char[12], countText = stackalloc char[12], composed = stackalloc char[64];
        // ascending level, whatever order they first appeared in
        int written = 0, previous = 0;
        while (true)
        {
            int next = int.MaxValue, count = 0;
            var levels = bots.Levels;
            for (int i = 0; i < levels.Count; i++)
            {
                int n = bots.Get(levels[i])?.Count ?? 0;
                if (n > 0 && levels[i] > previous && levels[i] < next)
                {
                    next = levels[i];
                    count = n;
                }
            }
            if (next == int.MaxValue) break;
            if (written++ > 0) text.Append("  ");
            next.TryFormat(level, out int nl, default, CultureInfo.InvariantCulture);
            count.TryFormat(countText, out int nc, default, CultureInfo.InvariantCulture);
            int w = TextTables.Format(entry, composed, level[..nl], countText[..nc]);
            if (w >= 0) text.Append(composed[..w]);
            previous = next;
        }
        if (written == 0) text.Append(texts.Get(TextKeys.NoVisitors));
        return text.ToString();
    }
}
