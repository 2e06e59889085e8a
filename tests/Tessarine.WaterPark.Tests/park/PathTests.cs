/*
 * Drives a park's paths through their public calls and through board changes, and checks the
 * route, the mesh, the waterfall and the warning sign that result. The tests share a pattern:
 * ParkFixture sets up the board, Put(level, column, row) lays pieces, StartPathBuild or a change
 * on the board builds the route, and stepping the world lets the deferred part finish. Expected
 * points come from Junction(column, row, step), where step -1 is the upper edge of a cell, 0 its
 * middle and 1 its lower edge. CountReady tells work done inside a call from work left to a later
 * frame.
 */
using Tessarine.Engine;
using Tessarine.MergeSystem;
using Tessarine.Park;
using Tessarine.Util;

namespace Tessarine.Tests.Park;

public class PathTests
{
    private static Vector3 Down(float d) => new(0f, -d, 0f);

    /// <summary>
    /// Counts the OnReady events raised while the action runs, and no others: the handler is
    /// removed in the finally block, so a second call on the same path starts from zero. Wrapping
    /// only StartPathBuild shows what is raised at once; wrapping a Step shows what is raised in
    /// the frame.
    /// </summary>
    private static int CountReady(Path p, Action during)
    {
        int n = 0;
        Action h = () => n++;
        p.OnReady += h;
        try { during(); }
        finally { p.OnReady -= h; }
        return n;
    }

    /// <summary>
    /// "empty" has no branch in the switch below: the board is simply left without pieces.
    /// </summary>
    public static TheoryData<string> NoRouteCases => new() { "empty", "locked", "held", "misses" };

