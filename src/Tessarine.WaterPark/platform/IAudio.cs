namespace Tessarine.Platform;

/// <summary>The device's speaker: plays one of the game's sounds, over whatever is already playing.</summary>
public interface IAudio
{
    /// <summary>The master volume, 0 (silent) to 1 (full), over every sound, those already playing included.</summary>
    float Volume { get; set; }

    void Play(SoundEffect effect);
}
