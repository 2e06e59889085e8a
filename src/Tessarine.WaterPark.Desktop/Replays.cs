using System;
using System.IO;
using System.Reflection;
using Tessarine.Host;
using Tessarine.Platform;

namespace Tessarine.Desktop;

/// <summary>
/// The executable's side of recordings and replays: the build's version, the starting saves a recording carries,
/// and the folder a replay plays in (a temporary one unless <c>--save-dir</c> names one).
/// </summary>
internal static class Replays
{
    public const string SaveFile = "save.json";
    public const string PrefsFile = "prefs.json";

    /// <summary>Exit code of a replay that played but ended in another state than its recording.</summary>
    public const int DifferentState = 3;

    /// <summary>The build's informational version ("1.2.0+commit"), which a recording keeps and a replay checks.</summary>
    public static string BuildVersion { get; } =
        typeof(Replays).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>A recording's header: what the run starts from, read before the game loads the saves.</summary>
    public static Replay Header(CommandLineOptions options, int seed, (int W, int H) screen, Util.Language language) => new()
    {
        GameVersion = BuildVersion,
        Seed = seed,
        ScreenWidth = screen.W,
        ScreenHeight = screen.H,
        Language = language,
        OpenWindow = options.OpenWindow,
        FixedDt = options.FixedDt,
        Headless = options.Headless,
        Autoplay = options.Autoplay,
        Arguments = options.Arguments,
        StartSave = ReadIfThere(Path.Combine(options.SaveDirectory, SaveFile)),
        StartPrefs = ReadIfThere(Path.Combine(options.SaveDirectory, PrefsFile)),
    };

    /// <summary>Why a recording could not be written to <paramref name="path"/>, said before the run; null when it can.</summary>
    public static string? RecordProblem(string path)
    {
        try
        {
            if (Directory.Exists(path)) return $"cannot record to '{path}': it is a folder";
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot record to '{path}': {e.Message}";
        }
    }

    /// <summary>Writes the finished recording; the problem in one line, or null.</summary>
    public static string? Write(Replay replay, string path)
    {
        try
        {
            replay.Write(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not write the recording to '{path}': {e.Message}";
        }
    }

    /// <summary>A replay ready to play: the recording, checked against this build, and the options it plays with.</summary>
    public sealed class Session : IDisposable
    {
        private readonly string? temporary;

        public Replay Replay { get; }
        public CommandLineOptions Options { get; }

        /// <summary>A note for the player before it plays (a recording of another build of this version), or null.</summary>
        public string? Note { get; }

        private Session(Replay replay, CommandLineOptions options, string? temporary, string? note)
        {
            Replay = replay;
            Options = options;
            this.temporary = temporary;
            Note = note;
        }

        /// <summary>Reads and checks the replay; throws <see cref="ReplayException"/> with the reason it cannot be played.</summary>
        public static Session Open(CommandLineOptions options)
        {
            var path = options.Replay!;
            var replay = Tessarine.Host.Replay.Load(path);
            string recorded = Tessarine.Host.Replay.ReleaseOf(replay.GameVersion), mine = Tessarine.Host.Replay.ReleaseOf(BuildVersion);
            if (recorded != mine)
                throw new ReplayException($"{path} was recorded with version {recorded}; this is version {mine}, which may play it otherwise: play it with version {recorded}");
            if (replay.FrameCount == 0) throw new ReplayException($"{path} holds no frames: there is nothing to play");
            string? note = replay.GameVersion != BuildVersion
                ? $"{path} was recorded with build {replay.GameVersion}; this is build {BuildVersion} of the same version"
                : null;

            string? temporary = null;
            string dir;
            if (SaveDirGiven(options.Arguments))
            {
                dir = options.SaveDirectory;
                Check(replay.StartSave, Path.Combine(dir, SaveFile), path);
                Check(replay.StartPrefs, Path.Combine(dir, PrefsFile), path);
            }
            else
                // never the player's own folder: the replay's game saves as it plays
                dir = temporary = Directory.CreateTempSubdirectory("tessarine-replay-").FullName;
            return new Session(replay, options.ForReplay(replay, dir), temporary, note);
        }

        public void Dispose()
        {
            if (temporary == null) return;
            try
            {
                Directory.Delete(temporary, recursive: true);
            }
            catch (IOException)
            {
                // left for the system's cleaning of its temporary folder
            }
        }

        private static void Check(string? start, string file, string path)
        {
            var there = ReadIfThere(file);
            if (there == null || there == start) return;
            throw new ReplayException(start == null
                ? $"{path} starts from a new game, but {file} holds a save: give --save-dir an empty folder, or leave it out to play in a temporary one"
                : $"{path} starts from another save than {file} holds: give --save-dir an empty folder, or leave it out to play in a temporary one");
        }
    }

    /// <summary>Puts the saves the recording started from into the game's folder, once it is the game's.</summary>
    public static void WriteStartSaves(Replay replay, string dir)
    {
        try
        {
            WriteIfGiven(replay.StartSave, Path.Combine(dir, SaveFile));
            WriteIfGiven(replay.StartPrefs, Path.Combine(dir, PrefsFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"could not put the replay's starting save in '{dir}': {e.Message}");
        }
    }

    private static void WriteIfGiven(string? text, string file)
    {
        if (text == null || File.Exists(file)) return;
        File.WriteAllText(file, text);
    }

    private static bool SaveDirGiven(string[] args)
    {
        foreach (var a in args)
            if (a.StartsWith("--save-dir", StringComparison.Ordinal)) return true;
        return false;
    }

    private static string? ReadIfThere(string file)
    {
        try
        {
            return File.Exists(file) ? File.ReadAllText(file) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // an unreadable save is the game's to report; the recording says the run began without it
            return null;
        }
    }
}
