/*
 * Runs a whole GameHost against a folder of its own and checks what reaches the disk: which values
 * are loaded and written back, what happens with a damaged save or balance file, and how many
 * writes a session makes. A typical test puts a file in the folder, starts a host with a fake SDK,
 * runs frames and shuts down. Started hosts are kept in a list so that Dispose can tear down their
 * scenes before the folder goes.
 */
using System.IO;
using System.Text.Json;
using Tessarine.Economy;
using Tessarine.Game;
using Tessarine.Host;
using Tessarine.Interface;
using Tessarine.Platform;
using Tessarine.Tests;

namespace Tessarine.Tests.Host;

public sealed class GameHostTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random part of the name keeps tests from
    /// sharing a save.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessarine-host-" + Guid.NewGuid().ToString("N"));
    private readonly List<GameHost> hosts = new();

    public GameHostTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// The delete throws if the folder is missing, so a test that removes it has to put it back.
    /// </summary>
    public void Dispose()
    {
        foreach (var h in hosts) TestWorld.Teardown(h.Scene);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The host joins the list before the test uses it, so it is torn down even when a later
    /// assertion fails.
    /// </summary>
    private GameHost Start(FakeSdk sdk)
    {
        var host = new GameHost(new GameHostOptions { SaveDirectory = dir, Seed = 3, Sdk = sdk });
        host.Scene.Log.EchoToStdErr = false;
        hosts.Add(host);
        return host;
    }

    /// <summary>
    /// Each frame is a sixtieth of a second, so 30 of them make half a second of play.
    /// </summary>
    private static void Run(GameHost host, int frames)
    {
        for (int i = 0; i < frames; i++) host.Frame(1f / 60f);
    }

    [Fact]
    public void A_finished_players_save_is_loaded_and_written_back_with_the_same_values()
    {
        const string save = """
            {"IsTutorialCompleted":true,"CurrentLevel":3,"GoldAmount":12345,"GemsAmount":7,"IdleSystem":{"0":4,"5":3}}
            """;
        File.WriteAllText(Path.Combine(dir, "save.json"), save);
        var sdk = new FakeSdk();
        var host = Start(sdk);
        Run(host, 10);
        sdk.ReportReady();
        Run(host, 30);
        Assert.Equal(12345UL, CurrencyController.Instance!.Gold.Amount);
        Assert.Equal(3, LevelController.Instance!.CurrentLevel);
        Assert.True(HUD.Instance!.IsOpen);
        // The file is read after Shutdown, which writes it. Parsing it from the disk checks the
        // stored form and not the values in memory.
        host.Shutdown();

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "save.json")));
        var root = doc.RootElement;
        Assert.True(root.GetProperty(LevelController.TutorialKey).GetBoolean());
        Assert.Equal(3, root.GetProperty(LevelController.LevelKey).GetInt32());
        Assert.Equal(12345UL, root.GetProperty(CurrencyController.GoldKey).GetUInt64());
        Assert.Equal(7UL, root.GetProperty(CurrencyController.GemsKey).GetUInt64());
        Assert.Equal(4, root.GetProperty("IdleSystem").GetProperty("0").GetInt32());
        Assert.Equal(3, root.GetProperty("IdleSystem").GetProperty("5").GetInt32());
        Assert.Equal(12345UL, host.Stats.Gold);
    }

    [Fact]
    public void A_damaged_save_starts_a_new_game_with_a_warning_and_keeps_the_damaged_file()
    {
        // The text breaks off inside the third key, so the two pairs before it are whole and can
        // still be read.
        File.WriteAllText(Path.Combine(dir, "save.json"), "{\"GoldAmount\": 500, \"CurrentLevel\": 4, \"Gems");
        var sdk = new FakeSdk();
        var host = Start(sdk);
        Run(host, 5);
        Assert.Equal(500UL, CurrencyController.Instance!.Gold.Amount); // readable keys survive
        Assert.Equal(4, LevelController.Instance!.CurrentLevel);
        Assert.Contains(host.Scene.Log.Entries, e => e.Level == Tessarine.Engine.LogLevel.Warning && e.Message.Contains("save.json"));
        Assert.Single(Directory.GetFiles(dir, "save.json.bad-*"));
        host.Shutdown();
    }

    [Fact]
    public void Shutting_down_before_the_tutorial_is_finished_writes_no_save()
    {
        var sdk = new FakeSdk();
        var host = Start(sdk);
        Run(host, 5);
        sdk.ReportReady();
        Run(host, 5);
        CurrencyController.Instance!.Gold.Add(77);
        host.Shutdown();
        // The second call must change nothing: there is still no file, and GoldEarned stays at the
        // 77 added above.
        host.Shutdown();
        Assert.False(File.Exists(Path.Combine(dir, "save.json")));
        Assert.Equal(77UL, host.Stats.GoldEarned);
    }

    [Fact]
    public void A_bad_balance_value_stops_the_start_with_a_message_naming_file_and_key()
    {
        var bad = Path.Combine(dir, "balance.json");
        // Takes the shipped balance file and turns one number into a string. If the exact text is
        // not found, Replace changes nothing and the expected exception does not come.
        File.WriteAllText(bad, File.ReadAllText(Tessarine.Content.Balance.DefaultPath).Replace("\"windowAnimTime\": 0.35", "\"windowAnimTime\": \"slow\""));
        var e = Assert.Throws<ContentException>(() => new GameHost(new GameHostOptions { SaveDirectory = dir, Sdk = new FakeSdk(), BalancePath = bad }));
        Assert.Contains("balance.json", e.Message);
        Assert.Contains("ui.windowAnimTime", e.Message);
    }

    [Fact]
    public void Every_save_of_a_playing_game_is_one_write_and_a_failed_one_shows_a_notice_until_one_succeeds()
    {
        File.WriteAllText(Path.Combine(dir, "save.json"), """{"IsTutorialCompleted":true,"GoldAmount":500,"MergeSystem.Items":[{"level":1,"cellIndex":1}]}""");
        var sdk = new FakeSdk();
        var host = Start(sdk);
        Run(host, 10);
        sdk.ReportReady();
        Run(host, 30);
        var save = host.Scene.Save;
        var notice = host.Scene.FindObjectOfType<SaveNotice>()!;

        // Counting starts here, so writes made during the start do not matter.
        int writes = save.WriteCount;
        host.SetFocus(false);
        Assert.Equal(writes + 1, save.WriteCount);
        host.SetFocus(true);
        // Two frames more than one interval: enough for one automatic save, too few for a second.
        // Getting the focus back adds no write of its own.
        Run(host, (int)(GameManager.Instance!.autoSaveInterval * 60) + 2);
        Assert.Equal(writes + 2, save.WriteCount);
        Assert.False(notice.IsShowing);

        // the folder gone and a file in its place: no save can be written
        Directory.Delete(dir, recursive: true);
        // A file under the folder's name also keeps the folder from being created again.
        File.WriteAllText(dir, "");
        host.SetFocus(false);
        Assert.True(save.LastWriteFailed);
        Assert.True(notice.IsShowing);
        Assert.Contains(host.Scene.Log.Entries, e => e.Level == Tessarine.Engine.LogLevel.Warning && e.Message.StartsWith("could not write save.json"));
        // The folder is still blocked, so the notice goes away with time and not because a write
        // succeeded.
        Run(host, 60 * 5);
        Assert.False(notice.IsShowing);

        File.Delete(dir);
        Directory.CreateDirectory(dir);
        host.SetFocus(true);
        host.Shutdown();
        Assert.False(save.LastWriteFailed);
        // The first loss of focus, the automatic save and the shutdown make three; the failed
        // attempt is not counted.
        Assert.Equal(writes + 3, save.WriteCount);
    }
}
