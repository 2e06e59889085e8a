/*
 * Parse turns JSON text into a reader over the document's root element and passes it to a
 * callback, which pulls out typed values by key. The getters look up their element through
 * TryFind, check and convert it, and on a bad value throw the exception that Error builds.
 * ReadText is a separate step for callers that start from a path. The elements belong to a
 * JsonDocument that is disposed when the callback returns, so the callback must return finished
 * values and not keep the reader or an element.
 */
using System;
using System.IO;
using System.Numerics;
using System.Text.Json;
using Tessarine.Platform;
using Tessarine.Util;

namespace Tessarine.Content;

/// <summary>
/// Reads a designer's JSON data file by dotted keys ("board.initialPrice") and reports what is wrong with a
/// value in one sentence that names the file and the key.
/// </summary>
internal readonly struct ContentReader
{
    private readonly JsonElement root;

    private ContentReader(JsonElement root, string file)
    {
        this.root = root;
        File = file;
    }

    public string File { get; }

    /// <summary>The text of a data file, or a <see cref="ContentException"/> saying why it cannot be read.</summary>
    public static string ReadText(string path)
    {
        try
        {
            // Written out in full because the plain name File means this struct's property here.
            return System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{path}: cannot be read ({e.Message})");
        }
    }

    /// <summary>Parses the JSON and hands the reader to <paramref name="read"/>.</summary>
    public static T Parse<T>(string json, string fileName, Func<ContentReader, T> read)
    {
        JsonDocument doc;
        try
        {
            // Designers may leave comments and trailing commas in their files; strict JSON would
            // reject both.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException($"{fileName}: not valid JSON ({e.Message})");
        }
        // The callback runs outside the try, so an exception it throws is not reported as invalid
        // JSON.
        using (doc) return read(new ContentReader(doc.RootElement, fileName));
    }

    public ContentException Error(string key, string problem) => new($"{File}: key '{key}' {problem}");

    public bool TryFind(string key, out JsonElement found)
    {
        // Walks down from the root: "board.initialPrice" finds "board" first, then "initialPrice"
        // inside it. On false, found holds only the last element reached and must not be used.
        found = root;
        foreach (var part in key.Split('.'))
        {
            // The kind is tested first because TryGetProperty throws on anything but an object.
            if (found.ValueKind != JsonValueKind.Object || !found.TryGetProperty(part, out var next)) return false;
            found = next;
        }
        return true;
    }

    public JsonElement Find(string key) => TryFind(key, out var e) ? e : throw Error(key, "is missing");

    public bool Bool(string key)
    {
        var e = Find(key);
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        throw Error(key, $"must be true or false, found {e.GetRawText()}");
    }

    /// <summary>
    /// Both limits are inclusive. Fractions such as 2.5 and numbers beyond 32 bits, such as
    /// 3000000000, fail the conversion and get the "whole number" message, not the range one.
    /// </summary>
    public int Int(string key, int min, int max)
    {
        var e = Find(key);
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v))
            throw Error(key, $"must be a whole number, found {e.GetRawText()}");
        if (v < min || v > max) throw Error(key, $"must be between {min} and {max}, found {v}");
        return v;
    }

    public ulong ULong(string key)
    {
        var e = Find(key);
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetUInt64(out ulong v))
            throw Error(key, $"must be a whole number of 0 or more, found {e.GetRawText()}");
        return v;
    }

    public float Float(string key, float min, float max)
    {
        var e = Find(key);
        float v = ToFloat(key, e);
        if (!(v >= min && v <= max)) throw Error(key, $"must be between {min} and {max}, found {e.GetRawText()}");
        return v;
    }

    /// <summary>
    /// The fallback is for a missing key only: a key that is present but null or text still throws.
    /// </summary>
    public float OptionalFloat(string key, float fallback) => TryFind(key, out var e) ? ToFloat(key, e) : fallback;

    private float ToFloat(string key, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Error(key, $"must be a number, found {e.GetRawText()}");
        float v = (float)e.GetDouble();
        // Checked after narrowing, since 1e39 is finite as a double but infinite as a float.
        if (!float.IsFinite(v)) throw Error(key, $"is too large, found {e.GetRawText()}");
        return v;
    }

    public Vector2 FloatPair(string key)
    {
        var e = Find(key);
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
            throw Error(key, $"must be a pair [x, y], found {e.GetRawText()}");
        return new Vector2(ToFloat(key, e[0]), ToFloat(key, e[1]));
    }

    /// <summary>
    /// Unlike Range, accepts negative numbers and a first value larger than the last.
    /// </summary>
    public Vector2Int IntPair(string key)
    {
        var e = Find(key);
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2
            || e[0].ValueKind != JsonValueKind.Number || e[1].ValueKind != JsonValueKind.Number
            || !e[0].TryGetInt32(out int x) || !e[1].TryGetInt32(out int y))
            throw Error(key, $"must be a pair of whole numbers [first, last], found {e.GetRawText()}");
        return new Vector2Int(x, y);
    }

    /// <summary>A [lower, upper] range of whole numbers with 0 ≤ lower ≤ upper.</summary>
    public Vector2Int Range(string key)
    {
        var e = Find(key);
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
            throw Error(key, $"must be a pair [lower, upper], found {e.GetRawText()}");
        if (!e[0].TryGetInt32(out int lo) || !e[1].TryGetInt32(out int hi))
            throw Error(key, $"must hold two whole numbers, found {e.GetRawText()}");
        // Equal bounds pass, so [2, 2] is a range of one value; [3, 1] and [-1, 4] are refused.
        if (lo < 0 || hi < lo) throw Error(key, $"must satisfy 0 <= lower <= upper, found {e.GetRawText()}");
        return new Vector2Int(lo, hi);
    }

    public string Choice(string key, string a, string b)
    {
        var e = Find(key);
        // A value that is not a string becomes null, which matches neither choice and so reaches
        // the error. The comparison is case-sensitive.
        string? v = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        if (v == a || v == b) return v!;
        throw Error(key, $"must be \"{a}\" or \"{b}\", found {e.GetRawText()}");
    }
}
