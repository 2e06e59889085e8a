/*
 * Locates the built desktop program, runs it through the dotnet host and returns its exit code
 * with everything it printed. Run asks BuildFolder for the location, starts both stream readers,
 * and only then waits for the exit. A missing build or a run past the timeout fails the calling
 * test.
 */
using System.Diagnostics;
using System.IO;

namespace Tessarine.WaterPark.Tests.Desktop;

/// <summary>Runs the real desktop executable, built beside these tests, as a separate process.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>The executable's build folder: same configuration as this test assembly.</summary>
    public static string BuildFolder()
    {
        // tests/Tessarine.WaterPark.Tests/bin/<Configuration>/net10.0/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The last two folder names carry over to the desktop's own path: from bin/Debug/net10.0
        // come the framework net10.0 and the configuration Debug.
        string framework = here.Name, configuration = here.Parent!.Name;
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Tessarine.slnx"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException($"no Tessarine.slnx above {AppContext.BaseDirectory}");
        return Path.Combine(root.FullName, "src", "Tessarine.WaterPark.Desktop", "bin", configuration, framework);
    }

    public static Result Run(TimeSpan timeout, params string[] args)
    {
        var dll = Path.Combine(BuildFolder(), "Tessarine.WaterPark.Desktop.dll");
        Assert.True(File.Exists(dll), $"the desktop executable is not built at {dll}");
        // The dotnet command line sets this variable to the host it runs on, so the child uses the
        // same one; without it, dotnet is looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the program runs. Waiting first could hang, since a child
        // that fills a pipe blocks until someone reads it.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the desktop did not exit within {timeout.TotalSeconds} s: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        // Result blocks until each stream reaches its end, so the text is complete.
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
