using Tessarine.Engine;

namespace Tessarine.Game;

/// <summary>The level spawner whose templates are template objects, instantiated at once.</summary>
public sealed class LevelsGeneratorPrefabs : LevelsGenerator
{
    public LevelsQueueSequnetial<GameObject> StartingLevelPrefabsQueue = new();
    public LevelsQueueRandom<GameObject> RandomLevelPrefabsQueue = new();

    public override int StartingLevelPrefabsCount => StartingLevelPrefabsQueue.Count;
    public override int RandomLevelPrefabsCount => RandomLevelPrefabsQueue.Count;

    public override void LoadData() => LoadData(StartingLevelPrefabsQueue, RandomLevelPrefabsQueue);

    public override void RespawnCurrentLevel()
    {
        if (TryRespawn(StartingLevelPrefabsQueue, RandomLevelPrefabsQueue, out var template)) Spawn(template);
    }

    public override void SpawnNextLevel()
    {
        if (TrySelectNext(StartingLevelPrefabsQueue, RandomLevelPrefabsQueue, out var template)) Spawn(template);
    }

    public override void SpawnStartingLevel(int startingLevelIndex)
    {
        if (TrySelectStarting(StartingLevelPrefabsQueue, startingLevelIndex, out var template)) Spawn(template);
    }

    public override void SpawnRandomLevel(int randomLevelIndex)
    {
        if (TrySelectRandom(StartingLevelPrefabsQueue, RandomLevelPrefabsQueue, randomLevelIndex, out var template)) Spawn(template);
    }

    private void Spawn(GameObject? template)
    {
        // checked before the old level goes, so a broken list entry never leaves the park without a level
        if (template == null || template.IsDestroyed)
        {
            Scene.Log.Warning("a level template is missing from the spawner's lists; kept the current level");
            return;
        }
        if (template.GetComponent<Level>() == null)
        {
            Scene.Log.Warning($"level template '{template.Name}' has no Level on its root; kept the current level");
            return;
        }
        DestroyCurrentLevel();
        var instance = Scene.Instantiate(template);
        var level = instance.GetComponent<Level>()!;
        currentLevel = level;
        RaiseLevelSpawned(level);
    }
}
