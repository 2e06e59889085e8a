/*
 * Checks the main behaviour of SaveStore: the values and JSON shapes it writes, when it writes,
 * how it replaces the file, and what it does with damaged files and values of the wrong type.
 * Tests set values through one store and then look at the file with ReadFile or open a second
 * store, so that what they see comes from disk and not from memory. The log is shared between the
 * stores of a test, which makes its warning count cover them all. Where time matters, a clock is
 * passed to Open; where disk errors matter, WriteFilter wraps the output stream.
 */
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessarine.Engine.Tests.Storage;

public sealed class SaveStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = new() { EchoToStdErr = false };

    public void Dispose() => folder.Dispose();

    private string SavePath => folder.File("save.json");

    /// <summary>
    /// Uses the store's own clock; tests that need a known time call SaveStore.Open themselves.
    /// </summary>
    private SaveStore OpenSave() => SaveStore.Open(SavePath, log);

    /// <summary>
    /// Parses the file without going through the store, so an error in the store's reader cannot
    /// hide one in its writer.
    /// </summary>
    private JsonObject ReadFile() => JsonNode.Parse(File.ReadAllText(SavePath))!.AsObject();

    private string[] Warnings() => log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();

    [Fact]
    public void Every_type_survives_reopening()
    {
        var save = OpenSave();
        save.SetInt("Negative", int.MinValue);
        save.SetInt("Level", 7);
        save.SetBool("Tutorial", true);
        save.SetULong("GoldAmount", ulong.MaxValue);
        save.SetULong("Gems", 9_007_199_254_740_993); // 2^53 + 1: lost if it ever passes through a double
        save.SetFloat("Volume", 0.1f);
        // The smallest positive float and the largest negative one show that the text form keeps
        // enough digits and range to give back the same bits.
        save.SetFloat("Tiny", float.Epsilon);
        save.SetFloat("Huge", -float.MaxValue);
        save.SetString("Name", "泳池 \"quoted\"\n");
        save.SetIntList("Unlocked", [3, -1, 0, int.MaxValue]);
        save.SetIntDictionary("Counts", new Dictionary<int, int> { [5] = 2, [-3] = 0, [12] = int.MinValue });
        save.SetRecord("Held", new CellItem { level = 2, cellIndex = 5 });
        // The second record leaves earned unset, and it must come back as 0.
        save.SetRecords("Paths", [new PathProgress { progress = 0, level = 1, earned = ulong.MaxValue }, new PathProgress { progress = 4, level = 3 }]);

        // A second store has none of the first one's memory, so the values below come from the
        // file.
        var again = OpenSave();
        Assert.Equal(int.MinValue, again.GetInt("Negative", 0));
        Assert.Equal(7, again.GetInt("Level", 0));
        Assert.True(again.GetBool("Tutorial", false));
        Assert.Equal(ulong.MaxValue, again.GetULong("GoldAmount", 0));
        Assert.Equal(9_007_199_254_740_993UL, again.GetULong("Gems", 0));
        Assert.Equal(0.1f, again.GetFloat("Volume", 0));
        Assert.Equal(float.Epsilon, again.GetFloat("Tiny", 0));
        Assert.Equal(-float.MaxValue, again.GetFloat("Huge", 0));
        Assert.Equal("泳池 \"quoted\"\n", again.GetString("Name", ""));
        Assert.Equal([3, -1, 0, int.MaxValue], again.GetIntList("Unlocked"));
        Assert.Equal(new Dictionary<int, int> { [5] = 2, [-3] = 0, [12] = int.MinValue }, again.GetIntDictionary("Counts"));
        Assert.Equal(new CellItem { level = 2, cellIndex = 5 }, again.GetRecord("Held", default(CellItem)));
        var paths = again.GetRecords<PathProgress>("Paths");
        Assert.Equal([(0, 1, ulong.MaxValue), (4, 3, 0UL)], paths.Select(p => (p.progress, p.level, p.earned)));
        Assert.Equal(0, log.WarningCount + log.ErrorCount);
    }

    [Fact]
    public void File_uses_the_documented_json_shapes()
    {
        var save = OpenSave();
        save.SetULong("GoldAmount", ulong.MaxValue);
        save.SetBool("Sound", false);
        save.SetIntList("Unlocked", [1, 2]);
        save.SetIntDictionary("Counts", new Dictionary<int, int> { [5] = 2 });
        save.SetRecord("Held", new CellItem { level = 2, cellIndex = 5 });
        save.SetRecords("Paths", [new PathProgress { progress = 0, level = 1 }]);

        var root = JsonDocument.Parse(File.ReadAllText(SavePath)).RootElement;
        Assert.Equal(JsonValueKind.Number, root.GetProperty("GoldAmount").ValueKind);
        // The raw text is compared because a parsed number could hide rounding: these digits must
        // stand in the file exactly.
        Assert.Equal("18446744073709551615", root.GetProperty("GoldAmount").GetRawText());
        Assert.Equal(JsonValueKind.False, root.GetProperty("Sound").ValueKind);
        Assert.Equal("[1,2]", Compact(root.GetProperty("Unlocked")));
        Assert.Equal("{\"5\":2}", Compact(root.GetProperty("Counts")));
        Assert.Equal("{\"level\":2,\"cellIndex\":5}", Compact(root.GetProperty("Held")));
        // A field that was never set is still written, here earned as 0. BadRecords elsewhere in
        // these tests shows why: a record with a missing field is refused.
        Assert.Equal("[{\"progress\":0,\"level\":1,\"earned\":0}]", Compact(root.GetProperty("Paths")));
    }

    /// <summary>
    /// GetRawText returns the value with the spacing it has in the file. Parsing it and writing it
    /// again removes that, so the shape tests do not depend on indentation.
    /// </summary>
    private static string Compact(JsonElement e) => JsonNode.Parse(e.GetRawText())!.ToJsonString();

    [Fact]
    public void Missing_keys_read_as_their_defaults_without_warning()
    {
        var save = SaveStore.InMemory(log);
        // The same absent key is read as each type, and the fallback passed in must come back;
        // lists and maps, which take no fallback, come back empty.
        Assert.Equal(-4, save.GetInt("a", -4));
        Assert.Equal(12UL, save.GetULong("a", 12));
        Assert.True(save.GetBool("a", true));
        Assert.Equal("x", save.GetString("a", "x"));
        Assert.Empty(save.GetIntList("a"));
        Assert.Empty(save.GetIntDictionary("a"));
        Assert.Empty(save.GetRecords<CellItem>("a"));
        Assert.Equal(3, save.GetRecord("a", new CellItem { level = 3 }).level);
        Assert.False(save.HasKey("a"));
        Assert.Equal(0, log.WarningCount);
    }

    [Fact]
    public void Every_set_writes_the_file_and_batches_write_once_at_the_outermost_end()
    {
        var save = OpenSave();
        save.SetInt("Level", 1);
        Assert.Equal(1, save.WriteCount);
        Assert.Equal(1, (int)ReadFile()["Level"]!);

        using (save.Batch())
        {
            save.SetInt("Level", 2);
            using (save.Batch())
            {
                save.SetULong("GoldAmount", 50);
                // Removing and setting the key again within the batch must leave just its final
                // value, 3, in the file.
                save.DeleteKey("Level");
                save.SetInt("Level", 3);
            }
            Assert.Equal(1, save.WriteCount); // the inner end must not write
            save.SetBool("Tutorial", true);
            // The file on disk still has its content from before the batch, though the inner batch
            // has ended.
            Assert.False(ReadFile().ContainsKey("GoldAmount"));
        }

        Assert.Equal(2, save.WriteCount);
        var file = ReadFile();
        Assert.Equal(3, (int)file["Level"]!);
        Assert.Equal(50UL, (ulong)file["GoldAmount"]!);
        Assert.True((bool)file["Tutorial"]!);

        // An empty batch and the removal of an absent key change nothing, so neither may cost a
        // write.
        using (save.Batch()) { }
        save.DeleteKey("NotThere");
        Assert.Equal(2, save.WriteCount); // nothing changed, nothing written
    }

    [Fact]
    public void Disposing_a_batch_twice_does_not_end_the_outer_one()
    {
        var save = OpenSave();
        using (save.Batch())
        {
            var inner = save.Batch();
            inner.Dispose();
            // If the second Dispose counted as another end, the outer batch would be closed as
            // well and the SetInt below would write at once, making WriteCount 1 instead of 0.
            inner.Dispose();
            save.SetInt("Level", 1);
            Assert.Equal(0, save.WriteCount);
        }
        Assert.Equal(1, save.WriteCount);
    }

    [Fact]
    public void Write_replaces_the_file_by_rename_and_leaves_no_temporary_file()
    {
        var save = OpenSave();
        save.SetString("Name", "old");
        // Someone still reading the old file must see it whole: the new content goes to a new file.
        using var reader = new FileStream(SavePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        save.SetString("Name", "new");

        // Read after the second save through the handle opened before it. Had the file been
        // overwritten in place, the new text would show up here.
        using var text = new StreamReader(reader);
        Assert.Equal("old", (string)JsonNode.Parse(text.ReadToEnd())!["Name"]!);
        Assert.Equal("new", (string)ReadFile()["Name"]!);
        Assert.Equal(["save.json"], folder.Names());
    }

    [Fact]
    public void Failed_write_warns_keeps_the_old_file_and_the_next_save_catches_up()
    {
        var save = OpenSave();
        var failures = new List<string>();
        // The event hands over the failure as text, which the list collects so that both its
        // content and the number of calls can be checked.
        save.WriteFailed += failures.Add;
        save.SetInt("Level", 1);
        var before = File.ReadAllText(SavePath);
        // a full disk: the temporary file takes a few bytes, then every write fails
        save.WriteFilter = s => new DiskFullStream(s);

        save.SetInt("Level", 2);

        // The failure happens in the temporary file, before the rename, so the previous save stays
        // whole.
        Assert.Equal(before, File.ReadAllText(SavePath));
        Assert.Contains(Warnings(), w => w.Contains("could not write save.json"));
        Assert.Contains("No space left", Assert.Single(failures));
        Assert.True(save.LastWriteFailed);
        // Memory keeps the new value although the disk does not have it, which is what lets a
        // later save catch up.
        Assert.Equal(2, save.GetInt("Level", 0));
        Assert.Equal(["save.json"], folder.Names());

        save.WriteFilter = null;
        // A save writes the whole store and not just the changed key, so this one also brings the
        // missed Level to disk.
        save.SetBool("Tutorial", true);
        Assert.Equal(2, (int)ReadFile()["Level"]!);
        Assert.False(save.LastWriteFailed);
        // The successful write raises no further event; the list still has the one failure.
        Assert.Single(failures);
        Assert.Equal(["save.json"], folder.Names());
    }

    // A full disk fails every save, many a second: said once, then once a minute with the count, then its end.
    [Fact]
    public void A_run_of_failed_saves_is_reported_once_a_minute_and_its_end_once()
    {
        var now = new DateTime(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);
        // The lambda reads the local variable, so changing now moves the store's clock forward.
        var save = SaveStore.Open(SavePath, log, () => now);
        save.SetInt("Level", 1);
        save.WriteFilter = s => new DiskFullStream(s);
        // A hundred failures 0.05 seconds apart take 5 seconds, well inside the minute in which
        // just the first is reported.
        for (int i = 0; i < 100; i++)
        {
            save.SetInt("Level", i);
            now = now.AddSeconds(0.05);
        }
        Assert.Single(Warnings());
        now = now.AddSeconds(60);
        save.SetInt("Level", 200);
        Assert.Equal(2, Warnings().Length);
        // The first failure was already reported, so the count is the other 99 of the loop plus
        // the one just made.
        Assert.Contains("100 more failed attempts", Warnings()[1]);

        save.WriteFilter = null;
        save.SetInt("Level", 201);
        // All failures of the run are counted here, the reported ones included: 100 in the loop
        // and 1 after it.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message == "save.json is written again, after 101 failed attempts");
        Assert.Equal(201, (int)ReadFile()["Level"]!);
    }

    /// <summary>
    /// Passes on a few bytes and then fails like a full disk, so the store is left with a partly
    /// written temporary file. Stream's span and single-byte writes go through the array overload
    /// by default, so overriding that one is enough.
    /// </summary>
    private sealed class DiskFullStream(Stream inner) : Stream
    {
        /// <summary>
        /// Bytes that may still be written. A new stream is made for each attempt, so each attempt
        /// starts with 8 again.
        /// </summary>
        private int room = 8;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Checked before anything is passed on: a write that does not fit is refused whole,
            // and room cannot go below zero.
            if (count > room) throw new IOException("No space left on device");
            room -= count;
            inner.Write(buffer, offset, count);
        }
    }

    [Fact]
    public void Unknown_keys_survive_a_write_unchanged_and_key_order_is_first_insertion()
    {
        // Contains what a careless rewrite would alter: a trailing zero in 2.50, one letter both
        // plain and escaped, nesting, and a number too large for ulong.
        const string future = """{"x":[1,2.50,{"y":"é\u00e9"}],"big":123456789012345678901234567890}""";
        File.WriteAllText(SavePath, $$"""{"Future":{{future}},"GoldAmount":5,"Zeta":true}""");
        var save = OpenSave();

        save.SetULong("GoldAmount", 6);
        save.SetInt("Added", 1);
        save.SetInt("Second", 2);
        // Removing a key gives up its place, so the Zeta set on the next line goes to the end.
        // GoldAmount and Added are overwritten without being removed and stay where they were.
        save.DeleteKey("Zeta");
        save.SetBool("Zeta", false);
        save.SetInt("Added", 3);

        var file = ReadFile();
        Assert.Equal(["Future", "GoldAmount", "Added", "Second", "Zeta"], file.Select(p => p.Key));
        // Compares parsed values, so spacing and the way a letter is escaped may differ. The
        // digits of the large number are checked in the raw text below.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(future), file["Future"]));
        // numbers beyond every .NET type are kept digit for digit
        Assert.Contains("123456789012345678901234567890", File.ReadAllText(SavePath));
        Assert.Equal(["Future", "GoldAmount", "Added", "Second", "Zeta"], save.Keys);
    }

    [Fact]
    public void DeleteAll_removes_only_save_json()
    {
        File.WriteAllText(folder.File("prefs.json"), "{}");
        File.WriteAllText(folder.File("tessarine.log"), "line\n");
        // A damaged save moved aside earlier is not part of the current one, so deletion must
        // leave it in place.
        File.WriteAllText(folder.File("save.json.bad-20260101T000000Z"), "junk");
        var save = OpenSave();
        save.SetInt("Level", 4);

        save.DeleteAll();

        Assert.Equal(["prefs.json", "save.json.bad-20260101T000000Z", "tessarine.log"], folder.Names());
        Assert.False(save.HasKey("Level"));
        Assert.Empty(save.Keys);
        // The store remains usable after the deletion, and the new file must hold nothing from
        // before it.
        save.SetInt("Level", 1);
        Assert.Equal(["Level"], ReadFile().Select(p => p.Key));
    }

    // ---- damaged files ----

    private static readonly DateTime Stamp = new(2026, 12, 23, 10, 15, 0, DateTimeKind.Utc);
    /// <summary>
    /// Must match Stamp, the time passed to Open in the tests for damaged files.
    /// </summary>
    private const string BadName = "save.json.bad-20261223T101500Z";
    /// <summary>
    /// The tests cut this text at various points. E has two digits so that a cut can leave 1, a
    /// number that looks complete but is wrong.
    /// </summary>
    private const string Full = """{"A":1,"B":[1,2,3],"C":{"level":2,"cellIndex":5},"D":"text","E":12}""";

    /// <summary>
    /// Each row gives the file content, the start of the problem text and the keys that must
    /// survive. A number at the very end is dropped because more digits could have followed; it
    /// counts once a comma or a closing brace comes after it. A list or record counts once it is
    /// closed.
    /// </summary>
    public static TheoryData<string, string, string[]> DamagedFiles() => new()
    {
        { "hello world", "is not valid JSON", [] },
        { "", "is empty", [] },
        { " \n ", "is empty", [] },
        { "[1,2,3]", "holds a JSON array, not an object", [] },
        { "\"GoldAmount\"", "holds a JSON string, not an object", [] },
        { "{\"A\":1} trailing", "is not valid JSON", ["A"] },
        { "{\"A\":1,\"B\":tru,\"C\":3}", "is not valid JSON", ["A"] },
        { "{\"A\":1,\"B\":\"\u00e9\"\u0001}", "is not valid JSON", ["A", "B"] },
        // cut short in several places of one file
        { Full[..1], "is cut short", [] },
        { Full[..5], "is cut short", [] },                              // {"A": — the value never came
        { Full[..6], "is cut short", [] },                              // {"A":1 — could have been 10
        { Full[..7], "is cut short", ["A"] },                           // after the comma
        { Full[..14], "is cut short", ["A"] },                          // inside B's array
        { Full[..Full.IndexOf("cellIndex")], "is cut short", ["A", "B"] },
        { Full[..(Full.IndexOf("\"D\"") + 2)], "is cut short", ["A", "B", "C"] },   // inside the key
        { Full[..(Full.IndexOf("text") + 2)], "is cut short", ["A", "B", "C"] },    // inside the string
        { Full[..(Full.Length - 2)], "is cut short", ["A", "B", "C", "D"] },        // "E":1 of 12 is not trusted
        { Full[..(Full.Length - 1)], "is cut short", ["A", "B", "C", "D"] },
        { Full[..(Full.Length - 1)] + ",", "is cut short", ["A", "B", "C", "D", "E"] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_is_moved_aside_and_every_readable_key_is_kept(string content, string problem, string[] kept)
    {
        File.WriteAllText(SavePath, content);

        var save = SaveStore.Open(SavePath, log, () => Stamp);

        // Compares order as well as names: the salvaged keys keep their order in the file.
        Assert.Equal(kept, save.Keys);
        // Opening moves the file away and writes no replacement; the next save creates it.
        Assert.False(File.Exists(SavePath));
        Assert.Equal(content, File.ReadAllText(folder.File(BadName)));
        var warning = Assert.Single(Warnings());
        Assert.StartsWith("save.json " + problem, warning);
        Assert.Contains("moved it to " + BadName, warning);
        // The text stops at the word key, so it matches both the singular and the plural form of
        // the message.
        Assert.Contains(kept.Length == 0 ? "started a new game" : $"kept the {kept.Length} key", warning);

        // what was salvaged is written back by the next save
        save.SetInt("New", 1);
        // The salvaged keys come first and the new one is added behind them.
        Assert.Equal([.. kept, "New"], ReadFile().Select(p => p.Key));
        if (kept.Contains("C")) Assert.Equal(5, save.GetRecord("C", default(CellItem)).cellIndex);
    }

    [Fact]
    public void Invalid_utf_8K_eeps_the_keys_before_it()
    {
        // The text before the bad bytes is 12 bytes long, so 0xFF is byte 13 counted from one, as
        // the warning must say. The string is closed properly afterwards, yet B is still dropped
        // because its content is not valid text.
        var bytes = new List<byte>("{\"A\":1,\"B\":\""u8.ToArray()) { 0xFF, 0xFE };
        bytes.AddRange("\"}"u8.ToArray());
        File.WriteAllBytes(SavePath, bytes.ToArray());

        var save = SaveStore.Open(SavePath, log, () => Stamp);

        Assert.Equal(["A"], save.Keys);
        Assert.Equal(bytes, File.ReadAllBytes(folder.File(BadName)));
        Assert.StartsWith("save.json is not valid UTF-8 text at byte 13", Assert.Single(Warnings()));
    }

    [Fact]
    public void Moved_aside_name_gets_a_counter_when_taken()
    {
        // With the plain name and -2 both taken, the next free name is -3. There is no -1, since
        // the plain name counts as the first.
        File.WriteAllText(folder.File(BadName), "earlier");
        File.WriteAllText(folder.File(BadName + "-2"), "earlier too");
        File.WriteAllText(SavePath, "{");

        SaveStore.Open(SavePath, log, () => Stamp);

        Assert.Equal("earlier", File.ReadAllText(folder.File(BadName)));
        Assert.Equal("{", File.ReadAllText(folder.File(BadName + "-3")));
        Assert.Contains("moved it to " + BadName + "-3", Assert.Single(Warnings()));
    }

    [Fact]
    public void Duplicate_key_keeps_the_last_value_in_the_first_place()
    {
        File.WriteAllText(SavePath, """{"A":1,"B":2,"A":3}""");
        var save = OpenSave();
        // Each key is listed once, at the place where it first appeared, although the value of A
        // comes from its second appearance.
        Assert.Equal(["A", "B"], save.Keys);
        Assert.Equal(3, save.GetInt("A", 0));
        Assert.Contains("'A'", Assert.Single(Warnings()));
    }

    /// <summary>
    /// Each row gives raw JSON, a typed read of it and the result to expect. The numbers lie just
    /// outside the types: 18446744073709551616 is ulong.MaxValue plus one, 4294967296 is 2 to the
    /// 32nd, and 1e39 is above the float maximum of about 3.4e38. No conversion is attempted, so
    /// text holding a number and a 1 read as a bool are refused too.
    /// </summary>
    public static TheoryData<string, Func<SaveStore, object>, object> WrongTypes() => new()
    {
        { "\"lots\"", s => s.GetULong("K", 7), 7UL },
        { "-5", s => s.GetULong("K", 7), 7UL },
        { "18446744073709551616", s => s.GetULong("K", 7), 7UL },
        { "1.5", s => s.GetULong("K", 7), 7UL },
        { "3.5", s => s.GetInt("K", -1), -1 },
        { "4294967296", s => s.GetInt("K", -1), -1 },
        { "true", s => s.GetInt("K", -1), -1 },
        { "null", s => s.GetString("K", "d"), "d" },
        { "5", s => s.GetString("K", "d"), "d" },
        { "1", s => s.GetBool("K", true), true },
        { "\"0.5\"", s => s.GetFloat("K", 2f), 2f },
        { "1e39", s => s.GetFloat("K", 2f), 2f },
        { "{\"1\":2}", s => s.GetIntList("K").Count, 0 },
        { "[2,5]", s => s.GetRecord("K", new CellItem { level = 9 }).level, 9 },
        { "{\"level\":\"2\"}", s => s.GetRecord("K", new CellItem { level = 9 }).level, 9 },
        { "3", s => s.GetRecords<CellItem>("K").Count, 0 },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void Wrong_typed_value_reads_as_default_warns_once_and_stays_in_the_file(string raw, Func<SaveStore, object> read, object expected)
    {
        File.WriteAllText(SavePath, $$"""{"K":{{raw}},"Other":1}""");
        var save = OpenSave();

        Assert.Equal(expected, read(save));
        // Reading again must give the same result without a second warning.
        Assert.Equal(expected, read(save));

        var warning = Assert.Single(Warnings());
        Assert.StartsWith("save.json: key 'K' holds " + raw, warning);
        save.SetInt("Other", 2);
        // The indexer returns a C# null for a JSON null, so the row with null needs the fallback
        // text to compare equal.
        Assert.Equal(raw, ReadFile()["K"]?.ToJsonString() ?? "null");
        Assert.True(File.Exists(SavePath)); // a bad value is not a bad file

        // Setting the key replaces the bad value, and it reads normally from then on.
        save.SetInt("K", 4);
        Assert.Equal(4, save.GetInt("K", 0));
    }

    /// <summary>
    /// Unlike a value of the wrong type as a whole, a list or map with some bad parts keeps the
    /// good ones. The warning names at most three: with six bad elements it names [0], [1] and [3]
    /// and adds 3 more, while exactly three are all named. Its wording also changes between one and
    /// several.
    /// </summary>
    public static TheoryData<string, Func<SaveStore, string>, string, string> BadElements() => new()
    {
        { "[0,1,2,3,\"x\"]", s => string.Join(",", s.GetIntList("K")), "0,1,2,3",
            "save.json: key 'K': 1 of its 5 elements is not a 32-bit whole number ([4] \"x\"); skipped it and kept the other 4" },
        { "[1.5,null,7,4294967296,[2],-3,{},true]", s => string.Join(",", s.GetIntList("K")), "7,-3",
            "save.json: key 'K': 6 of its 8 elements are not 32-bit whole numbers ([0] 1.5; [1] null; [3] 4294967296; and 3 more); skipped them and kept the other 2" },
        { "{\"5\":2,\"7\":\"x\"}", s => Map(s.GetIntDictionary("K")), "5=2",
            "save.json: key 'K': 1 of its 2 entries does not map a whole number to a whole number (\"7\": \"x\"); skipped it and kept the other 1" },
        { "{\"abc\":1,\"1\":1.5,\"2\":null,\"-4\":9,\"3\":3}", s => Map(s.GetIntDictionary("K")), "-4=9,3=3",
            "save.json: key 'K': 3 of its 5 entries do not map whole numbers to whole numbers (\"abc\": 1; \"1\": 1.5; \"2\": null); skipped them and kept the other 2" },
    };

    /// <summary>
    /// Sorted by key because a Dictionary promises no order when it is enumerated.
    /// </summary>
    private static string Map(Dictionary<int, int> map) => string.Join(",", map.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}"));

    [Theory]
    [MemberData(nameof(BadElements))]
    public void A_bad_element_of_a_number_list_or_map_costs_only_itself_with_one_warning(string raw, Func<SaveStore, string> read, string expected, string warning)
    {
        File.WriteAllText(SavePath, $$"""{"K":{{raw}},"Other":1}""");
        var save = OpenSave();

        Assert.Equal(expected, read(save));
        Assert.Equal(expected, read(save));
        Assert.Equal(warning, Assert.Single(Warnings()));
        save.SetInt("Other", 2);
        // The skipped elements are still in the file after another key is saved, so a read alone
        // loses no data.
        Assert.Equal(raw, ReadFile()["K"]?.ToJsonString());
    }

    [Fact]
    public void Warning_comes_back_after_the_key_is_set_and_broken_again()
    {
        var save = SaveStore.InMemory(log);
        save.SetString("K", "text");
        Assert.Equal(0, save.GetInt("K", 0));
        // Silent, since the value has not changed since the warning for the read above.
        Assert.Equal(0, save.GetInt("K", 0));
        // Setting the key makes the store forget that it has warned, so the next bad read is
        // reported again and the count reaches 2.
        save.SetString("K", "other");
        Assert.Equal(0, save.GetInt("K", 0));
        Assert.Equal(2, log.WarningCount);
    }

    [Fact]
    public void Non_finite_float_is_refused_with_an_error()
    {
        var save = OpenSave();
        save.SetFloat("Speed", 1.5f);
        // JSON has no form for NaN or infinity. The call is refused with an error and the earlier
        // 1.5 stays, in memory and on disk.
        save.SetFloat("Speed", float.NaN);
        save.SetFloat("Speed", float.PositiveInfinity);
        Assert.Equal(1.5f, save.GetFloat("Speed", 0));
        Assert.Equal(1.5f, (float)ReadFile()["Speed"]!);
        Assert.Equal(2, log.ErrorCount);
    }

    [Fact]
    public void Unreadable_file_is_left_untouched_and_saving_only_warns()
    {
        // a folder in the file's place cannot be read as a file, even by root
        Directory.CreateDirectory(SavePath);
        File.WriteAllText(Path.Combine(SavePath, "inside"), "keep");

        var save = OpenSave();
        Assert.Contains(Warnings(), w => w.StartsWith("cannot read save.json"));

        save.SetInt("Level", 2);
        // The end of a batch tries to save too, and its refusal must stay silent after the first
        // one.
        using (save.Batch()) save.SetInt("Level", 3);
        save.DeleteAll();

        // Neither the saves nor DeleteAll may replace or empty a folder that stands where the file
        // should be.
        Assert.Equal("keep", File.ReadAllText(Path.Combine(SavePath, "inside")));
        Assert.Equal(["save.json"], folder.Names());
        // the reading, the first refused save and the delete; the second save's refusal is not said again
        Assert.Equal(3, Warnings().Length);
        Assert.Single(Warnings(), w => w.Contains("this change is kept in memory only"));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void Missing_folder_is_created_on_first_save()
    {
        var path = Path.Combine(folder.Dir, "a", "b", "save.json");
        var save = SaveStore.Open(path, log);
        // A missing file or folder is an ordinary first start, so the store is empty and nothing
        // is logged.
        Assert.Empty(save.Keys);
        // Neither a nor b exists yet, so this save has to create both levels before it can write.
        save.SetInt("Level", 1);
        Assert.Equal(1, SaveStore.Open(path, log).GetInt("Level", 0));
        Assert.Equal(0, log.WarningCount);
    }
}