    [Theory]
    [MemberData(nameof(NoRouteCases))]
    public void Without_a_usable_entrance_piece_the_route_is_the_stub_and_the_sign_pops_up(string entrance)
    {
        using var park = new ParkFixture();
        var path = park.Paths[0];
        switch (entrance)
        {
            case "locked":
                park.Cell(0, 0).Lock();
                break;
            // The piece at the entrance is picked up while another stays in the row below. The
            // route must still be the stub, so a piece further down does not serve as a start.
            case "held":
                park.Put(2, 0, 0);
                park.Put(2, 0, 1);
                park.F.Press(park.F.ScreenOfCell(0));
                Assert.True(park.F.Board.IsItemPicked);
                break;
            case "misses":
                var s = park.Put(2, 0, 0);
                // a segment lying across the cell: neither end is at the entrance
                s.splines[0].SetPoints(new[] { new SplinePoint(new Vector3(-1, 0.3f, 0)), new SplinePoint(new Vector3(1, 0.3f, 0)) }, SplineSpace.Local);
                break;
        }
        // Warnings are compared as a difference, so that any logged while the board was being set
        // up do not count against the build under test.
        int warningsBefore = park.Scene.Log.Entries.Count(e => e.Message == Slide.NoPointWarning);

        // The argument is true only in the held case, where a piece is in the player's hand during
        // the build.
        int raised = CountReady(path, () => path.StartPathBuild(entrance == "held"));

        Assert.Equal(1, raised); // before StartPathBuild returned
        Assert.False(path.IsReady);
        var start = path.InitialPoint!.Position;
        // The stub has two points: the path's initial point and one 0.2 further along -Z, the
        // direction in which the water runs.
        Assert.Equal(new[] { start, start + 0.2f * -Vector3.UnitZ }, ParkFixture.Positions(path));
        Assert.False(path.splineMesh!.Renderer!.Enabled);
        Assert.False(path.waterfall!.IsShown);
        // Only a piece that is present but has no point at the entrance logs the warning. An empty
        // or locked cell and a held piece are ordinary states and log nothing.
        Assert.Equal(entrance == "misses" ? 1 : 0, park.Scene.Log.Entries.Count(e => e.Message == Slide.NoPointWarning) - warningsBefore);
        // The sign needs time to grow, so it is checked after 0.3 seconds and not right after the
        // build; by then it has its full scale of 0.2.
        park.F.W.StepSeconds(0.3f);
        Assert.True(path.warningSign!.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0.2f), path.warningSign.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_piece_gives_its_segment_from_the_entrance_whichever_way_it_is_stored(bool storedUphill)
    {
        using var park = new ParkFixture();
        var path = park.Paths[0];
        var s = park.Put(1, 0, 0);
        // explicit tangents along the stored direction: riding it the other way must turn them round
        var stored = new[] { new Vector3(0, ParkFixture.H, 1), new Vector3(0, ParkFixture.H, 0), new Vector3(0, ParkFixture.H, -1) };
        var along = -Vector3.UnitZ;
        if (storedUphill)
        {
            Array.Reverse(stored);
            along = Vector3.UnitZ;
        }
        // The positions and the tangents are reversed together, so both cases describe the same
        // curve and must give the same route. Stored uphill, the points run from z = -1 to z = 1
        // with tangents along +Z, and the build has to turn both round.
        s.splines[0].SetPoints(stored.Select(p => new SplinePoint(p).WithTangent(along)).ToArray(), SplineSpace.Local);

        int raised = CountReady(path, () => path.StartPathBuild(false));

        // With a usable route StartPathBuild raises nothing itself, although IsReady and the
        // points are already set. The event comes in the next step, unlike the stub, which raises
        // it before the call returns.
        Assert.Equal(0, raised);
        Assert.True(path.IsReady);
        var route = path.Spline!.GetPoints();
        Assert.Equal(new[] { park.Junction(0, 0, -1), park.Junction(0, 0, 0), park.Junction(0, 0, 1) }, route.Select(p => p.Position));
        Assert.All(route, p => Assert.Equal((-Vector3.UnitZ, -Vector3.UnitZ), (p.TangentIn, p.TangentOut)));
        Assert.Equal(new[] { s }, path.Slides);

        raised = CountReady(path, () => park.F.W.Step());

        Assert.Equal(1, raised);
        // The meshes repeat ten times per unit of length. The piece runs from z = 1 to z = -1, a
        // length of 2, which gives 20 repeats; the literal 20 guards against a wrong length being
        // used on both sides of the comparison.
        int count = (int)(10 * path.Spline.CalculateLength(0, 1));
        Assert.Equal(20, count);
        Assert.Equal(count, path.splineMesh!.RepeatCount);
        Assert.Equal(count, path.waterMesh!.RepeatCount);
        Assert.True(path.splineMesh.Renderer!.Enabled);
        Assert.True(path.waterfall!.IsShown);
        var fall = path.waterfall.Transform.Position;
        // The waterfall hangs 0.085 below the last point of the route. The sum is in floats, so
        // the distance is compared with a small tolerance instead of exact equality.
        Assert.True(Vector3.Distance(park.Junction(0, 0, 1) + Down(0.085f), fall) < 1e-5f, $"waterfall at {fall}");
        Assert.Equal(path.waterfall.deckDrop, path.waterfall.Drop); // the board goes on below this piece
    }

    /// <summary>
    /// A route has one point at the entrance and two more for each piece, its middle and its end: 3
    /// pieces give 1 + 2 × 3 = 7 points.
    /// </summary>
    [Theory]
    [InlineData(3, false, 7, true)]  // the whole column: the last piece pours into the pool
    [InlineData(2, false, 5, false)] // the next cell is free
    [InlineData(2, true, 5, false)]  // the next cell is locked and empty
    [InlineData(1, false, 3, false)]
    public void A_column_of_pieces_joins_into_one_route_with_each_junction_once(int pieces, bool lockNext, int points, bool intoPool)
    {
        using var park = new ParkFixture();
        var path = park.Paths[0];
        // Levels 5 and 5 make a tie for the highest. With one piece the answer is index 0, and
        // with two or three it is index 1, which is what Math.Min(1, pieces - 1) yields below.
        int[] levels = { 3, 5, 5 };
        var placed = new List<Slide>();
        for (int r = 0; r < pieces; r++) placed.Add(park.Put(levels[r], 0, r));
        if (lockNext) park.Cell(0, pieces).Lock();

        path.StartPathBuild(false);
        park.F.W.Step();

        // The start of each later piece is the end of the one before it, so only the first piece
        // contributes its start. Adding it for each piece would double the junctions.
        var expected = new List<Vector3> { park.Junction(0, 0, -1) };
        for (int r = 0; r < pieces; r++)
        {
            expected.Add(park.Junction(0, r, 0));
            expected.Add(park.Junction(0, r, 1));
        }
        Assert.Equal(points, expected.Count);
        Assert.Equal(expected, ParkFixture.Positions(path));
        Assert.Equal(placed, path.Slides);
        // of the two level 5 pieces, the one nearer the entrance
        Assert.Same(placed[Math.Min(1, pieces - 1)], path.GetHighestLevelSlide());
        Assert.Equal(intoPool, path.waterfall!.Drop == path.waterfall.poolDrop);

        // markers: the entrance, every junction between pieces and the end, replaced (not added to) by a rebuild
        int Marks() => DebugX.Segments.ToArray().Count(sg => sg.Owner == path) / 3;
        // Marks divides by three because a marker consists of three segments. Two pieces have an
        // entrance, one junction and an end, so 3 markers and 9 segments.
        Assert.Equal(pieces + 1, Marks());
        path.StartPathBuild(false);
        Assert.Equal(pieces + 1, Marks());
    }

    [Fact]
    public void Holding_a_piece_cuts_the_route_there_and_dropping_it_back_mends_it()
    {
        using var park = new ParkFixture();
        var path = park.Paths[0];
        var top = park.Put(1, 0, 0);
        var middle = park.Put(4, 0, 1);
        park.Put(2, 0, 2);
        park.F.W.Step();
        Assert.Equal(7, path.Spline!.Count);

        park.F.Press(park.F.ScreenOfCell(park.F.Grid.GetIndex(park.Cell(0, 1))));

        Assert.Same(middle, park.F.Board.PickedItem);
        // Only the top piece carries water now. The bottom one is still on the board but cannot be
        // reached past the gap.
        Assert.Equal(new[] { park.Junction(0, 0, -1), park.Junction(0, 0, 0), park.Junction(0, 0, 1) }, ParkFixture.Positions(path));
        // The held piece still counts in Slides, and so for the highest level, although the route
        // stops before it. Slides can therefore be longer than the route suggests.
        Assert.Equal(new[] { top, middle }, path.Slides);
        Assert.Same(middle, path.GetHighestLevelSlide());
        Assert.True(path.IsReady);

        // Releasing over the cell the piece came from puts it back, and the route returns to 1 + 2
        // × 3 = 7 points.
        park.F.DragAndRelease(park.F.ScreenOfCell(park.F.Grid.GetIndex(park.Cell(0, 1))), 2);
        park.F.W.StepSeconds(0.3f);

        Assert.False(park.F.Board.IsItemPicked);
        Assert.Equal(7, path.Spline.Count);
        Assert.Equal(3, path.Slides.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Of_two_rebuilds_in_one_frame_only_the_second_finishes(bool secondHasRoute)
    {
        using var park = new ParkFixture();
        var path = park.Paths[0];
        park.Put(1, 0, 0);
        park.F.W.Step();

        int raised = CountReady(path, () =>
        {
            path.StartPathBuild(false);
            if (!secondHasRoute) park.Cell(0, 0).DestroyChild(); // raises nothing: only the next build sees it
            path.StartPathBuild(false);
            park.F.W.Step(2);
        });

        // One event in either case. If both builds have a route, only the second one's finish is
        // raised; if the second has none, it raises at once and the first one's pending finish
        // must not follow. The two steps above give a stray finish time to show itself.
        Assert.Equal(1, raised);
        Assert.Equal(secondHasRoute, path.IsReady);
        Assert.Equal(secondHasRoute, path.splineMesh!.Renderer!.Enabled);
        Assert.Equal(secondHasRoute, path.waterfall!.IsShown);
        park.F.W.StepSeconds(0.3f);
        Assert.Equal(!secondHasRoute, path.warningSign!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_closed_chain_of_cells_ends_where_it_closes()
    {
        using var park = new ParkFixture(cols: 2, rows: 2);
        float h = ParkFixture.H;
        SplinePoint[] Seg(Vector3 a, Vector3 b) => new[] { new SplinePoint(a), new SplinePoint(b) };
        var top = new Vector3(0, h, 1);
        var bottom = new Vector3(0, h, -1);
        var left = new Vector3(-1, h, 0);
        var right = new Vector3(1, h, 0);
        var a = park.Put(1, 0, 0);
        var b = park.Put(1, 1, 0);
        var d = park.Put(1, 1, 1);
        var c = park.Put(1, 0, 1);
        // round the four cells clockwise, and the first piece takes the water on again from below
        a.splines[0].SetPoints(Seg(top, right), SplineSpace.Local);
        // The first piece gets a second segment, from the bottom edge to the right, so that the
        // chain could go round again. Without it the route would stop for lack of an entrance and
        // the test would not prove that a visited piece ends it.
        var again = park.Scene.CreateObject("again", a.Transform).AddComponent<Spline>();
        again.Space = SplineSpace.Local;
        again.SetPoints(Seg(bottom, right), SplineSpace.Local);
        a.splines = new[] { a.splines[0], again };
        b.splines[0].SetPoints(Seg(left, bottom), SplineSpace.Local);
        d.splines[0].SetPoints(Seg(top, left), SplineSpace.Local);
        c.splines[0].SetPoints(Seg(right, top), SplineSpace.Local);

        park.Paths[0].StartPathBuild(false);

        // The water goes a, b, d, c and meets a again from below. The route stops there with five
        // points, the start and one end per piece, and the last lies on the lower edge of a's
        // cell.
        Assert.Equal(new[] { a, b, d, c }, park.Paths[0].Slides);
        Assert.Equal(5, park.Paths[0].Spline!.Count);
        Assert.Equal(park.Junction(0, 0, 1), park.Paths[0].Spline!.GetPoint(4).Position);
    }

    [Fact]
    public void A_locked_path_darkens_its_cells_closes_its_pool_and_leaves_its_sign_alone()
    {
        using var park = new ParkFixture();
        var path = park.Paths[1];
        var open = park.Cell(1, 0).bg!.Material!.Color;
        Assert.False(path.IsLocked); // the level opened it

        path.Lock();
        path.StartPathBuild(false);
        path.ShowWarning();
        park.F.W.StepSeconds(0.3f);

        Assert.True(path.IsLocked);
        Assert.All(path.cells, c => Assert.True(c.IsLocked));
        var dark = park.Cell(1, 2).bg!.Material!.Color;
        // Darker is judged by the sum of the three colour channels, so the test does not depend on
        // the exact shade.
        Assert.True(dark.R + dark.G + dark.B < open.R + open.G + open.B, $"{dark} is not darker than {open}");
        Assert.True(park.Finishes[1].IsLocked);
        // the sign was up when the path was locked: it stays as it was
        Assert.True(path.warningSign!.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0.2f), path.warningSign.LocalScale);
        // Locking is confined to the path's own column; the neighbouring cells stay open.
        Assert.False(park.Cell(0, 0).IsLocked);

        path.Unlock();

        Assert.All(path.cells, c => Assert.False(c.IsLocked));
        Assert.Equal(open, park.Cell(1, 2).bg!.Material!.Color);
        Assert.False(park.Finishes[1].IsLocked);
    }

    [Fact]
    public void The_level_builds_every_path_at_start_and_rebuilds_them_in_the_same_frame_as_a_board_change()
    {
        using var park = new ParkFixture();
        // With an empty board each path has been built to the two-point stub without any step
        // being made here.
        Assert.All(park.Paths, p =>
        {
            Assert.Same(park.Builder, p.Parent);
            Assert.False(p.IsReady);
            Assert.Equal(2, p.Spline!.Count);
        });

        park.Put(1, 1, 0); // the grid's change event, not a frame, updates the route

        Assert.True(park.Paths[1].IsReady);
        Assert.Equal(3, park.Paths[1].Spline!.Count);
        Assert.False(park.Paths[0].IsReady);

        // A disabled level no longer reacts to board changes. The second piece would lengthen the
        // route to 5 points, so a count still at 3 shows that no rebuild took place.
        park.Level.Enabled = false;
        park.Put(1, 1, 1);
        Assert.Equal(3, park.Paths[1].Spline!.Count);
    }

    [Fact]
    public void Settled_routes_cost_nothing_per_frame()
    {
        using var park = new ParkFixture();
        for (int r = 0; r < 3; r++) park.Put(r + 1, 0, r);
        // This column has a piece but none at its entrance, so the measurement covers a path
        // without a route as well as a complete one.
        park.Put(1, 1, 1);
        // Pop-ups and deferred builds have to finish first, since their allocations would
        // otherwise fall inside the measured frames.
        park.F.W.StepSeconds(0.5f);
        park.F.W.Step(10);

        // The counter covers this thread alone, so tests running in parallel on other threads do
        // not disturb it. A single object allocated in any of the 60 frames fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        park.F.W.Step(60);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(park.Paths[0].IsReady);
    }
}
