using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Park;
using Tessarine.Util;

namespace Tessarine.Game;

using MergeSystem = Tessarine.MergeSystem.MergeSystem;

/// <summary>The top-level object: fixes the frame rate, prepares the first level and saves everything on focus loss.</summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? Instance { get => Scene.Current?.Services.Get<GameManager>(); private set => Scene.RequireCurrent().Services.Set(value); }

    private MergeSystem? mergeSystem;
    private Level? level;

    /// <summary>The merge board's controller of the current level (a board set here stands in when there is no level).</summary>
    public MergeSystem? MergeSystem
    {
        get => Level?.mergeSystem ?? mergeSystem;
        set => mergeSystem = value;
    }

    /// <summary>The upgrade registry.</summary>
    public IdleSystem? IdleSystem;

    /// <summary>Seconds of play between two saves once the tutorial is finished.</summary>
    public float autoSaveInterval = 30f;

    private float sinceSave;

    /// <summary>The current park level: the level spawner's, else the one set here.</summary>
    public Level? Level
    {
        get => LevelsGenerator.Instance?.CurrentLevel ?? (level is { IsDestroyed: false } ? level : null);
        set => level = value;
    }

    protected override void Awake()
    {
        Instance = this;
        Scene.Time.VSyncCount = 0;
        Scene.Time.TargetFrameRate = 60;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        untilDestroyed.UnbindAll();
    }

    protected override void Start()
    {
        var spawner = LevelsGenerator.Instance;
        if (spawner != null)
            untilDestroyed.Bind(spawner, (System.Action<Level>)OnLevelReplacing, static (s, h) => s.LevelReplacing += h, static (s, h) => s.LevelReplacing -= h);
        var level = LevelController.Instance;
        if (level == null) return;
        bool bonus = level.InvokeBonusLevel(0);
        if (bonus) level.PrepareBonusLevel();
        else level.PrepareLevel();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) SaveAll();
        sinceSave = 0f;
    }

    // A phone always hears that it goes to the background; a desktop process can be killed or lose power
    // with the window still in focus, so a finished tutorial also saves every few seconds of play. The clock
    // stands while the window has no focus (that loss has just saved).
    protected override void Update()
    {
        var level = LevelController.Instance;
        if (level == null || !level.IsTutorialCompleted || !Scene.HasFocus)
        {
            sinceSave = 0f;
            return;
        }
        sinceSave += Scene.Time.UnscaledDeltaTime;
        if (sinceSave < autoSaveInterval) return;
        sinceSave = 0f;
        SaveGame();
    }

    /// <summary>Everything a focus loss saves (the save-all, then the board's keys), written as one file.</summary>
    public void SaveGame()
    {
        using (Scene.Save.Batch())
        {
            SaveAll();
            MergeSystem?.Save();
        }
    }

    private readonly Subscriptions untilDestroyed = new();

    // The next level reads the same saved keys as the one it replaces (the board, the spawners, their
    // visitors), so the old level writes them first; otherwise a level change would bring back the park as it
    // stood at the last save.
    private void OnLevelReplacing(Level old)
    {
        using (Scene.Save.Batch())
        {
            SaveAll();
            old.mergeSystem?.Save();
        }
    }

    private void SaveAll()
    {
        var level = LevelController.Instance;
        if (level == null || !level.IsTutorialCompleted) return;
        using (Scene.Save.Batch())
        {
            level.SaveLevel();
            LevelsGenerator.Instance?.Save();
            CurrencyController.Instance?.Save();
            // the park level's open spawners and their visitors
            Level?.Save();
            SaveAllEvent.Of(Scene).Invoke();
        }
    }

    /// <summary>Raised inside save-all after the currencies and the park level, for the savers of later subsystems
    /// (<see cref="SaveAllEvent"/>, where the upgrades listen).</summary>
    public event System.Action? Saving
    {
        add { if (value != null) SaveAllEvent.Of(Scene).AddListener(value); }
        remove { if (value != null) SaveAllEvent.Of(Scene).RemoveListener(value); }
    }

    /// <summary>
    /// Deletes the whole save file. The game goes on as it stands, but nothing of this run is saved any more
    /// (not even on quitting), so the next start is a new game.
    /// </summary>
    public void ClearAllSaves()
    {
        Scene.Save.DeleteAllUntilRestart();
        Scene.Log.Info("Saves are deleted!");
        Scene.Log.Info("nothing more is saved until the game starts again; the next start is a new game");
    }
}
