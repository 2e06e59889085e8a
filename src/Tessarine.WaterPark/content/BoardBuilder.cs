using System;
using System.Collections.Generic;
using System.Numerics;
using Tessarine.Content.Art;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Locale;
using Tessarine.MergeSystem;
using Tessarine.Park;
using static Tessarine.Content.InterfaceBuilder;

namespace Tessarine.Content;

using MergeSystem = Tessarine.MergeSystem.MergeSystem;

/// <summary>
/// The merge board of a park: a deck tilted towards the camera with six columns of cells (the four path
/// columns in the middle, storage on both sides), locked storage groups under covers, two sell areas at the
/// foot, the item templates and the purchase button under the board.
/// </summary>
public static class BoardBuilder
{
    /// <summary>
    /// The template roots, which carry the piece's solid collider, are put on this layer, and Build
    /// gives MergeSystem the matching mask. Changing one without the other would leave the mask
    /// pointing at a layer the pieces are not on.
    /// </summary>
    public const int ItemLayer = 8;
    /// <summary>
    /// ColumnOrder must name each column from 0 to Columns - 1 once. A column missing there makes
    /// Array.IndexOf return -1, and CellIndex then yields a negative index.
    /// </summary>
    public const int Columns = 6;
    /// <summary>
    /// CellIndex multiplies by this, so another value moves the saved index of nearly every cell,
    /// and Balance checks the group cells against the new total.
    /// </summary>
    public const int Rows = 5;
    /// <summary>
    /// Distance between the centres of neighbouring cells. Deck, tiles, crates and planks take
    /// their sizes from it, and Group uses it to recognise neighbours; the piece's collider in
    /// ItemTemplates has fixed numbers and must be adjusted by hand.
    /// </summary>
    public const float Spacing = 2f;
    public static readonly Vector3 GridPosition = new(0f, 1.25f, 2f);
    public static readonly Vector3 GridTilt = new(-8f, 0f, 0f);

    // The board's cell order, which is also the order in which new pieces fill free cells: the first path
    // from its entrance down (so a new park's first pieces make a slide at once), then the storage columns,
    // then the paths that open later. Column by column, each from the top.
    private static readonly int[] ColumnOrder = { 1, 0, 5, 2, 3, 4 };

    /// <summary>Cell index (the saved one) of a column (0..5, paths are 1..4) and row (0 = top, uphill).</summary>
    public static int CellIndex(int column, int row) => Array.IndexOf(ColumnOrder, column) * Rows + row;

    public sealed class Result
    {
        public required MergeSystem MergeSystem;
        public required Grid Grid;
    }

