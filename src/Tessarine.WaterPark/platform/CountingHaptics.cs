namespace Tessarine.Platform;

/// <summary>
/// Haptics for a machine that cannot vibrate: counts every pattern played, for the developer overlay to show
/// and for tests to check.
/// </summary>
public sealed class CountingHaptics : IHaptics
{
    private const int PresetCount = (int)HapticPreset.HeavyImpact + 1;

    private readonly int[] counts = new int[PresetCount];

    /// <summary>Patterns played so far, of every kind.</summary>
    public int Total { get; private set; }

    /// <summary>The pattern played most recently, or none yet.</summary>
    public HapticPreset? Last { get; private set; }

    public bool CanVibrate => false;

    public int Count(HapticPreset preset) => IsKnown(preset) ? counts[(int)preset] : 0;

    public void Play(HapticPreset preset)
    {
        if (!IsKnown(preset)) return;
        counts[(int)preset]++;
        Total++;
        Last = preset;
    }

    public void Reset()
    {
        for (int i = 0; i < counts.Length; i++) counts[i] = 0;
        Total = 0;
        Last = null;
    }

    private static bool IsKnown(HapticPreset preset) => (uint)preset < PresetCount;
}
