using System;
using System.Collections.Generic;
using System.Globalization;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Park;
using Tessarine.Platform;
using Tessarine.Util;

namespace Tessarine.Game;

/// <summary>The level counter and life cycle: prepare, start, complete, fail, next, restart, load by index; bonus and chest hooks.</summary>
public sealed class LevelController : Behaviour
{
    public static LevelController? Instance { get => Scene.Current?.Services.Get<LevelController>(); private set => Scene.RequireCurrent().Services.Set(value); }

    public bool enableChest;
    public int showChestEachNthLevel = 5;

    /// <summary>
    /// The first level that ends with a chest, then every <see cref="showChestEachNthLevel"/>th after it; 0 or less
    /// keeps the plain rule, a chest on the levels that number divides.
    /// </summary>
    public int firstChestLevel;
    public bool enableBonusLevel;
    public int bonusLevelEachNthLevel = 4;
    public float delayAfterLevelComplete;

    public int CurrentLevel { get; private set; } = 1;
    public bool IsOnLevel { get; private set; }
    public bool IsLevelCompleted { get; private set; }
    public bool IsLevelFailed { get; private set; }
    public bool IsBonusLevel { get; set; }
    public bool IsLevelRestarted { get; set; }
    /// <summary>Whether the player has finished the tutorial (kept as the scene's <see cref="TutorialProgress"/>, which the board reads).</summary>
    public bool IsTutorialCompleted
    {
        get => TutorialProgress.IsCompleted(Scene);
        set => TutorialProgress.SetCompleted(Scene, value);
    }

    public event Action? OnLevelStart;
    public event Action? OnLevelComplete;
    public event Action? OnLevelFail;
    public event Action? OnChestWindow;

    /// <summary>Raised when a level is reset to wait for the player: the main menu opens, or the HUD without one.</summary>
    public static event Action? LevelReset
    {
        add => levelReset.Value += value;
        remove => levelReset.Value -= value;
    }
    private static readonly SceneSlot<Action> levelReset = new();

    // what this controller hears for as long as it is the scene's
    private readonly Subscriptions untilDestroyed = new();

    private Routine tutorial;
    private readonly TutorialScript tutorialScript = new();

    /// <summary>The running tutorial, if any.</summary>
    public Routine Tutorial => tutorial;

    /// <summary>The tutorial's script, with the step its current run is at.</summary>
    public TutorialScript TutorialScript => tutorialScript;

    protected override void Awake()
    {
        Instance = this;
        untilDestroyed.BindStatic((Action)OnPlayable, static h => BrightmoorManager.Playable += h, static h => BrightmoorManager.Playable -= h);
        untilDestroyed.BindStatic((Action)CompleteLevel, static h => FinishGate.LevelFinished += h, static h => FinishGate.LevelFinished -= h);
    }

    // the publisher is ready: the level starts, and the HUD shows if it has not yet
    private void OnPlayable()
    {
        StartLevel();
        if (IHud.Current is { IsOpen: false } hud) hud.OpenAnimated();
    }

    protected override void Start() => Load();

    protected override void OnDestroy()
    {
        untilDestroyed.UnbindAll();
        if (Instance == this) Instance = null;
    }

    public void SetCurrentLevelNumber(int number)
    {
        CurrentLevel = number;
        IHud.Current?.UpdateLevel();
    }

    /// <summary>True when bonus levels are on, the level number is divisible by (every-nth − offset) and this is not already a bonus level.</summary>
    public bool InvokeBonusLevel(int backwardOffset) =>
        enableBonusLevel && IsDivisible(CurrentLevel, bonusLevelEachNthLevel - backwardOffset) && !IsBonusLevel;

    /// <summary>L is divisible by N when L mod N (truncating) is 0; N = 0 divides only 0.</summary>
    /// <summary>
    /// Whether <paramref name="level"/> ends with a chest: from <paramref name="first"/> on, every |n|th level
    /// (n = 0: the first alone); with no first level, the levels n divides.
    /// </summary>
    public static bool IsChestLevel(int level, int first, int n)
    {
        if (first <= 0) return IsDivisible(level, n);
        if (level < first) return false;
        if (n == 0) return level == first;
        // in 64 bits: neither the difference nor |int.MinValue| fits an int
        return ((long)level - first) % Math.Abs((long)n) == 0;
    }

