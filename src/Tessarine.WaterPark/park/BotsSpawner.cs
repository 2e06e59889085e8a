using System;
using System.Collections.Generic;
using System.Globalization;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Locale;
using Tessarine.Util;
using Upgrade = Tessarine.Economy.IdleSystem.Upgrade;

namespace Tessarine.Park;

/// <summary>
/// The visitor spawner of one path, sold as a building. Once open it sells visitors for its path at its
/// upgrade's price, keeps how many of each level the player owns there, saves that and brings them back.
/// </summary>
public sealed class BotsSpawner : Building
{
    public const string SaveKeyFormat = "botsSpawner{0}_bots";

    /// <summary>Raised with the new visitor after a purchase on any spawner.</summary>
    public static GameEvent<Bot> OnVisitorBought => onVisitorBought.Value;
    private static readonly SceneLocal<GameEvent<Bot>> onVisitorBought = new();

    /// <summary>Raised after any spawner has handled a change of Gold.</summary>
    public static GameEvent OnUpdate => onUpdate.Value;
    private static readonly SceneLocal<GameEvent> onUpdate = new();

    /// <summary>Raised with the spawner after any spawner was unlocked.</summary>
    public static GameEvent<BotsSpawner> OnUnlocked => onUnlocked.Value;
    private static readonly SceneLocal<GameEvent<BotsSpawner>> onUnlocked = new();

    public int id;
    public Path? path;
    public Transform? entrancePoint;
    public HyperCasualButton? openButton;
    public HyperCasualButton? addButton;
    public int initialBotLevel = 1;
    public Upgrade? upgrade;
    public BoughtVisitorsProgress boughtVisitorsProgress = new();

    /// <summary>The level's back path, for visitors of a path that does not tell its own (see <see cref="Route"/>).</summary>
    public Spline? backPath;

    // the buttons and Gold while enabled; the path's ready and the price curve until destroyed
    private readonly Subscriptions whileEnabled = new();
    private readonly Subscriptions untilDestroyed = new();
    private bool visitorsRestored;
    private bool shownFull;
    private PathRoute? pathRoute;

    public Park.Level? Level { get; private set; }

    public string SaveKey => SaveKeyFor(id);

    /// <summary>The save key of the visitors bought at spawner <paramref name="spawnerId"/>.</summary>
    public static string SaveKeyFor(int spawnerId) => string.Format(CultureInfo.InvariantCulture, SaveKeyFormat, spawnerId);

