using System;
using System.Globalization;
using System.IO;
using System.Text;

namespace Tessarine.Engine;

/// <summary>
/// Claims a save folder for one running game: <c>tessarine.lock</c> there, held open exclusively until disposed.
/// The system lets go of it when the process ends in any way, so a crash leaves nothing to clean up.
/// </summary>
public sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "tessarine.lock";

    private FileStream? stream;

    private SaveFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// The lock, or null when another game holds it; <paramref name="holder"/> then says which
    /// ("process 1234, started 2026-12-23T10:15:00Z") as far as it can be known.
    /// </summary>
    public static SaveFolderLock? TryAcquire(string dir, out string holder) => TryAcquire(dir, out holder, out _);

    /// <summary>
    /// As <see cref="TryAcquire(string, out string)"/>; when the lock's name is taken by something that is not a
    /// regular file (a link, a named pipe, a folder), null with <paramref name="unusable"/> saying what it is and
    /// what to do: nothing is ever written through it.
    /// </summary>
    public static SaveFolderLock? TryAcquire(string dir, out string holder, out string? unusable)
    {
        var path = Path.Combine(dir, FileName);
        unusable = null;
        try
        {
            var stream = Open(path, out string? notRegular);
            if (stream == null)
            {
                holder = "";
                unusable = $"{FileName} there is {notRegular}, not a file the game made; remove it and start again";
                return null;
            }
            var me = string.Create(CultureInfo.InvariantCulture, $"process {Environment.ProcessId}, started {DateTime.UtcNow:yyyy-MM-dd'T'HH:mm:ss'Z'}");
            stream.SetLength(0);
            stream.Write(Encoding.UTF8.GetBytes(me + "\n"));
            stream.Flush();
            holder = me;
            return new SaveFolderLock(stream);
        }
        catch (IOException)
        {
            // .NET's own reads would be refused by the lock too: read the holder's line past it
            var text = FileSystemCalls.ReadUnlocked(path, 200)?.Trim();
            holder = string.IsNullOrEmpty(text) ? "its process could not be told" : text;
            return null;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or NotSupportedException)
        {
            // a folder or a device in the lock's place, where the safe open cannot be had
            holder = "";
            unusable = $"{FileName} there cannot be used as the game's lock ({e.Message}); remove it and start again";
            return null;
        }
    }

    // Held exclusively: the same lock .NET takes for a file opened unshared, so games of any build exclude each other.
    private static FileStream? Open(string path, out string? notRegular)
    {
        notRegular = null;
        if (!FileSystemCalls.CanOpenSafely) return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var stream = FileSystemCalls.OpenRegular(path, append: false, out notRegular);
        if (stream == null || FileSystemCalls.TryLockExclusive(stream)) return stream;
        stream.Dispose();
        throw new IOException("held by another game");
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
