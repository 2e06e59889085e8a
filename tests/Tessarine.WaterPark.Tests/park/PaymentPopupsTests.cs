/*
 * Checks the pop-ups that show what a visitor has just paid, in a game booted from a prepared
 * save. Boot switches the only saved visitor off, so the tests make each payment themselves with
 * Bot.GiveMoney, passing a factor and the trigger that was paid at. PaymentPopups.CollectingFor
 * then gives the pop-up now adding up for that trigger. The tests cover adding up and replacing,
 * the place on the canvas, and memory allocation.
 */
using System.Numerics;
using Tessarine.CameraRig;
using Tessarine.Content;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;
using Tessarine.Park;
using Tessarine.Util;

namespace Tessarine.Tests.Park;

using ItemData = Tessarine.MergeSystem.IMergeable.SaveData;
using VisitorData = Tessarine.Park.BotsSpawner.BoughtVisitorsProgress.BoughtVisitorsData;

public class PaymentPopupsTests
{
    // A park past the tutorial with a column of level-1 to level-3 pieces down the first path and one visitor.
    private static TestWorld Boot()
    {
        var w = new TestWorld();
        var s = w.Scene.Save;
        s.SetBool(Tessarine.Game.LevelController.TutorialKey, true);
        s.SetRecords(Tessarine.MergeSystem.MergeSystem.ItemsKey, new List<ItemData>
        {
            new(1, BoardBuilder.CellIndex(1, 0)), new(2, BoardBuilder.CellIndex(1, 1)), new(3, BoardBuilder.CellIndex(1, 2)),
        });
        // One level-1 visitor on the first path, which is the one Visitor() looks up.
        s.SetRecords(BotsSpawner.SaveKeyFor(0), new List<VisitorData> { new(1, 1) });
        var sdk = new FakeSdk();
        GameScene.Build(w.Scene, Balance.Load(Balance.DefaultPath), sdk);
        w.Step();
        sdk.ReportReady();
        w.StepSeconds(0.5f);
        // the visitor stands aside: the test pays it by hand
        Visitor().GameObject.SetActive(false);
        return w;
    }

    /// <summary>
    /// Still finds the visitor after Boot has switched its object off, because it reads the
    /// manager's list of active bots and not the scene.
    /// </summary>
    private static Bot Visitor() => BotsManager.Instance!.activeBots.Get(1)![0];

    private static PaymentPopups Popups(TestWorld w) => w.Scene.FindObjectOfType<PaymentPopups>()!;

    private static Slide PieceAt(TestWorld w, int row)
    {
        var grid = w.Scene.FindObjectOfType<Tessarine.MergeSystem.Grid>()!;
        return (Slide)grid.GetCell(BoardBuilder.CellIndex(1, row)).Child!;
    }

    private static MoneyTrigger TriggerOf(Slide piece) => piece.GameObject.GetComponentInChildren<MoneyTrigger>()!;

    /// <summary>
    /// Uses the current camera at the moment of the call, so results are comparable with a pop-up's
    /// local position only while the camera stays put.
    /// </summary>
    private static Vector2 Canvas(TestWorld w, Vector3 world) =>
        Utilities.WorldToCanvasPosition(UI.Instance!.CanvasRectTransform, CameraController.CurrentCamera(w.Scene)!, world);

