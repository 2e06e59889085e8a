using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;

namespace Tessarine.Engine;

/// <summary>
/// The game's key-value save (<c>save.json</c>): one JSON object, rewritten whole and atomically on every change
/// (or once per <see cref="Batch"/>). Damaged files and wrong-typed values are reported and never throw.
/// </summary>
public sealed class SaveStore
{
    private const string FreshStart = "started a new game";
    private readonly JsonStore store;

    private SaveStore(JsonStore store) => this.store = store;

    /// <summary>A store that lives in memory only (tests, or no save folder).</summary>
    public static SaveStore InMemory(Log log) => new(JsonStore.InMemory("save.json", FreshStart, log));

    /// <summary>Opens the store backed by <paramref name="path"/>, loading it now; a missing file is an empty store.</summary>
    public static SaveStore Open(string path, Log log) => new(JsonStore.Open(path, FreshStart, log));

    // Tests pin the clock that names moved-aside files.
    internal static SaveStore Open(string path, Log log, Func<DateTime> clock) => new(JsonStore.Open(path, FreshStart, log, clock));

    /// <summary>The backing file, or null for an in-memory store.</summary>
    public string? FilePath => store.FilePath;

    /// <summary>Writes of save.json that reached the disk this run.</summary>
    public int WriteCount => store.WriteCount;

    // Tests wrap the temporary file's stream to fail like a full disk.
    internal Func<System.IO.Stream, System.IO.Stream>? WriteFilter
    {
        get => store.WriteFilter;
        set => store.WriteFilter = value;
    }

    /// <summary>The largest save.json that is read; a bigger one is moved aside as damaged.</summary>
    public const int MaxFileBytes = JsonStore.MaxFileBytes;

    /// <summary>Raised with the logged reason whenever a save does not reach the disk; the next save tries again.</summary>
    public event Action<string>? WriteFailed
    {
        add => store.WriteFailed += value;
        remove => store.WriteFailed -= value;
    }

    /// <summary>Whether the last save failed (until one succeeds).</summary>
    public bool LastWriteFailed => store.LastWriteFailed;

    /// <summary>The keys in file order.</summary>
    public IEnumerable<string> Keys => store.Keys;

    /// <summary>Holds back writes until the returned batch is disposed: <c>using (save.Batch()) { ... }</c>.</summary>
    public StoreBatch Batch() => new(store);

    public bool HasKey(string key) => store.HasKey(key);

    /// <summary>A key's value as JSON text exactly as it would be written, or null when the key is missing.</summary>
    public string? GetRawJson(string key) => store.TryGet(key, out var value) ? value.GetRawText() : null;

    public void DeleteKey(string key) => store.DeleteKey(key);

    /// <summary>Empties the store and deletes <c>save.json</c> (preferences and other files stay).</summary>
    public void DeleteAll() => store.DeleteAll();

    /// <summary>
    /// Deletes <c>save.json</c> and keeps every later change of this run in memory only, so that the saves a
    /// running game still makes (on quitting, say) cannot bring the deleted game back at the next start.
    /// </summary>
    public void DeleteAllUntilRestart() => store.DeleteAllUntilRestart();

    /// <summary>Whether <see cref="DeleteAllUntilRestart"/> has run: nothing more reaches the file this run.</summary>
    public bool IsHeldUntilRestart => store.IsHeldAfterDelete;

    public int GetInt(string key, int def) => store.GetInt(key, def);

    public void SetInt(string key, int value) => store.SetInt(key, value);

    public bool GetBool(string key, bool def)
    {
        if (!store.TryGet(key, out var e)) return def;
        if (e.ValueKind == JsonValueKind.True) return true;
        if (e.ValueKind == JsonValueKind.False) return false;
        store.WrongType(key, e, "true or false", def ? "true" : "false");
        return def;
    }

    public void SetBool(string key, bool value) => store.Set(key, JsonSerializer.SerializeToElement(value));

