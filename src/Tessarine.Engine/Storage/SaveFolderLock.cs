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
    public static SaveFolderLock? TryAcquire(string dir, out string holder)
    {
        var path = Path.Combine(dir, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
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
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
