using System;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Tessarine.Desktop;

/// <summary>
/// What the window library does not keep, from the X server's input extension on a connection of its own: left-button
/// presses (raylib keeps only the button's state after each event poll, so a press and release that arrive in one
/// poll leave no trace there; the raw events keep them), and the touch screen's fingers on the game's window (the
/// window library sees only the first finger, as a mouse). Linux/X11 only; elsewhere (or without XInput 2) it
/// stays off and the window's polled state is all there is.
/// </summary>
internal sealed unsafe class X11EventWatcher : IDisposable
{
    private const int GenericEvent = 35, XiRawButtonPress = 15, XiAllMasterDevices = 1;
    private const int XiTouchBegin = 18, XiTouchUpdate = 19, XiTouchEnd = 20;

    private static delegate* unmanaged<byte*, IntPtr> xOpenDisplay;
    private static delegate* unmanaged<IntPtr, int> xCloseDisplay, xPending, xFlush;
    private static delegate* unmanaged<IntPtr, IntPtr> xDefaultRootWindow;
    private static delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int> xQueryExtension;
    private static delegate* unmanaged<IntPtr, byte*, int> xNextEvent;
    private static delegate* unmanaged<IntPtr, byte*, int> xGetEventData;
    private static delegate* unmanaged<IntPtr, byte*, void> xFreeEventData;
    private static delegate* unmanaged<IntPtr, int*, int*, int> xiQueryVersion;
    private static delegate* unmanaged<IntPtr, IntPtr, EventMask*, int, int> xiSelectEvents;
    private static delegate* unmanaged<IntPtr, int, int> xSync;
    private static delegate* unmanaged<IntPtr, byte*, int, IntPtr> xInternAtom;
    private static delegate* unmanaged<IntPtr, IntPtr, IntPtr*, IntPtr*, IntPtr**, uint*, int> xQueryTree;
    private static delegate* unmanaged<IntPtr, IntPtr, IntPtr, long, long, int, IntPtr, IntPtr*, int*, ulong*, ulong*, byte**, int> xGetWindowProperty;
    private static delegate* unmanaged<void*, int> xFree;
    private static delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr> xSetErrorHandler;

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

    private int minorVersion;
    private bool watchingTouches;

    private X11EventWatcher() { }

