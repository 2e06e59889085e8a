using System;
using Tessarine.Controls;
using Tessarine.Effects;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Platform;
using Tessarine.Locale;

namespace Tessarine.Interface;

/// <summary>
/// The settings: a close button back to the HUD; the vibration switch (the haptics controller's, saved with the
/// game) and the sounds switch; the fullscreen switch (the window's, greyed out where there is no window) and
/// the language switch (kept in the player preferences).
/// </summary>
public sealed class SettingsWindow : UIWindow
{
    /// <summary>Player-preferences key of the sounds switch: 1 on (the default when absent), 0 off.</summary>
    public const string SoundsKey = SoundController.SoundsKey;

    public static SettingsWindow? Instance { get => Scene.Current?.Services.Get<SettingsWindow>(); private set => Scene.RequireCurrent().Services.Set(value); }

    public HyperCasualButton? closeButton;
    public SettingsCasualButton? soundsButton;
    public SettingsCasualButton? vibroButton;
    public SettingsCasualButton? fullscreenButton;
    public SettingsCasualButton? languageButton;
    public Sprite? soundsOn, soundsOff, vibroOn, vibroOff, fullscreenOn, fullscreenOff;

    /// <summary>The vibration switch's caption.</summary>
    public LocalizedText? vibroCaption;

    /// <summary>The note under that caption on a device that cannot vibrate ("touch devices only"); hidden elsewhere.</summary>
    public LocalizedText? vibroNote;

    /// <summary>How far the caption moves up to make room for the note.</summary>
    public float vibroNoteLift = 30f;

    private float vibroCaptionY = float.NaN;

    /// <summary>The window the game runs in; none (headless, tests) greys the fullscreen switch out.</summary>
    public IWindowMode? windowMode;

    public bool IsSoundsEnabled { get; private set; } = true;

    /// <summary>The player's sounds switch as stored; for whatever plays sounds, with or without this window.</summary>
    public static bool ReadSoundsEnabled(Preferences prefs) => SoundController.ReadSoundsEnabled(prefs);

    private Localization? localization;

    protected override void Awake()
    {
        Instance = this;
        localization = Localization.Of(Scene);
        untilDestroyed.Bind(localization.Changed, ShowAll);
        base.Awake();
        untilDestroyed.BindStatic((Action<bool>)OnVibroStateShown, static h => VibrationController.StateShown += h, static h => VibrationController.StateShown -= h);
        untilDestroyed.BindStatic((Action<bool>)OnSoundsSwitched, static h => SoundController.SoundsSwitched += h, static h => SoundController.SoundsSwitched -= h);
        untilDestroyed.BindStatic((Action)OnSettingsRequested, static h => HUD.SettingsRequested += h, static h => HUD.SettingsRequested -= h);
        IsSoundsEnabled = ReadSoundsEnabled(Scene.Prefs);
        ShowAll();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    public void DisplayVibroOn() => Show(vibroButton, vibroOn, true);

    public void DisplayVibroOff() => Show(vibroButton, vibroOff, false);

    public void DisplaySoundsOn() => Show(soundsButton, soundsOn, true);

    public void DisplaySoundsOff() => Show(soundsButton, soundsOff, false);

    private static void Show(SettingsCasualButton? button, Sprite? sprite, bool on)
    {
        if (button == null) return;
        if (button.IconField != null) button.IconField.Sprite = sprite;
        LocalizedText.On(button.Text)?.SetKey(on ? TextKeys.On : TextKeys.Off);
    }

    /// <summary>Whether the fullscreen switch can do anything: only with a window.</summary>
    public bool CanSwitchFullscreen => windowMode != null;

    /// <summary>Whether the window fills the screen now (F11 may have changed it while the settings were closed).</summary>
    public bool IsFullscreen => windowMode?.IsFullscreen ?? false;

    /// <summary>Flips the window between fullscreen and a window; nothing without a window.</summary>
    public void ToggleFullscreen()
    {
        if (windowMode == null) return;
        bool next = !windowMode.IsFullscreen;
        windowMode.SetFullscreen(next);
        // the window changes by the next frame; the switch shows what was asked for now
        Show(fullscreenButton, next ? fullscreenOn : fullscreenOff, next);
    }

    private void ShowFullscreen()
    {
        if (fullscreenButton == null) return;
        bool on = IsFullscreen;
        Show(fullscreenButton, on ? fullscreenOn : fullscreenOff, on);
        // without a window the switch stays in view, greyed out, so the settings look the same everywhere
        if (CanSwitchFullscreen) fullscreenButton.Activate();
        else fullscreenButton.Deactivate();
    }

    private void ShowVibroCaption()
    {
        if (vibroCaption == null) return;
        bool can = VibrationController.Instance?.CanVibrate ?? false;
        if (vibroNote != null) vibroNote.GameObject.SetActive(!can);
        // the caption keeps its size and moves up over the note, so both read as well as the other captions
        if (vibroCaption.Transform is RectTransform rect)
        {
            if (float.IsNaN(vibroCaptionY)) vibroCaptionY = rect.AnchoredPosition.Y;
            rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, vibroCaptionY + (can || vibroNote == null ? 0f : vibroNoteLift));
        }
    }