    public static bool IsDivisible(int level, int n)
    {
        if (n == 0) return level == 0;
        // ±1 divide everything; also keeps int.MinValue % -1 from overflowing
        if (n == 1 || n == -1) return true;
        return level % n == 0;
    }

    public void PrepareLevel()
    {
        OnPreapareLevel();
        IsBonusLevel = false;
    }

    public void PrepareBonusLevel()
    {
        OnPreapareLevel();
        IsBonusLevel = true;
    }

    private void OnPreapareLevel()
    {
        IsOnLevel = false;
        IsLevelCompleted = false;
        IsLevelFailed = false;
        LevelSpawn?.Invoke(LevelSpawnKind.Respawn, 0);
        if (PlayerController.Inctance != null) PlayerController.Inctance.IsEnabled = false;
        IHud.Current?.UpdateLevel();
    }

    public void StartLevel()
    {
        IsLevelFailed = false;
        IsOnLevel = true;
        IsLevelCompleted = false;
        if (IHud.Current is { IsOpen: false } hud) hud.OpenAnimated();
        if (PlayerController.Inctance != null) PlayerController.Inctance.IsEnabled = true;
        if (!IsLevelRestarted) OnLevelStart?.Invoke();
        IsLevelRestarted = false;
        CheckEmptyPark();
        if (!IsTutorialCompleted) StartTutorial();
    }

    public void CompleteLevel()
    {
        // a second visitor through the gate, or the testers' button pressed twice, must not pay or open twice
        if (IsLevelCompleted)
        {
            Scene.Log.Info($"Level {CurrentLevel} is already completed; the second completion is ignored");
            return;
        }
        IsOnLevel = false;
        IsLevelCompleted = true;
        var currency = CurrencyController.Instance;
        if (currency != null)
        {
            // the reward grows with the park: it is worth minutes of what the rides pay now
            double income = OfflineEarnings.Instance?.Rate ?? 0.0;
            if (IsBonusLevel)
            {
                currency.GenerateLevelReward(2, income);
                currency.GenerateAdRewardMultiplier(0.5f);
            }
            else
            {
                currency.GenerateLevelReward(1, income);
                currency.GenerateAdRewardMultiplier();
            }
            Scene.Log.Info(string.Format(CultureInfo.InvariantCulture, "Level {0} reward: {1} Gold before the gauge's multiplier (the rides pay {2:0.#} Gold a second)",
                CurrentLevel, currency.LevelReward, income));
        }
        if (PlayerController.Inctance != null) PlayerController.Inctance.IsEnabled = false;
        Scene.Tweens.Sequence()
            .AppendInterval(delayAfterLevelComplete)
            .AppendCallback(() => LevelCompleteWindowRequested?.Invoke());
        OnLevelComplete?.Invoke();
    }

    public void LoseLevel()
    {
        IsOnLevel = false;
        IsLevelFailed = true;
        GameOverWindowRequested?.Invoke();
        OnLevelFail?.Invoke();
    }

    public void LoadNextLevel()
    {
        SetCurrentLevelNumber(CurrentLevel + 1);
        LevelSpawn?.Invoke(LevelSpawnKind.Next, 0);
        ThemesAdvance?.Invoke();
        OnLevelReset();
    }

    public void LoadLevel(int levelIndex)
    {
        SetCurrentLevelNumber(levelIndex + 1);
        LevelSpawn?.Invoke(LevelSpawnKind.Starting, levelIndex);
        ThemesAdvance?.Invoke();
        OnLevelReset();
    }

    public void RestartLevel()
    {
        LevelSpawn?.Invoke(LevelSpawnKind.Respawn, 0);
        OnLevelReset();
    }

    // the reset level waits for the main menu's tap-to-play; without a menu the HUD stands in for it
    private void OnLevelReset()
    {
        levelReset.In(Scene)?.Invoke();
        if (PlayerController.Inctance != null) PlayerController.Inctance.IsEnabled = false;
    }

    public bool InvokeChestSpawn()
    {
        if (!enableChest || !IsChestLevel(CurrentLevel, firstChestLevel, showChestEachNthLevel)) return false;
        OnChestWindow?.Invoke();
        return true;
    }

    public void SaveLevel() => Scene.Save.SetInt(LevelKey, CurrentLevel);

