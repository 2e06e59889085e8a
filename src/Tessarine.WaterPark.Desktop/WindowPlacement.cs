using System;
using System.IO;
using System.Text.Json;
using Tessarine.Engine;

namespace Tessarine.Desktop;

/// <summary>
/// The window's size, position and fullscreen state, kept in <c>prefs.json</c> and come back to at the next start.
/// Size and position are in screen units (on a high-density display the framebuffer has more pixels).
/// </summary>
internal readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const string WidthKey = "window.width", HeightKey = "window.height", XKey = "window.x", YKey = "window.y", FullscreenKey = "window.fullscreen";

    // smaller than this is no window to play in; a hand-edited figure is not trusted further
    private const int MinimumSide = 64, MaximumSide = 16384;

    /// <summary>
    /// The placement remembered in <paramref name="prefsPath"/>, or null when there is none to be had. Read before the
    /// game opens the file itself, without judging it: a damaged file is the game's to report and set aside.
    /// </summary>
    public static WindowPlacement? Read(string prefsPath)
    {
        try
        {
            var info = new FileInfo(prefsPath);
            // a pipe or a huge file is never read here (the game moves it aside)
            if (!info.Exists || (info.Attributes & FileAttributes.Device) != 0 || info.Length > 1 << 20) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(prefsPath));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (Int(root, WidthKey) is not int w || Int(root, HeightKey) is not int h) return null;
            if (w < MinimumSide || h < MinimumSide || w > MaximumSide || h > MaximumSide) return null;
            int? x = Int(root, XKey), y = Int(root, YKey);
            if (x == null || y == null) x = y = null;
            return new WindowPlacement(w, h, x, y, Int(root, FullscreenKey) is int f && f != 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    private static int? Int(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : null;

    /// <summary>Writes the placement into the game's preferences, in one write.</summary>
    public void WriteTo(Preferences prefs)
    {
        using var _ = prefs.Batch();
        prefs.SetInt(WidthKey, Width);
        prefs.SetInt(HeightKey, Height);
        if (X is int x && Y is int y)
        {
            prefs.SetInt(XKey, x);
            prefs.SetInt(YKey, y);
        }
        prefs.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }

    /// <summary>A monitor's area, in screen units.</summary>
    public readonly record struct Area(int X, int Y, int Width, int Height);

    /// <summary>
    /// Where the window goes: its remembered place when enough of its top edge (where a title bar is grabbed) lies on
    /// a monitor, otherwise centred on the first monitor; its size is cut to that monitor's.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Fit(int width, int height, int? x, int? y, ReadOnlySpan<Area> monitors)
    {
        if (monitors.IsEmpty) return (x ?? 0, y ?? 0, width, height);
        if (x is int px && y is int py)
            foreach (var m in monitors)
            {
                // a strip 48 units high along the window's top, at least 64 of its width on this monitor
                int left = Math.Max(px, m.X), right = Math.Min(px + width, m.X + m.Width);
                int top = Math.Max(py, m.Y), bottom = Math.Min(py + 48, m.Y + m.Height);
                if (right - left >= Math.Min(64, width) && bottom > top)
                    return (px, py, Math.Min(width, m.Width), Math.Min(height, m.Height));
            }
        var first = monitors[0];
        int w = Math.Min(width, first.Width), h = Math.Min(height, first.Height);
        return (first.X + (first.Width - w) / 2, first.Y + (first.Height - h) / 2, w, h);
    }
}
