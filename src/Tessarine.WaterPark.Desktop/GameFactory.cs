using System;
using Tessarine.Desktop.Audio;
using Tessarine.Engine;
using Tessarine.Host;
using Tessarine.Platform;

namespace Tessarine.Desktop;

/// <summary>Starts the game the executable runs.</summary>
internal static class GameFactory
{
    /// <summary>The speaker of a run: a windowed one gets the sound device (opened once its window is up), a headless one none.</summary>
    public static RaylibAudio? SpeakerFor(CommandLineOptions options) => options.Headless ? null : new RaylibAudio();

    /// <summary>Builds the game and loads its saves; throws <see cref="ContentException"/> for bad content.</summary>
    /// <remarks>Without a speaker the sounds are only counted.</remarks>
    public static GameHost Create(CommandLineOptions options, OfflinePublisherSdk sdk, IAudio? audio = null, IWindowMode? window = null,
        (int W, int H)? screen = null, Input.InputController.ITouchSource? touches = null) => new GameHost(new GameHostOptions
    {
        SaveDirectory = options.SaveDirectory,
        Seed = options.Seed,
        Autoplay = options.Autoplay,
        OpenWindow = options.OpenWindow,
        Sdk = sdk,
        // no vibration motor on a desktop: count the patterns for the developer overlay
        Haptics = new CountingHaptics(),
        Audio = audio ?? new CountingAudio(),
        WindowMode = window,
        Touches = touches,
        SystemLanguage = SystemLanguage.Detect(),
        ScreenWidth = screen?.W ?? options.Width,
        ScreenHeight = screen?.H ?? options.Height,
    });
}
