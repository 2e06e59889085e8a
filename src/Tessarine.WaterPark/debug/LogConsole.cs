using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Threading;
using Tessarine.Effects;
using Tessarine.Engine;
using Tessarine.Platform;

namespace Tessarine.Debug;

/// <summary>
/// The on-screen log console of the developer overlay: the latest entries of the scene's log with their level,
/// coloured by level, newest at the bottom, scrolled back with the mouse wheel. Its header also shows the
/// haptics patterns counted so far and the requests that were dropped. Laid out in screen pixels over the
/// lower part of the window, on the overlay's canvas; the object is active only while the console is open.
/// </summary>
public sealed class LogConsole : Behaviour
{
    public static readonly Color InfoColor = new(0.90f, 0.93f, 1f, 1f);
    public static readonly Color WarningColor = Color.FromHex("#FFD54A");
    public static readonly Color ErrorColor = Color.FromHex("#FF6B6B");

    /// <summary>Rows moved per notch of the wheel.</summary>
    public const int RowsPerNotch = 3;

    public Text? title;
    public Text? hapticsPresets;
    public Text? hapticsDropped;

    private readonly List<Text> rowTexts = new();
    private readonly List<(string Text, LogLevel Level)> rows = new();
    private Action<LogEntry>? onMessage;
    private readonly Subscriptions whileEnabled = new();
    private int version;
    private int shownVersion = -1;
    private int scroll;
    private int shownScroll = -1;
    private int laidOutW = -1, laidOutH = -1;
    private int charsPerRow = 40;
    private int hapticsSignature = -1;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Rows scrolled back from the newest entry; 0 shows the newest at the bottom.</summary>
    public int Scroll => scroll;

    /// <summary>The rows the console can show at its current size.</summary>
    public int VisibleRows => rowTexts.Count;

    /// <summary>What the visible rows show now, top down (empty rows are empty strings).</summary>
    public IReadOnlyList<Text> RowTexts => rowTexts;

    public void Open()
    {
        GameObject.SetActive(true);
        shownVersion = -1;
        hapticsSignature = -1;
    }

    public void Close() => GameObject.SetActive(false);

    protected override void OnEnable()
    {
        onMessage ??= _ => Interlocked.Increment(ref version);
        whileEnabled.Bind(Scene.Log, onMessage, static (l, h) => l.OnMessage += h, static (l, h) => l.OnMessage -= h);
        shownVersion = -1;
    }

    protected override void OnDisable() => whileEnabled.UnbindAll();

