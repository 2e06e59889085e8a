/*
 * Plays the chest that follows a completed level, from the claim of the level reward to the next
 * level's load. The first test goes the whole way with clicks and checks that nothing is granted
 * or loaded before its tap. The second opens the chest window directly, calls its methods and then
 * opens it again to see its state reset. Both use the Game helper of CompletedWindowTests, which
 * counts the level loads.
 */
using Tessarine.Content;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Interface;

namespace Tessarine.Tests.Interface;

public class ChestWindowTests
{
    [Fact]
    public void A_chest_level_waits_for_the_chest_which_grants_its_gems_and_then_loads_the_next_level_once()
    {
        // the shipped content offers a chest on level 1 and every second level after it
        var balance = Balance.Load(Balance.DefaultPath);
        Assert.True(balance.EnableChest);
        // Chests thus come on levels 1, 3, 5, 7 and so on, which is why the game starts at level
        // 7.
        Assert.Equal((1, 2), (balance.FirstChestLevel, balance.ShowChestEachNthLevel));
        using var g = new CompletedWindowTests.Game(7);
        var chest = ChestWindow.Instance!;
        var dimmer = UI.Instance!.backgroundDimmer!;
        float dimmed = dimmer.Color.A;
        var gems = CurrencyController.Instance!.Gems;
        ulong gemsBefore = gems.Amount;

        g.CompleteAndReachReward();
        // Taken once the reward is on screen, so the loops below compare with the settled dimming
        // and not with a fade in progress.
        dimmed = dimmer.Color.A;
        g.HoldGauge(0.35f);
        g.Click(g.Claim);

        // the count drains, the chest takes over from the level-complete window, and the dimmer never blinks
        for (int i = 0; i < 90 && !chest.IsOpen; i++)
        {
            // The drain takes about 60 steps, so the limit of 90 leaves room for the change of
            // windows.
            g.W.Step();
            Assert.Equal(dimmed, dimmer.Color.A);
        }
        Assert.True(chest.IsOpen);
        Assert.False(g.Window.IsOpen);
        for (int i = 0; i < 300; i++)
        {
            g.W.Step();
            Assert.Equal(dimmed, dimmer.Color.A, 3);
        }
        // Five seconds have passed without a tap: the level, the load count and the gems must all
        // be untouched.
        Assert.Equal(7, g.Level.CurrentLevel);
        Assert.Equal(0, g.LevelLoads);
        Assert.False(g.Window.GameObject.ActiveSelf);
        Assert.False(chest.claimButton!.GameObject.ActiveSelf);
        Assert.Equal(gemsBefore, gems.Amount);

        // a tap opens it once and counts its gems up
        g.Click(chest.chestButton!);
        // Lands on an open chest. A second grant would break the gem total checked below.
        g.Click(chest.chestButton!);
        Assert.True(chest.IsChestOpened);
        // The upper end of ChestGemReward is exclusive, hence the minus 1.
        Assert.InRange(chest.Reward, (ulong)balance.ChestGemReward.X, (ulong)balance.ChestGemReward.Y - 1);
        // The full reward is in the balance right after the tap. Only the label needs countTime to
        // reach it.
        Assert.Equal(gemsBefore + chest.Reward, gems.Amount);
        Assert.Same(chest.openSprite, chest.chestImage!.Sprite);
        g.W.StepSeconds(chest.countTime + 0.3f);
        Assert.Equal("+" + chest.Reward, chest.gemsCounter!.label!.Value);
        Assert.True(chest.claimButton.GameObject.ActiveSelf);
        Assert.Equal(7, g.Level.CurrentLevel);

        g.Click(chest.claimButton);
        // A repeated claim must not skip a level, so level 8 and a single load are expected.
        g.Click(chest.claimButton);
        g.W.StepSeconds(1f);
        Assert.Equal(8, g.Level.CurrentLevel);
        Assert.Equal(1, g.LevelLoads);
        Assert.Equal(gemsBefore + chest.Reward, gems.Amount);
        Assert.False(chest.IsOpen);
        Assert.False(chest.GameObject.ActiveSelf);
        // the next park waits on the main menu for tap-to-play
        Assert.True(MainMenu.Instance!.IsOpen);
        Assert.False(UI.Instance.IsDimmed);
        Assert.False(dimmer.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_claim_does_nothing_and_the_next_chest_starts_shut()
    {
        using var g = new CompletedWindowTests.Game(7);
        var chest = ChestWindow.Instance!;
        chest.OpenAnimated();
        g.W.StepSeconds(0.4f);
        chest.OpenChest();
        g.W.StepSeconds(1f);
        // Two calls with no step between them, so the second arrives before any closing animation
        // has advanced.
        chest.Claim();
        chest.Claim();
        g.W.StepSeconds(0.5f);
        Assert.Equal(8, g.Level.CurrentLevel);
        Assert.Equal(1, g.LevelLoads);

        // The first round left the chest open with a reward, so the checks below hold only if
        // opening resets the window.
        chest.OpenAnimated();
        g.W.Step();
        Assert.False(chest.IsChestOpened);
        Assert.Equal(0UL, chest.Reward);
        Assert.Same(chest.closedSprite, chest.chestImage!.Sprite);
        Assert.True(chest.hint!.ActiveSelf);
        Assert.False(chest.rewardGroup!.ActiveSelf);
        Assert.False(chest.claimButton!.GameObject.ActiveSelf);
        Assert.True(chest.chestButton!.isInteractive);
    }
}
