using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Input;
using Tessarine.Interface;

namespace Tessarine.Debug;

/// <summary>
/// The testers' hidden menu: level jumps, complete, lose, next and restart, Gold and Gems cheats, deleting the
/// save and the frame-rate label. It opens only through its combination (three letter keys held together, or
/// three touches in three screen corners) and keeps the board from taking touches while it is open.
/// </summary>
public sealed class DebugMenu : Behaviour, IOverlayWindow
{
    public static DebugMenu? Instance { get => Scene.Current?.Services.Get<DebugMenu>(); private set => Scene.RequireCurrent().Services.Set<DebugMenu, IOverlayWindow>(value); }

    /// <summary>The letter keys held together that open the menu (the backend's codes: capital ASCII).</summary>
    public static readonly int[] ComboKeys = { 'D', 'B', 'G' };

    /// <summary>Width and height of each corner region, as a fraction of the screen's width and height.</summary>
    public const float CornerFraction = 0.2f;

    public const ulong GoldCheat = 50000;
    public const ulong GemsCheat = 500;

    public HyperCasualButton? closeButton;

    public HyperCasualButton? CloseButton => closeButton;
    public GameObject? content;
    public RectTransform? levelButtonsContainer;
    public HyperCasualButton? levelButtonPrefab;
    public HyperCasualButton? levelRandomButtonPrefab;
    public HyperCasualButton? nextLevelButton, restartLevelButton, completeLevelButton, loseLevelButton;
    public HyperCasualButton? addGoldButton, clearGoldButton, addGemsButton, clearGemsButton;
    public HyperCasualButton? clearSavesButton, clearSavesDoneButton, showFPSButton, hideFPSButton;
    public GameObject? FPSCounter;

    /// <summary>Shown from the first opening on: the developer overlay is for those who know the combination.</summary>
    public GameObject? developerOverlay;

    /// <summary>Columns of the generated level buttons and the step between them, in canvas units.</summary>
    public int levelButtonColumns = 6;
    public Vector2 levelButtonSpacing = new(150f, 140f);

    public bool wasPlayerControllerEnabledOnOpen;

    public bool IsOpen { get; private set; }

    private readonly List<HyperCasualButton> levelButtons = new();
    private readonly Subscriptions whileEnabled = new();
    // the level buttons are this menu's own children, rebuilt with their handlers
    private readonly Subscriptions levelButtonClicks = new();

    /// <summary>The generated level buttons, starting templates first.</summary>
    public IReadOnlyList<HyperCasualButton> LevelButtons => levelButtons;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        levelButtonClicks.UnbindAll();
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable() => Connect();

    protected override void OnDisable() => whileEnabled.UnbindAll();

    protected override void Start()
    {
        content?.SetActive(false);
        clearSavesDoneButton?.GameObject.SetActive(false);
        GenerateLevelButtons();
        HideFPS();
    }

