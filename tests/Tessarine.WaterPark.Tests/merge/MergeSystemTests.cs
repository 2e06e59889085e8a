/*
 * Plays the merge board through the pointer, as a player would, and checks picking, merging,
 * moving, buying, saving and loading. Press picks a piece, DragAndRelease drops it, and a short
 * wait then lets the drop's move finish before the cells are checked. The board's events are
 * static, so tests that listen to them remove their listeners in a finally block, or later tests
 * would still feed the old lists. Boards to be restored get their save before they are built.
 */
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Locale;
using Tessarine.MergeSystem;
using Tessarine.Platform;
using Tessarine.Util;

namespace Tessarine.Tests.Merge;

using MergeSystem = Tessarine.MergeSystem.MergeSystem;

public class MergeSystemTests
{
    private static List<Item> Record(GameEvent<Item> e, List<Item>? into = null)
    {
        var list = into ?? new List<Item>();
        e.AddListener(list.Add);
        return list;
    }

    [Fact]
    public void Dropping_a_piece_on_an_equal_one_merges_them_into_the_next_level_in_that_cell()
    {
        using var f = new BoardFixture();
        var a = f.Spawn(3, 0);
        var b = f.Spawn(3, 1);
        var merges = new List<Item>();
        Action<Item> onMerge = merges.Add;
        MergeSystem.OnMerge.AddListener(onMerge);
        try
        {
            f.Press(f.ScreenOfCell(0));
            Assert.True(f.Board.IsItemPicked);
            Assert.Same(a, f.Board.PickedItem);
            // The pick gives one light impact and the merge below one medium impact, so the two
            // counts tell the steps apart.
            Assert.Equal(1, f.Haptics.Count(HapticPreset.LightImpact));

            f.DragAndRelease(f.ScreenOfCell(1));
            Assert.False(f.Board.IsItemPicked);
            // The merge happens when the drop's move ends, a tenth of a second after the release;
            // 0.2 seconds leaves room for that.
            f.W.StepSeconds(0.2f);

            // A merge does not raise the level of either piece. Both are destroyed and a new one
            // of level 3 + 1 = 4 takes the target cell, so references to the old pieces are no use
            // afterwards.
            Assert.True(a.IsDestroyed && b.IsDestroyed);
            var merged = Assert.IsAssignableFrom<Item>(f.Grid.GetCell(1).Child);
            Assert.Equal(4, merged.Level);
            Assert.Equal(new[] { merged }, merges);
            Assert.Single(f.Board.Items);
            Assert.True(f.Grid.GetCell(0).IsFree);
            Assert.Equal(1, f.Haptics.Count(HapticPreset.MediumImpact));
            // The highest level reached follows the merge result at once.
            Assert.Equal(4, f.Board.MaxMergedLevel);
        }
        finally
        {
            MergeSystem.OnMerge.RemoveListener(onMerge);
        }
    }

    [Fact]
    public void A_drop_on_a_free_cell_announces_itself_at_once_and_lands_a_tenth_of_a_second_later()
    {
        using var f = new BoardFixture();
        var a = f.Spawn(2, 0);
        var immediate = new List<Item>();
        var dropped = new List<Item>();
        Action<Item> i1 = immediate.Add, d1 = dropped.Add;
        MergeSystem.OnItemDropedImmediately.AddListener(i1);
        MergeSystem.OnItemDroped.AddListener(d1);
        try
        {
            f.Press(f.ScreenOfCell(0));
            f.DragAndRelease(f.ScreenOfCell(5));
            // Right after the release the immediate event has been raised and the other has not.
            // Listeners to OnItemDroped can rely on the piece being in its new cell; listeners to
            // the immediate event cannot.
            Assert.Equal(new[] { a }, immediate);
            Assert.Empty(dropped);
            Assert.Same(a, f.Grid.GetCell(0).Child); // still home until the move completes
            // 0.15 seconds is just longer than the move of a tenth of a second.
            f.W.StepSeconds(0.15f);
            Assert.Same(a, f.Grid.GetCell(5).Child);
            Assert.True(f.Grid.GetCell(0).IsFree);
            Assert.Equal(new[] { a }, dropped);
            Assert.Equal(f.Grid.GetCell(5).Position, a.Transform.Position);
        }
        finally
        {
            MergeSystem.OnItemDropedImmediately.RemoveListener(i1);
            MergeSystem.OnItemDroped.RemoveListener(d1);
        }
    }

