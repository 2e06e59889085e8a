using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Tessarine.CameraRig;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Interface;
using Tessarine.Engine;
using Tessarine.MergeSystem;
using Tessarine.Park;

namespace Tessarine.Park;

using MergeSystem = Tessarine.MergeSystem.MergeSystem;
using Upgrade = Tessarine.Economy.IdleSystem.Upgrade;

/// <summary>
/// The component at the root of one park level: ties its merge board to its slide paths (every board change
/// rebuilds every route, the held piece left out) and keeps the visitor-purchase upgrades for its spawners.
/// The level spawner keeps the live one as its current level; other components reach the level through it.
/// </summary>
public sealed class Level : Behaviour
{
    /// <summary>This level's merge board.</summary>
    public MergeSystem? mergeSystem;

    /// <summary>The owner of this level's paths.</summary>
    public SlidesBuilder? slidesBuilder;

    /// <summary>The walk from the pools back round to the entrances; visitors and pools read it.</summary>
    public Spline? BackPath;

    /// <summary>The visitor spawners, one per path; spawner 0 is always open.</summary>
    public BotsSpawner[] botsSpawners = Array.Empty<BotsSpawner>();

    /// <summary>One finish gate over each path's entrance, all shut until the level goal opens one.</summary>
    public FinishGate[] finishGates = Array.Empty<FinishGate>();

    /// <summary>The level's zone cameras: 0 frames the board, 1 the visitors' side.</summary>
    public GameObject[] virtualCameras = Array.Empty<GameObject>();

    /// <summary>The level's own interface for the board zone (signs, buy buttons, the piece purchase), handed to the HUD as the level wakes.</summary>
    public RectTransform? boardInterface;

    /// <summary>The level's own interface for the visitors zone (the spawners' buttons).</summary>
    public RectTransform? visitorsInterface;

    public const string SaveKey = "visitorSpawners";

    /// <summary>The two parts of the park the camera shows.</summary>
    public enum Zone { Merge = 0, Visitors = 1 }

    public Zone CurrentZone { get; private set; }

    private Upgrade[] spawnerUpgrades = Array.Empty<Upgrade>();
    // the adapter, the board's pick and drop and its grid, while enabled
    private readonly Subscriptions whileEnabled = new();

    private bool pathsBuilt;

    /// <summary>The visitor-purchase upgrades handed to this level, in spawner order.</summary>
    public ReadOnlySpan<Upgrade> SpawnerUpgrades => spawnerUpgrades;

    /// <summary>Spawner i receives upgrade i as the price curve of its visitors.</summary>
    public void AttachIdleDataToBotSpawners(Upgrade[] upgrades)
    {
        spawnerUpgrades = upgrades ?? Array.Empty<Upgrade>();
        for (int i = 0; i < botsSpawners.Length && i < spawnerUpgrades.Length; i++) botsSpawners[i].AttachIdleData(spawnerUpgrades[i]);
    }

    /// <summary>The visitor price of spawner 0 at an upgrade level.</summary>
    public ulong GetFirstSpawnerBuyPrice(int level) => botsSpawners.Length > 0 ? botsSpawners[0].GetBuyPrice(level) : 0;

    public void SelectMergeZone()
    {
        CurrentZone = Zone.Merge;
        CameraController.Instance?.SelectVirtualCamera(0);
        IHud.Current?.SetMainGroup();
    }

    public void SelectVisitorsZone()
    {
        CurrentZone = Zone.Visitors;
        CameraController.Instance?.SelectVirtualCamera(1);
        IHud.Current?.SetCustomersGroup();
    }

    /// <summary>Spawner 0 always opens; the others open as saved.</summary>
    public void Load()
    {
        if (botsSpawners.Length == 0) return;
        var open = ReadOpenPaths();
        botsSpawners[0].Unlock();
        for (int i = 1; i < botsSpawners.Length; i++)
        {
            if (open[i]) botsSpawners[i].Unlock();
            else botsSpawners[i].Lock();
        }
    }

