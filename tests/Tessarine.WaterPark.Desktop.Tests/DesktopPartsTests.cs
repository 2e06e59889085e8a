/*
 * Tests small parts of the desktop host inside the test process, without starting the game: the
 * offline publisher SDK, focus reports, frame figures, user folders and command-line values. Each
 * test builds its own objects and feeds them made-up input whose expected result can be worked out
 * by hand. The save folder test changes an environment variable of the whole process and puts it
 * back afterwards.
 */
using Tessarine.Engine;
using System.IO;
using Tessarine.Desktop;
using Tessarine.Host;

namespace Tessarine.Desktop.Tests;

public class DesktopPartsTests
{
    [Fact]
    public void Offline_sdk_is_ready_once_after_sixty_fixed_frames()
    {
        var sdk = new OfflinePublisherSdk();
        int calls = 0, readyAt = -1;
        sdk.RegisterReadyListener(() => calls++);
        sdk.Tick(1f); // before Initialize nothing counts
        sdk.Initialize();
        // Running on to frame 200 gives a repeated ready call 140 frames in which to show up in
        // calls.
        for (int frame = 1; frame <= 200; frame++)
        {
            sdk.Tick(1f / 60f);
            if (calls == 1 && readyAt < 0) readyAt = frame;
        }
        Assert.Equal(1, calls);
        // Sixty ticks of 1/60 make one second, and float rounding in that sum must not push
        // readiness to frame 61. Had the full-second tick before Initialize counted, it would have
        // come at frame 1.
        Assert.Equal(60, readyAt);
        // a listener that comes after the fact hears at once
        bool late = false;
        sdk.RegisterReadyListener(() => late = true);
        Assert.True(late);
    }

    [Fact]
    public void Focus_is_reported_on_changes_only_and_never_before_the_window_had_it()
    {
        var tracker = new FocusTracker();
        var seen = new List<bool>();
        Action<bool> notify = seen.Add;
        bool[] window = { false, false, true, true, false, false, true };
        foreach (var f in window) tracker.Update(f, notify);
        // The two leading false values are silent because the window never had focus, and the
        // first true is silent too. Only the later loss and the return are reported.
        Assert.Equal(new[] { false, true }, seen);
    }

    [Fact]
    public void BenchLine_measures_the_second_half()
    {
        var rec = new FrameRecorder();
        // a slow, allocating start-up that the figures must leave out
        for (int i = 0; i < 5; i++) rec.Record(100, 1_000_000, new FramePassTimes(50, 50, 50, 50));
        // These five frames are the measured half. Frame times 1 to 5 have the median 3 and the
        // 99th percentile 5, and the pass times follow from i = 3: 0.3, 0.03, 0.6 and 0.9, in the
        // order update, tweens, late update, physics.
        for (int i = 1; i <= 5; i++) rec.Record(i, 10 * i, new FramePassTimes(0.1 * i, 0.01 * i, 0.2 * i, 0.3 * i));
        var line = rec.BenchLine(new GameStats(4, 7, 123, 456), 88.25);
        // The frame count covers all 10 frames, start-up included. Memory of 88.25 comes out as
        // 88.3, so a half is rounded up here and not to the even digit.
        Assert.Equal("{\"frames\":10,\"visitors\":4,\"items\":7,\"gold\":123,\"gold_earned\":456,\"frame_ms_p50\":3,\"frame_ms_p99\":5,\"update_ms_p50\":0.3,\"tweens_ms_p50\":0.03,\"late_update_ms_p50\":0.6,\"physics_ms_p50\":0.9,\"alloc_bytes_per_frame\":30,\"rss_mb\":88.3}", line);
    }

    [Theory]
    [InlineData(0, "--version")]
    [InlineData(2, "--save-dir", "")]
    [InlineData(2, "--save-dir", " ")]
    [InlineData(2, "--screenshot", "")]
    public void Version_prints_and_empty_paths_are_usage_errors(int exit, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(exit, CommandLineOptions.Parse(args, stdout, stderr, out _));
        if (exit == 0) Assert.Equal(BuildInfo.Line + Environment.NewLine, stdout.ToString());
        else
        {
            // A lone space is refused just like an empty string, and the message opens with the
            // option at fault.
            Assert.StartsWith($"{args[0]} takes a", stderr.ToString());
            Assert.Contains("Usage:", stderr.ToString());
        }
    }

    [Fact]
    public void A_long_run_keeps_fixed_memory_and_its_figures_stay_true()
    {
        var rec = new FrameRecorder();
        const int frames = 3_000_001;
        // a slow, allocating first half, then a second half of 1 ms frames with one in ten at 9 ms, at random
        var random = new Random(3);
        for (int i = 0; i < frames; i++)
        {
            // The 9 ms frames fall at random because a strict every-tenth pattern could keep step
            // with the recorder's stride and be sampled always or never. The fixed seed makes each
            // run the same.
            double ms = i < frames / 2 ? 100 : random.Next(10) == 0 ? 9 : 1;
            rec.Record(ms, i < frames / 2 ? 1_000_000 : 8, new FramePassTimes(ms / 2, 0, 0, ms / 4));
        }

        // A stride above 1 shows that this run was long enough for the recorder to thin out its
        // samples, which is the case under test.
        Assert.True(rec.Stride > 1);
        var line = rec.BenchLine(new GameStats(0, 0, 0, 0), 1);
        Assert.StartsWith($"{{\"frames\":{frames},", line);
        // About 10% of the second half takes 9 ms, so the median stays at 1 and the 99th
        // percentile lands on 9. Update is half of the median frame, 0.5, and physics a quarter,
        // 0.25.
        Assert.True(line.Contains("\"frame_ms_p50\":1,\"frame_ms_p99\":9,\"update_ms_p50\":0.5,\"tweens_ms_p50\":0,\"late_update_ms_p50\":0,\"physics_ms_p50\":0.25,\"alloc_bytes_per_frame\":8,"), line);
    }

