using System;
using System.Globalization;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;
using Tessarine.MergeSystem;

namespace Tessarine.Debug;

using MergeSystem = Tessarine.MergeSystem.MergeSystem;

/// <summary>
/// Opens one named window once the level is being played, with the content a player would see there, so a
/// screenshot of a short run shows it (the command line's --open).
/// </summary>
public sealed class WindowCapture : Behaviour
{
    /// <summary>The names the command line accepts, in the order its usage lists them.</summary>
    public static readonly string[] Names = { "menu", "settings", "completed", "gameover", "newitem", "debug", "welcome", "visitors" };

    public string windowName = "";

    // the HUD's own open animation and the level's first frames settle before the window takes over
    private const float SettleSeconds = 0.5f;

    private float playing;
    private bool done;

    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    protected override void Update()
    {
        if (done) return;
        var level = LevelController.Instance;
        // a welcome back that took the screen at start gives way to the asked-for window (its offer is kept)
        bool ready = HUD.Instance is { IsOpen: true } || (windowName != "welcome" && WelcomeWindow.Instance is { IsOpen: true });
        if (level == null || !level.IsOnLevel || !ready)
        {
            playing = 0f;
            return;
        }
        playing += Scene.Time.UnscaledDeltaTime;
        if (playing < SettleSeconds) return;
        done = true;
        if (!Open(windowName, level)) Scene.Log.Warning($"--open {windowName}: the window is not in this scene; nothing opened");
    }

    private static bool Open(string name, LevelController level)
    {
        switch (name)
        {
            case "menu":
                if (MainMenu.Instance == null) return false;
                MainMenu.Instance.OpenAnimated();
                return true;
            case "settings":
                if (SettingsWindow.Instance == null) return false;
                SettingsWindow.Instance.OpenAnimated();
                return true;
            case "completed":
                if (CompletedWindow.Instance == null) return false;
                level.CompleteLevel();
                return true;
            case "gameover":
                if (GameOverWindow.Instance == null) return false;
                level.LoseLevel();
                return true;
            case "newitem":
                return OpenNewItem();
            case "welcome":
                return OpenWelcome();
            case "visitors":
                // not a window: the camera glides to the buildings, as the HUD's "Visitors" button does
                var park = LevelsGenerator.Instance?.CurrentLevel ?? GameManager.Instance?.Level;
                if (park == null) return false;
                park.SelectVisitorsZone();
                return true;
            case "debug":
                if (DebugMenu.Instance == null) return false;
                DebugMenu.Instance.Open();
                return true;
            default:
                return false;
        }
    }

    // An evening's absence at what this park earns now; a park too new to have a rate yet gets the rate of a
    // few visitors on short slides, so the figure still looks like one a player would see.
    private static bool OpenWelcome()
    {
        var earnings = OfflineEarnings.Instance;
        if (earnings == null || WelcomeWindow.Instance == null) return false;
        const double away = 84 * 60;
        double rate = earnings.Rate > 0.0 ? earnings.Rate : 12.0;
        ulong gold = OfflineEarnings.Earnings(rate, away, earnings.maxAwaySeconds, earnings.factor, out double paid);
        if (gold == 0) gold = 1;
        earnings.Offer(paid > 0 ? paid : away, gold);
        return true;
    }

    // the board's highest piece, as the window shows it after a merge to a new level
    private static bool OpenNewItem()
    {
        var window = NewItemWindow.Instance;
        var board = GameManager.Instance?.MergeSystem;
        if (window == null || board == null) return false;
        Item? best = null;
        foreach (var item in board.Items)
            if (!item.IsDestroyed && (best == null || item.Level > best.Level)) best = item;
        if (best == null) return false;
        window.SetData(best.Model, "", -1f, () => HUD.Instance?.OpenAnimated());
        window.ShowLevel(best.Level);
        window.OpenAnimated();
        return true;
    }
}
