/*
 * Turns the text of the balance file into one object whose values code outside the class can read
 * but not set. Load reads the text and passes it to Parse, which builds the Balance in a single
 * initializer, taking each value by its dotted key, many with the lowest and highest number
 * allowed. Three helpers check what a plain range cannot: MaxRate the cap on offline income,
 * Targets the rising goals, Groups the locked cells of the board. A value these helpers refuse
 * throws with its key and the text found, so no half-filled Balance is returned.
 */
using System;
using System.Text.Json;
using Tessarine.Platform;
using Tessarine.Util;

namespace Tessarine.Content;

/// <summary>The numbers a designer tunes, read from balance.json and checked before the game starts.</summary>
public sealed class Balance
{
    public const string FileName = "balance.json";

    /// <summary>
    /// The initial values on these properties last only in a Balance made with new; Parse assigns
    /// each property again from the file.
    /// </summary>
    public Vector2Int LevelReward { get; private set; } = new(30, 50);
    /// <summary>Minutes of the park's ride income a level reward is worth when that beats the drawn amount.</summary>
    public float LevelRewardIncomeMinutes { get; private set; }
    public Vector2Int AdRewardMultiplier { get; private set; } = new(2, 10);
    public bool EnableChest { get; private set; }
    /// <summary>
    /// Parse puts no bound on this number, so zero and negatives reach the code that reads it; the
    /// same goes for BonusLevelEachNthLevel.
    /// </summary>
    public int ShowChestEachNthLevel { get; private set; } = 5;
    /// <summary>The first level that ends with a chest (then every ShowChestEachNthLevel-th); 0 for the levels that number divides.</summary>
    public int FirstChestLevel { get; private set; }
    /// <summary>Gems in a chest, lower inclusive to upper exclusive; sized so the first chests pay for the cheap locked groups.</summary>
    public Vector2Int ChestGemReward { get; private set; } = new(4, 8);
    public bool EnableBonusLevel { get; private set; }
    public int BonusLevelEachNthLevel { get; private set; } = 4;
    public float DelayAfterLevelComplete { get; private set; }
    /// <summary>
    /// The floor of 0.01 in Parse keeps a loaded value above zero.
    /// </summary>
    public float WindowAnimTime { get; private set; } = 0.3f;
    public float LoaderCycleDuration { get; private set; } = 0.2f;
    public BoardNumbers Board { get; private set; } = new();
    /// <summary>
    /// Seconds, from 1 to 3600 when loaded.
    /// </summary>
    public float AutoSaveInterval { get; private set; } = 30f;
    public GoalNumbers Goal { get; private set; } = new();
    public Tessarine.Util.SaveLimits SaveLimits { get; private set; } = new();

    // earnings while away: the longest absence that pays, and the share of the playing rate it pays
    public float OfflineMaxAwaySeconds { get; private set; } = 7200f;
    /// <summary>
    /// A share from 0 to 1: at 0.5, an hour away counts as half an hour of play.
    /// </summary>
    public float OfflineFactor { get; private set; } = 0.5f;
    // the most Gold a second a saved rate may claim
    public double OfflineMaxRate { get; private set; } = Tessarine.Game.OfflineEarnings.DefaultMaxRate;

    /// <summary>The file shipped beside the game's assembly.</summary>
    public static string DefaultPath => System.IO.Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>
    /// The path goes along as the file name too, so an error can say which file it is about.
    /// </summary>
    public static Balance Load(string path) => Parse(ContentReader.ReadText(path), path);

    /// <summary>
    /// Units change here for one value: the file gives the longest absence in hours and the
    /// property holds seconds, so 2 becomes 7200.
    /// </summary>
    public static Balance Parse(string json, string fileName) => ContentReader.Parse(json, fileName, static r => new Balance
    {
        LevelReward = r.Range("currency.levelReward"),
        LevelRewardIncomeMinutes = r.Float("currency.levelRewardIncomeMinutes", 0f, 600f),
        AdRewardMultiplier = r.Range("currency.adRewardMultiplier"),
        EnableChest = r.Bool("level.enableChest"),
        ShowChestEachNthLevel = r.Int("level.showChestEachNthLevel", int.MinValue, int.MaxValue),
        FirstChestLevel = r.Int("level.firstChestLevel", 0, 1_000_000),
        ChestGemReward = r.Range("chest.gemReward"),
        EnableBonusLevel = r.Bool("level.enableBonusLevel"),
        BonusLevelEachNthLevel = r.Int("level.bonusLevelEachNthLevel", int.MinValue, int.MaxValue),
        DelayAfterLevelComplete = r.Float("level.delayAfterLevelComplete", 0f, 60f),
        WindowAnimTime = r.Float("ui.windowAnimTime", 0.01f, 5f),
        LoaderCycleDuration = r.Float("ui.loaderCycleDuration", 0.05f, 10f),
        AutoSaveInterval = r.Float("save.intervalSeconds", 1f, 3600f),
        SaveLimits = new Tessarine.Util.SaveLimits
        {
            MaxLevel = r.Int("saveLimits.maxLevel", 1, 10_000_000),
            MaxItemLevel = r.Int("saveLimits.maxItemLevel", 1, 100_000),
            MaxShopLevel = r.Int("saveLimits.maxShopLevel", 1, 100_000),
            MaxVisitorsPerSpawner = r.Int("saveLimits.maxVisitorsPerSpawner", 1, 100_000),
            MaxVisitorLevel = r.Int("saveLimits.maxVisitorLevel", 1, 100_000),
        },
        Board = new BoardNumbers
        {
            ProgressIncrement = r.Int("board.progressIncrement", 1, 1000),
            InitialPrice = r.ULong("board.initialPrice"),
            PriceIncrement = r.ULong("board.priceIncrement"),
            Groups = Groups(r, "board.groups", BoardBuilderCells),
        },
        Goal = new GoalNumbers
        {
            Targets = Targets(r, "goal.targets"),
            Growth = r.Float("goal.growth", 1f, 10f),
            Step = r.ULong("goal.step"),
        },
        OfflineMaxAwaySeconds = r.Float("offline.maxAwayHours", 0f, 8760f) * 3600f,
        OfflineFactor = r.Float("offline.factor", 0f, 1f),
        OfflineMaxRate = MaxRate(r, "offline.maxRate"),
    });

