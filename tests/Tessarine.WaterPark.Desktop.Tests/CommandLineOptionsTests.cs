/*
 * Holds two ways of reading the command line to one result. CommandLineOptions.Full is the
 * reference, TryParseOrdinary reads plain lines by hand, and Parse is the entry that the game's
 * options come from. Each line of the large table goes through all three, and exit codes, printed
 * texts and options must agree, the options being compared as the text that Describe builds. The
 * smaller theories pin the exit code and messages for mistakes and for options that clash with a
 * replay.
 */
using System.IO;
using Tessarine.Desktop;

namespace Tessarine.Desktop.Tests;

public class CommandLineOptionsTests
{
    // ordinary: the hand-read path takes the line; otherwise System.CommandLine reads it
    [Theory]
    [InlineData("", true)]
    [InlineData("--save-dir /tmp/park --frames 1", true)]
    [InlineData("--headless --autoplay --seed 5 --frames 432000 --report docs/balance.csv --save-dir DIR", true)]
    [InlineData("--fixed-dt --screenshot shots/a.png --frames 3 --size 720X1280 --antialias msaa --bench", true)]
    [InlineData("--open welcome --antialias off --seed 007 --size 64x8192", true)]
    [InlineData("--save-dir a=b:c --screenshot /tmp/x.png", true)]
    [InlineData("--help", false)]
    [InlineData("-h", false)]
    [InlineData("--version", false)]
    [InlineData("--frames=3", false)]
    [InlineData("--frames:3 --bench", false)]
    [InlineData("--frames 0", false)]
    [InlineData("--frames 3 --frames 4", false)]
    [InlineData("--frames 3 4", false)]
    [InlineData("--frames", false)]
    [InlineData("--headless true", false)]
    [InlineData("--headless false --frames 2", false)]
    [InlineData("--bench --bench", false)]
    [InlineData("--seed -4", false)]
    [InlineData("--seed 99999999999", false)]
    [InlineData("--antialias MSAA", false)]
    [InlineData("--antialias 1", false)]
    [InlineData("--antialias -1", false)]
    [InlineData("--antialias 2147483647", false)]
    [InlineData("--bogus --version", false)]
    [InlineData("--version x", false)]
    [InlineData("--help --bogus", false)]
    [InlineData("--size 63x64", false)]
    [InlineData("--size 540x960x2", false)]
    [InlineData("--size x960", false)]
    [InlineData("--frames 2147483648", false)]
    [InlineData("--frames 2147483647 --seed 0", true)]
    [InlineData("--open shop", false)]
    [InlineData("--save-dir /h", false)]
    [InlineData("--save-dir /?:x", false)]
    [InlineData("--save-dir --frames 2", false)]
    [InlineData("--screenshot s.png --headless", false)]
    [InlineData("--report r.csv --headless", false)]
    [InlineData("@args.rsp", false)]
    [InlineData("[diagram] --frames 2", false)]
    [InlineData("--frames 2 extra", false)]
    [InlineData("--Frames 2", false)]
    [InlineData("--fullscreen --frames 2", true)]
    [InlineData("--fullscreen --size 540x960", true)]
    [InlineData("--fullscreen --fullscreen", false)]
    [InlineData("--fullscreen --headless", false)]
    [InlineData("--record bug.json --frames 100 --autoplay", true)]
    [InlineData("--replay bug.json --headless --frames 5 --save-dir DIR --bench", true)]
    [InlineData("--replay bug.json --seed 3", false)]
    [InlineData("--replay a.json --record b.json", false)]
    [InlineData("--replay a.json --replay b.json", false)]
    [InlineData("--record", false)]
    [InlineData("--screenshot a.png --screenshot b.png --headless", false)]
    [InlineData("--report a.csv --report b.csv", false)]
    public void ReadsEveryLineAsSystemCommandLineDoesAndOrdinaryOnesWithoutIt(string line, bool ordinary)
    {
        // Splitting an empty string gives one empty argument, not none, so the bare command line
        // needs its own case. The others break at each space, so no table entry can carry an
        // argument with a space inside.
        var args = line.Length == 0 ? Array.Empty<string>() : line.Split(' ');
        var (fullOut, fullErr) = (new StringWriter(), new StringWriter());
        var fullCode = CommandLineOptions.Full.Parse(args, fullOut, fullErr, out var full);
        var (out_, err) = (new StringWriter(), new StringWriter());
        var code = CommandLineOptions.Parse(args, out_, err, out var options);

        Assert.Equal(fullCode, code);
        Assert.Equal(fullOut.ToString(), out_.ToString());
        Assert.Equal(fullErr.ToString(), err.ToString());
        // Compared after errors, --help and --version too, so both readers must hand back the same
        // options even when the game will not start.
        Assert.Equal(Describe(full), Describe(options));
        // Null means only "not read by hand", not "wrong": --frames=3 is valid and still gives
        // null. The number 2147483647 is taken, while 2147483648, one past the largest int, is
        // left to the full reader.
        var quick = CommandLineOptions.TryParseOrdinary(args);
        Assert.Equal(ordinary, quick != null);
        if (quick != null) Assert.Equal(Describe(full), Describe(quick));
    }

    // a mode is one of three names; an unknown word is a mistake even beside --help or --version
    [Theory]
    [InlineData("--antialias -1")]
    [InlineData("--antialias 0")]
    [InlineData("--antialias 2147483647")]
    [InlineData("--antialias fxaa,msaa")]
    [InlineData("--bogus --version")]
    [InlineData("--version x")]
    [InlineData("--help --bogus")]
    public void Numbers_for_modes_and_unknown_words_are_usage_errors(string line)
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        // Enum.Parse accepts numbers and comma lists such as "fxaa,msaa", so a mode has to be
        // matched by name to end here with 2.
        Assert.Equal(2, CommandLineOptions.Parse(line.Split(' '), stdout, stderr, out _));
        // Empty standard output proves that --version or --help printed nothing before the unknown
        // word was found.
        Assert.Equal("", stdout.ToString());
        Assert.Contains("Usage:", stderr.ToString());
    }

    // a replay brings its seed, screen, moves and window; it records nothing
    [Theory]
    [InlineData("--replay a.json --seed 3", "leave out --seed")]
    [InlineData("--replay a.json --size 720x1280", "leave out --seed, --size")]
    [InlineData("--replay a.json --autoplay --headless", "scripted player")]
    [InlineData("--replay a.json --open settings", "opened window")]
    [InlineData("--replay a.json --record b.json", "cannot be combined with --record")]
    public void A_replay_refuses_the_options_its_recording_decides(string line, string says)
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        Assert.Equal(2, CommandLineOptions.Parse(line.Split(' '), stdout, stderr, out _));
        // The message names the whole group of refused options, not just the one given: --size
        // alone is still answered with "leave out --seed, --size". In the third line --autoplay is
        // what clashes, since a replay may run with --headless.
        Assert.Contains(says, stderr.ToString());
    }

    /// <summary>
    /// Puts the options into one string, so that a failed comparison shows the values side by side.
    /// A new option has to be added here, or the two readers could differ in it unnoticed. Null and
    /// an empty string look the same in the result.
    /// </summary>
    private static string Describe(CommandLineOptions o) =>
        string.Join("|", o.SaveDirectory, o.Frames, o.Screenshot, o.Width, o.Height, o.SizeGiven, o.Fullscreen, o.Seed, o.FixedDt, o.Headless, o.Autoplay, o.Bench, o.OpenWindow, o.AntiAliasing, o.Report,
            o.Record, o.Replay);
}
