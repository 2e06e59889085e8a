using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using Tessarine.Desktop.Audio;
using Tessarine.Desktop.Rendering;
using Tessarine.Engine;
using Tessarine.Host;
using Tessarine.Platform;

namespace Tessarine.Desktop;

/// <summary>
/// The executable: parses the command line, starts the game, and runs its frame loop either in a
/// window (drawn by the renderer, paced to the game's target frame rate) or headless (no window, no
/// drawing, fixed frame time, as fast as it can).
/// </summary>
public sealed partial class DesktopApp
{
    public const string Title = "Tessarine Water Park";
    private const float FixedDelta = 1f / 60f;
    private const float MaxDelta = 1f / 3f;

    private readonly CommandLineOptions options;
    private readonly GameHost game;
    private readonly OfflinePublisherSdk sdk;
    private readonly RaylibAudio? audio;
    // only --bench measures frames
    private readonly FrameRecorder? recorder;
    // only --report watches the run for the balance report
    private readonly Debug.BalanceReport? report;
    private readonly Action render;
    private readonly Action<bool> setFocus;
    private SceneRenderer? renderer;
    private readonly RaylibInput input;
    // the window's mode and place; none headless
    private readonly DesktopWindow? window;
    private readonly FocusTracker focus = new();
    private bool captureThisFrame;
    private double renderMsSum;
    private int renderFrames;
    private string? screenshotError;
    // the window opened without vsync; a game that asks for it gets it with its first picture
    private int vsync;
    private bool steppedFirstFrame;
    private long firstPictureAt;

    private DesktopApp(CommandLineOptions options, GameHost game, OfflinePublisherSdk sdk, RaylibAudio? audio, DesktopWindow? window = null,
        RaylibInput? input = null)
    {
        this.window = window;
        this.input = input ?? new RaylibInput();
        this.audio = audio;
        this.options = options;
        this.game = game;
        this.sdk = sdk;
        recorder = options.Bench ? new FrameRecorder() : null;
        // the bench line says which of the scene's passes a frame's time went to
        game.Scene.TimePasses = recorder != null;
        if (options.Report != null) report = game.Scene.CreateObject("Balance Report").AddComponent<Debug.BalanceReport>();
        render = Render;
        setFocus = game.SetFocus;
    }

    public static int Run(string[] args)
    {
        SkipComposeTable();
        // an ordinary line needs neither System.CommandLine nor the console's writers, which take a few ms to set up
        if (CommandLineOptions.TryParseOrdinary(args) is not CommandLineOptions options
            && CommandLineOptions.Parse(args, Console.Out, Console.Error, out options) is int exit)
            return exit;

        Replays.Session? replay = null;
        if (options.Replay != null)
        {
            try
            {
                replay = Replays.Session.Open(options);
            }
            catch (ReplayException e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
            options = replay.Options;
            if (replay.Note != null) Console.Error.WriteLine(replay.Note);
        }
        else if (options.Record != null && Replays.RecordProblem(options.Record) is string unrecordable)
        {
            Console.Error.WriteLine(unrecordable);
            return 1;
        }
        using (replay) return Start(options, replay?.Replay);
    }

    private static int Start(CommandLineOptions options, Replay? replay)
    {

        if (!options.Headless)
        {
            if (DisplayProbe.Problem(out var display) is string noDisplay)
            {
                Console.Error.WriteLine($"cannot open a window: {noDisplay}; --headless runs without one");
                return 1;
            }
            // a terminal's Ctrl+C, a kill and a logout end the game like the close button: it saves, then exits with 0
            using var windowedQuitSignals = QuitSignals.Listen();
            // the save folder is opened on the game's thread, while the window opens
            return StartWindowed(options, display, replay);
        }

        // a report that could not be written is said before the run, not after it
        if (options.Report != null && BalanceReportWriter.Problem(options.Report) is string unwritable)
        {
            Console.Error.WriteLine(unwritable);
            return 1;
        }
        // the save folder's lock and the game's build read culture data, which takes a few ms to load: it loads
        // beside the folder's preparation
        new Thread(() => _ = CultureInfo.CurrentCulture.DateTimeFormat.Calendar) { IsBackground = true, Name = "Culture data" }.Start();
        using var folder = new SaveFolder();
        if (folder.Open(options.SaveDirectory) is string problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        using var quitSignals = QuitSignals.Listen();
        var sdk = new OfflinePublisherSdk();
        var audio = GameFactory.SpeakerFor(options);
        GameHost game;
        try
        {
            game = GameFactory.Create(options, sdk, audio, replay: replay);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"cannot start: {e.Message}");
            return 1;
        }
        return Play(new DesktopApp(options, game, sdk, audio), windowed: false);
    }

    private static int Play(DesktopApp app, bool windowed)
    {
        // a windowed game was built on another thread: its class-wide managers resolve on this one from now on
        app.game.Scene.MakeCurrent();
        try
        {
            return windowed ? app.RunWindowed() : app.RunHeadless();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"stopped: {e.Message}");
            app.KeepRecordingOfStop();
            return 1;
        }
        catch (Exception) when (app.game.Recorder != null)
        {
            // the run that broke is the one a bug report needs most
            app.KeepRecordingOfStop();
            throw;
        }
    }

