/*
 * Checks the balance report from the command-line rule that admits it, through the CSV text and
 * the chart picture, to a real headless game run. The direct tests hand the fixed Sample rows to
 * BalanceReportWriter, while the last one starts the game through DesktopProcess and reads what it
 * left on disk. xUnit builds a new instance for each test case, so the constructor and Dispose
 * give each case its own temporary folder.
 */
using System.IO;
using System.Linq;
using Tessarine.Desktop;
using Row = Tessarine.Debug.BalanceReport.Row;

namespace Tessarine.Desktop.Tests;

public sealed class BalanceReportWriterTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessarine-report-" + Guid.NewGuid().ToString("N"));

    public BalanceReportWriterTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file that is still held open leaves the folder behind instead of failing a case that
        // has already passed.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(2, "--report", "r.csv")]
    [InlineData(2, "--report", "r.csv", "--headless")]
    [InlineData(2, "--report", "r.csv", "--autoplay")]
    [InlineData(2, "--report", "", "--headless", "--autoplay")]
    [InlineData(null, "--report", "r.csv", "--headless", "--autoplay")]
    public void The_report_needs_a_headless_scripted_run_and_a_file_name(int? exit, params string[] args)
    {
        var stderr = new StringWriter();
        // A null exit code means that the game may go on with the options; 2 is a usage error.
        Assert.Equal(exit, CommandLineOptions.Parse(args, new StringWriter(), stderr, out var options));
        if (exit == null) Assert.Equal(Path.GetFullPath("r.csv"), options.Report);
        else
        {
            Assert.StartsWith("--report ", stderr.ToString());
            Assert.Contains("Usage:", stderr.ToString());
        }
    }

    [Theory]
    [InlineData("/tmp/run/balance.csv", "/tmp/run/balance.png")]
    [InlineData("/tmp/run/balance", "/tmp/run/balance.png")]
    [InlineData("/tmp/run/balance.png", "/tmp/run/balance.png.png")]
    public void The_chart_goes_beside_the_report_and_never_over_it(string csv, string png) =>
        Assert.Equal(png, BalanceReportWriter.ChartPathFor(csv));

    /// <summary>
    /// Values stand in the order of the CSV columns, from minute to step. Two rows test number
    /// formatting: 2.346 has to be rounded to 2.35, and the last gold is the largest ulong, which
    /// would lose digits on a detour through double.
    /// </summary>
    private static readonly Row[] Sample =
    {
        new(0, 0, 0, 0, 0, 1, 1, 1, ""),
        new(0.16, 8, 8, 3, 2, 1, 1, 1, "tutorial done"),
        new(1, 26, 240, 3, 4, 2, 1, 1, ""),
        new(2, 95, 372, 4, 5, 2, 1, 2, ""),
        new(2.346, 310, 415, 4, 5, 2, 1, 2, "level 1 completed"),
        new(3, 18_446_744_073_709_551_615, 512, 5, 6, 3, 2, 2, ""),
    };

    [Fact]
    public void The_csv_has_a_row_for_every_minute_and_step_in_the_invariant_culture()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a writer that followed the current culture would turn
        // 0.16 into "0,16" and add a column to the row.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        var csv = new StringWriter();
        try
        {
            BalanceReportWriter.WriteCsv(Sample, csv);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
        Assert.Equal(
            "minute,gold,income_per_minute,visitors,highest_piece,shop_level,level,buildings,step\n" +
            "0,0,0,0,0,1,1,1,\n" +
            "0.16,8,8,3,2,1,1,1,tutorial done\n" +
            "1,26,240,3,4,2,1,1,\n" +
            "2,95,372,4,5,2,1,2,\n" +
            "2.35,310,415,4,5,2,1,2,level 1 completed\n" +
            "3,18446744073709551615,512,5,6,3,2,2,\n", csv.ToString());
    }

    [Fact]
    public void Writing_makes_the_folder_and_a_chart_with_lines_on_white()
    {
        // The constructor made only dir, so Write itself has to create "new".
        var csv = Path.Combine(dir, "new", "balance.csv");
        Assert.Null(BalanceReportWriter.Write(Sample, csv, Path.Combine(DesktopProcess.BuildFolder(), "assets", "fonts", "TessarineUI.otf")));
        // The extra line is the header: six rows make seven lines.
        Assert.Equal(Sample.Length + 1, File.ReadAllLines(csv).Length);
        var chart = PngReader.Read(Path.Combine(dir, "new", "balance.png"));
        Assert.Equal((BalanceReportWriter.ChartWidth, BalanceReportWriter.ChartHeight), (chart.Width, chart.Height));
        // mostly white paper, with some of the series' colours on it
        var colours = new HashSet<uint>();
        int white = 0;
        // Steps of 3 in both directions look at about one pixel in nine, hence the division by 9
        // below. A 900 by 600 picture would give 60,000 samples, of which at least 30,000 must be
        // white.
        for (int y = 0; y < chart.Height; y += 3)
            for (int x = 0; x < chart.Width; x += 3)
            {
                uint c = chart.At(x, y);
                if (c == 0xFFFFFF) white++;
                else colours.Add(c);
            }
        Assert.InRange(white, chart.Width * chart.Height / 9 / 2, chart.Width * chart.Height / 9);
        Assert.True(colours.Count > 20, $"only {colours.Count} colours besides white");
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_one_line()
    {
        // A plain file where a folder is needed makes the write fail without relying on access
        // rights, which an administrator's run could ignore.
        var file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "");
        var problem = BalanceReportWriter.Write(Sample, Path.Combine(file, "balance.csv"), null);
        Assert.NotNull(problem);
        Assert.StartsWith("could not write the balance report to", problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void A_headless_scripted_minute_reports_its_rows_and_chart()
    {
        var csv = Path.Combine(dir, "balance.csv");
        // At 60 fixed frames a second, 3700 frames last 61.7 seconds, just enough for the rows of
        // minutes 0 and 1.
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(120), "--headless", "--autoplay", "--seed", "5", "--frames", "3700",
            "--save-dir", Path.Combine(dir, "save"), "--report", csv);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var lines = File.ReadAllLines(csv);
        Assert.Equal(BalanceReportWriter.Header, lines[0]);
        // A minute row has an empty step, so its line ends with the comma; a step row ends with
        // its name and is passed over here.
        var minutes = lines.Skip(1).Where(l => l.EndsWith(',')).Select(l => l.Split(',')[0]).ToArray();
        Assert.Equal(new[] { "0", "1" }, minutes);
        // a new game: the tutorial's piece and its first ride come within the first minute
        var steps = lines.Skip(1).Select(l => l.Split(',')[^1]).Where(s => s.Length > 0).ToArray();
        Assert.Contains("piece level 1", steps);
        Assert.Contains("first ride", steps);
        // a release package leaves the chart out, and says so
        if (DesktopProcess.PackagedGame == null) Assert.True(File.Exists(Path.Combine(dir, "balance.png")));
        else
        {
            Assert.False(File.Exists(Path.Combine(dir, "balance.png")));
            Assert.Contains("the balance report is the CSV alone", r.Stderr);
        }
    }
}
