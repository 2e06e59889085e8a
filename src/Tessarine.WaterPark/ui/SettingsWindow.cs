using System;
using Tessarine.Effects;
using Tessarine.Engine;
using Tessarine.Game;

namespace Tessarine.Interface;

/// <summary>
/// The settings: a close button back to the HUD, the vibration switch (the haptics controller's) and the sounds
/// switch, kept in the player preferences.
/// </summary>
public sealed class SettingsWindow : UIWindow
{
    /// <summary>Player-preferences key of the sounds switch: 1 on (the default when absent), 0 off.</summary>
    public const string SoundsKey = "isSoundsEnabled";

    public static SettingsWindow? Instance { get; private set; }

    public HyperCasualButton? closeButton;
    public SettingsCasualButton? soundsButton;
    public SettingsCasualButton? vibroButton;
    public Sprite? soundsOn, soundsOff, vibroOn, vibroOff;

    public bool IsSoundsEnabled { get; private set; } = true;

    /// <summary>The player's sounds switch as stored; for whatever plays sounds, with or without this window.</summary>
    public static bool ReadSoundsEnabled(Preferences prefs) => prefs.GetInt(SoundsKey, 1) != 0;

    private Action? toggleVibro;

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
        VibrationController.StateShown += OnVibroStateShown;
        HUD.SettingsRequested += OnSettingsRequested;
        IsSoundsEnabled = ReadSoundsEnabled(Scene.Prefs);
        ShowSounds();
        ShowVibro();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        VibrationController.StateShown -= OnVibroStateShown;
        HUD.SettingsRequested -= OnSettingsRequested;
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
        if (button.Text != null) button.Text.Value = on ? "ON" : "OFF";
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
        closeButton?.OnClickUp.AddListener(OnClose);
        soundsButton?.OnClickUp.AddListener(ToggleSounds);
        if (vibroButton == null) return;
        vibroButton.OnClickUp.RemoveAllListeners();
        toggleVibro = null;
        if (VibrationController.Instance is { } vibration)
        {
            toggleVibro = vibration.ToggleVibro;
            vibroButton.OnClickUp.AddListener(toggleVibro);
        }
    }

    protected override void RemoveEvents()
    {
        closeButton?.OnClickUp.RemoveAllListeners();
        soundsButton?.OnClickUp.RemoveListener(ToggleSounds);
        if (toggleVibro != null) vibroButton?.OnClickUp.RemoveListener(toggleVibro);
        toggleVibro = null;
    }

    protected override void Open()
    {
        ShowVibro();
        ShowSounds();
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
