using System;
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.IO;
using Tessarine.Debug;
using Tessarine.Desktop.Rendering;

namespace Tessarine.Desktop;

/// <summary>
/// The executable's command line. An ordinary one (known options, each once, with good values) is read by hand;
/// anything else (help, version, errors, unusual spellings such as <c>--frames=3</c>) goes to System.CommandLine,
/// which defines the usage text and every message. Loading that library cost a launch about 20 ms.
/// </summary>
public sealed class CommandLineOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string SaveDirectory { get; init; } = DefaultSaveDirectory();
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>Whether the line named the size: it then wins over the size the window had last time.</summary>
    public bool SizeGiven { get; init; }

    public bool Fullscreen { get; init; }
    public int? Seed { get; init; }
    public bool FixedDt { get; init; }
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    public bool Bench { get; init; }
    public string? OpenWindow { get; init; }
    public AntiAliasing AntiAliasing { get; init; } = AntiAliasing.Fxaa;

    /// <summary>The balance report's CSV; its chart goes beside it (<see cref="BalanceReportWriter.ChartPathFor"/>).</summary>
    public string? Report { get; init; }

    /// <summary>Where every input of the run is written (<c>--record</c>), or null.</summary>
    public string? Record { get; init; }

    /// <summary>A recorded run to play back (<c>--replay</c>), or null; it brings its own seed, size and saves.</summary>
    public string? Replay { get; init; }

    /// <summary>The command line as given, which a recording keeps.</summary>
    public string[] Arguments { get; init; } = [];

    /// <summary>The system's place for the user's game data (<see cref="UserFolders.Data()"/>).</summary>
    public static string DefaultSaveDirectory() => UserFolders.Data();

    /// <summary>
    /// Parses the arguments. Returns null with the options when the game should start, or the exit code
    /// when it should not: 0 after printing help, 2 after printing a usage error.
    /// </summary>
    public static int? Parse(string[] args, TextWriter stdout, TextWriter stderr, out CommandLineOptions options)
    {
        if (TryParseOrdinary(args) is CommandLineOptions ordinary)
        {
            options = ordinary;
            return null;
        }
        return Full.Parse(args, stdout, stderr, out options);
    }

    /// <summary>
    /// The options of an ordinary command line, exactly as System.CommandLine would read them; null for any line it
    /// might read differently or reject, which it then reads itself.
    /// </summary>
    internal static CommandLineOptions? TryParseOrdinary(string[] args)
    {
        string? saveDir = null, screenshot = null, open = null, report = null, record = null, replay = null;
        int? frames = null, seed = null;
        (int W, int H)? size = null;
        bool fixedDt = false, headless = false, autoplay = false, bench = false, fullscreen = false;
        AntiAliasing? antiAliasing = null;
        for (int i = 0; i < args.Length; i++)
        {
            var name = args[i];
            // a flag takes no value here: System.CommandLine would read a word after it as its true or false
            if (IsFlag(name))
            {
                if (i + 1 < args.Length && !IsValueOption(args[i + 1]) && !IsFlag(args[i + 1])) return null;
                ref bool flag = ref name == "--fixed-dt" ? ref fixedDt : ref name == "--headless" ? ref headless : ref name == "--autoplay" ? ref autoplay
                    : ref name == "--fullscreen" ? ref fullscreen : ref bench;
                if (flag) return null; // given twice
                flag = true;
                continue;
            }
            if (!IsValueOption(name) || i + 1 >= args.Length) return null;
            var value = args[++i];
            if (!IsPlainValue(value)) return null;
            switch (name)
            {
                case "--save-dir":
                    if (saveDir != null || string.IsNullOrWhiteSpace(value)) return null;
                    saveDir = value;
                    break;
                case "--screenshot":
                    if (screenshot != null || string.IsNullOrWhiteSpace(value)) return null;
                    screenshot = value;
                    break;
                case "--report":
                    if (report != null || string.IsNullOrWhiteSpace(value)) return null;
                    report = value;
                    break;
                case "--open":
                    if (open != null || !WindowCapture.IsKnown(value)) return null;
                    open = value;
                    break;
                case "--frames":
                    if (frames != null || !TryParseDigits(value, out int n) || n <= 0) return null;
                    frames = n;
                    break;
                case "--seed":
                    if (seed != null || !TryParseDigits(value, out int s)) return null;
                    seed = s;
                    break;
                case "--size":
                    if (size != null || TryParseSize(value) is not (int, int) wh) return null;
                    size = wh;
                    break;
                case "--record":
                    if (record != null || string.IsNullOrWhiteSpace(value)) return null;
                    record = value;
                    break;
                case "--replay":
                    if (replay != null || string.IsNullOrWhiteSpace(value)) return null;
                    replay = value;
                    break;
                case "--antialias":
                    if (antiAliasing != null) return null;
                    antiAliasing = value switch { "fxaa" => AntiAliasing.Fxaa, "msaa" => AntiAliasing.Msaa, "off" => AntiAliasing.Off, _ => null };
                    if (antiAliasing == null) return null;
                    break;
            }
        }
        // the line's own mistakes are System.CommandLine's to word
        if (headless && (screenshot != null || fullscreen)) return null;
        if (report != null && !(headless && autoplay)) return null;
        if (replay != null && ReplayConflict(record != null, seed != null, size != null, autoplay, open != null, report != null) != null) return null;

        return Make(saveDir, frames, screenshot, size, seed, fixedDt, headless, autoplay, bench, fullscreen,
            open, report, antiAliasing ?? AntiAliasing.Fxaa, record, replay, args);
    }

    // what both readings give: full paths, and a headless run always on the fixed clock
    private static CommandLineOptions Make(string? saveDir, int? frames, string? screenshot, (int W, int H)? size, int? seed,
        bool fixedDt, bool headless, bool autoplay, bool bench, bool fullscreen, string? open, string? report, AntiAliasing antiAliasing,
        string? record, string? replay, string[] args) => new()
    {
        SaveDirectory = Path.GetFullPath(saveDir ?? DefaultSaveDirectory()),
        Frames = frames,
        Screenshot = screenshot is string shot ? Path.GetFullPath(shot) : null,
        Width = size?.W ?? DefaultWidth,
        Height = size?.H ?? DefaultHeight,
        SizeGiven = size != null,
        Fullscreen = fullscreen,
        Seed = seed,
        Headless = headless,
        FixedDt = headless || fixedDt,
        Autoplay = autoplay,
        Bench = bench,
        OpenWindow = open,
        Report = report is string csv ? Path.GetFullPath(csv) : null,
        AntiAliasing = antiAliasing,
        Record = record is string r ? Path.GetFullPath(r) : null,
        Replay = replay is string p ? Path.GetFullPath(p) : null,
        Arguments = args,
    };

    /// <summary>The options a replay plays with: its recording's seed, screen and opened window, in <paramref name="saveDir"/>.</summary>
    internal CommandLineOptions ForReplay(Tessarine.Host.Replay replay, string saveDir) => new()
    {
        SaveDirectory = saveDir,
        Frames = (int)Math.Min(Frames ?? int.MaxValue, replay.FrameCount),
        Screenshot = Screenshot,
        Width = replay.ScreenWidth,
        Height = replay.ScreenHeight,
        SizeGiven = true,
        Fullscreen = Fullscreen,
        Seed = replay.Seed,
        // each frame's time comes from the recording
        FixedDt = true,
        Headless = Headless,
        Bench = Bench,
        OpenWindow = replay.OpenWindow,
        AntiAliasing = AntiAliasing,
        Replay = Replay,
        Arguments = Arguments,
    };

    // A replay brings its own seed, screen and scripted moves, and records nothing more.
    private static string? ReplayConflict(bool record, bool seed, bool size, bool autoplay, bool open, bool report) =>
        record ? "--replay plays a recording; it cannot be combined with --record"
        : seed || size || autoplay || open ? "--replay takes the seed, size, scripted player and opened window of its recording; leave out --seed, --size, --autoplay and --open"
        : report ? "--report needs a scripted player's run; it cannot be combined with --replay"
        : null;

    private static bool IsFlag(string token) => token is "--fixed-dt" or "--headless" or "--autoplay" or "--bench" or "--fullscreen";

    private static bool IsValueOption(string token) =>
        token is "--save-dir" or "--frames" or "--screenshot" or "--size" or "--seed" or "--open" or "--report" or "--antialias" or "--record" or "--replay";

    // a value System.CommandLine could take for an option (also "/h" and "/h:x"), a response file or a directive is left to it
    private static bool IsPlainValue(string value)
    {
        if (value.Length == 0) return true;
        if (value[0] is '-' or '@' or '[') return false;
        int end = value.AsSpan().IndexOfAny(':', '=');
        return value.AsSpan(0, end < 0 ? value.Length : end) is not ("/h" or "/?");
    }

    // ASCII digits, as int.TryParse reads them with NumberStyles.None, without loading the culture data it consults
    // (about 5 ms); a negative seed starts with '-' and is left to System.CommandLine
    private static bool TryParseDigits(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        if (text.IsEmpty) return false;
        long v = 0;
        foreach (char c in text)
        {
            if (c is < '0' or > '9') return false;
            v = v * 10 + (c - '0');
            if (v > int.MaxValue) return false;
        }
        value = (int)v;
        return true;
    }

    // WIDTHxHEIGHT, each 64 to 8192; a second 'x' makes the height no number
    private static (int, int)? TryParseSize(string text)
    {
        int x = text.AsSpan().IndexOfAny('x', 'X');
        if (x < 0 || !TryParseDigits(text.AsSpan(0, x), out int w) || !TryParseDigits(text.AsSpan(x + 1), out int h)) return null;
        return w >= 64 && h >= 64 && w <= 8192 && h <= 8192 ? (w, h) : null;
    }

    /// <summary>The keys, for the usage text.</summary>
    internal const string KeysHelp = """
        Keys:
          left mouse button, a finger   press a button, pick a piece up and drag it
          Escape                        back: closes the window on top; in the park, opens the settings
          F11, Alt+Enter                fullscreen on and off
          M                             sound off and on
          D+B+G held together           the testers' debug menu
        """;

    /// <summary>The whole command line read by System.CommandLine: help, version, usage errors and every spelling it allows.</summary>
    internal static class Full
    {
        public static int? Parse(string[] args, TextWriter stdout, TextWriter stderr, out CommandLineOptions options)
        {
            options = new CommandLineOptions();
            var saveDir = new Option<string>("--save-dir")
            {
                Description = "Folder of save.json, prefs.json and tessarine.log; created if missing",
                HelpName = "DIR",
                DefaultValueFactory = _ => DefaultSaveDirectory(),
            };
            saveDir.Validators.Add(r => NotEmpty(r, "--save-dir", "a folder"));
            var frames = new Option<int?>("--frames") { Description = "Quit after N frames (the game saves first)", HelpName = "N", CustomParser = ParsePositive };
            var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame", HelpName = "FILE" };
            screenshot.Validators.Add(r => NotEmpty(r, "--screenshot", "a file name"));
            var size = new Option<(int W, int H)>("--size")
            {
                Description = $"Window size in screen units (default {DefaultWidth}x{DefaultHeight}, or the size it had last time)",
                HelpName = "WxH",
                CustomParser = ParseSize,
            };
            var seed = new Option<int?>("--seed") { Description = "Seed of the shared random generator", HelpName = "N" };
            var fixedDt = new Option<bool>("--fixed-dt") { Description = "Every frame advances game time by exactly 1/60 s" };
            var headless = new Option<bool>("--headless") { Description = "No window and no drawing; implies --fixed-dt; runs as fast as it can" };
            var autoplay = new Option<bool>("--autoplay") { Description = "A scripted player plays through the real input path" };
            var bench = new Option<bool>("--bench") { Description = "At exit print one JSON line of run figures on standard output" };
            var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen on the window's monitor" };
            var open = new Option<string?>("--open")
            {
                Description = $"Open a window once the level has started, for a screenshot: {string.Join(", ", WindowCapture.Names)}",
                HelpName = "NAME",
            };
            var report = new Option<string?>("--report")
            {
                Description = "With --headless --autoplay: write a CSV of the park's figures once a game minute and at every step reached, and a PNG chart beside it",
                HelpName = "FILE",
            };
            report.Validators.Add(r => NotEmpty(r, "--report", "a file name"));
            var antiAliasing = new Option<AntiAliasing>("--antialias")
            {
                Description = "How the park's edges are smoothed: fxaa (a pass over the picture), msaa (4 samples a pixel) or off",
                HelpName = "fxaa|msaa|off",
                DefaultValueFactory = _ => AntiAliasing.Fxaa,
                // by name only: the library would also take any number as a mode
                CustomParser = ParseAntiAliasing,
            };
            var record = new Option<string?>("--record")
            {
                Description = "Write every input of the run, with its seed, version, options and starting save, to FILE (a bug report's replay)",
                HelpName = "FILE",
            };
            record.Validators.Add(r => NotEmpty(r, "--record", "a file name"));
            var replay = new Option<string?>("--replay")
            {
                Description = "Play a recorded run back (in the window, or with --headless) and print the final state's hash",
                HelpName = "FILE",
            };
            replay.Validators.Add(r => NotEmpty(r, "--replay", "a file name"));
            open.Validators.Add(r =>
            {
                var name = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (!WindowCapture.IsKnown(name))
                    r.AddError($"--open takes one of {string.Join(", ", WindowCapture.Names)}, not '{name}'");
            });

            var root = new RootCommand("Tessarine Water Park: an idle merge game. The mouse is your finger.\n\n" + KeysHelp)
            {
                saveDir, frames, screenshot, size, seed, fixedDt, headless, autoplay, bench, fullscreen, open, report, antiAliasing,
                record, replay,
            };
            // the library's own answer is the bare version number; a player's report needs the commit and the day too
            foreach (var o in root.Options)
                if (o is VersionOption version) version.Action = new PrintVersion();
            root.Validators.Add(r =>
            {
                if (r.GetValue(headless) && Given(r, screenshot))
                    r.AddError("--screenshot needs a window to draw; it cannot be combined with --headless");
                if (r.GetValue(headless) && r.GetValue(fullscreen))
                    r.AddError("--fullscreen needs a window; it cannot be combined with --headless");
                // the report measures the scripted player's game, run as fast as it can
                if (Given(r, report) && !(r.GetValue(headless) && r.GetValue(autoplay)))
                    r.AddError("--report needs --headless and --autoplay: it reports a scripted player's run");
                if (Given(r, replay) && ReplayConflict(Given(r, record), Given(r, seed), Given(r, size), Given(r, autoplay), Given(r, open), Given(r, report)) is string conflict)
                    r.AddError(conflict);
            });

            var result = root.Parse(args);
            // --help and --version take the line over even beside an unknown word: that is still a mistake
            bool unknown = result.Errors.Count == 0 && result.UnmatchedTokens.Count > 0;
            if (result.Errors.Count > 0 || unknown)
            {
                foreach (var e in result.Errors) stderr.WriteLine(e.Message);
                foreach (var t in unknown ? result.UnmatchedTokens : []) stderr.WriteLine($"Unrecognized command or argument '{t}'.");
                stderr.WriteLine();
                root.Parse("--help").Invoke(new InvocationConfiguration { Output = stderr, Error = stderr });
                return 2;
            }
            // the root has no action of its own: an action here is the built-in --help or --version
            if (result.Action != null)
            {
                result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
                return 0;
            }

            (int W, int H)? wh = result.GetResult(size) is { Implicit: false } ? result.GetValue(size) : null;
            options = Make(result.GetValue(saveDir), result.GetValue(frames), result.GetValue(screenshot), wh, result.GetValue(seed),
                result.GetValue(fixedDt), result.GetValue(headless), result.GetValue(autoplay), result.GetValue(bench), result.GetValue(fullscreen),
                result.GetValue(open), result.GetValue(report), result.GetValue(antiAliasing), result.GetValue(record), result.GetValue(replay), args);
            return null;
        }

        // by presence, not value: reading an option given twice throws, and that mistake is reported on its own
        private static bool Given(CommandResult r, Option o) => r.GetResult(o) is { Implicit: false };

        private sealed class PrintVersion : SynchronousCommandLineAction
        {
            public override int Invoke(ParseResult parseResult)
            {
                parseResult.InvocationConfiguration.Output.WriteLine(BuildInfo.Line);
                return 0;
            }
        }

        private static void NotEmpty(OptionResult r, string name, string what)
        {
            foreach (var t in r.Tokens)
                if (string.IsNullOrWhiteSpace(t.Value)) r.AddError($"{name} takes {what}, not an empty name");
        }

        private static int? ParsePositive(ArgumentResult r)
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (TryParseDigits(text, out int n) && n > 0) return n;
            r.AddError($"--frames takes a positive whole number of frames, not '{text}'");
            return null;
        }

        private static AntiAliasing ParseAntiAliasing(ArgumentResult r)
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            switch (text.ToLowerInvariant())
            {
                case "fxaa": return AntiAliasing.Fxaa;
                case "msaa": return AntiAliasing.Msaa;
                case "off": return AntiAliasing.Off;
            }
            r.AddError($"--antialias takes fxaa, msaa or off, not '{text}'");
            return AntiAliasing.Fxaa;
        }

        private static (int, int) ParseSize(ArgumentResult r)
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (TryParseSize(text) is (int, int) size) return size;
            r.AddError($"--size takes WIDTHxHEIGHT in pixels, each 64 to 8192 (for example 540x960), not '{text}'");
            return (DefaultWidth, DefaultHeight);
        }
    }
}
