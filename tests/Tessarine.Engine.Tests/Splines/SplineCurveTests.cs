/*
 * Exercises SplineCurve on its own, without a scene, by comparing its answers with hand-worked
 * figures, a dense scan or a second curve. A fraction from 0 to 1 measures distance along the
 * curve, so Project is tested as the reverse of Evaluate, and Travel must agree with
 * CalculateLength. Most curves come from the shared Routes helpers, and each test builds its own,
 * so no state passes between tests. Random probes use fixed seeds, so a failure repeats.
 * Comparisons are exact where ends or two search methods must agree, and have a tolerance where
 * float rounding is expected.
 */
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Splines;

public class SplineCurveTests
{
    /// <summary>
    /// Measures the straight-line distance between the two points, not each axis apart. A NaN in
    /// either vector makes the comparison false, so it fails the test instead of slipping through.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The ends are compared exactly because callers can rely on 0 and 1 giving the stored points
    /// themselves. Interior points have no known fraction, so each is projected first and the curve
    /// is evaluated there: if the curve missed a point, the nearest place on it would be farther
    /// off than Near allows.
    /// </summary>
    [Fact]
    public void Ends_are_the_first_and_last_points_and_every_point_is_passed_through()
    {
        var c = Routes.Curve(Routes.Bend);
        var s0 = c.Evaluate(0);
        var s1 = c.Evaluate(1);
        Assert.Equal(Routes.Bend[0], s0.Position);
        Assert.Equal(Routes.Bend[^1], s1.Position);
        Assert.Equal(0.0, s0.Percent);
        Assert.Equal(1.0, s1.Percent);
        foreach (var p in Routes.Bend) Near(p, c.EvaluatePosition(c.Project(p)));
    }

    /// <summary>
    /// The two pieces are 1 and 3 long, so the middle point lies at a quarter of the length, not at
    /// half. Fraction 0.8 of a length of 4 gives x = 3.2, well inside the second piece; a query
    /// that shared the fraction evenly between pieces would give other figures.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(0.25, 1f)]
    [InlineData(0.5, 2f)]
    [InlineData(0.8, 3.2f)]
    [InlineData(1.0, 4f)]
    public void A_straight_spline_with_uneven_points_is_even_by_length(double t, float x)
    {
        var c = Routes.Curve(new(0, 0, 0), new(1, 0, 0), new(4, 0, 0));
        Assert.Equal(4.0, c.Length, 6);
        Near(new Vector3(x, 0, 0), c.EvaluatePosition(t), 1e-5f);
        Near(Vector3.UnitX, c.EvaluateDirection(t), 1e-6f);
    }

    [Fact]
    public void A_rider_at_constant_speed_covers_equal_distances_on_a_bend()
    {
        var c = Routes.Curve(Routes.Bend);
        double step = 1.0 / 400;
        // The arc length one step should cover if fractions are even by distance: the whole length
        // divided by 400.
        double expected = c.Length * step;
        for (int i = 0; i < 400; i++)
        {
            double d = Vector3.Distance(c.EvaluatePosition(i * step), c.EvaluatePosition((i + 1) * step));
            // chords are a hair shorter than the arc; stepping by the curve parameter would be off by tens of percent
            Assert.InRange(d, expected * 0.99, expected * 1.01);
        }
    }

    [Fact]
    public void Direction_is_a_unit_tangent_and_the_normal_is_square_to_it()
    {
        var c = Routes.Curve(Routes.Bend);
        // Starting at 0.01 and ending at about 0.99 keeps t - 1e-4 and t + 1e-4 inside the curve,
        // so the chord below always spans both sides of t and is a fair estimate of the tangent.
        for (double t = 0.01; t < 1; t += 0.049)
        {
            var s = c.Evaluate(t);
            var chord = Vector3.Normalize(c.EvaluatePosition(t + 1e-4) - c.EvaluatePosition(t - 1e-4));
            Assert.Equal(1f, s.Direction.Length(), 4);
            // Both vectors are of unit length, so a dot product above 0.9999 means they differ by
            // less than one degree.
            Assert.True(Vector3.Dot(chord, s.Direction) > 0.9999f, $"at {t}: {s.Direction} vs {chord}");
            Assert.Equal(1f, s.Normal.Length(), 4);
            Assert.Equal(0f, Vector3.Dot(s.Normal, s.Direction), 4);
            Assert.True(s.Normal.Y > 0f, "the normal follows the points' up");
        }
    }

