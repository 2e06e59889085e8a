using System;
using System.Collections.Generic;
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Util;

namespace Tessarine.Park;

/// <summary>Shows a "+amount" pop-up over a visitor for every payment it gets.</summary>
public sealed class PaymentPopups : Behaviour, ILanguageAware
{
    /// <summary>How far above the visitor's feet the pop-up starts.</summary>
    public float height = 1f;

    // a visitor earns the same few amounts over and over: keep their texts instead of building one per payment
    private const int CacheLimit = 512;
    [NonCloned] private Dictionary<ulong, string> texts = new();
    private Action<Bot, ulong>? paidHandler;

    protected override void OnCloned(Cloner cloner)
    {
        texts = new Dictionary<ulong, string>();
        paidHandler = null;
    }

    protected override void OnEnable()
    {
        paidHandler ??= OnPaid;
        Bot.OnPaid -= paidHandler;
        Bot.OnPaid += paidHandler;
    }

    // the texts cached are in the language they were made in: a change of language empties the cache
    private Interface.LanguageListener language;

    protected override void OnDestroy() => language.Release();

    void ILanguageAware.OnLanguageChanged() => texts.Clear();

    protected override void OnDisable()
    {
        if (paidHandler != null) Bot.OnPaid -= paidHandler;
    }

    /// <summary>"+" and the amount in the abbreviated money format.</summary>
    public string TextFor(ulong amount)
    {
        var shown = language.Of(this).Language;
        if (texts.TryGetValue(amount, out var text)) return text;
        text = "+" + Utilities.GetTranslatedValueWithAbreviation(amount, shown);
        if (texts.Count >= CacheLimit) texts.Clear();
        texts.Add(amount, text);
        return text;
    }

    private void OnPaid(Bot bot, ulong amount)
    {
        var spawner = ScoreTextSpawner.Instance;
        // the paid event is class-wide: only this scene's visitors, shown by this scene's spawner
        if (spawner == null || bot == null || bot.IsDestroyed || bot.Scene != Scene || spawner.Scene != Scene) return;
        spawner.ShowUIText(bot.Transform.Position + new Vector3(0f, height, 0f), TextFor(amount));
    }
}
