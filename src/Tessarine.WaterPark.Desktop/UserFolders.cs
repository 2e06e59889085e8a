using System;
using System.IO;

namespace Tessarine.Desktop;

/// <summary>The game's folders under the user's data and cache folders, by the freedesktop convention.</summary>
internal static class UserFolders
{
    /// <summary>$<paramref name="xdgVariable"/>/tessarine-waterpark, else ~/<paramref name="underHome"/>/tessarine-waterpark.</summary>
    public static string Game(string xdgVariable, string underHome)
    {
        var xdg = Environment.GetEnvironmentVariable(xdgVariable);
        var root = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), underHome);
        return Path.Combine(root, "tessarine-waterpark");
    }
}
