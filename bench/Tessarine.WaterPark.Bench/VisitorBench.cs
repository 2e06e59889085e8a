using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessarine.Content;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Park;

namespace Tessarine.Bench;

/// <summary>
/// One visitor's state step as it goes round the whole cycle, and a whole frame of a thousand visitors with
/// their poses and trigger contacts: the park has to carry them in about two milliseconds.
/// </summary>
[MemoryDiagnoser]
public class VisitorBench
{
    private Scene scene = null!;
    private Bot single = null!;
    private Bot[] templates = null!;

    private sealed class BenchRoute : Behaviour, IRoute
    {
        public Spline? spline;
        public Transform? initialPoint;
        public Spline? backPath;
        public Spline? Spline => spline;
        public Transform? InitialPoint => initialPoint;
        public Spline? BackPath => backPath;
    }

    [GlobalSetup(Target = nameof(StateStep))]
    public void SetupOne()
    {
        var route = BuildPark();
        single = Spawn(route, 0, 1);
        single.StartSlideAt(0.0);
        scene.Frame(1f / 60f);
    }

    [GlobalSetup(Target = nameof(FrameOfThousandVisitors))]
    public void SetupThousand()
    {
        var route = BuildPark();
        for (int i = 0; i < 1000; i++)
        {
            var bot = Spawn(route, i, 1 + i % 6);
            bot.StartSlideAt(i / 1000.0);
        }
        // spread them round the cycle and warm every state
        for (int i = 0; i < 600; i++) scene.Frame(1f / 60f);
    }

    /// <summary>Whatever state the visitor is in; over many calls it rides, falls, walks home and climbs again.</summary>
    [Benchmark]
    public void StateStep() => single.CurrentAction!.Execute();

    [Benchmark]
    public void FrameOfThousandVisitors() => scene.Frame(1f / 60f);

    private BenchRoute BuildPark()
    {
        scene = new Scene(1);
        scene.Log.EchoToStdErr = false;
        scene.CreateObject("CurrencyController").AddComponent<CurrencyController>();
        templates = VisitorArt.CreateTemplates(scene);

        var path = scene.CreateObject("Path");
        var entrance = new Vector3(0f, 1f, 8f);
        path.Transform.Position = entrance;
        var route = path.AddComponent<BenchRoute>();
        route.spline = path.AddComponent<Spline>();
        var points = new SplinePoint[6];
        for (int i = 0; i < points.Length; i++) points[i] = new SplinePoint(new Vector3(0f, 1f - 0.2f * i, 8f - 2f * i));
        route.spline.SetPoints(points);
        route.initialPoint = scene.CreateObject("Initial Point", path.Transform).Transform;

        var back = scene.CreateObject("Back Path");
        back.Transform.Position = new Vector3(3f, -1f, 0f);
        route.backPath = back.AddComponent<Spline>();
        route.backPath.SetPoints(new[] { new SplinePoint(new Vector3(3f, -1f, -4f)), new SplinePoint(new Vector3(3f, -1f, 4f)), new SplinePoint(new Vector3(3f, -1f, 10f)) });

        // a money trigger on every piece, as the board's pieces carry
        for (int i = 0; i < points.Length - 1; i++)
        {
            var piece = scene.CreateObject("Piece " + i);
            piece.Transform.Position = (points[i].Position + points[i + 1].Position) * 0.5f;
            var box = piece.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.2f, 0.8f, 1.6f);
            box.IsTrigger = true;
        }
        return route;
    }

    private Bot Spawn(BenchRoute route, int i, int level)
    {
        var bot = scene.Instantiate(templates[(level - 1) % templates.Length]);
        bot.Transform.Position = new Vector3(0f, 1f, 8f);
        bot.Route = route;
        bot.Level = level;
        bot.CalculateIncome();
        bot.SetSpeed(2.5f + (i % 10) * 0.1f);
        return bot;
    }
}
