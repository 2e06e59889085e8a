namespace Tessarine.Platform;

/// <summary>The seven haptic patterns the game asks for.</summary>
public enum HapticPreset
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
}
