/*
 * Damages one sample save in many ways and checks what SaveStore still reads from it. The Keys
 * table drives everything: Whole builds the file text from it, PairEnds works out where each pair
 * stops, and Expected holds the values read from the undamaged file. A test alters the bytes or
 * swaps in bad values, passes the result to Load, and compares each key's reading with Expected.
 * The random generators have fixed seeds, so a failing case comes back on the next run.
 */
using System.IO;
using System.Linq;
using System.Text;

namespace Tessarine.Engine.Tests.Storage;

// Damaged copies of one save, made with a fixed seed: the loader never throws, always warns, and keeps every
// key and record that the damage did not reach.
public sealed class SaveLoaderFuzzTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string SavePath => folder.File("save.json");

    // Each key with its JSON, a reader in the store's own terms, and a wrong-typed value for it.
    private static readonly (string Key, string Json, Func<SaveStore, string> Read, string Wrong)[] Keys =
    [
        ("Level", "7", s => s.GetInt("Level", -1).ToString(), "\"7\""),
        ("GoldAmount", "18446744073709551615", s => s.GetULong("GoldAmount", 1).ToString(), "-3"),
        ("Tutorial", "true", s => s.GetBool("Tutorial", false).ToString(), "1"),
        ("Speed", "1.5", s => s.GetFloat("Speed", 0f).ToString(System.Globalization.CultureInfo.InvariantCulture), "[1.5]"),
        ("Name", "\"泳池 park\"", s => s.GetString("Name", "-"), "{}"),
        ("Open", "[0,2,3]", s => string.Join(",", s.GetIntList("Open")), "[0,\"2\"]"),
        ("Upgrades", "{\"0\":4,\"5\":3}", s => string.Join(",", s.GetIntDictionary("Upgrades").OrderBy(p => p.Key)), "{\"x\":1}"),
        ("Held", "{\"level\":2,\"cellIndex\":5}", s => s.GetRecord("Held", new CellItem { level = -1 }).level.ToString(), "{\"level\":2}"),
        ("Items", "[{\"level\":1,\"cellIndex\":0},{\"level\":2,\"cellIndex\":1},{\"level\":3,\"cellIndex\":2}]",
            s => string.Join(",", s.GetRecords<CellItem>("Items").Select(i => $"{i.level}@{i.cellIndex}")), "{\"level\":1}"),
    ];

    /// <summary>
    /// Writes the keys in table order with no spaces, which PairEnds relies on. Where valueOf is
    /// given it supplies the JSON for a key by index; otherwise the table's own JSON is used.
    /// </summary>
    private static string Whole(Func<int, string>? valueOf = null)
    {
        var sb = new StringBuilder("{");
        for (int i = 0; i < Keys.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('"').Append(Keys[i].Key).Append("\":").Append(valueOf?.Invoke(i) ?? Keys[i].Json);
        }
        return sb.Append('}').ToString();
    }

    // where each key's pair ends in the UTF-8 text of the whole file
    private static int[] PairEnds()
    {
        var ends = new int[Keys.Length];
        // Starts at 1 for the opening brace, and each later pair adds 1 for its comma. Level takes
        // 9 bytes and ends at 10; GoldAmount takes 33 and ends at 10 + 1 + 33 = 44. Bytes are
        // counted and not characters, because the Chinese characters in Name take three each.
        int at = 1;
        for (int i = 0; i < Keys.Length; i++)
        {
            if (i > 0) at++;
            at += Encoding.UTF8.GetByteCount($"\"{Keys[i].Key}\":{Keys[i].Json}");
            ends[i] = at;
        }
        return ends;
    }

    /// <summary>
    /// Static fields are set in the order they are written, so this must stay below Keys, which
    /// ExpectedValues reads.
    /// </summary>
    private static readonly string[] Expected = ExpectedValues();

    private static string[] ExpectedValues()
    {
        // read back through a real file, so the expectations are the store's own readings of the whole save
        var dir = Directory.CreateTempSubdirectory("tessarine-fuzz-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "save.json"), Whole());
            var whole = SaveStore.Open(Path.Combine(dir, "save.json"), new Log { EchoToStdErr = false });
            return Keys.Select(k => k.Read(whole)).ToArray();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private (SaveStore Save, Log Log) Load(byte[] bytes)
    {
        File.WriteAllBytes(SavePath, bytes);
        // Clears the copies moved aside by earlier rounds, since one test calls this hundreds of
        // times in the same folder.
        foreach (var f in Directory.GetFiles(folder.Dir, "save.json.bad-*")) File.Delete(f);
        // A new log for each load lets the tests check the warning count of that one file.
        var log = new Log { EchoToStdErr = false };
        return (SaveStore.Open(SavePath, log), log);
    }

    [Fact]
    public void Every_cut_keeps_every_pair_that_ended_before_it()
    {
        var bytes = Encoding.UTF8.GetBytes(Whole());
        var ends = PairEnds();
        // Runs from an empty file to one that lacks just the closing brace, so each round is
        // damaged and must warn.
        for (int cut = 0; cut < bytes.Length; cut++)
        {
            var (save, log) = Load(bytes[..cut]);
            Assert.True(log.WarningCount > 0, $"cut at {cut}: no warning");
            // A pair is expected back only if the cut leaves at least one byte after it. At cut 10
            // the text ends in 7, which might have been the start of a longer number; at cut 11
            // the comma shows that it was complete.
            for (int i = 0; i < Keys.Length; i++)
                if (ends[i] < cut) Assert.True(Expected[i] == Keys[i].Read(save), $"cut at {cut}: '{Keys[i].Key}' was lost");
        }
    }

    [Fact]
    public void A_byte_flipped_to_invalid_text_keeps_every_pair_before_it()
    {
        var random = new Random(20261223);
        var bytes = Encoding.UTF8.GetBytes(Whole());
        var ends = PairEnds();
        for (int run = 0; run < 300; run++)
        {
            var damaged = (byte[])bytes.Clone();
            int at = random.Next(damaged.Length);
            damaged[at] = (byte)(0xF8 + random.Next(8)); // never valid in UTF-8
            var (save, log) = Load(damaged);
            Assert.True(log.WarningCount > 0, $"flip at {at}: no warning");
            // ends[i] is also the position of the byte after the pair, so a hit on that comma or
            // brace does not count as damage behind the pair.
            for (int i = 0; i < Keys.Length; i++)
                if (ends[i] < at) Assert.True(Expected[i] == Keys[i].Read(save), $"flip at {at}: '{Keys[i].Key}' was lost");
        }
    }

    [Fact]
    public void A_random_byte_anywhere_never_throws()
    {
        var random = new Random(7);
        var bytes = Encoding.UTF8.GetBytes(Whole());
        for (int run = 0; run < 300; run++)
        {
            var damaged = (byte[])bytes.Clone();
            // Changes one to three bytes, as the upper bound of Next is exclusive. The new byte
            // may equal the old one or still give valid JSON, so no warning is demanded here.
            for (int n = random.Next(1, 4); n > 0; n--) damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            var (save, _) = Load(damaged);
            // The values are ignored; reading them must simply not throw.
            foreach (var k in Keys) k.Read(save);
            save.SetInt("After", run);
            // Whatever was salvaged must also be fit to be written out again.
            Assert.False(save.LastWriteFailed);
        }
    }

    [Fact]
    public void A_WrongType_in_any_key_costs_only_that_key()
    {
        for (int bad = 0; bad < Keys.Length; bad++)
        {
            var (save, log) = Load(Encoding.UTF8.GetBytes(Whole(i => i == bad ? Keys[i].Wrong : Keys[i].Json)));
            for (int i = 0; i < Keys.Length; i++)
            {
                var value = Keys[i].Read(save);
                // Each reader's fallback differs from the sample value, as -1 does from 7 for
                // Level, so an unequal result shows that the bad value was not taken. Open is read
                // in part, as 0 instead of 0,2,3.
                if (i == bad) Assert.NotEqual(Expected[i], value);
                else if (i != bad) Assert.Equal(Expected[i], value);
            }
            Assert.Equal(1, log.WarningCount);
        }
    }

    [Fact]
    public void A_bad_record_anywhere_in_the_list_costs_only_itself()
    {
        var random = new Random(5);
        string[] bad = ["{\"level\":1.5,\"cellIndex\":0}", "{\"level\":1,\"cellIndex\":\"0\"}", "{\"level\":1}", "{\"lvl\":1,\"cellIndex\":0}", "7", "null", "[]"];
        for (int run = 0; run < 60; run++)
        {
            var records = new List<string> { "{\"level\":1,\"cellIndex\":0}", "{\"level\":2,\"cellIndex\":1}", "{\"level\":3,\"cellIndex\":2}" };
            // Count + 1 as the exclusive bound lets a bad record land at the very end as well as
            // at the front or between good ones.
            for (int n = random.Next(1, 4); n > 0; n--) records.Insert(random.Next(records.Count + 1), bad[random.Next(bad.Length)]);
            int items = Array.FindIndex(Keys, k => k.Key == "Items");
            var (save, log) = Load(Encoding.UTF8.GetBytes(Whole(i => i == items ? "[" + string.Join(",", records) + "]" : Keys[i].Json)));
            // The good records keep their order, so even the key that was tampered with reads as
            // in the undamaged save.
            for (int i = 0; i < Keys.Length; i++) Assert.Equal(Expected[i], Keys[i].Read(save));
            // Up to three bad records in the list still make a single warning.
            Assert.Equal(1, log.WarningCount);
        }
    }

    [Fact]
    public void A_bad_element_anywhere_in_a_number_list_or_map_costs_only_itself()
    {
        var random = new Random(11);
        // 4294967296 is 2 to the 32nd, too large for an int; the others are the wrong type or not
        // whole.
        string[] badElements = ["\"x\"", "1.5", "null", "4294967296", "[]", "{}", "true"];
        // Either side of an entry can be bad: the first, third and fourth have bad values, the
        // rest have keys that are not 32-bit numbers. None uses key 0 or 5, so the good entries
        // are not overwritten.
        string[] badEntries = ["\"7\":\"x\"", "\"abc\":1", "\"8\":1.5", "\"9\":null", "\"\":2", "\"4294967296\":1"];
        int open = Array.FindIndex(Keys, k => k.Key == "Open");
        int upgrades = Array.FindIndex(Keys, k => k.Key == "Upgrades");
        for (int run = 0; run < 60; run++)
        {
            var elements = new List<string> { "0", "2", "3" };
            for (int n = random.Next(1, 4); n > 0; n--) elements.Insert(random.Next(elements.Count + 1), badElements[random.Next(badElements.Length)]);
            var entries = new List<string> { "\"0\":4", "\"5\":3" };
            for (int n = random.Next(1, 4); n > 0; n--) entries.Insert(random.Next(entries.Count + 1), badEntries[random.Next(badEntries.Length)]);
            // Replaces the JSON of these two keys and leaves the others as they are in the table.
            var (save, log) = Load(Encoding.UTF8.GetBytes(Whole(i =>
                i == open ? "[" + string.Join(",", elements) + "]" : i == upgrades ? "{" + string.Join(",", entries) + "}" : Keys[i].Json)));
            for (int i = 0; i < Keys.Length; i++) Assert.Equal(Expected[i], Keys[i].Read(save));
            // one warning for each of the two keys
            Assert.Equal(2, log.WarningCount);
        }
    }
}
