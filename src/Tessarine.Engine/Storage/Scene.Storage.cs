using System;
using System.IO;

namespace Tessarine.Engine;

public sealed partial class Scene
{
    // Set by InitStorage, which the constructor runs before anything can log or save.
    /// <summary>The scene's log (standard error, the log file once a save folder is set, the on-screen console).</summary>
    public Log Log { get; private set; } = null!;

    /// <summary>The key-value save store; in memory until <see cref="UseSaveDirectory"/>.</summary>
    public SaveStore Save { get; private set; } = null!;

    /// <summary>The player preferences; in memory until <see cref="UseSaveDirectory"/>.</summary>
    public Preferences Prefs { get; private set; } = null!;

    /// <summary>The folder given to <see cref="UseSaveDirectory"/>, or null while everything is in memory.</summary>
    public string? SaveDirectory { get; private set; }

    partial void InitStorage()
    {
        Log = new Log(Time);
        Save = SaveStore.InMemory(Log);
        Prefs = Preferences.InMemory(Log);
    }

    /// <summary>
    /// Creates <paramref name="dir"/> if missing, appends the log to <c>tessarine.log</c> there and loads
    /// <c>save.json</c> and <c>prefs.json</c> from it. The host calls this before building content.
    /// <paramref name="firstLine"/> (what is running) heads this run's part of the log, before anything the loads say.
    /// </summary>
    public void UseSaveDirectory(string dir, string? firstLine = null)
    {
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"cannot create the save folder {dir} ({ex.Message}); the game runs without saving");
            return;
        }
        SaveDirectory = dir;
        Log.OpenFile(System.IO.Path.Combine(dir, "tessarine.log"));
        if (firstLine != null) Log.Info(firstLine);
        Save = SaveStore.Open(System.IO.Path.Combine(dir, "save.json"), Log);
        Prefs = Preferences.Open(System.IO.Path.Combine(dir, "prefs.json"), Log);
    }
}
