using System;
using System.Collections.Generic;

namespace Tessarine.Game;

/// <summary>
/// One list of level templates and its play queue: the queue's first element is the index of the current
/// template in <see cref="levelPrefabs"/>. The two kinds differ only in how they refill the queue.
/// </summary>
public abstract class LevelPrefabsQueue<T> where T : class
{
    /// <summary>The templates of this list, in their listed order.</summary>
    public T?[] levelPrefabs = Array.Empty<T?>();

    protected readonly LinkedList<int> levelsIndices = new();

    public bool IsInitialized { get; private set; }

    /// <summary>The play queue, front first.</summary>
    public IReadOnlyCollection<int> LevelsIndices => levelsIndices;

    public int Count => levelPrefabs.Length;
    public bool IsEmpty => Count == 0;

    /// <summary>The front of the play queue; −1 while it is empty.</summary>
    public int CurrentLevelIndex => levelsIndices.First?.Value ?? -1;

    /// <summary>The template at the front of the play queue; none while the queue is empty.</summary>
    public T? CurrentLevel => At(CurrentLevelIndex);

    public bool IsFits(int index) => index >= 0 && index < Count;

    public abstract void RefillIndicies();

    public abstract void RefillIndicies(int currentLevelIndex);

    public abstract T? SelectNextLevelPrefab();

    public void Initialize()
    {
        RefillIndicies();
        IsInitialized = true;
    }

    /// <summary>Fills the queue starting at <paramref name="currentLevelIndex"/>, brought into the list's range first.</summary>
    public void Initialize(int currentLevelIndex)
    {
        // a negative index gives 0 even for an empty list, anything else with no templates gives −1
        int c = currentLevelIndex < 0 ? 0 : Math.Min(currentLevelIndex, Count - 1);
        RefillIndicies(c);
        IsInitialized = true;
    }

    /// <summary>Moves <paramref name="index"/> to the front of the play queue and returns its template.</summary>
    public T? SelectLevelPrefabBy(int index)
    {
        if (!IsFits(index)) return null;
        levelsIndices.Remove(index);
        levelsIndices.AddFirst(index);
        return levelPrefabs[index];
    }

    protected T? At(int index) => IsFits(index) ? levelPrefabs[index] : null;

    /// <summary>Drops the front of the play queue, if there is one; true when the queue is empty afterwards.</summary>
    protected bool DropFirst()
    {
        if (levelsIndices.Count > 0) levelsIndices.RemoveFirst();
        return levelsIndices.Count == 0;
    }
}
