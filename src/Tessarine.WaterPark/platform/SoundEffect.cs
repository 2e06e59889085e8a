namespace Tessarine.Platform;

/// <summary>The short sounds the game asks for.</summary>
public enum SoundEffect
{
    Click,
    Merge,
    Purchase,
    Coin,
    Splash,
    LevelComplete,
    ChestOpen,
    VisitorMerge,
}