    protected override void Update()
    {
        if (IsComboHeld()) Open();
    }


    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        content?.SetActive(true);
        developerOverlay?.SetActive(true);
        var player = PlayerController.Inctance;
        if (player == null) return;
        wasPlayerControllerEnabledOnOpen = player.IsEnabled;
        player.IsEnabled = false;
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        content?.SetActive(false);
        // a level completed or lost meanwhile keeps the board off: its window owns the input now
        bool onLevel = LevelController.Instance is not { } level || level.IsOnLevel;
        if (PlayerController.Inctance is { } player) player.IsEnabled = wasPlayerControllerEnabledOnOpen && onLevel;
    }

    // A window of the level flow (complete, game over, the main menu, a new piece, a chest) would play unseen
    // behind the menu: the menu makes way. The settings may sit under it, and the HUD is the park itself.
    private void OnWindowOpen(UIWindow window)
    {
        if (!IsOpen || window is HUD || window is SettingsWindow) return;
        Close();
    }

    /// <summary>Three touches each in its own corner region; with any other number of touches, the three keys.</summary>
    public bool IsComboHeld()
    {
        var touches = InputController.Instance?.touchSource;
        if (touches != null && touches.TouchCount == 3)
        {
            var screen = Scene.Screen;
            return TouchedCorner(touches, screen, left: true, top: true)
                && TouchedCorner(touches, screen, left: true, top: false)
                && TouchedCorner(touches, screen, left: false, top: false);
        }
        var input = Scene.Input;
        for (int i = 0; i < ComboKeys.Length; i++)
            if (!input.GetKey(ComboKeys[i])) return false;
        return true;
    }

    private static bool TouchedCorner(InputController.ITouchSource touches, Screen screen, bool left, bool top)
    {
        float w = screen.Width * CornerFraction, h = screen.Height * CornerFraction;
        for (int i = 0; i < 3; i++)
        {
            var p = touches.GetTouch(i).Position;
            bool inX = left ? p.X <= w : p.X >= screen.Width - w;
            bool inY = top ? p.Y <= h : p.Y >= screen.Height - h;
            if (inX && inY) return true;
        }
        return false;
    }

    private void GenerateLevelButtons()
    {
        var container = levelButtonsContainer;
        levelButtons.Clear();
        levelButtonClicks.UnbindAll();
        if (container == null) return;
        for (int i = container.ChildCount - 1; i >= 0; i--) Scene.Destroy(container.GetChild(i).GameObject);
        var spawner = LevelsGenerator.Instance;
        if (spawner == null) return;
        for (int i = 0; i < spawner.StartingLevelPrefabsCount; i++)
        {
            int index = i;
            AddLevelButton(levelButtonPrefab, container, i, () => LoadStartingLevel(index));
        }
        for (int i = 0; i < spawner.RandomLevelPrefabsCount; i++)
        {
            int index = i;
            AddLevelButton(levelRandomButtonPrefab, container, i, () => SpawnRandomLevel(index));
        }
    }

    private void AddLevelButton(HyperCasualButton? prefab, RectTransform container, int index, Action onClick)
    {
        if (prefab == null) return;
        var button = Scene.Instantiate(prefab, container);
        button.GameObject.SetActive(true);
        if (button.Text != null) button.Text.Value = string.Format(CultureInfo.InvariantCulture, "{0}", index + 1);
        levelButtonClicks.Bind(button.OnClickUp, onClick);
        // a plain grid, left to right and top down, in the order the buttons were made
        int n = levelButtons.Count;
        var rt = (RectTransform)button.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(levelButtonSpacing.X * (n % levelButtonColumns + 0.5f), -levelButtonSpacing.Y * (n / levelButtonColumns + 0.5f));
        levelButtons.Add(button);
    }

    private bool CanSpawn(bool random, int index, out LevelsGenerator? spawner)
    {
        spawner = LevelsGenerator.Instance;
        var problem = spawner == null ? "there is no level spawner" : spawner.SpawnProblem(random, index);
        if (problem == null) return true;
        Scene.Log.Warning($"debug menu: {(random ? "random" : "starting")} level {index + 1} cannot be spawned ({problem}); kept the current level");
        return false;
    }

    private void LoadStartingLevel(int index)
    {
        if (CanSpawn(random: false, index, out _)) LevelController.Instance?.LoadLevel(index);
    }

    private void SpawnRandomLevel(int index)
    {
        if (CanSpawn(random: true, index, out var spawner)) spawner!.SpawnRandomLevel(index);
    }

    private void Connect()
    {
        whileEnabled.BindStatic((Action<UIWindow>)OnWindowOpen, static h => UIWindow.OnOpen += h, static h => UIWindow.OnOpen -= h);
        Click(closeButton, Close);
        Click(nextLevelButton, NextLevel);
        Click(restartLevelButton, RestartLevel);
        Click(completeLevelButton, CompleteLevel);
        Click(loseLevelButton, LoseLevel);
        Click(addGoldButton, AddGold);
        Click(clearGoldButton, ClearGold);
        Click(addGemsButton, AddGems);
        Click(clearGemsButton, ClearGems);
        Click(clearSavesButton, ClearSaves);
        Click(showFPSButton, ShowFPS);
        Click(hideFPSButton, HideFPS);
    }

    private void Click(BaseButton? button, Action handler)
    {
        if (button != null) whileEnabled.Bind(button.OnClickUp, handler);
    }

    private static void NextLevel() => LevelController.Instance?.LoadNextLevel();

    private static void RestartLevel() => LevelController.Instance?.RestartLevel();

    private static void CompleteLevel() => LevelController.Instance?.CompleteLevel();

    private static void LoseLevel() => LevelController.Instance?.LoseLevel();

    private static void AddGold()
    {
        if (CurrencyController.Instance is not { } c) return;
        c.Gold.Add(GoldCheat);
        c.SaveGold();
    }

    // without the change event: the readouts keep their number until Gold next changes
    private static void ClearGold()
    {
        if (CurrencyController.Instance is not { } c) return;
        c.ResetGold();
        c.SaveGold();
    }

    private static void AddGems()
    {
        if (CurrencyController.Instance is not { } c) return;
        c.Gems.Add(GemsCheat);
        c.SaveGems();
    }

    private static void ClearGems()
    {
        if (CurrencyController.Instance is not { } c) return;
        c.ResetGems();
        c.SaveGems();
    }

    private void ClearSaves()
    {
        GameManager.Instance?.ClearAllSaves();
        clearSavesButton?.GameObject.SetActive(false);
        clearSavesDoneButton?.GameObject.SetActive(true);
    }

    private void ShowFPS()
    {
        showFPSButton?.GameObject.SetActive(false);
        hideFPSButton?.GameObject.SetActive(true);
        FPSCounter?.SetActive(true);
    }

    private void HideFPS()
    {
        showFPSButton?.GameObject.SetActive(true);
        hideFPSButton?.GameObject.SetActive(false);
        FPSCounter?.SetActive(false);
    }
}
