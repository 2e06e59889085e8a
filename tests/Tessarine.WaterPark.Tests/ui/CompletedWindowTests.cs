using Tessarine.Content;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;
using Tessarine.Tests;
using Tessarine.Util;

namespace Tessarine.Tests.Interface;

public class CompletedWindowTests
{
    /// <summary>The whole game, past the tutorial, at the given level, with a fixed level reward and offer multiplier.</summary>
    internal sealed class Game : IDisposable
    {
        public readonly TestWorld W = new();
        public LevelController Level => LevelController.Instance!;
        public CompletedWindow Window => CompletedWindow.Instance!;
        public TapOnTimeView Gauge => Window.tapOnTimeView!;
        public HyperCasualButton Claim => Window.multiRewardButton!;
        public string RewardText => Window.rewardView!.textField!.Value;
        public ulong Gold => CurrencyController.Instance!.Gold.Amount;
        public int LevelLoads;

        public Game(int levelNumber, int reward = 40, int offer = 7)
        {
            W.Scene.Save.SetBool(LevelController.TutorialKey, true);
            W.Scene.Save.SetInt(LevelController.LevelKey, levelNumber);
            W.Scene.Save.SetRecords(Tessarine.MergeSystem.MergeSystem.ItemsKey, new List<Tessarine.MergeSystem.IMergeable.SaveData> { new(1, 0) });
            var sdk = new FakeSdk();
            GameScene.Build(W.Scene, Balance.Load(Balance.DefaultPath), sdk);
            W.Step();
            sdk.ReportReady();
            W.StepSeconds(0.5f);
            var currency = CurrencyController.Instance!;
            currency.levelReward = new Vector2Int(reward, reward);
            currency.adRewardMultiplier = new Vector2Int(offer, offer);
            Level.ThemesAdvance += () => LevelLoads++;
        }

        /// <summary>Completes the level and waits through the leaderboard until the reward group has faded in.</summary>
        public void CompleteAndReachReward()
        {
            Level.CompleteLevel();
            W.StepSeconds(Level.delayAfterLevelComplete + 0.1f);
            Assert.True(Window.IsOpen);
            W.StepSeconds(LeaderboardContent.Data("a").rankCounterAnimationDuration + CompletedWindow.LeaderboardHold + CompletedWindow.GroupFadeTime + 0.1f);
            Assert.Equal(1f, Window.groups[CompletedWindow.RewardGroup].Alpha);
        }

        /// <summary>Holds the gauge's arrow where it shows the given position.</summary>
        public void HoldGauge(float running)
        {
            Gauge.StopArrow();
            Gauge.normalizedPosition = running;
            W.Step();
        }

        public void Click(HyperCasualButton button) => W.Click(((RectTransform)button.Transform).CanvasPointAt(new Vector2(0.5f, 0.5f)));

        public void Dispose() => W.Dispose();
    }

    [Theory]
    [InlineData(7, false, "LEVEL 7")]
    [InlineData(12, false, "LEVEL 12")]
    [InlineData(7, true, "BONUS LEVEL")]
    public void A_completed_level_opens_the_window_with_its_title(int number, bool bonus, string title)
    {
        using var g = new Game(number);
        g.Level.IsBonusLevel = bonus;
        Assert.False(g.Window.IsOpen);
        g.Level.CompleteLevel();
        g.W.StepSeconds(g.Level.delayAfterLevelComplete + 0.1f);
        Assert.True(g.Window.IsOpen);
        Assert.False(HUD.Instance!.IsOpen);
        Assert.Equal(title, g.Window.levelText!.Value);
        Assert.True(UI.Instance!.IsDimmed);
    }

