using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using Raylib_cs;
using Tessarine.Engine;

namespace Tessarine.Desktop;

// The frame loops, headless and windowed, the picture of a frame and the pacing between frames.
public sealed partial class DesktopApp
{
    private int RunHeadless()
    {
        int frames = options.Frames ?? int.MaxValue;
        for (int frame = 1; frame <= frames; frame++)
        {
            if (QuitRequested || game.Replayer is { Done: true }) break;
            long start = Stopwatch.GetTimestamp();
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            float dt = game.Replayer?.NextDelta ?? FixedDelta;
            sdk.Tick(dt);
            game.Frame(dt, null);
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
            if (CloseRequested() || QuitRequested || game.Replayer is { Done: true }) break;
            // the first frame's turn is over (a run that ends with it never collects before it exits)
            if (frame == from) ReleaseCollections();
            long start = Stopwatch.GetTimestamp();
            var replayer = game.Replayer;
            float dt = replayer != null ? replayer.NextDelta
                : options.FixedDt || first ? FixedDelta : MathF.Min(MaxDelta, (float)Stopwatch.GetElapsedTime(last, start).TotalSeconds);
            last = start;
            first = false;
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();

            ApplyVSync(scene);
            if (input.TakeFullscreenToggle()) window!.Toggle();
            window!.Apply();
            int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
            scene.Screen.Width = Math.Max(1, rw);
            scene.Screen.Height = Math.Max(1, rh);
            // a replay's recorded input and focus take the place of the window's
            if (replayer == null)
            {
                input.Apply(scene.Input, (float)rw / Math.Max(1, Raylib.GetScreenWidth()), (float)rh / Math.Max(1, Raylib.GetScreenHeight()));
                focus.Update(Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized(), setFocus);
            }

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
}
