/*
 * Plays the tutorial hints in the booted game scene, from the moment that triggers a hint to the
 * tap, press, drag or timeout that closes it. Boot marks the other hints as seen, so that just one
 * can appear; Arrange then changes the money or the board to bring its moment about, and WaitFor
 * steps frames until the hint shows. Board and Hints read static instances, so they are usable
 * only once Boot has built the game.
 */
using System.Numerics;
using Tessarine.Content;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;
using Tessarine.MergeSystem;
using Tessarine.Park;

namespace Tessarine.Tests.Interface;

using Hint = Tessarine.Interface.TutorialHints.Hint;
using MergeSystem = Tessarine.MergeSystem.MergeSystem;

/// <summary>The one-time hints after the tutorial, in the real game scene, played through the pointer.</summary>
public class TutorialHintsTests
{
    private static MergeSystem Board => GameManager.Instance!.MergeSystem!;
    private static TutorialHints Hints => TutorialHints.Instance!;

    // a returning player's park; every hint but the one under test already seen
    private static TestWorld Boot(Hint only, Action<SaveStore>? seed = null, bool seenAlready = false)
    {
        return GameBoot.Start(before: w =>
        {
            var save = w.Scene.Save;
            save.SetRecords(MergeSystem.ItemsKey, new List<IMergeable.SaveData> { new(3, 0), new(2, 1) });
            // With seenAlready the hint under test is marked as well, which leaves none to show.
            // The seed callback runs after this loop and can overwrite any of these values.
            for (int i = 0; i < TutorialHints.Count; i++)
                if ((Hint)i != only || seenAlready) save.SetBool(TutorialHints.SaveKey((Hint)i), true);
            seed?.Invoke(save);
        });
    }

    // what makes each moment, after the boot
    private static void Arrange(TestWorld w, Hint hint)
    {
        var gold = CurrencyController.Instance!.Gold;
        switch (hint)
        {
            case Hint.OpenPath:
                gold.Add(100_000);
                break;
            case Hint.MergeVisitors:
            case Hint.Speed:
                var spawner = GameManager.Instance!.Level!.botsSpawners[0];
                gold.Add(1_000_000);
                // Three presses of the add button give three visitors of one level to merge. For
                // Speed one visitor is enough, and the gold is then set to exactly the upgrade's
                // price.
                int n = hint == Hint.MergeVisitors ? 3 : 1;
                for (int i = 0; i < n; i++) spawner.addButton!.OnClickUp.Invoke();
                // the merge needs a fourth of nobody: three of one level
                if (hint == Hint.Speed) gold.Set(BotsManager.Instance!.speedUpgrade!.Price);
                break;
            // A full board is this hint's moment. The loop ends only because each spawn takes one
            // free cell.
            case Hint.Sell:
                while (Board.Grid.FreeCellsCount > 0) Board.SpawnItemAtFreeCell(1);
                break;
            case Hint.Crate:
                CurrencyController.Instance!.Gems.Add(1_000);
                break;
        }
    }

    /// <summary>
    /// Steps one frame at a time, up to 60 per second asked for, so the default allows 360, and
    /// stops as soon as the condition holds. The condition is read once more at the end, so one met
    /// by the very last step still counts.
    /// </summary>
    private static bool WaitFor(TestWorld w, Func<bool> done, float seconds = 6f)
    {
        for (int i = 0; i < seconds * 60f && !done(); i++) w.Step();
        return done();
    }

    private static Vector2 CanvasCentre(RectTransform rt) => rt.CanvasPointAt(new Vector2(0.5f, 0.5f));

    // a point of the shade well away from the cut-out
    private static Vector2 AwayFrom(RectTransform? target)
    {
        // A target centred above 960 gets a tap at y 500; a lower one, or none, gets y 1500. The
        // tap is therefore at least 460 units away from the target's centre.
        bool high = target != null && CanvasCentre(target).Y > 960f;
        return new Vector2(540f, high ? 500f : 1500f);
    }