    // Reward 40 (80 on a bonus level, which doubles its draw). The third row holds the arrow where no zone
    // covers it: the gauge's −1 must not wrap into an enormous unsigned multiplier, the claim pays once. A big
    // park's reward reads as the Gold readout does.
    [Theory]
    [InlineData(0.35f, false, 3, "+120", 40)]
    [InlineData(0.5f, false, 5, "+200", 40)]
    [InlineData(0.5f, true, 1, "+40", 40)]
    [InlineData(0.5f, false, 5, "+220k", 44000)]
    public void The_claim_button_and_the_reward_follow_the_gauge_and_the_click_pays_what_they_say(float running, bool gap, int m, string shown, int reward)
    {
        using var g = new Game(7, reward);
        g.CompleteAndReachReward();
        Assert.Equal("Claim x7", g.Window.multiRewardButtonMultiplier!.Value);
        if (gap)
            g.Gauge.multipliers = new[] { new TapOnTimeView.MultiplierRange(0f, 0.4f, 2), new TapOnTimeView.MultiplierRange(0.6f, 1f, 5) };
        g.HoldGauge(running);

        Assert.Equal(gap ? -1 : m, g.Gauge.GetCurrentMultiplier());
        Assert.Equal("Claim x" + m, g.Claim.Text!.Value);
        Assert.Equal(shown, g.RewardText);
        int errors = g.W.Scene.Log.ErrorCount;
        ulong before = g.Gold;

        g.Click(g.Claim);

        Assert.Equal(before + (ulong)reward * (ulong)m, g.Gold);
        Assert.False(g.Gauge.IsActive);
        if (gap) Assert.True(g.W.Scene.Log.ErrorCount > errors);
        else Assert.Equal(errors, g.W.Scene.Log.ErrorCount);
    }

    [Fact]
    public void The_claim_freezes_the_texts_counts_the_reward_down_to_0_and_then_loads_the_next_level_once()
    {
        // an even level: the shipped chests come on odd ones
        using var g = new Game(6);
        g.CompleteAndReachReward();
        g.HoldGauge(0.35f);
        ulong gold = g.Gold;
        g.Click(g.Claim);
        Assert.False(g.Claim.isInteractive);

        // the arrow running on no longer moves the texts; the count drains the claimed 120 to 0 over a second
        g.Gauge.PlayArrow();
        var shown = new List<int>();
        for (int i = 0; i < 70 && g.Window.IsOpen; i++)
        {
            g.W.Step();
            Assert.Equal("Claim x3", g.Claim.Text!.Value);
            shown.Add(int.Parse(g.RewardText));
        }
        Assert.Equal(0, shown[^1]);
        Assert.Contains(shown, n => n is > 0 and < 120);
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i] <= shown[i - 1]);
        Assert.InRange(shown.Count, 59, 63);

        // level 7 offers no chest: the window closes, the dimmer goes and the next level comes, once
        Assert.False(g.Window.IsOpen);
        Assert.Equal(7, g.Level.CurrentLevel);
        g.W.StepSeconds(1f);
        Assert.Equal(1, g.LevelLoads);
        Assert.Equal(gold + 120UL, g.Gold);
        // the next park waits on the main menu for tap-to-play
        Assert.True(MainMenu.Instance!.IsOpen);
        Assert.False(UI.Instance!.IsDimmed);
        Assert.False(g.Window.GameObject.ActiveSelf);
        Assert.False(ChestWindow.Instance!.IsOpen);
    }

    // The leaderboard scrolls first; once it has finished, 1.5 s of real time pass before the reward fades in,
    // however slow game time runs.
    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void The_leaderboard_plays_first_and_the_reward_fades_in_after_a_real_time_hold(float timeScale)
    {
        using var g = new Game(7);
        var board = g.Window.FakeLeaderboard!;
        var reward = g.Window.groups[CompletedWindow.RewardGroup];
        var leaders = g.Window.groups[CompletedWindow.LeaderboardGroup];
        g.Level.CompleteLevel();
        g.W.StepSeconds(g.Level.delayAfterLevelComplete + 0.05f);

        Assert.True(leaders.GameObject.ActiveSelf);
        Assert.Equal(1f, leaders.Alpha);
        Assert.False(reward.GameObject.ActiveSelf);
        Assert.True(board.IsInitialized);
        while (board.IsInitialized) g.W.Step();

        g.W.Scene.Time.TimeScale = timeScale;
        g.W.StepSeconds(CompletedWindow.LeaderboardHold - 0.05f);
        Assert.False(reward.GameObject.ActiveSelf);
        g.W.StepSeconds(0.1f);
        Assert.True(reward.GameObject.ActiveSelf);
        g.W.StepSeconds(CompletedWindow.GroupFadeTime / timeScale + 0.05f);
        Assert.Equal(1f, reward.Alpha);
        Assert.False(leaders.GameObject.ActiveSelf);
    }
}
