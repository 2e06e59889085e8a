using System.Numerics;
using Tessarine.Content.Art;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Locale;
using Tessarine.Park;
using static Tessarine.Content.InterfaceBuilder;

namespace Tessarine.Content;

/// <summary>
/// The visitors' side of the park: the visitor manager, one spawner building behind each path's entrance
/// (closed: a sign with its price; open: a hut with its add-visitor button), the back path the visitors walk
/// round from the pools, a pool trigger on each path and the "+amount" pop-ups.
/// </summary>
public static class VisitorsBuilder
{
    public const float BuildingZ = 9.7f;

    private static readonly Vector2 ButtonSize = new(200f, 112f);

    /// <summary>The price of opening spawners 1–3 (spawner 0 is always open).</summary>
    public static readonly ulong[] BuildingPrices = { 0, 450, 6000, 60000 };

    /// <summary>Builds the visitors' side under the level; the spawners' buttons go on the level's visitors interface.</summary>
    public static void Build(Scene scene, Park.Level level, RectTransform visitorsUi, Bot[] visitorTemplates, ScoreTextUI popupTemplate, ParkLook look)
    {
        var root = level.Transform;
        var slides = level.slidesBuilder!;

        var manager = scene.CreateObject("BotsManager", root).AddComponent<BotsManager>();
        manager.botPrefabs = visitorTemplates;

        var backPath = BackPath(scene, root, look.Walkway);
        level.BackPath = backPath;

        var spawners = new BotsSpawner[slides.paths.Length];
        for (int i = 0; i < spawners.Length; i++)
        {
            var path = slides.paths[i];
            spawners[i] = Spawner(scene, root, visitorsUi, path, i, backPath, look);
            Pool(scene, root, path, i, backPath);
        }
        level.botsSpawners = spawners;

        var popups = scene.CreateObject("ScoreTextSpawner", root).AddComponent<ScoreTextSpawner>();
        popups.scoreTextUIPrefab = popupTemplate;
        scene.CreateObject("Payment Popups", root).AddComponent<PaymentPopups>();
    }

    // From the pools round the left of the deck and along its top edge, behind the entrances.
    private static Spline BackPath(Scene scene, Transform root, Color walkway)
    {
        var go = scene.CreateObject("Back Path", root);
        var spline = go.AddComponent<Spline>();
        spline.AddPoint(new SplinePoint(new Vector3(0f, 0.05f, -7.4f)));
        spline.AddPoint(new SplinePoint(new Vector3(-5.5f, 0.05f, -7.6f)));
        spline.AddPoint(new SplinePoint(new Vector3(-8.3f, 0.05f, -4.5f)));
        spline.AddPoint(new SplinePoint(new Vector3(-8.4f, 0.2f, 4.5f)));
        spline.AddPoint(new SplinePoint(new Vector3(-6.5f, 0.4f, 8.6f)));
        spline.AddPoint(new SplinePoint(new Vector3(6.5f, 0.4f, 8.6f)));
        // a walkway under the path so the walk back reads as a path, not as visitors crossing grass
        // the level is built inactive, so the mesh's own renderer would only come at its first wake
        var walkRenderer = go.AddComponent<MeshRenderer>();
        var walk = go.AddComponent<SplineMesh>();
        walk.Spline = spline;
        walk.Shape = SplineMeshShape.Water;
        walk.Radius = 0.7f;
        walk.WaterDepth = 0.3f;
        walk.Sides = 2;
        walk.RepeatPerUnit = 1f;
        // a water strip lies below its line by the channel's depth and sags in the middle: lift it back up so
        // even its middle lies just over the grass
        walk.Offset = new Vector2(0f, walk.Radius - walk.WaterDepth * 0.5f + 0.03f);
        walkRenderer.Material = new Material("Walkway", walkway);
        walkRenderer.CastShadows = false;
        return spline;
    }

