/*
 * Runs whole game hosts through the windows that come between levels and checks what the scripted
 * player claims, opens and starts there. Start writes a save file, builds a host on it and steps
 * until the game is up. A test then completes or loses a level, or relies on saved earnings, and
 * RunUntil steps frames until the expected state or a time limit. The window capture option is
 * tested with the scripted player off. Windows and controllers are reached through static
 * instances, and Dispose tears down the hosts a test has started.
 */
using System.IO;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Game;
using Tessarine.Host;
using Tessarine.Interface;
using Tessarine.Platform;
using Tessarine.Tests;

namespace Tessarine.Tests.Debug;

/// <summary>The scripted player through the windows between levels, and the command line's window capture.</summary>
public sealed class WindowPilotTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// directory and save file.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessarine-pilot-" + Guid.NewGuid().ToString("N"));
    private readonly List<GameHost> hosts = new();

    public WindowPilotTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // The hosts go before the directory, because it is where they keep their saves.
        foreach (var h in hosts) TestWorld.Teardown(h.Scene);
        Directory.Delete(dir, recursive: true);
    }

    // a finished tutorial with one slide on the board, on the given level
    private GameHost Start(int level, bool autoplay = true, string? open = null, string moreKeys = "")
    {
        // moreKeys is pasted into the middle of the JSON object, so unless it is empty it must end
        // with a comma.
        File.WriteAllText(Path.Combine(dir, "save.json"),
            "{\"IsTutorialCompleted\":true,\"CurrentLevel\":" + level + ",\"GoldAmount\":500," + moreKeys +
            "\"MergeSystem.Items\":[{\"level\":2,\"cellIndex\":0}]}");
        var sdk = new FakeSdk();
        var host = new GameHost(new GameHostOptions { SaveDirectory = dir, Seed = 5, Sdk = sdk, Autoplay = autoplay, OpenWindow = open });
        host.Scene.Log.EchoToStdErr = false;
        // Registered before the first frame, so the scene is torn down even if a frame throws.
        hosts.Add(host);
        Run(host, 5);
        // The SDK reports ready only after five frames, so the game also goes through a short wait
        // for it; the next 30 frames are half a second of play.
        sdk.ReportReady();
        Run(host, 30);
        return host;
    }

    private static void Run(GameHost host, int frames)
    {
        for (int i = 0; i < frames; i++) host.Frame(1f / 60f);
    }

    /// <summary>
    /// Time is counted in game frames, not by the clock: 5 seconds are at most 300 frames. The
    /// condition is tested before each frame and once more after the last, so a state reached in
    /// the final frame still counts.
    /// </summary>
    private static bool RunUntil(GameHost host, Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60f; i++)
        {
            if (done()) return true;
            host.Frame(1f / 60f);
        }
        return done();
    }

    [Theory]
    [InlineData(3, 1)] // a chest level: the chest is opened and claimed on the way
    [InlineData(2, 0)]
    public void A_completed_level_is_claimed_on_a_good_zone_and_the_next_park_is_started_from_the_main_menu(int level, int chests)
    {
        var host = Start(level);
        var pilot = host.AutoPlayer!.Windows;
        var controller = LevelController.Instance!;
        ulong gold = CurrencyController.Instance!.Gold.Amount;
        controller.CompleteLevel();

        // The level number alone is not enough: the next level must also be running with the HUD
        // back, which means the windows in between are gone.
        Assert.True(RunUntil(host, () => controller.CurrentLevel == level + 1 && controller.IsOnLevel && HUD.Instance!.IsOpen, 60f));
        Assert.True(PlayerController.Inctance!.IsEnabled);
        Assert.Equal((1, chests, 1), (pilot.Claims, pilot.Chests, pilot.Plays));
        Assert.True(pilot.LastClaimMultiplier >= 2);
        // what the claim paid is the reward times the zone the arrow was on when the press let go
        ulong paid = CurrencyController.Instance.Gold.Amount - gold;
        // This is a lower bound, so Gold coming in from elsewhere during the run does not fail it.
        Assert.True(paid >= CurrencyController.Instance.LevelReward * 2, $"paid {paid}");
        Assert.False(CompletedWindow.Instance!.IsOpen);
        Assert.False(ChestWindow.Instance!.IsOpen);
    }

    [Fact]
    public void The_gold_earned_while_away_is_claimed_and_play_goes_on()
    {
        // saved an hour ago (by the real clock) by a park earning 10 Gold a second
        string savedAt = DateTime.UtcNow.AddHours(-1).ToString("o", System.Globalization.CultureInfo.InvariantCulture);
        var host = Start(3, moreKeys: "\"OfflineEarnings.Rate\":10,\"OfflineEarnings.SavedAt\":\"" + savedAt + "\",");
        var welcome = WelcomeWindow.Instance!;
        Assert.True(RunUntil(host, () => welcome.IsOpen, 5f));
        Assert.True(RunUntil(host, () => !welcome.IsOpen && HUD.Instance!.IsOpen, 20f));
        Assert.Equal(1, host.AutoPlayer!.Windows.Welcomes);
        // An hour at 10 a second would be 36,000; the expected claim is half of that.
        Assert.Equal(18000UL, welcome.LastClaimed);
        Assert.True(CurrencyController.Instance!.Gold.Amount >= 500 + 18000UL);
        Assert.True(PlayerController.Inctance!.IsEnabled);
    }

    [Fact]
    public void A_lost_level_is_tried_again_and_played_on()
    {
        var host = Start(4);
        var controller = LevelController.Instance!;
        controller.LoseLevel();
        // No frame is run in between, so LoseLevel itself must open the window.
        Assert.True(GameOverWindow.Instance!.IsOpen);
        Assert.True(RunUntil(host, () => controller.IsOnLevel && HUD.Instance!.IsOpen && PlayerController.Inctance!.IsEnabled, 30f));
        Assert.Equal(4, controller.CurrentLevel);
        // One press on play is enough, and the level number stays at 4 because a loss does not
        // advance it.
        Assert.Equal(1, host.AutoPlayer!.Windows.Plays);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("settings")]
    [InlineData("completed")]
    [InlineData("gameover")]
    [InlineData("newitem")]
    [InlineData("welcome")]
    public void Open_shows_the_named_window_once_the_level_plays(string name)
    {
        // With the scripted player off, nothing presses the window away during the two seconds of
        // frames that follow.
        var host = Start(6, autoplay: false, open: name);
        Run(host, 120);
        UIWindow? window = name switch
        {
            "menu" => MainMenu.Instance,
            "settings" => SettingsWindow.Instance,
            "completed" => CompletedWindow.Instance,
            "gameover" => GameOverWindow.Instance,
            "welcome" => WelcomeWindow.Instance,
            _ => NewItemWindow.Instance,
        };
        Assert.True(window!.IsOpen);
        Assert.False(HUD.Instance!.IsOpen);
        if (name == "newitem") Assert.NotNull(NewItemWindow.Instance!.CurrentItem);
        // The save holds no offline earnings, so the option itself must supply an amount and at
        // least an hour of absence to show.
        if (name == "welcome") Assert.True(WelcomeWindow.Instance!.Gold > 0 && WelcomeWindow.Instance.Seconds >= 3600.0);
        // No level was completed here, yet the window needs a reward to display.
        if (name == "completed") Assert.True(CurrencyController.Instance!.LevelReward > 0);
    }

    [Fact]
    public void An_unknown_window_name_is_refused_before_the_game_builds()
    {
        // The exception comes from the constructor, so there is no host to register for teardown.
        // The message must repeat the rejected name.
        var e = Assert.Throws<ArgumentException>(() => new GameHost(new GameHostOptions { SaveDirectory = dir, Sdk = new FakeSdk(), OpenWindow = "shop" }));
        Assert.Contains("shop", e.Message);
    }
}
