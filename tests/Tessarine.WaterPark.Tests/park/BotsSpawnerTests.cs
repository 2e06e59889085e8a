/*
 * Checks a building that sells visitors: its saved record, its purchases, and the buttons that
 * open it and add to it. Most tests unlock a spawner and then start a build, because the finished
 * route is what sets off the load; until then the spawner holds no record of its own, and saves
 * and purchases must not harm the stored one. OnVisitorBought and OnUpdate are static and outlive
 * a fixture, so each listener is removed in a finally block, or it would go on hearing other
 * tests.
 */
using Tessarine.Engine;
using Tessarine.Park;
using static Tessarine.Tests.Park.VisitorsFixture;

namespace Tessarine.Tests.Park;

public class BotsSpawnerTests
{
    [Fact]
    public void Saved_visitors_come_back_sliding_on_the_first_ready_route_once_and_are_written_back_as_they_were()
    {
        using var v = new VisitorsFixture();
        // Three of level 1, none of level 2 and one of level 3 make four visitors. The row with
        // count 0 creates nobody but has to survive the round trip.
        v.S.Save.SetRecords(BotsSpawner.SaveKeyFor(0), Records((1, 3), (2, 0), (3, 1)));
        v.Park.Put(2, 0, 0);
        v.Park.Put(2, 0, 1);
        var sp = v.Spawner(0, 0);
        sp.Unlock();
        Assert.Empty(v.All()); // nothing before the route is ready

        v.Park.Builder.StartBuild(false);
        v.W.Step(); // the route is ready a frame after the build

        var bots = v.All();
        Assert.Equal(new[] { 1, 1, 1, 3 }, bots.Select(b => b.Level).ToArray());
        var route = v.Park.Paths[0].Spline!;
        foreach (var b in bots)
        {
            Assert.IsType<Bot.SlideState>(b.CurrentAction);
            Assert.Same(sp, v.Manager.GetSpawner(b));
            // Projecting a visitor's position back onto the route must land on nearly the same
            // spot, which shows that it was placed on the route itself and not just near it.
            Assert.True(Vector3.Distance(route.ProjectSample(b.Transform.Position, 0, 1).Position, b.Transform.Position) < 0.01f);
        }
        // spread along the route, not piled up at its start
        Assert.True(bots.Select(b => route.Project(b.Transform.Position, 0, 1)).Distinct().Count() == 4);

        // a later build and a purchase of the building do not restore them a second time
        v.Park.Builder.StartBuild(false);
        // The route needs this frame to become ready again; without it the second build would not
        // get the chance to restore anything twice.
        v.W.Step();
        sp.Load();
        Assert.Equal(4, v.Manager.activeBots.Count);

        sp.Save();
        Assert.Equal(new[] { (1, 3), (2, 0), (3, 1) }, Rows(v.S.Save.GetRecords<BotsSpawner.BoughtVisitorsProgress.BoughtVisitorsData>(BotsSpawner.SaveKeyFor(0))));
    }

    [Fact]
    public void Bad_saved_records_are_skipped_with_a_warning_that_names_them_and_a_stub_route_still_gets_its_visitors()
    {
        using var v = new VisitorsFixture();
        // Level 0 and count −4 are invalid and are skipped one by one, without losing the rest.
        // The two valid rows for level 2 are added together into a single row (2, 2).
        v.S.Save.SetRecords(BotsSpawner.SaveKeyFor(3), Records((0, 2), (2, 1), (1, -4), (2, 1)));
        var sp = v.Spawner(3, 1);
        sp.Unlock();
        v.Park.Builder.StartBuild(false); // no pieces: the stub route, ready at once

        Assert.Equal(new[] { 2, 2 }, v.All().Select(b => b.Level).ToArray());
        Assert.All(v.All(), b => Assert.IsType<Bot.SlideState>(b.CurrentAction));
        var warnings = v.S.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Contains(warnings, m => m.Contains("botsSpawner3_bots") && m.Contains("level 0, count 2"));
        Assert.Contains(warnings, m => m.Contains("botsSpawner3_bots") && m.Contains("level 1, count -4"));
        Assert.Equal(new[] { (2, 2) }, Rows(sp.boughtVisitorsProgress.BoughtVisitorsDatas));
    }