    [Fact]
    public void Payments_of_one_piece_close_together_add_up_in_one_pop_up_and_a_later_one_replaces_it()
    {
        using var w = Boot();
        var popups = Popups(w);
        var bot = Visitor();
        var first = TriggerOf(PieceAt(w, 0));
        var second = TriggerOf(PieceAt(w, 1));
        // Read from the visitor instead of written as a number, so the expected texts follow the
        // balance data.
        ulong income = bot.Income;

        bot.GiveMoney(1, first);
        var popup = popups.CollectingFor(first)!;
        Assert.NotNull(popup);
        w.Step(3);
        bot.GiveMoney(1, first);
        bot.GiveMoney(1, first);
        Assert.Same(popup, popups.CollectingFor(first));
        // Three payments with factor 1, the last two made three steps after the first, must read
        // as one sum of 3 × income.
        Assert.Equal("+" + Utilities.GetTranslatedValueWithAbreviation(3 * income), popup.textField!.Chars.ToString());

        // another piece's payment is its own pop-up
        bot.GiveMoney(2, second);
        var other = popups.CollectingFor(second)!;
        Assert.NotSame(popup, other);
        Assert.Equal("+" + Utilities.GetTranslatedValueWithAbreviation(2 * income), other.textField!.Chars.ToString());

        // past the collecting time a payment starts afresh, and the old pop-up goes so the two never stack
        w.StepSeconds(popups.collectTime);
        int play = popup.Plays;
        bot.GiveMoney(1, first);
        var next = popups.CollectingFor(first)!;
        Assert.Equal("+" + Utilities.GetTranslatedValueWithAbreviation(income), next.textField!.Chars.ToString());
        // No step has run since the payment, so a pop-up that has just started shows almost no
        // elapsed time.
        Assert.True(next.Elapsed < 0.001f);
        // the old play is over: the pop-up was put away (or is the new one, playing afresh)
        Assert.True(popup.Plays != play || !popup.IsPlaying);
    }

    [Fact]
    public void A_pieces_pop_up_rises_in_the_gap_under_its_level_number_and_a_pools_over_the_pool()
    {
        using var w = Boot();
        var popups = Popups(w);
        var bot = Visitor();
        var piece = PieceAt(w, 1);
        var trigger = TriggerOf(piece);

        bot.GiveMoney(2, trigger);
        var popup = popups.CollectingFor(trigger)!;
        float number = Canvas(w, piece.levelText!.Transform.Position).Y;
        float nextNumber = Canvas(w, PieceAt(w, 2).levelText!.Transform.Position).Y;
        // Half the font size stands for half the height of the text, since LocalPosition is taken
        // as the middle of the line.
        float halfText = popup.textField!.FontSize * 0.5f;
        float start = popup.Transform.LocalPosition.Y;
        // Stops 0.02 seconds before the end, so the pop-up is still playing and close to its
        // highest point when it is measured.
        w.StepSeconds(popup.duration - 0.02f);
        float end = popup.Transform.LocalPosition.Y;
        // the canvas y grows upwards: the number above the pop-up, the next piece's number below it
        Assert.True(end > start);
        // The highest and lowest places of the rise are both checked, each with 10 canvas units to
        // spare, so the text clears both numbers throughout.
        Assert.True(end + halfText < number - 10f, $"top {end + halfText} reaches the number at {number}");
        Assert.True(start - halfText > nextNumber + 10f, $"bottom {start - halfText} reaches the next number at {nextNumber}");

        var pool = w.Scene.FindObjectOfType<Finish>()!;
        // The pool's Finish is passed just as a piece's trigger is. No step follows, so the pop-up
        // is compared at its starting place, to one decimal.
        bot.GiveMoney(3, pool);
        var poolPopup = popups.CollectingFor(pool)!;
        var over = Canvas(w, pool.activeSetup!.Transform.Position);
        Assert.Equal(over.X, poolPopup.Transform.LocalPosition.X, 1);
        Assert.Equal(over.Y, poolPopup.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void Payments_adding_up_and_starting_pop_ups_allocate_nothing_once_warm()
    {
        using var w = Boot();
        var bot = Visitor();
        var triggers = new[] { TriggerOf(PieceAt(w, 0)), TriggerOf(PieceAt(w, 1)), TriggerOf(PieceAt(w, 2)) };
        var pool = w.Scene.FindObjectOfType<Finish>()!;
        long allocated = 0;
        for (int round = 0; round < 2; round++)
        {
            // Resetting the count here means only the second round is judged. The first one warms
            // up code and buffers, which may allocate.
            allocated = 0;
            for (int frame = 0; frame < 120; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                // The factor runs from 1 to 5 and starts over (frame 4 gives 5, frame 5 gives 1),
                // so the sums and their texts keep changing.
                for (int i = 0; i < triggers.Length; i++) bot.GiveMoney((ulong)(frame % 5 + 1), triggers[i]);
                bot.GiveMoney(2, pool);
                // A payment without a trigger is measured too.
                bot.GiveMoney(1);
                // Only the payments lie between the two readings. What w.Step() allocates is left
                // out of the count.
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                w.Step();
            }
        }
        Assert.Equal(0, allocated);
    }
}
