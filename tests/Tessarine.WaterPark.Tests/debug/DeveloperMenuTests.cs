/*
 * Boots the full game at a chosen window size and checks the developer overlay: where its toggle,
 * box, label and buttons land in screen pixels, and what its log console shows. The tests start
 * with Boot, which opens the debug menu once because the overlay does not exist before that. They
 * read positions with ScreenRect and press with ClickPixel. Pointer and wheel input is only set on
 * the scene, so a frame must be stepped before its effect can be asserted. The overlay and the
 * game's interface sit on different canvases, and their rectangles need different conversions
 * before they can be compared.
 */
using Tessarine.Content;
using Tessarine.Controls;
using Tessarine.Debug;
using Tessarine.Effects;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Platform;

namespace Tessarine.Tests.Debug;

public class DeveloperMenuTests
{
    /// <summary>The whole game at a window size, past the tutorial, with the overlay unlocked by one opening of the debug menu.</summary>
    private static (TestWorld W, DeveloperMenu Dev, CountingHaptics Haptics) Boot(int width, int height)
    {
        var haptics = new CountingHaptics();
        var w = GameBoot.Start(before: w =>
        {
            w.Scene.Screen.Width = width;
            w.Scene.Screen.Height = height;
        }, settleSeconds: 0.3f, haptics: haptics);
        Assert.Null(DeveloperMenu.Instance); // hidden until the debug menu has been opened
        DebugMenu.Instance!.Open();
        DebugMenu.Instance.Close();
        // One frame has to pass after the debug menu was opened before the overlay's Instance can
        // be relied on.
        w.Step();
        return (w, DeveloperMenu.Instance!, haptics);
    }

    /// <summary>Screen pixels (origin top left) of an element on the overlay's pixel canvas.</summary>
    private static (float X, float Y, float W, float H) ScreenRect(TestWorld w, Component c)
    {
        // Canvas points count upwards from the bottom, so Y is subtracted from the window height.
        // At 540×960 a toggle from canvas height 870 down to 830 becomes top 90 and height 40.
        // This holds only where one canvas unit is one pixel.
        var rt = (RectTransform)c.Transform;
        var topLeft = rt.CanvasPointAt(new Vector2(0f, 1f));
        var bottomRight = rt.CanvasPointAt(new Vector2(1f, 0f));
        return (topLeft.X, w.Scene.Screen.Height - topLeft.Y, bottomRight.X - topLeft.X, topLeft.Y - bottomRight.Y);
    }

    /// <summary>
    /// Presses the centre of the rectangle for one frame and releases it in the next, so that the
    /// game sees both states. The toggle at (460, 90, 80, 40) is pressed at (500, 110). The pointer
    /// stays there afterwards.
    /// </summary>
    private static void ClickPixel(TestWorld w, (float X, float Y, float W, float H) r)
    {
        var at = new Vector2(r.X + r.W / 2f, r.Y + r.H / 2f);
        w.Scene.Input.SetPointer(at, true);
        w.Step();
        w.Scene.Input.SetPointer(at, false);
        w.Step();
    }

