using System;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Platform;

namespace Tessarine.Interface;

/// <summary>
/// The window open during play: settings, visitor merge and speed buttons, and two groups that follow the
/// park's zone (0: merge board, 1: visitors).
/// </summary>
public sealed class HUD : UIWindowGroups, IHud
{
    public static HUD? Instance { get => Scene.Current?.Services.Get<HUD>(); private set => Scene.RequireCurrent().Services.Set<HUD, IHud>(value); }

    public HyperCasualButton? settingsButton;
    public HyperCasualButton? mergeButton;
    public HyperCasualButton? speedUpButton;

    /// <summary>In the merge-board group: glides to the visitors zone.</summary>
    public HyperCasualButton? visitorsZoneButton;

    /// <summary>In the visitors group: glides back to the merge board.</summary>
    public HyperCasualButton? boardZoneButton;

    /// <summary>Where the current level's board-zone interface goes: in the main group, under the HUD's own buttons.</summary>
    public RectTransform? levelBoardSlot;

    /// <summary>Where the current level's visitors-zone interface goes: in the customers group, under its buttons.</summary>
    public RectTransform? levelVisitorsSlot;

    /// <summary>The words on the visitor buttons: "Merge 3", and "Speed Lv 3" or "Max speed".</summary>
    public Text? mergeCaption;
    public Text? speedCaption;

    /// <summary>The coin beside the speed price, hidden with the price once the speed is at its top.</summary>
    public Image? speedCoin;

    public HyperCasualButton? MergeButton => mergeButton;
    public HyperCasualButton? SpeedUpButton => speedUpButton;
    public Text? SpeedCaption => speedCaption;
    public Image? SpeedCoin => speedCoin;

    // the tutorial's hints; the script uses the buy, merge and visitor ones
    public TutorialViewMask? tutorialMaskBuy;
    public TutorialViewMask? tutorialMaskDown;
    public TutorialViewMask? tutorialMaskBack;
    public TutorialViewMask? tutorialMaskVisitor;
    public TutorialViewMask? tutorialMaskMerge;
    public TutorialViewMerge? tutorialMerge;
    public TutorialViewTap? tutorialTap;

    public TutorialViewMask? TutorialMaskBuy => tutorialMaskBuy;
    public TutorialViewMask? TutorialMaskDown => tutorialMaskDown;
    public TutorialViewMask? TutorialMaskBack => tutorialMaskBack;
    public TutorialViewMask? TutorialMaskVisitor => tutorialMaskVisitor;
    public TutorialViewMask? TutorialMaskMerge => tutorialMaskMerge;
    public TutorialViewMerge? TutorialMerge => tutorialMerge;
    public TutorialViewTap? TutorialTap => tutorialTap;

    /// <summary>Raised when the settings button is clicked while the HUD is open (the settings window listens).</summary>
    public static event System.Action? SettingsRequested
    {
        add => settingsRequested.Value += value;
        remove => settingsRequested.Value -= value;
    }
    private static readonly SceneSlot<System.Action> settingsRequested = new();

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
        untilDestroyed.BindStatic((Action)OnPlayable, static h => BrightmoorManager.Playable += h, static h => BrightmoorManager.Playable -= h);
        untilDestroyed.BindStatic((Action)OnLevelReset, static h => LevelController.LevelReset += h, static h => LevelController.LevelReset -= h);
    }

    // the level flow opens the HUD as it starts the level; without one the HUD opens by itself
    private void OnPlayable()
    {
        if (LevelController.Instance == null && !IsOpen) OpenAnimated();
    }

    // a reset level waits for the main menu's tap-to-play; without a menu the HUD stands in for it
    private void OnLevelReset()
    {
        if (MainMenu.Instance == null) OpenAnimated();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    /// <summary>The outline that highlights the park's objects is on while the HUD is open.</summary>
    protected override void Open() => CameraRig.CameraController.Instance?.Camera?.EnableOutliner();

    /// <summary>Takes a level's interface parts into the zone groups, so they show and hide with the zones.</summary>
    public void AdoptLevelInterface(RectTransform? board, RectTransform? visitors)
    {
        Adopt(board, levelBoardSlot);
        Adopt(visitors, levelVisitorsSlot);
    }

    private static void Adopt(RectTransform? part, RectTransform? slot)
    {
        if (part == null || slot == null || part.IsDestroyed || slot.IsDestroyed) return;
        part.SetParent(slot, keepWorld: false);
        part.Stretch();
    }

    public void SetMainGroup() => ShowGroup(0);

    public void SetCustomersGroup() => ShowGroup(1);

    /// <summary>The HUD shows no level number; kept for the level flow's calls.</summary>
    public void UpdateLevel() { }

    protected override void SignEvents()
    {
        if (settingsButton != null) whileOpen.Bind(settingsButton.OnClickUp, OnSettingsButtonClick);
        if (mergeButton != null) whileOpen.Bind(mergeButton.OnClickUp, OnMergeButtonClick);
        if (speedUpButton != null) whileOpen.Bind(speedUpButton.OnClickUp, OnSpeedUpButtonClick);
        if (visitorsZoneButton != null) whileOpen.Bind(visitorsZoneButton.OnClickUp, OnVisitorsZoneClick);
        if (boardZoneButton != null) whileOpen.Bind(boardZoneButton.OnClickUp, OnBoardZoneClick);
    }

    private static Park.Level? CurrentLevel => Game.LevelsGenerator.Instance?.CurrentLevel ?? Game.GameManager.Instance?.Level;

    private void OnVisitorsZoneClick() => CurrentLevel?.SelectVisitorsZone();

    private void OnBoardZoneClick() => CurrentLevel?.SelectMergeZone();

    private void OnSettingsButtonClick() => settingsRequested.Value?.Invoke();

    private void OnMergeButtonClick() => IHud.RequestMerge(Scene);

    private void OnSpeedUpButtonClick() => IHud.RequestSpeedUp(Scene);
}
