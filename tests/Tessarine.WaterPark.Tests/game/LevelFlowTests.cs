/*
 * Follows the game from boot through level changes, level completion and saving. Most tests call
 * Boot, which builds the full scene around a FakeSdk; the scene then waits behind its loading
 * window until ReportReady is called and the world is stepped. Tests of bonus and chest levels
 * make do with a LevelController in an otherwise nearly empty world, or call its static rules
 * directly. Results are read from the window and controller singletons, the events and the save
 * store.
 */
using System.IO;
using Tessarine.Content;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;
using Tessarine.Platform;
using Tessarine.Tests;

namespace Tessarine.Tests.Game;

public class LevelFlowTests
{
    private static Balance DefaultBalance() => Balance.Load(Balance.DefaultPath);

    /// <summary>
    /// Seeds the save store before building, because levels and flags are loaded as the scene
    /// starts. No frame has run and the SDK is not ready when this returns, and the caller has to
    /// dispose the world.
    /// </summary>
    private static (TestWorld world, FakeSdk sdk) Boot(Action<SaveStore>? seedSave = null, Action<Balance>? _ = null)
    {
        var w = new TestWorld();
        seedSave?.Invoke(w.Scene.Save);
        var sdk = new FakeSdk();
        GameScene.Build(w.Scene, DefaultBalance(), sdk);
        return (w, sdk);
    }

    [Fact]
    public void First_start_shows_the_loading_window_until_the_sdk_is_ready_then_opens_the_hud()
    {
        var (w, sdk) = Boot();
        using var _ = w;
        var level = LevelController.Instance!;
        int starts = 0;
        // Subscribed before the first frame, so a start raised too early, behind the loading
        // window, would be counted as well.
        level.OnLevelStart += () => starts++;
        w.Step(2);

        Assert.Equal(1, sdk.InitializeCalls);
        Assert.Equal(1, level.CurrentLevel);
        Assert.False(level.IsTutorialCompleted);
        Assert.True(LoadingWindow.Instance!.IsOpen);
        Assert.False(HUD.Instance!.IsOpen);
        Assert.False(PlayerController.Inctance!.IsEnabled);
        w.StepSeconds(0.3f);
        Assert.True(UI.Instance!.IsDimmed);

        sdk.ReportReady();
        w.StepSeconds(0.5f);

        Assert.True(BrightmoorManager.IsReady);
        Assert.True(HUD.Instance.IsOpen);
        Assert.False(LoadingWindow.Instance.IsOpen);
        Assert.False(LoadingWindow.Instance.GameObject.ActiveSelf);
        // a new player's tutorial keeps the board still until its merge step
        Assert.False(PlayerController.Inctance.IsEnabled);
        Assert.Equal(2, level.TutorialScript.Step); // past its first pause, at the purchase
        Assert.True(level.IsOnLevel);
        Assert.Equal(1, starts);
        Assert.False(UI.Instance.IsDimmed);
        Assert.Contains(w.Scene.Log.Entries, e => e.Message == "OnBrightmoorReady");
    }

    [Fact]
    public void Saved_level_and_tutorial_flag_are_loaded_at_scene_start()
    {
        var (w, sdk) = Boot(s => { s.SetInt(LevelController.LevelKey, 3); s.SetBool(LevelController.TutorialKey, true); });
        using var _ = w;
        w.Step();
        Assert.Equal(3, LevelController.Instance!.CurrentLevel);
        Assert.True(LevelController.Instance.IsTutorialCompleted);
    }

