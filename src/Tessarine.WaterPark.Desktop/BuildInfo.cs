namespace Tessarine.Desktop;

/// <summary>What was built: the version (from the project file), the commit and the day, filled in by the build.</summary>
internal static partial class BuildInfo
{
    /// <summary>One line for --version and the top of the log, so a player's log says what they ran.</summary>
    public const string Line = DesktopApp.Title + " " + Version + " (commit " + Commit + ", built " + BuildDate + ")";
}
