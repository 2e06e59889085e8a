using System;
using System.IO;
using System.Runtime;

namespace Tessarine.Desktop;

/// <summary>
/// The runtime's record of the methods a windowed start compiles, kept in the user's cache folder
/// (<c>tessarine-waterpark/start-HASH.jitprofile</c>): the next start has the runtime compile them ahead on a thread
/// of its own while the scene is built, which is most of what building it costs. Without one (a first launch, a
/// folder that cannot be written) the start only runs as it did.
/// </summary>
/// <remarks>
/// The runtime reads and writes the file in place, and stops the process on one it cannot parse. So each game
/// has the runtime write a file of its own, which it then renames to one named by a hash of its bytes; a start
/// reads only a profile whose bytes still match its name, after taking it for itself (renamed to its own name).
/// Two games writing at once, a game killed while writing, or a file damaged on the disk never reach the runtime.
/// </remarks>
internal static class StartProfile
{
    private const string LatestPrefix = "start-", OwnPrefix = "running-", Extension = ".jitprofile";

    private static string? dir, own;

    /// <summary>Starts recording, with last launch's profile compiled ahead when there is a sound one.</summary>
    public static void Begin()
    {
        var cache = UserFolders.Cache();
        // no home folder: never a cache folder under wherever the game was started from
        if (!Path.IsPathRooted(cache)) return;
        try
        {
            var folder = Directory.CreateDirectory(cache).FullName;
            var name = OwnPrefix + Environment.ProcessId + Extension;
            TakeLatest(folder, name);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(name);
            (dir, own) = (folder, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // no cache folder: the start compiles as it goes
        }
    }

    /// <summary>
    /// Renames a sound profile in <paramref name="folder"/> to <paramref name="name"/>, for this game alone, and
    /// deletes the rest: damaged ones, a second one two games left, own files of other games. True when one was taken.
    /// </summary>
    internal static bool TakeLatest(string folder, string name)
    {
        var mine = Path.Combine(folder, name);
        bool taken = false;
        foreach (var file in Directory.GetFiles(folder, "*" + Extension))
        {
            var fileName = Path.GetFileName(file);
            // another game's own file is read already, and it writes a new one when it ends; one left by a game
            // that ended before renaming it, never
            if (fileName.StartsWith(OwnPrefix, StringComparison.Ordinal))
            {
                if (fileName != name) TryDelete(file);
                continue;
            }
            // anything else is the folder's own too (an earlier build's name)
            if (taken || !fileName.StartsWith(LatestPrefix, StringComparison.Ordinal) || !TryTake(file, fileName, mine)) TryDelete(file);
            else taken = true;
        }
        return taken;
    }

    // Renames a profile whose bytes match its name to this game's own; false for a damaged one.
    private static bool TryTake(string file, string fileName, string mine)
    {
        try
        {
            // another game may take it first
            File.Move(file, mine, overwrite: true);
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        if (fileName == LatestPrefix + Hash(File.ReadAllBytes(mine)) + Extension) return true;
        File.Delete(mine);
        return false;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (IOException)
        {
            // gone already
        }
    }

    /// <summary>Has the runtime write what it recorded, and makes that the latest profile. Any thread; once.</summary>
    public static void End()
    {
        // the runtime writes it in some seven thousand small writes (about 6 ms)
        ProfileOptimization.StartProfile(null);
        if (dir == null || own == null) return;
        try
        {
            var mine = Path.Combine(dir, own);
            if (!File.Exists(mine)) return;
            File.Move(mine, Path.Combine(dir, LatestPrefix + Hash(File.ReadAllBytes(mine)) + Extension), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // not written (a full disk): the next start records without compiling ahead
        }
    }

    // FNV-1a over the bytes: enough to tell a whole profile from a damaged one, and quick on 30 KB
    internal static string Hash(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (var b in bytes) h = (h ^ b) * 1099511628211UL;
        return h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }
}
