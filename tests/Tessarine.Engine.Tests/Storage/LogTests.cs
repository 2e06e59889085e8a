/*
 * Checks the engine's log: a ring of recent entries in memory, running counts of warnings and
 * errors, a message event, a log file that rotates by size, and an echo to standard error. The
 * tests write through Info, Warning and Error, then read the result back from Entries, from the
 * event or from the file on disk. LogTests switches the echo off before it logs, so its messages
 * stay out of the test run's output. The echo is tested in a class of its own, because that test
 * swaps Console.Error for the whole process.
 */
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;

namespace Tessarine.Engine.Tests.Storage;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so the tests do not
    /// see one another's files.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Keeps_the_last_entries_oldest_first_and_counts_every_warning_and_error()
    {
        var log = new Log { EchoToStdErr = false };
        // The literal m519 below fixes Capacity at 500, so 520 messages push m0 to m19 out of the
        // ring.
        int total = Log.Capacity + 20;
        for (int i = 0; i < total; i++)
        {
            // Multiples of 50 pass both checks and count as warnings because this one comes first.
            // That makes 52 warnings (0, 10, ... 510) and 10 errors (25, 75, ... 475).
            if (i % 10 == 0) log.Warning("m" + i);
            else if (i % 25 == 0) log.Error("m" + i);
            else log.Info("m" + i);
        }

        Assert.Equal(Log.Capacity, log.Entries.Count);
        Assert.Equal(Enumerable.Range(20, Log.Capacity).Select(i => "m" + i), log.Entries.Select(e => e.Message));
        Assert.Equal("m519", log.Entries[Log.Capacity - 1].Message);
        // The ring now starts at m20, a multiple of 10, and its sixth entry is m25, an odd
        // multiple of 25.
        Assert.Equal(LogLevel.Warning, log.Entries[0].Level);
        Assert.Equal(LogLevel.Error, log.Entries[5].Level);
        // counts cover everything written, not just what the ring still holds
        Assert.Equal(52, log.WarningCount);
        Assert.Equal(10, log.ErrorCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => log.Entries[Log.Capacity]);
    }

    [Fact]
    public void Entry_carries_level_utc_time_and_the_scene_frame()
    {
        var scene = new Scene(1);
        scene.Log.EchoToStdErr = false;
        var seen = new List<LogEntry>();
        scene.Log.OnMessage += seen.Add;
        scene.Frame(1f / 60);
        scene.Frame(1f / 60);
        var before = DateTime.UtcNow;

        scene.Log.Error("boom");

        var entry = Assert.Single(seen);
        // The time cannot be known beforehand, so the expected entry borrows it and the next two
        // assertions check it separately. The 2 is the number of Frame calls made above.
        Assert.Equal(new LogEntry(LogLevel.Error, "boom", entry.TimeUtc, 2), entry);
        Assert.Equal(DateTimeKind.Utc, entry.TimeUtc.Kind);
        Assert.InRange(entry.TimeUtc, before, DateTime.UtcNow);
        Assert.Equal(entry, scene.Log.Entries[^1]);
    }

    [Fact]
    public void File_gets_timestamped_lines_and_is_appended_across_opens()
    {
        var path = folder.File("logs/tessarine.log");
        var log = new Log { EchoToStdErr = false };
        log.OpenFile(path);
        log.Info("first");
        log.Close();
        // Logged while no file is open, so it must not be held back and written at the next open
        // either.
        log.Info("not in the file");
        log.OpenFile(path);
        log.Warning("second");
        log.Error("third");
        log.Close();

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        var shape = new Regex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[(info|warn|error)\] (.*)$");
        Assert.All(lines, l => Assert.Matches(shape, l));
        // The first space follows the Z of the timestamp, so the slice leaves just the level tag
        // and the message.
        Assert.Equal(["[info] first", "[warn] second", "[error] third"], lines.Select(l => l[(l.IndexOf(' ') + 1)..]));
    }

    [Fact]
    public void Unwritable_file_is_reported_once_and_logging_goes_on()
    {
        var log = new Log { EchoToStdErr = false };
        log.OpenStream(new FailingStream(), "/broken/tessarine.log");

        log.Info("one");
        log.Info("two");

        // The warning about the file lands in the same Entries list, so the messages are picked
        // out by level.
        Assert.Equal(["one", "two"], log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message));
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("/broken/tessarine.log", warning.Message);
        Assert.Null(log.FilePath);
    }

    [Fact]
    public void Unopenable_file_is_a_warning_not_a_crash()
    {
        var log = new Log { EchoToStdErr = false };
        // A folder already holding the name makes opening it as a file fail whatever the user's
        // rights are.
        Directory.CreateDirectory(folder.File("taken"));
        log.OpenFile(folder.File("taken"));
        log.Info("still here");
        Assert.Equal(1, log.WarningCount);
        Assert.Null(log.FilePath);
        Assert.Equal("still here", log.Entries[^1].Message);
    }

    private sealed class FailingStream : MemoryStream
    {
        /// <summary>
        /// Both overloads throw, so the failure does not depend on which one the writer calls.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }

    [Fact]
    public void The_file_is_rotated_at_its_size_limit_keeping_the_one_before()
    {
        var path = folder.File("tessarine.log");
        // a log left over at the limit is rotated when it is opened
        File.WriteAllText(path, new string('o', (int)Log.MaxFileBytes));
        var log = new Log { EchoToStdErr = false };
        log.OpenFile(path);
        // The leftover file was exactly at the limit, so reaching the limit is enough to rotate;
        // it need not be exceeded.
        Assert.Equal(Log.MaxFileBytes, new FileInfo(path + ".1").Length);

        var line = new string('x', 1000);
        long written = 0;
        // Counts just the 1000 padding characters of a line, so the bytes on disk exceed 2.5
        // limits and the file rotates at least twice more. The second rotation has to replace an
        // existing .1 file.
        for (int i = 0; written < 2.5 * Log.MaxFileBytes; i++, written += line.Length)
            log.Info(i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture) + line);
        log.Info("last");
        log.Close();

        Assert.Equal(["tessarine.log", "tessarine.log.1"], folder.Names());
        Assert.True(new FileInfo(path).Length < Log.MaxFileBytes);
        // A line here is a little over 1000 bytes, so 2000 leaves room for a rotation made just
        // before a line that would not fit.
        Assert.True(new FileInfo(path + ".1").Length >= Log.MaxFileBytes - 2000);
        Assert.EndsWith("[info] last", File.ReadAllLines(path)[^1]);
        // the kept file holds the lines just before the current one's first
        var kept = File.ReadAllLines(path + ".1");
        var first = File.ReadAllLines(path)[0];
        // The six-digit numbers must run on from the kept file into the current one, which shows
        // that no line was lost or repeated at the rotation.
        Assert.Equal(int.Parse(first.Split("[info] ")[1][..6]) - 1, int.Parse(kept[^1].Split("[info] ")[1][..6]));
        Assert.Equal(0, log.WarningCount);
    }
}

// Redirecting standard error is process-wide, so this runs alone.
[CollectionDefinition(nameof(StdErrCollection), DisableParallelization = true)]
public sealed class StdErrCollection;

[Collection(nameof(StdErrCollection))]
public sealed class LogStdErrTests
{
    [Fact]
    public void Echoes_level_tagged_lines_to_standard_error_unless_turned_off()
    {
        var original = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            // EchoToStdErr is left at its default here, so the test also shows that the echo
            // starts switched on.
            var log = new Log();
            log.Info("hello");
            log.Warning("careful");
            log.Error("broken");
            log.EchoToStdErr = false;
            log.Info("quiet");
        }
        finally
        {
            Console.SetError(original);
        }

        // Dropping empty entries removes the piece after the last newline, which would otherwise
        // count as a fourth line.
        var lines = captured.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["[info] hello", "[warn] careful", "[error] broken"], lines);
    }
}