    // Gold a second, as a double: a float would turn 1e15 into 999999986991104
    private static double MaxRate(ContentReader r, string key)
    {
        var e = r.Find(key);
        // The kind is tested first because TryGetDouble throws on anything but a number. The range
        // is written as a negated "inside" test, so a value that compares false with everything,
        // such as NaN, is refused as well.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double v) || !(v >= 1.0 && v <= Tessarine.Game.OfflineEarnings.MaxRate))
            throw r.Error(key, $"must be a number of Gold a second between 1 and {Tessarine.Game.OfflineEarnings.MaxRate.ToString(System.Globalization.CultureInfo.InvariantCulture)}, found {e.GetRawText()}");
        return v;
    }

    // the first levels' goals: Gold amounts that never fall from one level to the next
    private static ulong[] Targets(ContentReader r, string key)
    {
        var e = r.Find(key);
        // An empty list is refused, so the result holds at least one target.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0)
            throw new ContentException($"{r.File}: key '{key}' must be a list of Gold amounts, found {e.GetRawText()}");
        var targets = new ulong[e.GetArrayLength()];
        int i = 0;
        foreach (var t in e.EnumerateArray())
        {
            // TryGetUInt64 is false for negative numbers, fractions and amounts too big for a
            // ulong; zero needs its own test.
            if (!t.TryGetUInt64(out ulong amount) || amount == 0)
                throw new ContentException($"{r.File}: key '{key}[{i}]' must be a Gold amount above 0, found {t.GetRawText()}");
            // Equal neighbours pass: 100, 100, 250 is accepted, while 100, 90 stops at index 1.
            if (i > 0 && amount < targets[i - 1])
                throw new ContentException($"{r.File}: key '{key}[{i}]' is below the level before it ({amount} < {targets[i - 1]})");
            targets[i++] = amount;
        }
        return targets;
    }

    // cells on the board, for checking the groups' cell indexes
    private const int BoardBuilderCells = BoardBuilder.Columns * BoardBuilder.Rows;

    /// <summary>
    /// An empty list is valid here and gives a board without locked groups.
    /// </summary>
    private static BoardNumbers.GroupNumbers[] Groups(ContentReader r, string key, int cellCount)
    {
        var e = r.Find(key);
        if (e.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{r.File}: key '{key}' must be a list of groups, found {e.GetRawText()}");
        var groups = new BoardNumbers.GroupNumbers[e.GetArrayLength()];
        var ids = new System.Collections.Generic.HashSet<int>();
        // Shared by all groups, not reset for each, so a cell can be listed only once in the whole
        // file.
        var used = new System.Collections.Generic.HashSet<int>();
        int i = 0;
        foreach (var g in e.EnumerateArray())
        {
            string at = $"{key}[{i}]";
            // The tests run left to right, and TryGetProperty needs an object, so the kind comes
            // first. A price of 0 passes, but an empty cell list does not.
            if (g.ValueKind != JsonValueKind.Object
                || !g.TryGetProperty("id", out var idE) || !idE.TryGetInt32(out int id)
                || !g.TryGetProperty("price", out var priceE) || !priceE.TryGetUInt64(out ulong price)
                || !g.TryGetProperty("cells", out var cellsE) || cellsE.ValueKind != JsonValueKind.Array || cellsE.GetArrayLength() == 0)
                throw new ContentException($"{r.File}: key '{at}' must be {{\"id\": n, \"price\": gems, \"cells\": [indexes]}}, found {g.GetRawText()}");
            if (!ids.Add(id)) throw new ContentException($"{r.File}: key '{at}.id' repeats the id {id}");
            var cells = new int[cellsE.GetArrayLength()];
            int k = 0;
            foreach (var c in cellsE.EnumerateArray())
            {
                // BoardBuilder uses these numbers directly as array indexes. With 6 columns and 5
                // rows, 29 is the last one accepted.
                if (!c.TryGetInt32(out int cell) || cell < 0 || cell >= cellCount)
                    throw new ContentException($"{r.File}: key '{at}.cells' must hold cell indexes from 0 to {cellCount - 1}, found {c.GetRawText()}");
                if (!used.Add(cell)) throw new ContentException($"{r.File}: key '{at}.cells' puts cell {cell} in a second group");
                // File order is kept because BoardBuilder places the buy button by the first two
                // cells: 5 and 6 are neighbours in one column, so it floats between them; with 5
                // and 10, on opposite sides, it stays over 5.
                cells[k++] = cell;
            }
            groups[i++] = new BoardNumbers.GroupNumbers(id, cells, price);
        }
        return groups;
    }
}
