using Tessarine.Content;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.MergeSystem;
using Tessarine.Park;
using Tessarine.Tests.Merge;

namespace Tessarine.Tests.Park;

/// <summary>A pool or building stand-in that records how it was opened and closed.</summary>
public sealed class FakeLockable : ILockable
{
    public bool IsLocked { get; private set; } = true;
    public void Unlock() => IsLocked = false;
    public void Lock() => IsLocked = true;
}

/// <summary>
/// A small board (see <see cref="BoardFixture"/>) whose every column is a path: the entrance junction is the
/// middle of the top cell's uphill edge at water height, the path faces downhill (−z). Slide pieces carry one
/// straight segment from their uphill edge through their centre to their downhill edge. A level ties the board
/// to the paths and has built them once.
/// </summary>
public sealed class ParkFixture : IDisposable
{
    public static readonly float H = SlideArt.WaterHeight;
    public readonly BoardFixture F;
    public readonly Level Level;
    public readonly SlidesBuilder Builder;
    public readonly Path[] Paths;
    public readonly FakeLockable[] Finishes;

    public ParkFixture(int cols = 2, int rows = 3)
    {
        F = new BoardFixture(cols, rows, templates: s => new Item[] { SlideTemplate(s) });
        var s = F.W.Scene;
        foreach (var cell in F.Grid.Cells)
        {
            var tile = s.CreateObject("tile", cell.Transform).AddComponent<MeshRenderer>();
            tile.Material = new Material("tile", Color.White);
            cell.bg = tile;
        }

        var root = s.CreateObject("park");
        root.SetActive(false);
        Paths = new Path[cols];
        Finishes = new FakeLockable[cols];
        for (int c = 0; c < cols; c++)
        {
            Finishes[c] = new FakeLockable();
            Paths[c] = MakePath(s, root.Transform, c, cols, rows, Finishes[c]);
        }
        Builder = s.CreateObject("slides", root.Transform).AddComponent<SlidesBuilder>();
        Builder.paths = Paths;
        Level = s.CreateObject("level", root.Transform).AddComponent<Level>();
        Level.mergeSystem = F.Board;
        Level.slidesBuilder = Builder;
        root.SetActive(true);
        F.W.Step();
    }

    public Scene Scene => F.W.Scene;

    public Cell Cell(int col, int row) => F.Grid.GetCell(row * Paths.Length + col);

    public Slide Put(int level, int col, int row) => (Slide)F.Board.SpawnItem(level, Cell(col, row));

    /// <summary>A piece's segment end or middle in the world: row edge −1 (uphill), 0 (centre), +1 (downhill).</summary>
    public Vector3 Junction(int col, int row, float along) => Cell(col, row).Position + new Vector3(0f, H, -along);

    public static Slide SlideTemplate(Scene s)
    {
        var slide = BoardFixture.Template<Slide>(s, "Slide");
        var seg = s.CreateObject("segment", slide.Transform).AddComponent<Spline>();
        seg.Space = SplineSpace.Local;
        seg.SetPoints(new[] { new SplinePoint(new Vector3(0, H, 1)), new SplinePoint(new Vector3(0, H, 0)), new SplinePoint(new Vector3(0, H, -1)) },
            SplineSpace.Local);
        slide.splines = new[] { seg };
        return slide;
    }

    private Path MakePath(Scene s, Transform parent, int col, int cols, int rows, ILockable finish)
    {
        var go = s.CreateObject($"path {col}", parent);
        go.Transform.Position = F.Grid.GetCell(col).Position + new Vector3(0f, H, 1f);
        go.Transform.Rotation = MathX.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        var path = go.AddComponent<Path>();
        path.spline = go.AddComponent<Spline>();
        var cells = new Cell[rows];
        for (int r = 0; r < rows; r++) cells[r] = F.Grid.GetCell(r * cols + col);
        path.cells = cells;
        path.finish = finish;

        var mesh = s.CreateObject("channel", go.Transform).AddComponent<SplineMesh>();
        mesh.Spline = path.spline;
        path.splineMesh = mesh;
        var water = s.CreateObject("water", go.Transform).AddComponent<SplineMesh>();
        water.Spline = path.spline;
        water.Shape = SplineMeshShape.Water;
        path.waterMesh = water;

        var initial = s.CreateObject("initial", go.Transform);
        initial.Transform.LocalPosition = new Vector3(0f, 0f, -1f); // a step uphill of the entrance
        path.initialPoint = initial.Transform;

        var sign = s.CreateObject("sign", go.Transform);
        sign.Transform.LocalScale = Vector3.Zero;
        sign.SetActive(false);
        path.warningSign = sign.Transform;

        var fall = s.CreateObject("waterfall", go.Transform).AddComponent<Waterfall>();
        fall.stream = s.CreateObject("stream", fall.Transform).AddComponent<Spline>();
        fall.foam = s.CreateObject("foam", fall.Transform).Transform;
        path.waterfall = fall;
        return path;
    }

    public static Vector3[] Positions(Path p) => p.Spline!.GetPoints().Select(x => x.Position).ToArray();

    public void Dispose() => F.Dispose();
}