    /// <summary>
    /// What this spawner's visitors ride: the path, whose back path is its level's; a path outside a level
    /// that has none borrows <see cref="backPath"/>.
    /// </summary>
    public IRoute? Route
    {
        get
        {
            if (path == null) return null;
            if (path.BackPath != null || backPath == null) return path;
            return pathRoute ??= new PathRoute(this);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        boughtVisitorsProgress.owner = this;
    }

    protected override void OnCloned(Cloner cloner)
    {
        visitorsRestored = false;
        shownFull = false;
        pathRoute = null;
        boughtVisitorsProgress.owner = this;
    }

    public void Initialize(Park.Level level) => Level = level;

    /// <summary>Takes the price curve of visitor purchases; its level-ups refresh the add button's price.</summary>
    public void AttachIdleData(Upgrade upgrade)
    {
        this.upgrade = upgrade;
        if (upgrade != null) untilDestroyed.Bind(upgrade.OnLevelUp, (Action)OnUpgradeLevelUp);
        else untilDestroyed.Unbind((Action)OnUpgradeLevelUp);
        RefreshAddButtonText();
    }

    /// <summary>Whether the player owns a visitor at this spawner (saved ones included before they are restored).</summary>
    public bool HasVisitors => boughtVisitorsProgress.HasAny();

    /// <summary>
    /// Whether the path holds as many visitors as a save brings back: a purchase past that would be lost at the
    /// next load, so the add button stops selling there (merges make room again).
    /// </summary>
    public bool IsPathFull => boughtVisitorsProgress.Count >= SaveLimits.Current.MaxVisitorsPerSpawner;

    public ulong GetBuyPrice(int level) => upgrade != null ? upgrade.GetPrice(level) : 0;

    public bool IsAnyButtonActive =>
        (openButton != null && openButton.isInteractive && openButton.GameObject.ActiveInHierarchy) ||
        (addButton != null && addButton.isInteractive);

    public override void Unlock()
    {
        base.Unlock();
        path?.Unlock();
        RefreshAddButton();
        OnUnlocked.Invoke(this);
    }

    public override void Lock()
    {
        base.Lock();
        path?.Lock();
    }

    protected override void OnBought()
    {
        Unlock();
        Load();
        // the path's last build ran while it was locked, when its sign stays put: build it again so a path
        // opened with an empty entrance shows its warning
        if (path != null && path.Parent != null) path.StartPathBuild(false);
    }

    public void TryToBuyVisitor()
    {
        var gold = CurrencyController.Instance?.Gold;
        var manager = BotsManager.Instance;
        if (upgrade == null || gold == null || manager == null) return;
        ulong price = upgrade.Price;
        if (gold.Amount < price) return;
        // the purchase reads the saved record anyway; read it before counting, so a path not yet loaded cannot overfill
        boughtVisitorsProgress.HasAny();
        if (IsPathFull) return;
        // without a template nothing can be sold: keep the Gold
        if (manager.GetBotPrefab(initialBotLevel) == null) return;

        gold.Reduce(price);
        var at = entrancePoint != null ? entrancePoint.Position : Transform.Position;
        var bot = manager.SpawnBot(at, initialBotLevel)!;
        Adopt(manager, bot);
        bot.StartMoveToSlide();
        upgrade.LevelUp();
        manager.AddBot(bot);
        boughtVisitorsProgress.AddVisitor(bot);
        // the level-up above refreshed the button before this visitor counted
        RefreshAddButton();
        OnVisitorBought.Invoke(bot);
    }

    /// <summary>Makes the visitor one of this spawner's: it rides this path and counts in this spawner's record.</summary>
    public void Adopt(BotsManager manager, Bot bot)
    {
        manager.SetSpawner(bot, this);
        bot.Route = Route;
    }

    public void Save()
    {
        var key = SaveKey;
        if (boughtVisitorsProgress.BoughtVisitorsDatas == null)
        {
            Scene.Log.Error("BotsSpawner" + key + " is trying to save null data.");
            return;
        }
        boughtVisitorsProgress.Save(Scene.Save, key);
    }

    /// <summary>
    /// Recreates the saved visitors at random points of the route, already sliding. Runs once per spawner:
    /// the first ready route and a purchase may both ask for it.
    /// </summary>
    public void Load()
    {
        if (visitorsRestored) return;
        visitorsRestored = true;
        var saved = boughtVisitorsProgress.Load(Scene.Save, SaveKey, Scene.Log);
        var manager = BotsManager.Instance;
        if (manager == null) return;
        var route = Route;
        var at = route?.Spline != null ? route.Spline.EvaluatePosition(0.0) : Transform.Position;
        int restoring = 0;
        for (int r = 0; r < saved.Count; r++) restoring += saved[r].count;
        // the whole crowd is known now: the collision grid makes room for it before it spreads out
        Scene.Physics.Reserve(restoring);
        for (int r = 0; r < saved.Count; r++)
        {
            var record = saved[r];
            for (int i = 0; i < record.count; i++)
            {
                var bot = manager.SpawnBot(at, record.level);
                if (bot == null) return;
                Adopt(manager, bot);
                manager.AddBot(bot);
                bot.StartSlideAtRandomPoint();
            }
        }
        ReserveRiders(restoring);
        RefreshAddButton();
    }

    // any of the path's visitors may be inside one volume at once, bunched up at a queue
    private void ReserveRiders(int count)
    {
        if (path == null || count <= 0) return;
        var triggers = new List<MoneyTrigger>();
        for (int i = 0; i < path.Slides.Count; i++)
        {
            var slide = path.Slides[i];
            if (slide == null || slide.IsDestroyed) continue;
            slide.GameObject.GetComponentsInChildren(triggers, includeInactive: true);
        }
        for (int i = 0; i < triggers.Count; i++) triggers[i].ReserveRiders(count);
        if (path.finish is Finish pool) pool.ReserveRiders(count);
    }

    protected override void OnEnable()
    {
        if (addButton != null) whileEnabled.Bind(addButton.OnClickUp, (Action)TryToBuyVisitor);
        if (openButton != null) whileEnabled.Bind(openButton.OnClickUp, (Action)BuyBuilding);
        SubscribeToGold();
        if (path != null)
            untilDestroyed.Bind(path, (Action)OnPathReady, static (p, h) => p.OnReady += h, static (p, h) => p.OnReady -= h);
    }

    // Gold may be created after the spawners
    protected override void Start()
    {
        SubscribeToGold();
        if (openButton?.Text != null) openButton.Text.Value = Utilities.GetTranslatedValueWithAbreviation(price, ShownLanguage);
        RefreshOpenButton();
        // a button left at its default would count as a live purchase until the first change of Gold
        RefreshAddButton();
    }

    protected override void OnDisable() => whileEnabled.UnbindAll();

    protected override void OnDestroy()
    {
        untilDestroyed.UnbindAll();
        base.OnDestroy();
    }

    protected override void OnLanguageChanged()
    {
        base.OnLanguageChanged();
        if (openButton?.Text != null) openButton.Text.Value = Utilities.GetTranslatedValueWithAbreviation(price, ShownLanguage);
        RefreshAddButtonText();
    }

    private void SubscribeToGold()
    {
        var gold = CurrencyController.Instance?.Gold;
        if (gold != null) whileEnabled.Bind(gold.OnChanged, (Action<ulong>)OnGoldChanged);
    }

    private void OnPathReady()
    {
        untilDestroyed.Unbind((Action)OnPathReady);
        if (IsBought) Load();
    }

    private void BuyBuilding() => TryToBuy();

    private void OnGoldChanged(ulong amount)
    {
        RefreshAddButton();
        RefreshOpenButton();
        OnUpdate.Invoke();
    }

    // the Gold changes before the level rises: the last purchase would leave the button live until the next change
    private void OnUpgradeLevelUp()
    {
        RefreshAddButtonText();
        RefreshAddButton();
    }

    private void RefreshAddButtonText()
    {
        var label = addButton?.Text;
        if (label == null || upgrade == null) return;
        shownFull = IsPathFull;
        if (shownFull) LocalizedText.On(label)?.SetKey(TextKeys.PathFull);
        else LocalizedText.SetPlain(label, Utilities.GetTranslatedValueWithAbreviation(upgrade.Price, ShownLanguage));
    }

    private void RefreshAddButton()
    {
        if (addButton == null) return;
        // a purchase fills the path and a merge or a load changes it without a level-up: the text follows here
        if (IsPathFull != shownFull) RefreshAddButtonText();
        var gold = CurrencyController.Instance?.Gold;
        bool can = upgrade != null && gold != null && !upgrade.IsLastLevel && gold.Amount >= upgrade.Price && !IsPathFull;
        addButton.SetInteractive(can);
    }

    private void RefreshOpenButton()
    {
        if (openButton == null) return;
        var gold = CurrencyController.Instance?.Gold;
        openButton.SetInteractive(gold != null && gold.Amount >= price);
    }

    /// <summary>How many visitors of each level the player owns on this spawner's path.</summary>
    [Serializable]
    public sealed class BoughtVisitorsProgress
    {
        /// <summary>None until <see cref="Load"/> has read the save (or a change made before it did).</summary>
        public List<BoughtVisitorsData>? BoughtVisitorsDatas { get; private set; }

        internal BotsSpawner? owner;

        // the save as it was read by a change before the load: the load restores these, not the changed record
        private List<BoughtVisitorsData>? savedBeforeLoad;

        public void AddVisitor(Bot bot)
        {
            if (bot == null) return;
            var list = Ensure();
            int i = IndexOf(list, bot.Level);
            if (i < 0) list.Add(new BoughtVisitorsData(bot.Level, 1));
            else list[i] = new BoughtVisitorsData(bot.Level, list[i].count + 1);
        }

        public void RemoveVisitor(Bot bot)
        {
            if (bot == null) return;
            var list = Ensure();
            int i = IndexOf(list, bot.Level);
            if (i >= 0 && list[i].count > 0) list[i] = new BoughtVisitorsData(bot.Level, list[i].count - 1);
        }

        /// <summary>
        /// Visitors owned on this path, as far as the save has been read: 0 before anything read it (counting
        /// must not read it, or a save before the load would write the record it was meant to keep).
        /// </summary>
        public int Count
        {
            get
            {
                var list = BoughtVisitorsDatas ?? savedBeforeLoad;
                if (list == null) return 0;
                int n = 0;
                for (int i = 0; i < list.Count; i++) n += list[i].count;
                return n;
            }
        }

        /// <summary>Whether the player owns any visitor here, counting the saved ones not yet restored.</summary>
        public bool HasAny()
        {
            var list = Ensure();
            for (int i = 0; i < list.Count; i++)
                if (list[i].count > 0) return true;
            return false;
        }

        public void Save(SaveStore store, string key)
        {
            if (BoughtVisitorsDatas != null) store.SetRecords(key, BoughtVisitorsDatas);
        }

        /// <summary>
        /// Reads the saved records and returns them. The first read also becomes the owned record; a record already
        /// held (changed by a purchase or a merge before this) is kept, since it started from the same save.
        /// </summary>
        public List<BoughtVisitorsData> Load(SaveStore store, string key, Log log)
        {
            var saved = savedBeforeLoad ?? Read(store, key, log);
            savedBeforeLoad = null;
            BoughtVisitorsDatas ??= new List<BoughtVisitorsData>(saved);
            return saved;
        }

        // A change before the spawner has loaded starts from the saved record, so a save afterwards keeps it.
        private List<BoughtVisitorsData> Ensure()
        {
            if (BoughtVisitorsDatas != null) return BoughtVisitorsDatas;
            if (owner == null || owner.IsDestroyed) return BoughtVisitorsDatas = new List<BoughtVisitorsData>();
            savedBeforeLoad = Read(owner.Scene.Save, owner.SaveKey, owner.Scene.Log);
            return BoughtVisitorsDatas = new List<BoughtVisitorsData>(savedBeforeLoad);
        }

        // Bad records would crash the restore or spawn levels no visitor has: they are left out with a warning.
        // Two records of one level would let the counts drift apart, so they are joined into the first. A save
        // asking for more visitors than the limit brings back the limit (a huge count would never finish spawning).
        private static List<BoughtVisitorsData> Read(SaveStore store, string key, Log log)
        {
            var raw = store.GetRecords<BoughtVisitorsData>(key);
            var limits = SaveLimits.Current;
            var clean = new List<BoughtVisitorsData>(Math.Min(raw.Count, 64));
            var byLevel = new Dictionary<int, int>();
            var skipped = new WarningSummary();
            var joined = new WarningSummary();
            long total = 0;
            bool cut = false;
            for (int i = 0; i < raw.Count; i++)
            {
                var r = raw[i];
                if (r.level < 1 || r.level > limits.MaxVisitorLevel || r.count < 0)
                {
                    skipped.Add($"record {i} (level {r.level}, count {r.count})");
                    continue;
                }
                long room = limits.MaxVisitorsPerSpawner - total;
                int count = (int)Math.Min(r.count, room);
                if (count < r.count) cut = true;
                total += count;
                if (byLevel.TryGetValue(r.level, out int at))
                {
                    joined.Add($"record {i} (level {r.level})");
                    clean[at] = new BoughtVisitorsData(r.level, clean[at].count + count);
                    continue;
                }
                byLevel[r.level] = clean.Count;
                clean.Add(new BoughtVisitorsData(r.level, count));
            }
            skipped.Report(log, $"{key}: skipped {skipped.Count} saved record{(skipped.Count == 1 ? "" : "s")}; a level runs from 1 to {limits.MaxVisitorLevel} and a count starts at 0");
            joined.Report(log, $"{key}: {joined.Count} saved record{(joined.Count == 1 ? " repeats a level; its count was" : "s repeat a level; their counts were")} added to the first of that level");
            if (cut) log.Warning($"{key}: the save asks for more than {limits.MaxVisitorsPerSpawner} visitors on this path; brought back {limits.MaxVisitorsPerSpawner}");
            return clean;
        }

        private static int IndexOf(List<BoughtVisitorsData> list, int level)
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i].level == level) return i;
            return -1;
        }

        /// <summary>The saved form: visitors of one level owned on this path.</summary>
        [Serializable]
        public struct BoughtVisitorsData
        {
            public int level;
            public int count;

            public BoughtVisitorsData(int level, int count)
            {
                this.level = level;
                this.count = count;
            }

            public override readonly string ToString() => $"({level}, {count})";
        }
    }

    // The path as a route with the spawner's back path.
    private sealed class PathRoute : IRoute
    {
        private readonly BotsSpawner owner;

        public PathRoute(BotsSpawner owner) => this.owner = owner;

        public Spline? Spline => owner.path?.Spline;
        public Transform? InitialPoint => owner.path?.InitialPoint;
        public Spline? BackPath => owner.backPath;
    }
}
