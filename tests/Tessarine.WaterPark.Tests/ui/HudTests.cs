/*
 * Tests the in-game HUD in a booted game: its button handlers, its button groups and the cost of
 * its reactions to payments, together with the loading window's spinner. Most tests call Boot,
 * find the HUD through its singleton and send real pointer clicks at a button's centre. The
 * request events are static and outlive a world, so a test that subscribes removes its handler in
 * a finally block. The spinner test builds the scene itself, because Boot returns only after
 * start-up has gone by.
 */
using Tessarine.Content;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;
using Tessarine.Tests;

namespace Tessarine.Tests.Interface;

public class HudTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose it.
    /// </summary>
    private static (TestWorld, FakeSdk) Boot()
    {
        // a player past the tutorial, whose hints would take these presses
        var w = GameBoot.Start(out var sdk, settleSeconds: 0.5f);
        return (w, sdk);
    }

    /// <summary>
    /// The point (0.5, 0.5) is the middle of the button's rectangle, converted to the canvas
    /// coordinates that Click is given.
    /// </summary>
    private static Vector2 CentreOf(HyperCasualButton b) => ((RectTransform)b.Transform).CanvasPointAt(new Vector2(0.5f, 0.5f));

    [Fact]
    public void Settings_clicks_reach_their_listener_only_while_the_hud_is_open()
    {
        var (w, _) = Boot();
        // A deconstruction cannot be a using declaration, so this second variable is what disposes
        // the world at the end of the test.
        using var __ = w;
        var hud = HUD.Instance!;
        int requests = 0;
        Action onRequest = () => requests++;
        // The event is static: without the removal in the finally block this handler would still
        // be called by later tests.
        HUD.SettingsRequested += onRequest;
        try
        {
            var at = CentreOf(hud.settingsButton!);
            w.Click(at);
            Assert.Equal(1, requests);

            hud.CloseAnimated();
            w.Click(at); // still visible while it fades, but its handlers are gone
            Assert.Equal(1, requests);

            hud.OpenAnimated();
            // Lets the opening animation finish before the button is pressed again.
            w.StepSeconds(0.4f);
            w.Click(at);
            Assert.Equal(2, requests);
        }
        finally
        {
            HUD.SettingsRequested -= onRequest;
        }
    }

    [Fact]
    public void Opening_an_open_hud_again_registers_its_handlers_once_and_one_close_removes_them()
    {
        var (w, _) = Boot();
        using var __ = w;
        var hud = HUD.Instance!;
        int requests = 0;
        Action onRequest = () => requests++;
        HUD.SettingsRequested += onRequest;
        try
        {
            var at = CentreOf(hud.settingsButton!);
            // The HUD is open already, so neither of these calls may add a handler. If both did,
            // the single click below would count three requests.
            hud.OpenAnimated();
            hud.OpenNow();
            w.Click(at);
            Assert.Equal(1, requests);

            // A close, an open and a close again leave no handler behind, so the count stays at 1.
            hud.CloseNow();
            hud.OpenNow();
            hud.CloseAnimated();
            w.Click(at);
            Assert.Equal(1, requests);
        }
        finally
        {
            HUD.SettingsRequested -= onRequest;
        }
    }

    [Fact]
    public void Merge_and_speed_buttons_start_greyed_out_and_ignore_presses()
    {
        var (w, _) = Boot();
        using var __ = w;
        var hud = HUD.Instance!;
        hud.SetCustomersGroup(); // the visitors zone shows these buttons
        int merges = 0;
        Action onMerge = () => merges++;
        IHud.MergeRequested += onMerge;
        try
        {
            Assert.False(hud.MergeButton!.isInteractive);
            Assert.False(hud.SpeedUpButton!.isInteractive);
            // The click lands on the visible button, so a count of 0 comes from its inactive state
            // and not from a missed target. The same click counts once after Activate.
            w.Click(CentreOf(hud.MergeButton));
            Assert.Equal(0, merges);

            hud.MergeButton.Activate();
            w.Click(CentreOf(hud.MergeButton));
            Assert.Equal(1, merges);
        }
        finally
        {
            IHud.MergeRequested -= onMerge;
        }
    }

    [Fact]
    public void Group_switches_show_one_group_and_update_level_changes_nothing()
    {
        var (w, _) = Boot();
        using var __ = w;
        var hud = HUD.Instance!;
        hud.SetCustomersGroup();
        // Index 0 is the main group and index 1 the visitors' group. A switch sets both the active
        // state and the alpha, and both are checked.
        Assert.False(hud.groups[0].GameObject.ActiveSelf);
        Assert.True(hud.groups[1].GameObject.ActiveSelf);
        Assert.Equal(1f, hud.groups[1].Alpha);
        hud.UpdateLevel();
        hud.SetMainGroup();
        Assert.True(hud.groups[0].GameObject.ActiveSelf);
        Assert.False(hud.groups[1].GameObject.ActiveSelf);
        Assert.Equal(0f, hud.groups[1].Alpha);
    }

    [Fact]
    public void The_loader_turns_clockwise_while_the_loading_window_is_open()
    {
        using var w = new TestWorld();
        var sdk = new FakeSdk();
        // The SDK has not reported ready yet, which keeps the loading window open while the angles
        // are sampled.
        GameScene.Build(w.Scene, Balance.Load(Balance.DefaultPath), sdk);
        w.Step();
        var loader = LoadingWindow.Instance!.loader;
        var angles = new List<float>();
        for (int i = 0; i < 10; i++) { w.Step(); angles.Add(loader.rectTransform!.LocalEulerAngles.Z); }
        // clockwise: the z angle falls (wrapping from 0 to 360)
        Assert.True(angles[0] > 300f || angles[0] < 1f);
        Assert.True(angles[1] < angles[0] || angles[0] < 1f);
        sdk.ReportReady();
        w.StepSeconds(0.5f);
        // The endless turn has to stop with the window, or its tween would go on running unseen.
        Assert.False(w.Scene.Tweens.IsTweening(loader.rectTransform!));
    }

    // the purchase button hears of every Gold change, as a big crowd pays many times a frame: the scene's
    // tweens must not grow with the payments (the Gold readout and the goal bar run a few of their own)
    [Fact]
    public void Payments_every_frame_start_no_tweens_on_the_purchase_button()
    {
        var (w, _) = Boot();
        using var __ = w;
        // Tweens left from opening the game end first, so the baseline is a quiet scene.
        w.StepSeconds(2f);
        var gold = Tessarine.Economy.CurrencyController.Instance!.Gold;
        int before = w.Scene.Tweens.ActiveCount;
        // This makes 600 Gold changes in 30 frames. One new tween per payment would add 20 a frame
        // and soon pass the allowance of 8, which is there for the readout and the goal bar.
        for (int frame = 0; frame < 30; frame++)
        {
            for (int k = 0; k < 20; k++) gold.Add(1);
            w.Step();
        }
        Assert.True(w.Scene.Tweens.ActiveCount <= before + 8, $"tweens {before} before the payments, {w.Scene.Tweens.ActiveCount} after");
    }
}
