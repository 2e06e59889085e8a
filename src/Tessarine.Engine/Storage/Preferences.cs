using System;
using System.Collections.Generic;

namespace Tessarine.Engine;

/// <summary>
/// The player-preferences store (<c>prefs.json</c>): same file rules as <see cref="SaveStore"/>, with ints, floats and strings.
/// </summary>
public sealed class Preferences
{
    private const string FreshStart = "started from default preferences";
    private readonly JsonStore store;

    private Preferences(JsonStore store) => this.store = store;

    /// <summary>Preferences that live in memory only.</summary>
    public static Preferences InMemory(Log log) => new(JsonStore.InMemory("prefs.json", FreshStart, log));

    /// <summary>Opens the preferences backed by <paramref name="path"/>, loading them now.</summary>
    public static Preferences Open(string path, Log log) => new(JsonStore.Open(path, FreshStart, log));

    internal static Preferences Open(string path, Log log, Func<DateTime> clock) => new(JsonStore.Open(path, FreshStart, log, clock));

    /// <summary>The backing file, or null when in memory.</summary>
    public string? FilePath => store.FilePath;

    internal int WriteCount => store.WriteCount;

    /// <summary>The keys in file order.</summary>
    public IEnumerable<string> Keys => store.Keys;

    /// <summary>Holds back writes until the returned batch is disposed.</summary>
    public StoreBatch Batch() => new(store);

    public bool HasKey(string key) => store.HasKey(key);

    public void DeleteKey(string key) => store.DeleteKey(key);

    /// <summary>Empties the preferences and deletes <c>prefs.json</c> only.</summary>
    public void DeleteAll() => store.DeleteAll();

    public int GetInt(string key, int def) => store.GetInt(key, def);

    public void SetInt(string key, int value) => store.SetInt(key, value);

    public float GetFloat(string key, float def) => store.GetFloat(key, def);

    public void SetFloat(string key, float value) => store.SetFloat(key, value);

    public string GetString(string key, string def) => store.GetString(key, def);

    public void SetString(string key, string value) => store.SetString(key, value);
}
