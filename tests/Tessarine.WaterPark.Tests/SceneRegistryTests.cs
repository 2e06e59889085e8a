/*
 * Builds complete games beside each other in one process and checks that static names (the
 * Instance properties, class-wide events and loose settings) answer for the scene that is current
 * on the calling thread. The tests make one scene current, read or subscribe through the static
 * names, then switch scenes and compare. MakeCurrent and stepping a world both change what a
 * static name means, so moving one of those calls changes which game the lines after it talk to.
 */
using System.Threading;
using Tessarine.Content;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;
using Tessarine.Park;
using Tessarine.Platform;
using Tessarine.Util;

namespace Tessarine.Tests;

/// <summary>Two games built side by side in one process, as the tests run: nothing class-wide is shared.</summary>
public class SceneRegistryTests
{
    /// <summary>
    /// Reads the static properties anew on each call, so the array belongs to the scene current at
    /// that moment. The order is fixed, which lets two results be compared index by index.
    /// </summary>
    private static Behaviour?[] Managers() => new Behaviour?[]
    {
        GameManager.Instance, LevelController.Instance, CurrencyController.Instance, BotsManager.Instance,
        HUD.Instance, UI.Instance, PlayerController.Inctance, Tessarine.Input.InputController.Instance,
    };

    [Fact]
    public void Two_games_side_by_side_each_see_their_own_managers_and_a_torn_down_one_sees_none()
    {
        using var a = GameBoot.Start();
        // Not a using, because b has to be torn down halfway through the test; the finally does it
        // even when a comparison fails.
        var b = GameBoot.Start();
        try
        {
            a.Scene.MakeCurrent();
            var ofA = Managers();
            b.Scene.MakeCurrent();
            var ofB = Managers();
            for (int i = 0; i < ofA.Length; i++)
            {
                Assert.Same(a.Scene, ofA[i]!.Scene);
                Assert.Same(b.Scene, ofB[i]!.Scene);
            }
        }
        finally
        {
            TestWorld.Teardown(b.Scene);
        }
        // b's managers let go as they were destroyed; stepping a again resolves a's
        b.Scene.MakeCurrent();
        // Teardown leaves the thread with no current scene, so b is made current again first.
        // Without that the nulls would only show that no scene was set, not that b's managers had
        // let go.
        Assert.All(Managers(), Assert.Null);
        a.Step();
        Assert.Same(a.Scene, GameManager.Instance!.Scene);
    }

    [Fact]
    public void A_game_never_hears_the_events_of_another()
    {
        using var a = GameBoot.Start();
        using var b = GameBoot.Start();
        int paidInA = 0, paidInB = 0, settingsInA = 0, settingsInB = 0, updatesInA = 0;
        void PaidA(Bot _, ulong __) => paidInA++;
        void PaidB(Bot _, ulong __) => paidInB++;
        void SettingsA() => settingsInA++;
        void SettingsB() => settingsInB++;
        void UpdatedA() => updatesInA++;

        a.Scene.MakeCurrent();
        HUD.SettingsRequested += SettingsA;
        BotsSpawner.OnUpdate.AddListener(UpdatedA);
        b.Scene.MakeCurrent();
        HUD.SettingsRequested += SettingsB;
        try
        {
            b.Click(((RectTransform)HUD.Instance!.settingsButton!.Transform).CanvasPointAt(new Vector2(0.5f, 0.5f)));
            Assert.Equal((0, 1), (settingsInA, settingsInB));
            // Raised while b is current, so it reaches b's listeners only; the handler added under
            // a must stay at 0.
            BotsSpawner.OnUpdate.Invoke();
            Assert.Equal(0, updatesInA);

            // BuyVisitor leaves its own world current, which is why a is made current again before
            // PaidA is added.
            BuyVisitor(a);
            BuyVisitor(b);
            a.Scene.MakeCurrent();
            Bot.OnPaid += PaidA;
            b.Scene.MakeCurrent();
            Bot.OnPaid += PaidB;
            // b's visitor slides and is paid; a stands still
            b.StepSeconds(20f);
            Assert.True(paidInB > 0, "b's visitor was never paid");
            // a has not been stepped since PaidA was added, so a count above 0 here could only
            // come from b's payments.
            Assert.Equal(0, paidInA);
            a.StepSeconds(20f);
            Assert.True(paidInA > 0, "a's visitor was never paid");
        }
        finally
        {
            // A -= acts on the current scene's event, so each handler is removed under the scene
            // it was added in.
            a.Scene.MakeCurrent();
            Bot.OnPaid -= PaidA;
            HUD.SettingsRequested -= SettingsA;
            BotsSpawner.OnUpdate.RemoveListener(UpdatedA);
            b.Scene.MakeCurrent();
            Bot.OnPaid -= PaidB;
            HUD.SettingsRequested -= SettingsB;
        }
    }

    [Fact]
    public void The_loose_settings_stay_in_their_scene()
    {
        using var a = GameBoot.Start();
        // b's publisher never reports ready
        using var b = new TestWorld();
        var sdk = new FakeSdk();
        var balance = Balance.Load(Balance.DefaultPath);
        GameScene.Build(b.Scene, balance, sdk);
        b.Step();
        // Written while b is current, from its Build and Step. The 7 and the marker must be found
        // again under b and be absent under a.
        SaveLimits.Current = balance.SaveLimits with { MaxLevel = 7 };
        var marker = new object();
        DebugX.DrawPoint(marker, Vector3.Zero, Color.White);

        Assert.False(BrightmoorManager.IsReady);
        Assert.Equal(7, SaveLimits.Current.MaxLevel);
        Assert.Contains(DebugX.Segments.ToArray(), s => s.Owner == marker);

        a.Scene.MakeCurrent();
        Assert.True(BrightmoorManager.IsReady);
        Assert.Equal(balance.SaveLimits.MaxLevel, SaveLimits.Current.MaxLevel);
        Assert.DoesNotContain(DebugX.Segments.ToArray(), s => s.Owner == marker);
    }

    [Fact]
    public void A_thread_that_did_not_build_the_game_finds_it_once_the_scene_is_made_current()
    {
        using var w = GameBoot.Start();
        var mine = GameManager.Instance;
        GameManager? before = null, after = null;
        var other = new Thread(() =>
        {
            before = GameManager.Instance;
            w.Scene.MakeCurrent();
            after = GameManager.Instance;
        });
        other.Start();
        // Waits for the thread to finish, so both fields are written before they are compared. The
        // current scene is kept per thread, hence the null before MakeCurrent.
        other.Join();

        Assert.Null(before);
        Assert.Same(mine, after);
    }

    private static void BuyVisitor(TestWorld w)
    {
        // Makes w current first, since CurrencyController.Instance would otherwise pay the gold
        // into another game. The purchase's outcome is not checked here; a failed one shows up
        // later as a visitor who was never paid.
        w.Scene.MakeCurrent();
        CurrencyController.Instance!.Gold.Add(10_000_000);
        w.Scene.FindObjectOfType<Level>()!.botsSpawners[0].TryToBuyVisitor();
    }
}
