using System;
using System.Collections.Generic;
using System.Numerics;
using Tessarine.CameraRig;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Locale;
using Tessarine.Util;

namespace Tessarine.Park;

/// <summary>
/// Shows a "+amount" pop-up for every payment. A piece's payments that come close together add up in one
/// pop-up, which rises in the gap under the piece's level number; a pool's add up in one over the pool.
/// </summary>
/// <remarks>
/// A crowd pays a piece every few frames: a pop-up each made piles of numbers over the level numbers. Now each
/// piece and each pool has at most one pop-up at a time: payments within <see cref="collectTime"/> of its
/// start add to it; a later one ends it and starts the next. The texts are written from characters into the
/// pop-up's text, so an amount that keeps changing allocates nothing.
/// </remarks>
public sealed class PaymentPopups : Behaviour, ILanguageAware
{
    /// <summary>How far above the visitor's feet a pop-up starts when no piece or pool paid.</summary>
    public float height = 1f;

    /// <summary>Seconds from a pop-up's start during which later payments of its piece or pool add to it.</summary>
    public float collectTime = 0.45f;

    /// <summary>
    /// Where a piece's pop-up starts and how far it rises, as fractions of the way on screen from the piece's
    /// level number to the next piece's number downhill; it stays in the gap between the two.
    /// </summary>
    public float pieceStart = 0.68f;
    public float pieceRise = 0.24f;

    /// <summary>Canvas units a pool's pop-up rises from the pool's middle.</summary>
    public float poolRise = 60f;

    // one per piece or pool that paid lately; a board holds a few dozen, so a short array searched in order
    private const int SlotCount = 64;

    private struct Slot
    {
        public Component? source;
        public ScoreTextUI? popup;
        public int play;
        public ulong amount;
    }

    [NonCloned] private Slot[] slots = new Slot[SlotCount];
    [NonCloned] private char[] buffer = new char[40];

    // a visitor earns the same few amounts over and over: keep their texts instead of building one per payment
    private const int CacheLimit = 512;
    [NonCloned] private Dictionary<ulong, string> texts = new();
    private readonly Subscriptions whileEnabled = new();

    protected override void OnCloned(Cloner cloner)
    {
        texts = new Dictionary<ulong, string>();
        slots = new Slot[SlotCount];
        buffer = new char[40];
    }

    protected override void OnEnable()
    {
        whileEnabled.BindStatic((Action<Bot, ulong>)OnPaid, static h => Bot.OnPaid += h, static h => Bot.OnPaid -= h);
    }

    // the texts cached are in the language they were made in: a change of language empties the cache
    private LanguageListener language;

    protected override void OnDestroy() => language.Release();

    void ILanguageAware.OnLanguageChanged() => texts.Clear();

    protected override void OnDisable()
    {
        whileEnabled.UnbindAll();
        Array.Clear(slots);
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

    /// <summary>The pop-up now collecting the payments of a piece's trigger or a pool, if any.</summary>
    public ScoreTextUI? CollectingFor(Component source)
    {
        int i = Find(source);
        return i >= 0 && IsLive(slots[i]) ? slots[i].popup : null;
    }

    private void OnPaid(Bot bot, ulong amount)
    {
        var spawner = ScoreTextSpawner.Instance;
        // the paid event is class-wide: only this scene's visitors, shown by this scene's spawner
        if (spawner == null || bot == null || bot.IsDestroyed || bot.Scene != Scene || spawner.Scene != Scene) return;
        var source = bot.PaidBy;
        if (source == null || source.IsDestroyed || !TryPlace(source, out var start, out float rise))
        {
            spawner.ShowUIText(bot.Transform.Position + new Vector3(0f, height, 0f), TextFor(amount));
            return;
        }

        int i = Find(source);
        if (i >= 0 && IsLive(slots[i]))
        {
            ref var slot = ref slots[i];
            if (slot.popup!.Elapsed < collectTime)
            {
                slot.amount = amount > ulong.MaxValue - slot.amount ? ulong.MaxValue : slot.amount + amount;
                Write(slot.popup, slot.amount);
                return;
            }
            // the next one starts where this one did: it goes, so the two never stack
            slot.popup.End();
        }
        var popup = spawner.ShowUITextOnCanvas(start, rise, ReadOnlySpan<char>.Empty);
        if (popup == null) return;
        Write(popup, amount);
        if (i < 0) i = FreeSlot();
        slots[i] = new Slot { source = source, popup = popup, play = popup.Plays, amount = amount };
    }

    private void Write(ScoreTextUI popup, ulong amount)
    {
        if (popup.textField == null) return;
        var span = buffer.AsSpan();
        span[0] = '+';
        int n = Utilities.WriteAbbreviation(amount, span[1..], language.Of(this).Language);
        popup.textField.SetChars(span[..(n + 1)]);
    }

    // A piece's pop-up sits in the gap under its level number; a pool's over the pool's middle.
    private bool TryPlace(Component source, out Vector2 start, out float rise)
    {
        start = default;
        rise = 0f;
        var ui = UI.Instance;
        var camera = CameraController.CurrentCamera(Scene);
        if (ui == null || camera == null) return false;
        var canvas = ui.CanvasRectTransform;
        if (source is MoneyTrigger { parent: { IsDestroyed: false } slide })
        {
            var number = slide.levelText != null ? slide.levelText.Transform.Position : slide.Transform.Position;
            var next = number + (slide.Exit - slide.Entry);
            var a = Utilities.WorldToCanvasPosition(canvas, camera, number);
            var b = Utilities.WorldToCanvasPosition(canvas, camera, next);
            start = Vector2.Lerp(a, b, pieceStart);
            rise = MathF.Abs(b.Y - a.Y) * pieceRise;
            return true;
        }
        if (source is Finish finish)
        {
            var pool = finish.activeSetup != null ? finish.activeSetup.Transform.Position : finish.Transform.Position;
            start = Utilities.WorldToCanvasPosition(canvas, camera, pool);
            rise = poolRise;
            return true;
        }
        return false;
    }

    private int Find(Component source)
    {
        for (int i = 0; i < slots.Length; i++)
            if (ReferenceEquals(slots[i].source, source)) return i;
        return -1;
    }

    // the pop-up is still on the play it started for this source (a reused one may be someone else's now)
    private static bool IsLive(in Slot slot) =>
        slot.popup is { IsDestroyed: false, IsPlaying: true } p && p.Plays == slot.play;

    private int FreeSlot()
    {
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].source == null || slots[i].source!.IsDestroyed || !IsLive(slots[i])) return i;
        // every slot busy: the first is as good as any, its pop-up plays on unmerged
        return 0;
    }
}
