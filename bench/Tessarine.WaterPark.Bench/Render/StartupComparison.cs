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
    /// <summary>startup [--rounds 7]</summary>
    public static int Run(string[] args)
    {
        int rounds = 7;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else
            {
                Console.Error.WriteLine($"startup: unknown option '{args[i]}'");
                return 2;
            }
        }
        var repo = Repo.Root();
        var game = Repo.GameDll(repo);
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"startup: build the game first (dotnet build src/Tessarine.WaterPark.Desktop -c Release); no {game}");
            return 1;
        }
        var save = Path.Combine(Path.GetTempPath(), "tessarine-startup-bench-" + Environment.ProcessId);
        var gameSeconds = new List<double>();
        var bareSeconds = new List<double>();
        try
        {
            for (int round = 1; round <= rounds; round++)
            {
                // a fresh start each time, as a new player's first launch
                if (Directory.Exists(save)) Directory.Delete(save, recursive: true);
                var g = Repo.Run("dotnet", $"\"{game}\" --save-dir \"{save}\" --frames 1");
                if (g.ExitCode != 0) throw new InvalidOperationException($"the game exited {g.ExitCode}:\n{g.Stderr}");
                var b = Repo.Run(Environment.ProcessPath!, SelfArguments("bare-window"));
                if (b.ExitCode != 0) throw new InvalidOperationException($"the bare window exited {b.ExitCode}:\n{b.Stderr}");
                gameSeconds.Add(g.Elapsed.TotalSeconds);
                bareSeconds.Add(b.Elapsed.TotalSeconds);
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"round {round}: game {g.Elapsed.TotalSeconds:0.000} s, bare window {b.Elapsed.TotalSeconds:0.000} s"));
            }
        }
        finally
        {
            try { Directory.Delete(save, recursive: true); } catch (IOException) { }
        }
        double gm = RenderComparison.Median(gameSeconds), bm = RenderComparison.Median(bareSeconds);
        Console.Out.WriteLine("game_s  bare_s  ratio");
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{gm,6:0.000}  {bm,6:0.000}  {gm / bm,5:0.00}"));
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
