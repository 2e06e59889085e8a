/*
 * Tests the board's cells and the groups of cells bought with gems, on boards of three to six
 * cells. Cells answer questions of place (nearest, sibling, free) and report changes through the
 * static Cell.OnChange and the grid's own OnChange. Groups lock and open several cells together,
 * and the grid turns the open ones into a list of ids for the save. AddGroup builds a group with
 * its button and cover; a test then lists it in cellsGroups itself.
 */
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.MergeSystem;

namespace Tessarine.Tests.Merge;

public class GridTests
{
    [Fact]
    public void Nearest_cell_ties_go_to_the_earlier_cell_and_locked_cells_take_part()
    {
        // The cells lie two units apart, with centres at x = 0, 2 and 4, so x = 1 and x = 3 are
        // exact ties.
        using var f = new BoardFixture(cols: 3, rows: 1);
        var g = f.Grid;
        Assert.Same(g.GetCell(0), g.GetClosestCell(new Vector3(1f, 0, 0))); // exactly between 0 and 1
        Assert.Same(g.GetCell(1), g.GetClosestCell(new Vector3(3f, 0, 0))); // exactly between 1 and 2
        g.GetCell(2).Lock();
        Assert.Same(g.GetCell(2), g.GetClosestCell(new Vector3(9f, 0, 0)));
    }

    [Fact]
    public void Locking_a_cell_of_one_park_leaves_the_same_cell_of_another_park_as_it_was()
    {
        using var w = new TestWorld();
        var s = w.Scene;
        var template = s.CreateTemplate("park");
        var tile = s.CreateObject("tile", template.Transform).AddComponent<MeshRenderer>();
        var shared = new Material("Tile", new Color(1f, 1f, 1f, 0.2f));
        // Both copies come from a template with this one material. Locking must tint a copy of it,
        // or one park's lock would darken the other park and the shared material too.
        tile.Material = shared;
        template.AddComponent<Cell>().bg = tile;
        var a = s.Instantiate(template).GetComponent<Cell>()!;
        var b = s.Instantiate(template).GetComponent<Cell>()!;
        w.Step();

        a.Lock();
        // Locking turns the colour black but keeps the alpha of 0.2; unlocking brings the white
        // back.
        Assert.Equal(new Color(0f, 0f, 0f, 0.2f), a.bg!.Material!.Color);
        Assert.Equal(new Color(1f, 1f, 1f, 0.2f), b.bg!.Material!.Color);
        Assert.Equal(new Color(1f, 1f, 1f, 0.2f), shared.Color);
        // Swaps the two states, so a colour remembered in common by both cells would show up here.
        b.Lock();
        a.Unlock();
        Assert.Equal(new Color(1f, 1f, 1f, 0.2f), a.bg.Material.Color);
        Assert.Equal(new Color(0f, 0f, 0f, 0.2f), b.bg.Material.Color);
        Assert.NotSame(a.bg.Material, b.bg.Material);
    }

    /// <summary>
    /// Cell 1 has its centre at x = 2. A point 10 units to the right gives a probe at x = 4, which
    /// is cell 2; from cell 2 the probe at x = 6 is still nearest to cell 2, so there is no
    /// sibling. An expected value of -1 stands for null.
    /// </summary>
    [Theory]
    [InlineData(1, 10f, 0f, 2)]   // towards the right neighbour
    [InlineData(1, -10f, 0f, 0)]  // towards the left one
    [InlineData(2, 10f, 0f, -1)]  // the board's edge: the nearest cell to the probe is itself
    [InlineData(1, 2f, 0f, 2)]    // a point on the neighbour
    [InlineData(1, 0f, -10f, 4)]  // downhill, the row below
    public void Sibling_lookup_probes_two_units_towards_the_point(int cell, float dx, float dz, int expected)
    {
        using var f = new BoardFixture(cols: 3, rows: 2);
        var c = f.Grid.GetCell(cell);
        var sibling = c.GetSibling(c.Position + new Vector3(dx, 0, dz));
        if (expected < 0) Assert.Null(sibling);
        else Assert.Same(f.Grid.GetCell(expected), sibling);
        // A point on the centre gives no direction to probe in, and the answer is null.
        Assert.Null(c.GetSibling(c.Position)); // its own centre
    }

    [Fact]
    public void Attaching_moves_an_item_across_and_raises_the_change_once_for_the_new_cell()
    {
        using var f = new BoardFixture(cols: 3, rows: 1);
        var item = f.Spawn(1, 0);
        var changed = new List<Cell>();
        int gridChanges = 0;
        Action<Cell> onCell = changed.Add;
        Action onGrid = () => gridChanges++;
        // Listening starts after the spawn, so the spawn's own change is not counted.
        // Cell.OnChange is static and outlives the fixture, which is why the finally block must
        // remove the listener even when an assertion fails.
        Cell.OnChange.AddListener(onCell);
        f.Grid.OnChange += onGrid;
        try
        {
            f.Grid.GetCell(2).Attach(item);
            // The emptied cell 0 raises no event of its own; a listener that cares about it has to
            // look at the grid.
            Assert.Equal(new[] { f.Grid.GetCell(2) }, changed);
            Assert.Equal(1, gridChanges);
            Assert.True(f.Grid.GetCell(0).IsFree);
            Assert.Same(f.Grid.GetCell(2), item.Cell);
            Assert.Equal(f.Grid.GetCell(2).Position, item.Transform.Position);
        }
        finally
        {
            Cell.OnChange.RemoveListener(onCell);
            f.Grid.OnChange -= onGrid;
        }
    }

