/*
 * Assembles a small merge board with the components it works with, and gives tests helpers to
 * spawn items and to move the pointer over them. The constructor seeds the save, builds all
 * objects under an inactive root, activates them together, sets the tutorial flag and starts the
 * level, so a test receives a board already in play. Spawn places items by cell index, and
 * ScreenOfCell turns the same index into a pointer target. A drag is made of Press followed by
 * DragAndRelease, each stepping the world.
 */
using Tessarine.CameraRig;
using Tessarine.Economy;
using Tessarine.Effects;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Input;
using Tessarine.MergeSystem;
using Tessarine.Platform;

namespace Tessarine.Tests.Merge;

using MergeSystem = Tessarine.MergeSystem.MergeSystem;

/// <summary>An item kind for tests; a second kind checks that kinds never merge.</summary>
public sealed class TestItem : Item { }

public sealed class OtherItem : Item { }

/// <summary>
/// A board of cols × rows cells two units apart on the ground plane, seen by a camera straight above,
/// with the real input dispatcher, camera rig, haptics and currencies.
/// </summary>
public sealed class BoardFixture : IDisposable
{
    /// <summary>
    /// Template puts items on this layer and the board's mask is 1 &lt;&lt; 8 = 256. The two must
    /// agree, or the board's search by layer would miss the items.
    /// </summary>
    public const int ItemLayer = 8;
    public readonly TestWorld W = new();
    public readonly MergeSystem Board;
    public readonly Grid Grid;
    public readonly CountingHaptics Haptics = new();
    public readonly CurrencyController Money;
    public readonly LevelController Level;
    public readonly Camera Camera;

    /// <summary>
    /// The save callback runs before any object exists, so start-up reads the seeded keys. The
    /// templates callback replaces the default single kind, and beforeBoard receives the still
    /// inactive root once the grid is ready and before the board is added.
    /// </summary>
    public BoardFixture(int cols = 3, int rows = 2, Action<Tessarine.Engine.SaveStore>? save = null, bool tutorialDone = true,
        Func<Scene, Item[]>? templates = null, Action<GameObject>? beforeBoard = null)
    {
        var s = W.Scene;
        save?.Invoke(s.Save);
        var root = s.CreateObject("root");
        // Keeps the components dormant while they are wired up, so that none starts with its grid,
        // data or prices still unset; activating the root below wakes them together.
        root.SetActive(false);

        Money = s.CreateObject("money", root.Transform).AddComponent<CurrencyController>();
        Level = s.CreateObject("level", root.Transform).AddComponent<LevelController>();
        s.CreateObject("input", root.Transform).AddComponent<InputController>();
        var vib = s.CreateObject("haptics", root.Transform).AddComponent<VibrationController>();
        vib.haptics = Haptics;

        var camGo = s.CreateObject("camera", root.Transform);
        camGo.Transform.Position = new Vector3(0, 20, 0);
        // Looks straight down with +Z towards the top of the screen, so rows, which run towards
        // -Z, go down it. The camera stands above cell 0, not above the middle of the board.
        camGo.Transform.Rotation = MathX.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        Camera = camGo.AddComponent<Camera>();
        var agent = camGo.AddComponent<CameraAgent>();
        s.CreateObject("rig", root.Transform).AddComponent<CameraController>().camera = agent;

        var gridGo = s.CreateObject("grid", root.Transform);
        var cells = new Cell[cols * rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var cg = s.CreateObject($"cell {c},{r}", gridGo.Transform);
                cg.Transform.LocalPosition = new Vector3(c * 2f, 0, -r * 2f);
                // Indexes run row by row: with 3 columns, column 1 of row 1 is cell 1 * 3 + 1 = 4,
                // at (2, 0, -2).
                cells[r * cols + c] = cg.AddComponent<Cell>();
            }
        Grid = gridGo.AddComponent<Grid>();
        Grid.Cells = cells;
        foreach (var c in cells) c.parentGrid = Grid;
        beforeBoard?.Invoke(root);

        var boardGo = s.CreateObject("board", root.Transform);
        Board = boardGo.AddComponent<MergeSystem>();
        Board.grid = Grid;
        Board.mergeItemsLayer = 1 << ItemLayer;
        Board.data = new MergeSystemData { itemPrefabs = templates?.Invoke(s) ?? new[] { Template<TestItem>(s, "Piece") } };
        Board.idleProgress.initialPrice = 100;
        Board.idleProgress.priceIncrement = 10;
        Board.idleProgress.progressIncrement = 5;

        var gm = s.CreateObject("gm", root.Transform).AddComponent<GameManager>();
        gm.MergeSystem = Board;
        s.CreateObject("player", root.Transform).AddComponent<PlayerController>();
        root.SetActive(true);
        W.Step();
        // Set after the first frame, when start-up is over, and before StartLevel, so the level
        // starts with the value the test asked for.
        Level.IsTutorialCompleted = tutorialDone;
        Level.StartLevel(); // board input is on only during play
        W.Step();
    }

    /// <summary>A board-item template: an object on the item layer with a collider.</summary>
    public static T Template<T>(Scene s, string name) where T : Item, new()
    {
        var go = s.CreateTemplate(name);
        go.Layer = ItemLayer;
        var col = go.AddComponent<BoxCollider>();
        // At 1.6 units wide in cells 2 apart, neighbouring items leave a gap of 0.4, so a point on
        // one item cannot hit the next.
        col.Size = new Vector3(1.6f, 0.6f, 1.6f);
        return go.AddComponent<T>();
    }

    public Item Spawn(int level, int cell) => Board.SpawnItem(level, Grid.GetCell(cell));

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public Vector2 ScreenOfCell(int cell) => ScreenOf(Grid.GetCell(cell).Position);

    /// <summary>Presses on a screen point and holds for a frame, through the real input path.</summary>
    public void Press(Vector2 screen)
    {
        W.Scene.Input.SetPointer(screen, true);
        W.Step();
    }

    /// <summary>Drags to a screen point over a few frames, then releases there.</summary>
    public void DragAndRelease(Vector2 to, int frames = 8)
    {
        var from = W.Scene.Input.PointerPosition;
        for (int i = 1; i <= frames; i++)
        {
            W.Scene.Input.SetPointer(Vector2.Lerp(from, to, i / (float)frames), true);
            W.Step();
        }
        W.Scene.Input.SetPointer(to, false);
        W.Step();
    }

    public void Dispose() => W.Dispose();
}
