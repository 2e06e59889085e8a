/*
 * Builds the whole game scene from a prepared save and the default balance, then checks that the
 * park's real content fits together. One test fills every path column and follows each route from
 * its entrance into its pool. The other puts a visitor into a single piece's trigger and watches
 * the flag swing while the channel stays still. The save has to be filled before GameScene.Build
 * is called.
 */
using Tessarine.Content;
using Tessarine.Game;
using Tessarine.Engine;
using Tessarine.Park;

namespace Tessarine.Tests.Park;

public class ParkContentTests
{
    [Fact]
    public void Every_path_column_of_the_park_joins_into_one_route_from_its_entrance_into_its_pool()
    {
        using var w = new TestWorld();
        // a full column for every path, of pieces of every look
        var items = new List<(int level, int cellIndex)>();
        // Levels differ by column and row: column 1 starts at level 2 and column 4 at level 8,
        // each rising by one per row.
        for (int col = 1; col <= 4; col++)
            for (int row = 0; row < BoardBuilder.Rows; row++) items.Add((col * 2 + row, BoardBuilder.CellIndex(col, row)));
        w.Scene.Save.SetBool(Tessarine.Game.LevelController.TutorialKey, true);
        w.Scene.Save.SetRecords(Tessarine.MergeSystem.MergeSystem.ItemsKey,
            items.Select(i => new Tessarine.MergeSystem.IMergeable.SaveData(i.level, i.cellIndex)).ToList());
        GameScene.Build(w.Scene, Balance.Load(Balance.DefaultPath), new FakeSdk());
        w.Step(2);

        var builder = w.Scene.FindObjectOfType<Level>()!.slidesBuilder!;
        Assert.Equal(ParkBuilder.Paths, builder.paths.Length);
        foreach (var path in builder.paths)
        {
            Assert.True(path.IsReady, path.Name);
            Assert.Equal(BoardBuilder.Rows, path.Slides.Count);
            // The entrance is one point and each piece adds two more. Neighbours share the point
            // where they meet, so a joint left open or doubled would change the count.
            Assert.Equal(1 + 2 * BoardBuilder.Rows, path.Spline!.Count);
            Assert.Equal(path.EntrancePoint, path.Spline.GetPoint(0).Position);
            // poured off the foot of the board, landing inside this path's pool
            var fall = path.waterfall!;
            Assert.Equal(fall.poolDrop, fall.Drop);
            // Pools are named from 1 in the order of builder.paths, so the path at index 0 belongs
            // to "Pool 1".
            var pool = w.Scene.Find($"Pool {Array.IndexOf(builder.paths, path) + 1}")!.Transform.Position;
            Assert.InRange(fall.Landing.X, pool.X - ParkBuilder.PoolSize.X / 2, pool.X + ParkBuilder.PoolSize.X / 2);
            // PoolSize is a flat size: its Y is the pool's extent along the world's z.
            Assert.InRange(fall.Landing.Z, pool.Z - ParkBuilder.PoolSize.Y / 2, pool.Z + ParkBuilder.PoolSize.Y / 2);
            Assert.False(path.warningSign!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_paying_piece_waves_its_flag_and_its_channel_stays_where_the_route_runs()
    {
        using var w = new TestWorld();
        w.Scene.Save.SetBool(Tessarine.Game.LevelController.TutorialKey, true);
        w.Scene.Save.SetRecords(Tessarine.MergeSystem.MergeSystem.ItemsKey,
            new List<Tessarine.MergeSystem.IMergeable.SaveData> { new(3, BoardBuilder.CellIndex(1, 2)) });
        GameScene.Build(w.Scene, Balance.Load(Balance.DefaultPath), new FakeSdk());
        w.Step(2);

        var piece = (Slide)GameManager.Instance!.MergeSystem!.Items[0];
        var trigger = piece.GetComponentInChildren<MoneyTrigger>()!;
        var flag = trigger.model!;
        Assert.NotSame(piece.Model, flag);
        // The payment shake turns the flag's transform and everything under it, so a channel
        // parented to the flag would swing away from the route.
        Assert.False(piece.Model!.Transform.IsChildOf(flag.Transform));
        var visitor = BotsManager.Instance!.SpawnBot(trigger.Transform.Position, 1)!;
        w.Step();
        Assert.Contains(visitor.GameObject, trigger.currentBots);

        var channel = piece.Model.Transform.Rotation;
        var swing = 0f;
        for (int i = 0; i < 30; i++)
        {
            w.Step();
            // The absolute value treats q and -q as the same turn, and the cap at 1 keeps rounding
            // from giving Acos an input it answers with NaN. A dot of 0.995 gives a swing of about
            // 0.2 radian.
            float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(flag.Transform.LocalRotation, Quaternion.Identity)));
            swing = MathF.Max(swing, 2f * MathF.Acos(dot));
            Assert.Equal(channel, piece.Model.Transform.Rotation);
        }
        Assert.True(swing > 0.2f, $"the flag swung {swing} radians at most");
        w.StepSeconds(1f);
        // Exact equality: the shake must end on the rest rotation itself, or small leftovers could
        // add up over many payments.
        Assert.Equal(Quaternion.Identity, flag.Transform.LocalRotation);
    }
}
