using System;
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Locale;
using Tessarine.MergeSystem;
using Tessarine.Park;

namespace Tessarine.Content;

/// <summary>
/// The park's four paths on the board's middle columns: each path's entrance junction at the uphill edge of
/// its column's top cell, the channel and water drawn along its route, the stream that pours off the route's
/// end, its warning sign on the entrance cell and its pool at the foot of the deck.
/// </summary>
public static class ParkBuilder
{
    public const int Paths = 4;
    public const int FirstPathColumn = 1;

    /// <summary>The route's channel lies just inside each piece's own, so the piece's rims and shell stay its look.</summary>
    public const float ChannelRadius = SlideArt.Radius - 0.03f;

    public const float PoolZ = -4.9f;
    public const float PoolSurface = 0.22f;
    public static readonly Vector2 PoolSize = new(1.7f, 1.8f);

    private static readonly Color WaterColor = Color.FromHex("#37D1E6").WithAlpha(0.8f);
    private static readonly Color PoolWater = Color.FromHex("#2EC4D6").WithAlpha(0.85f);

    /// <summary>Builds the slides builder with its paths; the grid's cells must already stand where they will stay.</summary>
    public static SlidesBuilder Build(Scene scene, Transform levelRoot, Grid grid, ParkLook look)
    {
        var go = scene.CreateObject("SlidesBuilder", levelRoot);
        var builder = go.AddComponent<SlidesBuilder>();
        var paths = new Path[Paths];
        for (int i = 0; i < Paths; i++) paths[i] = BuildPath(scene, go.Transform, levelRoot, grid, i, look);
        builder.paths = paths;
        return builder;
    }

    private static Path BuildPath(Scene scene, Transform parent, Transform levelRoot, Grid grid, int index, ParkLook look)
    {
        int column = FirstPathColumn + index;
        var cells = new Cell[BoardBuilder.Rows];
        for (int row = 0; row < cells.Length; row++) cells[row] = grid.Cells[BoardBuilder.CellIndex(column, row)];
        var top = cells[0].Position;
        var downhill = Vector3.Normalize(cells[1].Position - top);

        // pieces stand upright on the tilted deck, so their edges are offset along the world axes
        var go = scene.CreateObject($"Path {index + 1}", parent);
        go.Transform.Position = top + new Vector3(0f, SlideArt.WaterHeight, 1f);
        go.Transform.Rotation = MathX.LookRotation(downhill, Vector3.UnitY);
        var path = go.AddComponent<Path>();
        path.cells = cells;
        path.spline = go.AddComponent<Spline>();
        path.initialPoint = scene.CreateObject("Initial Point", go.Transform).Transform;

        var axis = new Vector2(0f, SlideArt.Lift - SlideArt.WaterHeight);
        var channel = MeshObject(scene, go.Transform, "Slide Channel", new Material("Slide Channel", Color.White), shadows: true);
        channel.Spline = path.spline;
        channel.Shape = SplineMeshShape.HalfPipe;
        channel.Radius = ChannelRadius;
        channel.Thickness = 0f;
        channel.Sides = 14;
        channel.Offset = axis;
        path.splineMesh = channel;

        var water = MeshObject(scene, go.Transform, "Slide Water",
            new Material("Slide Water", WaterColor) { Transparent = true, UvScroll = new Vector2(0f, -0.9f) }, shadows: false);
        path.waterSpline = water.GameObject.AddComponent<Spline>();
        water.Spline = path.waterSpline;
        water.Shape = SplineMeshShape.Water;
        water.Radius = ChannelRadius;
        // the surface meets the walls where the rider's line runs
        water.WaterDepth = ChannelRadius - axis.Y + 0.02f;
        water.Sides = 8;
        water.Offset = axis;
        path.waterMesh = water;

        var last = cells[cells.Length - 1].Position;
        var pool = BuildPool(scene, levelRoot, index, last.X, look.PoolEdge);
        path.waterfall = BuildWaterfall(scene, go.Transform, grid, last, pool);
        path.warningSign = BuildSign(scene, go.Transform, top);
        // the pool's trigger (the path's finish) goes on the pool object with the park's triggers
        return path;
    }

    private static Transform BuildPool(Scene scene, Transform levelRoot, int index, float x, Color edgeColor)
    {
        var pool = scene.CreateObject($"Pool {index + 1}", levelRoot);
        pool.Transform.Position = new Vector3(x, PoolSurface - 0.1f, PoolZ);
        var water = pool.AddComponent<MeshRenderer>();
        water.Mesh = Mesh.Box(new Vector3(PoolSize.X, 0.2f, PoolSize.Y));
        water.Material = new Material("Pool", PoolWater) { Transparent = true, UvScroll = new Vector2(0.05f, 0.12f) };
        water.CastShadows = false;
        var edge = scene.CreateObject("Pool Edge", pool.Transform);
        edge.Transform.LocalPosition = new Vector3(0f, -0.09f, 0f);
        var er = edge.AddComponent<MeshRenderer>();
        er.Mesh = Mesh.Box(new Vector3(PoolSize.X + 0.3f, 0.16f, PoolSize.Y + 0.3f));
        er.Material = new Material("Pool Edge", edgeColor);
        return pool.Transform;
    }

