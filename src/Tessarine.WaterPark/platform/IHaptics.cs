namespace Tessarine.Platform;

/// <summary>The device's haptics: plays one of the preset patterns.</summary>
public interface IHaptics
{
    void Play(HapticPreset preset);
}