    /// <summary>A recording of a run that stopped on an error, up to and with the frame it stopped in; it has no final state.</summary>
    private void KeepRecordingOfStop()
    {
        if (game.Recorder is not { } recording) return;
        Console.Error.WriteLine(Replays.Write(recording.Replay, options.Record!)
            ?? $"the run up to the error ({recording.Replay.FrameCount} frames) is recorded in {options.Record}");
    }

    /// <summary>
    /// The count behind this only grows, so once true it stays true, and Finish can still see why
    /// the loop ended.
    /// </summary>
    private static bool QuitRequested => QuitSignals.Requested;

    private int Finish()
    {
        if (QuitRequested) game.Scene.Log.Info($"{QuitSignals.Name} received: saving and quitting");
        else if (closeRequested) game.Scene.Log.Info("the window was closed: saving and quitting");
        // the settings' own store, written before the game's last save closes it
        window?.Placement().WriteTo(game.Scene.Prefs);
        game.Shutdown();
        if (recorder != null) Console.Out.WriteLine(recorder.BenchLine(game.Stats, Environment.WorkingSet / (1024.0 * 1024.0)));
        return FinishReplay();
    }

    // after the game's last save: what a recording or a replay says of the run
    private int FinishReplay()
    {
        if (game.Recorder is { } recording)
        {
            recording.Finish(game);
            var replay = recording.Replay;
            if (Replays.Write(replay, options.Record!) is string problem)
            {
                Console.Error.WriteLine(problem);
                return 1;
            }
            Console.Error.WriteLine($"recorded {replay.FrameCount} frames to {options.Record} (state hash {replay.FinalHash})");
            return 0;
        }
        if (game.Replayer is not { } player) return 0;
        var result = player.Finish(game);
        Console.Out.WriteLine($"state hash {result.Hash}");
        Console.Error.WriteLine(result.Matches switch
        {
            true => $"replay: {result.Frames} frames played; the same state as the recording's",
            false => $"replay: {result.Frames} frames played; NOT the state the recording ended in ({result.RecordedHash})",
            null => $"replay: {result.Frames} frames played",
        });
        foreach (var note in result.Notes) Console.Error.WriteLine($"replay: {note}");
        return result.Matches == false ? Replays.DifferentState : 0;
    }

    private static void Warn(string message) => Console.Error.WriteLine($"renderer: {message}");

    /// <summary>Assets ship beside the executable.</summary>
    internal static string AssetPath(params string[] parts)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var p in parts) path = Path.Combine(path, p);
        return path;
    }
}