    // the language button names the language on show through its own label; the rest is written here
    private void ShowAll()
    {
        ShowVibro();
        ShowVibroCaption();
        ShowSounds();
        ShowFullscreen();
    }

    private void OnVibroStateShown(bool on)
    {
        if (on) DisplayVibroOn();
        else DisplayVibroOff();
    }

    // the controller announces its state when it is created, which may be before this window exists
    private void ShowVibro()
    {
        if (VibrationController.Instance is { } vibration) OnVibroStateShown(vibration.IsVibroEnabled);
    }

    private void ShowSounds()
    {
        if (IsSoundsEnabled) DisplaySoundsOn();
        else DisplaySoundsOff();
    }

    // M flips the switch without this window
    private void OnSoundsSwitched(bool on)
    {
        IsSoundsEnabled = on;
        ShowSounds();
    }

    /// <summary>Flips the sounds switch and stores it at once.</summary>
    public void ToggleSounds()
    {
        IsSoundsEnabled = !IsSoundsEnabled;
        Scene.Prefs.SetInt(SoundsKey, IsSoundsEnabled ? 1 : 0);
        ShowSounds();
    }

    private void OnSettingsRequested()
    {
        startLevelOnClose = false;
        OpenAnimated();
    }

    // Opened from the main menu, the level is reset and waits for tap-to-play; closing to the HUD without
    // starting it would leave a board that ignores every touch.
    private bool startLevelOnClose;

    /// <summary>Opens from the main menu: closing goes to the HUD and starts the waiting level.</summary>
    public void OpenFromMainMenu()
    {
        startLevelOnClose = true;
        OpenAnimated();
    }

    protected override void SignEvents()
    {
        if (closeButton != null) whileOpen.Bind(closeButton.OnClickUp, OnClose);
        if (soundsButton != null) whileOpen.Bind(soundsButton.OnClickUp, ToggleSounds);
        if (fullscreenButton != null) whileOpen.Bind(fullscreenButton.OnClickUp, ToggleFullscreen);
        if (languageButton != null && localization != null) whileOpen.Bind(languageButton.OnClickUp, localization.Next);
        if (vibroButton != null && VibrationController.Instance is { } vibration) whileOpen.Bind(vibroButton.OnClickUp, vibration.ToggleVibro);
    }

    protected override void Open()
    {
        ShowAll();
        UI.Instance?.ShowDimmer();
        CameraRig.CameraController.Instance?.Camera?.DisableOutliner();
    }

    protected override void Close() => UI.Instance?.HideDimmer();

    // back to play, whichever window opened the settings
    private void OnClose()
    {
        bool start = startLevelOnClose;
        startLevelOnClose = false;
        if (HUD.Instance != null) HUD.Instance.OpenAnimated();
        if (start) LevelController.Instance?.StartLevel();
        if (IsOpen) CloseAnimated();
    }
}
