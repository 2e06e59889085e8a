using System.Runtime.InteropServices;
using System.Threading;

namespace Tessarine.Desktop.Tests;

/// <summary>
/// What a window manager does to the game's window, done from a test on a connection of its own: find the window of
/// a process, ask it to close as the title bar's × does (a WM_DELETE_WINDOW client message), move and resize it.
/// </summary>
internal sealed class X11Client : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33, XaCardinal = 6;

    private readonly IntPtr display;

    public X11Client()
    {
        display = XOpenDisplay(null);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display '{Environment.GetEnvironmentVariable("DISPLAY")}'");
    }

    public void Dispose() => XCloseDisplay(display);

    /// <summary>The top-level window whose _NET_WM_PID is <paramref name="pid"/>, waiting up to <paramref name="timeout"/> for it.</summary>
    public IntPtr WaitForWindowOf(int pid, TimeSpan timeout)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var pidAtom = XInternAtom(display, "_NET_WM_PID", false);
        while (watch.Elapsed < timeout)
        {
            XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out int count);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    if (PidOf(w, pidAtom) == pid) return w;
                }
            }
            finally
            {
                if (children != IntPtr.Zero) XFree(children);
            }
            Thread.Sleep(20);
        }
        throw new TimeoutException($"no window of process {pid} appeared within {timeout.TotalSeconds} s");
    }

    private long PidOf(IntPtr window, IntPtr pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, XaCardinal, out _, out int format, out var items, out _, out var data) != 0)
            return -1;
        try
        {
            return format == 32 && items == 1 && data != IntPtr.Zero ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

    /// <summary>The window's title (_NET_WM_NAME, UTF-8).</summary>
    public string Title(IntPtr window)
    {
        var data = Property(window, "_NET_WM_NAME", out int format, out ulong items);
        try
        {
            return format == 8 && data != IntPtr.Zero ? Marshal.PtrToStringUTF8(data, (int)items) : "";
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

    /// <summary>The width and height of the first icon the window offers the taskbar (_NET_WM_ICON), or (0, 0).</summary>
    public (int Width, int Height) IconSize(IntPtr window)
    {
        var data = Property(window, "_NET_WM_ICON", out int format, out ulong items);
        try
        {
            // format-32 items come as C longs
            return format == 32 && items >= 2 ? ((int)Marshal.ReadInt64(data), (int)Marshal.ReadInt64(data, 8)) : (0, 0);
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

    private IntPtr Property(IntPtr window, string name, out int format, out ulong items)
    {
        const int AnyPropertyType = 0;
        if (XGetWindowProperty(display, window, XInternAtom(display, name, false), 0, 1 << 20, false, AnyPropertyType, out _, out format, out items, out _, out var data) != 0)
        {
            format = 0;
            items = 0;
            return IntPtr.Zero;
        }
        return data;
    }

    /// <summary>Asks the window to close, as a window manager's close does.</summary>
    public void RequestClose(IntPtr window)
    {
        var e = new ClientMessageEvent
        {
            Type = ClientMessage,
            Window = window,
            MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
            Format = 32,
            L0 = XInternAtom(display, "WM_DELETE_WINDOW", false),
        };
        XSendEvent(display, window, false, 0, ref e);
        XFlush(display);
    }

    /// <summary>
    /// The X resources every new program reads at its start (RESOURCE_MANAGER on the root window, as xrdb sets it), or
    /// none for null. They last while some connection is open: keep this client open while they are needed.
    /// </summary>
    public void SetResources(string? resources)
    {
        var root = XDefaultRootWindow(display);
        const int ResourceManager = 23, XaString = 31, PropModeReplace = 0;
        if (resources == null) XDeleteProperty(display, root, ResourceManager);
        else
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(resources);
            XChangeProperty(display, root, ResourceManager, XaString, 8, PropModeReplace, bytes, bytes.Length);
        }
        XSync(display, false);
    }

    /// <summary>X key symbols the tests press.</summary>
    public const long F11 = 0xffc8, Escape = 0xff1b, Return = 0xff0d, AltLeft = 0xffe9;

    /// <summary>
    /// Sends key events straight to the window, back to back, as a fast typist or a remote desktop's burst would: a
    /// press and its release usually arrive in one poll of the window's events.
    /// </summary>
    public void Keys(IntPtr window, params (long Keysym, bool Down)[] keys)
    {
        const int KeyPress = 2, KeyRelease = 3;
        var root = XDefaultRootWindow(display);
        foreach (var (keysym, down) in keys)
        {
            var e = new KeyEvent
            {
                Type = down ? KeyPress : KeyRelease,
                Window = window,
                Root = root,
                Keycode = XKeysymToKeycode(display, (IntPtr)keysym),
                SameScreen = 1,
            };
            XSendKeyEvent(display, window, true, down ? 1 : 2, ref e);
        }
        XFlush(display);
    }

    /// <summary>
    /// Sends the pointer straight to the window as a mouse over it would: a move to (x, y) in the window, or there a
    /// press (<paramref name="press"/> true) or release (false) of the left button.
    /// </summary>
    public void Pointer(IntPtr window, int x, int y, bool? press = null, bool held = false)
    {
        const int ButtonPress = 4, ButtonRelease = 5, MotionNotify = 6;
        const long ButtonPressMask = 1 << 2, ButtonReleaseMask = 1 << 3, PointerMotionMask = 1 << 6;
        const uint Button1Mask = 1 << 8;
        var e = new KeyEvent
        {
            Type = press switch { true => ButtonPress, false => ButtonRelease, null => MotionNotify },
            Window = window,
            Root = XDefaultRootWindow(display),
            X = x,
            Y = y,
            State = held || press == false ? Button1Mask : 0,
            // the button, for a press or a release
            Keycode = press == null ? 0u : 1u,
            SameScreen = 1,
        };
        XSendKeyEvent(display, window, true, press switch { true => ButtonPressMask, false => ButtonReleaseMask, null => PointerMotionMask }, ref e);
        XFlush(display);
    }

    // XKeyEvent on LP64 (XButtonEvent and XMotionEvent share its layout)
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct KeyEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public IntPtr Window;
        [FieldOffset(40)] public IntPtr Root;
        [FieldOffset(64)] public int X;
        [FieldOffset(68)] public int Y;
        [FieldOffset(80)] public uint State;
        [FieldOffset(84)] public uint Keycode;
        [FieldOffset(88)] public int SameScreen;
    }

    public void Resize(IntPtr window, int width, int height)
    {
        XResizeWindow(display, window, (uint)width, (uint)height);
        XFlush(display);
    }

    /// <summary>The window's position on the root window and its size.</summary>
    public (int X, int Y, int Width, int Height) Geometry(IntPtr window)
    {
        XGetWindowAttributes(display, window, out var a);
        XTranslateCoordinates(display, window, XDefaultRootWindow(display), 0, 0, out int x, out int y, out _);
        return (x, y, a.Width, a.Height);
    }

    // XClientMessageEvent on LP64: the whole XEvent union is 24 longs
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public ulong Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public IntPtr Window;
        [FieldOffset(40)] public IntPtr MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public IntPtr L0;
    }

    // the head of XWindowAttributes: x, y, width, height, border width; the rest is room for the whole struct
    [StructLayout(LayoutKind.Sequential)]
    private struct WindowAttributes
    {
        public int X, Y, Width, Height, BorderWidth;
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 128)] public byte[] Rest;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out int count);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, ref ClientMessageEvent e);
    [DllImport(X11)] private static extern int XChangeProperty(IntPtr display, IntPtr window, long property, long type, int format, int mode, byte[] data, int count);
    [DllImport(X11)] private static extern int XDeleteProperty(IntPtr display, IntPtr window, long property);
    [DllImport(X11)] private static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11, EntryPoint = "XSendEvent")] private static extern int XSendKeyEvent(IntPtr display, IntPtr window, bool propagate, long mask, ref KeyEvent e);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(IntPtr display, IntPtr keysym);
    [DllImport(X11)] private static extern int XResizeWindow(IntPtr display, IntPtr window, uint width, uint height);
    [DllImport(X11)] private static extern int XGetWindowAttributes(IntPtr display, IntPtr window, out WindowAttributes attributes);
    [DllImport(X11)] private static extern bool XTranslateCoordinates(IntPtr display, IntPtr from, IntPtr to, int x, int y, out int rx, out int ry, out IntPtr child);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete, long type,
        out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
}
