/*
 * Sets up a park with a visitor manager and a canvas, and adds spawners, a HUD and buttons when a
 * test asks for them. The constructor makes the park first, because the world, the scene and the
 * gold are all read through it. Spawner and Hud both take their buttons from Button, which gives
 * each one its own place on the shared canvas. Objects with components to configure are switched
 * off first and on again once their fields are set.
 */
using Tessarine.Content;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Park;
using Upgrade = Tessarine.Economy.IdleSystem.Upgrade;

namespace Tessarine.Tests.Park;

/// <summary>
/// The park fixture's board and paths with the visitor manager (the six real visitor looks), spawners made on
/// demand with real buttons on a canvas, and the HUD's merge and speed buttons. The camera looks straight
/// down from (0, 20, 0).
/// </summary>
public sealed class VisitorsFixture : IDisposable
{
    public readonly ParkFixture Park;
    public readonly BotsManager Manager;
    public readonly Canvas Canvas;
    /// <summary>
    /// Buttons made so far, which picks the grid place of the next one. Only Button raises it.
    /// </summary>
    private int buttons;

    public VisitorsFixture(int cols = 2, int rows = 3)
    {
        Park = new ParkFixture(cols, rows);
        var go = S.CreateObject("visitors");
        // Off until botPrefabs is filled, so the manager first becomes active with its templates
        // in place.
        go.SetActive(false);
        Manager = go.AddComponent<BotsManager>();
        Manager.botPrefabs = VisitorArt.CreateTemplates(S);
        go.SetActive(true);
        Canvas = W.MakeCanvas();
    }

    public TestWorld W => Park.F.W;
    public Scene S => Park.Scene;
    public Currency Gold => Park.F.Money.Gold;

    /// <summary>Price 100 + 10 × level (110 at level 1) up to the last level.</summary>
    public static Upgrade Curve(int id, int lastLevel = 10, float from = 2f, float to = 6f) =>
        new(id, new IdleDataRange { initialPrice = 100, priceIncrement = 10, levelsRange = new(1, lastLevel), valueRange = new(from, to) });

    /// <summary>
    /// Returns an active spawner, already initialised with the park's level and its idle data.
    /// Without an upgrade it gets Curve(id). The col must be a valid index into Park.Paths.
    /// </summary>
    public BotsSpawner Spawner(int id, int col, Upgrade? upgrade = null, ulong price = 500)
    {
        var go = S.CreateObject("spawner " + id);
        go.SetActive(false);
        go.Transform.Position = Park.Paths[col].Transform.Position + new Vector3(0f, 0f, 3f);
        var sp = go.AddComponent<BotsSpawner>();
        sp.id = id;
        sp.path = Park.Paths[col];
        sp.price = price;
        sp.placeholder.container = S.CreateObject("placeholder", go.Transform);
        sp.main.container = S.CreateObject("main", go.Transform);
        var entrance = S.CreateObject("entrance", go.Transform);
        // Local to the spawner, which itself stands 3 units along z from its path's position, so
        // the entrance is 4 units from it.
        entrance.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        sp.entrancePoint = entrance.Transform;
        sp.addButton = Button("add " + id);
        sp.openButton = Button("open " + id);
        go.SetActive(true);
        sp.Initialize(Park.Level);
        sp.AttachIdleData(upgrade ?? Curve(id));
        return sp;
    }

    /// <summary>A HUD holding a merge and a speed button, as the visitor manager expects to find them.</summary>
    public HUD Hud()
    {
        var go = S.CreateUIObject("HUD", Canvas.Transform);
        go.SetActive(false);
        var hud = go.AddComponent<HUD>();
        // Cleared before the object goes active, so that the HUD does not start out closed.
        hud.closeOnStart = false;
        hud.mergeButton = Button("merge");
        hud.speedUpButton = Button("speed");
        go.SetActive(true);
        return hud;
    }

    public HyperCasualButton Button(string name)
    {
        // Rows of five, 210 apart for buttons 200 wide, so neighbours never overlap and a click on
        // a centre meets one button. The seventh (buttons = 6) goes to (310, 310).
        var rt = W.Rect(name, Canvas.Transform, new Vector2(100 + 210 * (buttons % 5), 100 + 210 * (buttons / 5)), new Vector2(200, 200));
        buttons++;
        rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<HyperCasualButton>();
        button.Text = W.Rect("label", rt, Vector2.Zero, new Vector2(100, 50)).GameObject.AddComponent<Text>();
        return button;
    }

    public static Vector2 CentreOf(HyperCasualButton b) => ((RectTransform)b.Transform).CanvasPointAt(new Vector2(0.5f, 0.5f));

    /// <summary>Every active visitor, levels in map order.</summary>
    public List<Bot> All()
    {
        // A fresh list, so a caller can keep it while later steps change the manager's own
        // collections.
        var all = new List<Bot>();
        foreach (var level in Manager.activeBots.Levels) all.AddRange(Manager.activeBots.Get(level)!);
        return all;
    }

    public static List<BotsSpawner.BoughtVisitorsProgress.BoughtVisitorsData> Records(params (int level, int count)[] rows) =>
        rows.Select(r => new BotsSpawner.BoughtVisitorsProgress.BoughtVisitorsData(r.level, r.count)).ToList();

    /// <summary>
    /// Null records become an empty array, so tests can compare rows without a null check, and
    /// tuples compare by value.
    /// </summary>
    public static (int, int)[] Rows(IEnumerable<BotsSpawner.BoughtVisitorsProgress.BoughtVisitorsData>? records) =>
        records?.Select(r => (r.level, r.count)).ToArray() ?? Array.Empty<(int, int)>();

    /// <summary>
    /// Everything above is created in the park's world, so disposing the park is the only cleanup.
    /// </summary>
    public void Dispose() => Park.Dispose();
}
