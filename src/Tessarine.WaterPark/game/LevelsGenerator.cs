using System;
using System.Globalization;
using Tessarine.Engine;
using Tessarine.Park;

namespace Tessarine.Game;

/// <summary>
/// The level spawner: decides which level template is current, replaces the live level with a new instance
/// of it, and remembers the position across runs as one index over both lists (starting template i is i,
/// random template k is S + k with S starting templates).
/// </summary>
public abstract class LevelsGenerator : Behaviour
{
    public const string SaveKey = "currentLevelIndex";

    public static LevelsGenerator? Instance { get => Scene.Current?.Services.Get<LevelsGenerator>(); private set => Scene.RequireCurrent().Services.Set(value); }

    /// <summary>The live level; may be preset to a level standing in the scene, which stays until something is spawned.</summary>
    public Level? currentLevel;

    protected int currentLevelIndex;

    private readonly Subscriptions subs = new();

    /// <summary>Raised when a new level instance exists.</summary>
    public event Action<Level>? OnLevelSpawned;

    /// <summary>Raised with the live level just before it is destroyed for a new one, while its state can still be written.</summary>
    public event Action<Level>? LevelReplacing;

    public abstract int StartingLevelPrefabsCount { get; }
    public abstract int RandomLevelPrefabsCount { get; }
    public virtual bool IsEmpty => StartingLevelPrefabsCount == 0 && RandomLevelPrefabsCount == 0;

    /// <summary>The live level, or none when it has been destroyed.</summary>
    public Level? CurrentLevel => currentLevel is { IsDestroyed: false } ? currentLevel : null;

    public int CurrentLevelIndex => currentLevelIndex;

    protected override void Awake()
    {
        Instance = this;
        LoadData();
    }

    protected override void OnEnable() => SubscribeToLevelFlow();

    // the level controller may have been created after this spawner
    protected override void Start() => SubscribeToLevelFlow();

    protected override void OnDisable() => subs.UnbindAll();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public abstract void LoadData();
    public abstract void RespawnCurrentLevel();
    public abstract void SpawnNextLevel();
    public abstract void SpawnStartingLevel(int startingLevelIndex);
    public abstract void SpawnRandomLevel(int randomLevelIndex);

    public void Save() => Scene.Save.SetInt(SaveKey, currentLevelIndex);

    /// <summary>
    /// Why starting (or random) template <paramref name="index"/> could not be spawned now, or null when it can;
    /// lets a caller leave the level flow alone instead of moving it on to a level that never appears.
    /// </summary>
    public virtual string? SpawnProblem(bool random, int index)
    {
        int count = random ? RandomLevelPrefabsCount : StartingLevelPrefabsCount;
        return index >= 0 && index < count ? null : $"there is no {(random ? "random" : "starting")} level template {index}";
    }

    protected void RaiseLevelSpawned(Level level) => OnLevelSpawned?.Invoke(level);

    /// <summary>Destroys the live level's object, if there is one.</summary>
    protected void DestroyCurrentLevel()
    {
        var old = CurrentLevel;
        if (old != null)
        {
            LevelReplacing?.Invoke(old);
            Scene.Destroy(old.GameObject);
        }
        currentLevel = null;
    }

    /// <summary>Reads the saved index and fills both queues from it, bringing an index outside both lists back into the starting list.</summary>
    protected void LoadData<T>(LevelPrefabsQueue<T> starting, LevelPrefabsQueue<T> random) where T : class
    {
        int x = Scene.Save.GetInt(SaveKey, 0);
        int s = starting.Count;
        int k = RandomIndex(x, s);
        if (random.IsFits(k)) currentLevelIndex = x;
        else currentLevelIndex = x < 0 ? 0 : Math.Min(x, s - 1);
        // only a number outside both lists is news: 0 stands for "no templates yet" and for a fresh game
        if (currentLevelIndex != x && s + random.Count > 0)
            Scene.Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "save.json: key '{0}' holds {1}, {2}; using template {3}", SaveKey, x,
                x < 0 ? "below the first level template (0)" : $"past the last of the {s + random.Count} level templates ({s + random.Count - 1})",
                // with no starting templates the random queue's clamped front plays
                currentLevelIndex >= 0 ? currentLevelIndex : s + Math.Clamp(k, 0, Math.Max(random.Count - 1, 0))));
        starting.Initialize(currentLevelIndex);
        // the random queue starts from the saved value, not the clamped one
        random.Initialize(k);
    }

    protected bool TryRespawn<T>(LevelPrefabsQueue<T> starting, LevelPrefabsQueue<T> random, out T? template) where T : class
    {
        template = null;
        if (IsEmpty) return false;
        if (starting.IsFits(currentLevelIndex))
        {
            currentLevelIndex = starting.CurrentLevelIndex;
            template = starting.CurrentLevel;
        }
        else
        {
            if (random.IsEmpty) return false;
            currentLevelIndex = starting.Count + random.CurrentLevelIndex;
            template = random.CurrentLevel;
        }
        return true;
    }

    protected bool TrySelectNext<T>(LevelPrefabsQueue<T> starting, LevelPrefabsQueue<T> random, out T? template) where T : class
    {
        template = null;
        if (IsEmpty) return false;
        if (starting.IsFits(currentLevelIndex + 1) || random.IsEmpty)
        {
            template = starting.SelectNextLevelPrefab();
            currentLevelIndex = starting.CurrentLevelIndex;
        }
        else
        {
            template = random.SelectNextLevelPrefab();
            currentLevelIndex = starting.Count + random.CurrentLevelIndex;
        }
        return true;
    }

    protected bool TrySelectStarting<T>(LevelPrefabsQueue<T> starting, int startingLevelIndex, out T? template) where T : class
    {
        template = null;
        if (IsEmpty || !starting.IsFits(startingLevelIndex)) return false;
        currentLevelIndex = startingLevelIndex;
        template = starting.SelectLevelPrefabBy(startingLevelIndex);
        return true;
    }

    protected bool TrySelectRandom<T>(LevelPrefabsQueue<T> starting, LevelPrefabsQueue<T> random, int randomLevelIndex, out T? template) where T : class
    {
        template = null;
        if (IsEmpty || !random.IsFits(randomLevelIndex)) return false;
        currentLevelIndex = starting.Count + randomLevelIndex;
        template = random.SelectLevelPrefabBy(randomLevelIndex);
        return true;
    }

    // x − S without wrapping round for a saved value near the bottom of the int range
    private static int RandomIndex(int x, int s) => (int)Math.Max((long)x - s, int.MinValue);

    private void SubscribeToLevelFlow()
    {
        var flow = LevelController.Instance;
        if (flow == null) return;
        subs.Bind(flow, (Action<LevelController.LevelSpawnKind, int>)OnLevelSpawn,
            static (f, h) => f.LevelSpawn += h, static (f, h) => f.LevelSpawn -= h);
    }

    private void OnLevelSpawn(LevelController.LevelSpawnKind kind, int index)
    {
        switch (kind)
        {
            case LevelController.LevelSpawnKind.Respawn: RespawnCurrentLevel(); break;
            case LevelController.LevelSpawnKind.Next: SpawnNextLevel(); break;
            case LevelController.LevelSpawnKind.Starting: SpawnStartingLevel(index); break;
        }
    }
}
