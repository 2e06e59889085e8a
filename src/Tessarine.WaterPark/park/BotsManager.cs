using System;
using System.Collections.Generic;
using System.Numerics;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Locale;
using Tessarine.Util;
using Upgrade = Tessarine.Economy.IdleSystem.Upgrade;

namespace Tessarine.Park;

/// <summary>
/// Owns every active visitor of the level, grouped by level: creates them from the per-level templates,
/// merges three of a level into one of the next, and sells the speed that every visitor walks and slides at.
/// </summary>
public sealed partial class BotsManager : Behaviour, ILanguageAware
{
    public const int MergeCount = 3;
    public const float MergeDistance = 4f;
    public const float MergeFlyTime = 0.5f;
    public const float MergeHoldTime = 0.5f;
    public const float MergeReturnTime = 0.5f;

    /// <summary>Where a merge result waits, out of sight, until the three have flown together.</summary>
    public static readonly Vector3 OutOfSight = new(999f, 999f, 999f);

    public static BotsManager? Instance { get => Scene.Current?.Services.Get<BotsManager>(); private set => Scene.RequireCurrent().Services.Set(value); }

    /// <summary>The template of visitor level k at index k − 1; higher levels wrap round.</summary>
    public Bot[] botPrefabs = Array.Empty<Bot>();

    public BotsByLevel activeBots = new();
    public Upgrade? mergeUpgrade;
    public Upgrade? speedUpgrade;

    // which spawner a visitor belongs to: the visitor itself does not say
    private readonly Dictionary<Bot, BotsSpawner> spawners = new();

    // the adapter, Gold and the HUD while enabled; the upgrades from the adapter's attach until destroyed
    private readonly Subscriptions whileEnabled = new();
    private readonly Subscriptions upgrades = new();

    protected override void Awake() => Instance = this;

    private LanguageListener language;

    private Language ShownLanguage => language.Of(this).Language;

    void ILanguageAware.OnLanguageChanged()
    {
        RefreshMergeButtonText();
        RefreshSpeedButtonText();
    }

