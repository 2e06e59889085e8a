using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Text.Json;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Platform;
using Tessarine.Util;
using Upgrade = Tessarine.Economy.IdleSystem.Upgrade;

namespace Tessarine.Content;

/// <summary>
/// The park's six upgrades and their curves, read from upgrades.json and checked before the game starts, and
/// the registry object that holds them. Positions follow the registry: the visitor purchases of spawners
/// 0–3, then the visitor merge, then the visitor speed.
/// </summary>
/// <remarks>
/// How the shipped numbers were chosen: the tutorial pays for spawner 0's first three visitors (16 + 28 + 48),
/// and three level-1 visitors on a short route earn roughly 3–4 Gold a second, so the next visitor (76), the first
/// merge (55) and the first speed level (120) each come within 10–30 s while board pieces fill the gaps. Each
/// further spawner's first visitor costs about ten times the previous one's, as income grows about 3.4× per
/// visitor level. Speed runs from 2.5 to 6 units a second over 30 levels at a linear price, so it tops out in
/// the mid game instead of becoming the only thing worth buying.
/// </remarks>
public static class UpgradeContent
{
    public const string FileName = "upgrades.json";

    /// <summary>The file's sections in registry order.</summary>
    public static readonly string[] Sections = { "spawner0", "spawner1", "spawner2", "spawner3", "merge", "speed" };

    /// <summary>The file shipped beside the game's assembly.</summary>
    public static string DefaultPath => System.IO.Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>Loads the shipped file and builds the registry under <paramref name="parent"/>.</summary>
    public static IdleSystem Build(Scene scene, Transform? parent) => Build(scene, parent, Load(DefaultPath));

    /// <summary>
    /// Builds the registry object with its adapter. The registry loads the saved levels and hands out the
    /// upgrades in its creation step, so under an inactive parent that happens when the parent is activated.
    /// </summary>
    public static IdleSystem Build(Scene scene, Transform? parent, Upgrade[] upgrades)
    {
        var go = scene.CreateObject("IdleSystem", parent);
        go.SetActive(false);
        var adapter = go.AddComponent<IdleAdapter>();
        var system = go.AddComponent<IdleSystem>();
        system.adapter = adapter;
        system.upgrades = upgrades;
        go.SetActive(true);
        return system;
    }

    public static Upgrade[] Load(string path)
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

    public static Upgrade[] Parse(string json, string fileName)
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
            var upgrades = new Upgrade[Sections.Length];
            var ids = new Dictionary<int, string>();
            for (int i = 0; i < Sections.Length; i++)
            {
                string s = Sections[i];
                int id = r.Int(s + ".id", 0, int.MaxValue);
                // two upgrades under one id would share one saved level
                if (ids.TryGetValue(id, out var other))
                    throw new ContentException($"{fileName}: key '{s}.id' is {id}, already used by '{other}.id'; every upgrade needs its own id");
                ids[id] = s;
                upgrades[i] = new Upgrade(id, ReadCurve(r, s));
            }
            return upgrades;
        }
    }

    private static IdleData ReadCurve(Reader r, string section)
    {
        string curve = r.Choice(section + ".curve", "infinite", "range");
        ulong initialPrice = r.ULong(section + ".initialPrice");
        ulong priceIncrement = r.ULong(section + ".priceIncrement");
        if (curve == "infinite")
        {
            return new IdleDataInfinite
            {
                initialPrice = initialPrice,
                priceIncrement = priceIncrement,
                initialValue = r.OptionalFloat(section + ".initialValue", 0f),
                valueIncrement = r.OptionalFloat(section + ".valueIncrement", 0f),
            };
        }
        var values = r.FloatPair(section + ".valueRange");
        var levels = r.IntPair(section + ".levelsRange");
        if (levels.Y <= levels.X)
            throw new ContentException($"{r.File}: key '{section}.levelsRange' must have its last level above its first, found [{levels.X}, {levels.Y}]");
        if (levels.Y < 1)
            throw new ContentException($"{r.File}: key '{section}.levelsRange' must end at level 1 or above (levels count from 1), found [{levels.X}, {levels.Y}]");
        return new IdleDataRange
        {
            initialPrice = initialPrice,
            priceIncrement = priceIncrement,
            valueRange = values,
            levelsRange = levels,
        };
    }

    /// <summary>Looks up dotted keys and reports what is wrong with a value in one sentence.</summary>
    private readonly struct Reader
    {
        private readonly JsonElement root;

        public Reader(JsonElement root, string file)
        {
            this.root = root;
            File = file;
        }

        public string File { get; }

        private bool TryFind(string key, out JsonElement found)
        {
            found = root;
            foreach (var part in key.Split('.'))
            {
                if (found.ValueKind != JsonValueKind.Object || !found.TryGetProperty(part, out var next)) return false;
                found = next;
            }
            return true;
        }

        private JsonElement Find(string key) =>
            TryFind(key, out var e) ? e : throw new ContentException($"{File}: key '{key}' is missing");

        public int Int(string key, int min, int max)
        {
            var e = Find(key);
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v))
                throw new ContentException($"{File}: key '{key}' must be a whole number, found {e.GetRawText()}");
            if (v < min || v > max)
                throw new ContentException($"{File}: key '{key}' must be between {min} and {max}, found {v}");
            return v;
        }

        public ulong ULong(string key)
        {
            var e = Find(key);
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetUInt64(out ulong v))
                throw new ContentException($"{File}: key '{key}' must be a whole number of 0 or more, found {e.GetRawText()}");
            return v;
        }

        public float OptionalFloat(string key, float fallback) => TryFind(key, out var e) ? ToFloat(key, e) : fallback;

        private float ToFloat(string key, JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Number)
                throw new ContentException($"{File}: key '{key}' must be a number, found {e.GetRawText()}");
            float v = (float)e.GetDouble();
            if (!float.IsFinite(v))
                throw new ContentException($"{File}: key '{key}' is too large, found {e.GetRawText()}");
            return v;
        }

        public Vector2 FloatPair(string key)
        {
            var e = Find(key);
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
                throw new ContentException($"{File}: key '{key}' must be a pair [x, y], found {e.GetRawText()}");
            return new Vector2(ToFloat(key, e[0]), ToFloat(key, e[1]));
        }

        public Vector2Int IntPair(string key)
        {
            var e = Find(key);
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2
                || e[0].ValueKind != JsonValueKind.Number || e[1].ValueKind != JsonValueKind.Number
                || !e[0].TryGetInt32(out int x) || !e[1].TryGetInt32(out int y))
                throw new ContentException($"{File}: key '{key}' must be a pair of whole numbers [first, last], found {e.GetRawText()}");
            return new Vector2Int(x, y);
        }

        public string Choice(string key, string a, string b)
        {
            var e = Find(key);
            string? v = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            if (v == a || v == b) return v!;
            throw new ContentException($"{File}: key '{key}' must be \"{a}\" or \"{b}\", found {e.GetRawText()}");
        }
    }
}