    protected override void Update()
    {
        var input = Scene.Input;
        if (input.Wheel == 0f || !Contains(input.PointerPosition)) return;
        // wheel up looks further back
        scroll += (int)MathF.Round(input.Wheel * RowsPerNotch);
        ClampScroll();
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Lays the console out for the screen and rewrites its rows when the log, the scroll or the size changed.</summary>
    public void Refresh()
    {
        bool resized = Layout();
        int v = Volatile.Read(ref version);
        if (resized || v != shownVersion)
        {
            shownVersion = v;
            BuildRows();
            ClampScroll();
            shownScroll = -1;
        }
        if (scroll != shownScroll)
        {
            shownScroll = scroll;
            ShowRows();
        }
        ShowHaptics();
    }

    private bool Contains(Vector2 screenPoint)
    {
        var r = PanelRect(Scene.Screen.Width, Scene.Screen.Height);
        return screenPoint.X >= r.X && screenPoint.X <= r.X + r.Width && screenPoint.Y >= r.Y && screenPoint.Y <= r.Y + r.Height;
    }

    /// <summary>The console's screen rectangle: the lower part of the window, below the developer box.</summary>
    public static DeveloperMenu.RectangleF PanelRect(int screenWidth, int screenHeight)
    {
        float top = MathF.Max(screenHeight * 0.45f, screenHeight / 10 + DeveloperMenu.BoxHeight + 60);
        top = MathF.Min(top, screenHeight - 120f);
        return new DeveloperMenu.RectangleF(8f, top, MathF.Max(0f, screenWidth - 16f), MathF.Max(0f, screenHeight - top - 8f));
    }

    /// <summary>Text size in pixels for a window of this height: legible from a small window to a full screen.</summary>
    public static float FontSizeFor(int screenHeight) => Math.Clamp(MathF.Round(screenHeight / 64f), 12f, 22f);

    private bool Layout()
    {
        var screen = Scene.Screen;
        if (screen.Width == laidOutW && screen.Height == laidOutH) return false;
        laidOutW = screen.Width;
        laidOutH = screen.Height;

        var rect = PanelRect(screen.Width, screen.Height);
        var rt = (RectTransform)Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(rect.X, -rect.Y);
        rt.SizeDelta = new Vector2(rect.Width, rect.Height);

        float font = FontSizeFor(screen.Height);
        float line = MathF.Ceiling(font * 1.35f);
        const float pad = 8f;
        float inner = rect.Width - 2f * pad;
        // about half an em per character in this font; a row that still comes out too long shrinks to fit
        charsPerRow = Math.Max(16, (int)(inner / (font * 0.52f)));

        float y = pad;
        PlaceLine(title, pad, y, inner, line, font);
        y += line;
        PlaceLine(hapticsPresets, pad, y, inner, line, font);
        y += line;
        PlaceLine(hapticsDropped, pad, y, inner, line, font);
        y += line + 4f;

        int count = Math.Max(1, (int)((rect.Height - y - pad) / line));
        while (rowTexts.Count < count) rowTexts.Add(MakeRow(rowTexts.Count));
        for (int i = 0; i < rowTexts.Count; i++)
        {
            bool used = i < count;
            if (rowTexts[i].GameObject.ActiveSelf != used) rowTexts[i].GameObject.SetActive(used);
            if (used) PlaceLine(rowTexts[i], pad, y + i * line, inner, line, font);
        }
        if (rowTexts.Count > count) rowTexts.RemoveRange(count, rowTexts.Count - count);
        return true;
    }

    private Text MakeRow(int index)
    {
        var go = Scene.CreateUIObject("Row " + index.ToString(CultureInfo.InvariantCulture), Transform);
        var text = go.AddComponent<Text>();
        text.Alignment = TextAlign.Left;
        text.Color = InfoColor;
        return text;
    }

    private static void PlaceLine(Text? text, float x, float y, float w, float h, float font)
    {
        if (text == null) return;
        var rt = (RectTransform)text.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(w, h);
        text.FontSize = font;
        text.OutlineWidth = 0f;
    }

    private void BuildRows()
    {
        rows.Clear();
        var entries = Scene.Log.Entries;
        int n = entries.Count;
        for (int i = 0; i < n; i++) AddEntry(entries[i]);
        if (title != null)
            title.Value = string.Format(CultureInfo.InvariantCulture, "LOG · {0} {1} · newest at the bottom · wheel scrolls", n, n == 1 ? "entry" : "entries");
    }

    private void AddEntry(LogEntry e)
    {
        string head = e.TimeUtc.ToLocalTime().ToString("HH:mm:ss", CultureInfo.InvariantCulture) + " " + Tag(e.Level) + " ";
        var lines = e.Message.Split('\n');
        bool first = true;
        foreach (var raw in lines)
        {
            var line = raw.TrimEnd('\r');
            string prefix = first ? head : "    ";
            first = false;
            int room = Math.Max(8, charsPerRow - prefix.Length);
            int at = 0;
            do
            {
                int take = Math.Min(room, line.Length - at);
                rows.Add((prefix + line.Substring(at, take), e.Level));
                at += take;
                prefix = "    ";
                room = Math.Max(8, charsPerRow - prefix.Length);
            } while (at < line.Length);
        }
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };

    public static Color ColorOf(LogLevel level) => level switch
    {
        LogLevel.Warning => WarningColor,
        LogLevel.Error => ErrorColor,
        _ => InfoColor,
    };

    private void ClampScroll() => scroll = Math.Clamp(scroll, 0, Math.Max(0, rows.Count - rowTexts.Count));

    // the newest row sits at the bottom, so a short log hangs from the top with empty rows under it
    private void ShowRows()
    {
        int visible = rowTexts.Count;
        int last = rows.Count - scroll; // one past the newest shown row
        int first = Math.Max(0, last - visible);
        for (int i = 0; i < visible; i++)
        {
            int r = first + i;
            var text = rowTexts[i];
            if (r < last)
            {
                text.Value = rows[r].Text;
                text.Color = ColorOf(rows[r].Level);
            }
            else
            {
                text.Value = "";
            }
        }
    }

    private void ShowHaptics()
    {
        var vibration = VibrationController.Instance;
        var counts = vibration?.haptics as CountingHaptics;
        int signature = counts == null ? -2 : HashCode.Combine(counts.Total, vibration!.DroppedByCooldown, vibration.DroppedBySwitch, vibration.IsVibroEnabled);
        if (signature == hapticsSignature) return;
        hapticsSignature = signature;
        if (hapticsPresets == null || hapticsDropped == null) return;
        if (counts == null)
        {
            hapticsPresets.Value = "HAPTICS · not counted on this device";
            hapticsDropped.Value = "";
            return;
        }
        var inv = CultureInfo.InvariantCulture;
        hapticsPresets.Value = string.Format(inv, "HAPTICS selection {0} · success {1} · warning {2} · failure {3} · light {4} · medium {5} · heavy {6}",
            counts.Count(HapticPreset.Selection), counts.Count(HapticPreset.Success), counts.Count(HapticPreset.Warning),
            counts.Count(HapticPreset.Failure), counts.Count(HapticPreset.LightImpact), counts.Count(HapticPreset.MediumImpact),
            counts.Count(HapticPreset.HeavyImpact));
        hapticsDropped.Value = string.Format(inv, "played {0} · dropped: cooldown {1} · switched off {2} · vibration {3}",
            counts.Total, vibration!.DroppedByCooldown, vibration.DroppedBySwitch, vibration.IsVibroEnabled ? "on" : "off");
    }
}
