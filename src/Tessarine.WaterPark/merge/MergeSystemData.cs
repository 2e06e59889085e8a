using System;

namespace Tessarine.MergeSystem;

/// <summary>The item templates by level: level k at index k − 1, reused cyclically above the last.</summary>
public sealed class MergeSystemData
{
    public Item[] itemPrefabs = Array.Empty<Item>();

    public Item GetItemPrefab(int level)
    {
        int n = itemPrefabs.Length;
        int i = level - 1;
        if (i >= 0 && i < n) return itemPrefabs[i];
        int r = i % n;
        // a negative remainder has no template; callers never ask for levels below 1
        return itemPrefabs[r < 0 ? r + n : r];
    }
}
