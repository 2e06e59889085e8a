using System;
using System.Collections.Generic;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.MergeSystem;
using Tessarine.Park;

namespace Tessarine.Game;

using MergeSystem = Tessarine.MergeSystem.MergeSystem;

/// <summary>
/// The first minutes of a new game: buy a slide, merge two, buy three visitors. Each step grants exactly the
/// Gold it needs, points at the control with the HUD's hints and keeps the purchase button locked between the
/// steps; the end stores the tutorial flag, after which the game saves.
/// </summary>
public sealed class TutorialScript
{
    public const float PauseSeconds = 0.35f;

    private bool isSlideBought;
    private bool isSlideMerged;
    private int boughtVisitorsCount;
    private MergeSystem? board;
    private readonly Action<Item> boughtHandler;
    private readonly Action<Item> mergedHandler;
    private readonly Action<Bot> visitorHandler;
    private readonly Func<bool> slideBought;
    private readonly Func<bool> slideMerged;
    private readonly Func<bool> hudOpen;
    private readonly Func<bool> threeVisitors;
    // what the step being played waits for
    private readonly Subscriptions waits = new();

    /// <summary>The step the current run is at (1 to 9), 0 before the first run and 10 after the end.</summary>
    public int Step { get; private set; }

    public TutorialScript()
    {
        boughtHandler = _ => isSlideBought = true;
        mergedHandler = _ => isSlideMerged = true;
        visitorHandler = _ => boughtVisitorsCount++;
        slideBought = () => isSlideBought;
        slideMerged = () => isSlideMerged;
        hudOpen = () => IHud.Current is { IsOpen: true };
        threeVisitors = () => boughtVisitorsCount > 2;
    }

    /// <summary>One run from the first step; the level controller owns the routine.</summary>
    public IEnumerator<Wait> Run(LevelController controller)
    {
        try
        {
            // 1: a free first piece and the Gold for exactly one more
            Step = 1;
            isSlideBought = false;
            isSlideMerged = false;
            boughtVisitorsCount = 0;
            board = GameManager.Instance?.MergeSystem;
            var pause = Wait.ForSeconds(PauseSeconds);
            var gold = CurrencyController.Instance?.Gold;
            // on a new board the shop's price is its initial price; a restarted run has already bought one
            // piece, and the initial price alone would no longer pay for the next
            gold?.Set(board != null ? Math.Max(board.InitialPrice, board.CurrentProgress.CurrentPrice) : 0);
            board?.BuyItemSilent();
            IHud.Current?.MergeButton?.Deactivate();
            board?.CurrentProgress.DisableButton();
            SetBoardInput(false);
            yield return pause;

            // 2: buy a piece
            Step = 2;
            var hud = IHud.Current;
            hud?.TutorialMaskBuy?.Show();
            isSlideBought = false;
            waits.Bind(MergeSystem.OnItemBought, boughtHandler);
            board?.CurrentProgress.EnableButton();
            board?.CurrentProgress.UnlockButton();
            yield return Wait.Until(slideBought);

            // 3
            Step = 3;
            waits.Unbind(boughtHandler);
            hud?.TutorialMaskBuy?.Hide();
            board?.CurrentProgress.DisableButton();
            board?.CurrentProgress.LockButton();
            yield return pause;

            // 4: merge the two pieces (any merge will do)
            Step = 4;
            var items = board?.Items;
            if (hud?.TutorialMerge is { } mergeHint && items is { Count: >= 2 })
            {
                mergeHint.SetTargets(items[1].Transform, items[0].Transform);
                mergeHint.Show();
            }
            SetBoardInput(true);
            isSlideMerged = false;
            waits.Bind(MergeSystem.OnMerge, mergedHandler);
            yield return Wait.Until(slideMerged);

            // 5
            Step = 5;
            waits.Unbind(mergedHandler);
            hud?.TutorialMerge?.Hide();
            yield return Wait.Until(hudOpen);

            // 6
            Step = 6;
            yield return pause;

            // 7: three visitors, paid for exactly
            Step = 7;
            hud = IHud.Current;
            hud?.TutorialMaskVisitor?.Show();
            boughtVisitorsCount = 0;
            waits.Bind(BotsSpawner.OnVisitorBought, visitorHandler);
            gold?.Set(ThreeVisitorsPrice());
            yield return Wait.Until(threeVisitors);

            // 8
            Step = 8;
            waits.Unbind(visitorHandler);
            hud?.TutorialMaskVisitor?.Hide();
            yield return pause;

            // 9: the shop opens for good and the flag is stored at once
            Step = 9;
            board?.CurrentProgress.UnlockButton();
            controller.Scene.Log.Info("Tutorial is completed!");
            controller.CompleteTutorial();
            Step = 10;
        }
        finally
        {
            // a restart stops this run mid-step: its handlers must not count for the next one
            waits.UnbindAll();
        }
    }

    private static void SetBoardInput(bool on)
    {
        if (PlayerController.Inctance != null) PlayerController.Inctance.IsEnabled = on;
    }

    // The prices of spawner 0's next three visitors. On a fresh spawner that is levels 1, 2 and 3; a run
    // restarted after visitors were bought starts from the spawner's current level, or the third visitor
    // could never be paid and the run would wait for ever.
    private static ulong ThreeVisitorsPrice()
    {
        var level = GameManager.Instance?.Level;
        if (level == null) return 0;
        var upgrade = level.botsSpawners.Length > 0 ? level.botsSpawners[0].upgrade : null;
        int first = upgrade?.CurrentLevel ?? 1;
        ulong sum = 0;
        for (int i = 0; i < 3; i++)
        {
            ulong price = level.GetFirstSpawnerBuyPrice(first + i);
            sum = price > ulong.MaxValue - sum ? ulong.MaxValue : sum + price;
        }
        return sum;
    }
}
