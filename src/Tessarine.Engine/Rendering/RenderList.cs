using System.Collections.Generic;

namespace Tessarine.Engine;

/// <summary>
/// The enabled components of one kind the renderer draws, kept current by their OnEnable/OnDisable.
/// Indexing is allocation-free; order is not meaningful (removal swaps the last entry in).
/// </summary>
public sealed class RenderList<T> where T : Behaviour, IRenderListItem
{
    private readonly List<T> items = new();

    public int Count => items.Count;
    public T this[int index] => items[index];

    internal void Add(T item)
    {
        if (item.RenderSlot >= 0) return;
        item.RenderSlot = items.Count;
        items.Add(item);
    }

    internal void Remove(T item)
    {
        int slot = item.RenderSlot;
        if (slot < 0 || slot >= items.Count || !ReferenceEquals(items[slot], item)) return;
        int last = items.Count - 1;
        var moved = items[last];
        items[slot] = moved;
        moved.RenderSlot = slot;
        items.RemoveAt(last);
        item.RenderSlot = -1;
    }
}

/// <summary>Something a <see cref="RenderList{T}"/> can hold: it remembers its slot.</summary>
public interface IRenderListItem
{
    int RenderSlot { get; set; }
}
