using System.Linq;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Park;
using Tessarine.Util;
using Data = Tessarine.Park.BotsSpawner.BoughtVisitorsProgress.BoughtVisitorsData;

namespace Tessarine.Tests.Park;

public class PathFullTests
{
    // the first path one visitor short of what a save brings back, and Gold for any purchase
    private static TestWorld BootOneShort() => GameBoot.Start(before: w =>
    {
        w.Scene.Save.SetRecords(string.Format(BotsSpawner.SaveKeyFormat, 0),
            new List<Data> { new(1, SaveLimits.Current.MaxVisitorsPerSpawner - 1) });
        w.Scene.Save.SetULong(CurrencyController.GoldKey, 1_000_000_000UL);
    });

    private static BotsSpawner First() => GameManager.Instance!.Level!.botsSpawners[0];

    // the live visitors riding the first path, not the record of them
    private static int OnFirstPath()
    {
        var bots = BotsManager.Instance!.activeBots;
        return bots.Levels.Sum(l => bots.Get(l)!.Count(b => b.IsAlive && BotsManager.Instance.GetSpawner(b) == First()));
    }

    [Fact]
    public void A_full_path_stops_selling_and_keeps_every_visitor_over_many_level_changes()
    {
        using var w = BootOneShort();
        int limit = SaveLimits.Current.MaxVisitorsPerSpawner;
        var gold = Tessarine.Economy.CurrencyController.Instance!.Gold;
        Assert.Equal(limit - 1, OnFirstPath());
        Assert.True(First().addButton!.isInteractive);

        // the last place on the path sells; after it the button says so and nothing more is taken
        First().TryToBuyVisitor();
        ulong left = gold.Amount;
        for (int i = 0; i < 5; i++) First().TryToBuyVisitor();
        w.Step();
        Assert.Equal(left, gold.Amount);
        Assert.Equal(limit, OnFirstPath());
        Assert.False(First().addButton!.isInteractive);
        Assert.Equal("Path full", First().addButton!.Text!.Value);

        for (int level = 0; level < 10; level++)
        {
            LevelController.Instance!.LoadNextLevel();
            w.Step(2);
            Assert.Equal(limit, OnFirstPath());
            Assert.Equal(limit, First().boughtVisitorsProgress.Count);
            Assert.Equal("Path full", First().addButton!.Text!.Value);
        }
        Assert.DoesNotContain(w.Scene.Log.Entries, e => e.Level == LogLevel.Warning);

        // a merge makes room: the button sells again at the price
        Assert.True(BotsManager.Instance!.TryToMergeBots());
        w.Step();
        Assert.Equal(limit - 2, First().boughtVisitorsProgress.Count);
        Assert.True(First().addButton!.isInteractive);
        Assert.NotEqual("Path full", First().addButton!.Text!.Value);
        First().TryToBuyVisitor();
        Assert.Equal(limit - 1, First().boughtVisitorsProgress.Count);
    }

    [Fact]
    public void The_full_path_s_button_speaks_the_chosen_language()
    {
        using var w = BootOneShort();
        First().TryToBuyVisitor();
        Tessarine.Locale.Localization.Of(w.Scene).SetLanguage(Tessarine.Util.Language.ChineseSimplified);
        w.Step();
        Assert.Equal("滑道已满", First().addButton!.Text!.Value);
    }
}
