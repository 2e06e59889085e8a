using System;
using System.Collections.Generic;
using Tessarine.Engine;
using Upgrade = Tessarine.Economy.IdleSystem.Upgrade;

namespace Tessarine.Economy;

/// <summary>
/// Hands the registry's upgrades to their consumers: the first four to the spawners of the current level
/// (spawner i gets upgrade i), the merge and speed upgrades to the visitor manager. Consumers register
/// themselves; one that registers after the registry has loaded is handed its upgrades at once, one that
/// registers earlier gets them when the registry loads. With no consumer registered nothing happens.
/// </summary>
public sealed class IdleAdapter : Behaviour
{
    public const int SpawnerUpgradeCount = 4;
    public const int MergeIndex = 4;
    public const int SpeedIndex = 5;

    public static IdleAdapter? Instance { get => Scene.Current?.Services.Get<IdleAdapter>(); private set => Scene.RequireCurrent().Services.Set(value); }

    public Upgrade[] upgrades = Array.Empty<Upgrade>();

    private Upgrade[] spawnerUpgrades = Array.Empty<Upgrade>();
    private Action<Upgrade, Upgrade>? visitorManager;
    private Action<Upgrade[]>? currentLevel;

    public IReadOnlyList<Upgrade> Upgrades => upgrades;

    /// <summary>True once the registry has handed over its loaded upgrades.</summary>
    public bool IsInitialized { get; private set; }

    public Upgrade? MergeUpgrade => At(MergeIndex);
    public Upgrade? SpeedUpgrade => At(SpeedIndex);

    /// <summary>The visitor-purchase upgrade of spawner <paramref name="spawnerIndex"/> (0–3), if there is one.</summary>
    public Upgrade? GetSpawnerUpgrade(int spawnerIndex) => spawnerIndex is >= 0 and < SpawnerUpgradeCount ? At(spawnerIndex) : null;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Initialize(Upgrade[] upgrades)
    {
        // the registry may run this before the adapter's own creation step
        Instance ??= this;
        this.upgrades = upgrades ?? Array.Empty<Upgrade>();
        int n = Math.Min(SpawnerUpgradeCount, this.upgrades.Length);
        spawnerUpgrades = new Upgrade[n];
        Array.Copy(this.upgrades, spawnerUpgrades, n);
        IsInitialized = true;
        HandToCurrentLevel();
        HandToVisitorManager();
    }

    /// <summary>
    /// The visitor manager's seam: <paramref name="attachIdleData"/> receives the merge and the speed upgrade.
    /// Replaces an earlier registration.
    /// </summary>
    public void RegisterVisitorManager(Action<Upgrade, Upgrade> attachIdleData)
    {
        visitorManager = attachIdleData;
        HandToVisitorManager();
    }

    public void UnregisterVisitorManager(Action<Upgrade, Upgrade> attachIdleData)
    {
        if (visitorManager == attachIdleData) visitorManager = null;
    }

    /// <summary>
    /// The current level's seam: <paramref name="attachIdleDataToBotSpawners"/> receives the spawner upgrades in
    /// spawner order (at most four). A level made later (the next park) registers again and is handed the same
    /// upgrade objects.
    /// </summary>
    public void RegisterCurrentLevel(Action<Upgrade[]> attachIdleDataToBotSpawners)
    {
        currentLevel = attachIdleDataToBotSpawners;
        HandToCurrentLevel();
    }

    public void UnregisterCurrentLevel(Action<Upgrade[]> attachIdleDataToBotSpawners)
    {
        if (currentLevel == attachIdleDataToBotSpawners) currentLevel = null;
    }

    private void HandToCurrentLevel()
    {
        if (IsInitialized) currentLevel?.Invoke(spawnerUpgrades);
    }

    private void HandToVisitorManager()
    {
        if (!IsInitialized || visitorManager == null) return;
        var merge = MergeUpgrade;
        var speed = SpeedUpgrade;
        if (merge != null && speed != null) visitorManager(merge, speed);
    }

    private Upgrade? At(int index) => index < upgrades.Length ? upgrades[index] : null;
}
