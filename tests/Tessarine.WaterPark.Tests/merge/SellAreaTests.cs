/*
 * Tests selling a piece by dropping it in a trigger area beside the board. Board builds the
 * fixture with its areas and connects both sides; a test then drags a piece there and checks Gold,
 * the area's own list of pieces and its visibility. Drags into an area take 20 frames because the
 * piece trails the pointer and has to be inside the area itself. At least two pieces are needed
 * for an area to show, which is why the sale tests spawn a second one.
 */
using Tessarine.Engine;
using Tessarine.MergeSystem;

namespace Tessarine.Tests.Merge;

public class SellAreaTests
{
    /// <summary>A board of 3×2 cells with sell areas to the right of it (x = 8), overlapping when asked.</summary>
    private static (BoardFixture, SellArea[]) Board(int areas = 1, float areaX = 8f)
    {
        var made = new List<SellArea>();
        var f = new BoardFixture(beforeBoard: root =>
        {
            var s = root.Scene;
            for (int i = 0; i < areas; i++)
            {
                var go = s.CreateObject("sell " + i, root.Transform);
                // Each box is 3 wide and the centres are 0.5 apart, so at x = 8 the first spans
                // 6.5 to 9.5 and the second 7 to 10.
                go.Transform.Position = new Vector3(areaX + i * 0.5f, 1f, 0f);
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(3f, 3f, 3f);
                box.IsTrigger = true;
                var ui = s.CreateUIObject("sign " + i);
                var area = go.AddComponent<SellArea>();
                area.canvasGroup = ui.AddComponent<CanvasGroup>();
                area.fadeDuration = 0.2f;
                made.Add(area);
            }
        });
        f.Board.sellAreas = made.ToArray();
        // Initialize needs the finished board, so it cannot run in the callback above. The caller
        // owns the returned fixture and must dispose it.
        foreach (var a in made) a.Initialize(f.Board);
        return (f, made.ToArray());
    }

    /// <summary>
    /// x = 8.2 lies inside both boxes when two areas are made.
    /// </summary>
    private static Vector2 AreaScreen(BoardFixture f) => f.ScreenOf(new Vector3(8.2f, 0, 0));

    [Fact]
    public void A_piece_dropped_in_the_area_sells_for_half_its_price_rounded_down()
    {
        var (f, areas) = Board();
        using var _ = f;
        f.Board.idleProgress.initialPrice = 251; // level 1 at no progress costs exactly 251
        var a = f.Spawn(1, 0);
        f.Spawn(2, 1);
        f.Press(f.ScreenOfCell(0));
        Assert.True(areas[0].GameObject.ActiveSelf);
        f.DragAndRelease(AreaScreen(f), frames: 20);
        // 251 / 2 is 125.5, paid as 125. The sale is complete on release, with no further time
        // needed.
        Assert.Equal(125UL, f.Money.Gold.Amount);
        Assert.True(a.IsDestroyed);
        Assert.True(f.Grid.GetCell(0).IsFree);
        Assert.DoesNotContain(a, f.Board.Items);
        Assert.Empty(areas[0].Items);
        f.W.StepSeconds(0.4f);
        Assert.False(areas[0].GameObject.ActiveSelf); // faded out and hidden
    }

    [Fact]
    public void A_piece_dragged_in_and_out_again_is_not_sold()
    {
        var (f, areas) = Board();
        using var __ = f;
        var a = f.Spawn(1, 0);
        f.Spawn(2, 1);
        f.Press(f.ScreenOfCell(0));
        for (int i = 0; i < 20; i++) { f.W.Scene.Input.SetPointer(AreaScreen(f), true); f.W.Step(); }
        // Proves that the piece was registered in the area, so the missing sale below comes from
        // leaving it.
        Assert.Contains(a, areas[0].Items);
        f.DragAndRelease(f.ScreenOfCell(3), frames: 20);
        f.W.StepSeconds(0.3f);
        Assert.Equal(0UL, f.Money.Gold.Amount);
        Assert.Same(a, f.Grid.GetCell(3).Child);
    }

    [Fact]
    public void A_piece_inside_two_overlapping_areas_is_paid_once()
    {
        var (f, areas) = Board(areas: 2);
        using var _ = f;
        f.Spawn(3, 0);
        f.Spawn(2, 1);
        // The price of one sale; a payment from each area would double it.
        ulong price = f.Board.GetPrice(3) / 2;
        f.Press(f.ScreenOfCell(0));
        f.DragAndRelease(AreaScreen(f), frames: 20);
        Assert.Equal(price, f.Money.Gold.Amount);
        Assert.Empty(areas[0].Items);
        Assert.Empty(areas[1].Items);
    }

    [Fact]
    public void With_a_single_piece_or_before_the_tutorial_no_area_shows()
    {
        var (f, areas) = Board();
        using var _ = f;
        f.Spawn(1, 0);
        f.Press(f.ScreenOfCell(0));
        Assert.False(areas[0].GameObject.ActiveSelf);
        f.DragAndRelease(AreaScreen(f), frames: 20);
        Assert.Equal(0UL, f.Money.Gold.Amount);
        Assert.Single(f.Board.Items);

        // Two pieces are on the board now, so the unfinished tutorial alone keeps the area hidden.
        f.Spawn(1, 4);
        f.Level.IsTutorialCompleted = false;
        f.W.StepSeconds(0.3f);
        f.Press(f.ScreenOf(f.Board.Items[0].Transform.Position));
        Assert.False(areas[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_drop_that_merges_inside_an_area_earns_nothing()
    {
        // an area that reaches over the deck's right rim, and a release on that rim beside the twin on the edge cell
        var (f, areas) = Board(areaX: 6.5f);
        using var _ = f;
        f.Spawn(2, 0);
        f.Spawn(2, 2);
        f.Press(f.ScreenOfCell(0));
        // The area spans x = 5 to 8 here, and 5.4 is 1.4 past the centre of cell 2, so the release
        // counts both for the cell and for the area.
        f.DragAndRelease(f.ScreenOf(new Vector3(5.4f, 0, 0)), frames: 20);
        Assert.Contains(f.Board.Items[0], areas[0].Items);
        f.W.StepSeconds(0.3f);
        Assert.Equal(0UL, f.Money.Gold.Amount);
        // The merge wins over the sale: two pieces of level 2 became one of level 3, and no Gold
        // was paid.
        Assert.Equal(3, Assert.Single(f.Board.Items).Level);
    }
}
