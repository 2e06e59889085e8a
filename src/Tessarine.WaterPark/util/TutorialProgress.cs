using System.Runtime.CompilerServices;
using Tessarine.Engine;

namespace Tessarine.Util;

/// <summary>
/// Whether the scene's player has finished the tutorial. The level flow keeps it (its
/// <c>IsTutorialCompleted</c> reads and writes it here); the board, below the flow, reads it: before the end
/// of the tutorial it saves nothing and shows no sell pads.
/// </summary>
public static class TutorialProgress
{
    private static readonly SceneLocal<StrongBox<bool>> completed = new();

    public static bool IsCompleted(Scene scene) => completed.In(scene).Value;

    public static void SetCompleted(Scene scene, bool value) => completed.In(scene).Value = value;
}
