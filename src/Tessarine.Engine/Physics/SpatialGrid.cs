using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>
/// A uniform hash grid: every collider sits in each cell its world bounds cover. Cells are kept once made,
/// so a crowd walking over ground it has walked before allocates nothing.
/// </summary>
internal sealed class SpatialGrid
{
    // cell indices are clamped to 21 bits each so three of them pack into one key
    private const int Limit = (1 << 20) - 1;

    private readonly Dictionary<long, List<Collider>> cells = new();
    private float invCellSize;

    public SpatialGrid(float cellSize) => Reset(cellSize);

    public float CellSize { get; private set; }
    public int CellCount => cells.Count;

    public void Reset(float cellSize)
    {
        CellSize = cellSize;
        invCellSize = 1f / cellSize;
        cells.Clear();
    }

    public int CellOf(float v)
    {
        float c = MathF.Floor(v * invCellSize);
        if (!(c > -Limit)) return -Limit; // also catches NaN
        if (c > Limit) return Limit;
        return (int)c;
    }

    public CellRange RangeOf(Vector3 min, Vector3 max) =>
        new(CellOf(min.X), CellOf(min.Y), CellOf(min.Z), CellOf(max.X), CellOf(max.Y), CellOf(max.Z));

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    public List<Collider>? Get(int x, int y, int z) => cells.TryGetValue(Key(x, y, z), out var list) ? list : null;

    /// <summary>Puts the collider in every cell of the range and lists those cells in <paramref name="into"/>.</summary>
    public void Add(Collider c, in CellRange r, List<List<Collider>> into)
    {
        for (int x = r.MinX; x <= r.MaxX; x++)
            for (int y = r.MinY; y <= r.MaxY; y++)
                for (int z = r.MinZ; z <= r.MaxZ; z++)
                {
                    long key = Key(x, y, z);
                    if (!cells.TryGetValue(key, out var list))
                    {
                        list = new List<Collider>(4);
                        cells.Add(key, list);
                    }
                    list.Add(c);
                    into.Add(list);
                }
    }

    /// <summary>Takes the collider out of the cells it was listed in, and empties that list.</summary>
    public static void Remove(Collider c, List<List<Collider>> from)
    {
        for (int k = 0; k < from.Count; k++)
        {
            var list = from[k];
            for (int i = 0; i < list.Count; i++)
            {
                if (!ReferenceEquals(list[i], c)) continue;
                int last = list.Count - 1;
                list[i] = list[last];
                list.RemoveAt(last);
                break;
            }
        }
        from.Clear();
    }
}
