using System;
using System.Globalization;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Locale;
using Tessarine.Util;

namespace Tessarine.Interface;

/// <summary>
/// The level-complete window: the level title, the level reward and a claim multiplied by the timing gauge,
/// with the leaderboard played first when there is one. Group 0 holds the reward, group 1 the leaderboard.
/// </summary>
public sealed class CompletedWindow : UIWindowGroups
{
    public static CompletedWindow? Instance { get => Scene.Current?.Services.Get<CompletedWindow>(); private set => Scene.RequireCurrent().Services.Set(value); }

    public const int RewardGroup = 0;
    public const int LeaderboardGroup = 1;

    /// <summary>Real seconds the finished leaderboard stays before the reward fades in.</summary>
    public const float LeaderboardHold = 1.5f;

    public const float GroupFadeTime = 0.2f;

    /// <summary>How long the reward text counts down to 0 after a claim.</summary>
    public const float CountDownTime = 1f;

    public Text? levelText;
    public CurrencyView? rewardView;
    public HyperCasualButton? multiRewardButton;
    public Text? multiRewardButtonMultiplier;
    public FakeLeaderboard? fakeLeaderboard;
    public TapOnTimeView? tapOnTimeView;

    /// <summary>The leaderboard played before the reward; none shows the reward at once.</summary>
    public FakeLeaderboard? FakeLeaderboard => fakeLeaderboard;

    private LevelController? level;

    // the multiplier the live texts were last written for; 0 is never shown, so it forces a rewrite
    private ulong shownMultiplier;

    private Localization? localization;

    protected override void Awake()
    {
        Instance = this;
        localization = Localization.Of(Scene);
        // the live claim text is written by this window, not by its label: a new language rewrites it
        untilDestroyed.Bind(localization.Changed, () => shownMultiplier = 0);
        base.Awake();
    }

    protected override void Start()
    {
        // here rather than in Awake: the window may be built before the level flow's managers wake
        level = LevelController.Instance;
        if (level != null)
            untilDestroyed.Bind(level, (Action)OnLevelCompleteWindowRequested,
                static (l, h) => l.LevelCompleteWindowRequested += h, static (l, h) => l.LevelCompleteWindowRequested -= h);
        base.Start();
    }

    protected override void OnDestroy()
    {
        level = null;
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    private void OnLevelCompleteWindowRequested() => OpenAnimated();

    /// <summary>Writes the title and the plain reward.</summary>
    public void UpdateInfo()
    {
        var flow = LevelController.Instance;
        if (flow is { IsBonusLevel: true }) LocalizedText.On(levelText)?.SetKey(TextKeys.BonusLevel);
        else LocalizedText.On(levelText)?.SetKey(TextKeys.LevelTitle, flow?.CurrentLevel ?? 1);
        // a reward of some minutes of a big park's income reads as the Gold readout does: "+220k", not its digits
        rewardView?.SetText("+" + Utilities.GetTranslatedValueWithAbreviation(Reward, ShownLanguage));
    }

    public void ActivateAllButtons() => multiRewardButton?.Activate();

    public void DeactivateAllButtons() => multiRewardButton?.Deactivate();

    private static ulong Reward => CurrencyController.Instance?.LevelReward ?? 0;

    protected override void Open()
    {
        UpdateInfo();
        UI.Instance?.ShowDimmer();
        ActivateAllButtons();
        LocalizedText.On(multiRewardButtonMultiplier)?.SetKey(TextKeys.ClaimTimes, (long)(CurrencyController.Instance?.AdRewardMultiplier ?? 0));
        tapOnTimeView?.PlayArrow();
        shownMultiplier = 0;

        if (fakeLeaderboard == null)
        {
            ShowGroup(RewardGroup);
            return;
        }
        ShowGroup(LeaderboardGroup);
        fakeLeaderboard.Play(OnLeaderboardFinished);
    }

    private void OnLeaderboardFinished()
    {
        Scene.Tweens.Kill(this);
        Scene.Tweens.DelayedCall(LeaderboardHold, ShowRewardGroup, unscaled: true).SetId(this);
    }

    private void ShowRewardGroup() => ShowGroup(RewardGroup, GroupFadeTime);

    // After every Update, so the texts show where the gauge's arrow stands this frame: a claim next frame
    // reads the gauge before it moves again and pays exactly what the button says.
    protected override void LateUpdate()
    {
        if (tapOnTimeView == null || multiRewardButton == null || !multiRewardButton.isInteractive) return;
        ulong m = tapOnTimeView.GetClaimMultiplier();
        // the strings are rebuilt only when the zone changes, not every frame
        if (m == shownMultiplier) return;
        shownMultiplier = m;
        // the arrow crosses a zone several times a second: the texts are written into the labels' own buffers
        Span<char> text = stackalloc char[32];
        Span<char> figure = stackalloc char[24];
        m.TryFormat(figure, out int f, default, CultureInfo.InvariantCulture);
        int n = TextTables.Format(localization?.Get(TextKeys.ClaimTimes) ?? "x{0}", text, figure[..f]);
        if (n >= 0) multiRewardButton.Text?.SetChars(text[..n]);
        n = Prefixed(text, "+", Currency.SaturatingMultiply(Reward, m));
        rewardView?.SetChars(text[..n]);
    }

    private int Prefixed(Span<char> into, string prefix, ulong value)
    {
        prefix.AsSpan().CopyTo(into);
        int written = Utilities.WriteAbbreviation(value, into[prefix.Length..], ShownLanguage);
        return prefix.Length + Math.Max(0, written);
    }

    private Language ShownLanguage => localization?.Language ?? Language.English;

    protected override void SignEvents()
    {
        if (multiRewardButton != null) whileOpen.Bind(multiRewardButton.OnClickUp, OnMultiRewardButtonClick);
    }

    /// <summary>The multiplied claim: the reward times the gauge's zone.</summary>
    public void OnMultiRewardButtonClick()
    {
        // never the gauge's −1 for a position no zone covers: the unsigned reward would wrap round to a fortune
        ulong m = tapOnTimeView?.GetClaimMultiplier() ?? 1UL;
        CurrencyController.Instance?.AddLevelReward(m);
        OnFinishButtonClick(Currency.SaturatingMultiply(Reward, m));
        tapOnTimeView?.StopArrow();
    }

    /// <summary>The plain claim, the reward once.</summary>
    public void OnNextButtonClick()
    {
        CurrencyController.Instance?.AddLevelReward(1);
        OnFinishButtonClick(Reward);
        tapOnTimeView?.StopArrow();
    }

    private void OnFinishButtonClick(ulong claimed)
    {
        DeactivateAllButtons();
        if (rewardView == null)
        {
            OnClose();
            return;
        }
        // the count starts from the view's last amount, which the "+" texts never set: start it from what was
        // claimed, so the player sees the reward drain away into the Gold
        rewardView.SetText(claimed);
        rewardView.SetText(0, CountDownTime, OnClose);
    }

    private void OnClose()
    {
        var flow = LevelController.Instance;
        // a chest window takes over from here; opening it closes this one
        if (flow != null && flow.InvokeChestSpawn()) return;
        CloseAnimated();
        UI.Instance?.HideDimmer();
        flow?.LoadNextLevel();
    }
}