    /// <summary>A watcher on the current display, or null where raw input cannot be had.</summary>
    public static X11EventWatcher? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!Load()) return null;
        var w = new X11EventWatcher();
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
        xSync = (delegate* unmanaged<IntPtr, int, int>)F(x11, "XSync");
        xInternAtom = (delegate* unmanaged<IntPtr, byte*, int, IntPtr>)F(x11, "XInternAtom");
        xQueryTree = (delegate* unmanaged<IntPtr, IntPtr, IntPtr*, IntPtr*, IntPtr**, uint*, int>)F(x11, "XQueryTree");
        xGetWindowProperty = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, long, long, int, IntPtr, IntPtr*, int*, ulong*, ulong*, byte**, int>)F(x11, "XGetWindowProperty");
        xFree = (delegate* unmanaged<void*, int>)F(x11, "XFree");
        xSetErrorHandler = (delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr>)F(x11, "XSetErrorHandler");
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
        // 2.2 brings touches; a server with less still gives the raw presses
        int major = 2, minor = 2;
        if (xiQueryVersion(display, &major, &minor) != 0) return false;
        minorVersion = major > 2 ? 99 : minor;
        byte* bits = stackalloc byte[4];
        bits[0] = bits[2] = bits[3] = 0;
        bits[1] = 1 << (XiRawButtonPress - 8);
        var mask = new EventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
        xiSelectEvents(display, xDefaultRootWindow(display), &mask, 1);
        xFlush(display);
        return true;
    }

    private static int selectFailed;

    [UnmanagedCallersOnly]
    private static int OnSelectError(IntPtr display, IntPtr error)
    {
        selectFailed = 1;
        return 0;
    }

    /// <summary>
    /// Asks for the touch screen's fingers on this process's window; false where the server has no touches, the window
    /// cannot be found or another program already takes its fingers. Call on the window's thread, once the window is
    /// shown (the error handler is the whole process's).
    /// </summary>
    public bool WatchTouches()
    {
        if (minorVersion < 2) return false;
        var window = FindOwnWindow();
        if (window == IntPtr.Zero) return false;
        byte* bits = stackalloc byte[4];
        bits[0] = bits[1] = bits[3] = 0;
        // begin, update and end must be asked for together
        bits[2] = (1 << (XiTouchBegin - 16)) | (1 << (XiTouchUpdate - 16)) | (1 << (XiTouchEnd - 16));
        var mask = new EventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
        // a refusal is an X error, which by default ends the process: it is caught for this one request
        selectFailed = 0;
        var previous = xSetErrorHandler(&OnSelectError);
        xiSelectEvents(display, window, &mask, 1);
        xSync(display, 0);
        xSetErrorHandler((delegate* unmanaged<IntPtr, IntPtr, int>)previous);
        return watchingTouches = selectFailed == 0;
    }

    // The window library does not tell its X window; the window says whose it is (_NET_WM_PID), under the window
    // manager's frame if there is one.
    private IntPtr FindOwnWindow()
    {
        IntPtr pidAtom;
        fixed (byte* name = "_NET_WM_PID\0"u8) pidAtom = xInternAtom(display, name, 0);
        return Find(xDefaultRootWindow(display), pidAtom, Environment.ProcessId, depth: 3);
    }

    private IntPtr Find(IntPtr parent, IntPtr pidAtom, int pid, int depth)
    {
        IntPtr root, up;
        IntPtr* children = null;
        uint count = 0;
        if (xQueryTree(display, parent, &root, &up, &children, &count) == 0) return IntPtr.Zero;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                IntPtr type;
                int format;
                ulong items, after;
                byte* data = null;
                // XA_CARDINAL is atom 6
                bool ours = xGetWindowProperty(display, children[i], pidAtom, 0, 1, 0, 6, &type, &format, &items, &after, &data) == 0
                    && format == 32 && items == 1 && data != null && *(long*)data == pid;
                if (data != null) xFree(data);
                if (ours) return children[i];
            }
            if (depth > 1)
                for (uint i = 0; i < count; i++)
                    if (Find(children[i], pidAtom, pid, depth - 1) is var w && w != IntPtr.Zero) return w;
            return IntPtr.Zero;
        }
        finally
        {
            if (children != null) xFree(children);
        }
    }

    /// <summary>Hands the fingers' events since the last call to <paramref name="touches"/>; the left-button presses seen meanwhile.</summary>
    public int Pump(TouchTracker? touches)
    {
        int presses = 0;
        while (xPending(display) > 0)
        {
            xNextEvent(display, eventBuffer);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48 (LP64)
            if (*(int*)eventBuffer != GenericEvent || *(int*)(eventBuffer + 32) != opcode) continue;
            if (xGetEventData(display, eventBuffer) == 0) continue;
            byte* data = *(byte**)(eventBuffer + 48);
            int type = *(int*)(eventBuffer + 36);
            // XIRawEvent: detail (the button) at 56
            if (type == XiRawButtonPress && data != null && *(int*)(data + 56) == 1) presses++;
            else if (type is >= XiTouchBegin and <= XiTouchEnd && data != null && touches != null && watchingTouches)
            {
                // XIDeviceEvent: detail (the touch's id) at 56, event_x and event_y (on the window) at 104 and 112
                long id = (uint)*(int*)(data + 56);
                var at = new Vector2((float)*(double*)(data + 104), (float)*(double*)(data + 112));
                if (type == XiTouchBegin) touches.Begin(id, at);
                else if (type == XiTouchUpdate) touches.Move(id, at);
                else touches.End(id, at);
            }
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