    [Fact]
    public void A_first_start_has_an_empty_record_that_purchases_and_saves_use()
    {
        using var v = new VisitorsFixture();
        var sp = v.Spawner(0, 0);
        sp.Unlock();
        v.Park.Builder.StartBuild(false);
        Assert.Empty(v.All());
        // With nothing saved, the load leaves an empty list rather than null. The difference
        // matters: a save that finds null logs an error and writes nothing.
        Assert.NotNull(sp.boughtVisitorsProgress.BoughtVisitorsDatas);
        Assert.Empty(sp.boughtVisitorsProgress.BoughtVisitorsDatas!);

        v.Gold.Set(1000);
        sp.TryToBuyVisitor();
        sp.Save();
        Assert.Equal(new[] { (1, 1) }, Rows(v.S.Save.GetRecords<BotsSpawner.BoughtVisitorsProgress.BoughtVisitorsData>(BotsSpawner.SaveKeyFor(0))));
    }

    [Fact]
    public void Before_its_load_a_save_keeps_the_saved_record_and_a_purchase_adds_to_it()
    {
        using var v = new VisitorsFixture();
        var key = "botsSpawner7_bots";
        v.S.Save.SetRecords(key, Records((1, 2), (2, 1)));
        var sp = v.Spawner(7, 0);
        sp.Unlock();

        // No build has run, so nothing is loaded yet. Writing at this point would wipe the three
        // saved visitors, so the save must refuse and leave the stored rows alone.
        sp.Save();
        Assert.Contains(v.S.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "BotsSpawnerbotsSpawner7_bots is trying to save null data.");
        Assert.Equal(new[] { (1, 2), (2, 1) }, Rows(v.S.Save.GetRecords<BotsSpawner.BoughtVisitorsProgress.BoughtVisitorsData>(key)));

        v.Gold.Set(1000);
        // The purchase has to take up the stored rows first and then count itself in, turning (1,
        // 2) into (1, 3); starting from an empty record would lose the others at the next save.
        sp.TryToBuyVisitor();
        sp.Save();
        Assert.Equal(new[] { (1, 3), (2, 1) }, Rows(v.S.Save.GetRecords<BotsSpawner.BoughtVisitorsProgress.BoughtVisitorsData>(key)));

        // the load then brings back the three saved visitors beside the bought one
        v.Park.Builder.StartBuild(false);
        // The record now counts four, but one of them is already in the park. The load makes only
        // the other three, levels 1, 1 and 2, and does not count them again.
        Assert.Equal(new[] { 1, 1, 1, 2 }, v.All().Select(b => b.Level).ToArray());
        Assert.Equal(new[] { (1, 3), (2, 1) }, Rows(sp.boughtVisitorsProgress.BoughtVisitorsDatas));
    }

    /// <summary>
    /// The first price is 110, so the cases are exact gold and one short. A refusal must leave
    /// gold, level, price label and event untouched.
    /// </summary>
    [Theory]
    [InlineData(110UL, true, 0UL)]
    [InlineData(109UL, false, 109UL)]
    public void Buying_a_visitor_takes_the_price_and_sends_it_to_the_entrance(ulong gold, bool bought, ulong left)
    {
        using var v = new VisitorsFixture();
        var sp = v.Spawner(0, 0);
        sp.Unlock();
        v.Park.Builder.StartBuild(false);
        var events = new List<Bot>();
        Action<Bot> onBought = events.Add;
        BotsSpawner.OnVisitorBought.AddListener(onBought);
        try
        {
            v.Gold.Set(gold);
            sp.TryToBuyVisitor();
        }
        finally
        {
            BotsSpawner.OnVisitorBought.RemoveListener(onBought);
        }

        Assert.Equal(left, v.Gold.Amount);
        Assert.Equal(bought ? 1 : 0, events.Count);
        Assert.Equal(bought ? 2 : 1, sp.upgrade!.CurrentLevel);
        Assert.Equal(bought ? "120" : "110", sp.addButton!.Text!.Value);
        if (!bought) return;
        var bot = Assert.Single(v.All());
        Assert.Same(bot, events[0]);
        Assert.Equal(1, bot.Level);
        Assert.Equal(2UL, bot.Income);
        // No frame has run since the purchase, so the visitor still stands exactly on the entrance
        // point.
        Assert.Equal(sp.entrancePoint!.Position, bot.Transform.Position);
        Assert.IsType<Bot.MoveToSlidesState>(bot.CurrentAction);
        Assert.Equal(new[] { (1, 1) }, Rows(sp.boughtVisitorsProgress.BoughtVisitorsDatas));
    }

