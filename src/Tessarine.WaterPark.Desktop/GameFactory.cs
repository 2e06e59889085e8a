using System;
using Tessarine.Engine;
using Tessarine.Platform;

namespace Tessarine.Desktop;

/// <summary>Starts the game the executable runs.</summary>
internal static class GameFactory
{
    /// <summary>Builds the game and loads its saves; throws <see cref="ContentException"/> for bad content.</summary>
    public static IHostedGame Create(CommandLineOptions options, OfflinePublisherSdk sdk) => new HostedGame(new GameHost(new GameHostOptions
    {
        SaveDirectory = options.SaveDirectory,
        Seed = options.Seed,
        Autoplay = options.Autoplay,
        OpenWindow = options.OpenWindow,
        Sdk = sdk,
        // no vibration motor on a desktop: count the patterns for the developer overlay
        Haptics = new CountingHaptics(),
        ScreenWidth = options.Width,
        ScreenHeight = options.Height,
    }));

    private sealed class HostedGame : IHostedGame
    {
        private readonly GameHost host;

        public HostedGame(GameHost host) => this.host = host;

        public Scene Scene => host.Scene;
        public void Frame(float unscaledDelta, Action? render) => host.Frame(unscaledDelta, render);
        public void SetFocus(bool hasFocus) => host.SetFocus(hasFocus);
        public void Shutdown() => host.Shutdown();
        public GameStats Stats => host.Stats;
    }
}
