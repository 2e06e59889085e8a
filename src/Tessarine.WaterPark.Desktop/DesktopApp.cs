using System;
using System.Diagnostics;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Raylib_cs;
using Tessarine.Desktop.Audio;
using Tessarine.Desktop.Rendering;
using Tessarine.Engine;
using Tessarine.Platform;

namespace Tessarine.Desktop;

/// <summary>
/// The executable: parses the command line, starts the game, and runs its frame loop either in a
/// window (drawn by the renderer, paced to the game's target frame rate) or headless (no window, no
/// drawing, fixed frame time, as fast as it can).
/// </summary>
public sealed class DesktopApp
{
    public const string Title = "Tessarine Water Park";
    private const float FixedDelta = 1f / 60f;
    private const float MaxDelta = 1f / 3f;

    private readonly CommandLineOptions options;
    private readonly IHostedGame game;
    private readonly OfflinePublisherSdk sdk;
    private readonly RaylibAudio? audio;
    // only --bench measures frames
    private readonly FrameRecorder? recorder;
    // only --report watches the run for the balance report
    private readonly Debug.BalanceReport? report;
    private readonly Action render;
    private readonly Action<bool> setFocus;
    private SceneRenderer? renderer;
    private readonly RaylibInput input = new();
    private readonly FocusTracker focus = new();
    private bool captureThisFrame;
    private double renderMsSum;
    private int renderFrames;
    private string? screenshotError;

    private DesktopApp(CommandLineOptions options, IHostedGame game, OfflinePublisherSdk sdk, RaylibAudio? audio)
    {
        this.audio = audio;
        this.options = options;
        this.game = game;
        this.sdk = sdk;
        recorder = options.Bench ? new FrameRecorder() : null;
        if (options.Report != null) report = game.Scene.CreateObject("Balance Report").AddComponent<Debug.BalanceReport>();
        render = Render;
        setFocus = game.SetFocus;
    }

    public static int Run(string[] args)
    {
        var code = CommandLineOptions.Parse(args, Console.Out, Console.Error, out var options);
        if (code is int exit) return exit;

        if (PrepareSaveDirectory(options.SaveDirectory) is string problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        // two games on one folder would overwrite each other's saves
        using var folderLock = SaveFolderLock.TryAcquire(options.SaveDirectory, out var holder);
        if (folderLock == null)
        {
            Console.Error.WriteLine($"cannot use save folder '{options.SaveDirectory}': another game is running on it ({holder}); close that one or pick another folder with --save-dir");
            return 1;
        }
        DisplayProbe? display = null;
        if (!options.Headless && DisplayProbe.Problem(out display) is string noDisplay)
        {
            Console.Error.WriteLine($"cannot open a window: {noDisplay}; --headless runs without one");
            return 1;
        }

        // a terminal's Ctrl+C, a kill and a logout end the game like the close button: it saves, then exits with 0
        using var quitSignals = QuitSignals.Listen();

        var sdk = new OfflinePublisherSdk();
        var audio = GameFactory.SpeakerFor(options);
        if (!options.Headless) return StartWindowed(options, sdk, audio, display);
        IHostedGame game;
        try
        {
            game = GameFactory.Create(options, sdk, audio);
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
        try
        {
            return windowed ? app.RunWindowed() : app.RunHeadless();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"stopped: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Builds the game and rasterizes the interface font on other threads while this one opens the window, which
    /// takes about as long. Each is handed over whole: this thread touches the scene and the atlas only after
    /// they are done, and neither touches anything of the window's.
    /// </summary>
    private static int StartWindowed(CommandLineOptions options, OfflinePublisherSdk sdk, RaylibAudio? audio, DisplayProbe? display)
    {
        // a window draws the interface art, so it is painted on a thread of its own meanwhile (headless, nothing
        // draws it and nothing paints it)
        Content.ArtPainter.Start();
        var building = Task.Run(() => GameFactory.Create(options, sdk, audio));
        var rasterizing = Task.Run(() => UiFont.Rasterize(AssetPath("fonts", "TessarineUI.otf"), AssetPath("fonts", "charset.txt")));

        var flags = ConfigFlags.ResizableWindow;
        if (options.AntiAliasing == AntiAliasing.Msaa) flags |= ConfigFlags.Msaa4xHint;
        // no vsync hint: the game's own choice is not known yet, and the first frame applies it
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, Title);
        display?.Dispose();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("cannot open a window (the display refused it); --headless runs without one");
            Built(building)?.Shutdown();
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the developer tools

        SceneRenderer renderer;
        try
        {
            renderer = new SceneRenderer(rasterizing.GetAwaiter().GetResult(), Warn, options.AntiAliasing);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"cannot start: {e.Message}");
            Raylib.CloseWindow();
            Built(building)?.Shutdown();
            return 1;
        }

        IHostedGame game;
        try
        {
            game = building.GetAwaiter().GetResult();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"cannot start: {e.Message}");
            renderer.Dispose();
            Raylib.CloseWindow();
            return 1;
        }
        return Play(new DesktopApp(options, game, sdk, audio) { renderer = renderer }, windowed: true);
    }

    /// <summary>The game once its build has ended, or null when the build failed (the start is given up anyway).</summary>
    private static IHostedGame? Built(Task<IHostedGame> building)
    {
        try
        {
            return building.GetAwaiter().GetResult();
        }
        catch (ContentException)
        {
            return null;
        }
    }

    private static bool QuitRequested => QuitSignals.Requested;

    /// <summary>Creates the save folder and proves it writable; the problem in one line, or null.</summary>
    internal static string? PrepareSaveDirectory(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"cannot use save folder '{dir}': {e.Message}";
        }
    }

