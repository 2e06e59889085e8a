using System;
using System.Globalization;
using Tessarine.Engine;
using Tessarine.Park;
using Tessarine.Util;

namespace Tessarine.Game;

/// <summary>
/// The goal of the level being played: earn a target amount of Gold from rides (what the visitors pay at the
/// pieces and the pools) since the level started. Only ride payments count: level rewards, sales and the
/// tutorial's gifts do not, and neither does Gold earned while no level is being played. The target grows
/// with the level number. When it is met a finish gate opens over the entrance of a path with visitors on it;
/// after it has stood in view a moment, the next visitor through it completes the level.
/// </summary>
/// <remarks>
/// The board, the buildings and the visitors carry over from level to level, so the measure has to be one that
/// starts again with every level: Gold earned since the level started does, and it grows with the park.
/// Progress is saved with the game under its own key, tagged with its level number. A new level (next, or a
/// level picked by number) starts it anew; so does a restart of a level that was played; the start-up
/// respawn of the saved template keeps it.
/// </remarks>
public sealed class LevelGoal : Behaviour
{
    public const string SaveKey = "LevelGoal";

    public static LevelGoal? Instance { get => Scene.Current?.Services.Get<LevelGoal>(); private set => Scene.RequireCurrent().Services.Set(value); }

    /// <summary>The targets of the first levels, in order.</summary>
    public ulong[] targets = { 20_000 };

    /// <summary>Each level past the listed ones asks the one before's target times this, plus <see cref="step"/>.</summary>
    public float growth = 1f;

    /// <summary>Gold added to the target for each level past the listed ones.</summary>
    public ulong step = 1_000_000;

    /// <summary>Seconds between two tries to open a gate when no path could take one.</summary>
    public float gateRetryInterval = 0.5f;

    /// <summary>The level number the progress belongs to.</summary>
    public int LevelNumber { get; private set; } = 1;

    /// <summary>Gold from rides since the level started, held at the target once it is met.</summary>
    public ulong Earned { get; private set; }

    /// <summary>Seconds of play on this level (game time while the level is being played).</summary>
    public float SecondsPlayed { get; private set; }

    public ulong Target => TargetFor(LevelNumber);

    public bool IsMet => Earned >= Target;

    /// <summary>The gate standing open now, if any.</summary>
    public FinishGate? OpenGate => openGate is { IsDestroyed: false, IsOpen: true } ? openGate : null;

    /// <summary>Raised when the progress, the target or the met state changes.</summary>
    public event Action? OnChanged;

    /// <summary>Raised once when the target is met.</summary>
    public event Action? OnMet;

    [Serializable]
    public struct SaveData
    {
        public int level;
        public ulong earned;
        public float seconds;

        public SaveData(int level, ulong earned, float seconds)
        {
            this.level = level;
            this.earned = earned;
            this.seconds = seconds;
        }
    }

    private FinishGate? openGate;
    private float gateRetry;
    private LevelController? flow;
    private GameManager? manager;
    private readonly Subscriptions subs = new();

    /// <summary>
    /// The listed target for the first levels; past the list, each level's is the one before's times the growth
    /// plus the step, to two significant figures. The park earns faster the longer it runs, so an even step
    /// keeps the levels about as long as each other.
    /// </summary>
    public ulong TargetFor(int level)
    {
        if (targets.Length == 0) return 0;
        int index = Math.Max(level, 1) - 1;
        if (index < targets.Length) return targets[index];
        // k steps of t ← t·g + s, in closed form so a huge level number costs nothing
        int k = index - targets.Length + 1;
        double g = Math.Max(growth, 1f);
        double last = targets[^1];
        double pow = Math.Pow(g, k);
        // no step, no step term: zero times an infinite growth would be no number at all
        double added = step == 0 ? 0.0 : g == 1.0 ? (double)step * k : step * (pow - 1.0) / (g - 1.0);
        double target = last * pow + added;
        return RoundToTwoFigures(target);
    }

    /// <inheritdoc cref="Utilities.RoundToTwoFigures"/>
    public static ulong RoundToTwoFigures(double value) => Utilities.RoundToTwoFigures(value);

    /// <summary>The fraction of the target earned, 0..1.</summary>
    public float Progress
    {
        get
        {
            ulong target = Target;
            if (target == 0) return 1f;
            return (float)Math.Min(1.0, (double)Earned / target);
        }
    }

    protected override void Awake()
    {
        Instance = this;
        var saved = Scene.Save.GetRecord(SaveKey, new SaveData(1, 0, 0f));
        LevelNumber = saved.level;
        Earned = saved.earned;
        SecondsPlayed = float.IsFinite(saved.seconds) && saved.seconds > 0f ? saved.seconds : 0f;
    }

    protected override void OnEnable() => Subscribe();

    // the level controller and the game manager may wake after this object
    protected override void Start() => Subscribe();

