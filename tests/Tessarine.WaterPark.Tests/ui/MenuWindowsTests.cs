/*
 * Follows the player's way through the menu windows: main menu, HUD, settings and game over, with
 * the level, player control, background dimmer and camera outline that must change along with
 * them. Boot starts a game on level 7, and ResetToMenu restarts that level to bring up the main
 * menu. Windows replace one another, so opening one closes the one before it; that state changes
 * at once, while the fade needs stepped time. For this reason some asserts come straight after a
 * press and others after half a second. Saved settings are written before boot when a test needs a
 * certain start.
 */
using Tessarine.CameraRig;
using Tessarine.Content;
using Tessarine.Controls;
using Tessarine.Effects;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;
using Tessarine.Tests;

namespace Tessarine.Tests.Interface;

public class MenuWindowsTests
{
    // a player past the tutorial on level 7, playing, with the HUD open
    private static TestWorld Boot(Action<TestWorld>? seed = null)
    {
        return GameBoot.Start(before: w =>
        {
            w.Scene.Save.SetInt(LevelController.LevelKey, 7);
            seed?.Invoke(w);
        }, settleSeconds: 0.5f);
    }

    private static Vector2 CentreOf(Transform t) => ((RectTransform)t).CanvasPointAt(new Vector2(0.5f, 0.5f));

    /// <summary>
    /// The outline of the game camera, which is expected to be off while a dimming window is open.
    /// </summary>
    private static bool Outline => CameraController.Instance!.Camera!.Camera.OutlineEnabled;

    /// <summary>Resets the level into the main menu and lets it finish opening.</summary>
    private static MainMenu ResetToMenu(TestWorld w)
    {
        LevelController.Instance!.RestartLevel();
        w.StepSeconds(0.5f);
        return MainMenu.Instance!;
    }

    /// <summary>
    /// The title counts from 1 while LoadLevel takes an index from 0, so loading 2 shows LEVEL 3.
    /// Restarting keeps 7 and the next level is 8.
    /// </summary>
    public static TheoryData<string, string> Resets => new()
    {
        { "restart", "LEVEL 7" },
        { "next", "LEVEL 8" },
        { "load 2", "LEVEL 3" },
    };

    [Theory]
    [MemberData(nameof(Resets))]
    public void Every_level_reset_opens_the_main_menu_with_the_level_number_of_that_moment(string reset, string title)
    {
        using var w = Boot();
        var level = LevelController.Instance!;
        var menu = ResetToMenu(w);
        Assert.Equal("LEVEL 7", menu.levelText!.Value);
        // Starting the level closes the menu, so the reset below has to open it again and refresh
        // its title.
        level.StartLevel();
        w.StepSeconds(0.5f);
        Assert.False(menu.IsOpen);

        switch (reset)
        {
            case "restart": level.RestartLevel(); break;
            case "next": level.LoadNextLevel(); break;
            default: level.LoadLevel(2); break;
        }
        w.StepSeconds(0.5f);

        Assert.True(menu.IsOpen);
        Assert.Equal(title, menu.levelText.Value);
        Assert.False(HUD.Instance!.IsOpen);
        // the reset level waits for tap-to-play
        Assert.False(PlayerController.Inctance!.IsEnabled);
    }

    [Fact]
    public void Without_a_main_menu_a_level_reset_opens_the_hud()
    {
        using var w = Boot();
        w.Scene.Destroy(MainMenu.Instance!.GameObject);
        // Destruction takes effect with the step; until then the singleton could still be set.
        w.Step();
        Assert.Null(MainMenu.Instance);
        // The HUD is closed by hand so that its being open later can come only from the restart.
        HUD.Instance!.CloseNow();

        LevelController.Instance!.RestartLevel();
        w.StepSeconds(0.5f);

        Assert.True(HUD.Instance.IsOpen);
        // Even with the HUD on screen, a reset alone does not give the player control.
        Assert.False(PlayerController.Inctance!.IsEnabled);
    }

