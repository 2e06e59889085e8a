using System;
using Tessarine.Engine;
using Tessarine.MergeSystem;

namespace Tessarine.Park;

/// <summary>Owns every path of a level and rebuilds them all when the board changes.</summary>
public sealed class SlidesBuilder : Behaviour
{
    public Path[] paths = Array.Empty<Path>();

    /// <summary>The level whose board the routes are built from; tells which piece the player holds.</summary>
    public Park.Level? Level { get; private set; }

    public void Initialize(Park.Level? level)
    {
        Level = level;
        for (int i = 0; i < paths.Length; i++) paths[i]?.Initialize(this);
    }

    /// <summary>Rebuilds every path; with <paramref name="checkForPicked"/> the held piece cuts every route.</summary>
    public void StartBuild(bool checkForPicked)
    {
        for (int i = 0; i < paths.Length; i++)
        {
            var p = paths[i];
            if (p != null && p.IsAlive) p.StartPathBuild(checkForPicked);
        }
        ShowWhatEarns();
    }

    private int builds;

    // The walks above ran at once (only the meshes wait a frame): every piece an open route met works, every
    // other piece on the board rests. The held piece keeps its look until it lands.
    private void ShowWhatEarns()
    {
        var grid = Level?.mergeSystem?.grid;
        if (grid == null) return;
        int build = ++builds;
        for (int i = 0; i < paths.Length; i++)
        {
            var p = paths[i];
            if (p == null || !p.IsAlive || p.IsLocked || !p.IsReady) continue;
            var met = p.Slides;
            for (int j = 0; j < met.Count; j++) met[j].routeBuild = build;
        }
        var cells = grid.Cells;
        for (int i = 0; i < cells.Length; i++)
        {
            if (cells[i] is not { IsDestroyed: false } cell || cell.Child is not Slide slide || slide.IsDestroyed) continue;
            if (IsItemPicked(slide)) continue;
            slide.SetAtWork(slide.routeBuild == build);
        }
    }

    internal bool IsItemPicked(Item item) => Level != null && Level.IsItemPicked(item);
}