    // The saved list names the bought paths, 0 always among them. A number that is no path here or comes
    // twice is dropped, and a missing 0 added, with one warning; every path it names stays open.
    private bool[] ReadOpenPaths()
    {
        var open = new bool[botsSpawners.Length];
        if (!Scene.Save.HasKey(SaveKey))
        {
            open[0] = true;
            return open;
        }
        var saved = Scene.Save.GetIntList(SaveKey);
        WarningSummary? problems = null;
        for (int at = 0; at < saved.Count; at++)
        {
            int path = saved[at];
            if (path < 0 || path >= open.Length)
                (problems ??= new()).Add(string.Create(CultureInfo.InvariantCulture, $"[{at}] {path} is no path of this park (0 to {open.Length - 1})"));
            else if (open[path])
                (problems ??= new()).Add(string.Create(CultureInfo.InvariantCulture, $"[{at}] path {path} is listed twice"));
            else open[path] = true;
        }
        if (!open[0])
        {
            (problems ??= new()).Add("path 0 is missing, and it is always open");
            open[0] = true;
        }
        if (problems != null)
        {
            var list = new StringBuilder();
            for (int i = 0; i < open.Length; i++)
                if (open[i]) list.Append(list.Length == 0 ? "" : ", ").Append(i.ToString(CultureInfo.InvariantCulture));
            Scene.Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"save.json: key '{SaveKey}' needed {problems.Count} repair{(problems.Count == 1 ? "" : "s")} ({problems.Details}); the open paths are {list}"));
        }
        return open;
    }

    /// <summary>Stores the bought spawners and lets each save its visitors.</summary>
    public void Save()
    {
        var open = new List<int>();
        for (int i = 0; i < botsSpawners.Length; i++)
        {
            if (!botsSpawners[i].IsBought) continue;
            open.Add(i);
            botsSpawners[i].Save();
        }
        Scene.Save.SetIntList(SaveKey, open);
    }

    /// <summary>
    /// Opens the finish gate of the open path with the most visitors on it (the first such path on a tie; an
    /// open path without visitors when none has any) and shuts the others. Null when no path is open.
    /// </summary>
    public FinishGate? OpenFinishGate()
    {
        FinishGate? best = null;
        int bestRiders = -1;
        for (int i = 0; i < finishGates.Length; i++)
        {
            var gate = finishGates[i];
            if (gate == null || gate.IsDestroyed || gate.path == null || gate.path.IsLocked) continue;
            int riders = CountRiders(gate.path);
            if (riders > bestRiders)
            {
                best = gate;
                bestRiders = riders;
            }
        }
        if (best == null) return null;
        for (int i = 0; i < finishGates.Length; i++)
            if (finishGates[i] != best && finishGates[i] is { IsDestroyed: false } other) other.Close();
        best.Open();
        return best;
    }

    // visitors whose ride starts at this path's entrance, wherever they are in their round
    private static int CountRiders(Path path)
    {
        var bots = BotsManager.Instance?.activeBots;
        if (bots == null || path.initialPoint == null) return 0;
        int n = 0;
        var levels = bots.Levels;
        for (int i = 0; i < levels.Count; i++)
        {
            var list = bots.Get(levels[i]);
            if (list == null) continue;
            for (int j = 0; j < list.Count; j++)
                if (list[j] != null && !list[j].IsDestroyed && list[j].Route?.InitialPoint == path.initialPoint) n++;
        }
        return n;
    }

    /// <summary>Whether the player is holding this item on the board now.</summary>
    public bool IsItemPicked(Item item) => mergeSystem != null && item != null && mergeSystem.IsPicked(item);

    // The level's buttons and signs are made inside the level so that a copy of the level gets its own; they
    // only show on the interface, so the HUD takes them in as the level wakes.
    protected override void Awake()
    {
        IHud.Current?.AdoptLevelInterface(boardInterface, visitorsInterface);
    }

    // A level spawned from a template registers while it is being made, so it holds its upgrades before its
    // first frame; one that stands in the scene before the adapter exists registers at its start instead.
    protected override void OnEnable()
    {
        RegisterWithAdapter();
        SubscribeToBoard();
        ShowInterface(true);
        var rig = CameraController.Instance;
        if (rig != null && virtualCameras.Length > 0) rig.virtualCameras = virtualCameras;
    }

    protected override void OnDestroy()
    {
        // the interface no longer hangs under the level, so it does not go with it by itself
        if (boardInterface != null && !boardInterface.IsDestroyed) Scene.Destroy(boardInterface.GameObject);
        if (visitorsInterface != null && !visitorsInterface.IsDestroyed) Scene.Destroy(visitorsInterface.GameObject);
    }

    private void ShowInterface(bool show)
    {
        if (boardInterface != null && !boardInterface.IsDestroyed) boardInterface.GameObject.SetActive(show);
        if (visitorsInterface != null && !visitorsInterface.IsDestroyed) visitorsInterface.GameObject.SetActive(show);
    }

    protected override void Start()
    {
        RegisterWithAdapter();
        for (int i = 0; i < botsSpawners.Length; i++) botsSpawners[i].Initialize(this);
        // the saved open list unlocks spawners and, through them, their paths; a level without spawners
        // keeps every path open
        if (botsSpawners.Length > 0) Load();
        else OpenPaths();
        if (slidesBuilder != null)
        {
            slidesBuilder.Initialize(this);
            slidesBuilder.StartBuild(false);
        }
        pathsBuilt = true;
        SelectMergeZone();
    }

    // a copy of a live level is a level of its own: it builds its paths for itself
    protected override void OnCloned(Cloner cloner)
    {
        pathsBuilt = false;
    }

    protected override void OnDisable()
    {
        whileEnabled.UnbindAll();
        ShowInterface(false);
        // a level going away takes its cameras with it; the rig must not glide to them any more
        var rig = CameraController.Instance;
        if (rig != null && rig.virtualCameras == virtualCameras && virtualCameras.Length > 0) rig.virtualCameras = Array.Empty<GameObject>();
    }

    private void RegisterWithAdapter()
    {
        var adapter = IdleAdapter.Instance;
        if (adapter == null) return;
        whileEnabled.Bind(adapter, (Action<Upgrade[]>)AttachIdleDataToBotSpawners,
            static (a, h) => a.RegisterCurrentLevel(h), static (a, h) => a.UnregisterCurrentLevel(h));
    }

    private void OpenPaths()
    {
        if (slidesBuilder == null) return;
        var paths = slidesBuilder.paths;
        for (int i = 0; i < paths.Length; i++) paths[i]?.Unlock();
    }

    private void SubscribeToBoard()
    {
        whileEnabled.Bind(MergeSystem.OnItemPicked, (Action<Item>)OnItemPicked);
        whileEnabled.Bind(MergeSystem.OnItemDroped, (Action<Item>)OnItemDropped);
        if (mergeSystem?.grid is { } grid)
            whileEnabled.Bind(grid, (Action)OnGridChanged, static (g, h) => g.OnChange += h, static (g, h) => g.OnChange -= h);
    }

    // The board loads its pieces before the level starts; the first build at Start covers all of them.
    // The pick and drop events are class-wide: another board's pieces are not this level's business.
    private void OnItemPicked(Item item)
    {
        if (pathsBuilt && IsOnThisBoard(item)) slidesBuilder?.StartBuild(true);
    }

    private void OnItemDropped(Item item)
    {
        if (pathsBuilt && IsOnThisBoard(item)) slidesBuilder?.StartBuild(false);
    }

    private bool IsOnThisBoard(Item item) =>
        !IsDestroyed && mergeSystem != null && item != null && item.Cell != null && item.Cell.parentGrid == mergeSystem.grid;

    private void OnGridChanged()
    {
        if (pathsBuilt) slidesBuilder?.StartBuild(false);
    }
}
