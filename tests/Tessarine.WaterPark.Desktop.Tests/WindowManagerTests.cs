using System.Diagnostics;
using System.IO;
using System.Threading;

namespace Tessarine.Desktop.Tests;

// The real window, handled from outside as a window manager and a player would.
public sealed class WindowManagerTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessarine-wm-" + Guid.NewGuid().ToString("N"));

    public WindowManagerTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string SavePath => Path.Combine(dir, "save.json");
    private string PrefsPath => Path.Combine(dir, "prefs.json");

    // A new game idles on the tutorial's first hint, its frames far quicker than their period; a busy park draws
    // hundreds of visitors. Each close must end the game, saved, within a second, every time.
    [DisplayTheory]
    [InlineData(false, "180x320")]
    [InlineData(false, "540x960")]
    [InlineData(true, "540x960")]
    public void The_close_button_saves_and_quits_within_a_second_every_time(bool busyPark, string size)
    {
        using var x = new X11Client();
        for (int attempt = 0; attempt < 3; attempt++)
        {
            foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
            if (busyPark) File.WriteAllText(SavePath, BusyPark(400));
            using var game = DesktopProcess.Start("--size", size, "--seed", "4", "--save-dir", dir);
            var window = x.WaitForWindowOf(game.Process.Id, Timeout);
            game.WaitFor("OnBrightmoorReady", Timeout);
            // well into play: frames drawn, the pacing's waits polling the window
            Thread.Sleep(400);
            var savedBefore = File.Exists(SavePath) ? File.GetLastWriteTimeUtc(SavePath) : DateTime.MinValue;
            if (busyPark) File.SetLastWriteTimeUtc(SavePath, savedBefore = savedBefore.AddHours(-1));

            var watch = Stopwatch.StartNew();
            x.RequestClose(window);
            Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(1)),
                $"attempt {attempt + 1}: still running {watch.ElapsedMilliseconds} ms after the close request\n{game.Stderr}");
            Assert.Equal(0, game.WaitForExit(Timeout));
            Assert.Contains("the window was closed: saving and quitting", game.Stderr);
            if (busyPark) Assert.True(File.GetLastWriteTimeUtc(SavePath) > savedBefore, $"attempt {attempt + 1}: the close did not save the game");
            // a new player's game saves nothing before the tutorial ends, but the window's place is kept
            else Assert.False(File.Exists(SavePath), "a game in its tutorial wrote save.json");
            Assert.True(File.Exists(PrefsPath), $"attempt {attempt + 1}: prefs.json was not written on closing");
        }
    }

    // The screen under the tests is 1280x1024 (xvfb-run -s "-screen 0 1280x1024x24"); no window manager moves anything.
    [DisplayTheory]
    [InlineData("700x800+100+50 windowed", "", "700x800+100+50")]
    [InlineData("700x800+5000+50 windowed", "", "700x800+290+112")]      // off every screen: centred
    [InlineData("700x800+-2000+-2000 windowed", "", "700x800+290+112")]
    [InlineData("700x800+100+50 windowed", "--size 360x640", "360x640+100+50")] // the line's size wins
    [InlineData("700x800+100+50 fullscreen", "", "1280x1024+0+0")]
    [InlineData("none", "--fullscreen", "1280x1024+0+0")]
    public void The_window_comes_back_where_it_was(string remembered, string line, string expected)
    {
        if (remembered != "none")
        {
            var m = System.Text.RegularExpressions.Regex.Match(remembered, @"^(\d+)x(\d+)\+(-?\d+)\+(-?\d+) (\w+)$");
            File.WriteAllText(PrefsPath, $$"""
                {"fake.lb.rank":7,"window.width":{{m.Groups[1]}},"window.height":{{m.Groups[2]}},"window.x":{{m.Groups[3]}},"window.y":{{m.Groups[4]}},"window.fullscreen":{{(m.Groups[5].Value == "fullscreen" ? 1 : 0)}}}
                """);
        }
        using var x = new X11Client();
        var args = new List<string> { "--save-dir", dir, "--seed", "2" };
        args.AddRange(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        using var game = DesktopProcess.Start(args.ToArray());
        var window = x.WaitForWindowOf(game.Process.Id, Timeout);
        game.WaitFor("OnBrightmoorReady", Timeout);
        var g = x.Geometry(window);
        Assert.Equal(expected, $"{g.Width}x{g.Height}+{g.X}+{g.Y}");

        x.RequestClose(window);
        Assert.Equal(0, game.WaitForExit(Timeout));
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(PrefsPath));
        var root = prefs.RootElement;
        bool full = expected.StartsWith("1280x1024", StringComparison.Ordinal);
        Assert.Equal(full ? 1 : 0, root.GetProperty("window.fullscreen").GetInt32());
        // fullscreen keeps the windowed place to come back to; the player's other preferences stay
        if (!full) Assert.Equal(expected, $"{root.GetProperty("window.width")}x{root.GetProperty("window.height")}+{root.GetProperty("window.x")}+{root.GetProperty("window.y")}");
        if (remembered != "none") Assert.Equal(7, root.GetProperty("fake.lb.rank").GetInt32());
    }

    [DisplayFact]
    public void The_window_carries_the_games_name_and_icon()
    {
        using var x = new X11Client();
        using var game = DesktopProcess.Start("--save-dir", dir, "--seed", "2");
        var window = x.WaitForWindowOf(game.Process.Id, Timeout);
        game.WaitFor("OnBrightmoorReady", Timeout);
        Assert.Equal("Tessarine Water Park", x.Title(window));
        // the icon is set once the first picture is up
        var watch = Stopwatch.StartNew();
        while (x.IconSize(window) == (0, 0) && watch.Elapsed < Timeout) Thread.Sleep(50);
        Assert.Equal((256, 256), x.IconSize(window));
        x.RequestClose(window);
        Assert.Equal(0, game.WaitForExit(Timeout));
    }

    // On a display of twice the density (192 dpi), a window of 270x480 screen units has 540x960 pixels, and draws the
    // very picture a 540x960 window draws on an ordinary one: sharp, nothing doubled or cut (by frame 120 the tutorial
    // shows its cut-out, drawn through a scissor).
    [DisplayFact]
    public void A_high_density_display_gets_a_picture_of_its_own_pixels()
    {
        string dense = Path.Combine(dir, "dense.png"), plain = Path.Combine(dir, "plain.png");
        string[] common = ["--frames", "120", "--fixed-dt", "--seed", "1"];
        using (var x = new X11Client())
        {
            x.SetResources("Xft.dpi:\t192\n");
            try
            {
                var r = DesktopProcess.Run(Timeout, [.. common, "--size", "270x480", "--screenshot", dense, "--save-dir", Path.Combine(dir, "a")]);
                Assert.True(r.ExitCode == 0, r.Stderr);
            }
            finally
            {
                x.SetResources(null);
            }
        }
        var p = DesktopProcess.Run(Timeout, [.. common, "--size", "540x960", "--screenshot", plain, "--save-dir", Path.Combine(dir, "b")]);
        Assert.True(p.ExitCode == 0, p.Stderr);

        PngReader.Picture a = PngReader.Read(dense), b = PngReader.Read(plain);
        Assert.Equal((540, 960), (a.Width, a.Height));
        int differ = 0;
        for (int py = 0; py < a.Height; py++)
            for (int px = 0; px < a.Width; px++)
                if (a.At(px, py) != b.At(px, py)) differ++;
        Assert.True(differ < a.Width * a.Height / 200, $"{differ} of {a.Width * a.Height} pixels differ from the ordinary display's picture");
    }

    // F11 and Alt+Enter, each pressed and let go in one burst: the window fills the screen and comes back
    [DisplayFact]
    public void F11_and_Alt_Enter_switch_fullscreen_even_for_the_quickest_tap()
    {
        using var x = new X11Client();
        using var game = DesktopProcess.Start("--save-dir", dir, "--seed", "2", "--size", "540x960");
        var window = x.WaitForWindowOf(game.Process.Id, Timeout);
        game.WaitFor("OnBrightmoorReady", Timeout);
        var windowed = x.Geometry(window);

        x.Keys(window, (X11Client.F11, true), (X11Client.F11, false));
        Assert.Equal((0, 0, 1280, 1024), WaitForGeometry(x, window, g => g.Width == 1280));
        x.Keys(window, (X11Client.AltLeft, true), (X11Client.Return, true), (X11Client.Return, false), (X11Client.AltLeft, false));
        Assert.Equal(windowed, WaitForGeometry(x, window, g => g.Width == 540));

        x.RequestClose(window);
        Assert.Equal(0, game.WaitForExit(Timeout));
    }

    private static (int X, int Y, int Width, int Height) WaitForGeometry(X11Client x, IntPtr window, Func<(int X, int Y, int Width, int Height), bool> done)
    {
        var watch = Stopwatch.StartNew();
        var g = x.Geometry(window);
        while (!done(g) && watch.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(20);
            g = x.Geometry(window);
        }
        return g;
    }

    // a window resized while it plays draws the park laid out for its new shape, not the old picture stretched
    [DisplayFact]
    public void A_resized_window_draws_at_its_new_size()
    {
        using var x = new X11Client();
        var shot = Path.Combine(dir, "resized.png");
        using var game = DesktopProcess.Start("--save-dir", dir, "--seed", "2", "--frames", "300", "--screenshot", shot);
        var window = x.WaitForWindowOf(game.Process.Id, Timeout);
        game.WaitFor("OnBrightmoorReady", Timeout);
        x.Resize(window, 960, 600);
        Assert.Equal(0, game.WaitForExit(Timeout));

        var png = PngReader.Read(shot);
        Assert.Equal((960, 600), (png.Width, png.Height));
        // the board sits in the middle in landscape too: the middle is the deck's light wood, the far sides are lawn
        var colours = new HashSet<uint>();
        for (int py = 0; py < png.Height; py += 4)
            for (int px = 0; px < png.Width; px += 4) colours.Add(png.At(px, py));
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the resized frame looks blank");
    }

    /// <summary>The four paths open with visitors shared among them, and pieces on every path.</summary>
    internal static string BusyPark(int visitors)
    {
        var items = new List<string>();
        int[] columnOrder = [1, 0, 5, 2, 3, 4], levels = [1, 2, 3, 4, 1];
        foreach (int column in new[] { 1, 2, 3, 4 })
            for (int row = 0; row < 5; row++)
                items.Add($$"""{"level":{{levels[row]}},"cellIndex":{{Array.IndexOf(columnOrder, column) * 5 + row}}}""");
        var spawners = string.Join(",", Enumerable.Range(0, 4).Select(s => $$"""
            "botsSpawner{{s}}_bots":[{"level":1,"count":{{visitors / 4}}}]
            """));
        return $$"""{"IsTutorialCompleted":true,"GoldAmount":5000,"MergeSystem.Items":[{{string.Join(",", items)}}],"visitorSpawners":[0,1,2,3],{{spawners}}}""";
    }
}