    /// <summary>Builds the board under the level; its signs, buy buttons and purchase button go on the level's own interface.</summary>
    public static Result Build(Scene scene, Transform levelRoot, RectTransform boardUi, BoardNumbers numbers, Item[] itemTemplates, ParkLook look)
    {
        // The grid object gets its position and tilt in world space. Deck, cells and covers are
        // then placed in its local space, so they tilt with it and their heights are measured from
        // the board's surface.
        var gridGo = scene.CreateObject("Grid", levelRoot);
        gridGo.Transform.Position = GridPosition;
        gridGo.Transform.Rotation = MathX.Euler(GridTilt);

        // The deck is 13 by 11.2 units. Being 0.5 high and centred at -0.3, its top lies at -0.05,
        // just under the tiles, whose underside is at -0.025.
        var deck = Solid(scene, gridGo.Transform, "Deck", Mesh.Box(new Vector3(Columns * Spacing + 1f, 0.5f, Rows * Spacing + 1.2f)), look.Deck);
        deck.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        // The rim is 0.6 larger than the deck both ways, so 0.3 shows on each side. Its top at
        // -0.225 stays below the deck's top, which makes it a step around the edge.
        var rim = Solid(scene, gridGo.Transform, "Deck Rim", Mesh.Box(new Vector3(Columns * Spacing + 1.6f, 0.45f, Rows * Spacing + 1.8f)), look.Rim);
        rim.Transform.LocalPosition = new Vector3(0f, -0.45f, 0f);

        var tileMesh = Mesh.Box(new Vector3(Spacing - 0.18f, 0.06f, Spacing - 0.18f));
        var cells = new Cell[Columns * Rows];
        for (int row = 0; row < Rows; row++)
            for (int col = 0; col < Columns; col++)
            {
                var go = scene.CreateObject($"Cell {col},{row}", gridGo.Transform);
                // Centres the cells on the grid's origin. Columns 0 to 5 run from x = -5 to 5, and
                // rows 0 to 4 from z = 4 down to -4, so row 0 is the far, uphill one.
                go.Transform.LocalPosition = new Vector3((col - (Columns - 1) * 0.5f) * Spacing, 0f, ((Rows - 1) * 0.5f - row) * Spacing);
                var bg = scene.CreateObject("Tile", go.Transform);
                // clear of the deck: a face lying on the deck top flickers against it in stripes
                bg.Transform.LocalPosition = new Vector3(0f, 0.005f, 0f);
                var mr = bg.AddComponent<MeshRenderer>();
                mr.Mesh = tileMesh;
                // A new material for each tile, so one cell's colour can change without touching
                // the others.
                mr.Material = new Material("Tile", new Color(1f, 1f, 1f, 0.2f)) { Transparent = true, Unlit = true };
                mr.CastShadows = false;
                mr.ReceiveShadows = false;
                var cell = go.AddComponent<Cell>();
                cell.bg = mr;
                // Stored by saved index, not in loop order: column 1, row 0 goes to 0, while
                // column 0, row 0 goes to 5. The object's name shows column and row, not this
                // index.
                cells[CellIndex(col, row)] = cell;
            }

        var grid = gridGo.AddComponent<Grid>();
        grid.Cells = cells;
        // The back reference needs both sides to exist, so it is set in a second pass once the
        // grid has been added.
        foreach (var c in cells) c.parentGrid = grid;

        var groups = new List<CellsGroup>();
        // Runs after the cell loop because a group picks its members out of the finished array.
        // Its indexes were range-checked in Balance.Groups; numbers built another way must keep to
        // the same range.
        foreach (var g in numbers.Groups)
            groups.Add(Group(scene, gridGo.Transform, boardUi, g, cells));
        grid.cellsGroups = groups.ToArray();

        // The sell areas hang on the level and not on the grid, so they stay level while the board
        // is tilted. They mirror each other across x = 0.
        var sellAreas = new[]
        {
            SellZone(scene, levelRoot, boardUi, "Sell Area Left", new Vector3(-4.9f, 0.55f, -6.3f)),
            SellZone(scene, levelRoot, boardUi, "Sell Area Right", new Vector3(4.9f, 0.55f, -6.3f)),
        };

        var data = new MergeSystemData { itemPrefabs = itemTemplates };

        var msGo = scene.CreateObject("MergeSystem", levelRoot);
        var ms = msGo.AddComponent<MergeSystem>();
        ms.grid = grid;
        ms.sellAreas = sellAreas;
        ms.data = data;
        // A bit mask, not a layer number: layer 8 becomes 256.
        ms.mergeItemsLayer = 1 << ItemLayer;
        ms.idleProgress.progressIncrement = numbers.ProgressIncrement;
        ms.idleProgress.initialPrice = numbers.InitialPrice;
        ms.idleProgress.priceIncrement = numbers.PriceIncrement;
        var (button, modelSlot) = PurchaseButton(scene, boardUi);
        // Anchored to the button's top right corner with the pivot halfway up the tag's own right
        // side, so the tag straddles the button's upper edge, 24 units in from the right.
        ms.buyReason = ReasonTag(scene, (RectTransform)button.Transform, new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(-24f, 0f),
            new Vector2(250f, 70f), 40f);
        ms.idleProgress.idleButtonProgress = button;
        ms.idleProgress.itemModelPosition = modelSlot;
        return new Result { MergeSystem = ms, Grid = grid };
    }

    /// <summary>
    /// These meshes and materials are shared by all crates and planks of every board built.
    /// Changing a material at run time would recolour them all; a single crate that should look
    /// different needs its own.
    /// </summary>
    private static readonly Mesh CrateMesh = Mesh.Box(new Vector3(Spacing - 0.22f, 0.56f, Spacing - 0.22f));
    private static readonly Mesh PlankMesh = Mesh.Box(new Vector3(Spacing - 0.14f, 0.07f, 0.28f));
    private static readonly Material CrateMaterial = new("Crate", Color.FromHex("#B07A4B"));
    private static readonly Material PlankMaterial = new("Plank", Color.FromHex("#875630"));

    /// <summary>
    /// Leaves the new object at its parent's origin, so the caller has to place it. Each call makes
    /// its own material, named after the object.
    /// </summary>
    private static GameObject Solid(Scene scene, Transform parent, string name, Mesh mesh, Color color)
    {
        var go = scene.CreateObject(name, parent);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = new Material(name, color);
        return go;
    }