    [Fact]
    public void Project_round_trips_evaluate_and_is_exact_at_the_ends()
    {
        var c = Routes.Curve(Routes.Bend);
        // The value 1e-6 guards against snapping to the start: an answer of 0 would differ by
        // 1e-6, which is not below the 1e-6 limit, so it would fail.
        double[] fractions = [0.0, 1e-6, 0.01, 0.1, 0.2371, 0.5, 0.6662, 0.9, 0.999, 1.0];
        foreach (double t in fractions)
            Assert.True(Math.Abs(c.Project(c.EvaluatePosition(t)) - t) < 1e-6, $"{t} came back as {c.Project(c.EvaluatePosition(t))}");
        // The loop above allows a small error; these two ask for exactly 0 and 1 at the ends.
        Assert.Equal(0.0, c.Project(c.EvaluatePosition(0)));
        Assert.Equal(1.0, c.Project(c.EvaluatePosition(1)));
        // past the ends, along the end directions: exactly the ends, so a rider's "percent ≥ 1" test holds
        Assert.Equal(0.0, c.Project(Routes.Bend[0] - c.EvaluateDirection(0) * 3f));
        // A hundredth of a unit past the end is already enough to require exactly 1, so a rider
        // who barely overshoots still counts as finished.
        Assert.Equal(1.0, c.Project(Routes.Bend[^1] + c.EvaluateDirection(1) * 0.01f));
    }

    [Fact]
    public void Projection_moves_forward_along_a_curve()
    {
        var c = Routes.Curve(Routes.Bend);
        // Starts below the valid range so that the first projection, which may be exactly 0,
        // passes the strict comparison.
        double last = -1;
        for (int i = 0; i <= 300; i++)
        {
            // a point a little off the route, as a rider's look-ahead point would be
            var s = c.Evaluate(i / 300.0);
            double p = c.Project(s.Position + s.Normal * 0.05f);
            // The comparison is strict, so standing still fails as well as going back: a rider
            // whose projection repeated would be stuck.
            Assert.True(p > last, $"step {i}: {p} after {last}");
            last = p;
        }
    }

