using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Locale;

namespace Tessarine.Interface;

/// <summary>The level-failed window: its next button plays the level again.</summary>
public sealed class GameOverWindow : UIWindow
{
    public static GameOverWindow? Instance { get => Scene.Current?.Services.Get<GameOverWindow>(); private set => Scene.RequireCurrent().Services.Set(value); }

    /// <summary>A second chance offered by content; the window gives it no handler.</summary>
    public HyperCasualButton? continueButton;
    public HyperCasualButton? nextButton;

    /// <summary>Shows "LEVEL {0}" with the level that was lost.</summary>
    public Text? levelText;

    private LevelController? level;

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
        Listen();
    }

    // the level controller may wake after this window; by the scene start it is there
    protected override void Start()
    {
        Listen();
        base.Start();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        level = null;
        if (Instance == this) Instance = null;
    }

    private void Listen()
    {
        if (level != null || LevelController.Instance == null) return;
        level = LevelController.Instance;
        untilDestroyed.Bind(level, (System.Action)OpenAnimated, static (l, h) => l.GameOverWindowRequested += h, static (l, h) => l.GameOverWindowRequested -= h);
    }

    protected override void SignEvents()
    {
        if (nextButton != null) whileOpen.Bind(nextButton.OnClickUp, OnNextButtonClick);
    }

    protected override void Open()
    {
        LocalizedText.On(levelText)?.SetKey(TextKeys.LevelTitle, LevelController.Instance?.CurrentLevel ?? 1);
        UI.Instance?.ShowDimmer();
    }

    protected override void Close() => UI.Instance?.HideDimmer();

    private void OnNextButtonClick()
    {
        // the restart opens the menu, which already closes this window; the close here covers a flow without one
        LevelController.Instance?.RestartLevel();
        CloseAnimated();
    }
}
