/*
 * Checks the checker: TestWorld.Teardown has to throw and name a listener that still points into a
 * destroyed scene, and stay quiet after a real run of the game. The failing cases plant a
 * subscription on purpose, expect the exception, then make the scene current again and unsubscribe
 * by hand. A last call to Outliving shows that the clean-up left nothing. The final test runs the
 * hosted game with its autoplayer and expects no leftovers at all.
 */
using System.IO;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Host;
using Tessarine.Interface;
using Tessarine.MergeSystem;
using Tessarine.Park;
using Tessarine.Platform;

namespace Tessarine.Tests;

/// <summary>The teardown every test ends with must name what a scene left behind on the game's class-wide events.</summary>
public class TeardownCheckTests
{
    /// <summary>
    /// Has handlers but no code that unsubscribes when it is destroyed. Heard is there to give the
    /// handlers and the lambda something to touch; the test does not read it.
    /// </summary>
    private sealed class Forgetful : Behaviour
    {
        public int Heard;
        public void Paid(Bot b, ulong amount) => Heard++;
        public void Merged(Item i) => Heard++;
    }

    [Fact]
    public void A_listener_left_on_a_class_wide_event_fails_the_teardown_and_names_it()
    {
        var scene = new Scene(1);
        var forgetful = scene.CreateObject("forgetful").AddComponent<Forgetful>();
        Action<Bot, ulong> paid = forgetful.Paid;
        Action<Item> merged = forgetful.Merged;
        // The lambda's target is a closure object, not the component itself. The teardown finds
        // the component by looking through the closure's fields, so this case covers a different
        // path from the two method handlers.
        var captured = forgetful;
        Action<Bot> bought = _ => captured.Heard++; // a lambda that captured the component
        Bot.OnPaid += paid;
        MergeSystem.MergeSystem.OnMerge.AddListener(merged);
        BotsSpawner.OnVisitorBought.AddListener(bought);
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => TestWorld.Teardown(scene));
            Assert.Contains("Bot.OnPaid → Forgetful.Paid", e.Message);
            Assert.Contains("MergeSystem.OnMerge → Forgetful.Merged", e.Message);
            // Only the event is looked for, since a lambda has no method name worth matching.
            Assert.Contains("BotsSpawner.OnVisitorBought", e.Message);
        }
        finally
        {
            // the teardown left the thread with no scene
            scene.MakeCurrent();
            // The same delegate variables are used for adding and removing. A lambda written out a
            // second time would be a different delegate and would remove nothing.
            Bot.OnPaid -= paid;
            MergeSystem.MergeSystem.OnMerge.RemoveListener(merged);
            BotsSpawner.OnVisitorBought.RemoveListener(bought);
        }
        Assert.Empty(TestWorld.Outliving(scene));
    }

    // a component that subscribes in one of the ways a forgetful one could, and never lets go
    public enum Planting { StaticEventThroughSubscriptions, StaticCSharpEventThroughSubscriptions, OtherScenesButtonThroughSubscriptions, RawAddListenerOnOtherScenesButton }

    /// <summary>
    /// The handlers are empty because only their names matter, as they appear in the message.
    /// Nothing here calls UnbindAll on destruction, so Subs keeps its bindings until the test
    /// releases them.
    /// </summary>
    private sealed class Clinger : Behaviour
    {
        public readonly Subscriptions Subs = new();
        public void Merged(Item i) { }
        public void Paid(Bot b, ulong amount) { }
        public void Clicked() { }
    }

    [Theory]
    [InlineData(Planting.StaticEventThroughSubscriptions, "GameEvent<Item> → Clinger.Merged")]
    [InlineData(Planting.StaticCSharpEventThroughSubscriptions, "Subscriptions on a class-wide event bound in TeardownCheckTests → Clinger.Paid")]
    [InlineData(Planting.OtherScenesButtonThroughSubscriptions, "Subscriptions on GameEvent → Clinger.Clicked")]
    [InlineData(Planting.RawAddListenerOnOtherScenesButton, "GameEvent → Clinger.Clicked")]
    public void A_subscription_that_outlives_its_scene_fails_the_teardown_and_names_it(Planting how, string named)
    {
        var scene = new Scene(1);
        var other = new Scene(2);
        // The button lives in the other scene, which stays alive while the first is torn down, so
        // its event still holds the clinger's handler afterwards.
        var button = other.CreateUIObject("other scene's button").AddComponent<HyperCasualButton>();
        var clinger = scene.CreateObject("clinger").AddComponent<Clinger>();
        // the clinger subscribes from its own scene, as a component's Awake would
        scene.MakeCurrent();
        switch (how)
        {
            case Planting.StaticEventThroughSubscriptions: clinger.Subs.Bind(MergeSystem.MergeSystem.OnMerge, clinger.Merged); break;
            case Planting.StaticCSharpEventThroughSubscriptions:
                // A C# event cannot be passed as an object, so the binding gets one function that
                // adds the handler and one that removes it.
                clinger.Subs.BindStatic((Action<Bot, ulong>)clinger.Paid, static h => Bot.OnPaid += h, static h => Bot.OnPaid -= h);
                break;
            case Planting.OtherScenesButtonThroughSubscriptions: clinger.Subs.Bind(button.OnClickUp, clinger.Clicked); break;
            case Planting.RawAddListenerOnOtherScenesButton: button.OnClickUp.AddListener(clinger.Clicked); break;
        }
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => TestWorld.Teardown(scene));
            // The suffix is the name of the destroyed object, which tells a maintainer which
            // instance forgot to let go.
            Assert.Contains(named + " (of 'clinger')", e.Message);
        }
        finally
        {
            // the teardown let go of the scene; the clean-up speaks for it again
            scene.MakeCurrent();
            // Both lines run for all four plantings: UnbindAll releases the three made through
            // Subs, RemoveListener the raw one.
            clinger.Subs.UnbindAll();
            button.OnClickUp.RemoveListener(clinger.Clicked);
        }
        Assert.Empty(TestWorld.Outliving(scene));
        // Torn down last, because the clean-up above still needs the button.
        TestWorld.Teardown(other);
    }

    [Fact]
    public void The_whole_game_torn_down_after_a_minute_of_play_leaves_nothing_behind()
    {
        // A fresh directory per run keeps saves of tests running in parallel apart and starts the
        // game without an earlier save.
        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tessarine-teardown-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var sdk = new FakeSdk();
            var host = new GameHost(new GameHostOptions { SaveDirectory = dir, Seed = 5, Sdk = sdk, Autoplay = true });
            host.Scene.Log.EchoToStdErr = false;
            host.Frame(1f / 60f);
            // FakeSdk.ReportReady does nothing when no listener is registered, so it follows the
            // first frame, in the same order as GameBoot.
            sdk.ReportReady();
            // 60 * 60 = 3600 frames of 1/60 second, one minute of game time.
            for (int i = 0; i < 60 * 60; i++) host.Frame(1f / 60f);
            // Guards against an empty pass: a game in which nothing happened would have few
            // subscriptions to leave behind.
            Assert.True(CurrencyController.Instance!.Gold.TotalAdded > 0, "the autoplayer earned nothing: the run played too little to tell");

            TestWorld.Teardown(host.Scene); // throws, naming each, if anything outlived the scene
            Assert.Empty(TestWorld.Outliving(host.Scene));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