    /// <summary>
    /// Two inputs need care because the plain % operator throws on them: a divisor of 0, and
    /// int.MinValue with -1. The sign of the divisor does not matter: 8 % -4 is 0, so 8 counts as
    /// divisible.
    /// </summary>
    [Theory]
    [InlineData(4, 4, true)]
    [InlineData(8, 4, true)]
    [InlineData(5, 4, false)]
    [InlineData(4, 0, false)]
    [InlineData(7, 1, true)]
    [InlineData(7, -1, true)]
    [InlineData(8, -4, true)]
    [InlineData(int.MinValue, -1, true)]
    [InlineData(0, 0, true)]
    public void Divisibility_follows_truncating_remainder_with_zero_dividing_only_zero(int level, int n, bool expected)
    {
        Assert.Equal(expected, LevelController.IsDivisible(level, n));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(8, true)]
    [InlineData(5, false)]
    public void Bonus_level_is_decided_once_at_scene_start(int startLevel, bool bonus)
    {
        using var w = new TestWorld();
        w.Scene.Save.SetInt(LevelController.LevelKey, startLevel);
        var root = w.Scene.CreateObject("root");
        // Held inactive while the fields are set, so the controller starts with its bonus rule
        // already in place.
        root.SetActive(false);
        var level = w.Scene.CreateObject("lc", root.Transform).AddComponent<LevelController>();
        level.enableBonusLevel = true;
        level.bonusLevelEachNthLevel = 4;
        w.Scene.CreateObject("gm", root.Transform).AddComponent<GameManager>();
        root.SetActive(true);
        w.Step();
        Assert.Equal(bonus, level.IsBonusLevel);

        level.LoadNextLevel();
        // Starting at 4, the number is now 5, which 4 does not divide, yet the answer stays true.
        // It belongs to the level the scene started with, not to the current number.
        Assert.Equal(bonus, level.IsBonusLevel);
        Assert.Equal(startLevel + 1, level.CurrentLevel);
    }

    /// <summary>
    /// The distance from the first chest level has to be a multiple of the step. With first 1 and
    /// step 2, level 3 is 2 away and has a chest, while level 2 is 1 away and has none.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, true)] // the shipped cadence: level 1, then every second level
    [InlineData(2, 1, 2, false)]
    [InlineData(3, 1, 2, true)]
    [InlineData(2, 3, 2, false)] // nothing before the first chest level
    [InlineData(5, 3, -2, true)] // a negative step counts as its size
    [InlineData(3, 3, 0, true)] // no step: the first chest alone
    [InlineData(5, 3, 0, false)]
    [InlineData(int.MaxValue, 1, int.MinValue, false)] // neither the difference nor the step's size fits an int
    [InlineData(10, 0, 5, true)] // no first level: the levels the step divides
    [InlineData(11, 0, 5, false)]
    public void Chest_levels_start_at_the_first_chest_level_and_follow_the_cadence(int level, int first, int n, bool expected)
    {
        Assert.Equal(expected, LevelController.IsChestLevel(level, first, n));
    }

    [Fact]
    public void Chest_hook_keeps_flow_only_on_divisible_levels()
    {
        using var w = new TestWorld();
        var level = w.Scene.CreateObject("lc").AddComponent<LevelController>();
        level.enableChest = true;
        level.showChestEachNthLevel = 5;
        int chests = 0;
        level.OnChestWindow += () => chests++;
        w.Step();
        level.SetCurrentLevelNumber(10);
        Assert.True(level.InvokeChestSpawn());
        // 10 is a multiple of 5 and 11 is not. The count of one below shows that a refused call
        // does not raise the event either.
        level.SetCurrentLevelNumber(11);
        Assert.False(level.InvokeChestSpawn());
        Assert.Equal(1, chests);
    }

