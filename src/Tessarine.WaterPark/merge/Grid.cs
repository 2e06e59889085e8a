using System;
using System.Collections.Generic;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.MergeSystem;

/// <summary>The board: its cells in a fixed order (the saved cell index), its purchasable groups and its plane.</summary>
public sealed class Grid : Behaviour
{
    public Cell[] Cells = Array.Empty<Cell>();
    public CellsGroup[] cellsGroups = Array.Empty<CellsGroup>();

    /// <summary>The board plane through the grid's node, normal along its up axis; fixed at creation.</summary>
    public Plane Plane { get; private set; }

    /// <summary>Raised when an item is attached to one of this grid's cells or one of its groups locks or unlocks.</summary>
    public event Action? OnChange;

    private readonly Subscriptions whileEnabled = new();

    protected override void Awake()
    {
        var up = Vector3.Normalize(Transform.Up);
        Plane = new Plane(up, -Vector3.Dot(up, Transform.Position));
    }

    protected override void OnEnable()
    {
        whileEnabled.Bind(Cell.OnChange, OnCellChanged);
        whileEnabled.Bind(CellsGroup.OnChange, OnGroupChanged);
    }

    protected override void OnDisable() => whileEnabled.UnbindAll();

    private void OnCellChanged(Cell cell)
    {
        if (Contains(cell)) OnChange?.Invoke();
    }

    private void OnGroupChanged(CellsGroup group)
    {
        if (Contains(group)) OnChange?.Invoke();
    }

    public int FreeCellsCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Cells.Length; i++) if (Cells[i].IsFree) n++;
            return n;
        }
    }

    public int ItemsCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Cells.Length; i++) if (Cells[i].Child is Item) n++;
            return n;
        }
    }

    public int BusyCellsCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Cells.Length; i++) if (Cells[i].HasItem || Cells[i].IsLocked) n++;
            return n;
        }
    }

    public bool IsFree => FreeCellsCount > 0;

    /// <summary>The nearest cell by squared distance (locked ones included); the earlier cell wins a tie.</summary>
    public Cell? GetClosestCell(Vector3 position) => Util.Utilities.FindClosest(Cells, position);

    public Vector3 GetClosestPoint(Vector3 position) => GetClosestCell(position)?.Position ?? Vector3.Zero;

    /// <summary>The first free cell in board order, or none.</summary>
    public Cell? GetFreeCell()
    {
        for (int i = 0; i < Cells.Length; i++) if (Cells[i].IsFree) return Cells[i];
        return null;
    }

    public Cell GetCell(int index) => Cells[index];

    public int GetIndex(Cell? cell) => cell == null ? -1 : Array.IndexOf(Cells, cell);

    public bool Contains(Cell cell) => Array.IndexOf(Cells, cell) >= 0;

    public bool Contains(CellsGroup group) => Array.IndexOf(cellsGroups, group) >= 0;

    /// <summary>Unlocks the bought groups and locks (with their price shown) all the others.</summary>
    public void InitializeCellGroups(List<int> saveData)
    {
        for (int i = 0; i < cellsGroups.Length; i++)
        {
            var g = cellsGroups[i];
            if (saveData.Contains(g.Id)) g.Unlock();
            else
            {
                g.Lock();
                g.SetButtonText();
            }
        }
    }

    /// <summary>The ids of the bought groups, in board order.</summary>
    public List<int> CreateSaveData()
    {
        var ids = new List<int>();
        for (int i = 0; i < cellsGroups.Length; i++) if (!cellsGroups[i].IsLocked) ids.Add(cellsGroups[i].Id);
        return ids;
    }

    /// <summary>Destroys every item on the board without raising events.</summary>
    public void Clear()
    {
        for (int i = Cells.Length - 1; i >= 0; i--)
        {
            var child = Cells[i].Child;
            if (child != null) Scene.Destroy(child.Transform.GameObject);
        }
    }
}
