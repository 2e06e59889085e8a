using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Raylib_cs;

namespace Tessarine.Bench.Render;

/// <summary>
/// How long the game takes from launch to its first frame against a bare Raylib-cs window: each is started as
/// its own process that draws one frame and quits, timed from launch to exit, in interleaved rounds.
/// </summary>
internal static class StartupComparison
{
    /// <summary>startup [--rounds 7] [--game EXECUTABLE]...</summary>
    /// <remarks>
    /// Each --game times a packaged game (an unpacked release archive's executable, or a build's dll) instead of the
    /// Release build; several are timed side by side, each once a round, with the bare window.
    /// </remarks>
    public static int Run(string[] args)
    {
        int rounds = 7;
        var packaged = new List<string>();
        for (int i = 0; i < args.Length; i += 2)
        {
            if (i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"startup: '{args[i]}' needs a value");
                return 2;
            }
            if (args[i] == "--rounds" && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int r) && r > 0) rounds = r;
            else if (args[i] == "--game") packaged.Add(Path.GetFullPath(args[i + 1]));
            else
            {
                Console.Error.WriteLine($"startup: unknown option or bad value '{args[i]} {args[i + 1]}' (startup [--rounds N] [--game EXECUTABLE]...)");
                return 2;
            }
        }
        // what each round starts: the packaged games named, else the Release build through the dotnet host
        var games = new List<(string Name, string File, string Prefix)>();
        foreach (var exe in packaged)
        {
            if (!File.Exists(exe))
            {
                Console.Error.WriteLine($"startup: no executable at {exe}");
                return 1;
            }
            // a build's dll goes through the dotnet host, as a developer starts it
            games.Add(exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? (exe, "dotnet", $"\"{exe}\" ") : (exe, exe, ""));
        }
        if (games.Count == 0)
        {
            var dll = Repo.GameDll(Repo.Root());
            if (!File.Exists(dll))
            {
                Console.Error.WriteLine($"startup: build the game first (dotnet build src/Tessarine.WaterPark.Desktop -c Release); no {dll}");
                return 1;
            }
            games.Add(("game", "dotnet", $"\"{dll}\" "));
        }
        var save = Path.Combine(Path.GetTempPath(), "tessarine-startup-bench-" + Environment.ProcessId);
        var gameSeconds = new List<double>[games.Count];
        for (int g = 0; g < games.Count; g++) gameSeconds[g] = new List<double>();
        var bareSeconds = new List<double>();
        try
        {
            for (int round = 1; round <= rounds; round++)
            {
                var line = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture, $"round {round}:"));
                for (int g = 0; g < games.Count; g++)
                {
                    // a fresh start each time, as a new player's first launch
                    if (Directory.Exists(save)) Directory.Delete(save, recursive: true);
                    var run = Repo.Run(games[g].File, $"{games[g].Prefix}--save-dir \"{save}\" --frames 1");
                    if (run.ExitCode != 0) throw new InvalidOperationException($"{games[g].Name} exited {run.ExitCode}:\n{run.Stderr}");
                    gameSeconds[g].Add(run.Elapsed.TotalSeconds);
                    line.Append(string.Create(CultureInfo.InvariantCulture, $" game{(games.Count > 1 ? g + 1 : "")} {run.Elapsed.TotalSeconds:0.000} s,"));
                }
                var b = Repo.Run(Environment.ProcessPath!, SelfArguments("bare-window"));
                if (b.ExitCode != 0) throw new InvalidOperationException($"the bare window exited {b.ExitCode}:\n{b.Stderr}");
                bareSeconds.Add(b.Elapsed.TotalSeconds);
                Console.Error.WriteLine(line.Append(string.Create(CultureInfo.InvariantCulture, $" bare window {b.Elapsed.TotalSeconds:0.000} s")));
            }
        }
        finally
        {
            try { Directory.Delete(save, recursive: true); } catch (IOException) { }
        }
        double bm = RenderComparison.Median(bareSeconds);
        Console.Out.WriteLine("game_s  bare_s  ratio" + (games.Count > 1 ? "  game" : ""));
        for (int g = 0; g < games.Count; g++)
        {
            double gm = RenderComparison.Median(gameSeconds[g]);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{gm,6:0.000}  {bm,6:0.000}  {gm / bm,5:0.00}")
                + (games.Count > 1 ? "  " + games[g].Name : ""));
        }
        return 0;
    }

    private static string SelfArguments(string arguments)
    {
        // under `dotnet run` the process is the dotnet host, which needs the assembly named
        bool host = Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet";
        return host ? $"\"{typeof(StartupComparison).Assembly.Location}\" {arguments}" : arguments;
    }

    /// <summary>The floor: a window of the game's size, one cleared frame, closed.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "bare window");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
