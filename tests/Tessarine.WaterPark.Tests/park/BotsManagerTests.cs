/*
 * Checks how the manager sets income, picks and merges three alike, sells speed and wraps its
 * templates. Every test makes its own VisitorsFixture and acts on it by direct calls or by clicks
 * in its world. The merge and speed tests open two buildings through TwoSpawners, attach the
 * upgrade curves, then add visitors through Owned, so that each visitor has an owner and a place
 * in that owner's record.
 */
using Tessarine.Engine;
using Tessarine.Park;
using static Tessarine.Tests.Park.VisitorsFixture;

namespace Tessarine.Tests.Park;

public class BotsManagerTests
{
    /// <summary>
    /// Levels below 1 earn nothing. From level 4 on, each figure is the one before times 3.375 with
    /// the fraction dropped: 31 × 3.375 = 104.625 gives 104. Levels 2 and 3 do not fit that ratio.
    /// </summary>
    [Theory]
    [InlineData(-3, 0UL)]
    [InlineData(0, 0UL)]
    [InlineData(1, 2UL)]
    [InlineData(2, 9UL)]
    [InlineData(3, 31UL)]
    [InlineData(4, 104UL)]
    [InlineData(5, 351UL)]
    [InlineData(6, 1184UL)]
    [InlineData(7, 3996UL)]
    [InlineData(8, 13486UL)]
    [InlineData(9, 45515UL)]
    [InlineData(10, 153613UL)]
    public void Income_by_level(int level, ulong income)
    {
        using var v = new VisitorsFixture();
        Assert.Equal(income, v.Manager.GetBotIncome(level));
    }

    /// <summary>
    /// Levels compete in the order they first appear, not by which fills up soonest: in the third
    /// case level 2 has its three at index 4 and level 3 only at index 5, yet level 3 wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 2, 2, 2 }, new[] { 2, 3, 4 })]
    [InlineData(new[] { 1, 1, 1, 1 }, new[] { 0, 1, 2 })]
    [InlineData(new[] { 3, 2, 2, 3, 2, 3 }, new[] { 0, 3, 5 })] // level 3 appeared first
    [InlineData(new[] { 1, 1, 2, 2 }, new int[0])]
    public void The_merge_takes_the_first_three_of_the_first_level_to_have_three(int[] levels, int[] taken)
    {
        using var v = new VisitorsFixture();
        var bots = levels.Select(l => v.Manager.SpawnBot(Vector3.Zero, l)!).ToArray();
        foreach (var b in bots) v.Manager.AddBot(b);
        // With levels 1, 1, 2, 2 a second entry for this visitor would make a false group of three
        // at level 1.
        v.Manager.AddBot(bots[0]); // never twice

        var group = v.Manager.GetMergeGroup();
        if (taken.Length == 0)
        {
            Assert.Null(group);
            // The price is within reach, so only the missing group can make the merge refuse.
            v.Gold.Set(1000);
            v.Manager.mergeUpgrade = Curve(4);
            Assert.False(v.Manager.TryToMergeBots());
            Assert.Equal(1000UL, v.Gold.Amount);
            return;
        }
        Assert.Equal(taken.Select(i => bots[i]), group!);
    }

    private static (BotsSpawner A, BotsSpawner B) TwoSpawners(VisitorsFixture v)
    {
        var a = v.Spawner(0, 0);
        var b = v.Spawner(1, 1);
        a.Unlock();
        b.Unlock();
        v.Park.Builder.StartBuild(false);
        return (a, b);
    }

    /// <summary>
    /// Puts a visitor under sp by hand instead of through TryToBuyVisitor. It has to be entered
    /// with its owner, in the manager's list and in the owner's record, since the merge test checks
    /// all three afterwards.
    /// </summary>
    private static Bot Owned(VisitorsFixture v, BotsSpawner sp, int level)
    {
        var bot = v.Manager.SpawnBot(sp.Transform.Position, level)!;
        sp.Adopt(v.Manager, bot);
        v.Manager.AddBot(bot);
        sp.boughtVisitorsProgress.AddVisitor(bot);
        bot.StartMoveToSlide();
        return bot;
    }