    /// <summary>
    /// Builds one locked group: crates over its cells, a buy button on the interface, and the
    /// CellsGroup that ties them to the id and price. The group needs at least one cell, because
    /// members[0] places the button.
    /// </summary>
    private static CellsGroup Group(Scene scene, Transform grid, RectTransform worldUi, BoardNumbers.GroupNumbers g, Cell[] all)
    {
        var go = scene.CreateObject($"Cells Group {g.Id}", grid);
        var members = new Cell[g.Cells.Length];
        var centre = Vector3.Zero;
        for (int i = 0; i < members.Length; i++)
        {
            // The array is in saved-index order, so cells 5 and 6 are the top two of column 0, at
            // x = -5 and z = 4 and 2.
            members[i] = all[g.Cells[i]];
            centre += members[i].Transform.LocalPosition;
        }
        centre /= members.Length;
        var cover = scene.CreateObject("Cover", go.Transform);
        // one crate per cell, so a group may take cells on both sides of the paths
        foreach (var m in members)
        {
            var crateGo = scene.CreateObject("Crate", cover.Transform);
            // A cell's local position can be copied as it is because the group object and the
            // cover both stay at the grid's origin; moving either would shift the crates off their
            // cells. The lift of 0.28 is half the crate's height and puts its underside at the
            // cell's level.
            crateGo.Transform.LocalPosition = m.Transform.LocalPosition + new Vector3(0f, 0.28f, 0f);
            var crate = crateGo.AddComponent<MeshRenderer>();
            crate.Mesh = CrateMesh;
            crate.Material = CrateMaterial;
            // Takes the values -1 and 1, giving two planks 0.45 to either side of the crate's
            // middle. Each sinks 0.025 into the lid and stands 0.045 above it, so no faces
            // coincide.
            for (int k = -1; k <= 1; k += 2)
            {
                var plank = scene.CreateObject("Plank", crateGo.Transform);
                plank.Transform.LocalPosition = new Vector3(0f, 0.29f, k * 0.45f);
                var pm = plank.AddComponent<MeshRenderer>();
                pm.Mesh = PlankMesh;
                pm.Material = PlankMaterial;
            }
        }
        // the buy button floats over the middle of two neighbouring cells, else over the first
        var anchor = scene.CreateObject("Button Anchor", go.Transform);
        // Neighbours are judged by distance because consecutive indexes need not touch. Cells 5
        // and 6 are 2 apart, so the button floats between them at z = 3. Cells 4 and 5 are the
        // foot of column 1 and the top of column 0, over 8 apart, so it goes over cell 4. Only the
        // first two members are looked at, and the length test keeps a single-cell group from
        // reading members[1].
        bool pair = members.Length >= 2 && System.MathF.Abs(Vector3.Distance(members[0].Transform.LocalPosition, members[1].Transform.LocalPosition) - Spacing) < 0.01f;
        anchor.Transform.LocalPosition = (pair ? (members[0].Transform.LocalPosition + members[1].Transform.LocalPosition) * 0.5f : members[0].Transform.LocalPosition)
            + new Vector3(0f, 0.9f, 0f);

        var buttonHolder = Rect(scene, $"Group {g.Id} Buy", worldUi, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230f, 110f));
        buttonHolder.GameObject.AddComponent<CanvasGroup>();
        var button = Button<HyperCasualButton>(scene, "Button", buttonHolder, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(230f, 110f), Color.FromHex("#B86BFF"), null, "0", out var label);
        if (label != null) PriceLayout.Beside(scene, button.baseRect!, label, UiArt.Gem, 70f, 18f);
        var follower = buttonHolder.GameObject.AddComponent<WorldFollower>();
        follower.target = anchor.Transform;
        // the button lives on the interface but belongs to the cover: it goes away with it
        cover.AddComponent<ActiveMirror>().mirror = buttonHolder.GameObject;