    [Fact]
    public void A_locked_empty_cell_is_not_free_and_a_destroyed_item_counts_as_none()
    {
        using var f = new BoardFixture(cols: 3, rows: 1);
        f.Grid.GetCell(0).Lock();
        var item = f.Spawn(1, 1);
        // Cell 0 is locked and cell 1 is taken, which leaves cell 2 as the one free cell.
        Assert.Same(f.Grid.GetCell(2), f.Grid.GetFreeCell());
        Assert.Equal(1, f.Grid.FreeCellsCount);
        Assert.Equal(1, f.Grid.ItemsCount);
        // No frame runs after the Destroy: the cell must count as free and the item as gone at
        // once.
        f.W.Scene.Destroy(item.GameObject);
        Assert.True(f.Grid.GetCell(1).IsFree);
        Assert.Equal(0, f.Grid.ItemsCount);
    }

    /// <summary>
    /// Builds the button and the group while their objects are inactive and switches them on last,
    /// so code that runs on activation finds the label, price, cells and cover already set. The
    /// group is not yet known to the grid.
    /// </summary>
    private static CellsGroup AddGroup(BoardFixture f, int id, ulong price, params int[] cells)
    {
        var canvas = f.W.MakeCanvas();
        var rt = f.W.Rect("buy " + id, canvas.Transform, new Vector2(100 * id, 100), new Vector2(90, 90));
        rt.GameObject.SetActive(false);
        rt.GameObject.AddComponent<Image>();
        var label = f.W.Rect("label", rt, Vector2.Zero, new Vector2(90, 90)).GameObject.AddComponent<Text>();
        var button = rt.GameObject.AddComponent<HyperCasualButton>();
        button.Text = label;
        rt.GameObject.SetActive(true);

        var go = f.W.Scene.CreateObject("group " + id);
        go.SetActive(false);
        var cover = f.W.Scene.CreateObject("cover", go.Transform);
        var g = go.AddComponent<CellsGroup>();
        g.Id = id;
        g.price = price;
        g.cells = cells.Select(f.Grid.GetCell).ToArray();
        g.cover = cover;
        g.buyButton = button;
        go.SetActive(true);
        return g;
    }

    [Fact]
    public void Groups_start_locked_with_plain_prices_and_buying_takes_exactly_the_price()
    {
        using var f = new BoardFixture(cols: 3, rows: 2);
        var a = AddGroup(f, 1, 1500, 0, 1);
        var b = AddGroup(f, 2, 7, 2);
        var c = AddGroup(f, 3, 9, 5);
        f.Grid.cellsGroups = new[] { a, b, c };
        // An empty list of bought ids locks each listed group together with its cells and shows
        // its cover.
        f.Grid.InitializeCellGroups(new List<int>());
        Assert.All(f.Grid.cellsGroups, g => Assert.True(g.IsLocked && g.cover!.ActiveSelf));
        Assert.Equal("1500", a.buyButton!.Text!.Value);
        Assert.True(f.Grid.GetCell(0).IsLocked);

        // One gem short of the price of 7 changes nothing; exactly 7 is enough and leaves zero.
        f.Money.Gems.Set(6);
        b.Buy();
        Assert.True(b.IsLocked);
        f.Money.Gems.Set(7);
        b.Buy();
        Assert.False(b.IsLocked);
        Assert.False(b.cover!.ActiveSelf);
        Assert.Equal(0UL, f.Money.Gems.Amount);
        Assert.False(f.Grid.GetCell(2).IsLocked);
        Assert.Equal(new List<int> { 2 }, f.Grid.CreateSaveData());

        // The list replaces the earlier state instead of adding to it: group 3 opens, and group 2,
        // bought a moment ago, is locked again.
        f.Grid.InitializeCellGroups(new List<int> { 3 });
        Assert.False(c.IsLocked);
        Assert.True(b.IsLocked);
    }

    [Fact]
    public void The_buy_button_follows_the_gems_amount()
    {
        using var f = new BoardFixture(cols: 3, rows: 1);
        var g = AddGroup(f, 1, 5, 0);
        f.Grid.cellsGroups = new[] { g };
        f.W.Step();
        Assert.False(g.buyButton!.isInteractive);
        // No step follows, so the button has to react to the change of the amount itself and not
        // to a later frame.
        f.Money.Gems.Add(5);
        Assert.True(g.buyButton.isInteractive);
    }

    [Fact]
    public void A_group_change_reaches_only_the_grid_that_lists_the_group()
    {
        using var f = new BoardFixture(cols: 3, rows: 1);
        var g = AddGroup(f, 1, 5, 0);
        int changes = 0;
        f.Grid.OnChange += () => changes++;
        g.Lock();
        Assert.Equal(0, changes);
        // The same group is silent for this grid until it is listed here; after that its unlock
        // raises OnChange once.
        f.Grid.cellsGroups = new[] { g };
        g.Unlock();
        Assert.Equal(1, changes);
    }
}
