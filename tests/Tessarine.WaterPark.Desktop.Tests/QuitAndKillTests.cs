/*
 * Runs the desktop game as a child process on a temporary save directory and judges it by exit
 * code, standard error and the files it leaves. The constructor seeds save.json, the tests point
 * the game there with --save-dir, and Dispose removes the directory. A running game is ended by a
 * signal, or killed and started again, or a start is tried with no usable display.
 */
using System.IO;
using System.Linq;
using System.Text.Json;
using Tessarine.Economy;

namespace Tessarine.Desktop.Tests;

// The real executable ended from outside: by a signal, or killed outright in the middle of its saves.
public sealed class QuitAndKillTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID keeps one case's save and lock
    /// away from another's.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessarine-quit-" + Guid.NewGuid().ToString("N"));

    public QuitAndKillTests()
    {
        Directory.CreateDirectory(dir);
        // a finished tutorial, so the game saves from the first frame on
        File.WriteAllText(SavePath, """{"IsTutorialCompleted":true,"GoldAmount":5000,"MergeSystem.Items":[{"level":1,"cellIndex":1}]}""");
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string SavePath => Path.Combine(dir, "save.json");

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_quit_signal_saves_and_exits_with_zero_and_meanwhile_a_second_game_is_refused(string signal)
    {
        using var game = DesktopProcess.Start("--headless", "--autoplay", "--seed", "5", "--save-dir", dir);
        game.WaitFor("OnBrightmoorReady", Timeout);

        // The refusal does not depend on the signal, so one case checks it, while the first game
        // still holds the directory.
        if (signal == "TERM")
        {
            var second = DesktopProcess.Run(Timeout, "--headless", "--frames", "5", "--save-dir", dir);
            Assert.Equal(1, second.ExitCode);
            var line = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains($"'{dir}'", line);
            Assert.Contains($"process {game.Process.Id}", line);
        }

        var before = File.GetLastWriteTimeUtc(SavePath);
        // Backdating makes a later write visible: with a last write at 12:00 the stamp becomes
        // 11:00, and the check below wants later than 11:59, which an untouched file cannot meet.
        File.SetLastWriteTimeUtc(SavePath, before.AddHours(-1));
        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit(Timeout));
        Assert.Contains($"SIG{signal} received: saving and quitting", game.Stderr);
        Assert.True(File.GetLastWriteTimeUtc(SavePath) > before.AddMinutes(-1), "the quit did not write save.json");
        using var saved = JsonDocument.Parse(File.ReadAllText(SavePath));
        Assert.True(saved.RootElement.TryGetProperty(CurrencyController.GoldKey, out _));
    }

    [Fact]
    public void A_game_killed_at_any_moment_leaves_a_whole_save_and_the_next_start_reads_it_cleanly()
    {
        // The fixed seed repeats the same delays, each from 150 to 599 ms. Both runs share the
        // directory, so the second continues from what the first kill left.
        var random = new Random(11);
        string[]? keys = null;
        for (int run = 0; run < 2; run++)
        {
            using (var game = DesktopProcess.Start("--headless", "--autoplay", "--seed", run.ToString(System.Globalization.CultureInfo.InvariantCulture), "--save-dir", dir))
            {
                game.WaitFor("OnBrightmoorReady", Timeout);
                // headless play saves many times a second; the kill lands anywhere among them
                System.Threading.Thread.Sleep(150 + random.Next(450));
                game.Signal("KILL");
                game.WaitForExit(Timeout);
            }

            using var saved = JsonDocument.Parse(File.ReadAllText(SavePath));
            // every key of the save before is there (a park only grows); a file cut short would not even parse
            var now = saved.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
            if (keys != null) Assert.Empty(keys.Except(now));
            // A save counts as the baseline only once it holds this key; if neither run gets that
            // far, the NotNull check below fails.
            if (now.Contains("MergeSystem.Progress")) keys = now;
        }
        Assert.NotNull(keys);

        var last = DesktopProcess.Run(Timeout, "--headless", "--frames", "5", "--save-dir", dir);
        Assert.Equal(0, last.ExitCode);
        Assert.DoesNotContain("[warn]", last.Stderr);
        // The list is exact, so a temporary file left by an interrupted save would fail here.
        Assert.Equal(["save.json", "tessarine.lock", "tessarine.log"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order());
    }

    public static TheoryData<string?, string> NoDisplay() => new()
    {
        { null, "cannot open a window: no display (DISPLAY is not set); --headless runs without one" },
        { ":97", "cannot open a window: cannot connect to the display ':97'; --headless runs without one" },
    };

    [Theory]
    [MemberData(nameof(NoDisplay))]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_one(string? display, string message)
    {
        // Without --headless the game has to open a window; WAYLAND_DISPLAY is null in both cases
        // so that a Wayland session on the test machine cannot supply one.
        using var game = DesktopProcess.StartWith(new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--frames", "5", "--save-dir", dir);
        Assert.Equal(1, game.WaitForExit(Timeout));
        Assert.Equal(message, game.Stderr.Trim());
    }
}
