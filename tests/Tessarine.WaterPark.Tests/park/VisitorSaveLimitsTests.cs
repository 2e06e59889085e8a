/*
 * Checks how a spawner copes with saved visitor records that are far too large: one record with an
 * enormous count, and a hundred thousand records that repeat a few levels. Each test writes the
 * records to the scene's save before it makes the spawner, then unlocks it and starts the build.
 * It then compares the active visitors, the records the spawner holds and the warnings in the log.
 */
using System.Linq;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Park;
using Tessarine.Util;
using Data = Tessarine.Park.BotsSpawner.BoughtVisitorsProgress.BoughtVisitorsData;

namespace Tessarine.Tests.Park;

public class VisitorSaveLimitsTests
{
    private static Data[] Records(params (int Level, int Count)[] rows) => rows.Select(r => new Data(r.Level, r.Count)).ToArray();

    [Fact]
    public void A_huge_visitor_count_brings_back_the_limit_with_one_warning()
    {
        using var v = new VisitorsFixture();
        v.S.Save.SetRecords(BotsSpawner.SaveKeyFor(0), Records((1, int.MaxValue), (2, 3)));
        var sp = v.Spawner(0, 0);
        sp.Unlock();
        v.Park.Builder.StartBuild(false);

        int limit = SaveLimits.Current.MaxVisitorsPerSpawner;
        Assert.Equal(limit, v.All().Count());
        // The level 1 record uses up the whole limit, so level 2 keeps its record but drops from 3
        // visitors to 0.
        Assert.Equal([(1, limit), (2, 0)], sp.boughtVisitorsProgress.BoughtVisitorsDatas!.Select(d => (d.level, d.count)));
        var warning = Assert.Single(v.S.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains($"more than {limit} visitors", warning.Message);
    }

    [Fact]
    public void A_hundred_thousand_records_of_a_few_levels_are_joined_quickly_in_one_warning()
    {
        using var v = new VisitorsFixture();
        // Levels cycle through 1 to 4 and only the first eight rows hold a visitor, so each level
        // sums to 2 and the park to 8.
        var rows = Enumerable.Range(0, 100_000).Select(i => (i % 4 + 1, i < 8 ? 1 : 0)).ToArray();
        v.S.Save.SetRecords(BotsSpawner.SaveKeyFor(0), Records(rows));
        var sp = v.Spawner(0, 0);

        var watch = System.Diagnostics.Stopwatch.StartNew();
        sp.Unlock();
        v.Park.Builder.StartBuild(false);

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"the load took {watch.Elapsed}");
        Assert.Equal([(1, 2), (2, 2), (3, 2), (4, 2)], sp.boughtVisitorsProgress.BoughtVisitorsDatas!.Select(d => (d.level, d.count)));
        Assert.Equal(8, v.All().Count());
        var warning = Assert.Single(v.S.Log.Entries, e => e.Level == LogLevel.Warning);
        // Four of the 100,000 rows are the first of their level, which leaves 99,996 repeats.
        Assert.StartsWith("botsSpawner0_bots: 99996 saved records repeat a level", warning.Message);
    }
}
