using System;
using System.Diagnostics;
using Raylib_cs;
using Tessarine.Platform;

namespace Tessarine.Desktop;

/// <summary>
/// The game's window: borderless fullscreen on its monitor and back (F11, Alt+Enter, the settings' switch), and the
/// windowed place it has to come back to, for <see cref="WindowPlacement"/>. The settings ask from the game's frame; the
/// change is made on the window's thread, between frames.
/// </summary>
internal sealed class DesktopWindow : IWindowMode
{
    private bool fullscreen;

    private bool? requested;
    // where the window stood before it filled its monitor
    private (int X, int Y, int W, int H) windowed;

    public bool IsFullscreen => requested ?? fullscreen;

    public void SetFullscreen(bool on) => requested = on;

    public void Toggle() => requested = !IsFullscreen;

    /// <summary>Makes a requested change; on the window's thread.</summary>
    public void Apply()
    {
        if (requested is not bool on) return;
        requested = null;
        if (on == fullscreen) return;
        if (on)
        {
            var p = Raylib.GetWindowPosition();
            windowed = ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        // the window library keeps the windowed size and place itself and goes back to them
        Raylib.ToggleBorderlessWindowed();
        fullscreen = on;
        Settle();
    }

    // The new size reaches the window library with the display's answer, at a later poll of its events: a picture
    // drawn before it would be drawn at the old size.
    private static void Settle()
    {
        var watch = Stopwatch.StartNew();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        while (watch.ElapsedMilliseconds < 200)
        {
            Raylib.PollInputEvents();
            if (Raylib.GetRenderWidth() != w || Raylib.GetRenderHeight() != h) return;
            System.Threading.Thread.Sleep(1);
        }
    }

    /// <summary>The window as it should come back at the next start.</summary>
    public WindowPlacement Placement()
    {
        if (fullscreen) return new WindowPlacement(windowed.W, windowed.H, windowed.X, windowed.Y, true);
        var p = Raylib.GetWindowPosition();
        return new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)p.X, (int)p.Y, false);
    }

    /// <summary>Puts the freshly opened, still hidden window where it stood last time.</summary>
    public static void Place(WindowPlacement remembered)
    {
        if (remembered.X == null) return;
        int count = Raylib.GetMonitorCount();
        Span<WindowPlacement.Area> monitors = stackalloc WindowPlacement.Area[Math.Clamp(count, 0, 16)];
        for (int i = 0; i < monitors.Length; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors[i] = new WindowPlacement.Area((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        var (x, y, w, h) = WindowPlacement.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), remembered.X, remembered.Y, monitors);
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(x, y);
    }
}
