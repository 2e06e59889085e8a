/*
 * Holds a recorded run in memory and turns it into JSON text and back. ToText writes the header
 * fields, the run-length entries, the clock readings, the checkpoints and the final hashes;
 * WriteEntry leaves out values that equal their defaults, and ReadFrames puts the same defaults
 * back, so the two must change together. Screen sizes are carried from one entry to the next on
 * both sides, which makes the order of entries part of the data. Parse goes through the nested
 * Reader, which checks kinds and ranges and stops at the first fault with a ReplayException naming
 * the field. It checks the format and version before the other fields, and reads the frame count
 * before the clock readings and checkpoints, whose frame numbers it bounds.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tessarine.Input;
using Tessarine.Util;

namespace Tessarine.Host;

/// <summary>
/// A recorded run: what made it deterministic (the build's version, the seed, the screen, the language, the
/// options that change play, the saves it started from) and every input the game took, frame by frame, with the
/// state's hashes along the way and at the end. Stored as one JSON file, a frame a line.
/// </summary>
public sealed class Replay
{
    /// <summary>
    /// Parse compares this exactly, case included, before it looks at the other fields, so JSON of
    /// another kind is turned away as no replay rather than as a damaged one.
    /// </summary>
    public const string Format = "tessarine-replay";
    /// <summary>
    /// Parse takes this number alone, neither lower nor higher, so raising it makes recordings
    /// stored under the old number unplayable.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>Every frame a second, the state's positions are hashed, so a replay that drifts says from when.</summary>
    public const int CheckpointEvery = 60;

    /// <summary>
    /// Stands for a frame whose "dt" is absent from the file. Changing it would retime the frames
    /// already stored without one.
    /// </summary>
    public const float DefaultDelta = 1f / 60f;

    // far more than a day at 60 frames a second: a bigger count is damage, not a recording
    private const long MaxFrames = 100_000_000;
    /// <summary>
    /// Inclusive, so ReadFrames takes key codes 0 to 1023.
    /// </summary>
    private const int MaxKey = 1023;
    private const int MaxTouches = 10;

    /// <summary>The build's informational version ("1.2.0+commit").</summary>
    public string GameVersion { get; set; } = "";
    /// <summary>
    /// The full int range is valid, negative numbers included.
    /// </summary>
    public int Seed { get; set; }
    /// <summary>
    /// The size the run began with. ReadFrames falls back on it for leading frames that give no
    /// size; later changes live in the entries.
    /// </summary>
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    /// <summary>
    /// Stored as the code from LanguageName and turned back by the switch in Parse; a new language
    /// needs a case in both.
    /// </summary>
    public Util.Language Language { get; set; }

    /// <summary>The window opened once the level started (<c>--open</c>), or null.</summary>
    public string? OpenWindow { get; set; }

    // how the run was made; a replay needs none of them, they tell a reader what was played
    public bool FixedDt { get; set; }
    public bool Headless { get; set; }
    public bool Autoplay { get; set; }
    public string[] Arguments { get; set; } = [];

    /// <summary>The text of save.json and prefs.json when the run started, byte for byte as read; null when absent.</summary>
    public string? StartSave { get; set; }
    public string? StartPrefs { get; set; }

    /// <summary>
    /// In playing order. No entry stores its frame number: it follows from the Repeat counts before
    /// it, so inserting or removing one shifts the frames after it against the clock readings and
    /// checkpoints.
    /// </summary>
    public List<Entry> Entries { get; } = new();

    /// <summary>Every reading of the wall clock the game made, in order, with the frame it was made in.</summary>
    public List<ClockRead> ClockReads { get; } = new();

    /// <summary>
    /// Must be in ascending order of frame: InputReplayer waits at one checkpoint until its frame
    /// comes, so one whose frame had already passed would hold up those behind it.
    /// </summary>
    public List<Checkpoint> Checkpoints { get; } = new();

    /// <summary>The state's hash once the game had shut down, and the parts it is made of; null until finished.</summary>
    public string? FinalHash { get; set; }
    /// <summary>
    /// InputReplayer looks these up by name, and only when the final hashes differ, to list which
    /// parts changed, appeared or vanished.
    /// </summary>
    public List<StateHash.Part> FinalParts { get; } = new();

    /// <summary>Frames recorded.</summary>
    public long FrameCount
    {
        // Adds up the entries anew on each call, so keep it out of per-frame work. Entries
        // repeating 3, 1 and 56 times give 60. The sum is a long because the int counts together
        // may pass the range of an int.
        get
        {
            long n = 0;
            foreach (var e in Entries) n += e.Repeat;
            return n;
        }
    }

    /// <summary>The version without its build metadata ("1.2.0" of "1.2.0+commit"): two builds of one version play alike.</summary>
    public static string ReleaseOf(string version)
    {
        // Cuts at the first plus, so "1.2.0+a+b" also gives "1.2.0"; a version without one comes
        // back whole.
        int plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
    }

    /// <summary>One or more equal frames of input.</summary>
    public struct Entry
    {
        /// <summary>
        /// Must be set to at least 1. A default struct has 0 here, which FrameCount counts as no
        /// frame although InputReplayer would still play the entry once.
        /// </summary>
        public int Repeat;
        /// <summary>
        /// In seconds. ReadFrames accepts 0.000001 to 1 where the file gives it.
        /// </summary>
        public float Delta;
        /// <summary>
        /// Filled in for each entry in memory, even where the file leaves the size out because it
        /// did not change.
        /// </summary>
        public int ScreenWidth, ScreenHeight;
        public Vector2 Pointer;
        public bool Down;
        public float Wheel;
        // null when none: most frames have neither
        public int[]? Keys;
        /// <summary>
        /// Use null, not an empty array, for no touches, and likewise for the keys: an empty array
        /// would be written as an empty list, which ReadFrames refuses.
        /// </summary>
        public InputController.Touch[]? Touches;

        /// <summary>The focus the window took just before this entry's first frame, or null.</summary>
        public bool? Focus;

        /// <summary>Whether a frame with this input, and no focus change, is one more of this entry.</summary>
        public readonly bool SameInput(in Entry other) =>
            Focus == null && other.Focus == null
            && BitConverter.SingleToInt32Bits(Delta) == BitConverter.SingleToInt32Bits(other.Delta)
            && ScreenWidth == other.ScreenWidth && ScreenHeight == other.ScreenHeight
            && Pointer == other.Pointer && Down == other.Down && Wheel == other.Wheel
            && SameKeys(Keys, other.Keys) && SameTouches(Touches, other.Touches);

        /// <summary>
        /// Order counts: [3, 5] and [5, 3] are different, which costs one more entry but holds the
        /// same keys. With a null on either side the result is true only if both are null.
        /// </summary>
        private static bool SameKeys(int[]? a, int[]? b) => a == null || b == null ? a == b : a.AsSpan().SequenceEqual(b);

        private static bool SameTouches(InputController.Touch[]? a, InputController.Touch[]? b)
        {
            // Here == compares references, so this is true only when both are null.
            if (a == null || b == null) return a == b;
            if (a.Length != b.Length) return false;
            for (int i = 0; i < a.Length; i++)
                if (a[i] != b[i]) return false;
            return true;
        }
    }

    /// <summary>
    /// Utc must be of kind Utc, or the text written for it will not pass Parse. InputReplayer hands
    /// the readings out purely by their order in the list and does not consult Frame.
    /// </summary>
    public readonly record struct ClockRead(long Frame, DateTime Utc);

    /// <summary>
    /// Frame is the number of frames played when the hash was taken, so the first frame is 1. Hash
    /// is compared as text with the output of StateHash.Hex, hence lower-case digits only.
    /// </summary>
    public readonly record struct Checkpoint(long Frame, string Hash);

    // ---- writing ----

    /// <summary>Writes the replay to <paramref name="path"/> through a temporary file, so a half-written one never replaces another.</summary>
    public void Write(string path)
    {
        // The temporary file lies beside the target, so the move is a rename within one directory.
        // If writing throws, the file at the path is left as it was.
        var temp = path + ".tmp";
        // The encoding is given explicitly to leave out the byte-order mark, which some JSON
        // parsers reject.
        File.WriteAllText(temp, ToText(), new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// The outer layout is put together by hand so that each entry gets a line of its own; a
    /// Utf8JsonWriter produces only the single values, which keeps their escaping correct.
    /// </summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        Field(sb, "format", w => w.WriteStringValue(Format));
        Field(sb, "formatVersion", w => w.WriteNumberValue(FormatVersion));
        Field(sb, "gameVersion", w => w.WriteStringValue(GameVersion));
        Field(sb, "seed", w => w.WriteNumberValue(Seed));
        Field(sb, "screen", w => { w.WriteStartArray(); w.WriteNumberValue(ScreenWidth); w.WriteNumberValue(ScreenHeight); w.WriteEndArray(); });
        Field(sb, "language", w => w.WriteStringValue(LanguageName(Language)));
        Field(sb, "open", w => { if (OpenWindow == null) w.WriteNullValue(); else w.WriteStringValue(OpenWindow); });
        Field(sb, "fixedDt", w => w.WriteBooleanValue(FixedDt));
        Field(sb, "headless", w => w.WriteBooleanValue(Headless));
        Field(sb, "autoplay", w => w.WriteBooleanValue(Autoplay));
        Field(sb, "arguments", w => { w.WriteStartArray(); foreach (var a in Arguments) w.WriteStringValue(a); w.WriteEndArray(); });
        Field(sb, "startSave", w => { if (StartSave == null) w.WriteNullValue(); else w.WriteStringValue(StartSave); });
        Field(sb, "startPrefs", w => { if (StartPrefs == null) w.WriteNullValue(); else w.WriteStringValue(StartPrefs); });
        Field(sb, "frameCount", w => w.WriteNumberValue(FrameCount));
        sb.Append("  \"frames\": [");
        // No entry has a size of -1, so the first one writes its size. After that only a change
        // does: for 540x960, 540x960, 960x540 the first and third entries carry "w" and "h".
        int prevW = -1, prevH = -1;
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            sb.Append(i == 0 ? "\n    " : ",\n    ");
            bool screen = e.ScreenWidth != prevW || e.ScreenHeight != prevH;
            prevW = e.ScreenWidth;
            prevH = e.ScreenHeight;
            sb.Append(Json(w => WriteEntry(w, e, screen)));
        }
        sb.Append("\n  ],\n");
        Field(sb, "clock", w =>
        {
            w.WriteStartArray();
            foreach (var c in ClockReads)
            {
                w.WriteStartArray();
                w.WriteNumberValue(c.Frame);
                // The "o" format keeps all seven decimals of a second and ends in Z for a UTC
                // time, so the reading comes back to the tick. Parse expects exactly this form.
                w.WriteStringValue(c.Utc.ToString("o", CultureInfo.InvariantCulture));
                w.WriteEndArray();
            }
            w.WriteEndArray();
        });
        Field(sb, "checkpoints", w =>
        {
            w.WriteStartArray();
            foreach (var c in Checkpoints)
            {
                w.WriteStartArray();
                w.WriteNumberValue(c.Frame);
                w.WriteStringValue(c.Hash);
                w.WriteEndArray();
            }
            w.WriteEndArray();
        });
        // An object keyed by part name, so names should be unique. With no parts it is still
        // written, as an empty object, because Parse requires the member.
        sb.Append("  \"finalParts\": {");
        for (int i = 0; i < FinalParts.Count; i++)
        {
            sb.Append(i == 0 ? "\n    " : ",\n    ");
            var p = FinalParts[i];
            // The name goes through Json too, since it can contain the name of a game object or a
            // save key with characters that need escaping.
            sb.Append(Json(w => w.WriteStringValue(p.Name))).Append(": ").Append(Json(w => w.WriteStringValue(p.Hash)));
        }
        sb.Append("\n  },\n");
        // Written without Field because the last member of a JSON object must not be followed by a
        // comma.
        sb.Append("  \"finalHash\": ").Append(Json(w => { if (FinalHash == null) w.WriteNullValue(); else w.WriteStringValue(FinalHash); })).Append('\n');
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Three equal frames with the pointer held down at (10, 20), the default time and an unchanged
    /// screen become {"n":3,"x":10,"y":20,"down":true}. Apart from the screen size nothing is
    /// inherited: an entry without "keys" holds none, whatever the one before it held.
    /// </summary>
    private static void WriteEntry(Utf8JsonWriter w, in Entry e, bool screen)
    {
        w.WriteStartObject();
        if (e.Repeat != 1) w.WriteNumber("n", e.Repeat);
        // Compared by bits, so a time that is off by only the last bit is still written; rounding
        // it to the default would let a replay drift.
        if (BitConverter.SingleToInt32Bits(e.Delta) != BitConverter.SingleToInt32Bits(DefaultDelta)) w.WriteNumber("dt", e.Delta);
        if (screen)
        {
            w.WriteNumber("w", e.ScreenWidth);
            w.WriteNumber("h", e.ScreenHeight);
        }
        if (e.Focus is bool focus) w.WriteBoolean("focus", focus);
        w.WriteNumber("x", e.Pointer.X);
        w.WriteNumber("y", e.Pointer.Y);
        if (e.Down) w.WriteBoolean("down", true);
        if (e.Wheel != 0f) w.WriteNumber("wheel", e.Wheel);
        if (e.Keys != null)
        {
            w.WriteStartArray("keys");
            foreach (var k in e.Keys) w.WriteNumberValue(k);
            w.WriteEndArray();
        }
        if (e.Touches != null)
        {
            w.WriteStartArray("touches");
            foreach (var t in e.Touches)
            {
                w.WriteStartArray();
                w.WriteNumberValue(t.Position.X);
                w.WriteNumberValue(t.Position.Y);
                w.WriteNumberValue(t.DeltaPosition.X);
                w.WriteNumberValue(t.DeltaPosition.Y);
                // The phase is stored by name, so renaming a member of TouchPhase makes recordings
                // that use it unreadable, while renumbering does not.
                w.WriteStringValue(t.Phase.ToString());
                w.WriteEndArray();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// The name is put in unescaped and must be a plain literal. The comma after the value means
    /// something must always follow.
    /// </summary>
    private static void Field(StringBuilder sb, string name, Action<Utf8JsonWriter> value) =>
        sb.Append("  \"").Append(name).Append("\": ").Append(Json(value)).Append(",\n");

    private static string Json(Action<Utf8JsonWriter> write)
    {
        using var ms = new MemoryStream();
        // The writer must be disposed before the stream is read: it buffers its output and passes
        // it on only when flushed or disposed.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            write(w);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Any value but ChineseSimplified becomes "en", so a language added to the enum would be
    /// recorded as English until it has a case here.
    /// </summary>
    public static string LanguageName(Util.Language language) => language == Util.Language.ChineseSimplified ? "zh-Hans" : "en";

    // ---- reading ----

    /// <summary>Reads a replay file; throws <see cref="ReplayException"/> with a message naming the file and the fault.</summary>
    public static Replay Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access errors become a ReplayException; others, such as an invalid path
            // argument, pass through unchanged.
            throw new ReplayException($"cannot read the replay '{path}': {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Reads a replay's text; <paramref name="name"/> names it in messages.</summary>
    public static Replay Parse(string text, string name)
    {
        JsonDocument doc;
        try
        {
            // The deepest valid nesting is five levels: the root, "frames", a frame, its "touches"
            // and one touch. Anything past 16 fails as a JsonException and is reported like other
            // broken JSON.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the 1 added to match what an editor shows.
            throw new ReplayException($"{name} is damaged: not valid JSON (line {(e.LineNumber ?? 0) + 1}): it cannot be played");
        }
        // Elements are views into the document and die with it, so whatever the replay keeps is
        // copied out as strings and numbers inside this block.
        using (doc)
        {
            var r = new Reader(name);
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty and GetString throw their own
            // exceptions on an element of the wrong kind.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != Format)
                throw new ReplayException($"{name} is not a replay of this game (no \"format\": \"{Format}\")");
            int version = r.IntField(root, "formatVersion", 1, int.MaxValue);
            if (version != FormatVersion)
                throw new ReplayException($"{name} is a replay of format {version}; this build reads format {FormatVersion}");
            // Initializers run from top to bottom, so the first bad field in this order is the one
            // reported.
            var replay = new Replay
            {
                GameVersion = r.String(root, "gameVersion"),
                Seed = r.IntField(root, "seed", int.MinValue, int.MaxValue),
                Language = r.String(root, "language") switch
                {
                    "en" => Util.Language.English,
                    "zh-Hans" => Util.Language.ChineseSimplified,
                    var other => throw r.Fault("language", $"\"{other}\" is not a language of the game (en, zh-Hans)"),
                },
                OpenWindow = r.OptionalString(root, "open"),
                FixedDt = r.Bool(root, "fixedDt"),
                Headless = r.Bool(root, "headless"),
                Autoplay = r.Bool(root, "autoplay"),
                StartSave = r.OptionalString(root, "startSave"),
                StartPrefs = r.OptionalString(root, "startPrefs"),
            };
            var screen = r.Array(root, "screen");
            if (screen.GetArrayLength() != 2) throw r.Fault("screen", "is not [width, height]");
            replay.ScreenWidth = r.Int(screen[0], "screen[0]", 1, 16384);
            replay.ScreenHeight = r.Int(screen[1], "screen[1]", 1, 16384);
            var args = new List<string>();
            int ai = 0;
            foreach (var a in r.Array(root, "arguments").EnumerateArray())
                args.Add(r.StringValue(a, $"arguments[{ai++}]"));
            replay.Arguments = args.ToArray();

            // Read ahead of the frames because it is needed three times below: to check their sum
            // and to bound the clock readings and the checkpoints.
            long declared = r.LongField(root, "frameCount", 0, MaxFrames);
            ReadFrames(r, r.Array(root, "frames"), replay);
            // Catches a file that is valid JSON but has lost or gained frame lines.
            if (replay.FrameCount != declared)
                throw r.Fault("frames", $"hold {replay.FrameCount} frames, but \"frameCount\" says {declared}: the file was cut short or edited");

            int ci = 0;
            foreach (var c in r.Array(root, "clock").EnumerateArray())
            {
                string at = $"clock[{ci++}]";
                if (c.ValueKind != JsonValueKind.Array || c.GetArrayLength() != 2) throw r.Fault(at, "is not [frame, UTC time]");
                // Runs from 0 to one past the last frame: a run of 600 frames may have readings
                // marked 0 to 601.
                long frame = r.Long(c[0], at + "[0]", 0, declared + 1);
                var s = r.StringValue(c[1], at + "[1]");
                // RoundtripKind takes the kind from the text, so only a time ending in Z comes out
                // as Utc; one with an offset or no zone is refused.
                if (!DateTime.TryParseExact(s, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var utc) || utc.Kind != DateTimeKind.Utc)
                    throw r.Fault(at, $"\"{s}\" is not a UTC time");
                replay.ClockReads.Add(new ClockRead(frame, utc));
            }
            int ki = 0;
            foreach (var c in r.Array(root, "checkpoints").EnumerateArray())
            {
                string at = $"checkpoints[{ki++}]";
                if (c.ValueKind != JsonValueKind.Array || c.GetArrayLength() != 2) throw r.Fault(at, "is not [frame, hash]");
                // The lowest frame is 1, so a recording of no frames can have no checkpoints.
                replay.Checkpoints.Add(new Checkpoint(r.Long(c[0], at + "[0]", 1, declared), r.Hash(c[1], at + "[1]")));
            }
            if (!root.TryGetProperty("finalParts", out var parts) || parts.ValueKind != JsonValueKind.Object) throw r.Fault("finalParts", "is missing or not an object");
            foreach (var p in parts.EnumerateObject()) replay.FinalParts.Add(new StateHash.Part(p.Name, r.Hash(p.Value, "finalParts." + p.Name)));
            // The member must be present even when it is null: null marks a run without a final
            // hash, for which InputReplayer's result gives no verdict, while a missing member
            // counts as damage.
            if (!root.TryGetProperty("finalHash", out var fh)) throw r.Fault("finalHash", "is missing");
            replay.FinalHash = fh.ValueKind == JsonValueKind.Null ? null : r.Hash(fh, "finalHash");
            return replay;
        }
    }

    private static void ReadFrames(Reader r, JsonElement frames, Replay replay)
    {
        int i = 0;
        // The size carried from frame to frame; -1 means that none has been given yet.
        int w = -1, h = -1;
        long total = 0;
        foreach (var f in frames.EnumerateArray())
        {
            string at = $"frames[{i}]";
            if (f.ValueKind != JsonValueKind.Object) throw r.Fault(at, "is not an object");
            // An unknown name is refused because a misspelt one would otherwise pass as an absent
            // field and quietly take its default. A field added to WriteEntry must be added here
            // as well.
            foreach (var p in f.EnumerateObject())
                if (p.Name is not ("n" or "dt" or "w" or "h" or "focus" or "x" or "y" or "down" or "wheel" or "keys" or "touches"))
                    throw r.Fault(at, $"holds \"{p.Name}\", which no frame has");
            var e = new Entry
            {
                Repeat = f.TryGetProperty("n", out var n) ? r.Int(n, at + ".n", 1, int.MaxValue) : 1,
                Delta = f.TryGetProperty("dt", out var dt) ? r.Float(dt, at + ".dt", 1e-6f, 1f) : DefaultDelta,
                Pointer = new Vector2(r.Float(r.Get(f, "x", at), at + ".x", -1e6f, 1e6f), r.Float(r.Get(f, "y", at), at + ".y", -1e6f, 1e6f)),
                Down = f.TryGetProperty("down", out var down) && r.BoolValue(down, at + ".down"),
                Wheel = f.TryGetProperty("wheel", out var wheel) ? r.Float(wheel, at + ".wheel", -1e4f, 1e4f) : 0f,
                Focus = f.TryGetProperty("focus", out var focus) ? r.BoolValue(focus, at + ".focus") : null,
            };
            // The != evaluates both lookups, so fw and fh are both set, to an element of kind
            // Undefined where absent. Past this line they are present together or absent together,
            // and testing fw alone is enough.
            if (f.TryGetProperty("w", out var fw) != f.TryGetProperty("h", out var fh)) throw r.Fault(at, "gives one of \"w\" and \"h\" without the other");
            if (fw.ValueKind != JsonValueKind.Undefined)
            {
                w = r.Int(fw, at + ".w", 1, 16384);
                h = r.Int(fh, at + ".h", 1, 16384);
            }
            else if (w < 0)
            {
                w = replay.ScreenWidth;
                h = replay.ScreenHeight;
            }
            e.ScreenWidth = w;
            e.ScreenHeight = h;
            if (f.TryGetProperty("keys", out var keys))
            {
                // An empty list is a fault because no keys is expressed by leaving the member out.
                if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0) throw r.Fault(at + ".keys", "is not a list of key codes");
                e.Keys = new int[keys.GetArrayLength()];
                for (int k = 0; k < e.Keys.Length; k++) e.Keys[k] = r.Int(keys[k], $"{at}.keys[{k}]", 0, MaxKey);
            }
            if (f.TryGetProperty("touches", out var touches))
            {
                if (touches.ValueKind != JsonValueKind.Array || touches.GetArrayLength() is 0 or > MaxTouches)
                    throw r.Fault(at + ".touches", $"is not a list of 1 to {MaxTouches} touches");
                e.Touches = new InputController.Touch[touches.GetArrayLength()];
                for (int t = 0; t < e.Touches.Length; t++)
                {
                    string tat = $"{at}.touches[{t}]";
                    var tt = touches[t];
                    if (tt.ValueKind != JsonValueKind.Array || tt.GetArrayLength() != 5) throw r.Fault(tat, "is not [x, y, dx, dy, phase]");
                    var phaseName = r.StringValue(tt[4], tat + "[4]");
                    // TryParse also takes a number as text, even one that matches no phase;
                    // IsDefined refuses those.
                    if (!Enum.TryParse<InputController.TouchPhase>(phaseName, ignoreCase: false, out var phase) || !Enum.IsDefined(phase))
                        throw r.Fault(tat + "[4]", $"\"{phaseName}\" is not a touch phase");
                    e.Touches[t] = new InputController.Touch(
                        new Vector2(r.Float(tt[0], tat + "[0]", -1e6f, 1e6f), r.Float(tt[1], tat + "[1]", -1e6f, 1e6f)),
                        new Vector2(r.Float(tt[2], tat + "[2]", -1e6f, 1e6f), r.Float(tt[3], tat + "[3]", -1e6f, 1e6f)), phase);
                }
            }
            total += e.Repeat;
            // Tested at each entry, so a huge count stops the reading at once. The long cannot
            // overflow: at most 100,000,000 plus one int's maximum of 2,147,483,647 is ever
            // reached.
            if (total > MaxFrames) throw r.Fault(at, $"brings the frames past {MaxFrames}");
            replay.Entries.Add(e);
            i++;
        }
    }

    /// <summary>Reads fields, turning each fault into a message that says where it lies.</summary>
    private readonly struct Reader(string name)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so that callers write the throw themselves
        /// and can use it inside expressions.
        /// </summary>
        public ReplayException Fault(string at, string what) => new($"{name} is damaged: \"{at}\" {what}; it cannot be played");

        /// <summary>
        /// The optional path names the parent: key "x" with "frames[3]" is reported as
        /// "frames[3].x", while a field of the root is reported by its key alone.
        /// </summary>
        public JsonElement Get(JsonElement obj, string key, string? at = null)
        {
            if (!obj.TryGetProperty(key, out var v)) throw Fault(at == null ? key : $"{at}.{key}", "is missing");
            return v;
        }

        public JsonElement Array(JsonElement obj, string key)
        {
            var v = Get(obj, key);
            if (v.ValueKind != JsonValueKind.Array) throw Fault(key, "is not a list");
            return v;
        }

        public string String(JsonElement obj, string key) => StringValue(Get(obj, key), key);

        public string? OptionalString(JsonElement obj, string key)
        {
            // Get still demands the key, so null has to be written out; a missing key is a fault.
            var v = Get(obj, key);
            return v.ValueKind == JsonValueKind.Null ? null : StringValue(v, key);
        }

        public string StringValue(JsonElement v, string at) =>
            v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fault(at, $"is {Excerpt(v)}, not a text");

        public bool Bool(JsonElement obj, string key) => BoolValue(Get(obj, key), key);

        public bool BoolValue(JsonElement v, string at) => v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fault(at, $"is {Excerpt(v)}, not true or false"),
        };

        public int IntField(JsonElement obj, string key, int min, int max) => Int(Get(obj, key), key, min, max);

        /// <summary>
        /// The cast loses nothing, as Long has already held the value between two ints.
        /// </summary>
        public int Int(JsonElement v, string at, int min, int max) => (int)Long(v, at, min, max);

        public long LongField(JsonElement obj, string key, long min, long max) => Long(Get(obj, key), key, min, max);

        public long Long(JsonElement v, string at, long min, long max)
        {
            // The kind comes first because TryGetInt64 throws on anything but a number. A fraction
            // such as 1.5 makes it return false.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n)) throw Fault(at, $"is {Excerpt(v)}, not a whole number");
            if (n < min || n > max) throw Fault(at, $"is {n}, outside {min} to {max}");
            return n;
        }

        public float Float(JsonElement v, string at, float min, float max)
        {
            // A number too large for a float, such as 1e50, can be parsed as infinity, which
            // IsFinite turns away.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float x) || !float.IsFinite(x)) throw Fault(at, $"is {Excerpt(v)}, not a number");
            if (x < min || x > max) throw Fault(at, $"is {x.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            return x;
        }

        public string Hash(JsonElement v, string at)
        {
            var s = StringValue(v, at);
            // Upper-case digits are refused too, since hashes are later compared as text.
            if (!StateHash.IsHash(s)) throw Fault(at, $"\"{s}\" is not a state hash (16 hexadecimal digits)");
            return s;
        }

        private static string Excerpt(JsonElement v)
        {
            // Keeps messages short when the wrong value is a long list or text: up to 40
            // characters are shown whole, and from 41 on the first 40 with an ellipsis.
            var raw = v.GetRawText();
            return raw.Length <= 40 ? raw : raw[..40] + "…";
        }
    }
}
