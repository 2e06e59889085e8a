using Tessarine.Engine;

namespace Tessarine.Util;

/// <summary>
/// The most a save may ask for, far above anything real play reaches: a hand-edited or damaged save asking for
/// more is cut down to these with a warning, so it cannot run the game out of memory or time. Read from the
/// "saveLimits" block of balance.json when the scene is built.
/// </summary>
public sealed record SaveLimits
{
    /// <summary>Highest saved level number (a level takes minutes: real play stays far below it).</summary>
    public int MaxLevel { get; init; } = 100_000;

    /// <summary>Highest level of a saved board piece.</summary>
    public int MaxItemLevel { get; init; } = 1000;

    /// <summary>Highest saved level of the board's shop.</summary>
    public int MaxShopLevel { get; init; } = 1000;

    /// <summary>Most visitors one spawner's saved record may bring back.</summary>
    public int MaxVisitorsPerSpawner { get; init; } = 500;

    /// <summary>Highest level of a saved visitor.</summary>
    public int MaxVisitorLevel { get; init; } = 1000;

    private static readonly SaveLimits defaults = new();
    private static readonly SceneSlot<SaveLimits> current = new();

    /// <summary>The current scene's limits (the defaults until a scene is built from balance.json).</summary>
    public static SaveLimits Current
    {
        get => current.Value ?? defaults;
        set => current.Value = value;
    }
}
