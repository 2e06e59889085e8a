using Tessarine.Content;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Park;

namespace Tessarine.Tests.Park;

// Visitors find their place on a route by searching near last frame's answer; on the park's own routes and
// back path that must give the whole route's answer to the bit, or scripted games and saves would drift.
public class RouteProjectionTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void On_the_parks_routes_a_nearby_search_lands_where_the_whole_search_does(int seed)
    {
        // every spawner open, so every path takes pieces
        using var w = GameBoot.Start(before: w => w.Scene.Save.SetIntList(Level.SaveKey, Enumerable.Range(0, ParkBuilder.Paths)));
        var rng = new Random(seed);
        var board = GameManager.Instance!.MergeSystem!;
        // columns of pieces of mixed levels (and so shapes), some cut short
        for (int col = ParkBuilder.FirstPathColumn; col < ParkBuilder.FirstPathColumn + ParkBuilder.Paths; col++)
        {
            int rows = rng.Next(1, BoardBuilder.Rows + 1);
            for (int row = 0; row < rows; row++)
            {
                var cell = board.Grid.GetCell(BoardBuilder.CellIndex(col, row));
                if (cell.IsFree) board.SpawnItem(rng.Next(1, 11), cell);
            }
        }
        w.Step(3);
        var level = GameManager.Instance.Level!;
        var splines = level.slidesBuilder!.paths.Select(p => p.Spline!).Append(level.BackPath!).ToList();
        Assert.All(splines.Take(ParkBuilder.Paths), s => Assert.True(s.Count > 2, "every column holds a route"));

        foreach (var spline in splines)
        {
            var hint = new SplineHint();
            // riders a frame's step ahead of where they stand, facing a little behind the bends
            foreach (float step in new[] { 2.4f / 60f, 6f / 60f })
            {
                var position = spline.EvaluatePosition(0.0);
                var facing = spline.EvaluateDirection(0.0);
                for (int frame = 0; frame < 3000; frame++)
                {
                    var ahead = position + facing * step;
                    if (frame % 7 == 0) ahead += new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 0.5f;
                    var whole = spline.ProjectSample(ahead, 0.0, 1.0);
                    double t = spline.ProjectNearby(ahead, ref hint, out position, out var direction);
                    Assert.True(t == whole.Percent && position == whole.Position && direction == whole.Direction,
                        $"{spline.GameObject.Name} at {ahead}: nearby {position} at {t:R}, whole {whole.Position} at {whole.Percent:R}");
                    facing = Vector3.Normalize(Vector3.Lerp(facing, direction, 0.2f));
                    if (t >= 1.0) position = spline.EvaluatePosition(0.0);
                }
            }
        }
    }
}
