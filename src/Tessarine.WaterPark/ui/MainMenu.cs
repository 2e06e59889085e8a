using System.Numerics;
using System;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Locale;

namespace Tessarine.Interface;

/// <summary>
/// The title screen between levels: the level number, a tap-to-play button that starts the level on the press
/// itself, and a settings button.
/// </summary>
public sealed class MainMenu : UIWindow
{
    public static MainMenu? Instance { get => Scene.Current?.Services.Get<MainMenu>(); private set => Scene.RequireCurrent().Services.Set(value); }

    public HyperCasualButton? tapToPlayButton;
    public HyperCasualButton? settingsButton;
    public Text? levelText;

    /// <summary>A map of the park for scene content; nothing fills it.</summary>
    public RectTransform? MapView;

    /// <summary>Breathes while the menu is open, to say "tap me".</summary>
    public RectTransform? pulse;

    /// <summary>A pointing hand that bobs towards the play button while the menu is open.</summary>
    public RectTransform? finger;

    public float pulseScale = 1.06f;
    public float pulseTime = 0.6f;
    public float fingerBob = 36f;

    private Vector2 fingerRest;

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
        untilDestroyed.BindStatic((Action)OpenAnimated, static h => LevelController.LevelReset += h, static h => LevelController.LevelReset -= h);
        if (finger != null) fingerRest = finger.AnchoredPosition;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows "LEVEL {0}" with the level flow's current level number.</summary>
    public void UpdateLevel()
    {
        if (levelText == null) return;
        LocalizedText.On(levelText)?.SetKey(TextKeys.LevelTitle, LevelController.Instance?.CurrentLevel ?? 1);
    }

    // the number changes while the menu is closed (next level, level buttons), so it is read on every open
    protected override void Open()
    {
        UpdateLevel();
        PlayIdle();
    }

    protected override void Close() => Scene.Tweens.Kill(this);

    protected override void SignEvents()
    {
        // on the press, not the release: the level starts as soon as the finger lands
        if (tapToPlayButton != null) whileOpen.Bind(tapToPlayButton.OnClickDown, OnTapToPlayButtonClick);
        if (settingsButton != null) whileOpen.Bind(settingsButton.OnClickUp, OnSettingsButtonClick);
    }

    private void OnTapToPlayButtonClick()
    {
        LevelController.Instance?.StartLevel();
        // the HUD opening closes the menu; without a HUD nothing else would
        if (IsOpen) CloseAnimated();
    }

    private void OnSettingsButtonClick() => SettingsWindow.Instance?.OpenFromMainMenu();

    private void PlayIdle()
    {
        var tw = Scene.Tweens;
        tw.Kill(this);
        if (pulse != null)
        {
            pulse.LocalScale = Vector3.One;
            tw.Scale(pulse, pulseScale, pulseTime).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetId(this);
        }
        if (finger != null)
        {
            finger.AnchoredPosition = fingerRest;
            tw.AnchorPos(finger, fingerRest + new Vector2(0f, fingerBob), pulseTime).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetId(this);
        }
    }
}
