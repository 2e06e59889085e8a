using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>A collider in one grid cell, with the index of that cell among the collider's own cells.</summary>
internal readonly struct CellEntry
{
    public readonly Collider Collider;
    public readonly int Back;

    public CellEntry(Collider collider, int back)
    {
        Collider = collider;
        Back = back;
    }
}

/// <summary>
/// A uniform hash grid: every collider sits in each cell its world bounds cover. Cells are kept once made,
/// so a crowd walking over ground it has walked before allocates nothing. A collider knows where it stands
/// in each of its cells, so leaving one costs the same however crowded it is.
/// </summary>
internal sealed class SpatialGrid
{
    // cell indices are clamped to 21 bits each so three of them pack into one key
    private const int Limit = (1 << 20) - 1;

    private readonly Dictionary<long, List<CellEntry>> cells = new();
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

    public List<CellEntry>? Get(int x, int y, int z) => cells.TryGetValue(Key(x, y, z), out var list) ? list : null;

    /// <summary>
    /// Puts the collider in every cell of the range, listing those cells in <paramref name="into"/> and its
    /// place in each in <paramref name="slots"/>.
    /// </summary>
    public void Add(Collider c, in CellRange r, List<List<CellEntry>> into, List<int> slots)
    {
        for (int x = r.MinX; x <= r.MaxX; x++)
            for (int y = r.MinY; y <= r.MaxY; y++)
                for (int z = r.MinZ; z <= r.MaxZ; z++)
                {
                    long key = Key(x, y, z);
                    if (!cells.TryGetValue(key, out var list))
                    {
                        list = new List<CellEntry>(4);
                        cells.Add(key, list);
                    }
                    slots.Add(list.Count);
                    list.Add(new CellEntry(c, into.Count));
                    into.Add(list);
                }
    }

    /// <summary>Takes the collider out of the cells it was listed in (the last of each cell fills its place), and empties both lists.</summary>
    public static void Remove(List<List<CellEntry>> from, List<int> slots)
    {
        for (int k = 0; k < from.Count; k++)
        {
            var list = from[k];
            int i = slots[k], last = list.Count - 1;
            if (i != last)
            {
                var moved = list[last];
                list[i] = moved;
                moved.Collider.cellSlots![moved.Back] = i;
            }
            list.RemoveAt(last);
        }
        from.Clear();
        slots.Clear();
    }
}
