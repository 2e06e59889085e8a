using System;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Input;
using Tessarine.Park;

namespace Tessarine.Interface;

using MergeSystem = Tessarine.MergeSystem.MergeSystem;

/// <summary>
/// One-time hints after the tutorial, each at the moment its move first makes sense: opening a path, merging
/// visitors, speed, selling on a full board and opening a crate. They look like the tutorial's hints; a mask
/// leaves its control pressable and any other tap on it closes the hint, the full-board hint shades nothing
/// and closes at the next press. A hint also closes when its move is made, when it no longer applies, or after
/// <see cref="maskSeconds"/>, so none holds up play for long. Each is shown once and remembered in the save.
/// </summary>
public sealed class TutorialHints : Behaviour
{
    public enum Hint { OpenPath, MergeVisitors, Speed, Sell, Crate }

    public const int Count = 5;

    /// <summary>The save key that remembers a hint was shown (a bool).</summary>
    public static string SaveKey(Hint hint) => hint switch
    {
        Hint.OpenPath => "TutorialHints.OpenPath",
        Hint.MergeVisitors => "TutorialHints.MergeVisitors",
        Hint.Speed => "TutorialHints.Speed",
        Hint.Sell => "TutorialHints.Sell",
        _ => "TutorialHints.Crate",
    };

    public static TutorialHints? Instance { get => Scene.Current?.Services.Get<TutorialHints>(); private set => Scene.RequireCurrent().Services.Set(value); }

    /// <summary>The views, by <see cref="Hint"/>: masks except the full-board one, which is a finger hint.</summary>
    public TutorialView?[] views = new TutorialView?[Count];

    /// <summary>Seconds a hint stays at most.</summary>
    public float maskSeconds = 10f;

    /// <summary>Seconds between one hint's end and the next one's start.</summary>
    public float gapSeconds = 3f;

    /// <summary>How often the moments are looked for, in seconds.</summary>
    public float pollSeconds = 0.25f;

    private readonly bool[] shown = new bool[Count];
    private int active = -1;
    private float shownFor;
    private float sinceLast;
    private float sincePoll;
    private long mark;
    private bool loaded;

    /// <summary>The hint on screen, if any.</summary>
    public Hint? Active => active >= 0 ? (Hint)active : null;

    /// <summary>The mask on screen, if the hint on screen is one.</summary>
    public TutorialViewMask? ActiveMask => active >= 0 ? views[active] as TutorialViewMask : null;

    public bool WasShown(Hint hint) => shown[(int)hint];

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnDisable() => Bind(null);

    private GameManager? manager;
    private readonly Subscriptions subs = new();

    // written with the rest of the game (focus loss, quitting, the 30-second saves, a level change)
    private void Bind(GameManager? next)
    {
        if (manager == next) return;
        manager = next;
        if (manager != null) subs.Bind(manager, (Action)SaveShown, static (m, h) => m.Saving += h, static (m, h) => m.Saving -= h);
        else subs.UnbindAll();
    }

    private void SaveShown()
    {
        for (int i = 0; i < Count; i++)
            if (shown[i]) Scene.Save.SetBool(SaveKey((Hint)i), true);
    }

    private void Load()
    {
        loaded = true;
        for (int i = 0; i < Count; i++) shown[i] = Scene.Save.GetBool(SaveKey((Hint)i), false);
    }

    /// <summary>A tap on a mask outside its cut-out: the player has read it.</summary>
    public void Dismiss()
    {
        if (active < 0) return;
        views[active]?.Hide();
        active = -1;
        sinceLast = 0f;
    }

    protected override void Update()
    {
        float dt = Scene.Time.DeltaTime;
        var level = LevelController.Instance;
        if (level == null || !level.IsTutorialCompleted) return;
        if (!loaded) Load();
        Bind(GameManager.Instance);

        if (active >= 0)
        {
            shownFor += dt;
            if (shownFor >= maskSeconds || IsDone((Hint)active) || !CanShow()) Dismiss();
            return;
        }
        sinceLast += dt;
        sincePoll += dt;
        if (sinceLast < gapSeconds || sincePoll < pollSeconds) return;
        sincePoll = 0f;
        if (!CanShow()) return;
        for (int i = 0; i < Count; i++)
        {
            if (shown[i] || views[i] == null || !IsMoment((Hint)i)) continue;
            Show((Hint)i);
            return;
        }
    }

