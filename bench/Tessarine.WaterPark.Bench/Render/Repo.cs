using System;
using System.Diagnostics;
using System.IO;

namespace Tessarine.Bench.Render;

/// <summary>Where the built game and the tools are, and running them as child processes.</summary>
internal static class Repo
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tessarine.slnx"))) return dir.FullName;
        throw new InvalidOperationException("cannot find the repository (Tessarine.slnx) above " + AppContext.BaseDirectory);
    }

    public static string GameDll(string root) =>
        Path.Combine(root, "src", "Tessarine.WaterPark.Desktop", "bin", "Release", "net10.0", "Tessarine.WaterPark.Desktop.dll");

    /// <summary>Writes the big park's save into <paramref name="dir"/> afresh (the game saves over it when it quits).</summary>
    public static void WriteBigPark(string root, string dir, int visitors)
    {
        var p = Run("python3", $"\"{Path.Combine(root, "tools", "big-park-save.py")}\" \"{dir}\" --visitors {visitors}");
        if (p.ExitCode != 0) throw new InvalidOperationException($"big-park-save.py failed:\n{p.Stderr}");
    }

    /// <summary>Runs this benchmark program again with other arguments; its standard output.</summary>
    public static string RunSelf(string arguments)
    {
        var self = Environment.ProcessPath!;
        var dll = typeof(Repo).Assembly.Location;
        // under `dotnet run` the process is the dotnet host, which needs the assembly named
        var p = Path.GetFileNameWithoutExtension(self) == "dotnet" ? Run(self, $"\"{dll}\" {arguments}") : Run(self, arguments);
        if (p.ExitCode != 0) throw new InvalidOperationException($"'{arguments}' exited {p.ExitCode}:\n{p.Stderr}");
        return p.Stdout;
    }

    public readonly record struct Result(int ExitCode, string Stdout, string Stderr, TimeSpan Elapsed);

    public static Result Run(string file, string arguments)
    {
        var info = new ProcessStartInfo(file, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {file}");
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return new Result(p.ExitCode, stdout, stderr.Result, watch.Elapsed);
    }
}