    private static BotsSpawner Spawner(Scene scene, Transform root, RectTransform ui, Path path, int index, Spline backPath, ParkLook look)
    {
        var entrance = path.Transform.Position;
        var go = scene.CreateObject($"Visitor Spawner {index + 1}", root);
        go.SetActive(false);
        go.Transform.Position = new Vector3(entrance.X, 0f, BuildingZ);

        var hut = scene.CreateObject("Building", go.Transform);
        var body = hut.AddComponent<MeshRenderer>();
        body.Mesh = Mesh.Box(new Vector3(1.6f, 1.3f, 1.2f));
        body.Material = new Material("Hut", look.Huts[index % look.Huts.Length]);
        hut.Transform.LocalPosition = new Vector3(0f, 0.65f, 0f);
        var roof = scene.CreateObject("Roof", hut.Transform);
        var roofMesh = roof.AddComponent<MeshRenderer>();
        roofMesh.Mesh = Mesh.Cone(1.15f, 0.8f, 4);
        roofMesh.Material = new Material("Roof", look.Roof);
        roof.Transform.LocalPosition = new Vector3(0f, 0.65f, 0f);
        roof.Transform.LocalRotation = MathX.Euler(0f, 45f, 0f);

        var sign = scene.CreateObject("Placeholder", go.Transform);
        var post = scene.CreateObject("Post", sign.Transform);
        var postMesh = post.AddComponent<MeshRenderer>();
        postMesh.Mesh = Mesh.Cylinder(0.07f, 1.1f, 8);
        postMesh.Material = new Material("Post", Color.FromHex("#8B5A3C"));
        post.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        var board = scene.CreateObject("Sign", sign.Transform);
        var boardMesh = board.AddComponent<MeshRenderer>();
        boardMesh.Mesh = Mesh.Box(new Vector3(1.3f, 0.6f, 0.08f));
        boardMesh.Material = new Material("Sign", Color.FromHex("#F2E3C2"));
        board.Transform.LocalPosition = new Vector3(0f, 1.15f, 0f);

        // the buttons stand over the roof on a stem, so the building stays in sight under its button
        var anchor = scene.CreateObject("Button Anchor", go.Transform);
        anchor.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        var hutColor = look.Huts[index % look.Huts.Length];
        var lift = ButtonLift(index);

        var openHolder = Follower(scene, ui, $"Open Spawner {index + 1}", anchor.Transform, lift);
        var open = BuildingButton(scene, openHolder, "Open", lift, Color.FromHex("#3CCB5A"), TextKeys.OpenPath, hutColor, index + 1, out var openLabel);
        var addHolder = Follower(scene, ui, $"Add Visitor {index + 1}", anchor.Transform, lift);
        var add = BuildingButton(scene, addHolder, "Add", lift, Color.FromHex("#FF8A3D"), TextKeys.AddVisitor, hutColor, index + 1, out var addLabel);

        // each button shows with the part of the building it belongs to
        sign.AddComponent<ActiveMirror>().mirror = openHolder.GameObject;
        hut.AddComponent<ActiveMirror>().mirror = addHolder.GameObject;

        var entrancePoint = scene.CreateObject("Entrance Point", go.Transform);
        entrancePoint.Transform.LocalPosition = new Vector3(0f, 0f, -0.9f);

        var spawner = go.AddComponent<BotsSpawner>();
        spawner.id = index;
        spawner.path = path;
        spawner.entrancePoint = entrancePoint.Transform;
        spawner.openButton = open;
        spawner.addButton = add;
        spawner.backPath = backPath;
        spawner.price = BuildingPrices[index % BuildingPrices.Length];
        spawner.placeholder.container = sign;
        spawner.placeholder.priceText = openLabel;
        spawner.main.container = hut;
        go.SetActive(true);
        return spawner;
    }

    // Neighbouring buildings stand closer than a button is wide: the inner two buttons ride high, the outer two
    // low and pushed outwards, so every stem rises in a gap between the buttons it does not belong to.
    private static Vector2 ButtonLift(int index) => (index % 4) switch
    {
        0 => new Vector2(-30f, 30f),
        1 => new Vector2(-58f, 30f + ButtonSize.Y + 16f),
        2 => new Vector2(58f, 30f + ButtonSize.Y + 16f),
        _ => new Vector2(30f, 30f),
    };

