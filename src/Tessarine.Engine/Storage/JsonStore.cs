using System;
using System.Buffers;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Tessarine.Engine;

/// <summary>
/// One JSON object on disk as an ordered key-value map, behind <see cref="SaveStore"/> and <see cref="Preferences"/>.
/// Values stay as parsed JSON and are converted on read, so keys the game never touches are written back as they were.
/// </summary>
internal sealed class JsonStore
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // keep non-Latin text readable in the file; nothing here ever ends up in HTML
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    internal static readonly JsonSerializerOptions RecordOptions = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        // named, so the record readers can ask which fields a record type has
        TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver(),
    };

    private readonly OrderedDictionary<string, JsonElement> values = new(StringComparer.Ordinal);
    // wrong-typed keys already reported, so a value read every frame warns once
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly string? path;
    private readonly string name;
    private readonly string freshStart;
    private readonly Func<DateTime> clock;
    // the file exists but could not be read: never write over it this session
    private bool detached;
    // deleted for good this session: later changes stay in memory, so the next start finds no file
    private bool heldAfterDelete;
    private int batchDepth;
    private bool dirty;

    private JsonStore(string? path, string name, string freshStart, Log log, Func<DateTime> clock)
    {
        this.path = path;
        this.name = name;
        this.freshStart = freshStart;
        this.log = log;
        this.clock = clock;
    }

    internal static JsonStore InMemory(string name, string freshStart, Log log) =>
        new(null, name, freshStart, log, static () => DateTime.UtcNow);

    internal static JsonStore Open(string path, string freshStart, Log log, Func<DateTime>? clock = null)
    {
        var store = new JsonStore(path, System.IO.Path.GetFileName(path), freshStart, log, clock ?? (static () => DateTime.UtcNow));
        store.Load();
        if (!store.detached) store.DeleteStaleTemporaryFiles();
        return store;
    }

    /// <summary>The largest file a store reads; a bigger one is treated as damaged (no real save comes near it).</summary>
    internal const int MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>Raised with the reason after a write that did not reach the disk.</summary>
    internal event Action<string>? WriteFailed;

    /// <summary>Whether the last write failed (cleared by the next one that succeeds).</summary>
    internal bool LastWriteFailed { get; private set; }

    // Tests wrap the temporary file's stream to fail like a full disk.
    internal Func<Stream, Stream>? WriteFilter;

    internal string? FilePath => path;

    internal bool IsHeldAfterDelete => heldAfterDelete;

    /// <summary>Successful writes of the file so far.</summary>
    internal int WriteCount { get; private set; }

    internal IEnumerable<string> Keys => values.Keys;

    internal bool HasKey(string key) => values.ContainsKey(key);

    // ---- reading ----

    internal bool TryGet(string key, out JsonElement value) => values.TryGetValue(key, out value);

    /// <summary>Reports a value that cannot be read as <paramref name="expected"/>, once until the key is set again.</summary>
    internal void WrongType(string key, JsonElement value, string expected, string fallback)
    {
        if (!warned.Add(key)) return;
        log.Warning($"{name}: key '{key}' holds {Excerpt(value)}, not {expected}; using {fallback} until the game sets it");
    }

    /// <summary>Reports the bad records of a list key, once until the key is set again.</summary>
    internal void BadRecords(string key, string what)
    {
        if (warned.Add(key)) log.Warning($"{name}: key '{key}': {what}");
    }

    internal static string Excerpt(JsonElement value)
    {
        var raw = value.GetRawText().ReplaceLineEndings(" ");
        return raw.Length <= 60 ? raw : raw[..57] + "...";
    }

    internal int GetInt(string key, int def)
    {
        if (!values.TryGetValue(key, out var e)) return def;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v)) return v;
        WrongType(key, e, "a 32-bit whole number", def.ToString(CultureInfo.InvariantCulture));
        return def;
    }

    internal float GetFloat(string key, float def)
    {
        if (!values.TryGetValue(key, out var e)) return def;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var v) && float.IsFinite(v)) return v;
        WrongType(key, e, "a number", def.ToString(CultureInfo.InvariantCulture));
        return def;
    }

    internal string GetString(string key, string def)
    {
        if (!values.TryGetValue(key, out var e)) return def;
        if (e.ValueKind == JsonValueKind.String)
        {
            try
            {
                return e.GetString()!;
            }
            catch (InvalidOperationException)
            {
                // invalid UTF-8 inside the string: report it like any other unreadable value
            }
        }
        WrongType(key, e, "a string", "\"" + def + "\"");
        return def;
    }

    // ---- writing ----

    internal void Set(string key, JsonElement value)
    {
        key = TextRepair.ReplaceLoneSurrogates(key);
        values[key] = value;
        warned.Remove(key);
        Changed();
    }

    internal void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    internal void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        // half of a surrogate pair cannot be written as UTF-8: it would fail every later save
        Set(key, JsonSerializer.SerializeToElement(TextRepair.ReplaceLoneSurrogates(value)));
    }

    internal void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            log.Error($"{name}: cannot store {value.ToString(CultureInfo.InvariantCulture)} under '{key}' (JSON has no such number); the key keeps its previous value");
            return;
        }
        Set(key, JsonSerializer.SerializeToElement(value));
    }

    /// <summary>Serialises <paramref name="value"/> as a record or list of records; a value JSON cannot hold is logged and skipped.</summary>
    internal void SetSerialized<T>(string key, T value)
    {
        JsonElement e;
        try
        {
            e = JsonSerializer.SerializeToElement(value, RecordOptions);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or JsonException or InvalidOperationException)
        {
            log.Error($"{name}: cannot store '{key}' ({ex.Message}); the key keeps its previous value");
            return;
        }
        Set(key, e);
    }

    internal void DeleteKey(string key)
    {
        if (!values.Remove(key)) return;
        warned.Remove(key);
        Changed();
    }

    /// <summary>Empties the store and deletes its file (and nothing else beside it).</summary>
    internal void DeleteAll()
    {
        values.Clear();
        warned.Clear();
        dirty = false;
        if (path == null) return;
        if (detached)
        {
            log.Warning($"{name} could not be read at start and is left untouched; the store was emptied in memory only");
            return;
        }
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"could not delete {name} ({ex.Message}); the store was emptied in memory");
        }
        DeleteStaleTemporaryFiles();
    }

    /// <summary>As <see cref="DeleteAll"/>, and no later change of this session writes the file again.</summary>
    internal void DeleteAllUntilRestart()
    {
        DeleteAll();
        heldAfterDelete = true;
    }

    internal void BeginBatch() => batchDepth++;

    internal void EndBatch()
    {
        if (batchDepth == 0) return;
        batchDepth--;
        if (batchDepth == 0 && dirty) Persist();
    }

    private void Changed()
    {
        if (batchDepth > 0) dirty = true;
        else Persist();
    }

    private const string TempInfix = ".tmp-";

    /// <summary>
    /// Writes the whole map to a new temporary file beside the real one, flushes it to disk, renames it over
    /// and flushes the folder, so a crash or a power cut leaves the old file or the new one, never a mix.
    /// </summary>
    private void Persist()
    {
        dirty = false;
        if (path == null || heldAfterDelete) return;
        if (detached)
        {
            Failed($"{name} could not be read at start and is left untouched; this change is kept in memory only", warn: true);
            return;
        }
        string? temp = null;
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            var dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = CreateTemporaryFile(full, out temp))
            {
                var output = WriteFilter?.Invoke(stream) ?? stream;
                using (var writer = new Utf8JsonWriter(output, WriterOptions))
                {
                    writer.WriteStartObject();
                    foreach (var pair in values)
                    {
                        writer.WritePropertyName(pair.Key);
                        pair.Value.WriteTo(writer);
                    }
                    writer.WriteEndObject();
                }
                output.WriteByte((byte)'\n');
                output.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            temp = null;
            if (!string.IsNullOrEmpty(dir)) FileSystemCalls.FlushDirectory(dir);
            WriteCount++;
            LastWriteFailed = false;
            if (failedInRow > 0) log.Info($"{name} is written again, after {failedInRow} failed {(failedInRow == 1 ? "attempt" : "attempts")}");
            failedInRow = 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            if (temp != null) TryDeleteFile(temp);
            Failed($"could not write {name} ({ex.Message}); the file on disk keeps its previous content and the next save tries again", warn: true);
        }
    }

    // A failing disk fails every save, many a second: the first failure is said, then at most one line a
    // minute with the count, and the first write that works again.
    private static readonly TimeSpan FailureReportGap = TimeSpan.FromMinutes(1);
    private int failedInRow, failedSinceReport;
    private DateTime failureReportedAt;

    private void Failed(string message, bool warn)
    {
        LastWriteFailed = true;
        failedInRow++;
        if (warn)
        {
            var now = clock();
            if (failedInRow == 1)
            {
                log.Warning(message);
                failureReportedAt = now;
                failedSinceReport = 0;
            }
            else if (now - failureReportedAt >= FailureReportGap)
            {
                log.Warning($"{name} still cannot be written: {failedSinceReport + 1} more failed attempts since the last report; the latest: {message}");
                failureReportedAt = now;
                failedSinceReport = 0;
            }
            else failedSinceReport++;
        }
        WriteFailed?.Invoke(message);
    }

    // A fresh name that must not exist yet: an entry planted under it (a link to another file, a folder) is
    // never written through, only passed over.
    private static FileStream CreateTemporaryFile(string full, out string temp)
    {
        for (int attempt = 0; ; attempt++)
        {
            temp = full + TempInfix + Convert.ToHexStringLower(BitConverter.GetBytes(Random.Shared.NextInt64()));
            try
            {
                return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (attempt < 3 && Exists(temp))
            {
            }
        }
    }

    private static bool Exists(string entry) => File.Exists(entry) || Directory.Exists(entry) || new FileInfo(entry).LinkTarget != null;

    // Temporary files of a run that was killed mid-save: nothing else writes this folder's files under these names.
    private void DeleteStaleTemporaryFiles()
    {
        try
        {
            var full = System.IO.Path.GetFullPath(path!);
            var dir = System.IO.Path.GetDirectoryName(full);
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir, System.IO.Path.GetFileName(full) + TempInfix + "*"))
                if (!Directory.Exists(entry) || new FileInfo(entry).LinkTarget != null) TryDeleteFile(entry);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // a leftover temporary file costs only its space
        }
    }

    private static void TryDeleteFile(string file)
    {
        try
        {
            // deletes a link itself, never what it points to
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // a stale temporary file is harmless: it is removed at the next start
        }
    }

    // ---- loading ----

    private void Load()
    {
        // A named pipe would hang the start and a device or a link to one could feed the game without end:
        // only a regular file of a sane size is read.
        var kind = FileSystemCalls.Probe(path!, out long size, out string what);
        if (kind == FileSystemCalls.Kind.Missing) return;
        if (kind == FileSystemCalls.Kind.Other)
        {
            MoveAside($"is {what}, not a regular file");
            return;
        }
        if (kind == FileSystemCalls.Kind.Regular && size > MaxFileBytes)
        {
            MoveAside(TooLarge(size));
            return;
        }
        byte[] data;
        try
        {
            data = ReadBounded(path!);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            detached = true;
            log.Warning($"cannot read {name} ({ex.Message}); left it untouched and {freshStart} in memory, so nothing is saved this session");
            return;
        }

        if (data.Length > MaxFileBytes)
        {
            MoveAside(TooLarge(data.Length));
            return;
        }
        int repaired = TextRepair.ReplaceLoneSurrogateEscapes(data);
        if (repaired > 0)
            log.Warning($"{name} holds {repaired} {(repaired == 1 ? "half" : "halves")} of a UTF-16 surrogate pair that cannot be written back; replaced {(repaired == 1 ? "it" : "them")} with U+FFFD");
        var problem = Parse(data);
        if (problem != null) MoveAside(problem);
    }

    private static string TooLarge(long size) =>
        string.Create(CultureInfo.InvariantCulture, $"is larger than the {MaxFileBytes / (1024 * 1024)} MiB a save may hold ({(size > MaxFileBytes ? size.ToString(CultureInfo.InvariantCulture) : "more")} bytes)");

    // Reads at most one byte past the limit, so a file that grows while it is read cannot exhaust memory.
    private static byte[] ReadBounded(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[(int)Math.Min(MaxFileBytes + 1L, stream.CanSeek ? Math.Max(stream.Length, 4096) : 4096)];
        int n = 0;
        while (true)
        {
            if (n == buffer.Length)
            {
                if (n > MaxFileBytes) break;
                Array.Resize(ref buffer, (int)Math.Min(MaxFileBytes + 1L, buffer.Length * 2L));
            }
            int r = stream.Read(buffer, n, buffer.Length - n);
            if (r == 0) break;
            n += r;
        }
        if (n != buffer.Length) Array.Resize(ref buffer, n);
        return buffer;
    }

    /// <summary>Fills the map from <paramref name="data"/>; on damage keeps every complete top-level pair before it and returns what was wrong.</summary>
    private string? Parse(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith("\uFEFF"u8)) data = data[3..];

        // Cut at the first invalid UTF-8 byte: what comes before it can still be salvaged.
        string? encodingProblem = null;
        int valid = ValidUtf8Length(data);
        if (valid < data.Length)
        {
            encodingProblem = $"is not valid UTF-8 text at byte {valid + 1}";
            data = data[..valid];
        }

        var reader = new Utf8JsonReader(data, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        var repeated = new WarningSummary();
        HashSet<string>? repeatedKeys = null;
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
                return encodingProblem ?? $"holds {Describe(reader.TokenType)}, not an object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                var value = JsonElement.ParseValue(ref reader);
                if (values.ContainsKey(key) && (repeatedKeys ??= new(StringComparer.Ordinal)).Add(key)) repeated.Add("'" + key + "'");
                values[key] = value;
            }

            // anything but whitespace after the closing brace makes the reader throw here
            while (reader.Read()) { }
        }
        catch (JsonException ex)
        {
            return encodingProblem ?? DescribeDamage(data, ex);
        }
        catch (InvalidOperationException)
        {
            // a property name that is not valid text
            return encodingProblem ?? "holds a key that is not valid text";
        }
        finally
        {
            if (repeated.Count == 1) log.Warning($"{name}: key {repeated.Details} appears more than once; kept the last value");
            else if (repeated.Count > 1) log.Warning($"{name}: {repeated.Count} keys appear more than once ({repeated.Details}); kept the last value of each");
        }
        return encodingProblem;
    }

    private static int ValidUtf8Length(ReadOnlySpan<byte> data)
    {
        if (Utf8.IsValid(data)) return data.Length;
        var chars = ArrayPool<char>.Shared.Rent(data.Length);
        try
        {
            Utf8.ToUtf16(data, chars, out int read, out _, replaceInvalidSequences: false);
            return read;
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "a JSON array",
        JsonTokenType.String => "a JSON string",
        JsonTokenType.Number => "a JSON number",
        JsonTokenType.True or JsonTokenType.False => "a JSON boolean",
        JsonTokenType.Null => "a JSON null",
        _ => "something else",
    };

    private static string DescribeDamage(ReadOnlySpan<byte> data, JsonException ex)
    {
        if (data.Trim(" \t\r\n"u8).IsEmpty) return "is empty";
        if (IsPrefixOfJson(data)) return $"is cut short after {data.Length} bytes";
        var reason = ex.Message;
        int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) reason = reason[..cut];
        reason = reason.TrimEnd('.');
        return $"is not valid JSON at line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1} ({reason})";
    }

    // A reader told more data may follow only throws on text that no continuation could repair.
    private static bool IsPrefixOfJson(ReadOnlySpan<byte> data)
    {
        var reader = new Utf8JsonReader(data, isFinalBlock: false, state: default);
        try
        {
            while (reader.Read()) { }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void MoveAside(string problem)
    {
        var kept = values.Count == 0 ? freshStart : $"kept the {values.Count} key{(values.Count == 1 ? "" : "s")} read before the damage";
        var stamp = clock().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + ".bad-" + stamp;
        try
        {
            for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = path + ".bad-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            File.Move(path!, target);
            log.Warning($"{name} {problem}; moved it to {System.IO.Path.GetFileName(target)} and {kept}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{name} {problem}; could not move it aside ({ex.Message}), so the next save replaces it; {kept}");
        }
    }
}
