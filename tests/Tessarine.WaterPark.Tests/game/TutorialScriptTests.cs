/*
 * Plays the tutorial inside the real game scene on stepped frames and checks what each step
 * grants, locks and stores. Every test builds a Game, which seeds the save, builds the scene and
 * reports the SDK ready, then drives it with clicks, drags and waits. State is read back through
 * static Instance properties, so a test works with one Game at a time and disposes it at the end.
 * The later tests cover a restart in the middle, saves that skip or repeat the tutorial, the Gold
 * given to a stuck player and the timing of the automatic save.
 */
using Tessarine.Content;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;
using Tessarine.MergeSystem;
using Tessarine.Park;

namespace Tessarine.Tests.Game;

using MergeSystem = Tessarine.MergeSystem.MergeSystem;

/// <summary>The tutorial in the real game scene, played through the pointer from an empty save.</summary>
public class TutorialScriptTests
{
    private sealed class Game : IDisposable
    {
        public readonly TestWorld W = new();
        public readonly FakeSdk Sdk = new();

        /// <summary>
        /// The seed runs before GameScene.Build, so the scene finds the keys in the save when it
        /// starts. The game gets one frame before the SDK reports ready and one after it; with an
        /// empty save it then stands at step 1.
        /// </summary>
        public Game(Action<SaveStore>? seed = null)
        {
            seed?.Invoke(W.Scene.Save);
            GameScene.Build(W.Scene, Balance.Load(Balance.DefaultPath), Sdk);
            W.Step();
            Sdk.ReportReady();
            W.Step();
        }

        public LevelController Flow => LevelController.Instance!;
        public int Step => Flow.TutorialScript.Step;
        public MergeSystem Board => GameManager.Instance!.MergeSystem!;
        public Currency Gold => CurrencyController.Instance!.Gold;
        public BotsSpawner Spawner0 => GameManager.Instance!.Level!.botsSpawners[0];
        public HyperCasualButton BuyButton => Board.CurrentProgress.idleButtonProgress!;

        /// <summary>
        /// Presses the middle of the component's rectangle. The cast throws for a component that is
        /// not on a RectTransform. The extra frame lets the effects of the press show before the
        /// caller checks them.
        /// </summary>
        public void Click(Component c)
        {
            W.Click(((RectTransform)c.Transform).CanvasPointAt(new Vector2(0.5f, 0.5f)));
            W.Step();
        }

