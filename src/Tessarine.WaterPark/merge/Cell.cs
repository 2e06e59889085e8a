using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.MergeSystem;

/// <summary>One square of the board: holds at most one item and can be locked.</summary>
public sealed class Cell : Behaviour
{
    private static readonly Color LockedColor = new(0f, 0f, 0f, 0.2f);
    private static readonly Color UnlockedColor = new(1f, 1f, 1f, 0.2f);

    /// <summary>Raised by <see cref="Attach"/> with the cell; one list shared by every cell.</summary>
    public static GameEvent<Cell> OnChange => onChange.Value;
    private static readonly SceneLocal<GameEvent<Cell>> onChange = new();

    public Grid? parentGrid;

    /// <summary>The background tile whose colour shows whether the cell is locked.</summary>
    public MeshRenderer? bg;

    private ICellItem? child;

    // the tile's material as this cell's own copy: a level template hands one material to every park made from
    // it, and a lock tinted into that one would show on every other park too
    private Material? ownMaterial;

    /// <summary>The item in the cell; an item whose object was destroyed counts as none.</summary>
    public ICellItem? Child => child != null && child.Transform.IsAlive ? child : null;

    public bool IsLocked { get; private set; }

    public Vector3 Position => Transform.Position;

    public bool HasItem => Child != null;

    /// <summary>No item and not locked.</summary>
    public bool IsFree => !HasItem && !IsLocked;

    /// <summary>Makes the item this cell's item, standing exactly on the cell, and raises the change event.</summary>
    public void Attach(ICellItem item)
    {
        var previous = item.Cell;
        if (previous != null && previous.IsAlive) previous.child = null;
        item.Cell = this;
        child = item;
        item.Transform.SetParent(Transform, keepWorld: true);
        item.Transform.LocalPosition = Vector3.Zero;
        OnChange.Invoke(this);
    }

    /// <summary>Destroys the item's object and empties the cell; raises nothing.</summary>
    public void DestroyChild()
    {
        if (child != null && child.Transform.IsAlive) Scene.Destroy(child.Transform.GameObject);
        child = null;
    }

    /// <summary>Empties the cell; the item keeps its own reference to the cell.</summary>
    public void Detach() => child = null;

    public void Lock()
    {
        IsLocked = true;
        Tint(LockedColor);
    }

    public void Unlock()
    {
        IsLocked = false;
        Tint(UnlockedColor);
    }

    private void Tint(Color color)
    {
        if (bg == null || bg.Material == null) return;
        if (bg.Material != ownMaterial) bg.Material = ownMaterial = bg.Material.Clone();
        ownMaterial.Color = color;
    }

    protected override void OnCloned(Cloner cloner) => ownMaterial = null;

    /// <summary>The neighbouring cell two units towards <paramref name="point"/>, or none at the board's edge or for the cell's own centre.</summary>
    public Cell? GetSibling(Vector3 point)
    {
        var d = point - Position;
        d = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
        var probe = Position + 2f * d;
        var c = parentGrid?.GetClosestCell(probe);
        return c == this ? null : c;
    }
}
