using System;
using System.Runtime.InteropServices;

namespace Tessarine.Desktop;

/// <summary>
/// Counts left-button presses from the X server's raw input on a connection of its own. raylib keeps only
/// the button's state after each event poll, so a press and release that arrive in one poll leave no
/// trace there; the raw events keep them. Linux/X11 only; elsewhere (or without XInput 2) it stays off
/// and the window's polled state is all there is.
/// </summary>
internal sealed unsafe class X11ClickWatcher : IDisposable
{
    private const int GenericEvent = 35, XiRawButtonPress = 15, XiAllMasterDevices = 1;

    private static delegate* unmanaged<byte*, IntPtr> xOpenDisplay;
    private static delegate* unmanaged<IntPtr, int> xCloseDisplay, xPending, xFlush;
    private static delegate* unmanaged<IntPtr, IntPtr> xDefaultRootWindow;
    private static delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int> xQueryExtension;
    private static delegate* unmanaged<IntPtr, byte*, int> xNextEvent;
    private static delegate* unmanaged<IntPtr, byte*, int> xGetEventData;
    private static delegate* unmanaged<IntPtr, byte*, void> xFreeEventData;
    private static delegate* unmanaged<IntPtr, int*, int*, int> xiQueryVersion;
    private static delegate* unmanaged<IntPtr, IntPtr, EventMask*, int, int> xiSelectEvents;

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private IntPtr display;
    private int opcode;
    private readonly byte* eventBuffer = (byte*)NativeMemory.AllocZeroed(256);

    private X11ClickWatcher() { }

    /// <summary>A watcher on the current display, or null where raw input cannot be had.</summary>
    public static X11ClickWatcher? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!Load()) return null;
        var w = new X11ClickWatcher();
        if (w.Open()) return w;
        w.Dispose();
        return null;
    }

    private static bool Load()
    {
        if (xOpenDisplay != null) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi)) return false;
        bool ok = true;
        IntPtr F(IntPtr lib, string name)
        {
            if (NativeLibrary.TryGetExport(lib, name, out var p)) return p;
            ok = false;
            return IntPtr.Zero;
        }
        xOpenDisplay = (delegate* unmanaged<byte*, IntPtr>)F(x11, "XOpenDisplay");
        xCloseDisplay = (delegate* unmanaged<IntPtr, int>)F(x11, "XCloseDisplay");
        xPending = (delegate* unmanaged<IntPtr, int>)F(x11, "XPending");
        xFlush = (delegate* unmanaged<IntPtr, int>)F(x11, "XFlush");
        xDefaultRootWindow = (delegate* unmanaged<IntPtr, IntPtr>)F(x11, "XDefaultRootWindow");
        xQueryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)F(x11, "XQueryExtension");
        xNextEvent = (delegate* unmanaged<IntPtr, byte*, int>)F(x11, "XNextEvent");
        xGetEventData = (delegate* unmanaged<IntPtr, byte*, int>)F(x11, "XGetEventData");
        xFreeEventData = (delegate* unmanaged<IntPtr, byte*, void>)F(x11, "XFreeEventData");
        xiQueryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)F(xi, "XIQueryVersion");
        xiSelectEvents = (delegate* unmanaged<IntPtr, IntPtr, EventMask*, int, int>)F(xi, "XISelectEvents");
        if (!ok) xOpenDisplay = null;
        return ok;
    }

    private bool Open()
    {
        display = xOpenDisplay(null);
        if (display == IntPtr.Zero) return false;
        int ev, err, op;
        var name = "XInputExtension\0"u8;
        fixed (byte* n = name)
            if (xQueryExtension(display, n, &op, &ev, &err) == 0) return false;
        opcode = op;
        int major = 2, minor = 1;
        if (xiQueryVersion(display, &major, &minor) != 0) return false;
        byte* bits = stackalloc byte[4];
        bits[0] = bits[2] = bits[3] = 0;
        bits[1] = 1 << (XiRawButtonPress - 8);
        var mask = new EventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
        xiSelectEvents(display, xDefaultRootWindow(display), &mask, 1);
        xFlush(display);
        return true;
    }

    /// <summary>Left-button presses seen since the last call.</summary>
    public int TakePresses()
    {
        int presses = 0;
        while (xPending(display) > 0)
        {
            xNextEvent(display, eventBuffer);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48 (LP64)
            if (*(int*)eventBuffer != GenericEvent || *(int*)(eventBuffer + 32) != opcode) continue;
            if (xGetEventData(display, eventBuffer) == 0) continue;
            byte* data = *(byte**)(eventBuffer + 48);
            // XIRawEvent: evtype at 36, detail (the button) at 56
            if (*(int*)(eventBuffer + 36) == XiRawButtonPress && data != null && *(int*)(data + 56) == 1) presses++;
            xFreeEventData(display, eventBuffer);
        }
        return presses;
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) xCloseDisplay(display);
        display = IntPtr.Zero;
        NativeMemory.Free(eventBuffer);
    }
}
