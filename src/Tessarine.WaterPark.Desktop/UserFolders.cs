using System;
using System.IO;

namespace Tessarine.Desktop;

/// <summary>The systems whose conventions say where a program keeps its user's files.</summary>
internal enum UserSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// The game's folders for the user's data (saves, settings, the log) and cache (the start profile), where each
/// system's players and tools look for them: the freedesktop folders on Linux (and any other Unix), the roaming
/// and local application data on Windows, and the Library on macOS. The system is a parameter so that every
/// convention can be checked on any of them.
/// </summary>
internal static class UserFolders
{
    /// <summary>The folder's name where names are lower-case words (the freedesktop folders).</summary>
    public const string UnixName = "tessarine-waterpark";

    /// <summary>The folder's name where folders carry the program's own name (Windows, macOS).</summary>
    public const string AppName = DesktopApp.Title;

    public static UserSystem Current =>
        OperatingSystem.IsWindows() ? UserSystem.Windows : OperatingSystem.IsMacOS() ? UserSystem.MacOS : UserSystem.Linux;

    /// <summary>Where this system's user keeps the game's saves.</summary>
    public static string Data() => Data(Current, Environment.GetEnvironmentVariable, Home());

    /// <summary>Where this system's user keeps the game's cache.</summary>
    public static string Cache() => Cache(Current, Environment.GetEnvironmentVariable, Home());

    /// <summary>
    /// Linux: $XDG_DATA_HOME/tessarine-waterpark, else ~/.local/share/tessarine-waterpark. Windows:
    /// %APPDATA%\Tessarine Water Park (the roaming profile, which follows a player between machines). macOS:
    /// ~/Library/Application Support/Tessarine Water Park.
    /// </summary>
    public static string Data(UserSystem system, Func<string, string?> variable, string home) => system switch
    {
        UserSystem.Windows => Join(system, Variable(system, variable, "APPDATA") ?? Join(system, home, "AppData", "Roaming"), AppName),
        UserSystem.MacOS => Join(system, home, "Library", "Application Support", AppName),
        _ => Join(system, Variable(system, variable, "XDG_DATA_HOME") ?? Join(system, home, ".local", "share"), UnixName),
    };

    /// <summary>
    /// Linux: $XDG_CACHE_HOME/tessarine-waterpark, else ~/.cache/tessarine-waterpark. Windows:
    /// %LOCALAPPDATA%\Tessarine Water Park\Cache (a cache has no business roaming). macOS:
    /// ~/Library/Caches/Tessarine Water Park.
    /// </summary>
    public static string Cache(UserSystem system, Func<string, string?> variable, string home) => system switch
    {
        UserSystem.Windows => Join(system, Variable(system, variable, "LOCALAPPDATA") ?? Join(system, home, "AppData", "Local"), AppName, "Cache"),
        UserSystem.MacOS => Join(system, home, "Library", "Caches", AppName),
        _ => Join(system, Variable(system, variable, "XDG_CACHE_HOME") ?? Join(system, home, ".cache"), UnixName),
    };

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    // a variable that is unset, blank or not an absolute path is ignored, as the freedesktop rules ask: a relative
    // one would put the saves wherever the game happened to be started from
    private static string? Variable(UserSystem system, Func<string, string?> variable, string name)
    {
        var value = variable(name);
        if (string.IsNullOrWhiteSpace(value)) return null;
        bool absolute = system == UserSystem.Windows
            ? value.Length >= 3 && char.IsAsciiLetter(value[0]) && value[1] == ':' && value[2] is '\\' or '/' || value.StartsWith(@"\\", StringComparison.Ordinal)
            : value[0] == '/';
        return absolute ? value : null;
    }

    // with the named system's separator, whatever system this runs on
    private static string Join(UserSystem system, string first, params string[] rest)
    {
        char separator = system == UserSystem.Windows ? '\\' : '/';
        var path = first;
        foreach (var part in rest) path = path.Length == 0 || path[^1] is '/' or '\\' ? path + part : path + separator + part;
        return path;
    }
}
