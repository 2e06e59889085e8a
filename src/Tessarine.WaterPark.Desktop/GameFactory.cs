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
    /// <remarks>Without a speaker the sounds are only counted. A replay's saves are put in the folder first; a recording reads them.</remarks>
    public static GameHost Create(CommandLineOptions options, OfflinePublisherSdk sdk, IAudio? audio = null, IWindowMode? window = null,
        (int W, int H)? screen = null, Input.InputController.ITouchSource? touches = null, Replay? replay = null)
    {
        var size = (screen?.W ?? options.Width, screen?.H ?? options.Height);
        var language = replay?.Language ?? SystemLanguage.Detect();
        InputReplayer? replayer = null;
        InputRecorder? recorder = null;
        int? seed = options.Seed;
        if (replay != null)
        {
            Replays.WriteStartSaves(replay, options.SaveDirectory);
            replayer = new InputReplayer(replay);
        }
        else if (options.Record != null)
        {
            // a recording always has a seed, so its replay draws the same numbers
            seed ??= Random.Shared.Next();
            recorder = new InputRecorder(Replays.Header(options, seed.Value, size, language));
        }
        return new GameHost(new GameHostOptions
        {
            SaveDirectory = options.SaveDirectory,
            VersionLine = BuildInfo.Line,
            Seed = seed,
            Autoplay = options.Autoplay,
            OpenWindow = options.OpenWindow,
            Sdk = sdk,
            // no vibration motor on a desktop: count the patterns for the developer overlay
            Haptics = new CountingHaptics(),
            Audio = audio ?? new CountingAudio(),
            WindowMode = window,
            Touches = touches,
            SystemLanguage = language,
            ScreenWidth = size.Item1,
            ScreenHeight = size.Item2,
            Recorder = recorder,
            Replayer = replayer,
        });
    }
}
