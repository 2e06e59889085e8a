/*
 * Boots the whole game scene in a test world and checks what a level change does to the park, its
 * interface and the player's progress. Boot prepares the save, builds the scene and reports the
 * fake SDK ready; the tests then call LoadNextLevel, step two frames and read the result through
 * the static Instance properties. Those statics are why a reference taken before a change must be
 * read again after it.
 */
using Tessarine.CameraRig;
using Tessarine.Content;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;
using Tessarine.MergeSystem;
using Tessarine.Park;

namespace Tessarine.Tests.Content;

public class ParkTemplateTests
{
    /// <summary>
    /// The save callback runs before GameScene.Build, so the scene is built over a save that is
    /// already filled. The caller owns the returned world and must dispose it; the tests do so
    /// through a second variable, because a deconstructed tuple cannot be declared with using.
    /// </summary>
    private static (TestWorld World, FakeSdk Sdk) Boot(Action<SaveStore>? save = null)
    {
        var w = new TestWorld();
        save?.Invoke(w.Scene.Save);
        var sdk = new FakeSdk();
        GameScene.Build(w.Scene, Balance.Load(Balance.DefaultPath), sdk);
        w.Step(2);
        sdk.ReportReady();
        w.StepSeconds(0.5f);
        return (w, sdk);
    }

    private static string LevelName(TestWorld w) => LevelsGenerator.Instance!.CurrentLevel!.Name;

    [Fact]
    public void The_park_is_spawned_from_two_starting_and_two_random_templates_and_the_level_changes_show()
    {
        var (w, _) = Boot();
        using var _w = w;
        var spawner = LevelsGenerator.Instance!;
        Assert.Equal((2, 2), (spawner.StartingLevelPrefabsCount, spawner.RandomLevelPrefabsCount));
        Assert.Equal(ParkLook.SunnyCove.Name, LevelName(w));

        // starting 1, then the random round (which skips random template 0 at first)
        var seen = new List<string> { LevelName(w) };
        // Held across the load so that the old level can be checked for destruction once
        // CurrentLevel points at its successor.
        var before = spawner.CurrentLevel!;
        for (int i = 0; i < 3; i++)
        {
            LevelController.Instance!.LoadNextLevel();
            w.Step(2);
            seen.Add(LevelName(w));
            // one level stands in the park at a time
            Assert.True(before.IsDestroyed);
            before = spawner.CurrentLevel!;
        }
        Assert.Equal(new[] { ParkLook.SunnyCove.Name, ParkLook.PalmLagoon.Name, ParkLook.BlossomBay.Name, ParkLook.PineCreek.Name }, seen);

        // the game follows the new level, and the upgrades reached its spawners before its start
        var level = spawner.CurrentLevel!;
        Assert.Same(level, GameManager.Instance!.Level);
        Assert.Same(level.mergeSystem, GameManager.Instance.MergeSystem);
        Assert.Same(level.virtualCameras, CameraController.Instance!.virtualCameras);
        Assert.All(level.botsSpawners, s => Assert.NotNull(s.upgrade));
    }

    [Fact]
    public void A_level_s_interface_hangs_in_the_hud_s_zone_groups_follows_its_park_and_goes_with_the_level()
    {
        var (w, _) = Boot();
        using var _w = w;
        var hud = HUD.Instance!;
        var first = LevelsGenerator.Instance!.CurrentLevel!;
        var board = first.boardInterface!;
        Assert.Same(hud.levelBoardSlot, board.Parent);
        Assert.Same(hud.levelVisitorsSlot, first.visitorsInterface!.Parent);

        // a group's buy button stands over its cover on screen, not in a corner
        var group = first.mergeSystem!.grid!.cellsGroups[0];
        var button = (RectTransform)group.buyButton!.Transform.Parent!;
        // The anchor's viewport position is a fraction of the screen, so multiplying it by the
        // slot's size gives the expected anchored position: 0.5 across a slot 1000 wide is 500.
        // One unit of difference is tolerated.
        var expected = w.Scene.MainCamera!.WorldToViewportPoint(group.Transform.Find("Button Anchor")!.Position);
        var slot = hud.levelBoardSlot!.Size;
        Assert.Equal(expected.X * slot.X, button.AnchoredPosition.X, 1f);
        Assert.Equal(expected.Y * slot.Y, button.AnchoredPosition.Y, 1f);

        LevelController.Instance!.LoadNextLevel();
        w.Step(2);
        Assert.True(board.IsDestroyed);
        var next = LevelsGenerator.Instance.CurrentLevel!;
        Assert.NotSame(first, next);
        // A count of one shows that the old board left the slot and the new one was added, not
        // stacked on top.
        Assert.Equal(1, hud.levelBoardSlot!.ChildCount);
        Assert.Same(next.boardInterface, hud.levelBoardSlot.GetChild(0));
    }

    [Fact]
    public void A_level_change_carries_the_board_and_the_open_spawners_over_to_the_next_park()
    {
        var (w, _) = Boot(save =>
        {
            save.SetBool(Tessarine.Game.LevelController.TutorialKey, true);
            save.SetRecords(Tessarine.MergeSystem.MergeSystem.ItemsKey, new List<IMergeable.SaveData> { new(3, BoardBuilder.CellIndex(1, 0)) });
            // Spawners 0 and 2 are saved as open, which is the true, false, true, false pattern
            // expected from the next park's four spawners.
            save.SetIntList(Level.SaveKey, new[] { 0, 2 });
        });
        using var _w = w;
        var board = GameManager.Instance!.MergeSystem!;
        // a piece bought after the last save
        board.SpawnItem(5, board.grid!.Cells[BoardBuilder.CellIndex(2, 0)]);

        LevelController.Instance!.LoadNextLevel();
        w.Step(2);
        var next = GameManager.Instance.Level!;
        Assert.Equal(ParkLook.PalmLagoon.Name, next.Name);
        // Sorted by cell index, so the check does not depend on the order in which the pieces were
        // put back.
        Assert.Equal(new[] { (3, BoardBuilder.CellIndex(1, 0)), (5, BoardBuilder.CellIndex(2, 0)) },
            next.mergeSystem!.Items.Select(i => (i.Level, next.mergeSystem.grid!.GetIndex(i.Cell))).OrderBy(p => p.Item2).ToArray());
        Assert.Equal(new[] { true, false, true, false }, next.botsSpawners.Select(s => s.IsBought).ToArray());
    }
}
