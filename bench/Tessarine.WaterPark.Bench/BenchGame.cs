using Tessarine.Engine;
using Tessarine.Tests;

namespace Tessarine.Bench;

/// <summary>The whole game built headless and past its loading window, for benchmarks of the real scene.</summary>
internal static class BenchGame
{
    /// <summary>A new game as the tests boot it, the tutorial not yet played: one frame, then the publisher reports ready.</summary>
    public static Scene Start() => GameBoot.Start(tutorialDone: false, settleSeconds: 0f).Scene;
}
