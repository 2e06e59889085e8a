namespace Tessarine.Platform;

/// <summary>The device's speaker: plays one of the game's sounds, over whatever is already playing.</summary>
public interface IAudio
{
    void Play(SoundEffect effect);
}
