/*
 * Fills the merge board once, then times a nearest-cell lookup and a sphere cast on it; Setup
 * stores the grid, ray, point and mask that both benchmarks reuse, so they measure the query
 * alone.
 */
using System;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessarine.Content;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Platform;

namespace Tessarine.Bench;

/// <summary>The board's per-drop and per-press queries on a board with every cell occupied.</summary>
[MemoryDiagnoser]
public class BoardBench
{
    private Scene scene = null!;
    private Tessarine.MergeSystem.Grid grid = null!;
    private Ray ray;
    private Vector3 point;
    private int mask;

    [GlobalSetup]
    public void Setup()
    {
        scene = BenchGame.Start();
        var board = GameManager.Instance!.MergeSystem!;
        grid = board.Grid;
        foreach (var g in grid.cellsGroups) g.Unlock();
        int level = 1;
        // Levels cycle through 1 to 9, starting 2, 3 and so on up to 9, then 1; a null return
        // means no free cell is left.
        while (board.SpawnItemAtFreeCell(level++ % 9 + 1) != null) { }
        for (int i = 0; i < 5; i++) scene.Frame(1f / 60f);
        var cam = scene.MainCamera!;
        var target = grid.GetCell(grid.Cells.Length / 2 + 1).Position;
        var screen = cam.WorldToScreenPoint(target);
        ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Off the cell's centre, so the lookup has a real distance to compare.
        point = target + new Vector3(0.3f, 0f, -0.4f);
        mask = 1 << BoardBuilder.ItemLayer;
    }

    [Benchmark]
    public Tessarine.MergeSystem.Cell? GetClosestCell() => grid.GetClosestCell(point);

    [Benchmark]
    public bool PickSphereCast() => scene.Physics.SphereCast(ray, 0.4f, 128f, mask, out _);
}