    // The holder sits on the roof's point; its stem rises to the button, which hangs off it by `lift`.
    private static RectTransform Follower(Scene scene, RectTransform ui, string name, Transform target, Vector2 lift)
    {
        var holder = Rect(scene, name, ui, Vector2.Zero, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(StemWidth, lift.Y));
        holder.GameObject.AddComponent<CanvasGroup>();
        holder.GameObject.AddComponent<WorldFollower>().target = target;
        var stem = Stretch(scene, "Stem", holder);
        stem.OffsetMax = new Vector2(0f, 8f);
        AddImage(stem, UiArt.Pill, Color.White.WithAlpha(0.9f), sliced: true, raycast: false);
        var foot = Rect(scene, "Foot", holder, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22f, 22f));
        AddImage(foot, UiArt.Circle, Color.White, raycast: false);
        return holder;
    }

    private const float StemWidth = 10f;

    /// <summary>
    /// A building's button: what it does on top ("Open path 2", "+1 visitor"), the price beside its coin below, and a
    /// chip in the building's colour with its path's number, so the button names the entrance it belongs to.
    /// </summary>
    private static HyperCasualButton BuildingButton(Scene scene, RectTransform holder, string name, Vector2 lift, Color body,
        string captionKey, Color hutColor, int number, out Text price)
    {
        var button = Button<HyperCasualButton>(scene, name, holder, new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(lift.X, 0f),
            ButtonSize, body, null, null, out _);
        var rt = button.baseRect!;
        var top = Rect(scene, "Caption", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(10f, -8f), new Vector2(ButtonSize.X - 44f, 40f));
        var captionText = AddText(top, "", 30f, Color.White, TextAlign.Center, 4f);
        LocalizedText.On(captionText)!.SetKey(captionKey, number);
        var row = Rect(scene, "Price", rt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(ButtonSize.X, 56f));
        (_, price) = PriceLayout.Build(scene, row, UiArt.Coin, 50f, 16f, 44f);

        var chip = Rect(scene, "Path", rt, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(8f, -8f), new Vector2(48f, 48f));
        AddImage(chip, UiArt.Circle, Ink, raycast: false);
        var chipFill = Rect(scene, "Fill", chip, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
        AddImage(chipFill, UiArt.Circle, hutColor, raycast: false);
        AddText(Rect(scene, "Number", chip, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(48f, 48f)),
            number.ToString(System.Globalization.CultureInfo.InvariantCulture), 32f, Color.White, TextAlign.Center, 4f);

        button.texts = new[] { captionText, price };
        button.Text = price;
        return button;
    }

    // The path's pool pays the fall and puts the visitor on the back path; a lid covers it while closed.
    private static void Pool(Scene scene, Transform root, Path path, int index, Spline backPath)
    {
        var pool = root.Find($"Pool {index + 1}");
        if (pool == null) return;
        var go = scene.CreateObject($"Pool {index + 1} Finish", root);
        go.SetActive(false);
        go.Transform.Position = pool.Position + new Vector3(0f, 0.5f, 0f);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(ParkBuilder.PoolSize.X, 1.6f, ParkBuilder.PoolSize.Y);
        trigger.IsTrigger = true;

        var lid = scene.CreateObject($"Pool {index + 1} Lid", root);
        lid.Transform.Position = pool.Position + new Vector3(0f, 0.12f, 0f);
        var lidMesh = lid.AddComponent<MeshRenderer>();
        lidMesh.Mesh = Mesh.Box(new Vector3(ParkBuilder.PoolSize.X + 0.2f, 0.12f, ParkBuilder.PoolSize.Y + 0.2f));
        lidMesh.Material = new Material("Pool Lid", Color.FromHex("#A7744A"));
        lid.SetActive(false);

        var finish = go.AddComponent<Finish>();
        finish.activeSetup = pool.GameObject;
        finish.unactiveSetup = lid;
        finish.path = path;
        finish.backPath = backPath;
        path.finish = finish;
        go.SetActive(true);
    }

    /// <summary>The "+amount" pop-up every level's spawner makes for each payment.</summary>
    public static ScoreTextUI PopupTemplate(Scene scene)
    {
        var template = scene.CreateTemplate("Score Popup", rect: true);
        var rt = (RectTransform)template.Transform;
        rt.SizeDelta = new Vector2(260f, 80f);
        var text = template.AddComponent<Text>();
        text.FontSize = 52f;
        text.Color = Color.FromHex("#FFE066");
        text.OutlineWidth = 5f;
        text.OutlineColor = Ink;
        var popup = template.AddComponent<ScoreTextUI>();
        popup.textField = text;
        popup.moveUpDistance = 110f;
        popup.duration = 0.8f;
        popup.finalScale = 0.6f;
        return popup;
    }
}
