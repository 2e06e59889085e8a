namespace Tessarine.Engine;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value.</summary>
    Restart,

    /// <summary>Play the next loop backwards.</summary>
    Yoyo,

    /// <summary>Start the next loop where the last one ended, adding the same change again.</summary>
    Incremental,
}
