using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Runtime;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using System.Threading;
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

    private DesktopApp(CommandLineOptions options, IHostedGame game, OfflinePublisherSdk sdk, RaylibAudio? audio, DesktopWindow? window = null,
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
            return StartWindowed(options, display);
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
    /// Opens the save folder, builds the game and steps its first frame, and rasterizes the interface font on other
    /// threads while this one opens the window, which takes about as long; then draws the first frame's picture
    /// here. Each is handed over whole: this thread touches the scene only while the game's thread waits for its
    /// picture or once it is done, and the other threads touch nothing of the window's. The window stays hidden
    /// until the folder is the game's, so a second game on it never flashes one.
    /// </summary>
    private static int StartWindowed(CommandLineOptions options, DisplayProbe? display)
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
        Content.ArtPainter.Collect();
        HoldCollections();
        var picture = new FirstPicture();
        var starting = new Background<Started>("Game start", () =>
        {
            try
            {
                if (folder.Open(options.SaveDirectory) is string problem) return new Started(null, problem);
                StartProfile.Begin();
                var place = remembered.Result;
                return BuildAndStep(options, sdk, audio, window, input, place is { } p ? (p.Width, p.Height) : (options.Width, options.Height), picture);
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
        if ((options.Frames ?? int.MaxValue) > 1) Content.ArtPainter.Start();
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

    /// <summary>The save folder, prepared and claimed (two games on one folder would overwrite each other's saves).</summary>
    private sealed class SaveFolder : IDisposable
    {
        private readonly ManualResetEventSlim settled = new();
        private SaveFolderLock? held;
        private string? problem;

        /// <summary>Prepares and locks the folder; the problem in one line, or null once it is the game's.</summary>
        public string? Open(string dir)
        {
            try
            {
                if (PrepareSaveDirectory(dir) is string unusable) return problem = unusable;
                held = SaveFolderLock.TryAcquire(dir, out var holder, out var badLock);
                if (badLock != null) problem = $"cannot use save folder '{dir}': {badLock}";
                else if (held == null)
                    problem = $"cannot use save folder '{dir}': another game is running on it ({holder}); close that one or pick another folder with --save-dir";
                return problem;
            }
            finally
            {
                settled.Set();
            }
        }

        /// <summary>Waits for <see cref="Open"/> on another thread; its problem, or null.</summary>
        public string? WaitForProblem()
        {
            settled.Wait();
            return problem;
        }

        public void Dispose() => held?.Dispose();
    }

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
        RaylibInput input, (int W, int H) size, FirstPicture picture)
    {
        IHostedGame game;
        try
        {
            game = GameFactory.Create(options, sdk, audio, window, size, input.Touches);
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
        sdk.Tick(FixedDelta);
        game.Frame(FixedDelta, () =>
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

    /// <summary>The hand-over of the first frame's picture from the game's thread to the window's.</summary>
    private sealed class FirstPicture
    {
        // set by the request, or by the end of a start that never asks
        private readonly ManualResetEventSlim asked = new();
        private readonly ManualResetEventSlim drawn = new();
        private DesktopApp? asking;
        private volatile bool refused;

        /// <summary>The game's thread, in its first render step: waits until the picture is drawn (or will never be).</summary>
        public void Request(DesktopApp app)
        {
            if (refused) return;
            asking = app;
            asked.Set();
            drawn.Wait();
        }

        /// <summary>Whether the game's thread has asked for its picture (or ended its start without asking).</summary>
        public bool Asked => asked.IsSet;

        /// <summary>The game's thread, its start over (asked or not, finished or failed).</summary>
        public void StartEnded() => asked.Set();

        /// <summary>The window's thread: the game asking for its picture, or null when the game's start ended without asking.</summary>
        public DesktopApp? WaitForRequest()
        {
            asked.Wait();
            return asking;
        }

        public void Drawn() => drawn.Set();

        /// <summary>No window: the game's first render step returns without a picture.</summary>
        public void Refuse()
        {
            refused = true;
            drawn.Set();
        }
    }

    /// <summary>
    /// Work on a thread of its own, started at once: the thread pool takes a few milliseconds to start its first
    /// task, and nothing else in the game needs it.
    /// </summary>
    private sealed class Background<T>
    {
        private readonly ManualResetEventSlim done = new();
        private T result = default!;
        private ExceptionDispatchInfo? failure;

        /// <param name="after">Run on the same thread once the result is handed over; <see cref="Result"/> does not wait for it.</param>
        public Background(string name, Func<T> work, Action? after = null)
        {
            new Thread(() =>
            {
                try
                {
                    result = work();
                }
                catch (Exception e)
                {
                    failure = ExceptionDispatchInfo.Capture(e);
                }
                finally
                {
                    done.Set();
                }
                after?.Invoke();
            }) { IsBackground = true, Name = name }.Start();
        }

        /// <summary>Waits for the work; its exception, if it threw, is thrown here.</summary>
        public T Result
        {
            get
            {
                done.Wait();
                failure?.Throw();
                return result;
            }
        }
    }

    private static bool QuitRequested => QuitSignals.Requested;

    /// <summary>Creates the save folder and proves it writable; the problem in one line, or null.</summary>
    internal static string? PrepareSaveDirectory(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            // a fresh name that must not exist yet, removed as it closes: nothing planted in the folder is written through
            using (new FileStream(Path.Combine(dir, $".write-test-{Guid.NewGuid():N}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1,
                FileOptions.DeleteOnClose)) { }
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
            recorder?.Record(Stopwatch.GetElapsedTime(start).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - alloc0, game.Scene.LastPasses);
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
        input.Start();
        ShowIcon();

        int frames = options.Frames ?? int.MaxValue;
        long last = Stopwatch.GetTimestamp();
        bool first = true;
        int from = 1;
        if (steppedFirstFrame)
        {
            // the game's thread stepped the first frame and this one drew it: the rest of that frame's turn
            from = 2;
            first = false;
            last = firstPictureAt;
            input.Collect();
            OpenAudio(scene, frames);
            if (frames > 1) WaitForNextFrame(firstPictureAt, scene.Time.TargetFrameRate);
        }
        for (int frame = from; frame <= frames; frame++)
        {
            if (CloseRequested() || QuitRequested) break;
            // the first frame's turn is over (a run that ends with it never collects before it exits)
            if (frame == from) ReleaseCollections();
            long start = Stopwatch.GetTimestamp();
            float dt = options.FixedDt || first ? FixedDelta : MathF.Min(MaxDelta, (float)Stopwatch.GetElapsedTime(last, start).TotalSeconds);
            last = start;
            first = false;
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();

            ApplyVSync(scene);
            if (input.TakeFullscreenToggle()) window!.Toggle();
            window!.Apply();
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
            recorder?.Record(Stopwatch.GetElapsedTime(start).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - alloc0, game.Scene.LastPasses);
            input.Collect();
            ShowPointer(game.PointerLook);
            if (frame == 1) OpenAudio(scene, frames);
            if (frame < frames) WaitForNextFrame(start, scene.Time.TargetFrameRate);
        }

        int code = Finish();
        if (options.Bench)
        {
            var report = renderer.Counter.Report();
            double ms = renderMsSum / Math.Max(1, renderFrames);
            Console.Error.WriteLine($"renderer: per frame {report[..^1]},\"draw_ms\":{ms.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}}}");
        }
        jitProfileMayEnd.Set();
        renderer.Dispose();
        audio?.Dispose();
        input.Dispose();
        Raylib.CloseWindow();
        // bounded: a profile that cannot be written never holds up the exit
        jitProfileWritten.Wait(TimeSpan.FromSeconds(1));
        if (screenshotError != null)
        {
            Console.Error.WriteLine(screenshotError);
            return 1;
        }
        return code;
    }

    private void ApplyVSync(Scene scene)
    {
        if (scene.Time.VSyncCount == vsync) return;
        vsync = scene.Time.VSyncCount;
        if (vsync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    // after the first picture, which it would only hold back; a missing file leaves the system's own icon
    private static void ShowIcon()
    {
        var path = AssetPath("icon", "tessarine-256.png");
        if (!File.Exists(path)) return;
        var icon = Raylib.LoadImage(path);
        if (icon.Width > 0) Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    private Interface.PointerLook shownPointer;

    // only on a change: the system's cursor is set by a call to the display
    private void ShowPointer(Interface.PointerLook look)
    {
        if (look == shownPointer) return;
        shownPointer = look;
        Raylib.SetMouseCursor(look switch
        {
            Interface.PointerLook.Hand => MouseCursor.PointingHand,
            Interface.PointerLook.Move => MouseCursor.ResizeAll,
            _ => MouseCursor.Default,
        });
    }

    // opened after the first picture is up, so it does not hold back the window; not at all for a run that ends with it
    private void OpenAudio(Scene scene, int frames)
    {
        if (audio == null || frames <= 1) return;
        if (!audio.Open()) scene.Log.Warning("no audio device could be opened; the game plays without sound");
    }

    /// <summary>The render step of a game frame: the whole picture, the screenshot if this is the last frame, then the swap.</summary>
    private void Render()
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        renderer!.Draw(game.Scene);
        if (captureThisFrame) Capture(options.Screenshot!);
        Raylib.EndDrawing();
        // the swap polls the window too
        CloseRequested();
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
            // every poll overwrites the window's close flag with what that poll alone saw
            if (CloseRequested()) return;
        }
    }

    // latched: a close request seen by any poll of the frame stays seen
    private bool closeRequested;

    private bool CloseRequested() => closeRequested |= Raylib.WindowShouldClose();

    private int Finish()
    {
        if (QuitRequested) game.Scene.Log.Info($"{QuitSignals.Name} received: saving and quitting");
        else if (closeRequested) game.Scene.Log.Info("the window was closed: saving and quitting");
        // the settings' own store, written before the game's last save closes it
        window?.Placement().WriteTo(game.Scene.Prefs);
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