    /// <summary>
    /// Compares distances and not fractions, because two places on a curve can be equally near a
    /// probe and either one is then a right answer.
    /// </summary>
    [Theory]
    [InlineData("bend")]
    [InlineData("long column")]
    public void Project_finds_the_nearest_point_anywhere_and_within_a_range(string route)
    {
        var c = new SplineCurve();
        if (route == "bend") c.SetPoints(Routes.Curve(Routes.Bend).Points);
        else c.SetPoints(Routes.Column(15));
        const int n = 20000;
        var dense = new Vector3[n + 1];
        for (int i = 0; i <= n; i++) dense[i] = c.EvaluatePosition((double)i / n);
        var (min, max) = (dense[0], dense[0]);
        // Grows a box around the sampled curve; the probes below are scattered relative to it, so
        // they suit either route's size.
        foreach (var d in dense) (min, max) = (Vector3.Min(min, d), Vector3.Max(max, d));
        var rng = new Random(7);
        for (int q = 0; q < 200; q++)
        {
            // Each component runs from -0.2 up to 1.2, so some probes fall outside the box on
            // either side. The unit added to the box's size below keeps probes spread out even
            // along an axis where the curve is nearly flat.
            var f = new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()) * 1.4f - new Vector3(0.2f);
            var p = min + (max - min + Vector3.One) * f;
            // Even rounds search the whole curve. Odd rounds take a start below 0.5 and an end
            // less than 0.5 beyond it, so the range stays ordered and within 0 to 1.
            double a = q % 2 == 0 ? 0 : rng.NextDouble() * 0.5, b = q % 2 == 0 ? 1 : a + rng.NextDouble() * 0.5;
            float brute = float.MaxValue;
            // Rounding the start up and the end down keeps the scan to samples inside the range; a
            // sample just outside could be nearer than anything Project is allowed to return.
            for (int i = (int)Math.Ceiling(a * n); i <= (int)(b * n); i++) brute = MathF.Min(brute, Vector3.Distance(p, dense[i]));
            double t = c.Project(p, a, b);
            Assert.InRange(t, a, b);
            float got = Vector3.Distance(p, c.EvaluatePosition(t));
            // The check is one-sided because Project can land between two dense samples and be
            // nearer than both. The small margin covers float rounding.
            Assert.True(got <= brute + 1e-4f, $"{p} in {a:0.###}..{b:0.###}: projected {got}, nearest {brute}");
        }
    }

    // The projection passes over runs of chords whose box is farther than its best so far; it must land on the
    // very figures a scan of every chord gives, ties between chords included (a straight line's samples sit
    // exactly on two chords at once, and runs meet at some of them).
    [Theory]
    [InlineData("bend", 16)]
    [InlineData("long column", 16)]
    [InlineData("hairpin", 16)]
    [InlineData("hairpin", 7)]
    [InlineData("straight", 16)]
    public void Projection_by_runs_matches_a_scan_of_every_chord(string route, int samples)
    {
        var c = new SplineCurve { SamplesPerSegment = samples };
        if (route == "bend") c.SetPoints(Routes.Curve(Routes.Bend).Points);
        else if (route == "long column") c.SetPoints(Routes.Column(15));
        else if (route == "hairpin") c.SetPoints(Routes.Curve(new(0, 0, 0), new(4, 0, 0), new(5, 0, 1), new(4, 0, 2), new(0, 0, 2)).Points);
        else c.SetPoints(Routes.Curve(new(0, 0, 0), new(16, 0, 0)).Points);
        // Same samples and same points as the curve under test, so the only difference between the
        // two is how they search.
        var plain = new SplineCurve { SamplesPerSegment = samples, ScanEveryChord = true };
        plain.SetPoints(c.Points);
        var rng = new Random(11);
        var probes = new System.Collections.Generic.List<Vector3>();
        // The line is 16 units long with 16 samples per segment, so probes at whole x aim at the
        // joins between chords, where ties occur. The height cycles through 0, 0.5 and 1, placing
        // them on the line and off it.
        if (route == "straight")
            for (int k = 0; k <= 16; k++) probes.Add(new Vector3(k, k % 3 * 0.5f, 0));
        for (int i = 0; i < 3000; i++)
        {
            // The fraction runs from -0.05 to 1.05, so some probes gather around the two ends.
            var on = c.EvaluatePosition(rng.NextDouble() * 1.1 - 0.05);
            // One probe in ten strays up to 2 units on each axis, the rest up to 0.15. Near probes
            // let the search discard most runs early, while far ones leave several runs competing.
            float reach = i % 10 == 0 ? 4f : 0.3f;
            probes.Add(on + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * reach);
        }
        foreach (var p in probes)
        {
            // About one probe in three gets a partial range, starting below 0.6 and spanning less
            // than 0.4, so its end stays below 1. A start of 0 stands for the whole curve.
            double a = rng.Next(3) == 0 ? rng.NextDouble() * 0.6 : 0.0, b = a == 0.0 ? 1.0 : a + rng.NextDouble() * 0.4;
            // No precision is given, so the two fractions must be equal to the last bit; a tie
            // settled differently would show up here.
            Assert.Equal(plain.Project(p, a, b), c.Project(p, a, b));
            var (x, y) = (plain.ProjectSample(p), c.ProjectSample(p));
            Assert.True(x.Position == y.Position && x.Percent == y.Percent, $"{p}: {x.Position} at {x.Percent} by every chord, {y.Position} at {y.Percent} by runs");
        }
    }

    [Fact]
    public void Project_stays_inside_the_given_range()
    {
        // The line is 10 long, so x / 10 is the fraction. A probe at x = 1 would project to 0.1
        // and is held at 0.3.
        var c = Routes.Curve(new(0, 0, 0), new(10, 0, 0));
        Assert.Equal(0.3, c.Project(new Vector3(1, 1, 0), 0.3, 0.6), 9);
        // The bounds are given in reverse here: 0.9 is still held at 0.6, so their order must not
        // matter.
        Assert.Equal(0.6, c.Project(new Vector3(9, 0, 0), 0.6, 0.3), 9);
        Assert.Equal(0.45, c.Project(new Vector3(4.5f, 2, 0), 0.3, 0.6), 6);
        // The sample has to be limited along with its fraction: at 0.5 its position is x = 5, not
        // the unrestricted x = 9.
        var s = c.ProjectSample(new Vector3(9, 0, 0), 0, 0.5);
        Assert.Equal(0.5, s.Percent, 9);
        Near(new Vector3(5, 0, 0), s.Position);
    }

    [Fact]
    public void Lengths_add_up_over_sub_ranges()
    {
        // Each piece is a 3-4-5 step, so the line is 10 long and a quarter of it is 2.5. Swapping
        // the bounds gives the same positive length.
        var line = Routes.Curve(new(0, 0, 0), new(0, 3, 4), new(0, 6, 8));
        Assert.Equal(10.0, line.CalculateLength(), 6);
        Assert.Equal(2.5, line.CalculateLength(0.5, 0.75), 6);
        Assert.Equal(2.5, line.CalculateLength(0.75, 0.5), 6);

        var bend = Routes.Curve(Routes.Bend);
        // Neighbouring ranges share their bounds, so the three parts cover the curve with no gap
        // or overlap and must add up to its length.
        double parts = bend.CalculateLength(0, 0.3) + bend.CalculateLength(0.3, 0.71) + bend.CalculateLength(0.71, 1);
        Assert.Equal(bend.Length, parts, 9);
        // the table integrates the curve, so it is never shorter than the polyline through its points
        double chords = 0;
        for (int i = 1; i < Routes.Bend.Length; i++) chords += Vector3.Distance(Routes.Bend[i - 1], Routes.Bend[i]);
        Assert.InRange(bend.Length, chords, chords * 1.2);
    }

    /// <summary>
    /// The line is 10 long, so 2.5 units move the fraction by 0.25. A negative distance reverses
    /// the direction, and overshooting is held at an end: 0.9 plus 5 units would be 1.4 and gives
    /// 1. A NaN distance leaves the rider where it was.
    /// </summary>
    [Theory]
    [InlineData(0.0, 2.5f, SplineDirection.Forward, 0.25)]
    [InlineData(0.5, 2.5f, SplineDirection.Forward, 0.75)]
    [InlineData(0.5, 2.5f, SplineDirection.Backward, 0.25)]
    [InlineData(0.5, -2.5f, SplineDirection.Forward, 0.25)]
    [InlineData(0.9, 5f, SplineDirection.Forward, 1.0)]
    [InlineData(0.1, 5f, SplineDirection.Backward, 0.0)]
    [InlineData(1.0, 0f, SplineDirection.Forward, 1.0)]
    [InlineData(0.3, float.NaN, SplineDirection.Forward, 0.3)]
    public void Travel_moves_by_distance_and_stops_at_the_ends(double from, float distance, SplineDirection direction, double expected)
    {
        var c = Routes.Curve(new(0, 0, 0), new(4, 0, 0), new(10, 0, 0));
        Assert.Equal(expected, c.Travel(from, distance, direction), 9);
    }

    [Fact]
    public void Travel_along_a_bend_lands_at_the_distance_along_the_curve()
    {
        var c = Routes.Curve(Routes.Bend);
        // The straight lines between the bend's points already add up to about 10.5, so 1.5 units
        // from 0.2 finish well before the end and Travel is not cut short.
        double t = c.Travel(0.2, 1.5f);
        Assert.Equal(1.5, c.CalculateLength(0.2, t), 6);
    }

    /// <summary>
    /// In order: no points, a single point, several points in one place, and a right-angled path
    /// with each corner doubled. The first three have no length to divide by, and the last has
    /// zero-length pieces between real ones.
    /// </summary>
    public static TheoryData<Vector3[]> Degenerate => new()
    {
        Array.Empty<Vector3>(),
        new[] { new Vector3(1, 2, 3) },
        new[] { new Vector3(1, 2, 3), new Vector3(1, 2, 3), new Vector3(1, 2, 3) },
        new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(0, 0, 2), new Vector3(0, 0, 2), new Vector3(2, 0, 2), new Vector3(2, 0, 2) },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Degenerate_curves_answer_without_na_n(Vector3[] positions)
    {
        var c = Routes.Curve(positions);
        var probe = new Vector3(5, 5, 5);
        // NaN and fractions far outside 0 to 1 are included because queries must answer them too.
        double[] ts = [0, 0.25, 0.5, 1, double.NaN, -3, 7];
        foreach (double t in ts)
        {
            var s = c.Evaluate(t);
            // One non-finite component makes the whole sum non-finite, and opposite infinities add
            // to NaN, so a single test covers all three axes.
            Assert.True(float.IsFinite(s.Position.X + s.Position.Y + s.Position.Z), $"position at {t}");
            Assert.Equal(1f, s.Direction.Length(), 4);
            Assert.Equal(1f, s.Normal.Length(), 4);
            Assert.InRange(c.Project(probe), 0.0, 1.0);
            Assert.InRange(c.Travel(t, 1f), 0.0, 1.0);
        }
        // With no points the curve answers at the origin; otherwise its ends are the first and
        // last points, even when they coincide.
        var expectedStart = positions.Length > 0 ? positions[0] : Vector3.Zero;
        var expectedEnd = positions.Length > 0 ? positions[^1] : Vector3.Zero;
        Assert.Equal(expectedStart, c.EvaluatePosition(0));
        Assert.Equal(expectedEnd, c.EvaluatePosition(1));
    }

    [Fact]
    public void Repeated_points_add_no_length_and_keep_the_direction()
    {
        // Only the two 2-unit pieces have length, so the total is 4. Fraction 0.5 falls right on a
        // doubled point, where the difference between neighbours is zero and the direction must
        // still come out as +Z.
        var c = Routes.Curve(new(0, 0, 0), new(0, 0, 0), new(0, 0, 2), new(0, 0, 2), new(0, 0, 4), new(0, 0, 4));
        Assert.Equal(4.0, c.Length, 6);
        foreach (double t in new[] { 0.0, 0.5, 1.0 })
            Near(Vector3.UnitZ, c.EvaluateDirection(t), 1e-5f);
        Near(new Vector3(0, 0, 3), c.EvaluatePosition(0.75), 1e-5f);
    }

    [Fact]
    public void Bad_values_in_points_and_indexes_are_harmless()
    {
        // Starts with two points and should end with four: the add and the insert each contribute
        // one, while setting index 17 and removing index -1 change nothing.
        var c = Routes.Curve(new(0, 0, 0), new(0, 0, 1));
        c.AddPoint(new SplinePoint(new Vector3(float.NaN, 0, float.PositiveInfinity)) { Size = float.NaN });
        c.SetPoint(17, new SplinePoint(Vector3.One));
        c.RemovePoint(-1);
        // An index past the end appends, so this point becomes the last one, at index 3.
        c.InsertPoint(99, new SplinePoint(new Vector3(0, 0, 2)));
        Assert.Equal(4, c.Count);
        // The non-finite position was replaced as a whole by the origin, and the NaN size by 1.
        Assert.Equal(Vector3.Zero, c.GetPoint(2).Position);
        Assert.Equal(1f, c.GetPoint(2).Size);
        // Reading past the end gives the last point.
        Assert.Equal(new Vector3(0, 0, 2), c.GetPoint(1000).Position);
        Assert.True(double.IsFinite(c.Length));
    }

    [Fact]
    public void Explicit_tangents_shape_the_curve()
    {
        // The same two ends without tangents serve as the control: that curve stays straight, so
        // any bulge in the other comes from its tangents.
        var auto = Routes.Curve(new(0, 0, 0), new(4, 0, 0));
        var bent = new SplineCurve();
        bent.AddPoint(new SplinePoint(Vector3.Zero).WithTangent(new Vector3(0, 0, 8)));
        bent.AddPoint(new SplinePoint(new Vector3(4, 0, 0)).WithTangent(new Vector3(0, 0, -8)));
        Assert.Equal(0f, auto.EvaluatePosition(0.5).Z, 5);
        Assert.True(bent.EvaluatePosition(0.25).Z > 0.5f);
        Near(Vector3.UnitZ, bent.EvaluateDirection(0), 1e-5f);
        // The tangent at the last point is the direction of travel on arrival, so a curve that
        // leaves along +Z and comes back meets its end heading along -Z.
        Near(-Vector3.UnitZ, bent.EvaluateDirection(1), 1e-5f);
        // The straight distance is 4, so the extra length shows that the length follows the bulge.
        Assert.True(bent.Length > 5.0);
    }

    [Fact]
    public void Size_and_colour_blend_between_points()
    {
        var c = new SplineCurve();
        c.AddPoint(new SplinePoint(Vector3.Zero, Vector3.UnitY, 1f, new Color(0, 0, 0)));
        c.AddPoint(new SplinePoint(new Vector3(0, 0, 2), Vector3.UnitY, 3f, new Color(1, 0.5f, 0)));
        // Halfway along, size is midway between 1 and 3, red between 0 and 1, and green between 0
        // and 0.5, giving 2, 0.5 and 0.25.
        var s = c.Evaluate(0.5);
        Assert.Equal(2f, s.Size, 4);
        Assert.Equal(0.5f, s.Color.R, 4);
        Assert.Equal(0.25f, s.Color.G, 4);
    }

    [Fact]
    public void Version_counts_real_changes_only()
    {
        var c = new SplineCurve();
        int heard = 0;
        c.OnChanged += () => heard++;
        var pts = Routes.Column(3);
        c.SetPoints(pts);
        // Writing back equal points, all at once or singly, must leave the version at 1, because
        // users of the curve take a new version as a reason to redo work.
        c.SetPoints(pts);
        c.SetPoint(1, pts[1]);
        Assert.Equal(1, c.Version);
        // Three real changes follow: a moved point, a removed point and the first clear. The
        // second clear finds nothing to remove, so both counts stop at 4.
        c.SetPoint(1, new SplinePoint(Vector3.One));
        c.RemovePoint(0);
        c.Clear();
        c.Clear();
        Assert.Equal(4, c.Version);
        Assert.Equal(4, heard);
    }

    [Fact]
    public void Queries_allocate_nothing_once_the_table_is_built()
    {
        var c = new SplineCurve();
        c.SetPoints(Routes.Column(20));
        var probe = new Vector3(0.2f, 0f, -7f);
        // One round of queries before measuring, so that building the table is not counted against
        // them.
        double sink = c.Project(probe) + c.Evaluate(0.3).Percent + c.Travel(0.1, 0.2f);

        // Counts the current thread only, so tests running in parallel on other threads cannot
        // disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++)
        {
            double t = i / 2000.0;
            var s = c.Evaluate(t);
            sink += s.Position.X + c.EvaluatePosition(t).Z + c.EvaluateDirection(t).Y;
            sink += c.Project(probe + new Vector3(0, 0, i * 0.01f));
            sink += c.ProjectSample(s.Position).Percent;
            sink += c.Travel(t, 0.05f) + c.CalculateLength(0, t);
        }
        // Taken before the assertions, which may allocate on their own account.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(double.IsFinite(sink));
    }
}