    // each system's own place, from its variables when they are set and usable, else from the home folder
    [Theory]
    [InlineData("Linux", "XDG_DATA_HOME=/data/xdg", "/data/xdg/tessarine-waterpark", "/home/p/.cache/tessarine-waterpark")]
    [InlineData("Linux", "XDG_DATA_HOME= ;XDG_CACHE_HOME=/c/", "/home/p/.local/share/tessarine-waterpark", "/c/tessarine-waterpark")]
    [InlineData("Linux", "XDG_DATA_HOME=rel/dir;XDG_CACHE_HOME=~/c", "/home/p/.local/share/tessarine-waterpark", "/home/p/.cache/tessarine-waterpark")]
    [InlineData("Windows", @"APPDATA=C:\Users\p\AppData\Roaming;LOCALAPPDATA=D:\Local",
        @"C:\Users\p\AppData\Roaming\Tessarine Water Park", @"D:\Local\Tessarine Water Park\Cache")]
    [InlineData("Windows", @"APPDATA=Roaming", @"C:\Users\p\AppData\Roaming\Tessarine Water Park",
        @"C:\Users\p\AppData\Local\Tessarine Water Park\Cache")]
    [InlineData("MacOS", "XDG_DATA_HOME=/data/xdg;APPDATA=C:\\x", "/Users/p/Library/Application Support/Tessarine Water Park",
        "/Users/p/Library/Caches/Tessarine Water Park")]
    public void UserFolders_follow_each_systems_convention(string systemName, string variables, string data, string cache)
    {
        var system = Enum.Parse<UserSystem>(systemName);
        // The limit of 2 splits at the first equals sign only, so a value may contain more of
        // them.
        var set = variables.Split(';').Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        string home = system switch { UserSystem.Windows => @"C:\Users\p", UserSystem.MacOS => "/Users/p", _ => "/home/p" };
        // A name missing from the row gives null, as an unset variable would.
        string? Variable(string name) => set.GetValueOrDefault(name);
        // The system, variables and home are all passed in, so the Windows rows also run on Linux
        // and need backslashes there. Blank and relative values fall back to the home folder, and
        // so does "~/c", since only a shell expands the tilde.
        Assert.Equal(data, UserFolders.Data(system, Variable, home));
        Assert.Equal(cache, UserFolders.Cache(system, Variable, home));
    }

    [Fact]
    public void Default_SaveFolder_is_this_systems_data_folder()
    {
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/data/xdg");
            Assert.Equal(OperatingSystem.IsLinux() ? "/data/xdg/tessarine-waterpark" : UserFolders.Data(), CommandLineOptions.DefaultSaveDirectory());
        }
        finally
        {
            // If the variable was not set before, old is null, and setting null removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }

    [Fact]
    public void Headless_implies_fixed_frame_time_and_paths_are_made_absolute()
    {
        var code = CommandLineOptions.Parse(new[] { "--headless", "--save-dir", "rel/save", "--size", "720x1280", "--seed", "9" }, TextWriter.Null, TextWriter.Null, out var o);
        Assert.Null(code);
        Assert.True(o.Headless && o.FixedDt);
        // The relative folder is resolved against the current directory during parsing, so a later
        // change of directory cannot move the saves.
        Assert.Equal(Path.GetFullPath("rel/save"), o.SaveDirectory);
        Assert.Equal((720, 1280, 9), (o.Width, o.Height, o.Seed));
        // Without --frames the value stays null rather than 0, which the option itself refuses.
        Assert.Null(o.Frames);
    }
    [Theory]
    [InlineData("--open", "shop")]
    [InlineData("--open", "")]
    [InlineData("--frames", "0")]
    [InlineData("--size", "12x12")]
    public void A_bad_value_exits_with_two_and_the_usage(string option, string value)
    {
        var err = new StringWriter();
        var code = CommandLineOptions.Parse(new[] { option, value }, TextWriter.Null, err, out _);
        // The smallest side is 64, as the table in CommandLineOptionsTests shows with 64x8192
        // taken and 63x64 refused, so 12x12 fails.
        Assert.Equal(2, code);
        Assert.Contains(option, err.ToString());
        Assert.Contains("Usage", err.ToString());
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("newitem")]
    [InlineData("welcome")]
    public void A_known_window_name_is_kept(string name)
    {
        Assert.Null(CommandLineOptions.Parse(new[] { "--open", name }, TextWriter.Null, TextWriter.Null, out var o));
        Assert.Equal(name, o.OpenWindow);
    }
}
