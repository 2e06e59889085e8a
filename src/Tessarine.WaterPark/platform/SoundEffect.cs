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
    /// <summary>The merged visitor lands on its path's entrance.</summary>
    VisitorLanding,
}
