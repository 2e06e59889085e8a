using System;
using System.Runtime.InteropServices;

namespace Tessarine.Desktop;

/// <summary>
/// Asks the X server for a connection before the window is made: raylib's window library crashes the process
/// (signal 11) when it has no display, so the game says so in one line instead.
/// </summary>
/// <remarks>
/// The connection is held until the window has its own: an X server whose last client leaves resets itself (a
/// virtual display with nothing else on it does), and the window would first wait out that reset.
/// </remarks>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private IntPtr connection;
    private readonly delegate* unmanaged<IntPtr, int> close;

    private DisplayProbe(IntPtr connection, delegate* unmanaged<IntPtr, int> close)
    {
        this.connection = connection;
        this.close = close;
    }

    /// <summary>
    /// Why no window can be opened, or null when a display answers (or this cannot be asked here); the probe's open
    /// connection, to dispose once the window is open, comes back in <paramref name="probe"/>.
    /// </summary>
    public static string? Problem(out DisplayProbe? probe)
    {
        probe = null;
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display (DISPLAY is not set)"
                : "no X display (DISPLAY is not set; the window needs X or XWayland)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return null;
        var connection = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
        if (connection == IntPtr.Zero) return $"cannot connect to the display '{display}'";
        probe = new DisplayProbe(connection, (delegate* unmanaged<IntPtr, int>)close);
        return null;
    }

    public void Dispose()
    {
        if (connection == IntPtr.Zero) return;
        close(connection);
        connection = IntPtr.Zero;
    }
}
