using System;
using Tessarine.Engine;
using Tessarine.Platform;

namespace Tessarine.Effects;

/// <summary>
/// Short haptic feedback for game events, with the player's on/off switch (saved at every toggle) and one
/// cooldown shared by every pattern, so that a stream of money triggers does not buzz continuously.
/// </summary>
public sealed class VibrationController : Behaviour
{
    public const string SaveKey = "isVibroEnabled";

    public static VibrationController? Instance { get => Scene.Current?.Services.Get<VibrationController>(); private set => Scene.RequireCurrent().Services.Set(value); }

    /// <summary>
    /// Raised with the state the settings window should show: at creation and at every toggle. The window may
    /// open later than this controller is created, so it should also read <see cref="IsVibroEnabled"/> when it opens.
    /// </summary>
    public static event Action<bool>? StateShown
    {
        add => stateShown.Value += value;
        remove => stateShown.Value -= value;
    }
    private static readonly SceneSlot<Action<bool>> stateShown = new();

    /// <summary>The device's haptics; none plays nothing.</summary>
    public IHaptics? haptics;

    /// <summary>Seconds after a played pattern during which every request is dropped.</summary>
    public float delay = 0.05f;

    private float currentDelay;

    public float CurrentDelay => currentDelay;

    public bool IsVibroEnabled { get; private set; } = true;

    /// <summary>Whether the device can vibrate at all; the switch still works (and is saved) where it cannot.</summary>
    public bool CanVibrate => haptics?.CanVibrate ?? false;

    protected override void Awake()
    {
        Instance = this;
        IsVibroEnabled = Scene.Save.GetBool(SaveKey, true);
        stateShown.Value?.Invoke(IsVibroEnabled);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (currentDelay > 0f) currentDelay -= Scene.Time.DeltaTime;
    }

    public void TriggerLightImpact() => Trigger(HapticPreset.LightImpact);
    public void TriggerMediumImpact() => Trigger(HapticPreset.MediumImpact);
    public void TriggerHeavyImpact() => Trigger(HapticPreset.HeavyImpact);
    public void TriggerSuccess() => Trigger(HapticPreset.Success);
    public void TriggerSelection() => Trigger(HapticPreset.Selection);
    public void TriggerWarning() => Trigger(HapticPreset.Warning);
    public void TriggerFailure() => Trigger(HapticPreset.Failure);

    /// <summary>The settings window's vibration button: flips the switch and saves it.</summary>
    public void ToggleVibro()
    {
        bool next = !IsVibroEnabled;
        stateShown.Value?.Invoke(next);
        IsVibroEnabled = next;
        Scene.Save.SetBool(SaveKey, next);
    }

    /// <summary>Requests dropped because haptics were switched off.</summary>
    public int DroppedBySwitch { get; private set; }

    /// <summary>Requests dropped because another pattern had just played.</summary>
    public int DroppedByCooldown { get; private set; }

    // a request during the cooldown is dropped, not queued
    private void Trigger(HapticPreset preset)
    {
        if (!IsVibroEnabled)
        {
            DroppedBySwitch++;
            return;
        }
        if (currentDelay > 0f)
        {
            DroppedByCooldown++;
            return;
        }
        haptics?.Play(preset);
        currentDelay = delay;
    }
}
