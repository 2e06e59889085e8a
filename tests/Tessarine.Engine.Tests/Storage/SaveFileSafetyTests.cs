/*
 * Checks how SaveStore behaves when its folder or file holds something unexpected: planted links
 * and folders, pipes and devices, oversized files, broken text, bad records and repeated keys.
 * Most tests write such content first, open the store on it, and then compare the values read, the
 * warnings logged and the entries left in the folder. Several go on to set a value and open a
 * second store, because a recovered store must still be able to save. The last test covers a store
 * that was deleted until the next start.
 */
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text;
using System.Text.Json.Nodes;
using System.Threading.Tasks;

namespace Tessarine.Engine.Tests.Storage;

// What a hand-edited, planted or hostile file does to the save, and what the save does to the folder.
public sealed class SaveFileSafetyTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = new() { EchoToStdErr = false };

    public void Dispose() => folder.Dispose();

    private string SavePath => folder.File("save.json");

    private string[] Warnings() => log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();

    private static readonly DateTime Stamp = new(2026, 12, 23, 10, 15, 0, DateTimeKind.Utc);
    /// <summary>
    /// Stamp written in the form used for moved files, so the two must be changed together.
    /// </summary>
    private const string BadName = "save.json.bad-20261223T101500Z";

    [Theory]
    [InlineData("link")]
    [InlineData("dangling link")]
    [InlineData("folder")]
    public void An_entry_planted_where_a_temporary_file_could_go_is_never_written_through(string planted)
    {
        var victim = folder.File("victim.txt");
        File.WriteAllText(victim, "keep me");
        // the fixed name earlier builds used, and a name of the current pattern
        foreach (var name in new[] { "save.json.tmp", "save.json.tmp-0000000000000000" })
        {
            var at = folder.File(name);
            // Writing through the first link would overwrite victim.txt, and writing through the
            // dangling one would create the file nowhere. Both outcomes are checked below.
            if (planted == "link") File.CreateSymbolicLink(at, victim);
            else if (planted == "dangling link") File.CreateSymbolicLink(at, folder.File("nowhere"));
            else Directory.CreateDirectory(at);
        }

        var save = SaveStore.Open(SavePath, log);
        save.SetInt("Level", 2);

        Assert.Equal("keep me", File.ReadAllText(victim));
        // A null LinkTarget shows that a real file took the save's name, not one of the planted
        // links.
        Assert.Null(new FileInfo(SavePath).LinkTarget);
        Assert.Equal(2, (int)JsonNode.Parse(File.ReadAllText(SavePath))!["Level"]!);
        Assert.Equal(0, log.WarningCount);
        Assert.False(File.Exists(folder.File("nowhere")));
        // the current pattern's leftovers are a killed run's: a link is removed (not its target), a folder stays
        Assert.Equal(planted == "folder", Directory.Exists(folder.File("save.json.tmp-0000000000000000")));
    }

    [Fact]
    public void Temporary_files_of_a_killed_run_are_removed_at_the_next_start()
    {
        File.WriteAllText(SavePath, """{"Level":1}""");
        File.WriteAllText(folder.File("save.json.tmp-1234abcd1234abcd"), """{"Lev""");
        // This leftover belongs to another store in the same folder, so opening the save must
        // leave it alone.
        File.WriteAllText(folder.File("prefs.json.tmp-1234abcd1234abcd"), "{");

        var save = SaveStore.Open(SavePath, log);

        Assert.Equal(1, save.GetInt("Level", 0));
        Assert.Equal(["prefs.json.tmp-1234abcd1234abcd", "save.json"], folder.Names());
    }

    /// <summary>
    /// Pairs the kind of entry to set up with the text the warning must give for it.
    /// </summary>
    public static TheoryData<string, string> NotARegularFile() => new()
    {
        { "named pipe", "is a named pipe, not a regular file" },
        { "link to an endless device", "is a character device, not a regular file" },
        { "too large", "is larger than the 8 MiB a save may hold" },
    };

    [Theory]
    [MemberData(nameof(NotARegularFile))]
    public async Task A_file_that_could_hang_or_exhaust_the_start_is_moved_aside_as_damaged(string kind, string problem)
    {
        // Opening a pipe for reading blocks until someone writes to it, and /dev/zero can be read
        // without end, so the kind of entry has to be found out before any reading starts.
        if (kind == "named pipe") Run("mkfifo", SavePath);
        else if (kind == "link to an endless device") File.CreateSymbolicLink(SavePath, "/dev/zero");
        else
        {
            // The result is valid JSON and 8 bytes over the limit: 6 before the padding and 2
            // after it. Size is thus the one thing wrong with it.
            var big = new StringBuilder("{\"A\":\"");
            big.Append('x', SaveStore.MaxFileBytes);
            File.WriteAllText(SavePath, big.Append("\"}").ToString());
        }

        // Open is synchronous, so it runs on another thread with a time limit; a hang then fails
        // this test instead of stopping the whole run.
        var save = await Task.Run(() => SaveStore.Open(SavePath, log, () => Stamp)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Empty(save.Keys);
        var warning = Assert.Single(Warnings());
        Assert.StartsWith("save.json " + problem, warning);
        Assert.Contains("moved it to " + BadName, warning);
        // Path.Exists accepts other kinds of entry than regular files, and what was moved may be a
        // pipe or a link.
        Assert.True(Path.Exists(folder.File(BadName)));
        save.SetInt("Level", 1);
        // The new save must be a file of its own and not something written through to the device.
        Assert.Null(new FileInfo(SavePath).LinkTarget);
        Assert.Equal(1, SaveStore.Open(SavePath, log).GetInt("Level", 0));
    }

    private static void Run(string program, string arg)
    {
        using var p = Process.Start(new ProcessStartInfo(program, [arg]) { UseShellExecute = false })!;
        p.WaitForExit();
        // Fails here if the program did not succeed, so the test never goes on without its pipe.
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void Half_of_a_surrogate_pair_is_replaced_so_every_later_save_still_writes()
    {
        // lone high, lone low, a whole pair, and an escaped backslash before text that only looks like an escape
        File.WriteAllText(SavePath, """{"Name":"a\ud83cb","Low":"\udf0a","Pair":"\ud83c\udf0a","Plain":"\\ud83c","N":1}""");

        var save = SaveStore.Open(SavePath, log);

        Assert.Equal("a\uFFFDb", save.GetString("Name", ""));
        Assert.Equal("\uFFFD", save.GetString("Low", ""));
        Assert.Equal("\U0001F30A", save.GetString("Pair", ""));
        Assert.Equal("\\ud83c", save.GetString("Plain", ""));
        // The halves in Name and Low are counted together in one warning; the whole pair and the
        // escaped backslash are not counted.
        Assert.Contains("2 halves of a UTF-16 surrogate pair", Assert.Single(Warnings()));

        // A lone half handed in by code gets the same replacement, since it has no valid UTF-8
        // form and would otherwise spoil each later write.
        save.SetString("FromCode", "x\ud800");
        save.SetInt("N", 2);
        Assert.False(save.LastWriteFailed);
        var again = SaveStore.Open(SavePath, log);
        Assert.Equal(2, again.GetInt("N", 0));
        Assert.Equal("x\uFFFD", again.GetString("FromCode", ""));
        Assert.Equal("a\uFFFDb", again.GetString("Name", ""));
        // Still the one warning from the first opening: the rewritten file holds replacement
        // characters, so reading it again finds nothing to report.
        Assert.Single(Warnings());
    }

    /// <summary>
    /// A record must be an object with exactly the expected names, spelled in the same case, and
    /// with whole numbers that fit an int. 3.0 fails because of how it is written, and 2147483648
    /// is one more than int.MaxValue.
    /// </summary>
    public static TheoryData<string> BadRecords() => new()
    {
        """{"level":3.0,"cellIndex":1}""",
        """{"level":"2","cellIndex":1}""",
        """{"level":1,"celLIndex":2}""",
        """{"level":1}""",
        """{"level":1,"cellIndex":2,"extra":0}""",
        """{"level":2147483648,"cellIndex":1}""",
        "3",
        "null",
        "[1,2]",
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void One_bad_record_costs_only_that_record(string bad)
    {
        // The bad record sits in the middle, at index 1, so reading has to go on past it. The last
        // record has its fields in reverse order, which is allowed.
        File.WriteAllText(SavePath, $$"""{"Items":[{"level":1,"cellIndex":4},{{bad}},{"cellIndex":6,"level":2}],"Gold":5}""");
        var save = SaveStore.Open(SavePath, log);

        var items = save.GetRecords<CellItem>("Items");
        // The second read must not repeat the warning.
        save.GetRecords<CellItem>("Items");

        Assert.Equal([(1, 4), (2, 6)], items.Select(i => (i.level, i.cellIndex)));
        var warning = Assert.Single(Warnings());
        Assert.StartsWith("save.json: key 'Items': 1 of its 3 records is not a CellItem record ([1] ", warning);
        Assert.EndsWith("skipped it and kept the other 2", warning);
        // until the game writes the key, the file keeps what it read
        save.SetInt("Gold", 6);
        // Saving another key writes the list back with its bad record still in it, so the three
        // records are all there.
        Assert.Equal(3, JsonNode.Parse(File.ReadAllText(SavePath))!["Items"]!.AsArray().Count);
    }

    [Fact]
    public void Many_BadRecords_are_one_warning()
    {
        // Even indexes are good and odd ones bad, 2500 of each, and the first bad one is [1]. The
        // warning names three, which leaves 2497 more.
        var records = Enumerable.Range(0, 5000).Select(i => i % 2 == 0 ? $$"""{"level":{{i}},"cellIndex":1}""" : """{"level":1.5,"cellIndex":1}""");
        File.WriteAllText(SavePath, "{\"Items\":[" + string.Join(",", records) + "]}");

        var items = SaveStore.Open(SavePath, log).GetRecords<CellItem>("Items");

        Assert.Equal(2500, items.Count);
        var warning = Assert.Single(Warnings());
        Assert.Contains("2500 of its 5000 records are not CellItem records ([1] ", warning);
        Assert.Contains("and 2497 more", warning);
    }

    [Fact]
    public void Duplicate_keys_are_one_warning()
    {
        // Each of K0 to K99 appears three times. The last value wins, so K99 has 299 from the
        // values 99, 199 and 299.
        var pairs = Enumerable.Range(0, 300).Select(i => $"\"K{i % 100}\":{i}");
        var save = SaveStore.Open(WriteText("{" + string.Join(",", pairs) + "}"), log);

        Assert.Equal(100, save.Keys.Count());
        Assert.Equal(299, save.GetInt("K99", 0));
        Assert.StartsWith("save.json: 100 keys appear more than once ('K0'; 'K1'; 'K2'; and 97 more)", Assert.Single(Warnings()));
    }

    private string WriteText(string text)
    {
        File.WriteAllText(SavePath, text);
        return SavePath;
    }

    [Fact]
    public void A_store_deleted_on_purpose_stays_deleted_for_the_rest_of_the_run()
    {
        var save = SaveStore.Open(SavePath, log);
        var failures = 0;
        save.WriteFailed += _ => failures++;
        save.SetInt("Level", 4);

        // From here the store works in memory alone: later sets can be read back but create no
        // file, and that counts as neither a failure nor a warning.
        save.DeleteAllUntilRestart();
        save.SetInt("Level", 5);
        // The end of a batch is a separate way to trigger a write, so it is tried as well as a
        // plain set.
        using (save.Batch()) save.SetBool("IsTutorialCompleted", true);

        Assert.Empty(folder.Names());
        Assert.Equal(5, save.GetInt("Level", 0));
        Assert.Equal(0, failures + log.WarningCount);
        // the next start is a new game that saves as usual
        var next = SaveStore.Open(SavePath, log);
        Assert.Empty(next.Keys);
        next.SetInt("Level", 1);
        Assert.Equal(["save.json"], folder.Names());
    }
}
