namespace Tessarine.Platform;

/// <summary>
/// Audio that makes no noise: counts every sound played, for headless runs and for tests to check.
/// </summary>
public sealed class CountingAudio : IAudio
{
    private const int EffectCount = (int)SoundEffect.VisitorLanding + 1;

    private readonly int[] counts = new int[EffectCount];

    /// <summary>Sounds played so far, of every kind.</summary>
    public int Total { get; private set; }

    /// <summary>The sound played most recently, or none yet.</summary>
    public SoundEffect? Last { get; private set; }

    public float Volume { get; set; } = 1f;

    /// <summary>The master volume the most recent sound was played at.</summary>
    public float LastVolume { get; private set; }

    public int Count(SoundEffect effect) => IsKnown(effect) ? counts[(int)effect] : 0;

    public void Play(SoundEffect effect)
    {
        if (!IsKnown(effect)) return;
        counts[(int)effect]++;
        Total++;
        Last = effect;
        LastVolume = Volume;
    }

    public void Reset()
    {
        for (int i = 0; i < counts.Length; i++) counts[i] = 0;
        Total = 0;
        Last = null;
        LastVolume = 0f;
    }

    private static bool IsKnown(SoundEffect effect) => (uint)effect < EffectCount;
}
