using Tessarine.Platform;

namespace Tessarine.Desktop;

/// <summary>Starts the game the executable runs.</summary>
internal static class GameFactory
{
    public static IHostedGame Create(CommandLineOptions options, OfflinePublisherSdk sdk) => new DemoGame(options, sdk);
}