    /// <summary>
    /// Offsets from the centre of cell 5. Half a cell is one unit, so 0.9 is still inside the cell,
    /// while 1.4 lies beyond its border to the side or across the corner and must still count as a
    /// drop on it. The return cases below use 1.7, which is too far.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0f)]
    [InlineData(1.4f, 0f)]
    [InlineData(1.4f, -1.4f)]
    public void A_drop_on_the_deck_s_rim_beside_an_edge_cell_lands_in_it(float dx, float dz)
    {
        using var f = new BoardFixture();
        var a = f.Spawn(2, 0);
        f.Press(f.ScreenOfCell(0));
        f.DragAndRelease(f.ScreenOf(f.Grid.GetCell(5).Position + new Vector3(dx, 0f, dz)));
        f.W.StepSeconds(0.2f);
        Assert.Same(a, f.Grid.GetCell(5).Child);
        Assert.True(f.Grid.GetCell(0).IsFree);
    }

    // and the reason said at the drop: none where the player let go of nothing in particular
    public static TheoryData<string, string?> ReturnCases => new()
    {
        { "other level", TextKeys.RefusedNotSameLevel },
        { "other kind", TextKeys.RefusedNotSameLevel },
        { "own cell", null },
        { "locked cell", TextKeys.RefusedLocked },
        { "off the deck", null },
        { "far off", null },
    };

    [Theory]
    [MemberData(nameof(ReturnCases))]
    public void A_drop_that_neither_merges_nor_lands_sends_the_piece_home_saying_why(string which, string? reason)
    {
        // The board is given one kind of piece, so a piece of another class can be placed beside
        // it as a different kind.
        using var f = new BoardFixture(templates: s => new Item[] { BoardFixture.Template<TestItem>(s, "A") });
        var a = f.Spawn(3, 0);
        int target = 1;
        switch (which)
        {
            case "other level": f.Spawn(2, 1); break;
            // Same level 3 but another class: equal levels alone do not merge, and the refusal
            // uses the same text key as for different levels.
            case "other kind": f.Board.SpawnItem(BoardFixture.Template<OtherItem>(f.W.Scene, "B"), f.Grid.GetCell(1), 3); break;
            case "own cell": target = 0; break;
            case "locked cell": f.Grid.GetCell(1).Lock(); break;
        }
        // beside the free corner cell 2, past the deck's edge; and far away, where a button over the park would be
        var release = which switch
        {
            "off the deck" => f.ScreenOf(f.Grid.GetCell(2).Position + new Vector3(1.7f, 0f, 0f)),
            "far off" => f.ScreenOf(f.Grid.GetCell(2).Position + new Vector3(6f, 0f, 5f)),
            _ => f.ScreenOfCell(target) + new Vector2(3, 0),
        };
        var dropped = new List<Item>();
        Action<Item> d1 = dropped.Add;
        MergeSystem.OnItemDroped.AddListener(d1);
        try
        {
            f.Press(f.ScreenOfCell(0));
            f.DragAndRelease(release);
            f.W.StepSeconds(0.2f);
            Assert.Same(a, f.Grid.GetCell(0).Child);
            Assert.Equal(f.Grid.GetCell(0).Position, a.Transform.Position);
            // OnItemDroped is also raised for a piece that went home, so a listener must not take
            // it as proof of a move or a merge.
            Assert.Equal(new[] { a }, dropped);
            Assert.Equal(3, a.Level);
            // The reason is null for a drop on the piece's own cell or off the deck: the piece
            // returns without a message.
            Assert.Equal(reason, f.Board.LastRefusal);
        }
        finally
        {
            MergeSystem.OnItemDroped.RemoveListener(d1);
        }
    }

