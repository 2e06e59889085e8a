using Tessarine.Engine;

namespace Tessarine.Util;

/// <summary>
/// The save-all's call to the savers of later subsystems: the game manager raises it inside every save-all,
/// once the level flow, the currencies and the park level have written their keys, and the upgrades, the goal,
/// the earnings while away and the tutorial's hints write theirs, in the order they began listening. It lives
/// here, below them all, so that a saver of any layer hears it without knowing the game manager.
/// </summary>
public static class SaveAllEvent
{
    private static readonly SceneLocal<GameEvent> saving = new();

    /// <summary>The event of <paramref name="scene"/>.</summary>
    public static GameEvent Of(Scene scene) => saving.In(scene);
}