    private static Waterfall BuildWaterfall(Scene scene, Transform parent, Grid grid, Vector3 lastCell, Transform pool)
    {
        var go = scene.CreateObject("Waterfall", parent);
        var fall = go.AddComponent<Waterfall>();

        // off the last piece's lip into the middle of the pool, a little towards the deck
        var lip = lastCell + new Vector3(0f, SlideArt.WaterHeight - Path.WaterfallBelow, -1f);
        var landing = pool.Position + new Vector3(0f, 0.1f, 0.25f);
        fall.poolReach = MathF.Abs(lip.Z - landing.Z);
        fall.poolDrop = lip.Y - landing.Y;
        // on the board: onto the tiles just past the lip, which lie lower the further downhill
        var up = grid.Transform.Up;
        var onDeck = lip + new Vector3(0f, 0f, -fall.deckReach);
        float deckY = grid.Transform.Position.Y - (up.Z * (onDeck.Z - grid.Transform.Position.Z) + up.X * (onDeck.X - grid.Transform.Position.X)) / up.Y;
        fall.deckDrop = lip.Y - (deckY + 0.04f);

        var mesh = MeshObject(scene, go.Transform, "Stream",
            new Material("Waterfall", WaterColor) { Transparent = true, UvScroll = new Vector2(0f, -1.6f) }, shadows: false);
        fall.stream = mesh.GameObject.AddComponent<Spline>();
        mesh.Spline = fall.stream;
        mesh.Shape = SplineMeshShape.Tube;
        mesh.Radius = 0.2f;
        mesh.Thickness = 0f;
        mesh.Sides = 10;
        mesh.RepeatPerUnit = 12f;

        var foam = scene.CreateObject("Foam", go.Transform);
        foam.Transform.LocalScale = new Vector3(1f, 0.22f, 1f);
        var fr = foam.AddComponent<MeshRenderer>();
        fr.Mesh = Mesh.Sphere(0.3f, 14);
        fr.Material = new Material("Foam", Color.White.WithAlpha(0.85f)) { Transparent = true };
        fr.CastShadows = false;
        fall.foam = foam.Transform;
        fall.Show(false);
        return fall;
    }

    // Modelled five times over: the path pops it to a fifth of that.
    private static Transform BuildSign(Scene scene, Transform parent, Vector3 cell)
    {
        var sign = scene.CreateObject("Warning Sign", parent);
        sign.Transform.Position = cell + new Vector3(0f, 0.1f, 0f);
        sign.Transform.Rotation = Quaternion.Identity;
        var yellow = new Material("Warning Sign", Color.FromHex("#FFD23F")) { Outline = true };
        var dark = new Material("Warning Mark", Color.FromHex("#2B2B3A"));
        var post = new Material("Warning Post", Color.FromHex("#F4F1E8"));

        Part(scene, sign.Transform, "Post", Mesh.Cylinder(0.3f, 4f, 10), post, new Vector3(0f, 2f, 0f), Quaternion.Identity);
        var board = scene.CreateObject("Board", sign.Transform);
        board.Transform.LocalPosition = new Vector3(0f, 5.6f, 0f);
        // leaning back towards the camera above the board, so it reads from there
        board.Transform.LocalRotation = MathX.Euler(35f, 0f, 0f);
        // a three-sided prism with its axis towards the viewer and one corner up
        var panelTurn = Quaternion.Concatenate(MathX.Euler(90f, 0f, 0f), MathX.Euler(0f, 0f, 90f));
        Part(scene, board.Transform, "Panel", Mesh.Cylinder(3.4f, 0.4f, 3), yellow, Vector3.Zero, panelTurn);
        Part(scene, board.Transform, "Bar", Mesh.Box(new Vector3(0.62f, 2.0f, 0.2f)), dark, new Vector3(0f, 0.45f, -0.25f), Quaternion.Identity);
        Part(scene, board.Transform, "Dot", Mesh.Box(new Vector3(0.62f, 0.62f, 0.2f)), dark, new Vector3(0f, -1.15f, -0.25f), Quaternion.Identity);

        sign.Transform.LocalScale = Vector3.Zero;
        sign.SetActive(false);
        return sign.Transform;
    }

    /// <summary>Where the arch stands from the entrance point: over the start of the first piece.</summary>
    public static readonly Vector3 GateOffset = new(0f, -0.15f, -0.9f);

    /// <summary>The volume at a path's entrance that visitors walking in to ride pass through.</summary>
    public static readonly Vector3 GateVolume = new(1.4f, 1.6f, 0.9f);

    private static readonly Color GateRed = Color.FromHex("#FF4F5E");
    private static readonly Color GateWhite = Color.FromHex("#FFFFFF");
    private static readonly Color GateInk = Color.FromHex("#2B2B3A");