    [Fact]
    public void The_add_button_buys_until_the_last_level_and_then_stays_greyed_out_whatever_the_gold()
    {
        using var v = new VisitorsFixture();
        // With the last level at 2, a single purchase uses the upgrade up.
        var sp = v.Spawner(0, 0, Curve(0, lastLevel: 2));
        sp.Unlock();
        v.Park.Builder.StartBuild(false);
        v.Gold.Set(10_000);
        v.W.Step();
        Assert.True(sp.addButton!.isInteractive);
        Assert.True(sp.IsAnyButtonActive);

        var at = CentreOf(sp.addButton);
        v.W.Click(at);
        Assert.Single(v.All());
        Assert.True(sp.upgrade!.IsLastLevel);
        Assert.False(sp.addButton.isInteractive);

        // New gold must not wake the button, and the second click lands on the same spot without
        // buying: 1,010,000 − 110 = 1,009,890 is left.
        v.Gold.Add(1_000_000);
        v.W.Click(at);
        Assert.Single(v.All());
        Assert.Equal(1_010_000UL - 110UL, v.Gold.Amount);
    }

    [Fact]
    public void The_open_button_follows_the_gold_and_buys_the_building()
    {
        using var v = new VisitorsFixture();
        var sp = v.Spawner(0, 0, price: 300);
        sp.Lock();
        v.W.Step();
        Assert.Equal("300", sp.openButton!.Text!.Value);
        Assert.False(sp.openButton.isInteractive);
        Assert.False(sp.IsAnyButtonActive);

        var updates = 0;
        Action onUpdate = () => updates++;
        BotsSpawner.OnUpdate.AddListener(onUpdate);
        try
        {
            v.Gold.Set(300);
        }
        finally
        {
            BotsSpawner.OnUpdate.RemoveListener(onUpdate);
        }
        // One change of gold raises the event once, and the button follows at once, with no frame
        // in between.
        Assert.Equal(1, updates);
        Assert.True(sp.openButton.isInteractive);

        // The record is stored only now, while the building is still closed, and no build is
        // started by the test: the click alone has to bring the level 2 visitor back.
        v.S.Save.SetRecords(BotsSpawner.SaveKeyFor(0), Records((2, 1)));
        v.W.Click(CentreOf(sp.openButton));
        Assert.True(sp.IsBought);
        Assert.False(v.Park.Paths[0].IsLocked);
        Assert.Equal(0UL, v.Gold.Amount);
        Assert.Equal(new[] { 2 }, v.All().Select(b => b.Level).ToArray()); // bought: loaded at once
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Opening_a_building_shows_its_path_s_warning_while_the_entrance_is_empty(bool pieceAtEntrance, bool signShown)
    {
        using var v = new VisitorsFixture();
        var sp = v.Spawner(0, 0, price: 300);
        sp.Lock();
        var sign = v.Park.Paths[0].warningSign!;
        // as a park that starts with this path closed: its build ran while locked, so no sign was ever shown
        sign.GameObject.SetActive(false);
        sign.LocalScale = Vector3.Zero;
        if (pieceAtEntrance) v.Park.Put(1, 0, 0);
        v.W.Step();

        v.Gold.Set(300);
        v.W.Click(CentreOf(sp.openButton!));
        // Gives the sign time to grow from zero to its full scale before it is measured.
        v.W.StepSeconds(0.3f);

        Assert.True(sp.IsBought);
        Assert.Equal(signShown, sign.GameObject.ActiveSelf);
        Assert.Equal(signShown ? new Vector3(Path.WarningScale) : Vector3.Zero, sign.LocalScale);
        Assert.Equal(pieceAtEntrance, v.Park.Paths[0].IsReady);
    }

    [Fact]
    public void Two_spawners_share_one_purchase_event()
    {
        using var v = new VisitorsFixture();
        var a = v.Spawner(0, 0);
        var b = v.Spawner(1, 1);
        a.Unlock();
        b.Unlock();
        v.Park.Builder.StartBuild(false);
        var seen = new List<BotsSpawner?>();
        // Looking up the owner inside the listener also checks the order of a purchase: the
        // visitor must be tied to its spawner before the event is raised, or null would be
        // recorded here.
        Action<Bot> onBought = bot => seen.Add(v.Manager.GetSpawner(bot));
        BotsSpawner.OnVisitorBought.AddListener(onBought);
        try
        {
            v.Gold.Set(1000);
            a.TryToBuyVisitor();
            b.TryToBuyVisitor();
        }
        finally
        {
            BotsSpawner.OnVisitorBought.RemoveListener(onBought);
        }
        Assert.Equal(new BotsSpawner?[] { a, b }, seen);
    }
}
