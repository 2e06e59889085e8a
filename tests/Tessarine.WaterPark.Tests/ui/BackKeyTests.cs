/*
 * Runs the whole game and presses Escape in different situations to see which window answers. From
 * the park the key toggles the settings, a menu on top closes before the window under it, and a
 * new piece is claimed. The level reward and the tutorial must not react. Each test boots its own
 * world and then reads the windows through their static instances.
 */
using Tessarine.Debug;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;

namespace Tessarine.Tests.Interface;

public class BackKeyTests
{
    private static TestWorld Boot(bool tutorialDone) => GameBoot.Start(tutorialDone);

    /// <summary>
    /// One complete press: the key is down for a single step and released before the wait, so
    /// repeated calls count as separate presses.
    /// </summary>
    private static void Escape(TestWorld w)
    {
        w.Scene.Input.SetKey(BackKey.Escape, true);
        w.Step();
        w.Scene.Input.SetKey(BackKey.Escape, false);
        // the window's animation
        w.StepSeconds(0.6f);
    }

    [Fact]
    public void From_the_park_it_opens_the_settings_and_then_closes_them_back_to_the_park()
    {
        using var w = Boot(tutorialDone: true);
        Assert.True(HUD.Instance!.IsOpen);

        Escape(w);
        Assert.True(SettingsWindow.Instance!.IsOpen);
        Assert.False(HUD.Instance.IsOpen);

        Escape(w);
        Assert.False(SettingsWindow.Instance.IsOpen);
        Assert.True(HUD.Instance.IsOpen);
    }

    [Fact]
    public void The_testers_menu_closes_first_and_the_window_under_it_stays()
    {
        using var w = Boot(tutorialDone: true);
        // Opens the settings first, so that there is a window under the menu which the next press
        // could wrongly close.
        Escape(w);
        DebugMenu.Instance!.Open();
        w.Step();

        Escape(w);
        Assert.False(DebugMenu.Instance.IsOpen);
        Assert.True(SettingsWindow.Instance!.IsOpen);
    }

    [Fact]
    public void The_new_piece_window_is_claimed_back_to_the_park()
    {
        using var w = Boot(tutorialDone: true);
        bool claimed = false;
        // The flag shows that the key went through the claim callback and did not merely close the
        // window.
        NewItemWindow.Instance!.SetData(null, "Level 2 item unlocked!", -1f, () => { claimed = true; HUD.Instance?.OpenAnimated(); });
        NewItemWindow.Instance.OpenAnimated();
        w.StepSeconds(0.6f);

        Escape(w);
        Assert.True(claimed);
        Assert.False(NewItemWindow.Instance.IsOpen);
        Assert.True(HUD.Instance!.IsOpen);
    }

    // the reward's gauge and the tutorial are the player's to play: the key passes neither by
    [Theory]
    [InlineData("completed")]
    [InlineData("tutorial")]
    public void A_reward_or_a_tutorial_step_ignores_it(string moment)
    {
        using var w = Boot(tutorialDone: moment != "tutorial");
        var gold = CurrencyController.Instance!.Gold;
        if (moment == "completed")
        {
            LevelController.Instance!.CompleteLevel();
            w.StepSeconds(8f);
            Assert.True(CompletedWindow.Instance!.IsOpen);
        }
        // Read after the completion has played out, so gold paid on the way does not count. Any
        // later change would mean that a press claimed the reward.
        ulong before = gold.Amount;

        for (int i = 0; i < 3; i++) Escape(w);
        Assert.False(SettingsWindow.Instance!.IsOpen);
        Assert.Equal(before, gold.Amount);
        if (moment == "completed") Assert.True(CompletedWindow.Instance!.IsOpen);
        else Assert.False(LevelController.Instance!.IsTutorialCompleted);
    }
}