        var group = go.AddComponent<CellsGroup>();
        group.Id = g.Id;
        group.cells = members;
        group.cover = cover;
        group.price = g.Price;
        group.buyButton = button;
        return group;
    }

    private static SellArea SellZone(Scene scene, Transform parent, RectTransform worldUi, string name, Vector3 position)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.Position = position;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2.6f, 3f, 2.6f);
        trigger.IsTrigger = true;

        var pad = scene.CreateObject("Pad", go.Transform);
        pad.Transform.LocalPosition = new Vector3(0f, -0.45f, 0f);
        var mr = pad.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Cylinder(1.1f, 0.1f, 32);
        mr.Material = new Material("Sell Pad", Color.FromHex("#FFD447").WithAlpha(0.8f)) { Transparent = true };
        mr.CastShadows = false;

        var sign = Rect(scene, name + " Sign", worldUi, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230f, 110f));
        var group = sign.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
        AddImage(sign, UiArt.Pill, Color.FromHex("#2C8C3C").WithAlpha(0.92f), sliced: true, raycast: false);
        var coin = Rect(scene, "Coin", sign, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(80f, 80f));
        AddImage(coin, UiArt.Coin, Color.White, raycast: false);
        var label = Rect(scene, "Label", sign, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(100f, 2f), new Vector2(130f, 90f));
        var sellText = AddLabel(label, TextKeys.Sell, 54f, Color.White);
        // what the piece over the pad sells for, in place of the word while it hovers
        var priceRect = Rect(scene, "Price", sign, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(100f, 2f), new Vector2(130f, 90f));
        var priceText = AddText(priceRect, "", 58f, Color.FromHex("#FFE066"));
        priceRect.GameObject.SetActive(false);
        var follower = sign.GameObject.AddComponent<WorldFollower>();
        follower.target = go.Transform;
        // on the pad's near rim, so a piece held over the pad is drawn above the sign, not under it
        follower.worldOffset = new Vector3(0f, -0.45f, -1.45f);
        follower.hideBehindCamera = false;

        var area = go.AddComponent<SellArea>();
        area.canvasGroup = group;
        area.fadeDuration = 0.25f;
        area.sign = sign;
        area.sellLabel = sellText;
        area.priceLabel = priceText;
        // the sign mirrors the area's visibility so a hidden area leaves nothing on screen
        go.AddComponent<ActiveMirror>().mirror = sign.GameObject;
        return area;
    }

    /// <summary>Ten templates, one per look; higher levels reuse them cyclically.</summary>
    public static Item[] ItemTemplates(Scene scene)
    {
        var templates = new Item[SlideArt.Looks];
        for (int look = 0; look < SlideArt.Looks; look++)
        {
            var go = scene.CreateTemplate("Slide");
            go.Layer = ItemLayer;
            var modelGo = scene.CreateObject("Model", go.Transform);
            var model = modelGo.AddComponent<MeshRenderer>();
            model.Mesh = SlideArt.Piece(look + 1);
            model.Material = new Material("Slide", Color.White) { Outline = true };
            var water = scene.CreateObject("Water", modelGo.Transform);
            var wr = water.AddComponent<MeshRenderer>();
            wr.Mesh = SlideArt.Water;
            wr.Material = new Material("Slide Water", Color.FromHex("#37D1E6").WithAlpha(0.78f)) { Transparent = true, UvScroll = new Vector2(0f, -0.9f) };
            wr.CastShadows = false;

            var labelGo = scene.CreateObject("Level", go.Transform);
            labelGo.Transform.LocalPosition = new Vector3(0f, look >= 8 ? 1.95f : 1.45f, 0f);
            var label = labelGo.AddComponent<WorldLabel>();
            label.Size = 0.7f;
            label.Value = "1";

            var col = go.AddComponent<BoxCollider>();
            col.Size = new Vector3(1.7f, 1.3f, 1.9f);
            col.Center = new Vector3(0f, 0.6f, 0f);

            // pays every visitor that rides across the piece
            var money = scene.CreateObject("Money Trigger", go.Transform);
            money.Transform.LocalPosition = new Vector3(0f, SlideArt.WaterHeight, 0f);
            var moneyVolume = money.AddComponent<BoxCollider>();
            moneyVolume.Size = new Vector3(1.1f, 1.2f, 1.2f);
            moneyVolume.IsTrigger = true;
            // what shakes when the piece pays is its flag, not the channel: a swinging channel would leave the route
            var flagGo = scene.CreateObject("Flag", go.Transform);
            flagGo.Transform.LocalPosition = SlideArt.FlagPosition(look + 1);
            var flag = flagGo.AddComponent<MeshRenderer>();
            flag.Mesh = SlideArt.Flag(look + 1);
            flag.Material = new Material("Flag", Color.White);
            var trigger = money.AddComponent<Tessarine.Park.MoneyTrigger>();
            trigger.model = flag;
            var fade = go.AddComponent<LevelLabelFade>();
            fade.label = label;
            fade.trigger = trigger;

            // shown instead of the water and the pennant while the piece is off every route
            var restGo = scene.CreateObject("Rest Base", go.Transform);
            var rest = restGo.AddComponent<MeshRenderer>();
            rest.Mesh = SlideArt.RestBase;
            rest.Material = new Material("Rest Base", Color.White);
            restGo.SetActive(false);

            var slide = go.AddComponent<Slide>();
            slide.levelText = label;
            slide.model = model;
            slide.water = water;
            slide.pennant = flagGo;
            slide.restBase = restGo;
            slide.splines = new[] { Segment(scene, go.Transform, slide, SlideArt.ColorOf(look + 1)) };
            templates[look] = slide;
        }
        return templates;
    }

    // The rider's line through the piece at water height, from the uphill edge to the downhill one. It moves
    // with the piece; its colour tints the route's channel where the route crosses this piece.
    private static Spline Segment(Scene scene, Transform piece, Slide slide, Color color)
    {
        var spline = scene.CreateObject("Segment", piece).AddComponent<Spline>();
        // Local space is what lets the line travel with the piece when it is moved; SetPoints is
        // told the same space, so the points are taken as offsets from the piece.
        spline.Space = SplineSpace.Local;
        // Halfway between entry and exit, so the three points lie evenly spaced on a straight
        // line.
        var middle = 0.5f * (slide.EntryLocal + slide.ExitLocal);
        spline.SetPoints(new[]
        {
            new SplinePoint(slide.EntryLocal, Vector3.UnitY, 1f, color),
            new SplinePoint(middle, Vector3.UnitY, 1f, color),
            new SplinePoint(slide.ExitLocal, Vector3.UnitY, 1f, color),
        }, SplineSpace.Local);
        return spline;
    }

    /// <summary>A red tag on a button that says why it is grey when its price does not (see <see cref="ButtonReason"/>); starts hidden.</summary>
    public static ButtonReason ReasonTag(Scene scene, RectTransform button, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, float fontSize)
    {
        var tag = Rect(scene, "Reason", button, anchor, pivot, position, size);
        AddImage(tag, UiArt.Pill, Color.FromHex("#E5484D"), sliced: true, raycast: false);
        // The label is 28 narrower and 8 lower than its tag, so that the text keeps clear of the
        // pill's round ends: a tag of 250 by 70 leaves 222 by 62.
        var label = Rect(scene, "Label", tag, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), size - new Vector2(28f, 8f));
        var reason = tag.GameObject.AddComponent<ButtonReason>();
        reason.label = AddText(label, "", fontSize, Color.White, TextAlign.Center, 4f);
        // Hidden only after the component has its label. The returned reference stays usable while
        // the object is inactive, so its owner can show the tag later.
        tag.GameObject.SetActive(false);
        return reason;
    }

    private static (IdleButtonProgress Button, Transform ModelSlot) PurchaseButton(Scene scene, RectTransform boardUi)
    {
        var rt = Rect(scene, "Buy Slide Button", boardUi, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(640f, 250f));
        var body = AddImage(rt, UiArt.Button, Color.FromHex("#3CCB5A"), sliced: true);

        var slot = Rect(scene, "Model", rt, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(130f, 10f), new Vector2(190f, 190f));
        slot.LocalScale = new Vector3(80f, 80f, 80f);
        slot.LocalRotation = MathX.Euler(-40f, 35f, 0f);

        var caption = Rect(scene, "Level", rt, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(250f, -18f), new Vector2(360f, 70f));
        var levelText = AddText(caption, "", 50f, Color.White, TextAlign.Left);
        LocalizedText.On(levelText)!.SetKey(TextKeys.ShopLevel, 1);

        var priceRect = Rect(scene, "Price", rt, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(250f, 8f), new Vector2(360f, 90f));
        var coin = Rect(scene, "Coin", priceRect, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(86f, 86f));
        var coinImage = AddImage(coin, UiArt.Coin, Color.White, raycast: false);
        var priceLabel = Rect(scene, "Amount", priceRect, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(98f, 2f), new Vector2(260f, 86f));
        var priceText = AddText(priceLabel, "0", 70f, Color.White, TextAlign.Left, 6f);
        var priceView = priceRect.GameObject.AddComponent<CurrencyView>();
        priceView.textField = priceText;
        priceView.image = coinImage;

        var bar = Bar(scene, rt, new Vector2(250f, 30f), new Vector2(350f, 52f), new Color(0.05f, 0.25f, 0.12f, 0.55f), 4f, "0 / 5");

        var button = rt.GameObject.AddComponent<IdleButtonProgress>();
        button.baseRect = rt;
        button.images = new[] { body };
        button.texts = new[] { levelText };
        button.pressedColor = new Color(0.8f, 0.85f, 0.8f, 1f);
        button.inactiveColor = new Color(0.6f, 0.62f, 0.66f, 1f);
        button.priceView = priceView;
        button.levelText = levelText;
        button.progressBar = bar;
        return (button, slot);
    }
}
