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
/// The colliders of one grid cell, in fixed-size chunks taken from the grid's pool: a cell that fills up takes
/// another chunk and one that empties gives it back, so a crowd bunching up and spreading out again moves
/// chunks between cells instead of growing lists. Entry i is in chunk i / ChunkSize, in the order a plain
/// list would keep.
/// </summary>
internal sealed class GridCell
{
    public const int ChunkShift = 5;
    public const int ChunkSize = 1 << ChunkShift;
    public const int ChunkMask = ChunkSize - 1;

    public CellEntry[][] Chunks;
    public int Count;

    public GridCell(int chunkCapacity) => Chunks = new CellEntry[Math.Max(chunkCapacity, 1)][];

    public ref CellEntry this[int i] => ref Chunks[i >> ChunkShift][i & ChunkMask];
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

    private readonly Dictionary<long, GridCell> cells = new();
    private readonly Stack<CellEntry[]> freeChunks = new();
    private readonly Stack<GridCell> spareCells = new();
    private float invCellSize;
    // chunk slots a new cell starts with: room for every entry the grid expects, so a cell never regrows its table
    private int chunkTableSize = 4;
    private int entryCount;
    private int chunksMade;

    public SpatialGrid(float cellSize) => Reset(cellSize);

    public float CellSize { get; private set; }
    public int CellCount => cells.Count;

    public void Reset(float cellSize)
    {
        CellSize = cellSize;
        invCellSize = 1f / cellSize;
        cells.Clear();
        entryCount = 0;
    }

    /// <summary>
    /// Makes room up front for about <paramref name="entries"/> entries in all, over the cells made so far and
    /// as many again, so that filling them later takes nothing new from the heap.
    /// </summary>
    public void Reserve(int entries)
    {
        if (entries <= 0) return;
        int chunksPerCell = entries / GridCell.ChunkSize + 2;
        chunkTableSize = Math.Max(chunkTableSize, chunksPerCell);
        int cellRoom = Math.Max(cells.Count, 64);
        cells.EnsureCapacity(cells.Count + cellRoom);
        foreach (var cell in cells.Values)
            if (cell.Chunks.Length < chunkTableSize) Array.Resize(ref cell.Chunks, chunkTableSize);
        while (spareCells.Count < cellRoom) spareCells.Push(new GridCell(chunkTableSize));
        foreach (var cell in spareCells)
            if (cell.Chunks.Length < chunkTableSize) Array.Resize(ref cell.Chunks, chunkTableSize);
        // every cell's last chunk may be part full: one each on top of the entries' own
        int chunks = entries / GridCell.ChunkSize + cells.Count + cellRoom;
        while (chunksMade < chunks) freeChunks.Push(NewChunk());
        // every chunk may come back at once, the ones in use now among them
        freeChunks.EnsureCapacity(chunksMade);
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

    public GridCell? Get(int x, int y, int z) => cells.TryGetValue(Key(x, y, z), out var cell) ? cell : null;

    /// <summary>
    /// Puts the collider in every cell of the range, listing those cells in <paramref name="into"/> and its
    /// place in each in <paramref name="slots"/>.
    /// </summary>
    public void Add(Collider c, in CellRange r, List<GridCell> into, List<int> slots)
    {
        for (int x = r.MinX; x <= r.MaxX; x++)
            for (int y = r.MinY; y <= r.MaxY; y++)
                for (int z = r.MinZ; z <= r.MaxZ; z++)
                {
                    long key = Key(x, y, z);
                    if (!cells.TryGetValue(key, out var cell))
                    {
                        cell = spareCells.Count > 0 ? spareCells.Pop() : new GridCell(chunkTableSize);
                        cells.Add(key, cell);
                    }
                    int i = cell.Count;
                    int chunk = i >> GridCell.ChunkShift;
                    if ((i & GridCell.ChunkMask) == 0)
                    {
                        if (chunk == cell.Chunks.Length) Array.Resize(ref cell.Chunks, cell.Chunks.Length * 2);
                        cell.Chunks[chunk] = freeChunks.Count > 0 ? freeChunks.Pop() : NewChunk();
                    }
                    cell.Chunks[chunk][i & GridCell.ChunkMask] = new CellEntry(c, into.Count);
                    cell.Count = i + 1;
                    slots.Add(i);
                    into.Add(cell);
                    entryCount++;
                }
    }

    /// <summary>Takes the collider out of the cells it was listed in (the last of each cell fills its place), and empties both lists.</summary>
    public void Remove(List<GridCell> from, List<int> slots)
    {
        for (int k = 0; k < from.Count; k++)
        {
            var cell = from[k];
            int i = slots[k], last = cell.Count - 1;
            if (i != last)
            {
                var moved = cell[last];
                cell[i] = moved;
                moved.Collider.cellSlots![moved.Back] = i;
            }
            int lastChunk = last >> GridCell.ChunkShift;
            if ((last & GridCell.ChunkMask) == 0)
            {
                // the chunk is empty now: clear it so it keeps nothing alive, and let another cell have it
                var chunk = cell.Chunks[lastChunk];
                chunk[0] = default;
                cell.Chunks[lastChunk] = null!;
                freeChunks.Push(chunk);
            }
            else
            {
                cell.Chunks[lastChunk][last & GridCell.ChunkMask] = default;
            }
            cell.Count = last;
            entryCount--;
        }
        from.Clear();
        slots.Clear();
    }

    private CellEntry[] NewChunk()
    {
        chunksMade++;
        return new CellEntry[GridCell.ChunkSize];
    }

    /// <summary>Entries over all cells (a collider counts once per cell it covers).</summary>
    public int EntryCount => entryCount;
}