    [Fact]
    public void A_press_on_empty_board_holds_nothing_and_its_release_changes_nothing()
    {
        using var f = new BoardFixture();
        var a = f.Spawn(1, 0);
        f.Press(f.ScreenOfCell(4));
        Assert.False(f.Board.IsItemPicked);
        // With nothing picked, a drop reports false instead of failing.
        Assert.False(f.Board.TryDropItem());
        // The pointer is still down and now passes over the piece in cell 0. A piece is picked by
        // a press that starts on it, not by a held pointer that reaches it, so nothing moves and
        // no haptic is played.
        f.DragAndRelease(f.ScreenOfCell(0));
        Assert.Same(a, f.Grid.GetCell(0).Child);
        Assert.Equal(0, f.Haptics.Total);
    }

    [Fact]
    public void Picking_up_the_target_of_a_running_merge_cancels_it_and_loses_no_piece()
    {
        using var f = new BoardFixture();
        f.Board.responsiveness = 0.5f; // a slow half-second drop move leaves time to reach the target
        var a = f.Spawn(3, 3);
        var b = f.Spawn(3, 1);
        f.Press(f.ScreenOfCell(3));
        // Two frames of drag keep the mover well away from the target, so the next press hits the
        // target and not the mover.
        f.DragAndRelease(f.ScreenOfCell(1), frames: 2);
        // the mover is on its way from the lower left; grab the target by its far corner before the 0.1 s move ends
        f.Press(f.ScreenOf(f.Grid.GetCell(1).Position + new Vector3(0.7f, 0, 0.7f)));
        Assert.True(f.Board.IsItemPicked);
        Assert.Same(b, f.Board.PickedItem);
        // Much longer than the drop's move. If the merge were still pending it would run now and
        // destroy both pieces; instead the mover has to be back in cell 3 while the target is
        // held.
        f.W.StepSeconds(1f);
        Assert.False(a.IsDestroyed);
        Assert.False(b.IsDestroyed);
        Assert.Same(a, f.Grid.GetCell(3).Child);
        Assert.Equal(f.Grid.GetCell(3).Position, a.Transform.Position);

        // The cancelled merge must leave the target usable: it can still be carried to a free
        // cell, and the board still has two pieces.
        f.DragAndRelease(f.ScreenOfCell(4), frames: 30);
        f.W.StepSeconds(1f);
        Assert.Same(b, f.Grid.GetCell(4).Child);
        Assert.Equal(2, f.Board.Items.Count);
    }

    [Fact]
    public void Picking_the_mover_again_before_it_lands_abandons_its_move_and_it_stays_home()
    {
        using var f = new BoardFixture();
        var a = f.Spawn(3, 0);
        f.Press(f.ScreenOfCell(0));
        f.DragAndRelease(f.ScreenOfCell(2), frames: 3);
        // Presses where the piece is now, on its way to cell 2, and not where it started.
        f.Press(f.ScreenOf(a.Transform.Position));
        Assert.Same(a, f.Board.PickedItem);
        // The piece is held past the time its first move would have landed. It still belongs to
        // cell 0, because a piece changes cell when its move completes, and cell 2 was never
        // filled.
        f.W.StepSeconds(0.3f);
        Assert.Same(a, f.Grid.GetCell(0).Child);
        Assert.True(f.Grid.GetCell(2).IsFree);
    }

    [Fact]
    public void Buying_charges_the_current_price_and_follows_the_progression()
    {
        // Sixteen cells are just enough for the sixteen purchases below; on a smaller board a full
        // board would stop the buying first.
        using var f = new BoardFixture(cols: 4, rows: 4);
        f.Money.Gold.Set(100);
        var bought = new List<Item>();
        Action<Item> onBought = bought.Add;
        MergeSystem.OnItemBought.AddListener(onBought);
        try
        {
            f.Board.BuyItem();
            Assert.Single(bought);
            Assert.Equal(0UL, f.Money.Gold.Amount);
            Assert.Equal(1, bought[0].Level);
            f.Board.BuyItem(); // 110 needed, none left
            Assert.Single(bought);

            var prices = new List<ulong> { 100 };
            f.Money.Gold.Set(100000);
            for (int i = 0; i < 15; i++)
            {
                // The price is read before each purchase, so the list holds what was really
                // charged.
                prices.Add(f.Board.CurrentProgress.CurrentPrice);
                f.Board.BuyItem();
            }
            // At shop level n each purchase adds 10 * n to the price, and the level lasts 5 * n
            // purchases. Level 1 runs from 100 to 140, level 2 from 150 to 330 in ten steps of 20,
            // and the sixteenth purchase at 350 is the first at level 3.
            Assert.Equal(new ulong[] { 100, 110, 120, 130, 140, 150, 170, 190, 210, 230, 250, 270, 290, 310, 330, 350 }, prices);
            Assert.Equal(3, f.Board.CurrentProgress.CurrentLevel);
            Assert.Equal(16, f.Board.Items.Count);
            Assert.Equal(3, bought[^1].Level); // the 16th purchase is the first at shop level 3
        }
        finally
        {
            MergeSystem.OnItemBought.RemoveListener(onBought);
        }
    }

