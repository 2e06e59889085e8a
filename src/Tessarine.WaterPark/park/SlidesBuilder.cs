using System;
using Tessarine.Engine;
using Tessarine.MergeSystem;

namespace Tessarine.Park;

/// <summary>Owns every path of a level and rebuilds them all when the board changes.</summary>
public sealed class SlidesBuilder : Behaviour
{
    public Path[] paths = Array.Empty<Path>();

    /// <summary>The level whose board the routes are built from; tells which piece the player holds.</summary>
    public Game.Level? Level { get; private set; }

    public void Initialize(Game.Level? level)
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
    }

    internal bool IsItemPicked(Item item) => Level != null && Level.IsItemPicked(item);
}
