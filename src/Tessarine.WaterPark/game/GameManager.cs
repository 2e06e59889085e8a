using Tessarine.Economy;
using Tessarine.Engine;

namespace Tessarine.Game;

using MergeSystem = Tessarine.MergeSystem.MergeSystem;

/// <summary>The top-level object: fixes the frame rate, prepares the first level and saves everything on focus loss.</summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? Instance { get; private set; }

    /// <summary>The merge board's controller of the current level.</summary>
    public MergeSystem? MergeSystem;

    /// <summary>The upgrade registry.</summary>
    public IdleSystem? IdleSystem;

    /// <summary>The park level standing in the scene.</summary>
    public Level? Level;

    protected override void Awake()
    {
        Instance = this;
        Scene.Time.VSyncCount = 0;
        Scene.Time.TargetFrameRate = 60;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        var level = LevelController.Instance;
        if (level == null) return;
        bool bonus = level.InvokeBonusLevel(0);
        if (bonus) level.PrepareBonusLevel();
        else level.PrepareLevel();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) SaveAll();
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
            // the park level's open spawners and their visitors; the level spawner's current level when
            // there is one, else the level that stands in the scene
            (LevelsGenerator.Instance?.CurrentLevel ?? Level)?.Save();
            Saving?.Invoke();
        }
    }

    /// <summary>Raised inside save-all after the currencies, for the savers of later subsystems (spawners, upgrades).</summary>
    public event System.Action? Saving;

    /// <summary>Deletes the whole save file.</summary>
    public void ClearAllSaves()
    {
        Scene.Save.DeleteAll();
        Scene.Log.Error("Saves are deleted!");
    }
}
