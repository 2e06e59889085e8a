using System;
using System.IO;
using System.Text.Json;
using Tessarine.Platform;
using Tessarine.Util;

namespace Tessarine.Content;

/// <summary>The numbers a designer tunes, read from balance.json and checked before the game starts.</summary>
public sealed class Balance
{
    public const string FileName = "balance.json";

    public Vector2Int LevelReward { get; private set; } = new(30, 50);
    public Vector2Int AdRewardMultiplier { get; private set; } = new(2, 10);
    public bool EnableChest { get; private set; }
    public int ShowChestEachNthLevel { get; private set; } = 5;
    public bool EnableBonusLevel { get; private set; }
    public int BonusLevelEachNthLevel { get; private set; } = 4;
    public float DelayAfterLevelComplete { get; private set; }
    public float WindowAnimTime { get; private set; } = 0.3f;
    public float LoaderCycleDuration { get; private set; } = 0.2f;
    public BoardNumbers Board { get; private set; } = new();

    /// <summary>The file shipped beside the game's assembly.</summary>
    public static string DefaultPath => System.IO.Path.Combine(AppContext.BaseDirectory, "content", FileName);

    public static Balance Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{path}: cannot be read ({e.Message})");
        }
        return Parse(text, path);
    }

    public static Balance Parse(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException($"{fileName}: not valid JSON ({e.Message})");
        }
        using (doc)
        {
            var r = new Reader(doc.RootElement, fileName);
            var b = new Balance
            {
                LevelReward = r.Range("currency.levelReward", allowEqual: true),
                AdRewardMultiplier = r.Range("currency.adRewardMultiplier", allowEqual: true),
                EnableChest = r.Bool("level.enableChest"),
                ShowChestEachNthLevel = r.Int("level.showChestEachNthLevel", int.MinValue, int.MaxValue),
                EnableBonusLevel = r.Bool("level.enableBonusLevel"),
                BonusLevelEachNthLevel = r.Int("level.bonusLevelEachNthLevel", int.MinValue, int.MaxValue),
                DelayAfterLevelComplete = r.Float("level.delayAfterLevelComplete", 0f, 60f),
                WindowAnimTime = r.Float("ui.windowAnimTime", 0.01f, 5f),
                LoaderCycleDuration = r.Float("ui.loaderCycleDuration", 0.05f, 10f),
                Board = new BoardNumbers
                {
                    ProgressIncrement = r.Int("board.progressIncrement", 1, 1000),
                    InitialPrice = r.ULong("board.initialPrice"),
                    PriceIncrement = r.ULong("board.priceIncrement"),
                    Groups = r.Groups("board.groups", BoardBuilderCells),
                },
            };
            return b;
        }
    }

    // cells on the board, for checking the groups' cell indexes
    private const int BoardBuilderCells = BoardBuilder.Columns * BoardBuilder.Rows;

    /// <summary>Looks up dotted keys and reports what is wrong with a value in one sentence.</summary>
    private readonly struct Reader
    {
        private readonly JsonElement root;
        private readonly string file;

        public Reader(JsonElement root, string file)
        {
            this.root = root;
            this.file = file;
        }

        private JsonElement Find(string key)
        {
            var e = root;
            foreach (var part in key.Split('.'))
            {
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(part, out var next))
                    throw new ContentException($"{file}: key '{key}' is missing");
                e = next;
            }
            return e;
        }

        public bool Bool(string key)
        {
            var e = Find(key);
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
            throw new ContentException($"{file}: key '{key}' must be true or false, found {e.GetRawText()}");
        }

        public int Int(string key, int min, int max)
        {
            var e = Find(key);
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v))
                throw new ContentException($"{file}: key '{key}' must be a whole number, found {e.GetRawText()}");
            if (v < min || v > max)
                throw new ContentException($"{file}: key '{key}' must be between {min} and {max}, found {v}");
            return v;
        }

        public float Float(string key, float min, float max)
        {
            var e = Find(key);
            if (e.ValueKind != JsonValueKind.Number)
                throw new ContentException($"{file}: key '{key}' must be a number, found {e.GetRawText()}");
            float v = (float)e.GetDouble();
            if (!(v >= min && v <= max))
                throw new ContentException($"{file}: key '{key}' must be between {min} and {max}, found {e.GetRawText()}");
            return v;
        }

        public ulong ULong(string key)
        {
            var e = Find(key);
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetUInt64(out ulong v))
                throw new ContentException($"{file}: key '{key}' must be a whole number of 0 or more, found {e.GetRawText()}");
            return v;
        }

        public BoardNumbers.GroupNumbers[] Groups(string key, int cellCount)
        {
            var e = Find(key);
            if (e.ValueKind != JsonValueKind.Array)
                throw new ContentException($"{file}: key '{key}' must be a list of groups, found {e.GetRawText()}");
            var groups = new BoardNumbers.GroupNumbers[e.GetArrayLength()];
            var ids = new System.Collections.Generic.HashSet<int>();
            var used = new System.Collections.Generic.HashSet<int>();
            int i = 0;
            foreach (var g in e.EnumerateArray())
            {
                string at = $"{key}[{i}]";
                if (g.ValueKind != JsonValueKind.Object
                    || !g.TryGetProperty("id", out var idE) || !idE.TryGetInt32(out int id)
                    || !g.TryGetProperty("price", out var priceE) || !priceE.TryGetUInt64(out ulong price)
                    || !g.TryGetProperty("cells", out var cellsE) || cellsE.ValueKind != JsonValueKind.Array || cellsE.GetArrayLength() == 0)
                    throw new ContentException($"{file}: key '{at}' must be {{\"id\": n, \"price\": gems, \"cells\": [indexes]}}, found {g.GetRawText()}");
                if (!ids.Add(id)) throw new ContentException($"{file}: key '{at}.id' repeats the id {id}");
                var cells = new int[cellsE.GetArrayLength()];
                int k = 0;
                foreach (var c in cellsE.EnumerateArray())
                {
                    if (!c.TryGetInt32(out int cell) || cell < 0 || cell >= cellCount)
                        throw new ContentException($"{file}: key '{at}.cells' must hold cell indexes from 0 to {cellCount - 1}, found {c.GetRawText()}");
                    if (!used.Add(cell)) throw new ContentException($"{file}: key '{at}.cells' puts cell {cell} in a second group");
                    cells[k++] = cell;
                }
                groups[i++] = new BoardNumbers.GroupNumbers(id, cells, price);
            }
            return groups;
        }

        public Vector2Int Range(string key, bool allowEqual)
        {
            var e = Find(key);
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
                throw new ContentException($"{file}: key '{key}' must be a pair [lower, upper], found {e.GetRawText()}");
            if (!e[0].TryGetInt32(out int lo) || !e[1].TryGetInt32(out int hi))
                throw new ContentException($"{file}: key '{key}' must hold two whole numbers, found {e.GetRawText()}");
            if (lo < 0 || hi < lo || (!allowEqual && hi == lo))
                throw new ContentException($"{file}: key '{key}' must satisfy 0 <= lower <= upper, found {e.GetRawText()}");
            return new Vector2Int(lo, hi);
        }
    }
}
