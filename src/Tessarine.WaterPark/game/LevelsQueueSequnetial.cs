namespace Tessarine.Game;

/// <summary>The starting templates: played in their listed order, and from the first again after the last.</summary>
public sealed class LevelsQueueSequnetial<T> : LevelPrefabsQueue<T> where T : class
{
    public override void RefillIndicies()
    {
        levelsIndices.Clear();
        for (int i = 0; i < Count; i++) levelsIndices.AddLast(i);
    }

    /// <summary>The queue from <paramref name="currentLevelIndex"/> to the end of the list; the whole list when it is past the end.</summary>
    public override void RefillIndicies(int currentLevelIndex)
    {
        if (currentLevelIndex >= Count)
        {
            RefillIndicies();
            return;
        }
        levelsIndices.Clear();
        for (int i = currentLevelIndex < 0 ? 0 : currentLevelIndex; i < Count; i++) levelsIndices.AddLast(i);
    }

    public override T? SelectNextLevelPrefab()
    {
        if (!IsInitialized) Initialize();
        if (DropFirst()) RefillIndicies();
        return CurrentLevel;
    }
}
