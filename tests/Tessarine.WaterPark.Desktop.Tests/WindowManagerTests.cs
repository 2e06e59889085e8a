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
            // a new player's game saves nothing before the tutorial ends
            else Assert.False(File.Exists(SavePath), "a game in its tutorial wrote save.json");
        }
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