    private void Show(Hint hint)
    {
        int i = (int)hint;
        shown[i] = true;
        active = i;
        shownFor = 0f;
        mark = Mark(hint);
        var view = views[i]!;
        if (view is TutorialViewMerge finger && hint == Hint.Sell)
        {
            var board = GameManager.Instance?.MergeSystem;
            var piece = board != null ? LowestPiece(board) : null;
            if (board == null || piece == null || board.SellAreas.Length == 0)
            {
                active = -1;
                return;
            }
            finger.SetTargets(piece.Transform, board.SellAreas[0].Transform);
        }
        view.Show();
        Scene.Log.Info($"hint shown: {hint}");
    }

    // the park in play, no window over it, the testers' menu closed
    private static bool CanShow() =>
        HUD.Instance is { IsOpen: true } && IOverlayWindow.Current is not { IsOpen: true } && GameManager.Instance?.Level != null;

    private static bool IsMoment(Hint hint)
    {
        var gold = CurrencyController.Instance?.Gold.Amount ?? 0;
        switch (hint)
        {
            case Hint.OpenPath:
                return NextClosedSpawner() is { } s && gold >= s.price;
            case Hint.MergeVisitors:
                var bots = BotsManager.Instance;
                return bots?.mergeUpgrade != null && bots.FindMergeLevel() > 0 && gold >= bots.mergeUpgrade.Price;
            case Hint.Speed:
                var b = BotsManager.Instance;
                return b?.speedUpgrade != null && b.activeBots.Count > 0 && !b.speedUpgrade.IsLastLevel && gold >= b.speedUpgrade.Price;
            case Hint.Sell:
                var board = GameManager.Instance?.MergeSystem;
                return board != null && board.grid != null && board.Items.Count > 0 && board.Grid.FreeCellsCount == 0 && !board.IsItemPicked;
            default:
                return AffordableCrate() != null;
        }
    }

    // the move was made, or the moment has passed
    private bool IsDone(Hint hint)
    {
        switch (hint)
        {
            case Hint.Sell:
                var board = GameManager.Instance?.MergeSystem;
                return board == null || board.IsItemPicked || board.Grid.FreeCellsCount > 0
                    || InputController.Instance is { GetPointerDown: true } || !views[active]!.GameObject.ActiveInHierarchy;
            default:
                return Mark(hint) != mark || !IsMoment(hint);
        }
    }

    // a figure that changes when the hint's move is made
    private static long Mark(Hint hint)
    {
        switch (hint)
        {
            case Hint.OpenPath:
                var level = GameManager.Instance?.Level;
                int open = 0;
                if (level != null)
                    foreach (var s in level.botsSpawners)
                        if (s.IsBought) open++;
                return open;
            case Hint.MergeVisitors:
                return BotsManager.Instance?.mergeUpgrade?.CurrentLevel ?? 0;
            case Hint.Speed:
                return BotsManager.Instance?.speedUpgrade?.CurrentLevel ?? 0;
            case Hint.Crate:
                var grid = GameManager.Instance?.MergeSystem?.grid;
                int locked = 0;
                if (grid != null)
                    foreach (var g in grid.cellsGroups)
                        if (g.IsLocked) locked++;
                return locked;
            default:
                return 0;
        }
    }

    /// <summary>The first spawner not yet open, in the order of their paths.</summary>
    public static BotsSpawner? NextClosedSpawner()
    {
        var level = GameManager.Instance?.Level;
        if (level == null) return null;
        foreach (var s in level.botsSpawners)
            if (!s.IsBought) return s;
        return null;
    }

    /// <summary>The first locked crate the Gems pay for.</summary>
    public static Tessarine.MergeSystem.CellsGroup? AffordableCrate()
    {
        var grid = GameManager.Instance?.MergeSystem?.grid;
        var gems = CurrencyController.Instance?.Gems.Amount ?? 0;
        if (grid == null) return null;
        foreach (var g in grid.cellsGroups)
            if (g.IsLocked && gems >= g.price) return g;
        return null;
    }

    private static Tessarine.MergeSystem.Item? LowestPiece(MergeSystem board)
    {
        Tessarine.MergeSystem.Item? best = null;
        foreach (var item in board.Items)
            if (!item.IsDestroyed && (best == null || item.Level < best.Level)) best = item;
        return best;
    }
}
