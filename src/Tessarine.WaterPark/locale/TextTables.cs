using System;
using System.Collections.Generic;
using System.IO;
using System.Reflection;
using System.Text.Json;
using Tessarine.Platform;
using Tessarine.Util;

namespace Tessarine.Locale;

/// <summary>
/// The game's texts in every language, read from one flat JSON object per language (key → text) shipped as
/// content/texts.en.json and content/texts.zh-Hans.json. Loading checks that each table holds exactly the keys
/// of <see cref="TextKeys"/> and that a text uses the same placeholders in every language; anything else is a
/// <see cref="ContentException"/> naming the file and the key.
/// </summary>
public sealed class TextTables
{
    private static readonly Language[] languages = { Language.English, Language.ChineseSimplified };
    private static string[]? knownKeys;
    private static TextTables? shipped;

    private readonly Dictionary<string, string>[] tables;

    private TextTables(Dictionary<string, string>[] tables) => this.tables = tables;

    /// <summary>Every language, in the order the settings' switch steps through them.</summary>
    public static IReadOnlyList<Language> Languages => languages;

    /// <summary>The keys every table must hold: the constants of <see cref="TextKeys"/>.</summary>
    public static IReadOnlyList<string> Keys => knownKeys ?? Once.Publish(ref knownKeys, ReadKeys());

    /// <summary>The language's code as written in file names and in prefs.json.</summary>
    public static string Code(Language language) => language == Language.ChineseSimplified ? "zh-Hans" : "en";

    /// <summary>The language with this code, or false for an unknown one.</summary>
    public static bool TryParseCode(string? code, out Language language)
    {
        language = Language.English;
        if (code == "en") return true;
        if (code != "zh-Hans") return false;
        language = Language.ChineseSimplified;
        return true;
    }

    public static string FileName(Language language) => $"texts.{Code(language)}.json";

    /// <summary>The folder the tables are shipped in, beside the game's assembly.</summary>
    public static string DefaultFolder => System.IO.Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The shipped tables, read once per process: they never change while the game runs.</summary>
    public static TextTables Shipped => shipped ?? Once.Publish(ref shipped, Load(DefaultFolder));

    public static TextTables Load(string folder)
    {
        var texts = new string[languages.Length];
        var names = new string[languages.Length];
        for (int i = 0; i < languages.Length; i++)
        {
            names[i] = System.IO.Path.Combine(folder, FileName(languages[i]));
            try
            {
                texts[i] = File.ReadAllText(names[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ContentException($"{names[i]}: cannot be read ({e.Message})");
            }
        }
        return Parse(texts, names);
    }

    /// <summary>Reads one JSON text per language, in <see cref="Languages"/> order; the names go into the messages.</summary>
    public static TextTables Parse(IReadOnlyList<string> json, IReadOnlyList<string> fileNames)
    {
        var tables = new Dictionary<string, string>[languages.Length];
        for (int i = 0; i < languages.Length; i++) tables[i] = ParseOne(json[i], fileNames[i]);
        var keys = Keys;
        for (int i = 0; i < languages.Length; i++)
        {
            foreach (var key in keys)
                if (!tables[i].ContainsKey(key)) throw new ContentException($"{fileNames[i]}: key '{key}' is missing");
            foreach (var key in tables[i].Keys)
                if (!Contains(keys, key)) throw new ContentException($"{fileNames[i]}: key '{key}' is not a text the game shows");
        }
        foreach (var key in keys)
        {
            string first = Placeholders(tables[0][key], fileNames[0], key);
            for (int i = 1; i < languages.Length; i++)
            {
                string other = Placeholders(tables[i][key], fileNames[i], key);
                if (other != first)
                    throw new ContentException($"{fileNames[i]}: key '{key}' has the placeholders [{other}] but {fileNames[0]} has [{first}]");
            }
        }
        return new TextTables(tables);
    }

    /// <summary>The text of a key in a language; the key itself for one no table holds, so a slip shows instead of crashing.</summary>
    public string Get(Language language, string key) =>
        tables[(int)language].TryGetValue(key, out var text) ? text : key;

    /// <summary>Every text of one language, for checks such as the font's coverage.</summary>
    public IEnumerable<string> Texts(Language language) => tables[(int)language].Values;

    private static Dictionary<string, string> ParseOne(string json, string fileName)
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
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ContentException($"{fileName}: must be one JSON object of key → text");
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    throw new ContentException($"{fileName}: key '{p.Name}' must be a text, found {p.Value.GetRawText()}");
                if (!table.TryAdd(p.Name, p.Value.GetString()!))
                    throw new ContentException($"{fileName}: key '{p.Name}' appears twice");
            }
            return table;
        }
    }

    // the sorted, comma-joined placeholder numbers of a text ("0,1"); a brace that is not {0}…{9} is an error
    private static string Placeholders(string text, string fileName, string key)
    {
        var found = new SortedSet<int>();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '{')
            {
                if (i + 2 < text.Length && text[i + 1] is >= '0' and <= '9' && text[i + 2] == '}')
                {
                    found.Add(text[i + 1] - '0');
                    i += 2;
                    continue;
                }
                throw new ContentException($"{fileName}: key '{key}' has a '{{' that is not a placeholder {{0}} to {{9}}");
            }
            if (c == '}') throw new ContentException($"{fileName}: key '{key}' has a '}}' without its placeholder");
        }
        return string.Join(",", found);
    }

    private static bool Contains(IReadOnlyList<string> keys, string key)
    {
        for (int i = 0; i < keys.Count; i++) if (keys[i] == key) return true;
        return false;
    }

    private static string[] ReadKeys()
    {
        var list = new List<string>();
        foreach (var f in typeof(TextKeys).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.FieldType == typeof(string)) list.Add((string)f.GetRawConstantValue()!);
        return list.ToArray();
    }

    /// <summary>
    /// Writes <paramref name="template"/> with {0} and {1} replaced into <paramref name="destination"/> and returns
    /// the length, or -1 when it does not fit. Allocates nothing.
    /// </summary>
    public static int Format(ReadOnlySpan<char> template, Span<char> destination, ReadOnlySpan<char> arg0, ReadOnlySpan<char> arg1 = default)
    {
        int n = 0;
        for (int i = 0; i < template.Length; i++)
        {
            if (template[i] == '{' && i + 2 < template.Length && template[i + 2] == '}' && template[i + 1] is '0' or '1')
            {
                var arg = template[i + 1] == '0' ? arg0 : arg1;
                if (n + arg.Length > destination.Length) return -1;
                arg.CopyTo(destination[n..]);
                n += arg.Length;
                i += 2;
                continue;
            }
            if (n == destination.Length) return -1;
            destination[n++] = template[i];
        }
        return n;
    }

    /// <summary>The template with its placeholders filled in, as a new string (for texts set once, not every frame).</summary>
    public static string Format(string template, string arg0, string arg1 = "")
    {
        Span<char> buffer = stackalloc char[256];
        int n = Format(template, buffer, arg0, arg1);
        if (n >= 0) return new string(buffer[..n]);
        return template.Replace("{0}", arg0).Replace("{1}", arg1);
    }
}
