using System.Globalization;
using System.IO;
using System.Threading;
using Tessarine.Host;
using Tessarine.Platform;

namespace Tessarine.Desktop.Tests;

/// <summary>
/// Short recorded runs kept beside these tests, each played back by the real executable to the state it was
/// recorded in: a change that alters play makes one of them end elsewhere, and the failure says from which second
/// and in which parts of the state. When play changes on purpose, record them again with
/// <c>TESSARINE_RERECORD=1 dotnet test tests/Tessarine.WaterPark.Desktop.Tests --filter Replay</c>.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string dir = Directory.CreateTempSubdirectory("tessarine-replay-test-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// How each kept replay is made: the scripted player plays from a starting save for a number of frames. The
    /// save is written relative to the clock of the recording, so a welcome back always finds an hour away.
    /// </summary>
    private sealed record Fixture(string Name, int Seed, int Frames, Func<DateTime, string?> StartSave);

    private const string Returning = """
        "IsTutorialCompleted": true, "CurrentLevel": 1, "currentLevelIndex": 0, "GemsAmount": 0,
        "botsSpawner0_bots": [{"level": 1, "count": 3}], "visitorSpawners": [0],
        "MergeSystem.CellsGroups": [], "MergeSystem.Progress": {"progress": 4, "level": 1}
        """;

    private static readonly Fixture[] Fixtures =
    [
        // a new player: buy, merge, three visitors, then the first free moves
        new("tutorial", 7, 1500, _ => null),
        // eight equal pieces on the board, merged pair by pair
        new("merge-streak", 21, 1500, _ => "{" + Returning + """
            , "GoldAmount": 0,
            "MergeSystem.Items": [{"level": 1, "cellIndex": 1}, {"level": 1, "cellIndex": 2}, {"level": 1, "cellIndex": 3},
              {"level": 1, "cellIndex": 4}, {"level": 1, "cellIndex": 5}, {"level": 1, "cellIndex": 7}, {"level": 1, "cellIndex": 8},
              {"level": 1, "cellIndex": 9}]}
            """),
        // a hundred Gold short of the first goal: the gate, the reward's gauge, the chest, the next park
        new("level-complete", 11, 3000, _ => "{" + Returning + """
            , "GoldAmount": 40, "LevelGoal": {"level": 1, "earned": 11900, "seconds": 400},
            "MergeSystem.Items": [{"level": 3, "cellIndex": 0}, {"level": 2, "cellIndex": 6}]}
            """),
        // an hour away from a park that earned 10 Gold a second: the welcome-back window, claimed
        new("welcome-back", 12, 600, now => "{" + Returning + $$"""
            , "GoldAmount": 40, "OfflineEarnings.Rate": 10,
            "OfflineEarnings.SavedAt": "{{now.AddMinutes(-61).ToString("o", CultureInfo.InvariantCulture)}}",
            "MergeSystem.Items": [{"level": 3, "cellIndex": 0}]}
            """),
    ];

    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        foreach (var f in Fixtures) names.Add(f.Name);
        return names;
    }

    // in the source tree, so that recording them again changes the files a commit keeps
    private static string ReplayFolder()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Tessarine.slnx"))) root = root.Parent ?? throw new InvalidOperationException("no Tessarine.slnx above the tests");
        return Path.Combine(root.FullName, "tests", "Tessarine.WaterPark.Desktop.Tests", "replays");
    }

    private static string KeptReplay(string name) => Path.GetFullPath(Path.Combine(ReplayFolder(), name + ".json"));

    [Theory]
    [MemberData(nameof(Names))]
    public void A_kept_replay_plays_back_to_the_state_it_was_recorded_in(string name)
    {
        var path = KeptReplay(name);
        if (Environment.GetEnvironmentVariable("TESSARINE_RERECORD") == "1") Record(Array.Find(Fixtures, f => f.Name == name)!, path);
        Assert.True(File.Exists(path), $"no replay {path}; record it with TESSARINE_RERECORD=1");
        var kept = Replay.Load(path);
        Assert.NotNull(kept.FinalHash);

        var run = DesktopProcess.Run(Timeout, "--headless", "--replay", path);

        Assert.True(run.ExitCode == 0 && run.Stdout.Contains($"state hash {kept.FinalHash}"),
            $"{name}.json no longer plays back to its recorded state (exit code {run.ExitCode}):\n{run.Stdout}{run.Stderr}\n"
            + "if play changed on purpose, record the kept replays again: TESSARINE_RERECORD=1 dotnet test tests/Tessarine.WaterPark.Desktop.Tests --filter Replay");
        Assert.Contains("the same state as the recording's", run.Stderr);
    }

    private void Record(Fixture f, string path)
    {
        var save = Path.Combine(dir, "record-" + f.Name);
        Directory.CreateDirectory(save);
        if (f.StartSave(DateTime.UtcNow) is string text) File.WriteAllText(Path.Combine(save, "save.json"), text);
        var temp = Path.Combine(dir, f.Name + ".json");
        var run = DesktopProcess.Run(Timeout, "--headless", "--autoplay", "--seed", f.Seed.ToString(CultureInfo.InvariantCulture),
            "--frames", f.Frames.ToString(CultureInfo.InvariantCulture), "--save-dir", save, "--record", temp);
        Assert.True(run.ExitCode == 0, run.Stderr);
        var replay = Replay.Load(temp);
        // the folders are this machine's: the kept file names none
        replay.Arguments = ["--headless", "--autoplay", "--seed", f.Seed.ToString(CultureInfo.InvariantCulture), "--frames", f.Frames.ToString(CultureInfo.InvariantCulture)];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        replay.Write(path);
    }

    // what a tester does: play in the window with the mouse, without --fixed-dt, and close it; the replay plays headless
    [DisplayFact]
    public void A_run_recorded_in_the_window_plays_back_headless_to_the_same_state()
    {
        var rec = Path.Combine(dir, "window.json");
        using var x = new X11Client();
        using (var game = DesktopProcess.Start("--save-dir", Path.Combine(dir, "save"), "--record", rec))
        {
            var window = x.WaitForWindowOf(game.Process.Id, Timeout);
            game.WaitFor("OnBrightmoorReady", Timeout);
            // the tutorial's purchase button under the board, then a drag across the board
            for (int i = 0; i < 3; i++)
            {
                x.Pointer(window, 270, 870);
                x.Pointer(window, 270, 870, press: true);
                Thread.Sleep(100);
                x.Pointer(window, 270, 870, press: false);
                Thread.Sleep(400);
            }
            x.Pointer(window, 170, 350, press: true);
            for (int s = 1; s <= 15; s++)
            {
                x.Pointer(window, 170 + 6 * s, 350 - 4 * s, held: true);
                Thread.Sleep(30);
            }
            x.Pointer(window, 260, 290, press: false);
            x.Keys(window, ('m', true), ('m', false));
            Thread.Sleep(500);
            x.RequestClose(window);
            Assert.Equal(0, game.WaitForExit(Timeout));
            Assert.Contains("recorded ", game.Stderr);
        }
        var recorded = Replay.Load(rec);
        Assert.Contains(recorded.Entries, e => e.Down);
        Assert.Contains(recorded.Entries, e => e.Keys is [77]);
        Assert.Contains(recorded.Entries, e => e.Delta != Replay.DefaultDelta);

        var first = DesktopProcess.Run(Timeout, "--headless", "--replay", rec);
        var second = DesktopProcess.Run(Timeout, "--headless", "--replay", rec);
        // and in a window again, at its own pace, without a hand on the mouse
        var windowed = DesktopProcess.Run(Timeout, "--replay", rec);

        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.Equal($"state hash {recorded.FinalHash}", first.Stdout.Trim());
        Assert.Equal(first.Stdout, second.Stdout);
        Assert.True(windowed.ExitCode == 0, windowed.Stderr);
        Assert.Equal(first.Stdout, windowed.Stdout);
    }

    [Fact]
    public void A_replay_whose_play_went_another_way_says_from_when_and_where()
    {
        // the tutorial's first press of the purchase button, let go of before it lands
        var text = File.ReadAllText(KeptReplay("tutorial"));
        int press = text.IndexOf("\"down\":true", StringComparison.Ordinal);
        Assert.True(press > 0);
        var path = Path.Combine(dir, "changed.json");
        File.WriteAllText(path, text[..press] + "\"down\":false" + text[(press + "\"down\":true".Length)..]);

        var run = DesktopProcess.Run(Timeout, "--headless", "--replay", path);

        Assert.Equal(3, run.ExitCode);
        Assert.Contains("NOT the state the recording ended in", run.Stderr);
        Assert.Matches(@"first differs between frames \d+ and \d+", run.Stderr);
        Assert.Contains("differing: ", run.Stderr);
        Assert.Matches("^state hash [0-9a-f]{16}$", run.Stdout.Trim());
    }

    // what the executable checks before it plays: the build's version and the save it would play in
    [Theory]
    [InlineData("version", "was recorded with version 99.0.0-test; this is version")]
    [InlineData("save", "starts from another save than")]
    [InlineData("new game", "starts from a new game, but")]
    [InlineData("no frames", "holds no frames")]
    [InlineData("damaged", "is damaged: \"frames[2].x\" is \"left\", not a number; it cannot be played")]
    public void A_replay_that_cannot_be_played_here_says_why_and_plays_nothing(string fault, string says)
    {
        var replay = Replay.Load(KeptReplay(fault == "new game" ? "tutorial" : "welcome-back"));
        var save = Path.Combine(dir, "save");
        Directory.CreateDirectory(save);
        var path = Path.Combine(dir, "bug.json");
        switch (fault)
        {
            case "version": replay.GameVersion = "99.0.0-test+0000000"; break;
            case "save" or "new game": File.WriteAllText(Path.Combine(save, "save.json"), "{\"GoldAmount\": 5}"); break;
            case "no frames":
                replay.Entries.Clear();
                replay.Checkpoints.Clear();
                replay.ClockReads.Clear();
                break;
        }
        var text = replay.ToText();
        if (fault == "damaged")
        {
            int third = text.IndexOf("\"x\":", text.IndexOf("\"x\":", text.IndexOf("\"x\":", StringComparison.Ordinal) + 1, StringComparison.Ordinal) + 1, StringComparison.Ordinal);
            int end = text.IndexOfAny([',', '}'], third);
            text = text[..third] + "\"x\":\"left\"" + text[end..];
        }
        File.WriteAllText(path, text);

        var run = DesktopProcess.Run(Timeout, "--headless", "--replay", path, "--save-dir", save);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(says, run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr);
        Assert.Equal("", run.Stdout);
        // nothing was played into the folder
        Assert.False(File.Exists(Path.Combine(save, "tessarine.log")));
    }
}
