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
            };
            return b;
        }
    }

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