    // the gear, the goal bar and the debug menu's close button lie on the game's canvas, the overlay on its own
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 960)]
    public void The_toggle_covers_neither_the_gear_nor_the_goal_bar_nor_the_debug_menus_close(int width, int height)
    {
        var (w, dev, _) = Boot(width, height);
        // The world came out of a tuple, so it needs this second variable to be disposed when the
        // test ends.
        using var __ = w;
        var toggle = ScreenRect(w, dev.toggleButton!);
        var canvas = UI.Instance!.Canvas;
        (float X, float Y, float W, float H) OnScreen(Component c)
        {
            var rt = (RectTransform)c.Transform;
            // CanvasToScreen already gives pixels counted from the top, so unlike ScreenRect there
            // is no flip, and the height is bottom minus top.
            var a = canvas.CanvasToScreen(rt.CanvasPointAt(new Vector2(0f, 1f)));
            var b = canvas.CanvasToScreen(rt.CanvasPointAt(new Vector2(1f, 0f)));
            return (a.X, a.Y, b.X - a.X, b.Y - a.Y);
        }
        // The comparisons are strict, so rectangles that merely share an edge do not overlap: one
        // ending at y 90 and one starting at y 90 pass.
        static bool Overlap((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b) =>
            a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

        Assert.False(Overlap(toggle, OnScreen(HUD.Instance!.settingsButton!)));
        Assert.False(Overlap(toggle, OnScreen(w.Scene.Find("Goal Bar") is { } bar ? bar.Transform : throw new Xunit.Sdk.XunitException("no goal bar"))));
        // nor does the frame-rate label cover the goal's flag
        var fps = DebugMenu.Instance!.FPSCounter!;
        // The label is shown only while it is measured, then hidden again before the debug menu is
        // opened.
        fps.SetActive(true);
        Assert.False(Overlap(OnScreen(fps.Transform), OnScreen(w.Scene.Find("Flag Badge")!.Transform)), $"{OnScreen(fps.Transform)} {OnScreen(w.Scene.Find("Flag Badge")!.Transform)}");
        Assert.False(Overlap(OnScreen(fps.Transform), OnScreen(w.Scene.Find("Goal Bar")!.Transform)));
        fps.SetActive(false);
        DebugMenu.Instance.Open();
        w.Step();
        Assert.False(Overlap(toggle, OnScreen(DebugMenu.Instance.closeButton!)));

        // a press on the gear's lower edge opens the settings, not the developer box
        DebugMenu.Instance.Close();
        w.Step();
        var gear = OnScreen(HUD.Instance.settingsButton!);
        // The toggle starts just below the gear, so a point 85% of the way down the gear is where
        // a toggle placed too high would take the press.
        var at = new Vector2(gear.X + gear.W / 2f, gear.Y + gear.H * 0.85f);
        w.Scene.Input.SetPointer(at, true);
        w.Step();
        w.Scene.Input.SetPointer(at, false);
        w.StepSeconds(0.6f);
        Assert.False(dev.isVisible);
        Assert.True(SettingsWindow.Instance!.IsOpen);
    }

    /// <summary>
    /// The odd size tells whole-number division from real division: W is 1081 − 720.6667 =
    /// 360.3333, half of 1081 counts as 540, and 540 − 180.1667 gives 359.8333. For the toggle, 172
    /// units at half scale are 86, plus 4 is 90; just above full scale 172 rounds up to 173, which
    /// gives 177.
    /// </summary>
    [Theory]
    // width, height, box x (W/2 whole-number − w/2 with w = W − W/1.5), box y (H/10 whole-number), box width,
    // toggle y (under the gear: 172 reference units at the interface's scale, rounded up, and 4 more)
    [InlineData(540, 960, 180f, 96f, 180f, 90f)]
    [InlineData(1081, 1921, 359.8333f, 192f, 360.3333f, 177f)]
    public void The_overlay_is_laid_out_in_screen_pixels_by_its_rules(int width, int height, float boxX, float boxY, float boxW, float toggleY)
    {
        var (w, dev, _) = Boot(width, height);
        using var __ = w;
        Assert.False(dev.isVisible);
        Assert.False(dev.box!.GameObject.ActiveSelf);
        var toggle = ScreenRect(w, dev.toggleButton!);
        // The toggle touches the right edge of the window and has a fixed size of 80 by 40 at both
        // resolutions.
        Assert.Equal((width - 80f, toggleY, 80f, 40f), toggle);
        Assert.Equal(DeveloperMenu.ToggleName, dev.toggleButton!.Text!.Value);

        ClickPixel(w, toggle);
        Assert.True(dev.isVisible);
        Assert.True(dev.box.GameObject.ActiveInHierarchy);
        var box = ScreenRect(w, dev.box);
        // The box width comes from a division by 1.5, so these values are compared to three
        // decimals instead of exactly.
        Assert.Equal(boxX, box.X, 3);
        Assert.Equal(boxY, box.Y, 3);
        Assert.Equal(boxW, box.W, 3);
        Assert.Equal(200f, box.H, 3);
        var label = ScreenRect(w, dev.label!);
        // The label is checked against the measured box, not against fixed numbers: it starts 20
        // pixels below the top of the box, is 20 high and spans the full width.
        Assert.Equal((box.X, box.Y + 20f, box.W, 20f), (label.X, label.Y, label.W, label.H));
        Assert.Equal(DeveloperMenu.Warning, dev.label!.Value);
        Assert.Equal(TextAlign.Top, dev.label.Alignment);

        // the one button the game registers: 10 pixels per character, centred, the whole 200 high
        var logs = Assert.Single(dev.ButtonObjects);
        Assert.Equal("Logs", logs.Text!.Value);
        var r = ScreenRect(w, logs);
        // Four characters at 10 pixels make 40, and half of that is taken from the centre of the
        // box to find the left edge.
        Assert.Equal(40f, r.W, 3);
        Assert.Equal(200f, r.H, 3);
        Assert.Equal(box.X + box.W / 2f - 20f, r.X, 3);
        Assert.Equal(box.Y + 50f, r.Y, 3);

        ClickPixel(w, toggle);
        Assert.False(dev.box.GameObject.ActiveSelf);
        // ActiveSelf reads the button's own flag, so folding must switch off the button itself as
        // well as the box.
        Assert.False(logs.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The height is 200 divided by the number of buttons with the fraction dropped. Three buttons
    /// get 66 each, the third starts 132 below the first, and 2 pixels stay unused.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 200f })]
    [InlineData(2, new[] { 100f, 100f })]
    [InlineData(3, new[] { 66f, 66f, 66f })]
    public void Registered_buttons_share_the_box_height_in_whole_pixels(int count, float[] heights)
    {
        var (w, dev, _) = Boot(540, 960);
        using var __ = w;
        int runs = 0;
        // The loop starts at 1 because the game's own Logs button already takes the first place in
        // the list.
        for (int i = 1; i < count; i++) dev.AddButton("Extra" + i, () => runs++);
        dev.isVisible = true;
        w.Step();
        var box = ScreenRect(w, dev.box!);
        Assert.Equal(count, dev.ButtonObjects.Count);
        for (int i = 0; i < count; i++)
        {
            var r = ScreenRect(w, dev.ButtonObjects[i]);
            Assert.Equal(heights[i], r.H, 3);
            Assert.Equal(box.Y + 50f + heights[0] * i, r.Y, 3);
            Assert.Equal(10f * dev.buttons[i].Name.Length, r.W, 3);
        }
        // With a single button the last one is Logs, which would open the console and leave the
        // counter at 0.
        if (count > 1)
        {
            // each runs its own action
            ClickPixel(w, ScreenRect(w, dev.ButtonObjects[count - 1]));
            Assert.Equal(1, runs);
            // A closed console shows that the press did not reach the Logs button as well.
            Assert.False(dev.logConsole!.IsOpen);
        }
    }

    [Fact]
    public void Logs_opens_and_closes_the_console_which_outlives_the_folded_box()
    {
        var (w, dev, _) = Boot(540, 960);
        using var __ = w;
        var console = dev.logConsole!;
        var toggle = ScreenRect(w, dev.toggleButton!);
        ClickPixel(w, toggle);
        // Measured while the box is unfolded; the same rectangle is used again after the box has
        // been folded and reopened.
        var logs = ScreenRect(w, dev.ButtonObjects[0]);
        ClickPixel(w, logs);
        Assert.True(console.IsOpen);
        ClickPixel(w, toggle); // folding the box leaves the console up
        Assert.True(console.IsOpen);
        // The box must be unfolded again here, because the Logs button is inactive while it is
        // folded.
        ClickPixel(w, toggle);
        ClickPixel(w, logs);
        Assert.False(console.IsOpen);
    }

    /// <summary>
    /// Rows without an entry hold empty text and are left out; the rest keep their order from top
    /// to bottom.
    /// </summary>
    private static List<(string Text, Color Color)> Shown(LogConsole console) =>
        console.RowTexts.Where(t => t.Value.Length > 0).Select(t => (t.Value, t.Color)).ToList();

    [Fact]
    public void The_console_shows_the_latest_entries_with_their_level_coloured_newest_at_the_bottom()
    {
        var (w, dev, _) = Boot(540, 960);
        using var __ = w;
        var console = dev.logConsole!;
        console.Open();
        w.Scene.Log.Info("plain news");
        w.Scene.Log.Warning("something odd");
        w.Scene.Log.Error("something broke");
        w.Step();

        var shown = Shown(console);
        // Only the last three rows are compared, since starting the game may have logged entries
        // of its own.
        var last = shown.TakeLast(3).ToList();
        // EndsWith passes over whatever stands before the level. Level names are padded to five
        // characters plus a space, so the messages line up.
        Assert.EndsWith("INFO  plain news", last[0].Text);
        Assert.Equal(LogConsole.InfoColor, last[0].Color);
        Assert.EndsWith("WARN  something odd", last[1].Text);
        Assert.Equal(LogConsole.WarningColor, last[1].Color);
        Assert.EndsWith("ERROR something broke", last[2].Text);
        Assert.Equal(LogConsole.ErrorColor, last[2].Color);
        // the bottom row is the newest entry
        Assert.Same(console.RowTexts.Last(t => t.Value.Length > 0), console.RowTexts[Math.Min(shown.Count, console.VisibleRows) - 1]);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_wheel_over_the_console_scrolls_back_and_stops_at_both_ends(int width, int height)
    {
        var (w, dev, _) = Boot(width, height);
        using var __ = w;
        var console = dev.logConsole!;
        console.Open();
        // Far more lines than fit, so there is something to scroll through. Each is short enough
        // for one row, which lets scrolled rows be counted as line numbers.
        for (int i = 0; i < 300; i++) w.Scene.Log.Info("line " + i);
        // The pointer counts from the top, so this point is 40 pixels above the bottom edge,
        // inside the console.
        var inside = new Vector2(width / 2f, height - 40f);
        w.Scene.Input.SetPointer(inside, false);
        w.Step();
        int rows = console.VisibleRows;
        Assert.True(rows >= 10, $"only {rows} rows at {width}×{height}");
        Assert.EndsWith("line 299", Shown(console).Last().Text);

        w.Scene.Input.AddWheel(1f);
        w.Step();
        // A positive notch goes back in time, so the newest visible line is 299 minus the rows
        // scrolled.
        Assert.Equal(LogConsole.RowsPerNotch, console.Scroll);
        Assert.EndsWith("line " + (299 - LogConsole.RowsPerNotch), Shown(console).Last().Text);

        // a wheel away from the console leaves it alone
        w.Scene.Input.SetPointer(new Vector2(width / 2f, 10f), false);
        w.Scene.Input.AddWheel(1f);
        w.Step();
        Assert.Equal(LogConsole.RowsPerNotch, console.Scroll);

        w.Scene.Input.SetPointer(inside, false);
        w.Scene.Input.AddWheel(10000f);
        w.Step();
        var top = Shown(console);
        // However far the wheel turns, scrolling stops while the console is still full, so no
        // empty rows appear above the oldest entry.
        Assert.Equal(rows, top.Count);
        // the oldest kept entry at the top, whatever the log held before these lines
        Assert.StartsWith(top[0].Text[(top[0].Text.IndexOf(" ") + 7)..], w.Scene.Log.Entries[0].Message);

        w.Scene.Input.AddWheel(-10000f);
        w.Step();
        Assert.Equal(0, console.Scroll);
        Assert.EndsWith("line 299", Shown(console).Last().Text);
    }

    [Fact]
    public void A_long_entry_wraps_onto_rows_that_fit_the_console()
    {
        var (w, dev, _) = Boot(540, 960);
        using var __ = w;
        var console = dev.logConsole!;
        console.Open();
        // The text comes to 270 characters, 10 words of six and 30 of seven with their spaces,
        // which is too long for one row at this width.
        var message = string.Concat(Enumerable.Range(0, 40).Select(i => $"word{i} "));
        w.Scene.Log.Warning(message);
        w.Step();
        var shown = Shown(console);
        // Drops the rows of earlier entries. The warning is the newest entry, so everything from
        // its first row to the end belongs to it.
        var rows = shown.Skip(shown.FindIndex(r => r.Text.Contains("WARN  word0 "))).ToList();
        Assert.All(rows, r => Assert.Equal(LogConsole.WarningColor, r.Color));
        Assert.True(rows.Count >= 3);
        // The first row loses everything up to its level and the following rows lose a
        // four-character indent. The joined rest must equal the message exactly, so wrapping may
        // not swallow a space.
        Assert.Equal(message, string.Concat(rows.Select((r, i) => i == 0 ? r.Text[(r.Text.IndexOf("WARN  ") + 6)..] : r.Text[4..])));
    }

    [Fact]
    public void The_console_header_counts_each_haptic_preset_and_the_requests_dropped()
    {
        var (w, dev, haptics) = Boot(540, 960);
        using var __ = w;
        var console = dev.logConsole!;
        console.Open();
        var vibration = VibrationController.Instance!;
        // The waits let the cooldown run out, so that medium and success play, and the heavy
        // request later can only be dropped for being switched off.
        w.StepSeconds(0.2f);
        vibration.TriggerMediumImpact();
        vibration.TriggerLightImpact(); // within the cooldown
        w.StepSeconds(0.2f);
        vibration.TriggerSuccess();
        w.StepSeconds(0.2f);
        vibration.ToggleVibro();
        vibration.TriggerHeavyImpact(); // switched off
        w.Step();

        // Medium and success reach the device; light and heavy do not. Switching vibration off
        // plays nothing itself.
        Assert.Equal(2, haptics.Total);
        Assert.Equal("HAPTICS selection 0 · success 1 · warning 0 · failure 0 · light 0 · medium 1 · heavy 0", console.hapticsPresets!.Value);
        Assert.Equal("played 2 · dropped: cooldown 1 · switched off 1 · vibration off", console.hapticsDropped!.Value);
    }
}