    private int RunHeadless()
    {
        int frames = options.Frames ?? int.MaxValue;
        for (int frame = 1; frame <= frames; frame++)
        {
            if (QuitRequested) break;
            long start = Stopwatch.GetTimestamp();
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            sdk.Tick(FixedDelta);
            game.Frame(FixedDelta, null);
            recorder?.Record(Stopwatch.GetElapsedTime(start).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - alloc0);
        }
        int code = Finish();
        if (report == null) return code;
        if (BalanceReportWriter.Write(report.Rows, options.Report!, AssetPath("fonts", "TessarineUI.otf")) is not string problem) return code;
        Console.Error.WriteLine(problem);
        return 1;
    }

    private int RunWindowed()
    {
        var scene = game.Scene;
        var renderer = this.renderer!;
        // the window opened without vsync; a game that asks for it gets it at the first frame
        int vsync = 0;
        input.Start();

        int frames = options.Frames ?? int.MaxValue;
        long last = Stopwatch.GetTimestamp();
        bool first = true;
        for (int frame = 1; frame <= frames; frame++)
        {
            if (Raylib.WindowShouldClose() || QuitRequested) break;
            long start = Stopwatch.GetTimestamp();
            float dt = options.FixedDt || first ? FixedDelta : MathF.Min(MaxDelta, (float)Stopwatch.GetElapsedTime(last, start).TotalSeconds);
            last = start;
            first = false;
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();

            if (scene.Time.VSyncCount != vsync)
            {
                vsync = scene.Time.VSyncCount;
                if (vsync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
            scene.Screen.Width = Math.Max(1, rw);
            scene.Screen.Height = Math.Max(1, rh);
            input.Apply(scene.Input, (float)rw / Math.Max(1, Raylib.GetScreenWidth()), (float)rh / Math.Max(1, Raylib.GetScreenHeight()));
            focus.Update(Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized(), setFocus);

            sdk.Tick(dt);
            captureThisFrame = options.Screenshot != null && frame == frames;
            // the same second half the bench line measures
            renderer.Counter.Measuring = options.Frames is int total && frame > total / 2;
            game.Frame(dt, render);
            recorder?.Record(Stopwatch.GetElapsedTime(start).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - alloc0);
            input.Collect();
            // opened after the first picture is up, so it does not hold back the window
            if (frame == 1 && audio != null && !audio.Open()) scene.Log.Warning("no audio device could be opened; the game plays without sound");
            if (frame < frames) WaitForNextFrame(start, scene.Time.TargetFrameRate);
        }

        int code = Finish();
        if (options.Bench)
        {
            var report = renderer.Counter.Report();
            double ms = renderMsSum / Math.Max(1, renderFrames);
            Console.Error.WriteLine($"renderer: per frame {report[..^1]},\"draw_ms\":{ms.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}}}");
        }
        renderer.Dispose();
        audio?.Dispose();
        input.Dispose();
        Raylib.CloseWindow();
        if (screenshotError != null)
        {
            Console.Error.WriteLine(screenshotError);
            return 1;
        }
        return code;
    }

    /// <summary>The render step of a game frame: the whole picture, the screenshot if this is the last frame, then the swap.</summary>
    private void Render()
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        renderer!.Draw(game.Scene);
        if (captureThisFrame) Capture(options.Screenshot!);
        Raylib.EndDrawing();
        if (renderer.Counter.Measuring)
        {
            renderMsSum += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            renderFrames++;
        }
    }

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, path)) screenshotError = $"could not write the screenshot to '{path}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            screenshotError = $"could not write the screenshot to '{path}': {e.Message}";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Sleeps until the next frame is due, polling the window meanwhile so no click falls between frames.</summary>
    private void WaitForNextFrame(long frameStart, int targetFrameRate)
    {
        if (targetFrameRate <= 0) return;
        double period = 1.0 / targetFrameRate;
        while (true)
        {
            double left = period - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
            if (left <= 0) return;
            if (left > 0.0015) Thread.Sleep(1);
            else Thread.Yield();
            Raylib.PollInputEvents();
            input.Collect();
        }
    }

    private int Finish()
    {
        if (QuitRequested) game.Scene.Log.Info($"{QuitSignals.Name} received: saving and quitting");
        game.Shutdown();
        if (recorder != null) Console.Out.WriteLine(recorder.BenchLine(game.Stats, Environment.WorkingSet / (1024.0 * 1024.0)));
        return 0;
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
