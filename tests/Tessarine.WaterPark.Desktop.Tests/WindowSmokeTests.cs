/*
 * Runs the desktop program as a child process through DesktopProcess.Run and judges it from
 * outside, by exit code, standard output, standard error and the files it leaves. The tests cover
 * a drawn screenshot, the command line's help and refusals, folders that cannot be used, and the
 * headless benchmark's JSON. Those that open a window carry the display attributes, which set Skip
 * where there is no display; the others use plain Fact or Theory and run there too. Each test
 * works below a temporary folder that the constructor makes and Dispose removes.
 */
using System.IO;
using System.Text.Json;

namespace Tessarine.Desktop.Tests;

/// <summary>A fact that runs only where a window can be opened (CI runs the tests under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        // An empty DISPLAY counts as unset. A null Skip lets the test run; any other text makes
        // xUnit report it as skipped, with that text as the reason.
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display: DISPLAY is unset, so no window can be opened (run the tests under xvfb-run)";
    }
}

/// <summary>A theory that runs only where a window can be opened.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Builds a fact attribute just to read the Skip its constructor chose, so the display rule is
    /// kept in one place.
    /// </summary>
    public DisplayTheoryAttribute() => Skip = new DisplayFactAttribute().Skip;
}

public sealed class WindowSmokeTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives every theory row a folder
    /// of its own and no save carries over.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessarine-desktop-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still in use raises IOException and only leaves the folder behind; other
        // exceptions, such as denied access, still surface.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [DisplayFact]
    public void WindowedRunDrawsTheGameAndWritesTheScreenshot()
    {
        // The "shots" folder is not made here, so the program has to create it for the screenshot
        // to appear.
        var shot = Path.Combine(dir, "shots", "shot.png");
        // No --size is given, so the 540x960 checked below is the default window size.
        var r = DesktopProcess.Run(Timeout, "--frames", "240", "--fixed-dt", "--screenshot", shot, "--save-dir", Path.Combine(dir, "save"), "--seed", "3");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot was written");

        var png = PngReader.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        var counts = new Dictionary<uint, int>();
        // Every second pixel both ways gives 270 x 480 = 129,600 samples, so the 0.8 limit below
        // is 103,680 of one colour.
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
            {
                var c = png.At(x, y);
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        int samples = counts.Values.Sum();
        // a drawn park has shading, text and icons: many colours, none covering almost everything
        Assert.True(counts.Count > 200, $"only {counts.Count} distinct colours: the frame looks blank");
        Assert.True(counts.Values.Max() < samples * 0.8, "one colour covers most of the frame");
    }

    [Fact]
    public void Help_prints_usage_and_succeeds()
    {
        var r = DesktopProcess.Run(Timeout, "--help");
        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--save-dir", "--frames", "--screenshot", "--size", "--seed", "--fixed-dt", "--headless", "--autoplay", "--bench", "--fullscreen" })
            Assert.Contains(option, r.Stdout);
        // and the keys
        foreach (var key in new[] { "Escape", "F11, Alt+Enter", "M ", "D+B+G" })
            Assert.Contains(key, r.Stdout);
    }

    /// <summary>
    /// Each row is one whole command line: an unknown option, a zero count, a word for a number, a
    /// malformed size, and two options that are refused together.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--size", "540by960")]
    [InlineData("--headless", "--screenshot", "x.png")]
    public void Bad_command_line_prints_usage_on_standard_error_with_code_2(params string[] args)
    {
        var r = DesktopProcess.Run(Timeout, args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Usage:", r.Stderr);
        Assert.Equal("", r.Stdout);
    }

    // said at the start in one line, not after a whole run and its log
    [Fact]
    public void A_report_that_cannot_be_written_is_one_line_before_the_run()
    {
        // A regular file stands where a folder is needed, so no path below it can be created,
        // whatever the user's rights.
        var file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "");
        var r = DesktopProcess.Run(Timeout, "--headless", "--autoplay", "--frames", "600", "--report", Path.Combine(file, "r.csv"), "--save-dir", Path.Combine(dir, "save"));
        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.Contains("cannot write the balance report", line);
        // The save folder's absence is the evidence that the run had not begun.
        Assert.False(Directory.Exists(Path.Combine(dir, "save")), "the run started before the report's path was tried");
    }

    [Fact]
    public void Unusable_SaveFolder_is_one_clear_line_and_code_1()
    {
        var file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "");
        var r = DesktopProcess.Run(Timeout, "--headless", "--frames", "5", "--save-dir", Path.Combine(file, "save"));
        Assert.Equal(1, r.ExitCode);
        var lines = r.Stderr.Trim().Split('\n');
        Assert.Single(lines);
        Assert.Contains("not-a-folder", lines[0]);
        // .NET starts each stack trace line this way, so an exception dump fails here.
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    // a windowed start opens the folder on the game's thread while the window opens hidden: it still refuses in one
    // line, with nothing left running
    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void WindowedStartOnAFolderItCannotHaveIsOneClearLineAndCode1(bool held)
    {
        var save = Path.Combine(dir, "save");
        string expected;
        // The test's own process holds the lock until the method ends, so the child finds the
        // folder taken. When not held the variable is null, which using accepts.
        using var otherGame = held ? Tessarine.Engine.SaveFolderLock.TryAcquire(Directory.CreateDirectory(save).FullName, out _) : null;
        if (held)
        {
            Assert.NotNull(otherGame);
            expected = "another game is running on it";
        }
        else
        {
            File.WriteAllText(Path.Combine(dir, "not-a-folder"), "");
            save = Path.Combine(dir, "not-a-folder", "save");
            expected = "not-a-folder";
        }
        var r = DesktopProcess.Run(Timeout, "--frames", "5", "--save-dir", save);
        Assert.Equal(1, r.ExitCode);
        var lines = r.Stderr.Trim().Split('\n');
        Assert.Single(lines);
        Assert.Contains(expected, lines[0]);
    }

    [Fact]
    public void Headless_bench_prints_one_json_line_with_every_figure()
    {
        var save = Path.Combine(dir, "save");
        var r = DesktopProcess.Run(Timeout, "--headless", "--frames", "120", "--bench", "--seed", "1", "--save-dir", save);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        // Dropping empty entries removes the piece after the final newline, so one printed line
        // counts as one.
        var lines = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        using var json = JsonDocument.Parse(lines[0]);
        var root = json.RootElement;
        string[] passes = { "update_ms_p50", "tweens_ms_p50", "late_update_ms_p50", "physics_ms_p50" };
        // Names are compared in order, so adding, renaming or moving a figure in the output means
        // changing this list too.
        string[] keys = ["frames", "visitors", "items", "gold", "gold_earned", "frame_ms_p50", "frame_ms_p99", .. passes, "alloc_bytes_per_frame", "rss_mb"];
        Assert.Equal(keys, root.EnumerateObject().Select(p => p.Name).ToArray());
        foreach (var k in keys) Assert.Equal(JsonValueKind.Number, root.GetProperty(k).ValueKind);
        Assert.Equal(120, root.GetProperty("frames").GetInt32());
        double p50 = root.GetProperty("frame_ms_p50").GetDouble();
        Assert.True(root.GetProperty("frame_ms_p99").GetDouble() >= p50);
        // each pass is part of its frame, so its median cannot pass the frame's; the park always has updates
        foreach (var k in passes) Assert.InRange(root.GetProperty(k).GetDouble(), 0, p50);
        Assert.True(root.GetProperty("update_ms_p50").GetDouble() > 0, lines[0]);
    }
}
