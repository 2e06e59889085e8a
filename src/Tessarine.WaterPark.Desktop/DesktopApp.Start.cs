using System;
using System.Diagnostics;
using System.IO;
using System.Runtime;
using System.Runtime.InteropServices;
using System.Threading;
using Raylib_cs;
using Tessarine.Desktop.Audio;
using Tessarine.Desktop.Rendering;
using Tessarine.Engine;
using Tessarine.Host;
using Tessarine.Platform;

namespace Tessarine.Desktop;

// The windowed start: the game built on its own thread while this one opens the window, and the first picture.
public sealed partial class DesktopApp
{
    /// <summary>
    /// Opens the save folder, builds the game and steps its first frame, and rasterizes the interface font on other
    /// threads while this one opens the window, which takes about as long; then draws the first frame's picture
    /// here. Each is handed over whole: this thread touches the scene only while the game's thread waits for its
    /// picture or once it is done, and the other threads touch nothing of the window's. The window stays hidden
    /// until the folder is the game's, so a second game on it never flashes one.
    /// </summary>
    private static int StartWindowed(CommandLineOptions options, DisplayProbe? display, Replay? replay)
    {
        // the window's place last time, read beside the rest of the start; a size on the command line wins
        var remembered = new Background<WindowPlacement?>("Window place", () => WindowPlacement.Read(Path.Combine(options.SaveDirectory, "prefs.json")) is { } p
            ? options.SizeGiven ? p with { Width = options.Width, Height = options.Height, Fullscreen = false } : p
            : null);
        var sdk = new OfflinePublisherSdk();
        var audio = GameFactory.SpeakerFor(options);
        var window = new DesktopWindow();
        var input = new RaylibInput();
        using var folder = new SaveFolder();
        // a window draws the interface art, so the sprites the game makes are queued to be painted ahead
        // (headless, nothing draws them and nothing paints them)
        Content.Art.ArtPainter.Collect();
        HoldCollections();
        var picture = new FirstPicture();
        var starting = new Background<Started>("Game start", () =>
        {
            try
            {
                if (folder.Open(options.SaveDirectory) is string problem) return new Started(null, problem);
                StartProfile.Begin();
                var place = remembered.Result;
                return BuildAndStep(options, sdk, audio, window, input, place is { } p ? (p.Width, p.Height) : (options.Width, options.Height), picture, replay);
            }
            finally
            {
                picture.StartEnded();
            }
        }, StopJitProfileWhenClosing);
        var rasterizing = new Background<UiFont.Atlas>("Font", () => UiFont.Rasterize(AssetPath("fonts", "TessarineUI.otf"), AssetPath("fonts", "charset.txt")));

        // a high-density display gets a framebuffer of its own pixels, not a small one blown up
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | ConfigFlags.HighDpiWindow;
        if (options.AntiAliasing == AntiAliasing.Msaa) flags |= ConfigFlags.Msaa4xHint;
        // no vsync hint: the game's own choice is not known yet, and the first picture applies it
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        var placed = remembered.Result;
        Raylib.InitWindow(placed?.Width ?? options.Width, placed?.Height ?? options.Height, Title);
        display?.Dispose();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("cannot open a window (the display refused it); --headless runs without one");
            picture.Refuse();
            starting.Result.App?.game.Shutdown();
            return 1;
        }
        if (folder.WaitForProblem() is string folderProblem)
        {
            // the game's thread stopped there
            Console.Error.WriteLine(folderProblem);
            Raylib.CloseWindow();
            return 1;
        }
        if (placed is { } place) DesktopWindow.Place(place);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Escape is the game's back key, never a way out
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen || placed is { Fullscreen: true })
        {
            window.SetFullscreen(true);
            window.Apply();
        }

        SceneRenderer renderer;
        try
        {
            renderer = new SceneRenderer(rasterizing.Result, Warn, options.AntiAliasing);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"cannot start: {e.Message}");
            picture.Refuse();
            Raylib.CloseWindow();
            starting.Result.App?.game.Shutdown();
            return 1;
        }

        // the game's thread is usually still in its first frame: the smoothing pass's first use, which the picture
        // would pay, is paid meanwhile
        if (!picture.Asked) renderer.WarmUpSmoothing(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));

        if (picture.WaitForRequest() is DesktopApp asking)
        {
            asking.renderer = renderer;
            try
            {
                asking.DrawFirstPicture();
            }
            finally
            {
                picture.Drawn();
            }
        }
        // only now: painting beside the window's opening slowed that by a tenth, and beside the first picture
        // slowed that too (the game's thread painted what it shows); a run that ends with its first frame needs no more
        if ((options.Frames ?? int.MaxValue) > 1) Content.Art.ArtPainter.Start();
        var started = starting.Result;
        if (started.Failure != null)
        {
            Console.Error.WriteLine(started.Failure);
            renderer.Dispose();
            Raylib.CloseWindow();
            return 1;
        }
        var app = started.App!;
        app.renderer = renderer;
        return Play(app, windowed: true);
    }

    private readonly record struct Started(DesktopApp? App, string? Failure);

    // The runtime writes the start's profile holding the lock every compile takes to be recorded, and left alone
    // it does so after the window has closed, as the process ends. The game's thread, once it has handed the game
    // over, writes it while the window closes instead: any earlier and the window's thread, compiling what the
    // first frames meet, would wait on that lock.
    private static readonly ManualResetEventSlim jitProfileMayEnd = new(), jitProfileWritten = new();

    // on the game's thread, after the hand-over
    private static void StopJitProfileWhenClosing()
    {
        jitProfileMayEnd.Wait();
        try
        {
            StartProfile.End();
        }
        finally
        {
            jitProfileWritten.Set();
        }
    }

    /// <summary>
    /// The window library opens the X input method, which reads the locale's whole compose table (thousands of
    /// lines, some 20 ms of the window's opening). The game takes no typed text, only keys, so it is handed an
    /// empty table, unless the player has named one. First thing at launch, before any thread of the game's
    /// can read the environment while it changes (a headless run never opens the input method and loses nothing).
    /// </summary>
    private static unsafe void SkipComposeTable()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("XCOMPOSEFILE") != null) return;
        // the runtime keeps its own copy of the environment: the window library reads the C library's
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "setenv", out var setenv)) return;
        fixed (byte* name = "XCOMPOSEFILE"u8, value = "/dev/null"u8)
            ((delegate* unmanaged<byte*, byte*, int, int>)setenv)(name, value, 0);
    }

    // on the game's thread, while the window opens
    private static Started BuildAndStep(CommandLineOptions options, OfflinePublisherSdk sdk, RaylibAudio? audio, DesktopWindow window,
        RaylibInput input, (int W, int H) size, FirstPicture picture, Replay? replay)
    {
        GameHost game;
        try
        {
            game = GameFactory.Create(options, sdk, audio, window, size, input.Touches, replay);
        }
        catch (ContentException e)
        {
            return new Started(null, $"cannot start: {e.Message}");
        }
        var app = new DesktopApp(options, game, sdk, audio, window, input);
        try
        {
            app.StepFirstFrame(picture);
        }
        catch (ContentException e)
        {
            return new Started(app, $"stopped: {e.Message}");
        }
        return new Started(app, null);
    }

    /// <summary>
    /// The first frame, stepped before the window is open: no input can have reached it yet, and the screen is the
    /// size asked for (the picture is drawn at the size the window really has). Its render step readies what of the
    /// picture needs no window (its art, the world pass's code), then waits for the window's thread to draw it.
    /// </summary>
    private void StepFirstFrame(FirstPicture picture)
    {
        if ((options.Frames ?? int.MaxValue) < 1 || QuitRequested) return;
        long start = Stopwatch.GetTimestamp();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        float dt = game.Replayer?.NextDelta ?? FixedDelta;
        sdk.Tick(dt);
        game.Frame(dt, () =>
        {
            // the window is usually still opening: the art this picture shows is painted here meanwhile, and the
            // world pass's first routines compiled
            SceneRenderer.PaintShownArt(game.Scene);
            SceneRenderer.PrepareWorldCode(game.Scene);
            picture.Request(this);
        });
        recorder?.Record(Stopwatch.GetElapsedTime(start).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - alloc0, game.Scene.LastPasses);
        steppedFirstFrame = true;
    }

    // on the window's thread, while the game's thread waits in its first frame's render step
    private void DrawFirstPicture()
    {
        firstPictureAt = Stopwatch.GetTimestamp();
        var scene = game.Scene;
        ApplyVSync(scene);
        scene.Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        scene.Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
        captureThisFrame = options.Screenshot != null && options.Frames == 1;
        // the same second half the bench line measures
        renderer!.Counter.Measuring = options.Frames is int total && 1 > total / 2;
        Render();
    }

    // The start allocates about 12 MB, nearly all of which stays (the scene, its meshes and art): a collection then
    // only walks what is alive, and the full ones the large art buffers set off cost the first picture about 10 ms.
    private const long StartAllocationBudget = 64L << 20;

    /// <summary>No collection until the first frame's turn is over, unless the start allocates more than the budget.</summary>
    private static void HoldCollections()
    {
        try
        {
            GC.TryStartNoGCRegion(StartAllocationBudget);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            // already held, or a budget this runtime cannot give: the start only runs slower
        }
    }

    private static void ReleaseCollections()
    {
        // a start that outgrew the budget ended the hold with a collection already
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // it ran out just now
        }
    }
}
