using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text.Json;

namespace Tessarine.Bench.Render;

/// <summary>
/// The game's window against the bare loop on the big park, in interleaved rounds so that whatever else the
/// machine is doing weighs on both alike. Each round runs the game with --bench at every visitor count and,
/// right after each, the bare loop with what that run's draw report counts, pass for pass; the medians of the
/// frame times and their ratio come out as one table.
/// </summary>
internal static class RenderComparison
{
    /// <summary>
    /// render [--visitors 0,200,1000] [--rounds 3] [--frames 1200] [--game DLL[,DLL…]] [--game-args "OPTIONS"]:
    /// with several builds, each round runs them one after the other, and the floor draws the first one's counts.
    /// </summary>
    public static int Run(string[] args)
    {
        var visitors = new List<int> { 0, 200, 1000 };
        // the crowd walks into and out of view over a lap: the measured second half of 1,200 frames is ten
        // seconds of it, where a short run measures wherever its crowd happened to stand
        int rounds = 3, frames = 1200;
        var games = new List<string>();
        string gameArgs = "";
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            var v = args[i + 1];
            switch (args[i])
            {
                case "--visitors":
                    visitors.Clear();
                    foreach (var s in v.Split(',')) visitors.Add(int.Parse(s, CultureInfo.InvariantCulture));
                    break;
                case "--rounds": rounds = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--game": games.AddRange(v.Split(',')); break;
                case "--game-args": gameArgs = " " + v; break;
                default:
                    Console.Error.WriteLine($"render: unknown option '{args[i]}'");
                    return 2;
            }
        }
        var repo = Repo.Root();
        if (games.Count == 0) games.Add(Repo.GameDll(repo));
        foreach (var game in games)
            if (!File.Exists(game))
            {
                Console.Error.WriteLine($"render: build the game first (dotnet build src/Tessarine.WaterPark.Desktop -c Release); no {game}");
                return 1;
            }

        var gameMs = new Dictionary<(int Game, int Visitors), List<double>>();
        var bareMs = new Dictionary<int, List<double>>();
        foreach (var v in visitors)
        {
            bareMs[v] = new();
            for (int k = 0; k < games.Count; k++) gameMs[(k, v)] = new();
        }
        var saves = Path.Combine(Path.GetTempPath(), "tessarine-render-bench-" + Environment.ProcessId);
        try
        {
            for (int round = 1; round <= rounds; round++)
                foreach (var v in visitors)
                {
                    var dir = Path.Combine(saves, v.ToString(CultureInfo.InvariantCulture));
                    BareLoop.Load load = default;
                    for (int k = 0; k < games.Count; k++)
                    {
                        Repo.WriteBigPark(repo, dir, v);
                        var (bench, renderer) = RunGame(games[k], dir, frames, gameArgs);
                        double g = bench.GetProperty("frame_ms_p50").GetDouble();
                        gameMs[(k, v)].Add(g);
                        if (k == 0) load = LoadOf(renderer);
                        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round}, {v} visitors: game {k + 1} {g:0.0} ms"));
                    }
                    var bare = Repo.RunSelf($"bare-loop {load.ToArgs()} --frames {frames}");
                    using var bareJson = JsonDocument.Parse(LastJsonLine(bare, "bare loop"));
                    double b = bareJson.RootElement.GetProperty("frame_ms_p50").GetDouble();
                    bareMs[v].Add(b);
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"round {round}, {v} visitors: bare loop {b:0.0} ms ({load.ToArgs()})"));
                }
        }
        finally
        {
            try { Directory.Delete(saves, recursive: true); } catch (IOException) { }
        }

        for (int k = 0; k < games.Count; k++)
        {
            if (games.Count > 1) Console.Out.WriteLine($"game {k + 1}: {games[k]}");
            Console.Out.WriteLine("visitors  game_ms  bare_ms  ratio  game_fps  game_range");
            foreach (var v in visitors)
            {
                var ms = gameMs[(k, v)];
                double g = Median(ms), b = Median(bareMs[v]);
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{v,8}  {g,7:0.0}  {b,7:0.0}  {g / b,5:0.00}  {1000.0 / g,8:0.0}  {Min(ms):0.0}-{Max(ms):0.0}"));
            }
        }
        return 0;
    }

    private static double Min(List<double> v) { double m = double.MaxValue; foreach (var x in v) m = Math.Min(m, x); return m; }

    private static double Max(List<double> v) { double m = double.MinValue; foreach (var x in v) m = Math.Max(m, x); return m; }

    private static (JsonElement Bench, JsonElement Renderer) RunGame(string game, string saveDir, int frames, string extra)
    {
        var p = Repo.Run("dotnet", $"\"{game}\" --save-dir \"{saveDir}\" --frames {frames} --fixed-dt --seed 1 --bench{extra}");
        using var bench = JsonDocument.Parse(LastJsonLine(p.Stdout, "game"));
        const string prefix = "renderer: per frame ";
        string? line = null;
        foreach (var l in p.Stderr.Split('\n')) if (l.StartsWith(prefix, StringComparison.Ordinal)) line = l[prefix.Length..];
        if (line == null) throw new InvalidOperationException($"the game printed no draw report:\n{p.Stderr}");
        using var renderer = JsonDocument.Parse(line);
        return (bench.RootElement.Clone(), renderer.RootElement.Clone());
    }

    /// <summary>
    /// The bare loop's frame: every pass of the game's draw report as it was drawn (calls, objects and the
    /// triangles drawn, stand-ins included), and the interface's quads with the pixels they cover.
    /// </summary>
    internal static BareLoop.Load LoadOf(JsonElement renderer)
    {
        static BareLoop.Pass Pass(JsonElement r, string name)
        {
            // [calls, objects, triangles drawn, triangles at full detail]
            var p = r.GetProperty(name);
            return new((int)Math.Round(p[0].GetDouble()), (int)Math.Round(p[1].GetDouble()), (long)p[2].GetDouble());
        }
        var quads = renderer.GetProperty("quads");
        return new BareLoop.Load(Pass(renderer, "shadow"), Pass(renderer, "lit"), Pass(renderer, "outline"), Pass(renderer, "transparent"),
            Pass(renderer, "interface"), (int)Math.Round(quads[0].GetDouble()), (long)quads[1].GetDouble());
    }

    internal static string LastJsonLine(string output, string who)
    {
        string? last = null;
        foreach (var l in output.Split('\n')) if (l.StartsWith('{')) last = l;
        return last ?? throw new InvalidOperationException($"the {who} printed no figures:\n{output}");
    }

    internal static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n == 0 ? double.NaN : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
