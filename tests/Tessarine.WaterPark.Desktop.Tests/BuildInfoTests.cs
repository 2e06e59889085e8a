using System.IO;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Tessarine.Desktop.Tests;

/// <summary>What a player's copy says it is: on --version and at the top of its log.</summary>
public sealed class BuildInfoTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string dir = Directory.CreateTempSubdirectory("tessarine-buildinfo-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Version_prints_the_projects_version_the_commit_and_the_day_and_exits_0()
    {
        var r = DesktopProcess.Run(Timeout, "--version");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Equal("", r.Stderr);
        var line = Assert.Single(r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(BuildInfo.Line, line);
        Assert.Matches(new Regex(@"^Tessarine Water Park \d+\.\d+\.\d+ \(commit ([0-9a-f]{7,40}|unknown), built \d{4}-\d{2}-\d{2}\)$"), line);
        // one place: the assembly's own version is the same <Version> of the project file
        var informational = typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Equal(BuildInfo.Version, informational);
    }

    // the line comes before anything loading the saves says, so even a run that starts with a warning is named
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_logs_first_line_of_each_run_names_the_build(bool damagedSave)
    {
        if (damagedSave) File.WriteAllText(Path.Combine(dir, "save.json"), "{ not json");
        for (int run = 0; run < 2; run++)
        {
            var r = DesktopProcess.Run(Timeout, "--headless", "--frames", "2", "--save-dir", dir);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        }
        var lines = File.ReadAllLines(Path.Combine(dir, "tessarine.log"));
        var runs = lines.Select((l, i) => (l, i)).Where(x => x.l.EndsWith("[info] " + BuildInfo.Line, StringComparison.Ordinal)).Select(x => x.i).ToArray();
        Assert.Equal(2, runs.Length);
        Assert.Equal(0, runs[0]);
        if (damagedSave) Assert.Contains("[warn]", lines[1]);
    }
}

/// <summary>The papers a release package carries beside the game.</summary>
public sealed class PackagingTests
{
    private static string Repo(params string[] parts)
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Tessarine.slnx"))) root = root.Parent;
        return Path.Combine([root!.FullName, .. parts]);
    }

    // the players' readmes print the keys from this file; the game's --help from its own text
    [Fact]
    public void The_players_readme_lists_the_keys_the_game_has()
    {
        var keys = File.ReadAllText(Repo("packaging", "keys.txt")).ReplaceLineEndings("\n").TrimEnd();
        Assert.Equal(CommandLineOptions.KeysHelp.ReplaceLineEndings("\n").TrimEnd(), keys);
        foreach (var readme in Directory.GetFiles(Repo("packaging"), "README-*.txt"))
            Assert.Contains("@KEYS@", File.ReadAllText(readme));
    }
}