    [Theory]
    [InlineData(Hint.OpenPath)]
    [InlineData(Hint.MergeVisitors)]
    [InlineData(Hint.Speed)]
    [InlineData(Hint.Sell)]
    [InlineData(Hint.Crate)]
    public void Each_hint_shows_at_its_moment_once_is_saved_and_a_tap_closes_it_for_good(Hint hint)
    {
        using var w = Boot(hint);
        // Four quiet seconds show that the booted park alone does not trigger the hint, so what
        // appears later comes from Arrange.
        w.StepSeconds(4f);
        Assert.Null(Hints.Active);

        Arrange(w, hint);
        Assert.True(WaitFor(w, () => Hints.Active != null));
        Assert.Equal(hint, Hints.Active);
        // kept with the game's next save
        Assert.False(w.Scene.Save.GetBool(TutorialHints.SaveKey(hint), false));
        GameManager.Instance!.SaveGame();
        Assert.True(w.Scene.Save.GetBool(TutorialHints.SaveKey(hint), false));
        var gold = CurrencyController.Instance!.Gold.Amount;
        int pieces = Board.Items.Count;

        var mask = Hints.ActiveMask;
        // Sell is the one hint without a mask. Nothing holds its tap back from the park, so gold
        // and pieces are compared below for the masked hints only.
        Assert.Equal(hint != Hint.Sell, mask != null);
        RectTransform? target = null;
        if (mask != null)
        {
            // the cut-out sits over the control itself or over the zone button that leads to it
            target = mask.GetComponentInChildren<TutorialCutout>()?.Target;
            Assert.NotNull(target);
        }
        w.Click(AwayFrom(target));
        w.StepSeconds(0.5f);
        Assert.Null(Hints.Active);
        if (mask != null)
        {
            // the tap closed the hint and did nothing else
            Assert.Equal(gold, CurrencyController.Instance!.Gold.Amount);
            Assert.Equal(pieces, Board.Items.Count);
        }

        // the moment goes on, the hint does not come back
        w.StepSeconds(15f);
        Assert.Null(Hints.Active);
    }

    [Fact]
    public void A_hint_seen_in_an_earlier_game_is_not_shown_again()
    {
        using var w = Boot(Hint.OpenPath, seenAlready: true);
        Arrange(w, Hint.OpenPath);
        // Success here means that WaitFor runs out its full eight seconds, longer than the six
        // that the other tests allow a hint to appear.
        Assert.False(WaitFor(w, () => Hints.Active != null, 8f));
    }

    [Fact]
    public void Pressing_what_the_cut_out_shows_opens_the_path_and_closes_the_hint()
    {
        using var w = Boot(Hint.OpenPath);
        Arrange(w, Hint.OpenPath);
        Assert.True(WaitFor(w, () => Hints.Active == Hint.OpenPath));
        var spawner = GameManager.Instance!.Level!.botsSpawners[1];
        var cutout = Hints.ActiveMask!.GetComponentInChildren<TutorialCutout>()!;

        // first the zone button, then, once the camera is there, the building's button
        Assert.Same(HUD.Instance!.visitorsZoneButton!.Transform, cutout.Target);
        w.Click(CanvasCentre(cutout.Target!));
        // The same cut-out moves on to a new target, so its Target is polled instead of looking up
        // the mask again.
        Assert.True(WaitFor(w, () => cutout.Target == spawner.openButton!.Transform));
        // the glide ends
        w.StepSeconds(1.5f);
        w.Click(CanvasCentre(cutout.Target!));
        w.StepSeconds(0.5f);

        Assert.True(spawner.IsBought);
        Assert.Null(Hints.Active);
    }

    [Fact]
    public void The_full_board_hint_shades_nothing_and_the_drag_it_shows_closes_it()
    {
        using var w = Boot(Hint.Sell);
        Arrange(w, Hint.Sell);
        Assert.True(WaitFor(w, () => Hints.Active == Hint.Sell));
        var piece = Board.Items[0];
        // The piece lives in the park's world, so the main camera turns its position into a
        // pointer position; the depth is dropped.
        var p = w.Scene.MainCamera!.WorldToScreenPoint(piece.Transform.Position);
        w.Scene.Input.SetPointer(new Vector2(p.X, p.Y), true);
        // Three steps with the button held are enough to pick the piece up without any movement,
        // and the pick-up alone closes the hint.
        w.Step(3);
        Assert.True(Board.IsPicked(piece));
        Assert.Null(Hints.Active);
        w.Scene.Input.SetPointer(new Vector2(p.X, p.Y), false);
        w.Step();
    }

    [Fact]
    public void An_ignored_hint_closes_by_itself_and_the_park_takes_presses_again()
    {
        using var w = Boot(Hint.Crate);
        Arrange(w, Hint.Crate);
        Assert.True(WaitFor(w, () => Hints.Active == Hint.Crate));
        // Waits half a second beyond the hint's own time limit, with no input at all.
        w.StepSeconds(Hints.maskSeconds + 0.5f);
        Assert.Null(Hints.Active);

        // the zone button, under the shade a moment ago, works
        w.Click(CanvasCentre((RectTransform)HUD.Instance!.visitorsZoneButton!.Transform));
        w.StepSeconds(1f);
        Assert.Equal(Level.Zone.Visitors, GameManager.Instance!.Level!.CurrentZone);
    }
}
