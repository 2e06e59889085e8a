// The game's managers and events resolve in the scene each test builds, so the tests run in parallel.

namespace Tessarine.Tests;

/// <summary>Tests that measure the whole process (its managed heap) run alone, after the parallel ones.</summary>
[CollectionDefinition(nameof(WholeProcess), DisableParallelization = true)]
public sealed class WholeProcess
{
}