    protected override void OnDisable()
    {
        subs.UnbindAll();
        flow = null;
        manager = null;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // flow and manager say what is bound, so a frame that finds nothing new allocates nothing
    private void Subscribe()
    {
        // the payments are always bound first: an empty set is one without them
        if (subs.Count == 0)
            subs.BindStatic((Action<Bot, ulong>)OnPaid, static h => Bot.OnPaid += h, static h => Bot.OnPaid -= h);
        var controller = LevelController.Instance;
        if (controller != null && controller != flow)
        {
            flow = controller;
            subs.Bind(controller, (Action<LevelController.LevelSpawnKind, int>)OnLevelSpawn,
                static (c, h) => c.LevelSpawn += h, static (c, h) => c.LevelSpawn -= h);
            subs.Bind(controller, (Action)OnLevelComplete, static (c, h) => c.OnLevelComplete += h, static (c, h) => c.OnLevelComplete -= h);
        }
        var game = GameManager.Instance;
        if (game != null && game != manager)
        {
            manager = game;
            subs.Bind(game, (Action)Save, static (g, h) => g.Saving += h, static (g, h) => g.Saving -= h);
        }
    }

    protected override void Update()
    {
        if (flow == null || manager == null) Subscribe();
        var controller = flow;
        if (controller == null) return;
        // a saved record of another level (or none) belongs to no goal of this one
        if (controller.CurrentLevel != LevelNumber) StartAnew(controller.CurrentLevel);
        bool playing = controller.IsOnLevel && !controller.IsLevelCompleted;
        if (playing) SecondsPlayed += Scene.Time.DeltaTime;

        if (!playing || !IsMet)
        {
            // the arch a visitor passed under stands on behind the level-complete window until the next level
            if (!(controller.IsLevelCompleted && openGate is { IsDestroyed: false, IsPassed: true })) CloseGate();
            return;
        }
        if (OpenGate != null) return;
        gateRetry -= Scene.Time.DeltaTime;
        if (gateRetry > 0f) return;
        gateRetry = gateRetryInterval;
        TryOpenGate();
    }

    private void OnPaid(Bot bot, ulong amount)
    {
        var controller = flow;
        if (controller == null || !controller.IsOnLevel || controller.IsLevelCompleted || amount == 0) return;
        if (controller.CurrentLevel != LevelNumber) StartAnew(controller.CurrentLevel);
        ulong target = Target;
        if (Earned >= target) return;
        Earned = amount >= target - Earned ? target : Earned + amount;
        OnChanged?.Invoke();
        if (Earned < target) return;
        Scene.Log.Info(string.Format(CultureInfo.InvariantCulture, "Level {0} goal reached after {1:0} s: earned {2} from rides; the finish gate opens",
            LevelNumber, SecondsPlayed, Utilities.GetTranslatedValueWithAbreviation(target)));
        OnMet?.Invoke();
        gateRetry = 0f;
        TryOpenGate();
    }

    private void OnLevelSpawn(LevelController.LevelSpawnKind kind, int index)
    {
        var controller = flow;
        if (controller == null) return;
        // the old level's gate goes with it, or shuts if the level stays
        CloseGate();
        bool played = controller.IsOnLevel || controller.IsLevelFailed || controller.IsLevelCompleted;
        // the respawn that prepares the saved level at start-up keeps its progress; every other spawn is a
        // level begun again
        if (kind != LevelController.LevelSpawnKind.Respawn || played) StartAnew(controller.CurrentLevel);
    }

    // A gate a visitor passed under completes the level a moment later and stands on; any other way of
    // completing (the testers' button) shuts the gate at once, so no visitor completes it again.
    private void OnLevelComplete()
    {
        if (openGate is not { IsDestroyed: false, IsPassed: true }) CloseGate();
        OnChanged?.Invoke();
        Scene.Log.Info(string.Format(CultureInfo.InvariantCulture, "Level {0} completed after {1:0} s", LevelNumber, SecondsPlayed));
    }

    /// <summary>Starts the goal of a level from nothing.</summary>
    public void StartAnew(int levelNumber)
    {
        CloseGate();
        LevelNumber = levelNumber;
        Earned = 0;
        SecondsPlayed = 0f;
        gateRetry = 0f;
        // written at once: the level change may already have saved the old progress, and a crash before the
        // next save must not bring it back
        if (flow is { IsTutorialCompleted: true }) Save();
        OnChanged?.Invoke();
    }

    /// <summary>Stores the progress under its own key (with the game's save, and when a new level starts it).</summary>
    public void Save() => Scene.Save.SetRecord(SaveKey, new SaveData(LevelNumber, Earned, SecondsPlayed));

    private void TryOpenGate()
    {
        var level = LevelsGenerator.Instance?.CurrentLevel ?? GameManager.Instance?.Level;
        if (level == null) return;
        var gate = level.OpenFinishGate();
        if (gate == null) return;
        openGate = gate;
        OnChanged?.Invoke();
    }

    private void CloseGate()
    {
        if (openGate == null) return;
        if (!openGate.IsDestroyed) openGate.Close();
        openGate = null;
        OnChanged?.Invoke();
    }
}
