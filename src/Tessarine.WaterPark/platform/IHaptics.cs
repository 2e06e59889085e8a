namespace Tessarine.Platform;

/// <summary>The device's haptics: plays one of the preset patterns.</summary>
public interface IHaptics
{
    void Play(HapticPreset preset);

    /// <summary>Whether the device has a motor to play them on; a desktop has none.</summary>
    bool CanVibrate { get; }
}
