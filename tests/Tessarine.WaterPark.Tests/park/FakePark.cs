using System.Numerics;
using Tessarine.Content;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Park;

namespace Tessarine.Tests.Park;

/// <summary>A path as visitors see it, built straight from engine splines.</summary>
public sealed class FakeRoute : Behaviour, IRoute
{
    public Spline spline = null!;
    public Transform initialPoint = null!;
    public Spline? backPath;

    public Spline Spline => spline;
    public Transform InitialPoint => initialPoint;
    public Spline? BackPath => backPath;
}

/// <summary>Pays every visitor that enters it once, as a slide piece does; the pool variant also puts it on the back path.</summary>
public sealed class FakeMoneyTrigger : Behaviour
{
    public ulong level;
    public Spline? backPath;
    public readonly HashSet<GameObject> inside = new();

    protected override void OnTriggerEnter(Component other)
    {
        if (!other.GameObject.CompareTag("Bot") || !inside.Add(other.GameObject)) return;
        var bot = other.GameObject.GetComponent<Bot>()!;
        bot.GiveMoney(level);
        if (backPath == null) return;
        var p = bot.Transform.Position;
        bot.movement.Teleport(backPath.ProjectSample(new Vector3(backPath.Transform.Position.X, p.Y, p.Z)).Position);
        bot.Transform.Rotation = MathX.LookRotation(new Vector3(0f, 0f, -1f));
    }

    protected override void OnTriggerExit(Component other) => inside.Remove(other.GameObject);
}

/// <summary>
/// A small park: a route of three pieces (levels 2, 3, 3) running downhill along −z from an entrance at
/// (0, 1, 4), a pool under its end, and a back path at x = 3 down in the pool basin running back up +z.
/// </summary>
public sealed class FakePark : IDisposable
{
    public static readonly Vector3 Entrance = new(0f, 1f, 4f);
    public static readonly ulong[] PieceLevels = { 2, 3, 3 };

    public TestWorld World { get; } = new();
    public Scene Scene => World.Scene;
    public CurrencyController Currency { get; }
    public FakeRoute Route { get; }
    public Spline BackPath { get; }
    public FakeMoneyTrigger Pool { get; }

    public FakePark(bool backPath = true, bool triggers = true)
    {
        Currency = Scene.CreateObject("CurrencyController").AddComponent<CurrencyController>();

        var routeGo = Scene.CreateObject("Path");
        routeGo.Transform.Position = Entrance;
        Route = routeGo.AddComponent<FakeRoute>();
        Route.spline = routeGo.AddComponent<Spline>();
        SetRoute(Entrance, new Vector3(0f, 0.8f, 2f), new Vector3(0f, 0.6f, 0f), new Vector3(0f, 0.4f, -2f));
        var initial = Scene.CreateObject("Initial Point", routeGo.Transform);
        initial.Transform.Position = Entrance;
        Route.initialPoint = initial.Transform;

        var backGo = Scene.CreateObject("Back Path");
        backGo.Transform.Position = new Vector3(3f, -1f, 0f);
        BackPath = backGo.AddComponent<Spline>();
        BackPath.SetPoints(new[] { P(3f, -1f, -4f), P(3f, -1f, 1f), P(3f, -1f, 6f) });
        if (backPath) Route.backPath = BackPath;

        if (triggers)
        {
            for (int i = 0; i < PieceLevels.Length; i++)
                Box("Piece " + i, new Vector3(0f, 0.8f - 0.2f * i, 3f - 2f * i), new Vector3(1f, 0.6f, 1.2f)).level = PieceLevels[i];
        }
        Pool = Box("Pool", new Vector3(0f, -0.45f, -2.6f), new Vector3(2.4f, 0.5f, 2.4f));
        Pool.level = PieceLevels.Max();
        Pool.backPath = BackPath;
        Pool.GameObject.SetActive(triggers);
    }

    public static SplinePoint P(float x, float y, float z) => new(new Vector3(x, y, z));

    public void SetRoute(params Vector3[] points) => Route.spline.SetPoints(points.Select(p => new SplinePoint(p)).ToArray());

    /// <summary>A visitor from the real template, on this route, in no state yet.</summary>
    public Bot Spawn(Vector3 at, int level = 2)
    {
        var template = VisitorArt.CreateTemplate(Scene, level);
        var bot = Scene.Instantiate(template);
        bot.Transform.Position = at;
        bot.Route = Route;
        bot.CalculateIncome();
        return bot;
    }

    private FakeMoneyTrigger Box(string name, Vector3 at, Vector3 size)
    {
        var go = Scene.CreateObject(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go.AddComponent<FakeMoneyTrigger>();
    }

    public void Dispose() => World.Dispose();
}