    [Fact]
    public void A_full_board_refuses_to_buy_charges_nothing_and_says_why()
    {
        using var f = new BoardFixture(cols: 2, rows: 1);
        var reason = f.W.Scene.CreateObject("reason").AddComponent<ButtonReason>();
        reason.label = f.W.Scene.CreateUIObject("label").AddComponent<Text>();
        // Set before the spawns, because the tag is brought up to date when the grid changes.
        f.Board.buyReason = reason;
        var first = f.Spawn(1, 0);
        Assert.False(reason.IsShown); // a free cell left, and no Gold: the price says it
        f.Spawn(2, 1);
        Assert.True(reason.IsShown);
        Assert.Equal("Board full", reason.Reason);

        // Gold for several purchases, so the full board is the one thing left that can refuse.
        f.Money.Gold.Set(1000);
        f.Board.BuyItem();
        Assert.Equal(1000UL, f.Money.Gold.Amount);
        Assert.Equal(2, f.Board.Items.Count);
        // The silent purchase keeps to the same limit and adds no piece either.
        f.Board.BuyItemSilent();
        Assert.Equal(2, f.Board.Items.Count);
        Assert.True(reason.IsShown);

        // a piece that leaves raises no grid change: the next Gold change takes the tag away
        first.Destruct();
        f.Money.Gold.Set(0);
        Assert.False(reason.IsShown);
    }

    [Fact]
    public void The_board_is_saved_in_its_three_keys_and_restored_exactly()
    {
        var saved = new Dictionary<string, object>();
        Tessarine.Engine.SaveStore? store = null;
        using (var f = new BoardFixture(cols: 4, rows: 4))
        {
            // The store is kept outside the block so that it can be read after the first board is
            // gone.
            store = f.W.Scene.Save;
            f.Spawn(2, 3);
            f.Spawn(5, 7);
            f.Spawn(12, 0);
            f.Money.Gold.Set(10000);
            f.Board.BuyItem();
            f.Board.BuyItem();
            // Losing the focus makes the board save, so this has to come before the fixture is
            // disposed.
            f.W.Scene.SetApplicationFocus(false);
        }
        var items = store.GetRecords<IMergeable.SaveData>(MergeSystem.ItemsKey);
        // The records keep the order in which the pieces came. The two bought pieces went to the
        // first free cells: 0, 3 and 7 were taken, which gives 1 and 2.
        Assert.Equal(new[] { (2, 3), (5, 7), (12, 0), (1, 1), (1, 2) }, items.Select(r => (r.level, r.cellIndex)));
        // The default of -1 would show that no progress had been saved. Two purchases give
        // progress 2 at shop level 1.
        var progress = store.GetRecord(MergeSystem.ProgressKey, new MergeSystem.IdleProgress.SaveData(-1, -1));
        Assert.Equal((2, 1), (progress.progress, progress.level));

        using var g = new BoardFixture(cols: 4, rows: 4, save: s =>
        {
            s.SetRecords(MergeSystem.ItemsKey, items);
            s.SetRecord(MergeSystem.ProgressKey, progress);
        });
        Assert.Equal(items.Select(r => (r.level, r.cellIndex)),
            g.Board.Items.Select(i => (i.Level, g.Grid.GetIndex(i.Cell))));
        // No merge took place and the seeded save holds just pieces and progress, so the 12 has to
        // come from the highest piece on the board.
        Assert.Equal(12, g.Board.MaxMergedLevel);
        Assert.Equal(2, g.Board.CurrentProgress.CurrentProgress);
        // 100 + 2 * 10 = 120, the price after two purchases at shop level 1.
        Assert.Equal(120UL, g.Board.CurrentProgress.CurrentPrice);
    }

