using System.Collections.Generic;
using Tessarine.Util;

namespace Tessarine.Game;

/// <summary>
/// The random templates: shuffled rounds, each a shuffle of every template except the one just played, so no
/// template comes twice in a row (a single template repeats).
/// </summary>
public sealed class LevelsQueueRandom<T> : LevelPrefabsQueue<T> where T : class
{
    /// <summary>The template that was current before the last advance; −1 before the first.</summary>
    public int lastLevelIndex = -1;

    private readonly List<int> candidates = new();

    public override void RefillIndicies()
    {
        candidates.Clear();
        for (int i = 0; i < Count; i++)
            if (Count < 2 || i != lastLevelIndex) candidates.Add(i);
        levelsIndices.Clear();
        AppendShuffled();
    }

    /// <summary><paramref name="currentLevelIndex"/> first, then a shuffled round of all the others.</summary>
    public override void RefillIndicies(int currentLevelIndex)
    {
        levelsIndices.Clear();
        candidates.Clear();
        // with no templates the clamped index names nothing, and nothing may stand in the queue
        bool fits = IsFits(currentLevelIndex);
        if (fits) levelsIndices.AddFirst(currentLevelIndex);
        for (int i = 0; i < Count; i++)
            if (!fits || i != currentLevelIndex) candidates.Add(i);
        AppendShuffled();
    }

    public override T? SelectNextLevelPrefab()
    {
        if (!IsInitialized) Initialize();
        lastLevelIndex = CurrentLevelIndex;
        if (DropFirst()) RefillIndicies();
        return CurrentLevel;
    }

    private void AppendShuffled()
    {
        Utilities.Shuffle(candidates);
        foreach (int i in candidates) levelsIndices.AddLast(i);
    }
}
