/*
 * Turns a level choice into a live level within a single call. Each spawn method lets the base
 * class pick a template and move the queue and saved index, then hands the template to Spawn,
 * which checks it, destroys the old level and instantiates the new one. SpawnProblem runs the same
 * template check without moving either queue.
 */
using Tessarine.Engine;
using Tessarine.Park;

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
        // With 3 starting templates and index 2 current, 3 no longer fits, so the random list
        // supplies the next one; if that list is empty, the starting queue refills from 0.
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

    public override string? SpawnProblem(bool random, int index)
    {
        var problem = base.SpawnProblem(random, index);
        if (problem != null) return problem;
        var queue = random ? (LevelPrefabsQueue<GameObject>)RandomLevelPrefabsQueue : StartingLevelPrefabsQueue;
        // The base check returned null, so the index is within the chosen list; it counts in
        // listed order, not queue order.
        return TemplateProblem(queue.levelPrefabs[index]);
    }

    private static string? TemplateProblem(GameObject? template)
    {
        if (template == null || template.IsDestroyed) return "a level template is missing from the spawner's lists";
        if (template.GetComponent<Level>() == null) return $"level template '{template.Name}' has no Level on its root";
        return null;
    }

    private void Spawn(GameObject? template)
    {
        // checked before the old level goes, so a broken list entry never leaves the park without a level
        var problem = TemplateProblem(template);
        if (problem != null)
        {
            Scene.Log.Warning(problem + "; kept the current level");
            return;
        }
        // Must precede the assignment below, because it destroys whatever currentLevel holds and
        // then clears it.
        DestroyCurrentLevel();
        var instance = Scene.Instantiate(template!);
        var level = instance.GetComponent<Level>()!;
        currentLevel = level;
        // Raised last, so handlers reading CurrentLevel already get the new instance.
        RaiseLevelSpawned(level);
    }
}