    protected override void OnDestroy()
    {
        language.Release();
        Scene.Tweens.Kill(this);
        upgrades.UnbindAll();
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable() => Subscribe();

    protected override void Start()
    {
        // the adapter, Gold or the HUD may have been created after this manager
        Subscribe();
        RefreshMergeButtonText();
        RefreshSpeedButtonText();
        RefreshMergeButton();
        RefreshSpeedButton();
    }

    protected override void OnDisable() => whileEnabled.UnbindAll();

    private void Subscribe()
    {
        var adapter = IdleAdapter.Instance;
        // an adapter left behind by an earlier scene hands out upgrades nobody saves
        if (adapter != null && adapter.IsAlive && adapter.Scene == Scene)
            whileEnabled.Bind(adapter, (Action<Upgrade, Upgrade>)AttachIdleData,
                static (a, h) => a.RegisterVisitorManager(h), static (a, h) => a.UnregisterVisitorManager(h));
        var gold = CurrencyController.Instance?.Gold;
        if (gold != null) whileEnabled.Bind(gold.OnChanged, (Action<ulong>)OnGoldChanged);
        whileEnabled.BindStatic((Action)MergeRequested, static h => IHud.MergeRequested += h, static h => IHud.MergeRequested -= h);
        whileEnabled.BindStatic((Action)SpeedUpRequested, static h => IHud.SpeedUpRequested += h, static h => IHud.SpeedUpRequested -= h);
    }

    // the HUD's requests are class-wide: only the live manager answers them, not one left behind by an old scene
    private void MergeRequested()
    {
        if (Instance == this) TryToMergeBots();
    }

    private void SpeedUpRequested()
    {
        if (Instance == this) TryToBuySpeedUpgrade();
    }

    /// <summary>Income per slide level of a visitor of that level; 0 below level 1.</summary>
    public ulong GetBotIncome(int level) => level <= 0 ? 0 : BotIncome.ForLevel(level);

    /// <summary>The template for a visitor level: index level − 1, wrapping round past the last template.</summary>
    public Bot? GetBotPrefab(int level)
    {
        int n = botPrefabs.Length;
        if (n == 0) return null;
        int index = (int)(((long)level - 1) % n);
        if (index < 0) index += n;
        return botPrefabs[index];
    }

    /// <summary>A visitor of that level at a world point, under this object, at the current speed; in no state yet.</summary>
    public Bot? SpawnBot(Vector3 position, int level)
    {
        var prefab = GetBotPrefab(level);
        if (prefab == null)
        {
            Scene.Log.Warning($"BotsManager has no visitor templates; no visitor of level {level} was made");
            return null;
        }
        var bot = Scene.Instantiate(prefab, Transform);
        bot.Transform.Position = position;
        bot.Level = level;
        bot.SetSpeed(speedUpgrade != null ? speedUpgrade.Value : prefab.movement.speed);
        bot.CalculateIncome();
        return bot;
    }

    public void AddBot(Bot bot)
    {
        if (bot != null) activeBots.Add(bot);
    }

    /// <summary>Takes the visitor out of its level's list and out of its spawner's owned record.</summary>
    public void RemoveBot(Bot bot)
    {
        if (bot == null || !activeBots.Remove(bot)) return;
        if (spawners.TryGetValue(bot, out var spawner) && spawner.IsAlive) spawner.boughtVisitorsProgress.RemoveVisitor(bot);
    }

    /// <summary>The spawner the visitor belongs to, or none.</summary>
    public BotsSpawner? GetSpawner(Bot bot) => bot != null && spawners.TryGetValue(bot, out var s) ? s : null;

    public void SetSpawner(Bot bot, BotsSpawner? spawner)
    {
        if (bot == null) return;
        if (spawner == null) spawners.Remove(bot);
        else spawners[bot] = spawner;
    }

    public void AttachIdleData(Upgrade mergeUpgrade, Upgrade speedUpgrade)
    {
        this.mergeUpgrade = mergeUpgrade;
        this.speedUpgrade = speedUpgrade;
        if (mergeUpgrade != null) upgrades.Bind(mergeUpgrade.OnLevelUp, (Action)RefreshMergeButton);
        else upgrades.Unbind((Action)RefreshMergeButton);
        if (speedUpgrade != null) upgrades.Bind(speedUpgrade.OnLevelUp, (Action)RefreshSpeedButton);
        else upgrades.Unbind((Action)RefreshSpeedButton);
        RefreshMergeButton();
        RefreshSpeedButton();
        // a new curve (a level change, the testers' reset) brings its own price and level to show
        RefreshMergeButtonText();
        RefreshSpeedButtonText();
    }

    /// <summary>The level of the first level (in order of first appearance) with at least three visitors, or 0.</summary>
    public int FindMergeLevel()
    {
        var levels = activeBots.Levels;
        for (int i = 0; i < levels.Count; i++)
        {
            var list = activeBots.Get(levels[i]);
            if (list != null && list.Count >= MergeCount) return levels[i];
        }
        return 0;
    }

    /// <summary>The three visitors a merge would take now (a copy), or none.</summary>
    public Bot[]? GetMergeGroup()
    {
        int level = FindMergeLevel();
        if (level == 0) return null;
        var list = activeBots.Get(level)!;
        var group = new Bot[MergeCount];
        for (int i = 0; i < MergeCount; i++) group[i] = list[i];
        return group;
    }

    public bool TryToBuySpeedUpgrade()
    {
        var gold = CurrencyController.Instance?.Gold;
        // at the last level a purchase would take the Gold and give no speed
        if (speedUpgrade == null || gold == null || speedUpgrade.IsLastLevel) return false;
        ulong price = speedUpgrade.Price;
        if (gold.Amount < price) return false;
        gold.Reduce(price);
        speedUpgrade.LevelUp();
        float speed = speedUpgrade.Value;
        var levels = activeBots.Levels;
        for (int i = 0; i < levels.Count; i++)
        {
            var list = activeBots.Get(levels[i])!;
            for (int j = 0; j < list.Count; j++)
                if (list[j].IsAlive) list[j].SetSpeed(speed);
        }
        RefreshSpeedButtonText();
        return true;
    }

    private void OnGoldChanged(ulong amount)
    {
        RefreshMergeButton();
        RefreshSpeedButton();
    }

    private void RefreshMergeButton()
    {
        var button = IHud.Current?.MergeButton;
        if (button == null) return;
        var gold = CurrencyController.Instance?.Gold;
        bool can = mergeUpgrade != null && gold != null && gold.Amount >= mergeUpgrade.Price && FindMergeLevel() != 0;
        button.SetInteractive(can);
    }

    private void RefreshSpeedButton()
    {
        var button = IHud.Current?.SpeedUpButton;
        if (button == null) return;
        var gold = CurrencyController.Instance?.Gold;
        bool can = speedUpgrade != null && gold != null && !speedUpgrade.IsLastLevel && gold.Amount >= speedUpgrade.Price;
        button.SetInteractive(can);
    }

    private void RefreshMergeButtonText()
    {
        var text = IHud.Current?.MergeButton?.Text;
        if (text != null && mergeUpgrade != null) text.Value = Utilities.GetTranslatedValueWithAbreviation(mergeUpgrade.Price, ShownLanguage);
    }

    private void RefreshSpeedButtonText()
    {
        var hud = IHud.Current;
        var text = hud?.SpeedUpButton?.Text;
        if (speedUpgrade == null) return;
        // the top speed has no price to show: the caption says it is reached
        bool max = speedUpgrade.IsLastLevel;
        if (text != null)
        {
            if (text.GameObject.ActiveSelf == max) text.GameObject.SetActive(!max);
            if (!max) text.Value = Utilities.GetTranslatedValueWithAbreviation(speedUpgrade.Price, ShownLanguage);
        }
        if (hud?.SpeedCoin is { } coin && coin.GameObject.ActiveSelf == max) coin.GameObject.SetActive(!max);
        var caption = LocalizedText.On(hud?.SpeedCaption);
        if (caption == null) return;
        if (max) caption.SetKey(TextKeys.MaxSpeed);
        else caption.SetKey(TextKeys.SpeedButton, speedUpgrade.CurrentLevel);
    }

    /// <summary>
    /// Every active visitor by level: levels in the order they first appeared (never removed), visitors in the
    /// order they were added. Walked by index, so reading it allocates nothing.
    /// </summary>
    [Serializable]
    public sealed class BotsByLevel
    {
        private readonly List<int> levels = new();
        private readonly Dictionary<int, List<Bot>> bots = new();

        public IReadOnlyList<int> Levels => levels;

        /// <summary>The visitors of a level, or none when that level never had one.</summary>
        public List<Bot>? Get(int level) => bots.TryGetValue(level, out var list) ? list : null;

        public int Count
        {
            get
            {
                int n = 0;
                for (int i = 0; i < levels.Count; i++) n += bots[levels[i]].Count;
                return n;
            }
        }

        public bool Contains(Bot bot) => bot != null && bots.TryGetValue(bot.Level, out var list) && list.Contains(bot);

        /// <summary>Appends the visitor to its level's list; false when it is there already.</summary>
        public bool Add(Bot bot)
        {
            if (!bots.TryGetValue(bot.Level, out var list))
            {
                list = new List<Bot>();
                bots.Add(bot.Level, list);
                levels.Add(bot.Level);
            }
            if (list.Contains(bot)) return false;
            list.Add(bot);
            return true;
        }

        public bool Remove(Bot bot) => bots.TryGetValue(bot.Level, out var list) && list.Remove(bot);
    }
}