    [Fact]
    public void Damaged_item_records_are_skipped_with_a_warning_and_the_rest_of_the_board_loads()
    {
        // Six records for a board with cells 0 to 5. The first and last are good; between them are
        // a cell past the end, level 0, a negative cell and a second piece for cell 1.
        using var f = new BoardFixture(cols: 3, rows: 2, save: s => s.SetRecords(MergeSystem.ItemsKey, new[]
        {
            new IMergeable.SaveData(2, 1),
            new IMergeable.SaveData(3, 99),
            new IMergeable.SaveData(0, 2),
            new IMergeable.SaveData(4, -1),
            new IMergeable.SaveData(5, 1),
            new IMergeable.SaveData(6, 4),
        }));
        // When two records name the same cell the first one keeps it: level 2 stays in cell 1 and
        // level 5 is dropped.
        Assert.Equal(new[] { (2, 1), (6, 4) }, f.Board.Items.Select(i => (i.Level, f.Grid.GetIndex(i.Cell))));
        // one line for all of them: the first few, then how many more
        var warning = Assert.Single(f.W.Scene.Log.Entries, e => e.Level == LogLevel.Warning).Message;
        Assert.StartsWith($"save.json: skipped 4 of the 6 saved pieces of {MergeSystem.ItemsKey}", warning);
        Assert.Contains("[1] (level 3, cell 99) lies outside the board", warning);
        Assert.Contains("[2] (level 0, cell 2) has a level outside 1 to", warning);
        Assert.Contains("[3] (level 4, cell -1) lies outside the board", warning);
        // Three of the four skipped records are spelled out and the fourth is counted, which keeps
        // the line short for a badly damaged save.
        Assert.EndsWith("and 1 more)", warning);
    }

    [Fact]
    public void Nothing_is_saved_before_the_tutorial_is_finished()
    {
        using var f = new BoardFixture(tutorialDone: false);
        f.Spawn(1, 0);
        // Elsewhere in these tests this call saves the board; here the unfinished tutorial has to
        // hold it back, so the key must not even exist.
        f.W.Scene.SetApplicationFocus(false);
        Assert.False(f.W.Scene.Save.HasKey(MergeSystem.ItemsKey));
    }

    [Fact]
    public void Dragging_follows_the_pointer_with_the_smoothing_step_and_allocates_nothing()
    {
        using var f = new BoardFixture(cols: 4, rows: 4);
        var a = f.Spawn(1, 0);
        f.Press(f.ScreenOfCell(0));
        // A held piece floats one unit above the board, so the point it moves towards is the
        // cell's centre raised by one.
        var goal = f.Grid.GetCell(15).Position + Vector3.UnitY;
        f.W.Scene.Input.SetPointer(f.ScreenOfCell(15), true);
        f.W.Step();
        var before = Vector3.Distance(f.Grid.GetCell(0).Position, goal);
        var after = Vector3.Distance(a.Transform.Position, goal);
        // A step of 58.5 % leaves 41.5 % of the distance, and the range allows a little to either
        // side of 0.415.
        Assert.InRange(after / before, 0.38f, 0.46f); // 58.5 % of the way each frame
        // These frames let the piece settle and warm up the code, so that one-time allocations do
        // not count in the sixty measured frames.
        for (int i = 0; i < 30; i++) f.W.Step();
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) f.W.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        Assert.True(Vector3.Distance(a.Transform.Position, goal) < 0.01f);
    }

    /// <summary>
    /// The template index is (level - 1) % 10, as levels start at 1 and the array at 0: level 10
    /// gives 9, level 11 gives 0 again and level 23 gives 22 % 10 = 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 9)]
    [InlineData(11, 0)]
    [InlineData(23, 2)]
    public void Templates_repeat_every_ten_levels(int level, int template)
    {
        var data = new MergeSystemData { itemPrefabs = new Item[10] };
        using var w = new TestWorld();
        for (int i = 0; i < 10; i++) data.itemPrefabs[i] = BoardFixture.Template<TestItem>(w.Scene, "t" + i);
        Assert.Same(data.itemPrefabs[template], data.GetItemPrefab(level));
    }
}