    /// <summary>Marks the tutorial finished and stores the flag at once.</summary>
    public void CompleteTutorial()
    {
        IsTutorialCompleted = true;
        Scene.Save.SetBool(TutorialKey, true);
    }

    /// <summary>Stops a running tutorial and starts it again from its first step.</summary>
    public void StartTutorial()
    {
        if (tutorial.IsRunning) StopCoroutine(tutorial);
        tutorial = Routine.None;
        tutorial = StartCoroutine(tutorialScript.Run(this));
    }

    private void Load()
    {
        CurrentLevel = ReadLevelNumber();
        IsTutorialCompleted = Scene.Save.GetBool(TutorialKey, false);
        SetCurrentLevelNumber(CurrentLevel);
    }

    /// <summary>
    /// The saved level number, or a repaired one when it is out of range: the goal progress is saved with its
    /// own level number, so that number (when it is in range) is the player's level and the progress stays;
    /// otherwise the nearer end of 1 to the save limits' highest level.
    /// </summary>
    private int ReadLevelNumber()
    {
        var save = Scene.Save;
        int saved = save.GetInt(LevelKey, 1);
        int max = SaveLimits.Current.MaxLevel;
        if (saved >= 1 && saved <= max) return saved;
        var goal = save.HasKey(LevelGoal.SaveKey) ? save.GetRecord(LevelGoal.SaveKey, new LevelGoal.SaveData(0, 0, 0f)) : default;
        bool fromGoal = goal.level >= 1 && goal.level <= max;
        int repaired = fromGoal ? goal.level : saved < 1 ? 1 : max;
        string why = saved < 1 ? "below the first level" : $"above the highest level a save may hold ({max.ToString(CultureInfo.InvariantCulture)})";
        string how = fromGoal ? $"using level {goal.level.ToString(CultureInfo.InvariantCulture)}, the level its goal progress was saved for"
            : $"using level {repaired.ToString(CultureInfo.InvariantCulture)}";
        Scene.Log.Warning($"save.json: key '{LevelKey}' holds {saved.ToString(CultureInfo.InvariantCulture)}, {why}; {how}");
        return repaired;
    }

    public const string LevelKey = "CurrentLevel";

    /// <summary>Save key of the tutorial's end: true once it has been finished.</summary>
    public const string TutorialKey = "IsTutorialCompleted";

    // A finished tutorial always leaves a piece on the board and visitors at spawner 0, and a player can sell
    // neither the last piece nor a visitor; a save that says the tutorial is done but holds neither was damaged
    // or edited by hand. Without the Gold for a piece and a visitor nothing could ever earn, so such a park
    // starts as a new player's does.
    private void CheckEmptyPark()
    {
        if (!IsTutorialCompleted) return;
        var board = GameManager.Instance?.MergeSystem;
        var park = GameManager.Instance?.Level;
        if (board == null || park == null || park.botsSpawners.Length == 0) return;
        foreach (var spawner in park.botsSpawners)
            if (spawner.HasVisitors) return;
        var first = park.botsSpawners[0];
        var gold = CurrencyController.Instance?.Gold;
        if (board.Items.Count > 0)
        {
            // pieces but nobody to ride them: with one piece there is nothing to sell either, so the first
            // visitor is paid for
            ulong price = first.upgrade?.Price ?? 0;
            if (gold == null || board.Items.Count > 1 || gold.Amount >= price) return;
            gold.Set(price);
            Scene.Log.Warning("save.json holds no visitors and too little Gold for one; gave the Gold for the first visitor so the park can start");
            return;
        }
        ulong needed = board.CurrentProgress.CurrentPrice;
        ulong visitor = first.upgrade?.Price ?? 0;
        needed = visitor > ulong.MaxValue - needed ? ulong.MaxValue : needed + visitor;
        if ((gold?.Amount ?? 0) >= needed) return;
        IsTutorialCompleted = false;
        Scene.Log.Warning("save.json says the tutorial is finished but holds no board pieces, no visitors and too little Gold to start; running the tutorial again");
    }

    // Seams to the parts of the flow that live in other subsystems (level spawner, colour themes, level
    // windows); each subscribes when its component is created.
    public enum LevelSpawnKind { Respawn, Next, Starting }

    public event Action<LevelSpawnKind, int>? LevelSpawn;
    public event Action? ThemesAdvance;
    public event Action? LevelCompleteWindowRequested;
    public event Action? GameOverWindowRequested;
}