    [Fact]
    public void A_merge_with_exact_gold_flies_three_together_in_front_of_the_camera_and_walks_the_result_to_the_first_ones_path()
    {
        using var v = new VisitorsFixture();
        var hud = v.Hud();
        var (a, b) = TwoSpawners(v);
        v.Manager.AttachIdleData(Curve(4), Curve(5));
        // level 6 is the last look: the result wraps round to the first look but keeps its level
        var three = new[] { Owned(v, a, 6), Owned(v, b, 6), Owned(v, a, 6) };
        v.Gold.Set(110);
        v.W.Step();
        Assert.True(hud.mergeButton!.isInteractive);

        v.W.Click(CentreOf(hud.mergeButton)); // through the HUD's click event
        Assert.Equal(0UL, v.Gold.Amount);
        Assert.Equal(2, v.Manager.mergeUpgrade!.CurrentLevel);
        Assert.Equal("120", hud.mergeButton.Text!.Value);
        Assert.False(hud.mergeButton.isInteractive);
        var result = Assert.Single(v.All());
        Assert.Equal(7, result.Level);
        Assert.Equal(3996UL, result.Income);
        Assert.Equal("Visitor L1", result.Name);
        Assert.Same(a, v.Manager.GetSpawner(result));
        // Two of the level 6 visitors were a's and one was b's. Each owner loses its own, emptied
        // rows stay with count 0, and only the first one's owner gains the level 7.
        Assert.Equal(new[] { (6, 0), (7, 1) }, Rows(a.boughtVisitorsProgress.BoughtVisitorsDatas));
        Assert.Equal(new[] { (6, 0) }, Rows(b.boughtVisitorsProgress.BoughtVisitorsDatas));
        Assert.All(three, bot => Assert.IsType<Bot.MergeState>(bot.CurrentAction));

        // the camera looks straight down from (0, 20, 0): the merge point is 4 units below it
        var mergePoint = new Vector3(0f, 16f, 0f);
        v.W.Step(33); // the 0.5 s flight is 30 frames
        Assert.All(three, bot => Assert.True(bot.IsDestroyed));
        Assert.True(Vector3.Distance(mergePoint, result.Transform.Position) < 1e-3f);
        Assert.IsType<Bot.IdleState>(result.CurrentAction);

        // half a second's pause, then half a second to its spawner's queue point, then on to the route
        v.W.Step(54);
        // 33 + 54 = 87 frames of the 90 that flight, pause and walk take together, so the result
        // is still idle; the loop allows up to 4 more for the change.
        Assert.IsType<Bot.IdleState>(result.CurrentAction);
        for (int i = 0; i < 4 && result.CurrentAction is Bot.IdleState; i++) v.W.Step();
        Assert.IsType<Bot.MoveToSlidesState>(result.CurrentAction);
        var entrance = a.path!.InitialPoint!;
        Assert.True(Vector3.Distance(entrance.Position, result.Transform.Position) < 0.1f);
    }

    [Fact]
    public void Speed_is_sold_until_the_last_level_and_every_visitor_moves_at_its_value()
    {
        using var v = new VisitorsFixture();
        var hud = v.Hud();
        var (a, _) = TwoSpawners(v);
        // One purchase reaches the last level and takes the speed from 2 straight to 6.
        v.Manager.AttachIdleData(Curve(4), Curve(5, lastLevel: 2, from: 2f, to: 6f));
        var bots = new[] { Owned(v, a, 1), Owned(v, a, 2) };
        Assert.All(bots, bot => Assert.InRange(bot.movement.speed, 1.9f, 2.1f));
        v.Gold.Set(1000);
        v.W.Step();
        Assert.True(hud.speedUpButton!.isInteractive);

        v.W.Click(CentreOf(hud.speedUpButton));
        Assert.Equal(1000UL - 110UL, v.Gold.Amount);
        // the last level has no price to show
        Assert.False(hud.speedUpButton.Text!.GameObject.ActiveSelf);
        Assert.All(bots, bot => Assert.InRange(bot.movement.speed, 5.9f, 6.1f));
        Assert.InRange(Owned(v, a, 1).movement.speed, 5.9f, 6.1f);

        // at the last level: greyed out, and a direct call takes nothing either
        Assert.False(hud.speedUpButton.isInteractive);
        v.Gold.Set(1_000_000);
        Assert.False(hud.speedUpButton.isInteractive);
        v.W.Click(CentreOf(hud.speedUpButton));
        Assert.False(v.Manager.TryToBuySpeedUpgrade());
        Assert.Equal(1_000_000UL, v.Gold.Amount);
    }

    [Fact]
    public void Templates_wrap_round_and_without_any_nothing_is_made_or_paid_for()
    {
        using var v = new VisitorsFixture();
        var templates = v.Manager.botPrefabs;
        // With six templates the index is level − 1 wrapped into 0 to 5: level 7 gives 0, level 12
        // gives 5, and level 0 gives −1, which has to wrap to 5 too.
        Assert.Same(templates[0], v.Manager.GetBotPrefab(7));
        Assert.Same(templates[5], v.Manager.GetBotPrefab(12));
        Assert.Same(templates[5], v.Manager.GetBotPrefab(0));

        var sp = v.Spawner(0, 0);
        sp.Unlock();
        v.Manager.botPrefabs = Array.Empty<Bot>();
        v.Gold.Set(1000);
        sp.TryToBuyVisitor();
        Assert.Equal(1000UL, v.Gold.Amount);
        Assert.Null(v.Manager.SpawnBot(Vector3.Zero, 1));
    }
}
