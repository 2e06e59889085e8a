using System.Diagnostics;
using System.IO;

namespace Tessarine.Desktop.Tests;

/// <summary>Runs the real desktop executable, built beside these tests, as a separate process.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>The executable's build folder: same configuration as this test assembly.</summary>
    public static string BuildFolder()
    {
        // tests/Tessarine.WaterPark.Desktop.Tests/bin/<Configuration>/net10.0/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The last two folder names are reused for the desktop project: from bin/Release/net10.0
        // the framework is net10.0 and the configuration Release, so a Release test run starts the
        // Release program.
        string framework = here.Name, configuration = here.Parent!.Name;
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Tessarine.slnx"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException($"no Tessarine.slnx above {AppContext.BaseDirectory}");
        return Path.Combine(root.FullName, "src", "Tessarine.WaterPark.Desktop", "bin", configuration, framework);
    }

    // The game keeps a start profile in the user's cache folder: the tests' games share one of their own, so a
    // test run neither writes into the developer's cache nor starts from what the developer's games left there.
    private static readonly Lazy<string> testCache = new(() =>
    {
        var dir = Directory.CreateTempSubdirectory("tessarine-test-cache-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        };
        return dir;
    });

    /// <summary>
    /// A packaged executable to test instead of the build beside these tests (TESSARINE_GAME=/path/to/it), so the
    /// whole suite can be run against what a player gets.
    /// </summary>
    public static string? PackagedGame => Environment.GetEnvironmentVariable("TESSARINE_GAME") is { Length: > 0 } exe ? exe : null;

    private static ProcessStartInfo StartInfo(string[] args)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (PackagedGame is string exe)
        {
            Assert.True(File.Exists(exe), $"TESSARINE_GAME names no file: {exe}");
            psi.FileName = exe;
        }
        else
        {
            var dll = Path.Combine(BuildFolder(), "Tessarine.WaterPark.Desktop.dll");
            Assert.True(File.Exists(dll), $"the desktop executable is not built at {dll}");
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            psi.FileName = string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet;
            psi.ArgumentList.Add(dll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CACHE_HOME"] = testCache.Value;
        return psi;
    }

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>Runs it with <paramref name="environment"/> added to this process's variables.</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var psi = StartInfo(args);
        if (environment != null)
            foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the desktop did not exit within {timeout.TotalSeconds} s: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A running executable whose standard error is collected line by line.</summary>
    public sealed class Running : IDisposable
    {
        /// <summary>
        /// Written by the process's event threads and read by the test, so each access takes a lock
        /// on it.
        /// </summary>
        private readonly System.Text.StringBuilder err = new();
        public Process Process { get; }

        internal Running(Process p)
        {
            Process = p;
            // A null Data marks the end of the stream, not an empty line.
            p.ErrorDataReceived += (_, e) => { lock (err) if (e.Data != null) err.AppendLine(e.Data); };
            // The output is thrown away, but it still has to be read or the program could block on
            // a full pipe.
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
        }

        public string Stderr
        {
            get { lock (err) return err.ToString(); }
        }

        /// <summary>Waits until standard error holds <paramref name="text"/>.</summary>
        public void WaitFor(string text, TimeSpan timeout)
        {
            // Polls every 20 ms and gives up early if the process has already exited, so a crash
            // at start does not cost the full timeout.
            var watch = Stopwatch.StartNew();
            while (!Stderr.Contains(text))
            {
                if (Process.HasExited || watch.Elapsed > timeout) Assert.Fail($"the desktop never wrote '{text}'; it wrote: {Stderr}");
                System.Threading.Thread.Sleep(20);
            }
        }

        /// <summary>Sends a signal by name ("TERM", "KILL") to this process alone.</summary>
        public void Signal(string name)
        {
            // This relies on a kill command, so it works on Unix-like systems only. It returns
            // when that command is done, not when the game has ended; callers follow it with
            // WaitForExit.
            using var kill = Process.Start(new ProcessStartInfo("kill", ["-" + name, Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
            kill.WaitForExit();
        }

        public int WaitForExit(TimeSpan timeout)
        {
            if (!Process.WaitForExit(timeout))
            {
                Process.Kill(entireProcessTree: true);
                Assert.Fail($"the desktop did not exit within {timeout.TotalSeconds} s");
            }
            // The wait without a timeout also waits for the redirected output events to finish, so
            // Stderr is complete when this method returns.
            Process.WaitForExit();
            return Process.ExitCode;
        }

        public void Dispose()
        {
            // A test that fails half way would otherwise leave its game running on the save
            // folder.
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    public static Running Start(params string[] args) => StartWith(null, args);

    /// <summary>Starts the executable with some environment variables changed (a null value removes one).</summary>
    public static Running StartWith(Dictionary<string, string?>? environment, params string[] args)
    {
        var psi = StartInfo(args);
        if (environment != null)
            foreach (var (name, value) in environment)
                if (value == null) psi.Environment.Remove(name);
                else psi.Environment[name] = value;
        return new Running(Process.Start(psi)!);
    }
}
