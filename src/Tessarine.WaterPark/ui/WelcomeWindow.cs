using System;
using System.Numerics;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Locale;
using Tessarine.Util;

namespace Tessarine.Interface;

/// <summary>
/// "Welcome back": how long the park ran while the player was away and the Gold it earned, both counting up,
/// over a claim button that pays the Gold and closes to the HUD.
/// </summary>
public sealed class WelcomeWindow : UIWindow, ILanguageAware, IEarningsWindow
{
    /// <summary>The line on how the park earns while away, and the numbers it states.</summary>
    public Text? noteText;
    public float awayFactor = 0.5f;
    public float maxAwaySeconds = 7200f;

    private LanguageListener language;
    private float shownProgress;

    public static WelcomeWindow? Instance { get => Scene.Current?.Services.Get<WelcomeWindow>(); private set => Scene.RequireCurrent().Services.Set<WelcomeWindow, IEarningsWindow>(value); }

    /// <summary>"1 h 24 min".</summary>
    public Text? timeText;

    /// <summary>"+18k".</summary>
    public Text? goldText;

    public HyperCasualButton? claimButton;

    /// <summary>The coin beside the amount; it pops when the count ends.</summary>
    public RectTransform? coinRect;

    /// <summary>Seconds the figures take to count up.</summary>
    public float countTime = 1.2f;

    /// <summary>The figures on show.</summary>
    public double Seconds { get; private set; }
    public ulong Gold { get; private set; }

    /// <summary>The Gold the last claim added.</summary>
    public ulong LastClaimed { get; private set; }

    private Action<float>? showProgress;
    private Action? countDone;

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
        WriteNote();
    }

    void ILanguageAware.OnLanguageChanged()
    {
        WriteNote();
        ShowProgress(shownProgress);
    }

    private void WriteNote()
    {
        if (noteText == null) return;
        var texts = language.Of(this);
        noteText.Value = texts.Format(TextKeys.WelcomeNote, Share(texts, awayFactor),
            OfflineEarnings.FormatAway(maxAwaySeconds, texts.Language, texts.Tables));
    }

    // "half", "a quarter", "all", or a plain percentage
    private static string Share(Localization texts, float factor)
    {
        if (MathF.Abs(factor - 0.5f) < 1e-4f) return texts.Get(TextKeys.ShareHalf);
        if (MathF.Abs(factor - 0.25f) < 1e-4f) return texts.Get(TextKeys.ShareQuarter);
        if (MathF.Abs(factor - 1f) < 1e-4f) return texts.Get(TextKeys.ShareAll);
        return texts.Format(TextKeys.SharePercent, MathF.Round(factor * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy()
    {
        language.Release();
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    /// <summary>Opens with these figures, or, already open, counts on to them.</summary>
    public void Show(double seconds, ulong gold)
    {
        Seconds = seconds;
        Gold = gold;
        if (!IsOpen) OpenAnimated();
        else Count(0f);
    }

    protected override void Open()
    {
        if (UI.Instance is { IsDimmed: false } ui) ui.ShowDimmer();
        claimButton?.Activate();
        Count(0f);
    }

    protected override void Close()
    {
        Scene.Tweens.Kill(this);
        if (UI.Instance is { IsDimmed: true } ui) ui.HideDimmer();
    }

    protected override void SignEvents()
    {
        if (claimButton != null) whileOpen.Bind(claimButton.OnClickUp, Claim);
    }

    private void Count(float from)
    {
        var tw = Scene.Tweens;
        tw.Kill(this);
        showProgress ??= ShowProgress;
        countDone ??= CountDone;
        if (coinRect != null) coinRect.LocalScale = Vector3.One;
        ShowProgress(from);
        // unscaled: the window may open in the frame the game's clock starts again
        tw.Float(from, 1f, countTime, showProgress).SetEase(Ease.OutCubic).SetUpdate(true).OnComplete(countDone).SetId(this);
    }

    private void ShowProgress(float p)
    {
        p = Math.Clamp(p, 0f, 1f);
        shownProgress = p;
        var texts = language.Of(this);
        if (timeText != null) timeText.Value = OfflineEarnings.FormatAway(Seconds * p, texts.Language, texts.Tables);
        // the last steps of the count must land on the amount itself, not a rounding below it
        ulong shown = p >= 1f ? Gold : (ulong)Math.Floor(Gold * (double)p);
        if (goldText != null) goldText.Value = "+" + Utilities.GetTranslatedValueWithAbreviation(shown, texts.Language);
    }

    private void CountDone()
    {
        ShowProgress(1f);
        if (coinRect != null) Scene.Tweens.PunchScale(coinRect, new Vector3(0.2f, 0.2f, 0f), 0.3f, 6, 0.6f).SetUpdate(true).SetId(this);
    }

    /// <summary>Pays the offer and closes to the HUD, once.</summary>
    public void Claim()
    {
        if (!IsOpen) return;
        LastClaimed = OfflineEarnings.Instance?.Claim() ?? 0;
        claimButton?.Deactivate();
        CloseAnimated();
        HUD.Instance?.OpenAnimated();
    }
}
