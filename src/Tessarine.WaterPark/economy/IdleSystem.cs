using System;
using System.Collections.Generic;
using Tessarine.Engine;
using Tessarine.Util;

namespace Tessarine.Economy;

/// <summary>
/// The registry of the park's upgrades: loads their levels when it is created, hands them to their consumers
/// through the adapter and saves the levels in the game manager's save-all.
/// </summary>
public sealed class IdleSystem : Behaviour
{
    public const string SaveKey = "IdleSystem";

    /// <summary>Positions 0–3 are the visitor purchases of spawners 0–3, then the visitor merge and the visitor speed.</summary>
    public const int MinUpgradeCount = 6;

    public static IdleSystem? Instance { get => Scene.Current?.Services.Get<IdleSystem>(); private set => Scene.RequireCurrent().Services.Set(value); }

    public IdleAdapter? adapter;
    public Upgrade[] upgrades = Array.Empty<Upgrade>();

    private readonly Dictionary<int, int> saveBuffer = new();
    private readonly Subscriptions whileEnabled = new();

    public IReadOnlyList<Upgrade> Upgrades => upgrades;

    protected override void Awake()
    {
        Instance = this;
        Initialize();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable() => ListenToSaving();

    protected override void OnDisable() => whileEnabled.UnbindAll();

    private void ListenToSaving() => whileEnabled.Bind(SaveAllEvent.Of(Scene), (Action)Save);

    /// <summary>Loads the levels, then hands the upgrades to their consumers.</summary>
    public void Initialize()
    {
        Load();
        if (upgrades.Length < MinUpgradeCount)
            Scene.Log.Error($"IdleSystem holds {upgrades.Length} upgrades but the park needs {MinUpgradeCount}; the missing ones reach no consumer");
        adapter ??= GetComponent<IdleAdapter>();
        if (adapter == null)
        {
            Scene.Log.Warning("IdleSystem has no IdleAdapter; the upgrades reach no consumer");
            return;
        }
        adapter.Initialize(upgrades);
    }

    /// <summary>Every upgrade whose id was saved takes the saved level, every other one level 1.</summary>
    public void Load()
    {
        var saved = Scene.Save.GetIntDictionary(SaveKey);
        for (int i = 0; i < upgrades.Length; i++)
        {
            var u = upgrades[i];
            if (u == null) continue;
            u.CurrentLevel = saved.TryGetValue(u.Id, out int level) ? level : 1;
        }
    }

    /// <summary>Stores id → level of every upgrade; of two upgrades with one id the later wins.</summary>
    public void Save()
    {
        saveBuffer.Clear();
        for (int i = 0; i < upgrades.Length; i++)
        {
            var u = upgrades[i];
            if (u != null) saveBuffer[u.Id] = u.CurrentLevel;
        }
        Scene.Save.SetIntDictionary(SaveKey, saveBuffer);
    }

    /// <summary>One upgrade: an id to save its level under, a curve, and the level it has reached.</summary>
    [Serializable]
    public sealed class Upgrade
    {
        public int Id;
        public IdleData Data;
        public int CurrentLevel = 1;

        /// <summary>Raised after every LevelUp, also when the level could not rise.</summary>
        public GameEvent OnLevelUp = new();

        public Upgrade(int id, IdleData data)
        {
            Id = id;
            Data = data;
        }

        public float Value => Data.Value(CurrentLevel);
        public ulong Price => Data.Price(CurrentLevel);
        public bool IsLastLevel => Data.IsLastLevel(CurrentLevel);

        public ulong GetPrice(int level) => Data.Price(level);

        public void LevelUp()
        {
            CurrentLevel = Data.LevelUp(CurrentLevel);
            OnLevelUp.Invoke();
        }

        public override string ToString() => $"upgrade {Id} at level {CurrentLevel}";
    }
}
