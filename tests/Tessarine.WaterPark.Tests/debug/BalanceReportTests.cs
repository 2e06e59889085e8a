using System.Linq;
using Tessarine.Content;
using Tessarine.Debug;
using Tessarine.Economy;
using Tessarine.Game;
using Tessarine.Park;
using Tessarine.Tests;

namespace Tessarine.Tests.Debug;

using ItemData = Tessarine.MergeSystem.IMergeable.SaveData;
using VisitorData = Tessarine.Park.BotsSpawner.BoughtVisitorsProgress.BoughtVisitorsData;

public sealed class BalanceReportTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    // A park past the tutorial whose only piece stands in storage: its visitors ride no slide and pay nothing,
    // so every payment is one the test makes.
    private BalanceReport Boot(int[]? boughtCrates = null)
    {
        var s = w.Scene.Save;
        if (boughtCrates != null) s.SetIntList("MergeSystem.CellsGroups", boughtCrates);
        s.SetBool(Tessarine.Game.LevelController.TutorialKey, true);
        s.SetRecords(Tessarine.MergeSystem.MergeSystem.ItemsKey, new List<ItemData> { new(2, BoardBuilder.CellIndex(0, 0)) });
        s.SetRecords(BotsSpawner.SaveKeyFor(0), new List<VisitorData> { new(1, 3) });
        var sdk = new FakeSdk();
        GameScene.Build(w.Scene, Balance.Load(Balance.DefaultPath), sdk);
        var report = w.Scene.CreateObject("Balance Report").AddComponent<BalanceReport>();
        w.Step();
        sdk.ReportReady();
        return report;
    }

    private static Bot AnyVisitor() => BotsManager.Instance!.activeBots.Get(1)![0];

    private static List<BalanceReport.Row> Figures(BalanceReport r) => r.Rows.Where(x => !x.IsStep).ToList();

    [Fact]
    public void A_row_a_minute_holds_the_park_as_it_stands_and_what_the_rides_paid_since_the_row_before()
    {
        var report = Boot();
        var bot = AnyVisitor();
        ulong income = bot.Income;
        // payments by the half second: at 10 s, 50 s, just after the first minute's row, 70 s, 150 s and just
        // before the third's; and a cheat's Gold that is no ride
        var paidAt = new Dictionary<int, ulong> { [20] = 3, [100] = 5, [121] = 6, [140] = 7, [300] = 11, [359] = 2 };
        var goldAtRow = new List<ulong>();
        for (int half = 1; half <= 400; half++)
        {
            w.Step(30);
            if (paidAt.TryGetValue(half, out ulong level)) bot.GiveMoney(level);
            if (half == 200) CurrencyController.Instance!.Gold.Add(1_000);
            if (Figures(report).Count > goldAtRow.Count) goldAtRow.Add(CurrencyController.Instance!.Gold.Amount);
        }

        var rows = Figures(report);
        Assert.Equal(new double[] { 0, 1, 2, 3 }, rows.Select(r => r.Minutes));
        Assert.Equal(new ulong[] { 0, 8 * income, 13 * income, 13 * income }, rows.Select(r => r.IncomePerMinute));
        Assert.Equal(goldAtRow, rows.Select(r => r.Gold));
        Assert.All(rows, r =>
        {
            Assert.Equal(3, r.Visitors);
            Assert.Equal(2, r.HighestPiece);
            Assert.Equal(1, r.ShopLevel);
            Assert.Equal(1, r.Level);
            Assert.Equal(1, r.Buildings);
            Assert.Equal("", r.Event);
        });
        // at 200 s the last minute holds the payments at 150 s and 179.5 s
        Assert.Equal(13 * income, report.IncomeOverLastMinute());
    }

    [Fact]
    public void Each_step_reached_is_a_row_stamped_to_its_frame_and_what_the_save_started_with_is_none()
    {
        var report = Boot(boughtCrates: new[] { 1 });
        w.StepSeconds(2f);
        // the save started with a piece, a building, a crate open and visitors: no step yet
        Assert.DoesNotContain(report.Rows, r => r.IsStep);

        var gold = CurrencyController.Instance!.Gold;
        gold.Add(100_000_000);
        AnyVisitor().GiveMoney(1);
        w.Step();
        GameManager.Instance!.MergeSystem!.SpawnItemAtFreeCell(4);
        w.Step();
        Assert.True(GameManager.Instance.Level!.botsSpawners[1].TryToBuy());
        w.Step();
        CurrencyController.Instance.Gems.Add(100);
        var crate = GameManager.Instance.MergeSystem.Grid.cellsGroups.First(g => g.IsLocked);
        crate.Buy();
        Assert.False(crate.IsLocked);
        w.Step();
        // a piece below the best already seen is no step
        GameManager.Instance.MergeSystem.SpawnItemAtFreeCell(3);
        w.Step();
        AnyVisitor().GiveMoney(100_000);
        w.Step();
        double completedAt = w.Scene.Time.TimeSinceStart / 60.0;
        LevelController.Instance!.CompleteLevel();
        w.Step();

        var steps = report.Rows.Where(r => r.IsStep).ToList();
        Assert.Equal(new[] { "first ride", "piece level 4", "building 2 open", "crate 2 bought", "level 1 goal met", "level 1 completed" },
            steps.Select(r => r.Event));
        var completed = steps[^1];
        Assert.InRange(completed.Minutes, completedAt, completedAt + 1.5 / 3600.0);
        Assert.Equal(2, completed.Buildings);
        Assert.Equal(4, completed.HighestPiece);
        Assert.Equal(1, completed.Level);
        Assert.Equal(gold.Amount, completed.Gold);
        // steps carry the rides of the minute before them
        Assert.Equal(100_001 * AnyVisitor().Income, completed.IncomePerMinute);
        Assert.True(steps.Zip(steps.Skip(1)).All(p => p.First.Minutes <= p.Second.Minutes));
    }
}
