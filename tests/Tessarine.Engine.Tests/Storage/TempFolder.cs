/*
 * Gives a storage test a uniquely named directory that exists once the object is built, and
 * removes it with its contents on Dispose.
 */
using System.IO;

namespace Tessarine.Engine.Tests.Storage;

/// <summary>A fresh folder per test, deleted afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Dir { get; } = Directory.CreateTempSubdirectory("tessarine-storage-").FullName;

    public string File(string name) => Path.Combine(Dir, name);

    /// <summary>The file names in the folder, sorted.</summary>
    public string[] Names()
    {
        var names = Directory.GetFileSystemEntries(Dir);
        for (int i = 0; i < names.Length; i++) names[i] = Path.GetFileName(names[i]);
        // Enumeration order depends on the file system, so an ordinal sort makes the result
        // comparable.
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    public void Dispose()
    {
        if (Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true);
    }
}
