using Tessarine.Engine;
using Tessarine.Park;
using Tessarine.Platform;

namespace Tessarine.Game;

/// <summary>
/// The level spawner whose templates are asset references, loaded and instantiated by the asset loader in a
/// later frame. Until the new instance exists the previous level stays current and on screen.
/// </summary>
public sealed class LevelsGeneratorAddressables : LevelsGenerator
{
    public LevelsQueueSequnetial<AssetReference> StartingLevelPrefabsQueue = new();
    public LevelsQueueRandom<AssetReference> RandomLevelPrefabsQueue = new();

    /// <summary>The loader to use; the scene's <see cref="AssetLoader.Instance"/> when unset.</summary>
    public AssetLoader? assetLoader;

    // numbers the requests, so a completion can tell whether a newer one has been made since
    private int lastRequest;

    /// <summary>The reference most recently requested.</summary>
    public AssetReference? CurrentLevelReference { get; private set; }

    public override int StartingLevelPrefabsCount => StartingLevelPrefabsQueue.Count;
    public override int RandomLevelPrefabsCount => RandomLevelPrefabsQueue.Count;

    public override void LoadData() => LoadData(StartingLevelPrefabsQueue, RandomLevelPrefabsQueue);

    public override void RespawnCurrentLevel()
    {
        if (TryRespawn(StartingLevelPrefabsQueue, RandomLevelPrefabsQueue, out var reference)) Spawn(reference);
    }

    public override void SpawnNextLevel()
    {
        if (TrySelectNext(StartingLevelPrefabsQueue, RandomLevelPrefabsQueue, out var reference)) Spawn(reference);
    }

    public override void SpawnStartingLevel(int startingLevelIndex)
    {
        if (TrySelectStarting(StartingLevelPrefabsQueue, startingLevelIndex, out var reference)) Spawn(reference);
    }

    public override void SpawnRandomLevel(int randomLevelIndex)
    {
        if (TrySelectRandom(StartingLevelPrefabsQueue, RandomLevelPrefabsQueue, randomLevelIndex, out var reference)) Spawn(reference);
    }

    private void Spawn(AssetReference? reference)
    {
        var loader = assetLoader is { IsDestroyed: false } ? assetLoader : AssetLoader.Instance;
        if (CurrentLevelReference != null && loader != null && loader.IsValid(CurrentLevelReference)) loader.Release(CurrentLevelReference);
        CurrentLevelReference = reference;
        int request = ++lastRequest;
        if (loader == null)
        {
            Scene.Log.Warning($"there is no asset loader; level template '{reference?.Key}' could not be loaded; kept the current level");
            return;
        }
        loader.InstantiateAsync(reference, null, instance => OnInstantiated(loader, reference, request, instance));
    }

    private void OnInstantiated(AssetLoader loader, AssetReference? reference, int request, GameObject? instance)
    {
        string key = reference?.Key ?? "";
        if (instance == null)
        {
            Scene.Log.Warning($"level template '{key}' could not be loaded; kept the current level");
            return;
        }
        // a completion overtaken by a newer request still shows, but nothing would release its asset later
        if (request != lastRequest || IsDestroyed) loader.Release(reference);
        if (IsDestroyed)
        {
            Scene.Destroy(instance);
            return;
        }
        var level = instance.GetComponent<Level>();
        if (level == null)
        {
            Scene.Destroy(instance);
            Scene.Log.Warning($"level template '{key}' has no Level on its root; kept the current level");
            return;
        }
        DestroyCurrentLevel();
        currentLevel = level;
        RaiseLevelSpawned(level);
    }
}
