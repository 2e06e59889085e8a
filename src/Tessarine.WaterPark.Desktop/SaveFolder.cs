using System;
using System.IO;
using System.Threading;
using Tessarine.Engine;

namespace Tessarine.Desktop;

/// <summary>The save folder, prepared and claimed (two games on one folder would overwrite each other's saves).</summary>
internal sealed class SaveFolder : IDisposable
{
    private readonly ManualResetEventSlim settled = new();
    private SaveFolderLock? held;
    private string? problem;

    /// <summary>Prepares and locks the folder; the problem in one line, or null once it is the game's.</summary>
    public string? Open(string dir)
    {
        try
        {
            if (Prepare(dir) is string unusable) return problem = unusable;
            held = SaveFolderLock.TryAcquire(dir, out var holder, out var badLock);
            if (badLock != null) problem = $"cannot use save folder '{dir}': {badLock}";
            else if (held == null)
                problem = $"cannot use save folder '{dir}': another game is running on it ({holder}); close that one or pick another folder with --save-dir";
            return problem;
        }
        finally
        {
            settled.Set();
        }
    }

    /// <summary>Waits for <see cref="Open"/> on another thread; its problem, or null.</summary>
    public string? WaitForProblem()
    {
        settled.Wait();
        return problem;
    }

    public void Dispose() => held?.Dispose();

    /// <summary>
    /// Creates <paramref name="dir"/> and proves it writable with a file of a fresh name that must not exist yet,
    /// removed as it closes: nothing planted in the folder is written through. Throws what the system says.
    /// </summary>
    internal static void ProveWritable(string dir, string prefix)
    {
        Directory.CreateDirectory(dir);
        using (new FileStream(Path.Combine(dir, prefix + Guid.NewGuid().ToString("N")), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1,
            FileOptions.DeleteOnClose)) { }
    }

    /// <summary>Creates the save folder and proves it writable; the problem in one line, or null.</summary>
    internal static string? Prepare(string dir)
    {
        try
        {
            ProveWritable(dir, ".write-test-");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"cannot use save folder '{dir}': {e.Message}";
        }
    }
}