    /// <summary>A shut finish gate over every path's entrance; the level goal opens one when its target is met.</summary>
    public static FinishGate[] BuildGates(Scene scene, Transform levelRoot, SlidesBuilder builder)
    {
        var gates = new FinishGate[builder.paths.Length];
        for (int i = 0; i < gates.Length; i++) gates[i] = BuildGate(scene, levelRoot, builder.paths[i], i);
        return gates;
    }

    // An arch with a banner and a chequered flag, standing where visitors step onto the slide and facing the
    // board's cameras; its volume sits round the entrance point every visitor walks to.
    private static FinishGate BuildGate(Scene scene, Transform levelRoot, Path path, int index)
    {
        var go = scene.CreateObject($"Finish Gate {index + 1}", levelRoot);
        go.SetActive(false);
        var at = path.initialPoint != null ? path.initialPoint.Position : path.Transform.Position;
        go.Transform.Position = at;
        var setup = scene.CreateObject("Setup", go.Transform);
        // the arch is drawn larger than the volume: it shows alone, so it may reach over the next columns
        var model = scene.CreateObject("Model", setup.Transform);
        // just downhill of the entrance, over the start of the slide: clear of the spawner's button in the
        // visitors' view and of the goal bar in the board's
        model.Transform.LocalPosition = GateOffset;

        var white = new Material("Gate Post", GateWhite) { Outline = true };
        var red = new Material("Gate Red", GateRed) { Outline = true };
        var ink = new Material("Gate Ink", GateInk);
        const float width = 1.8f, height = 2.0f;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * width * 0.5f;
            // down into the deck, which lies lower than the entrance point
            Part(scene, model.Transform, "Post", Mesh.Cylinder(0.1f, height + 0.4f, 12), white, new Vector3(x, (height - 0.4f) * 0.5f, 0f), Quaternion.Identity);
            for (int band = 0; band < 3; band++)
                Part(scene, model.Transform, "Band", Mesh.Cylinder(0.115f, 0.2f, 12), red, new Vector3(x, 0.3f + band * 0.5f, 0f), Quaternion.Identity);
        }
        Part(scene, model.Transform, "Banner", Mesh.Box(new Vector3(width + 0.5f, 0.62f, 0.16f)), red, new Vector3(0f, height, 0f), Quaternion.Identity);
        // a chequered strip along the banner's top and bottom edges
        for (int k = 0; k < 12; k++)
        {
            float x = -(width + 0.5f) * 0.5f + 0.1f + k * 0.2f;
            var top = (k & 1) == 0 ? ink : white;
            var bottom = (k & 1) == 0 ? white : ink;
            Part(scene, model.Transform, "Check", Mesh.Box(new Vector3(0.2f, 0.1f, 0.18f)), top, new Vector3(x, height + 0.26f, 0f), Quaternion.Identity);
            Part(scene, model.Transform, "Check", Mesh.Box(new Vector3(0.2f, 0.1f, 0.18f)), bottom, new Vector3(x, height - 0.26f, 0f), Quaternion.Identity);
        }
        var labelGo = scene.CreateObject("Label", model.Transform);
        labelGo.Transform.LocalPosition = new Vector3(0f, height, -0.2f);
        var label = labelGo.AddComponent<WorldLabel>();
        label.Value = Localization.Of(scene).Get(TextKeys.Finish);
        label.Size = 0.5f;
        label.OutlineWidth = 0.1f;

        Part(scene, model.Transform, "Flag Pole", Mesh.Cylinder(0.045f, 0.9f, 8), white, new Vector3(0f, height + 0.75f, 0f), Quaternion.Identity);
        var flag = scene.CreateObject("Flag", model.Transform);
        flag.Transform.LocalPosition = new Vector3(0f, height + 1.05f, 0f);
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
                Part(scene, flag.Transform, "Cloth", Mesh.Box(new Vector3(0.22f, 0.22f, 0.05f)), ((row + col) & 1) == 0 ? ink : white,
                    new Vector3(0.15f + col * 0.22f, -row * 0.22f, 0f), Quaternion.Identity);

        var volume = scene.CreateObject("Finish Trigger", setup.Transform);
        volume.Transform.LocalPosition = new Vector3(0f, GateVolume.Y * 0.5f - 0.3f, 0f);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.Size = GateVolume;
        trigger.IsTrigger = true;

        var gate = go.AddComponent<FinishGate>();
        gate.path = path;
        gate.setup = setup;
        gate.model = model.Transform;
        gate.trigger = trigger;
        gate.flag = flag.Transform;
        gate.label = label;
        go.SetActive(true);
        return gate;
    }

    // the renderer first: the sweep adopts the one it finds when it wakes
    private static SplineMesh MeshObject(Scene scene, Transform parent, string name, Material material, bool shadows)
    {
        var go = scene.CreateObject(name, parent);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Material = material;
        mr.CastShadows = shadows;
        return go.AddComponent<SplineMesh>();
    }

    private static void Part(Scene scene, Transform parent, string name, Mesh mesh, Material material, Vector3 at, Quaternion turn)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = turn;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
    }
}