    [Theory]
    [InlineData(false)] // on the play button
    [InlineData(true)]  // on the park, away from the button: the whole screen is the button
    public void Tap_to_play_starts_the_level_on_the_press_and_a_second_press_while_the_menu_fades_does_nothing(bool anywhere)
    {
        using var w = Boot();
        var level = LevelController.Instance!;
        var menu = ResetToMenu(w);
        int starts = 0;
        level.OnLevelStart += () => starts++;
        var pill = menu.tapToPlayButton!.baseRect!;
        var at = anywhere ? new Vector2(540f, 1100f) : CentreOf(pill);
        // Proves that the chosen point really misses the pill, otherwise this case would repeat
        // the other one.
        if (anywhere) Assert.False(pill.Contains(at));

        // There is no release and no step before the asserts, so the level must start within the
        // press itself.
        w.Press(at);

        Assert.Equal(1, starts);
        Assert.True(level.IsOnLevel);
        Assert.True(PlayerController.Inctance!.IsEnabled);
        Assert.True(HUD.Instance!.IsOpen);
        Assert.False(menu.IsOpen);
        w.Step(3);
        Assert.True(pill.LocalScale.X < 1f); // the press shows on the pill

        w.Release(at);
        // The menu object is still active during its fade, so this press could reach it. The start
        // count staying at 1 shows that it is ignored.
        w.Press(at);
        w.Release(at);
        Assert.True(menu.GameObject.ActiveSelf); // still fading out
        Assert.Equal(1, starts);

        w.StepSeconds(0.5f);
        Assert.False(menu.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("hud")]
    public void The_settings_window_opens_from_the_menu_or_the_hud_gear_and_closes_to_the_hud(string opener)
    {
        using var w = Boot();
        var settings = SettingsWindow.Instance!;
        // The window to be replaced: the main menu after a reset, or the HUD of the running game.
        UIWindow from = opener == "menu" ? ResetToMenu(w) : HUD.Instance!;
        var gear = opener == "menu" ? MainMenu.Instance!.settingsButton! : HUD.Instance!.settingsButton!;
        Assert.True(from.IsOpen);
        Assert.True(Outline);

        w.Click(CentreOf(gear.Transform));
        w.StepSeconds(0.5f);

        Assert.True(settings.IsOpen);
        // Opening the settings closes the window they were opened from, dims the background and
        // turns the outline off.
        Assert.False(from.IsOpen);
        Assert.True(UI.Instance!.IsDimmed);
        Assert.False(Outline);

        w.Click(CentreOf(settings.closeButton!.Transform));
        w.StepSeconds(0.5f);

        Assert.False(settings.IsOpen);
        Assert.False(settings.GameObject.ActiveSelf);
        // Closing leads to the HUD from either opener, so the menu must stay closed even when it
        // was the starting point.
        Assert.True(HUD.Instance!.IsOpen);
        Assert.False(MainMenu.Instance!.IsOpen);
        Assert.False(UI.Instance.IsDimmed);
        Assert.True(Outline);
        // from the menu the level was waiting for tap-to-play: back on the HUD it must be playable
        Assert.True(PlayerController.Inctance!.IsEnabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_vibration_button_shows_the_true_state_on_open_and_after_each_toggle_and_saves_it(bool saved)
    {
        // The value is stored before the game is built, because the controller reads it at
        // start-up.
        using var w = Boot(x => x.Scene.Save.SetBool(VibrationController.SaveKey, saved));
        var settings = SettingsWindow.Instance!;
        var vibration = VibrationController.Instance!;
        // Maps a state to the sprite that the button should show for it.
        Sprite Expected(bool on) => on ? settings.vibroOn! : settings.vibroOff!;
        var button = settings.vibroButton!;

        // the controller announced its state before this window existed, so the window reads it on open
        settings.OpenAnimated();
        w.StepSeconds(0.5f);
        Assert.Same(Expected(saved), button.IconField!.Sprite);
        Assert.Equal(saved ? "ON" : "OFF", button.Text!.Value);

        w.Click(CentreOf(button.Transform));
        Assert.Equal(!saved, vibration.IsVibroEnabled);
        Assert.Same(Expected(!saved), button.IconField.Sprite);
        // The default passed here is the opposite of the expected value, so a key that was not
        // written fails the check.
        Assert.Equal(!saved, w.Scene.Save.GetBool(VibrationController.SaveKey, saved));

        w.Click(CentreOf(button.Transform));
        Assert.Equal(saved, vibration.IsVibroEnabled);
        Assert.Same(Expected(saved), button.IconField.Sprite);
        Assert.Equal(saved, w.Scene.Save.GetBool(VibrationController.SaveKey, !saved));

        // a toggle while the window is closed shows on the next open, and the button is bound once
        HUD.Instance!.OpenAnimated();
        w.StepSeconds(0.5f);
        vibration.ToggleVibro();
        settings.OpenAnimated();
        w.StepSeconds(0.5f);
        Assert.Same(Expected(!saved), button.IconField.Sprite);
        // Had the reopened window bound its button twice, this click would toggle twice and leave
        // the state unchanged.
        w.Click(CentreOf(button.Transform));
        Assert.Equal(saved, vibration.IsVibroEnabled);
    }

    /// <summary>
    /// Null leaves the key out, as on a fresh install, which counts as on just like a stored 1.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(1)]
    public void The_sounds_button_flips_its_icon_and_keeps_the_switch_in_the_preferences(int? stored)
    {
        using var w = Boot(x => { if (stored is int v) x.Scene.Prefs.SetInt(SettingsWindow.SoundsKey, v); });
        bool on = stored != 0; // a fresh install has sounds on
        var settings = SettingsWindow.Instance!;
        var button = settings.soundsButton!;
        settings.OpenAnimated();
        w.StepSeconds(0.5f);
        Assert.Same(on ? settings.soundsOn : settings.soundsOff, button.IconField!.Sprite);

        w.Click(CentreOf(button.Transform));

        Assert.Equal(!on, settings.IsSoundsEnabled);
        Assert.Same(on ? settings.soundsOff : settings.soundsOn, button.IconField.Sprite);
        // The switch is stored as 1 or 0, and the default of -1 makes a missing key fail.
        Assert.Equal(on ? 0 : 1, w.Scene.Prefs.GetInt(SettingsWindow.SoundsKey, -1));
        // The static reader must agree with the window, since it takes its answer from the
        // preferences alone.
        Assert.Equal(!on, SettingsWindow.ReadSoundsEnabled(w.Scene.Prefs));
    }

    [Fact]
    public void A_lost_level_opens_the_game_over_window_whose_next_button_restarts_the_level_into_the_main_menu()
    {
        using var w = Boot();
        var level = LevelController.Instance!;
        var gameOver = GameOverWindow.Instance!;
        var spawns = new List<LevelController.LevelSpawnKind>();
        // Records each spawn in order, so the check below sees both how many there were and of
        // what kind.
        level.LevelSpawn += (kind, _) => spawns.Add(kind);

        level.LoseLevel();
        w.StepSeconds(0.5f);

        Assert.True(gameOver.IsOpen);
        Assert.False(HUD.Instance!.IsOpen);
        Assert.True(UI.Instance!.IsDimmed);
        Assert.Equal("LEVEL 7", gameOver.levelText!.Value);

        var next = CentreOf(gameOver.nextButton!.Transform);
        w.Click(next);
        w.Click(next); // fading out: its handler is gone

        // Two clicks give exactly one respawn, and the level number does not move on after a loss.
        Assert.Equal(new[] { LevelController.LevelSpawnKind.Respawn }, spawns);
        Assert.Equal(7, level.CurrentLevel);
        // No time is stepped after the clicks: the windows have already changed places and only
        // the fade is left.
        Assert.False(gameOver.IsOpen);
        Assert.True(MainMenu.Instance!.IsOpen);
        Assert.False(PlayerController.Inctance!.IsEnabled);
        w.StepSeconds(0.5f);
        Assert.False(gameOver.GameObject.ActiveSelf);
        Assert.False(UI.Instance.IsDimmed);

        // A press on the play button shows that the menu reached by this way still starts the
        // level.
        w.Press(CentreOf(MainMenu.Instance.tapToPlayButton!.baseRect!));
        Assert.True(level.IsOnLevel);
    }
}
