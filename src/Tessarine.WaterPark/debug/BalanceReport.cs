using System;
using System.Collections.Generic;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Park;

namespace Tessarine.Debug;

/// <summary>
/// Watches a run for the balance report: once a minute of game time it takes a row of the park's figures, and
/// it adds a row, stamped to the frame, whenever a step is reached (the tutorial done, the first ride, a new
/// piece or shop level, a building opened, a crate bought, a level's goal met, a level completed). The host writes the rows out.
/// </summary>
/// <remarks>
/// Income is what the rides paid (as for the level goal and the earnings while away), over the minute before
/// the row. The steps are taken from what the park shows, polled every frame, so a save that starts with three
/// buildings open reports none of them; only what is reached during the run counts.
/// </remarks>
public sealed class BalanceReport : Behaviour
{
    /// <summary>One row: the time in minutes of game time, the park's figures then, and the step reached, if any.</summary>
    public readonly record struct Row(
        double Minutes, ulong Gold, ulong IncomePerMinute, int Visitors, int HighestPiece, int ShopLevel,
        int Level, int Buildings, string Event)
    {
        public bool IsStep => Event.Length > 0;
    }

    /// <summary>Seconds of game time between two rows of figures.</summary>
    public float interval = 60f;

    private readonly List<Row> rows = new();

    // the rides' Gold so far, and what it stood at as each of the last whole seconds began
    private ulong paid;
    private const int Marks = 64;
    private readonly ulong[] paidAtSecond = new ulong[Marks];
    private long second;

    private double nextRow;
    private bool observed;
    private readonly Subscriptions subs = new();

    private bool tutorialDone;
    private int bestPiece;
    private int bestShopLevel;
    private int mostBuildings;
    private int mostCrates;
    private bool goalMet;
    private bool levelCompleted;

    public IReadOnlyList<Row> Rows => rows;

    protected override void OnEnable()
        => subs.BindStatic((Action<Bot, ulong>)OnPaid, static h => Bot.OnPaid += h, static h => Bot.OnPaid -= h);

    protected override void OnDisable() => subs.UnbindAll();

    private void OnPaid(Bot bot, ulong amount)
    {
        if (paid == 0 && amount > 0 && observed) rows.Add(Snapshot(Now, "first ride"));
        paid = amount > ulong.MaxValue - paid ? ulong.MaxValue : paid + amount;
    }

    private double Now => Scene.Time.TimeSinceStart;

    protected override void Update()
    {
        double now = Now;
        while (second + 1 <= now)
        {
            second++;
            paidAtSecond[second % Marks] = paid;
        }
        Watch(now);
        while (now >= nextRow)
        {
            rows.Add(Snapshot(nextRow, ""));
            nextRow += Math.Max(interval, 1f);
        }
    }

    // Rising edges only: a step reached twice (a goal met again on the next level) is reported again, while a
    // figure that falls and climbs back (the board between two levels) is not.
    private void Watch(double now)
    {
        var flow = LevelController.Instance;
        var goal = LevelGoal.Instance;
        bool tutorial = flow is { IsTutorialCompleted: true };
        int piece = HighestPiece(), shop = ShopLevel(), buildings = Buildings(), crates = Crates();
        bool met = goal is { IsMet: true }, completed = flow is { IsLevelCompleted: true };
        int level = flow?.CurrentLevel ?? 0;
        if (observed)
        {
            if (tutorial && !tutorialDone) rows.Add(Snapshot(now, "tutorial done"));
            if (piece > bestPiece) rows.Add(Snapshot(now, $"piece level {piece}"));
            if (shop > bestShopLevel) rows.Add(Snapshot(now, $"shop level {shop}"));
            if (buildings > mostBuildings) rows.Add(Snapshot(now, $"building {buildings} open"));
            if (crates > mostCrates) rows.Add(Snapshot(now, $"crate {crates} bought"));
            if (met && !goalMet) rows.Add(Snapshot(now, $"level {goal!.LevelNumber} goal met"));
            if (completed && !levelCompleted) rows.Add(Snapshot(now, $"level {level} completed"));
        }
        observed = true;
        tutorialDone = tutorial;
        bestPiece = Math.Max(bestPiece, piece);
        bestShopLevel = Math.Max(bestShopLevel, shop);
        mostBuildings = Math.Max(mostBuildings, buildings);
        mostCrates = Math.Max(mostCrates, crates);
        goalMet = met;
        levelCompleted = completed;
    }

    private Row Snapshot(double seconds, string step)
    {
        var flow = LevelController.Instance;
        return new Row(seconds / 60.0, CurrencyController.Instance?.Gold.Amount ?? 0, IncomeOverLastMinute(),
            BotsManager.Instance?.activeBots.Count ?? 0, HighestPiece(), ShopLevel(), flow?.CurrentLevel ?? 0,
            Buildings(), step);
    }

    /// <summary>What the rides paid in the last 60 seconds (since the start, in a run's first minute).</summary>
    public ulong IncomeOverLastMinute() => paid - (second >= 60 ? paidAtSecond[(second - 60) % Marks] : 0);

    private static int HighestPiece()
    {
        var board = GameManager.Instance?.MergeSystem;
        if (board == null) return 0;
        int best = 0;
        foreach (var item in board.Items)
            if (item is { IsDestroyed: false } && item.Level > best) best = item.Level;
        return best;
    }

    private static int ShopLevel() => GameManager.Instance?.MergeSystem?.CurrentProgress.CurrentLevel ?? 0;

    // the board's locked groups bought so far: the crates a player opens with Gems
    private static int Crates()
    {
        var grid = GameManager.Instance?.MergeSystem?.Grid;
        if (grid == null) return 0;
        int bought = 0;
        foreach (var group in grid.cellsGroups)
            if (group != null && !group.IsLocked) bought++;
        return bought;
    }

    private static int Buildings()
    {
        var park = GameManager.Instance?.Level;
        if (park == null) return 0;
        int open = 0;
        foreach (var spawner in park.botsSpawners)
            if (spawner.IsBought) open++;
        return open;
    }
}
