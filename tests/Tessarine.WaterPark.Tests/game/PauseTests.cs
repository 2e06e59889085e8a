/*
 * Plays the real scene with a simulated pointer and checks what losing the focus does to presses,
 * to a merge on its way and to a piece being held. Each test boots a board with two equal pieces,
 * brings the pointer into some state, takes the focus away and gives it back. Input and focus
 * changes take effect in the frames that follow, so a Step comes between a change and the check on
 * it.
 */
using System.Numerics;
using Tessarine.Content;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Input;
using Tessarine.MergeSystem;

namespace Tessarine.Tests.Game;

using MergeSystem = Tessarine.MergeSystem.MergeSystem;

/// <summary>The window losing its focus pauses the park: the real game scene, played through the pointer.</summary>
public class PauseTests
{
    /// <summary>
    /// Puts two level 3 pieces into cells 0 and 1, so that dropping one on the other merges them,
    /// and adds enough gold for a purchase to go through. The extra step lets the scene react to
    /// the gold before a test begins.
    /// </summary>
    private static TestWorld Boot()
    {
        var w = GameBoot.Start(before: w => w.Scene.Save.SetRecords(MergeSystem.ItemsKey, new List<IMergeable.SaveData> { new(3, 0), new(3, 1) }));
        CurrencyController.Instance!.Gold.Add(100_000);
        w.Step();
        return w;
    }

    private static MergeSystem Board => GameManager.Instance!.MergeSystem!;

    /// <summary>
    /// Gives the pointer position for a point in the world. The depth is dropped, as a pointer has
    /// only two coordinates.
    /// </summary>
    private static Vector2 ScreenOf(TestWorld w, Vector3 world)
    {
        var p = w.Scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The middle of the buy button in canvas units. Click and Release take it as it is, while
    /// SetPointer needs it converted with TestWorld.Screen.
    /// </summary>
    private static Vector2 BuyButtonPoint =>
        ((RectTransform)Board.CurrentProgress.idleButtonProgress!.Transform).CanvasPointAt(new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Looks the cell up at each call, so after a merge it returns whatever lies there then. A test
    /// that wants to follow one piece has to keep the reference.
    /// </summary>
    private static Item At(int cell) => (Item)Board.Grid.Cells[cell].Child!;

    [Fact]
    public void A_paused_park_takes_no_press_and_the_click_that_brings_the_focus_back_is_only_that()
    {
        using var w = Boot();
        var gold = CurrencyController.Instance!.Gold;
        int items = Board.Items.Count;
        ulong before = gold.Amount;

        w.Scene.SetApplicationFocus(false);
        w.Step();
        w.Click(BuyButtonPoint);
        w.StepSeconds(0.5f);
        // a press on a piece picks nothing either
        w.Scene.Input.SetPointer(ScreenOf(w, At(0).Transform.Position), true);
        w.Step();
        Assert.False(Board.IsItemPicked);
        w.Scene.Input.SetPointer(ScreenOf(w, At(0).Transform.Position), false);
        w.Step();
        Assert.Equal(before, gold.Amount);
        Assert.Equal(items, Board.Items.Count);

        // the click into the window: focus arrives with the press
        w.Scene.Input.SetPointer(TestWorld.Screen(BuyButtonPoint), true);
        w.Scene.SetApplicationFocus(true);
        w.StepSeconds(0.3f);
        w.Release(BuyButtonPoint);
        w.StepSeconds(0.3f);
        Assert.Equal(before, gold.Amount);
        Assert.Equal(items, Board.Items.Count);

        // the next click is the player's
        w.Click(BuyButtonPoint);
        w.StepSeconds(0.3f);
        // Shows that the point really hits the button and the gold suffices, without which the
        // unchanged amounts above would prove nothing.
        Assert.True(gold.Amount < before);
        Assert.Equal(items + 1, Board.Items.Count);
    }

    /// <summary>
    /// The drop is interrupted at two points of its movement. In both, the board still holds two
    /// pieces at the pause and must hold the finished merge right after it.
    /// </summary>
    [Theory]
    [InlineData(1)]  // the moment the drop starts its move
    [InlineData(4)]  // half-way there
    public void A_merge_in_flight_when_the_pause_begins_completes_at_once(int framesAfterDrop)
    {
        using var w = Boot();
        var a = At(1);
        var b = At(0);
        var from = ScreenOf(w, a.Transform.Position);
        var to = ScreenOf(w, b.Transform.Position);
        w.Scene.Input.SetPointer(from, true);
        w.Step();
        // Moves in ten small steps with the button down, so the scene sees a drag and not a jump.
        for (int i = 1; i <= 10; i++)
        {
            w.Scene.Input.SetPointer(Vector2.Lerp(from, to, i / 10f), true);
            w.Step();
        }
        w.Scene.Input.SetPointer(to, false);
        w.Step(framesAfterDrop);
        // Makes sure that the merge is still under way, otherwise the pause would have nothing to
        // complete.
        Assert.Equal(2, Board.Items.Count);

        w.Scene.SetApplicationFocus(false);
        w.Step(2);
        var merged = Assert.Single(Board.Items);
        // Two pieces of level 3 give one of level 4, and it lies in the cell of the piece that was
        // dropped on.
        Assert.Equal(4, merged.Level);
        Assert.Same(merged, Board.Grid.Cells[0].Child);
        Assert.Equal(Vector3.One, merged.Transform.LocalScale);
        // the focus-loss save holds the merged board
        var saved = w.Scene.Save.GetRecords<IMergeable.SaveData>(MergeSystem.ItemsKey);
        Assert.Equal(new IMergeable.SaveData(4, 0), Assert.Single(saved));

        // Time passes both paused and resumed, so a leftover of the interrupted movement would
        // have the chance to merge or replace the piece a second time.
        w.StepSeconds(2f);
        w.Scene.SetApplicationFocus(true);
        w.StepSeconds(2f);
        Assert.Same(merged, Assert.Single(Board.Items));
    }

    [Fact]
    public void A_piece_held_when_the_pause_begins_goes_home_and_stays_there_on_refocus()
    {
        using var w = Boot();
        var a = At(1);
        var home = Board.Grid.Cells[1].Position;
        var from = ScreenOf(w, a.Transform.Position);
        w.Scene.Input.SetPointer(from, true);
        w.Step();
        w.Scene.Input.SetPointer(from + new Vector2(60f, 80f), true);
        w.Step(5);
        // The piece has to be in the hand at this point, or its being home after the pause would
        // mean nothing.
        Assert.True(Board.IsPicked(a));

        w.Scene.SetApplicationFocus(false);
        w.Step();
        Assert.False(Board.IsItemPicked);
        Assert.True(Vector3.Distance(home, a.Transform.Position) < 1e-3f);

        // the button let go after the focus came back drops nothing anywhere
        w.Scene.SetApplicationFocus(true);
        w.Step(3);
        // The pointer is still away from the cell when the button goes up. The pause has already
        // ended the drag, so this release must not move the piece there.
        w.Scene.Input.SetPointer(from + new Vector2(60f, 80f), false);
        w.StepSeconds(0.5f);
        Assert.Equal(2, Board.Items.Count);
        Assert.Same(a, Board.Grid.Cells[1].Child);
    }
}