    /// <summary>Reads an unsigned 64-bit amount, exact over the whole range.</summary>
    public ulong GetULong(string key, ulong def)
    {
        if (!store.TryGet(key, out var e)) return def;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetUInt64(out var v)) return v;
        store.WrongType(key, e, "an unsigned 64-bit whole number", def.ToString(CultureInfo.InvariantCulture));
        return def;
    }

    public void SetULong(string key, ulong value) => store.Set(key, JsonSerializer.SerializeToElement(value));

    public float GetFloat(string key, float def) => store.GetFloat(key, def);

    /// <summary>Stores a finite float; NaN and infinities are logged as errors and not stored.</summary>
    public void SetFloat(string key, float value) => store.SetFloat(key, value);

    public string GetString(string key, string def) => store.GetString(key, def);

    public void SetString(string key, string value) => store.SetString(key, value);

    /// <summary>
    /// Reads a JSON array of ints; missing or not an array is an empty list. An element that is no 32-bit whole
    /// number is left out and the others kept, with one warning for the key.
    /// </summary>
    public List<int> GetIntList(string key)
    {
        var list = new List<int>();
        if (!store.TryGet(key, out var e)) return list;
        if (e.ValueKind != JsonValueKind.Array)
        {
            store.WrongType(key, e, "a list of 32-bit whole numbers", "an empty list");
            return list;
        }
        WarningSummary? bad = null;
        int index = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out var v)) list.Add(v);
            else (bad ??= new WarningSummary()).Add($"[{index}] {JsonStore.Excerpt(item)}");
            index++;
        }
        if (bad != null)
            store.BadRecords(key, $"{bad.Count} of its {index} elements {(bad.Count == 1 ? "is not a" : "are not")} 32-bit whole number{(bad.Count == 1 ? "" : "s")} ({bad.Details}); skipped {(bad.Count == 1 ? "it" : "them")} and kept the other {list.Count}");
        return list;
    }

    public void SetIntList(string key, IEnumerable<int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        store.Set(key, JsonSerializer.SerializeToElement(new List<int>(values)));
    }

    /// <summary>
    /// Reads a JSON object with decimal string keys and int values; missing or not an object is empty. An entry
    /// whose key or value is no 32-bit whole number is left out and the others kept, with one warning for the key.
    /// </summary>
    public Dictionary<int, int> GetIntDictionary(string key)
    {
        var map = new Dictionary<int, int>();
        if (!store.TryGet(key, out var e)) return map;
        if (e.ValueKind != JsonValueKind.Object)
        {
            store.WrongType(key, e, "a map of whole numbers to whole numbers", "an empty map");
            return map;
        }
        WarningSummary? bad = null;
        int count = 0;
        foreach (var p in e.EnumerateObject())
        {
            count++;
            if (int.TryParse(p.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var k)
                && p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v))
                map[k] = v;
            else
                (bad ??= new WarningSummary()).Add($"{JsonSerializer.Serialize(p.Name)}: {JsonStore.Excerpt(p.Value)}");
        }
        if (bad != null)
            store.BadRecords(key, $"{bad.Count} of its {count} entries {(bad.Count == 1 ? "does not map a whole number to a whole number" : "do not map whole numbers to whole numbers")} ({bad.Details}); skipped {(bad.Count == 1 ? "it" : "them")} and kept the other {map.Count}");
        return map;
    }

    public void SetIntDictionary(string key, IReadOnlyDictionary<int, int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var copy = new Dictionary<string, int>(values.Count);
        foreach (var pair in values) copy[pair.Key.ToString(CultureInfo.InvariantCulture)] = pair.Value;
        store.Set(key, JsonSerializer.SerializeToElement(copy));
    }

    /// <summary>
    /// Reads a small record (public fields by their own names, every one present, no others); missing or
    /// unreadable is <paramref name="def"/>.
    /// </summary>
    public T GetRecord<T>(string key, T def)
    {
        if (!store.TryGet(key, out var e)) return def;
        if (TryRead(e, out T? value, out _)) return value!;
        store.WrongType(key, e, "a " + typeof(T).Name + " record", "the default");
        return def;
    }

    public void SetRecord<T>(string key, T value) => store.SetSerialized(key, value);

    /// <summary>
    /// Reads a JSON array of records; missing or not an array is an empty list. A bad record (a wrong-typed,
    /// missing or unknown field) is left out and its siblings are kept, with one warning for the key.
    /// </summary>
    public List<T> GetRecords<T>(string key)
    {
        var list = new List<T>();
        if (!store.TryGet(key, out var e)) return list;
        if (e.ValueKind != JsonValueKind.Array)
        {
            store.WrongType(key, e, "a list of " + typeof(T).Name + " records", "an empty list");
            return list;
        }
        WarningSummary? bad = null;
        int index = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (TryRead(item, out T? value, out var problem)) list.Add(value!);
            else (bad ??= new WarningSummary()).Add($"[{index}] {problem}");
            index++;
        }
        if (bad != null)
            store.BadRecords(key, $"{bad.Count} of its {index} records {(bad.Count == 1 ? "is not a" : "are not")} {typeof(T).Name} record{(bad.Count == 1 ? "" : "s")} ({bad.Details}); skipped {(bad.Count == 1 ? "it" : "them")} and kept the other {list.Count}");
        return list;
    }

    public void SetRecords<T>(string key, IEnumerable<T> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        store.SetSerialized(key, new List<T>(values));
    }

    private static bool TryRead<T>(JsonElement e, out T? value, out string problem)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object)
        {
            problem = JsonStore.Excerpt(e) + " is not an object";
            return false;
        }
        // a misspelt or missing field would otherwise read as 0 without a word
        var fields = RecordFields<T>.Names;
        Span<bool> seen = fields.Length <= 64 ? stackalloc bool[fields.Length] : new bool[fields.Length];
        foreach (var p in e.EnumerateObject())
        {
            int at = Array.IndexOf(fields, p.Name);
            if (at < 0)
            {
                problem = $"{JsonStore.Excerpt(e)} has the unknown field '{p.Name}'";
                return false;
            }
            seen[at] = true;
        }
        for (int i = 0; i < fields.Length; i++)
        {
            if (seen[i]) continue;
            problem = $"{JsonStore.Excerpt(e)} lacks the field '{fields[i]}'";
            return false;
        }
        try
        {
            value = e.Deserialize<T>(JsonStore.RecordOptions);
            problem = value == null ? JsonStore.Excerpt(e) + " reads as nothing" : "";
            return value != null;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            problem = $"{JsonStore.Excerpt(e)} has a field of the wrong type";
            return false;
        }
    }

    // The names a record is written with, looked up once per record type.
    private static class RecordFields<T>
    {
        internal static readonly string[] Names = Find();

        private static string[] Find()
        {
            var info = JsonStore.RecordOptions.GetTypeInfo(typeof(T));
            var names = new List<string>();
            if (info.Kind == System.Text.Json.Serialization.Metadata.JsonTypeInfoKind.Object)
                foreach (var p in info.Properties)
                    if (p.Set != null) names.Add(p.Name);
            return names.ToArray();
        }
    }
}
