using Tessarine.Engine;
using Tessarine.MergeSystem;
using Tessarine.Park;

namespace Tessarine.Tests;

/// <summary>The teardown every test ends with must name what a scene left behind on the game's class-wide events.</summary>
public class TeardownCheckTests
{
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
            Assert.Contains("BotsSpawner.OnVisitorBought", e.Message);
        }
        finally
        {
            // the teardown left the thread with no scene
            scene.MakeCurrent();
            Bot.OnPaid -= paid;
            MergeSystem.MergeSystem.OnMerge.RemoveListener(merged);
            BotsSpawner.OnVisitorBought.RemoveListener(bought);
        }
        Assert.Empty(TestWorld.Outliving(scene));
    }
}