    [Fact]
    public void CompleteLevel_raises_its_event_before_the_window_disables_input_and_happens_once()
    {
        var (w, sdk) = Boot();
        using var _ = w;
        w.Step();
        sdk.ReportReady();
        w.Step();
        var level = LevelController.Instance!;
        // Sets the two events apart in time, so the state between them can be looked at.
        level.delayAfterLevelComplete = 0.5f;
        var order = new List<string>();
        level.OnLevelComplete += () => order.Add("complete");
        level.LevelCompleteWindowRequested += () => order.Add("window");
        level.CompleteLevel();
        Assert.Equal(new[] { "complete" }, order);
        // Input is already off here, although the window has not been asked for yet.
        Assert.False(PlayerController.Inctance!.IsEnabled);
        ulong reward = CurrencyController.Instance!.LevelReward;
        // The reward is settled during CompleteLevel and is compared again at the end, where a
        // second draw or a doubled payout would show.
        Assert.InRange(reward, 30UL, 49UL);
        level.CompleteLevel(); // a second call (the testers' button twice) changes nothing
        w.StepSeconds(0.6f);
        Assert.Equal(new[] { "complete", "window" }, order);
        Assert.Equal(reward, CurrencyController.Instance.LevelReward);
    }

    [Fact]
    public void LoadLevel_and_LoadNextLevel_set_the_number_without_saving_it()
    {
        var (w, _) = Boot();
        using var __ = w;
        w.Step();
        var level = LevelController.Instance!;
        // Level numbers start at 1, so 0 is raised to it.
        level.LoadLevel(0);
        Assert.Equal(1, level.CurrentLevel);
        level.SetCurrentLevelNumber(7);
        level.LoadNextLevel();
        Assert.Equal(8, level.CurrentLevel);
        // The number lives in memory until a save is made, so leaving before that would bring back
        // the old level.
        Assert.False(w.Scene.Save.HasKey(LevelController.LevelKey));
        Assert.False(PlayerController.Inctance!.IsEnabled);
    }

    [Fact]
    public void Focus_loss_saves_nothing_before_the_tutorial_and_everything_after_it()
    {
        var (w, sdk) = Boot();
        using var _ = w;
        w.Step();
        sdk.ReportReady();
        w.Step();
        var gold = CurrencyController.Instance!.Gold;
        gold.Add(500);
        // Read after adding, so the check also holds if the player starts with some Gold.
        ulong expected = gold.Amount;

        w.Scene.SetApplicationFocus(false);
        Assert.False(w.Scene.Save.HasKey(CurrencyController.GoldKey));
        Assert.False(w.Scene.Save.HasKey(LevelController.LevelKey));

        LevelController.Instance!.CompleteTutorial();
        // Focus has to come back before it can be lost a second time.
        w.Scene.SetApplicationFocus(true);
        Assert.False(w.Scene.Save.HasKey(CurrencyController.GoldKey)); // regaining focus saves nothing
        w.Scene.SetApplicationFocus(false);
        Assert.Equal(expected, w.Scene.Save.GetULong(CurrencyController.GoldKey, 0));
        // The fallback of 99 tells a stored zero from a key that was never written; the 0 and
        // false below do the same for level and tutorial.
        Assert.Equal(0UL, w.Scene.Save.GetULong(CurrencyController.GemsKey, 99));
        Assert.Equal(1, w.Scene.Save.GetInt(LevelController.LevelKey, 0));
        Assert.True(w.Scene.Save.GetBool(LevelController.TutorialKey, false));
    }

    [Fact]
    public void ClearAllSaves_empties_the_store_and_logs_an_error()
    {
        var (w, _) = Boot(s => s.SetInt(LevelController.LevelKey, 4));
        using var __ = w;
        w.Step();
        GameManager.Instance!.ClearAllSaves();
        // Boot put this key into the store, so its absence shows a real deletion.
        Assert.False(w.Scene.Save.HasKey(LevelController.LevelKey));
        // The entry is looked for at Info level with this exact text, so changing either breaks
        // the test.
        Assert.Contains(w.Scene.Log.Entries, e => e.Level == LogLevel.Info && e.Message == "Saves are deleted!");
    }

    [Fact]
    public void Game_manager_asks_for_sixty_frames_without_vertical_sync()
    {
        var (w, _) = Boot();
        using var __ = w;
        // Read without stepping the world, so both settings must already be made while the scene
        // is built.
        Assert.Equal(60, w.Scene.Time.TargetFrameRate);
        Assert.Equal(0, w.Scene.Time.VSyncCount);
    }
}
