/*
 * Fills the park's path columns with items once, then times SlidesBuilder.StartBuild on that fixed
 * layout, alone and followed by scene frames.
 */
using System;
using BenchmarkDotNet.Attributes;
using Tessarine.Content;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Park;
using Tessarine.Platform;

namespace Tessarine.Bench;

/// <summary>Rebuilding every route of the park with every path column full: the walk alone, and with the frame that finishes it.</summary>
[MemoryDiagnoser]
public class RouteBench
{
    private Scene scene = null!;
    private SlidesBuilder builder = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = BenchGame.Start();
        var board = GameManager.Instance!.MergeSystem!;
        // Each cell's item level is column plus row, so neighbours along a path differ by one.
        for (int col = ParkBuilder.FirstPathColumn; col < ParkBuilder.FirstPathColumn + ParkBuilder.Paths; col++)
            for (int row = 0; row < BoardBuilder.Rows; row++)
                board.SpawnItem(col + row, board.Grid.GetCell(BoardBuilder.CellIndex(col, row)));
        // Lets the scene settle after the spawns, outside the timed code.
        for (int i = 0; i < 5; i++) scene.Frame(1f / 60f);
        builder = scene.FindObjectOfType<Level>()!.slidesBuilder!;
    }

    [Benchmark]
    public void WalkEveryPath() => builder.StartBuild(false);

    [Benchmark]
    public void RebuildEveryPathAndItsMeshes()
    {
        // The figure covers the walk plus two whole scene frames, so it includes everything else
        // the scene updates.
        builder.StartBuild(false);
        scene.Frame(1f / 60f);
        scene.Frame(1f / 60f);
    }
}
