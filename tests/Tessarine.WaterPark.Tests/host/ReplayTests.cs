/*
 * Records a scripted run, replays it from its text and checks that both show the same state after
 * each frame. The first test feeds pointer, keys, wheel, touches, focus, screen width and one long
 * frame into a host and keeps a Seen per frame, then lets an InputReplayer drive a second host
 * from the same save and seed. The second test damages a small valid replay text in one place and
 * checks that Parse names the fault. SDK readiness is reported by the test itself, at the same
 * frame in both runs.
 */
using System.IO;
using Tessarine.Game;
using Tessarine.Host;
using Tessarine.Input;
using Tessarine.Platform;

namespace Tessarine.Tests.Host;

public sealed class ReplayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessarine-replay-").FullName;
    private readonly List<GameHost> hosts = new();

    public void Dispose()
    {
        foreach (var h in hosts) TestWorld.Teardown(h.Scene);
        Directory.Delete(dir, recursive: true);
    }

    // an hour and a half before the recorded clock, at 10 Gold a second: the welcome back pays 27000
    private const string Save = """
        {"IsTutorialCompleted":true,"CurrentLevel":1,"GoldAmount":500,"OfflineEarnings.Rate":10,
         "OfflineEarnings.SavedAt":"2027-01-01T00:00:00.0000000Z","MergeSystem.Items":[{"level":1,"cellIndex":0},{"level":1,"cellIndex":1}]}
        """;

    /// <summary>
    /// This is 5400 seconds after SavedAt. At 10 Gold a second that makes 54000, and the expected
    /// 27000 is half of it.
    /// </summary>
    private static readonly DateTime RecordedNow = new(2027, 1, 1, 1, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// Serves whatever the test last put in Now, so Now has to be set before the Frame that should
    /// see it.
    /// </summary>
    private sealed class Fingers : InputController.ITouchSource
    {
        public InputController.Touch[] Now = [];
        public int TouchCount => Now.Length;
        public InputController.Touch GetTouch(int index) => Now[index];
    }

    /// <summary>
    /// Finds the SDK of a host again, so that the test can report it ready at a chosen frame.
    /// </summary>
    private readonly Dictionary<GameHost, FakeSdk> sdks = new();

    /// <summary>
    /// Each name gets a folder of its own with the same starting save, so what the first run writes
    /// cannot change the start of the second. The save and seed 5 have to match those given to the
    /// recorder's Replay.
    /// </summary>
    private GameHost Start(string name, InputRecorder? recorder = null, InputReplayer? replayer = null, InputController.ITouchSource? touches = null)
    {
        var save = Path.Combine(dir, name);
        Directory.CreateDirectory(save);
        File.WriteAllText(Path.Combine(save, "save.json"), Save);
        var sdk = new FakeSdk();
        var host = new GameHost(new GameHostOptions
        {
            SaveDirectory = save, Seed = 5, Sdk = sdk, Recorder = recorder, Replayer = replayer, Touches = touches,
        });
        host.Scene.Log.EchoToStdErr = false;
        hosts.Add(host);
        sdks[host] = sdk;
        return host;
    }

    /// <summary>
    /// A record struct compares by value, so one Assert.Equal covers all its fields, with no
    /// tolerance for the floats.
    /// </summary>
    private readonly record struct Seen(Vector2 Pointer, bool Held, bool KeyD, int Touches, float TimeScale, int Width, ulong Quick);

    /// <summary>
    /// InputController.Instance is shared and not taken from h, so a host has to be looked at while
    /// it is the one playing. A missing touch source counts as no touches.
    /// </summary>
    private static Seen Look(GameHost h) => new(h.Scene.Input.PointerPosition, h.Scene.Input.PointerHeld, h.Scene.Input.GetKey('D'),
        InputController.Instance!.touchSource?.TouchCount ?? 0, h.Scene.Time.TimeScale, h.Scene.Screen.Width, StateHash.Quick(h));

    [Fact]
    public void A_recorded_run_replays_frame_for_frame_with_its_keys_touches_focus_screen_and_clock()
    {
        var fingers = new Fingers();
        var recorder = new InputRecorder(new Replay { GameVersion = "1.0.0", Seed = 5, StartSave = Save });
        var a = Start("recorded", recorder, touches: fingers);
        // the clock the recording read; the replay must read it again, not this machine's
        OfflineEarnings.Instance!.clock = recorder.Clock(() => RecordedNow);
        var seen = new List<Seen>();
        var centre = new Vector2(270, 480);
        for (int f = 0; f < 240; f++)
        {
            // Whole-number division moves the pointer 10 pixels once every 30 frames: f = 95 gives
            // 95 / 30 * 10 = 30. It is held down in frames 20 to 39 and again in 150 and 151.
            a.Scene.Input.SetPointer(centre + new Vector2(f / 30 * 10, 0), f is >= 20 and < 40 or >= 150 and < 152);
            a.Scene.Input.SetKey('D', f is >= 60 and < 70);
            if (f == 90) a.Scene.Input.AddWheel(-2f);
            // One finger over three frames: down at (100, 700), moved by (40, -10) to (140, 690),
            // then lifted there.
            fingers.Now = f switch
            {
                100 => [new(new(100, 700), Vector2.Zero, InputController.TouchPhase.Began)],
                101 => [new(new(140, 690), new(40, -10), InputController.TouchPhase.Moved)],
                102 => [new(new(140, 690), Vector2.Zero, InputController.TouchPhase.Ended)],
                _ => [],
            };
            if (f == 120) a.SetFocus(false);
            if (f == 130) a.SetFocus(true);
            if (f == 200) a.Scene.Screen.Width = 720;
            if (f == 10) sdks[a].ReportReady();
            // Frame 170 is three times as long as the others, so a replay that assumed a fixed
            // frame time would fail.
            a.Frame(f == 170 ? 0.05f : 1f / 60f);
            seen.Add(Look(a));
        }
        // the recorded clock's hour and a half away
        Assert.Equal(27000UL, OfflineEarnings.Instance!.OfferedGold);
        a.Shutdown();
        // Finish comes after Shutdown in both runs, so that the two final hashes describe the same
        // moment.
        recorder.Finish(a);

        // through the file's text, as a bug report carries it
        var text = recorder.Replay.ToText();
        var replay = Replay.Parse(text, "bug.json");
        Assert.Equal(text, replay.ToText());
        Assert.Equal(240, replay.FrameCount);
        // the idle frames between the moves are one entry each
        Assert.True(replay.Entries.Count < 200, $"{replay.Entries.Count} entries");

        var player = new InputReplayer(replay);
        // The test sets no clock for this host; the time has to come from the recording.
        var b = Start("replayed", replayer: player);
        for (int f = 0; f < 240; f++)
        {
            if (f == 10) sdks[b].ReportReady();
            // Read before Frame, because it is the length of the frame about to be played.
            float dt = player.NextDelta;
            Assert.Equal(f == 170 ? 0.05f : 1f / 60f, dt);
            b.Frame(dt);
            // Comparing after each frame makes a failure point to the first frame that differs.
            Assert.Equal(seen[f], Look(b));
        }
        Assert.True(player.Done);
        b.Shutdown();
        var result = player.Finish(b);

        Assert.Equal(recorder.Replay.FinalHash, result.Hash);
        Assert.True(result.Matches);
        Assert.Empty(result.Notes);
        // read from the recording, not this machine's clock, which is years past the save and would pay the two-hour cap
        Assert.Equal(27000UL, OfflineEarnings.Instance!.OfferedGold);
        // Makes sure that time really stood still in some frame, so the comparison covered a
        // pause.
        Assert.Contains(seen, s => s.TimeScale == 0f);
    }

    /// <summary>
    /// One entry repeated 3 times gives a frameCount of 3 and a checkpoint at 3. The rows below
    /// search for exact pieces of this text, spaces included, so a change here or in what ToText
    /// writes can break them.
    /// </summary>
    private static string Valid() => new Replay
    {
        GameVersion = "1.0.0+abc",
        Seed = 1,
        Entries = { new Replay.Entry { Repeat = 3, Delta = 1f / 60f, ScreenWidth = 540, ScreenHeight = 960, Pointer = new(1, 2), Keys = [68], Touches = [new(new(3, 4), Vector2.Zero, InputController.TouchPhase.Began)] } },
        ClockReads = { new Replay.ClockRead(0, RecordedNow) },
        Checkpoints = { new Replay.Checkpoint(3, "0123456789abcdef") },
        FinalHash = "0123456789abcdef",
    }.ToText();

    /// <summary>
    /// Each row replaces one piece of the valid text and gives words the message must hold. The
    /// "frames" row stays valid JSON, because the old list is handed to a key named "x" and only
    /// the 5 is at fault. The value 1e39 is too large for a float.
    /// </summary>
    [Theory]
    [InlineData("", "", "not valid JSON")]
    [InlineData("\"frames\"", "\"frames\": 5, \"x\"", "\"frames\" is not a list")]
    [InlineData("\"tessarine-replay\"", "\"other\"", "is not a replay of this game")]
    [InlineData("\"formatVersion\": 1", "\"formatVersion\": 2", "is a replay of format 2; this build reads format 1")]
    [InlineData("\"frameCount\": 3", "\"frameCount\": 4", "hold 3 frames, but \"frameCount\" says 4: the file was cut short or edited")]
    [InlineData("\"n\":3", "\"n\":3,\"jump\":1", "\"frames[0]\" holds \"jump\", which no frame has")]
    [InlineData("\"Began\"", "\"Hover\"", "\"frames[0].touches[0][4]\" \"Hover\" is not a touch phase")]
    [InlineData("[68]", "[4096]", "\"frames[0].keys[0]\" is 4096, outside 0 to 1023")]
    [InlineData("\"h\":960,", "", "gives one of \"w\" and \"h\" without the other")]
    [InlineData("\"language\": \"en\"", "\"language\": \"fr\"", "\"fr\" is not a language of the game")]
    [InlineData("\"finalHash\": \"0123456789abcdef\"", "\"finalHash\": \"xyz\"", "\"finalHash\" \"xyz\" is not a state hash")]
    [InlineData("T01:30:00.0000000Z", "T01:30:00.0000000", "\"clock[0]\" \"2027-01-01T01:30:00.0000000\" is not a UTC time")]
    [InlineData("\"seed\": 1", "\"seed\": \"1\"", "\"seed\" is \"1\", not a whole number")]
    [InlineData("\"x\":1", "\"x\":1e39", "\"frames[0].x\" is 1e39, not a number")]
    public void A_damaged_replay_is_refused_with_the_fault_and_where_it_lies(string find, string replace, string says)
    {
        var text = Valid();
        // Guards the rows: if the searched text were gone, nothing would be damaged.
        Assert.Contains(find, text);
        // A row with nothing to search for cuts the text in half instead, since string.Replace
        // throws on an empty search string.
        var damaged = find.Length == 0 ? text[..(text.Length / 2)] : text.Replace(find, replace);
        var e = Assert.Throws<ReplayException>(() => Replay.Parse(damaged, "bug.json"));
        Assert.StartsWith("bug.json ", e.Message);
        Assert.Contains(says, e.Message);
    }
}
