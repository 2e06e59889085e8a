using System;
using Tessarine.Economy;
using Tessarine.Engine;

namespace Tessarine.Game;

using MergeSystem = Tessarine.MergeSystem.MergeSystem;
using Upgrade = Tessarine.Economy.IdleSystem.Upgrade;

/// <summary>
/// The component at the root of one park level. The level spawner keeps the live one as its current level;
/// other components reach the level through it.
/// </summary>
public sealed class Level : Behaviour
{
    /// <summary>This level's merge board.</summary>
    public MergeSystem? mergeSystem;

    private Upgrade[] spawnerUpgrades = Array.Empty<Upgrade>();
    private Action<Upgrade[]>? attachHandler;
    private IdleAdapter? registeredWith;

    /// <summary>The visitor-purchase upgrades handed to this level, in spawner order.</summary>
    public ReadOnlySpan<Upgrade> SpawnerUpgrades => spawnerUpgrades;

    /// <summary>Keeps the visitor-purchase upgrades for this level's spawners (spawner i gets upgrade i).</summary>
    public void AttachIdleDataToBotSpawners(Upgrade[] upgrades) => spawnerUpgrades = upgrades ?? Array.Empty<Upgrade>();

    // A level spawned from a template registers while it is being made, so it holds its upgrades before its
    // first frame; one that stands in the scene before the adapter exists registers at its start instead.
    protected override void OnEnable() => RegisterWithAdapter();

    protected override void Start() => RegisterWithAdapter();

    // a copy of a live level is a level of its own: it registers for itself
    protected override void OnCloned(Cloner cloner)
    {
        registeredWith = null;
        attachHandler = null;
    }

    protected override void OnDisable()
    {
        if (registeredWith != null && attachHandler != null) registeredWith.UnregisterCurrentLevel(attachHandler);
        registeredWith = null;
    }

    private void RegisterWithAdapter()
    {
        var adapter = IdleAdapter.Instance;
        if (adapter == null || adapter == registeredWith) return;
        attachHandler ??= AttachIdleDataToBotSpawners;
        registeredWith = adapter;
        adapter.RegisterCurrentLevel(attachHandler);
    }
}