        public Vector2 ScreenOf(Vector3 world)
        {
            var p = W.Scene.MainCamera!.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>
        /// Both end points are taken before the first frame, because a piece may move once the
        /// pointer holds it. The pointer is held for 11 frames, from i = 0 exactly on the first
        /// piece to i = 10 exactly on the second, then let go there, and 0.3 seconds pass for the
        /// drop to play out.
        /// </summary>
        public void Drag(Item from, Item to)
        {
            var a = ScreenOf(from.Transform.Position);
            var b = ScreenOf(to.Transform.Position);
            for (int i = 0; i <= 10; i++)
            {
                W.Scene.Input.SetPointer(Vector2.Lerp(a, b, i / 10f), true);
                W.Step();
            }
            W.Scene.Input.SetPointer(b, false);
            W.StepSeconds(0.3f);
        }

        /// <summary>
        /// Checks the condition before each frame, so one that already holds costs no time; the
        /// default of 5 seconds allows up to 300 frames. The condition is evaluated once more for
        /// the assertion, so it must give the same answer when asked twice.
        /// </summary>
        public void StepUntil(Func<bool> condition, float seconds = 5f)
        {
            for (int i = 0; i < seconds * 60 && !condition(); i++) W.Step();
            Assert.True(condition(), "timed out");
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// Walks through the script in order. Each stage relies on the pieces and Gold left by the one
    /// before, so a block cannot be moved without the ones ahead of it.
    /// </summary>
    [Fact]
    public void A_new_player_is_led_through_buy_merge_and_three_visitors_and_the_flag_is_stored_at_the_end()
    {
        using var g = new Game();
        var board = g.Board;

        // step 1: Gold replaced by the first price, a free piece, the button and the board held still
        Assert.Equal(1, g.Step);
        Assert.Equal(board.InitialPrice, g.Gold.Amount);
        Assert.Single(board.Items);
        Assert.False(g.BuyButton.isInteractive);
        Assert.False(PlayerController.Inctance!.IsEnabled);

        g.StepUntil(() => g.Step == 2);
        Assert.True(g.BuyButton.isInteractive);
        Assert.True(HUD.Instance!.TutorialMaskBuy!.GameObject.ActiveSelf);
        // the mask takes presses outside its cut-out: the zone button does nothing now
        g.Click(HUD.Instance.visitorsZoneButton!);
        Assert.Equal(Level.Zone.Merge, GameManager.Instance!.Level!.CurrentZone);

        // The grant equals the price of one piece, so this purchase brings the Gold to exactly 0
        // and the board from one piece to two.
        g.Click(g.BuyButton);
        Assert.Equal(3, g.Step);
        Assert.Equal(2, board.Items.Count);
        Assert.Equal(0UL, g.Gold.Amount);

        // steps 3 and 4: the button stays locked whatever the Gold
        g.Gold.Set(10_000);
        g.Click(g.BuyButton);
        g.StepUntil(() => g.Step == 4);
        g.Click(g.BuyButton);
        Assert.Equal(2, board.Items.Count);
        Assert.False(g.BuyButton.isInteractive);
        Assert.True(PlayerController.Inctance.IsEnabled);
        var hint = HUD.Instance.TutorialMerge!;
        Assert.Same(board.Items[1].Transform, hint.from);
        Assert.Same(board.Items[0].Transform, hint.to);

        // the merged piece stands on the first path's entrance, so the visitors to come have a slide
        g.Drag(board.Items[1], board.Items[0]);
        // the first merge unlocks level 2: its window replaces the HUD, and the script waits for the claim
        var unlocked = NewItemWindow.Instance!;
        Assert.True(unlocked.IsOpen);
        // A whole second with the window open leaves the script at step 5, which shows that it
        // waits for the press and not for a time.
        g.W.StepSeconds(1f);
        Assert.Equal(5, g.Step);
        g.Click(unlocked.claimButton!);
        Assert.True(HUD.Instance.IsOpen);
        // Step 6 goes by inside this wait without a check of its own.
        g.StepUntil(() => g.Step >= 7);
        Assert.Single(board.Items);
        Assert.Equal(2, board.Items[0].Level);
        Assert.Same(GameManager.Instance.Level.slidesBuilder!.paths[0].cells[0], board.Items[0].Cell);

        // step 7: Gold replaced by exactly three visitors' worth
        var level = GameManager.Instance.Level;
        // The price is asked for by the number of the visitor, 1 to 3, and may differ, so the
        // three are added one by one. Three purchases must then leave exactly 0.
        ulong three = level.GetFirstSpawnerBuyPrice(1) + level.GetFirstSpawnerBuyPrice(2) + level.GetFirstSpawnerBuyPrice(3);
        Assert.Equal(three, g.Gold.Amount);
        Assert.True(HUD.Instance.TutorialMaskVisitor!.GameObject.ActiveSelf);
        g.Click(HUD.Instance.visitorsZoneButton!);
        Assert.Equal(Level.Zone.Visitors, level.CurrentZone);
        g.W.StepSeconds(1f);
        g.Click(g.Spawner0.addButton!);
        g.Click(g.Spawner0.addButton!);
        // Two of three visitors are not enough: the step stays at 7 and nothing in the save marks
        // the tutorial as finished yet.
        Assert.Equal(7, g.Step);
        Assert.False(g.W.Scene.Save.HasKey(LevelController.TutorialKey));
        g.Click(g.Spawner0.addButton!);
        Assert.Equal(8, g.Step);
        Assert.Equal(0UL, g.Gold.Amount);

        g.StepUntil(() => g.Step == 10);
        Assert.True(g.Flow.IsTutorialCompleted);
        Assert.True(g.W.Scene.Save.GetBool(LevelController.TutorialKey, false));
        Assert.False(g.W.Scene.Save.HasKey(CurrencyController.GoldKey)); // stored on its own, without a save-all
        Assert.Contains(g.W.Scene.Log.Entries, e => e.Level == LogLevel.Info && e.Message == "Tutorial is completed!");
        Assert.False(board.CurrentProgress.IsBuyButtonLocked);
        // The visitors took the Gold down to 0, so it is filled up again to see the unlocked
        // button react to money.
        g.Gold.Set(1000);
        Assert.True(g.BuyButton.isInteractive);
    }

    /// <summary>
    /// Covers two things on one board: the merge step accepts a pair other than the one the hint
    /// points at, and StartLevel in the middle of a game runs the script from step 1 without
    /// clearing the pieces.
    /// </summary>
    [Fact]
    public void Any_merge_ends_the_merge_step_and_a_restart_there_grants_the_gold_and_a_free_piece_again()
    {
        using var g = new Game();
        g.StepUntil(() => g.Step == 2);
        g.Click(g.BuyButton);
        g.StepUntil(() => g.Step == 4);
        // The free piece and the bought one make two, these make four, and merging the new pair
        // leaves 2 + 1 = 3.
        var a = g.Board.SpawnItemAtFreeCell(3)!;
        var b = g.Board.SpawnItemAtFreeCell(3)!;
        g.Drag(a, b);
        Assert.True(g.Step >= 5);
        Assert.Equal(3, g.Board.Items.Count); // the two the hint points at are still there

        g.Flow.StartLevel();
        Assert.Equal(1, g.Step);
        // the shop's price has risen since the first run: the grant pays for the piece at its price now
        Assert.True(g.Board.CurrentProgress.CurrentPrice > g.Board.InitialPrice);
        Assert.Equal(g.Board.CurrentProgress.CurrentPrice, g.Gold.Amount);
        // Three pieces stayed from before the restart and the script added its free one.
        Assert.Equal(4, g.Board.Items.Count);
        g.StepUntil(() => g.Step == 2);
        g.Click(g.BuyButton);
        Assert.Equal(3, g.Step);
    }

    /// <summary>
    /// Each row gives a name, the changes made to the empty save and whether the tutorial should
    /// run. A finished flag is accepted if the save also holds a piece or some Gold; the number 7
    /// in place of the flag does not count as finished.
    /// </summary>
    public static TheoryData<string, Action<SaveStore>, bool> Starts => new()
    {
        { "finished, with a piece", s => { s.SetBool(LevelController.TutorialKey, true); s.SetRecords(MergeSystem.ItemsKey, new List<Tessarine.MergeSystem.IMergeable.SaveData> { new(1, 0) }); }, false },
        { "finished, with Gold to start", s => { s.SetBool(LevelController.TutorialKey, true); s.SetULong(CurrencyController.GoldKey, 5000); }, false },
        { "finished, but nothing to play with", s => s.SetBool(LevelController.TutorialKey, true), true },
        { "a damaged flag", s => s.SetInt(LevelController.TutorialKey, 7), true },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_finished_tutorial_is_skipped_unless_the_save_leaves_nothing_to_play_with(string _, Action<SaveStore> seed, bool runs)
    {
        using var g = new Game(seed);
        // Step stays 0 when the script was not started. The rows that run it must also leave a
        // warning in the log, and in the others the player's controls must already be on.
        Assert.Equal(runs ? 1 : 0, g.Step);
        Assert.Equal(!runs, g.Flow.IsTutorialCompleted);
        if (runs) Assert.Contains(g.W.Scene.Log.Entries, e => e.Level == LogLevel.Warning && (e.Message.Contains("IsTutorialCompleted") || e.Message.Contains("tutorial")));
        else Assert.True(PlayerController.Inctance!.IsEnabled);
    }

    /// <summary>
    /// A piece is on the board, so the tutorial is not run again, but there is no Gold to buy a
    /// visitor with. The start fills the gap with the price of the first spawner's upgrade and logs
    /// a warning.
    /// </summary>
    [Fact]
    public void A_lone_piece_with_no_visitor_and_no_gold_gets_the_price_of_the_first_visitor()
    {
        using var g = new Game(s =>
        {
            s.SetBool(LevelController.TutorialKey, true);
            s.SetRecords(MergeSystem.ItemsKey, new List<Tessarine.MergeSystem.IMergeable.SaveData> { new(2, 0) });
        });
        Assert.Equal(0, g.Step);
        Assert.Equal(g.Spawner0.upgrade!.Price, g.Gold.Amount);
        Assert.Contains(g.W.Scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("first visitor"));
    }

    /// <summary>
    /// Sets a different amount of Gold before each wait, so the stored number tells which save
    /// wrote it.
    /// </summary>
    [Fact]
    public void The_game_saves_every_interval_of_play_after_the_tutorial_and_not_while_it_has_no_focus()
    {
        using var g = new Game();
        var save = g.W.Scene.Save;
        float interval = GameManager.Instance!.autoSaveInterval;
        g.W.StepSeconds(interval + 1f);
        Assert.False(save.HasKey(CurrencyController.GoldKey)); // nothing before the tutorial ends

        g.Flow.CompleteTutorial();
        g.Gold.Set(111);
        // The wait is split at interval - 1 and interval + 0.1 seconds after the tutorial ends: no
        // Gold is stored at the first point and 111 at the second. The extra 0.1 keeps the
        // rounding of frame times from deciding the result.
        g.W.StepSeconds(interval - 1f);
        Assert.False(save.HasKey(CurrencyController.GoldKey));
        g.W.StepSeconds(1.1f);
        Assert.Equal(111UL, save.GetULong(CurrencyController.GoldKey, 0));
        Assert.True(save.HasKey(MergeSystem.ItemsKey)); // the board's keys go with it

        g.Gold.Set(222);
        g.W.StepSeconds(interval);
        Assert.Equal(222UL, save.GetULong(CurrencyController.GoldKey, 0));

        g.Gold.Set(333);
        g.W.Scene.SetApplicationFocus(false); // saves once
        Assert.Equal(333UL, save.GetULong(CurrencyController.GoldKey, 0));
        g.Gold.Set(444);
        // Three intervals pass without focus and the stored amount stays 333, so the 444 in memory
        // was not written.
        g.W.StepSeconds(interval * 3);
        Assert.Equal(333UL, save.GetULong(CurrencyController.GoldKey, 0));
    }
}
