/*
 * Checks which slide pieces look at work and which look at rest, in a game started from saved
 * pieces. A piece works only when an unbroken run of pieces joins it to the entrance of an open
 * path. The second test moves pieces with Cell.Attach and steps the world once before looking
 * again.
 */
using Tessarine.Content;
using Tessarine.Engine;
using Tessarine.Park;

namespace Tessarine.Tests.Park;

using ItemData = Tessarine.MergeSystem.IMergeable.SaveData;

public class SlideAtWorkTests
{
    // The first path (column 1) open; columns 0 and 5 are storage, column 2 a path still shut.
    private static TestWorld Boot(params (int column, int row)[] pieces)
    {
        var items = new List<ItemData>();
        foreach (var (column, row) in pieces) items.Add(new ItemData(1, BoardBuilder.CellIndex(column, row)));
        return GameBoot.Start(before: w => w.Scene.Save.SetRecords(Tessarine.MergeSystem.MergeSystem.ItemsKey, items), settleSeconds: 0.3f);
    }

    private static Tessarine.MergeSystem.Grid Grid(TestWorld w) => w.Scene.FindObjectOfType<Tessarine.MergeSystem.Grid>()!;

    private static Slide At(TestWorld w, int column, int row) => (Slide)Grid(w).GetCell(BoardBuilder.CellIndex(column, row)).Child!;

    /// <summary>
    /// Water and pennant show at work and the rest base shows at rest, so a piece that shows both
    /// looks, or neither, fails.
    /// </summary>
    private static void AssertLook(Slide piece, bool atWork, string where)
    {
        Assert.True(atWork == piece.IsAtWork, where);
        Assert.Equal(atWork, piece.water!.ActiveSelf);
        Assert.Equal(atWork, piece.pennant!.ActiveSelf);
        Assert.Equal(!atWork, piece.restBase!.ActiveSelf);
    }

    [Fact]
    public void Pieces_on_an_open_route_work_and_the_rest_of_the_board_rests()
    {
        // Row 2 of column 1 is left empty, so the route ends after row 1 and the piece in row 3
        // rests although its path is open.
        using var w = Boot((1, 0), (1, 1), (1, 3), (0, 0), (5, 1));
        AssertLook(At(w, 1, 0), true, "entrance of the open path");
        AssertLook(At(w, 1, 1), true, "joined below it");
        AssertLook(At(w, 1, 3), false, "below a gap in the route");
        AssertLook(At(w, 0, 0), false, "left storage");
        AssertLook(At(w, 5, 1), false, "right storage");
    }

    [Fact]
    public void A_piece_moved_into_the_gap_wakes_the_pieces_below_and_one_moved_out_goes_to_rest()
    {
        using var w = Boot((1, 0), (1, 1), (1, 3), (0, 0));
        var stored = At(w, 0, 0);
        var below = At(w, 1, 3);
        Grid(w).GetCell(BoardBuilder.CellIndex(1, 2)).Attach(stored);
        w.Step();
        AssertLook(stored, true, "moved from storage into the route");
        AssertLook(below, true, "joined by the piece filling the gap");

        var second = At(w, 1, 1);
        // Taking out row 1 leaves rows 2 and 3 joined to each other but not to the entrance, so
        // only row 0 goes on working.
        Grid(w).GetCell(BoardBuilder.CellIndex(5, 0)).Attach(second);
        w.Step();
        AssertLook(second, false, "moved into storage");
        AssertLook(stored, false, "cut off from the entrance");
        AssertLook(At(w, 1, 0), true, "still at the entrance");
    }
}
