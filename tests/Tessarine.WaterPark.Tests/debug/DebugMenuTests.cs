/*
 * Drives the debug menu with simulated keys, touches and clicks, and checks what it does to board
 * input, levels, currencies, the frame rate label and the save. Most tests boot the game in a
 * TestWorld; those about level buttons build a bare menu over a spawner with named templates. The
 * save test runs a GameHost on a temporary directory instead, because it looks at the files on
 * disk and at a second start. Game objects are reached through static instances, so one world or
 * host is torn down before the next is built.
 */
using System.IO;
using Tessarine.Content;
using Tessarine.Controls;
using Tessarine.Debug;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Host;
using Tessarine.Input;
using Tessarine.Interface;
using Level = Tessarine.Park.Level;
using Tessarine.Platform;

namespace Tessarine.Tests.Debug;

public class DebugMenuTests
{
    /// <summary>
    /// The caller owns the returned world. A deconstructed tuple cannot be a using declaration, so
    /// the tests bind it again with "using var __ = w" to have it disposed.
    /// </summary>
    private static (TestWorld, FakeSdk) Boot(bool tutorialDone = true)
    {
        var w = GameBoot.Start(out var sdk, tutorialDone, settleSeconds: 0.5f);
        return (w, sdk);
    }

    /// <summary>
    /// The rectangle's normalized middle as a canvas point, so that w.Click reaches the button by
    /// pointer position and not by calling its handler.
    /// </summary>
    private static Vector2 CentreOf(HyperCasualButton b) => ((RectTransform)b.Transform).CanvasPointAt(new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Tests edit the list between frames and the next step reads the new fingers. Each touch
    /// reports no movement and the Stationary phase, so the combination has to work from positions
    /// and the touch count alone.
    /// </summary>
    private sealed class Touches : InputController.ITouchSource
    {
        public readonly List<Vector2> At = new();
        public int TouchCount => At.Count;
        public InputController.Touch GetTouch(int index) => new(At[index], Vector2.Zero, InputController.TouchPhase.Stationary);
    }

    // the test screen is 540×960; each corner region is 108×192
    private static Vector2 Corner(string name) => name switch
    {
        "TL" => new Vector2(10f, 10f),
        "BL" => new Vector2(10f, 950f),
        "BR" => new Vector2(530f, 950f),
        "TR" => new Vector2(530f, 10f),
        "edgeBL" => new Vector2(108f, 768f),
        _ => new Vector2(270f, 480f),
    };

    /// <summary>
    /// With exactly three touches the corners decide; with any other count the keys do. A region is
    /// a fifth of the screen each way (540 / 5 = 108, 960 / 5 = 192), so edgeBL at (108, 768) is
    /// the innermost point of the bottom left one, as 960 - 192 = 768. Finger order and a surplus
    /// key make no difference.
    /// </summary>
    [Theory]
    [InlineData("", "DBG", true)]
    [InlineData("", "DB", false)]
    [InlineData("", "DBGX", true)]
    [InlineData("TL BL BR", "", true)]
    [InlineData("BR TL edgeBL", "", true)]          // on the regions' inner edges still counts
    [InlineData("TL TR BR", "", false)]             // the top-right corner is not one of the three
    [InlineData("TL BL mid", "", false)]
    [InlineData("TL TL BL", "", false)]             // two fingers in one corner leave a corner empty
    [InlineData("TL BL BR TR", "", false)]          // four touches never open it ...
    [InlineData("TL BL BR TR", "DBG", true)]        // ... then the keys decide
    [InlineData("TL BL BR", "DB", true)]            // three touches decide; the keys are not needed
    [InlineData("TL mid", "DBG", true)]
    public void The_combination_is_three_corners_with_three_touches_and_the_three_keys_otherwise(string touches, string keys, bool opens)
    {
        var (w, _) = Boot();
        using var __ = w;
        var menu = DebugMenu.Instance!;
        var source = new Touches();
        // Dropping empty entries matters for the cases without touches: an empty string would
        // otherwise split into one empty name, which Corner maps to a finger in mid screen.
        foreach (var t in touches.Split(' ', StringSplitOptions.RemoveEmptyEntries)) source.At.Add(Corner(t));
        InputController.Instance!.touchSource = source;
        // Keys and touches are all in place before the single step, so the menu sees the whole
        // combination in one frame.
        foreach (var k in keys) w.Scene.Input.SetKey(k, true);
        w.Step();
        Assert.Equal(opens, menu.IsOpen);
        Assert.Equal(opens, menu.content!.ActiveSelf);

        // nothing but the close button closes it; letting go keeps it open
        source.At.Clear();
        foreach (var k in keys) w.Scene.Input.SetKey(k, false);
        w.Step(3);
        Assert.Equal(opens, menu.IsOpen);
    }

    /// <summary>
    /// The true case catches a second Open that stores the disabled state; the false case catches a
    /// Close that simply enables the board.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_gives_board_input_back_as_it_was_when_the_menu_opened(bool enabledBefore)
    {
        var (w, _) = Boot();
        using var __ = w;
        var menu = DebugMenu.Instance!;
        var player = PlayerController.Inctance!;
        Assert.False(menu.IsOpen);
        Assert.False(menu.content!.ActiveSelf);
        // Set before Open, which is when the menu takes note of the state it will give back.
        player.IsEnabled = enabledBefore;

        menu.Open();
        Assert.False(player.IsEnabled);
        menu.Open(); // already open: must not store the disabled state it set itself
        w.Click(CentreOf(menu.closeButton!));
        Assert.False(menu.IsOpen);
        Assert.False(menu.content.ActiveSelf);
        Assert.Equal(enabledBefore, player.IsEnabled);
    }

    /// <summary>
    /// The same rule with the tutorial in play: closing the menu must not hand the board to the
    /// player while a hint holds it.
    /// </summary>
    [Fact]
    public void Opened_during_the_tutorial_and_closed_the_board_stays_as_the_tutorial_left_it()
    {
        var (w, _) = Boot(tutorialDone: false);
        using var __ = w;
        // Guards the premise. Without a running tutorial this would only repeat the false case of
        // the test above.
        Assert.True(LevelController.Instance!.Tutorial.IsRunning);
        var player = PlayerController.Inctance!;
        player.IsEnabled = false; // the tutorial's hint holds the board
        DebugMenu.Instance!.Open();
        DebugMenu.Instance.Close();
        Assert.False(player.IsEnabled);
    }

    /// <summary>
    /// The second value is the sentence the test builds from the level number and its state. Only
    /// "next" changes the number; the other three stay on level 1.
    /// </summary>
    public static TheoryData<string, string> LevelActions => new()
    {
        { "next", "level 2, waiting in the main menu" },
        { "restart", "level 1, waiting in the main menu" },
        { "complete", "level 1, completed" },
        { "lose", "level 1, failed" },
    };

    [Theory]
    [MemberData(nameof(LevelActions))]
    public void Level_buttons_drive_the_level_flow(string action, string expected)
    {
        var (w, _) = Boot();
        using var __ = w;
        var menu = DebugMenu.Instance!;
        var level = LevelController.Instance!;
        menu.Open();
        var button = action switch
        {
            "next" => menu.nextLevelButton,
            "restart" => menu.restartLevelButton,
            "complete" => menu.completeLevelButton,
            _ => menu.loseLevelButton,
        };
        // Kept from before the click, to tell a respawned park from the one being played.
        var before = LevelsGenerator.Instance!.CurrentLevel;
        w.Click(CentreOf(button!));
        // The first state that holds wins, so an open main menu counts only for a level neither
        // completed nor failed.
        string state = level.IsLevelCompleted ? "completed" : level.IsLevelFailed ? "failed" : MainMenu.Instance!.IsOpen ? "waiting in the main menu" : "playing";
        Assert.Equal(expected, $"level {level.CurrentLevel}, {state}");
        // next and restart bring a new park instance; complete and lose keep the one being played
        Assert.Equal(action is "next" or "restart", LevelsGenerator.Instance.CurrentLevel != before);
        // the level's window opens (the completed one after its delay) and the menu makes way for it
        w.StepSeconds(8f);
        UIWindow window = action switch
        {
            "complete" => CompletedWindow.Instance!,
            "lose" => GameOverWindow.Instance!,
            _ => MainMenu.Instance!,
        };
        Assert.True(window.IsOpen);
        Assert.False(menu.IsOpen);
        // The debug menu has closed by itself, yet the board must stay off while the level's
        // window is up.
        Assert.False(PlayerController.Inctance!.IsEnabled);
    }

    /// <summary>
    /// The number is what two clicks add up to, so one click gives 50000 Gold or 500 Gems. Zero
    /// marks the clear buttons.
    /// </summary>
    public static TheoryData<string, ulong, bool> CurrencyButtons => new()
    {
        { "addGold", 100000, true },
        { "clearGold", 0, false },
        { "addGems", 1000, true },
        { "clearGems", 0, false },
    };

    [Theory]
    [MemberData(nameof(CurrencyButtons))]
    public void Currency_buttons_change_the_amount_raise_the_event_only_when_adding_and_save_it(string name, ulong afterTwo, bool raises)
    {
        var (w, _) = Boot();
        using var __ = w;
        var menu = DebugMenu.Instance!;
        var controller = CurrencyController.Instance!;
        bool gold = name.EndsWith("Gold");
        var currency = gold ? controller.Gold : controller.Gems;
        // Starting from 7 tells adding from overwriting and gives the clear buttons something to
        // remove. It comes before the listener is attached, so this change is not counted.
        currency.Set(7);
        int events = 0;
        // Held in a variable so that RemoveListener gets the same delegate that was added.
        Action<ulong> onChanged = _ => events++;
        currency.OnChanged.AddListener(onChanged);
        var button = name switch
        {
            "addGold" => menu.addGoldButton,
            "clearGold" => menu.clearGoldButton,
            "addGems" => menu.addGemsButton,
            _ => menu.clearGemsButton,
        };
        menu.Open();
        w.Step();
        w.Click(CentreOf(button!));
        w.Click(CentreOf(button!));

        // Two clicks on addGold give 7 + 100000 = 100007; two on clearGold give 0.
        ulong expected = afterTwo == 0 ? 0 : 7 + afterTwo;
        Assert.Equal(expected, currency.Amount);
        Assert.Equal(raises ? 2 : 0, events);
        // The odd fallback tells a saved 0 from a missing key, which would read back as 12345.
        Assert.Equal(expected, w.Scene.Save.GetULong(gold ? "GoldAmount" : "GemsAmount", 12345));
        currency.OnChanged.RemoveListener(onChanged);
    }

    [Fact]
    public void Show_and_hide_fps_swap_their_buttons_and_switch_the_label()
    {
        var (w, _) = Boot();
        using var __ = w;
        var menu = DebugMenu.Instance!;
        Assert.False(menu.FPSCounter!.ActiveSelf);
        menu.Open();
        w.Step();
        Assert.True(menu.showFPSButton!.GameObject.ActiveSelf);
        Assert.False(menu.hideFPSButton!.GameObject.ActiveSelf);

        w.Click(CentreOf(menu.showFPSButton));
        Assert.True(menu.FPSCounter.ActiveSelf);
        Assert.False(menu.showFPSButton.GameObject.ActiveSelf);
        Assert.True(menu.hideFPSButton.GameObject.ActiveSelf);
        // the label stays when the menu closes
        menu.Close();
        w.Step();
        // ActiveInHierarchy also takes in the parents: the label would fail here if it sat under
        // an object that closing the menu switches off.
        Assert.True(menu.FPSCounter.ActiveInHierarchy);

        // The hide button can only be clicked with the menu open, so it is opened again.
        menu.Open();
        w.Step();
        w.Click(CentreOf(menu.hideFPSButton));
        Assert.False(menu.FPSCounter.ActiveSelf);
        Assert.True(menu.showFPSButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// At 1/20 s a frame, 40 frames are 2 s on the wall clock but only 0.67 s of game time. A
    /// counter on game time would show 60 in both cases, so the second case is the one that tells
    /// the clocks apart.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 60)]
    [InlineData(1.0 / 20, 20)]
    public void The_frame_rate_label_counts_frames_against_the_wall_clock_not_the_game_clock(double secondsPerFrame, int fps)
    {
        using var w = new TestWorld();
        var go = w.Scene.CreateUIObject("FPS");
        // Inactive until the clock and the text are assigned, so the label first runs with both in
        // place.
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        var label = go.AddComponent<FrameRateLabel>();
        double now = 0;
        // The lambda captures the variable, not its value, so each change to now in the loop
        // reaches the label.
        label.clock = () => now;
        label.text = text;
        go.SetActive(true);
        w.Step();
        for (int i = 0; i < 40; i++)
        {
            now += secondsPerFrame; // the game still steps 1/60 s
            w.Step();
        }
        // Rounded because sums of 1/60 are not exact in floating point.
        Assert.Equal(fps, (int)MathF.Round(label.FramesPerSecond));
        // The space after the number keeps a longer one, such as 200 for 20, from passing.
        Assert.StartsWith($"FPS {fps} ", text.Value);
    }

    /// <summary>A bare menu over a spawner with named templates; the level controller loads starting templates.</summary>
    private static (TestWorld, DebugMenu, LevelsGeneratorPrefabs) MenuOver(int starting, int random)
    {
        var w = new TestWorld();
        w.Scene.CreateObject("LevelController").AddComponent<LevelController>();
        var sgo = w.Scene.CreateObject("LevelsGenerator");
        // Inactive while its two queues are filled, so the spawner wakes up with its templates
        // present.
        sgo.SetActive(false);
        var spawner = sgo.AddComponent<LevelsGeneratorPrefabs>();
        spawner.StartingLevelPrefabsQueue.levelPrefabs = Templates(w.Scene, "start-", starting);
        spawner.RandomLevelPrefabsQueue.levelPrefabs = Templates(w.Scene, "random-", random);
        sgo.SetActive(true);
        // Puts the first starting template in play, so tests begin at index 0 and level 1.
        spawner.RespawnCurrentLevel();

        var canvas = w.MakeCanvas();
        var container = w.Rect("Levels", canvas.Transform, new Vector2(0f, 1000f), new Vector2(900f, 300f));
        var go = w.Scene.CreateUIObject("Debug", canvas.Transform);
        // This object is active from the start, so the container, both prefabs and the stale child
        // must all be set before the step below, after which the buttons are read.
        var menu = go.AddComponent<DebugMenu>();
        menu.levelButtonsContainer = container;
        menu.levelButtonPrefab = Prefab(w, "starting");
        menu.levelRandomButtonPrefab = Prefab(w, "random");
        // a stale child, as a designer might leave in the container, goes
        w.Rect("Stale", container, Vector2.Zero, Vector2.One);
        w.Step();
        return (w, menu, spawner);
    }

    /// <summary>
    /// Names count from 0, so "start-2" is the third starting template. Each template carries a
    /// Level component.
    /// </summary>
    private static GameObject[] Templates(Scene scene, string prefix, int count)
    {
        var list = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            list[i] = scene.CreateTemplate(prefix + i);
            list[i].AddComponent<Level>();
        }
        return list;
    }

    /// <summary>
    /// The kind becomes the template's name, and the buttons made from it begin with that name,
    /// which is how a test tells starting from random ones. The label is wired to the button's
    /// Text, where the number is read back.
    /// </summary>
    private static HyperCasualButton Prefab(TestWorld w, string kind)
    {
        var t = w.Scene.CreateTemplate(kind, rect: true);
        ((RectTransform)t.Transform).SizeDelta = new Vector2(120f, 120f);
        t.AddComponent<Image>();
        var label = w.Scene.CreateUIObject("Label", t.Transform).AddComponent<Text>();
        var b = t.AddComponent<HyperCasualButton>();
        b.Text = label;
        return b;
    }

    /// <summary>
    /// The order of the clicks matters: the random jump follows the one to starting level 3, so a
    /// kept number shows as 3 and not as the initial 1.
    /// </summary>
    [Fact]
    public void Three_starting_and_two_random_templates_give_buttons_1_2_3_1_2_that_jump_to_their_level()
    {
        var (w, menu, spawner) = MenuOver(3, 2);
        using var __ = w;
        var level = LevelController.Instance!;
        var buttons = menu.LevelButtons;
        Assert.Equal(["1", "2", "3", "1", "2"], buttons.Select(b => b.Text!.Value));
        Assert.Equal([true, true, true, false, false], buttons.Select(b => b.GameObject.Name.StartsWith("starting")));
        // the stale child is gone: the container holds exactly the generated buttons
        Assert.Equal(5, menu.levelButtonsContainer!.ChildCount);

        // each button does its own jump only: starting 3 is level number 3, random 2 keeps the number
        buttons[2].OnClickUp.Invoke();
        Assert.Equal(("start-2", 2, 3), (spawner.CurrentLevel!.Name, spawner.CurrentLevelIndex, level.CurrentLevel));
        buttons[4].OnClickUp.Invoke();
        // The index runs on over both queues: 3 starting templates plus position 1 among the
        // random ones is 4. The level number is still 3 from the click before.
        Assert.Equal(("random-1", 4, 3), (spawner.CurrentLevel!.Name, spawner.CurrentLevelIndex, level.CurrentLevel));
        buttons[0].OnClickUp.Invoke();
        // A starting level sets the number again, to its index plus one.
        Assert.Equal(("start-0", 0, 1), (spawner.CurrentLevel!.Name, spawner.CurrentLevelIndex, level.CurrentLevel));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_button_whose_template_cannot_spawn_keeps_the_level_and_says_why(bool random)
    {
        var (w, menu, spawner) = MenuOver(2, 2);
        using var __ = w;
        var level = LevelController.Instance!;
        var queue = random ? spawner.RandomLevelPrefabsQueue.levelPrefabs : spawner.StartingLevelPrefabsQueue.levelPrefabs;
        // The buttons already exist by now, so the template goes missing behind a button that can
        // still be clicked.
        w.Scene.Destroy(queue[1]!);
        var current = spawner.CurrentLevel;

        // The second button of either kind: index 1 for starting, or 2 starting buttons + 1 = 3
        // for random.
        menu.LevelButtons[random ? 3 : 1].OnClickUp.Invoke();
        w.Step();

        Assert.Same(current, spawner.CurrentLevel);
        Assert.Equal((0, 1), (spawner.CurrentLevelIndex, level.CurrentLevel));
        // Single also fails on a second matching entry, so the click must warn exactly once.
        var warning = Assert.Single(w.Scene.Log.Entries, e => e.Level == LogLevel.Warning);
        // The message counts from 1 within its own queue, so the template at index 1 is level 2 in
        // both cases.
        Assert.Contains($"{(random ? "random" : "starting")} level 2 cannot be spawned", warning.Message);
        Assert.Contains("missing", warning.Message);
    }
}

public sealed class DebugMenuSaveTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test, and the Guid keeps the directories
    /// of parallel or aborted runs apart.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessarine-debug-" + Guid.NewGuid().ToString("N"));
    private readonly List<GameHost> hosts = new();

    public DebugMenuSaveTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Scenes still listed are torn down before their directory is deleted.
        foreach (var h in hosts) TestWorld.Teardown(h.Scene);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Each host is listed as soon as it is built, so Dispose tears it down even when the test
    /// fails midway. Hosts share the directory, so a later one starts from what an earlier one
    /// left.
    /// </summary>
    private GameHost Start(FakeSdk sdk, string? open = null)
    {
        var host = new GameHost(new GameHostOptions { SaveDirectory = dir, Seed = 3, Sdk = sdk, OpenWindow = open });
        host.Scene.Log.EchoToStdErr = false;
        hosts.Add(host);
        return host;
    }

    private static void Run(GameHost host, int frames)
    {
        for (int i = 0; i < frames; i++) host.Frame(1f / 60f);
    }

    /// <summary>
    /// Press and release each get a frame of their own; set within one frame, the press would be
    /// overwritten before the game could see it.
    /// </summary>
    private static void Click(GameHost host, HyperCasualButton button)
    {
        var at = TestWorld.Screen(((RectTransform)button.Transform).CanvasPointAt(new Vector2(0.5f, 0.5f)));
        host.Scene.Input.SetPointer(at, true);
        Run(host, 1);
        host.Scene.Input.SetPointer(at, false);
        Run(host, 1);
    }

    [Fact]
    public void Clear_saves_then_quit_leaves_no_save_and_the_next_start_is_a_new_game_with_the_tutorial()
    {
        // Level 3, 12345 Gold and a finished tutorial all differ from a new game, so a save that
        // survived would show at the next start.
        File.WriteAllText(Path.Combine(dir, "save.json"), """
            {"IsTutorialCompleted":true,"CurrentLevel":3,"GoldAmount":12345,"MergeSystem.Items":[{"level":2,"cellIndex":0}]}
            """);
        // The whole text is compared after the quit, so the game must leave this file exactly as
        // written here.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{"fake.lb.rank":41,"isSoundsEnabled":0}""");
        var sdk = new FakeSdk();
        var host = Start(sdk, open: "debug");
        Run(host, 10);
        sdk.ReportReady();
        Run(host, 60);
        var menu = DebugMenu.Instance!;
        Assert.True(menu.IsOpen); // --open debug
        Assert.True(menu.developerOverlay!.ActiveSelf);

        Click(host, menu.clearSavesButton!);
        Assert.False(File.Exists(Path.Combine(dir, "save.json")));
        // The clear button gives way to the done button, which is the sign on screen that the
        // saves are gone.
        Assert.False(menu.clearSavesButton!.GameObject.ActiveSelf);
        Assert.True(menu.clearSavesDoneButton!.GameObject.ActiveSelf);
        Assert.Contains(host.Scene.Log.Entries, e => e.Level == LogLevel.Info && e.Message == "Saves are deleted!");

        // the game plays on and saves as usual (a cheat, a level change, the quit): none of it reaches the disk
        Click(host, menu.addGoldButton!);
        Click(host, menu.nextLevelButton!);
        // The quit is the last chance for a save to be written, so the file is checked once more
        // after it.
        host.Shutdown();
        Assert.False(File.Exists(Path.Combine(dir, "save.json")));
        // the preferences are not the save: the leaderboard rank and the sound switch stay
        Assert.Equal("""{"fake.lb.rank":41,"isSoundsEnabled":0}""", File.ReadAllText(Path.Combine(dir, "prefs.json")));

        TestWorld.Teardown(host.Scene);
        // The first host is already torn down, and emptying the list keeps Dispose from doing it
        // twice.
        hosts.Clear();
        var sdk2 = new FakeSdk();
        // The same directory but no window to open, so the debug menu and its overlay must both
        // stay off in this start.
        var next = Start(sdk2);
        Run(next, 10);
        sdk2.ReportReady();
        Run(next, 30);
        var level = LevelController.Instance!;
        // Level 1 and not the 3 of the old save, with the tutorial running again.
        Assert.Equal(1, level.CurrentLevel);
        Assert.False(level.IsTutorialCompleted);
        Assert.True(level.Tutorial.IsRunning);
        Assert.False(DebugMenu.Instance!.IsOpen);
        Assert.False(DebugMenu.Instance.developerOverlay!.ActiveSelf);
    }
}
