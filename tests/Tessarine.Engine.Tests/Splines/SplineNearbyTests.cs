using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Splines;

// A rider's projection, searched from its last answer, must be the whole curve's projection bit for bit: the
// game's scripted runs and saves depend on every visitor landing where it always did.
public class SplineNearbyTests
{
    public static TheoryData<string, int> Curves => new()
    {
        { "bend", 16 },
        { "long column", 16 },
        { "hairpin", 16 },
        { "hairpin", 7 },
        // samples that sit exactly on two chords at once, and points exactly as far from two chords
        { "straight", 16 },
        // a route that crosses itself: two far parts of it are equally near the crossing
        { "figure eight", 16 },
        // a walk that turns back beside itself, a hand's width from its own start
        { "back and forth", 4 },
    };

    private static SplineCurve Make(string route, int samples)
    {
        var c = new SplineCurve { SamplesPerSegment = samples };
        c.SetPoints(route switch
        {
            "bend" => Routes.Curve(Routes.Bend).Points,
            "long column" => Routes.Column(15),
            "hairpin" => Routes.Curve(new(0, 0, 0), new(4, 0, 0), new(5, 0, 1), new(4, 0, 2), new(0, 0, 2)).Points,
            "straight" => Routes.Curve(new(0, 0, 0), new(16, 0, 0)).Points,
            "figure eight" => Routes.Curve(new(0, 0, 0), new(2, 0, 2), new(4, 0, 0), new(2, 0, -2), new(0, 0, 0), new(-2, 0, 2), new(-4, 0, 0), new(-2, 0, -2), new(0, 0.001f, 0)).Points,
            _ => Routes.Curve(new(0, 0, 0), new(6, 0, 0), new(6.1f, 0, 0.05f), new(0.2f, 0, 0.1f)).Points,
        });
        return c;
    }

    private static void Same(SplineCurve c, Vector3 p, ref SplineHint hint)
    {
        var whole = c.ProjectSample(p);
        double t = c.ProjectNearby(p, ref hint, out var position, out var direction);
        Assert.True(t == whole.Percent && position == whole.Position && direction == whole.Direction,
            $"{p}: nearby {position} {direction} at {t:R}, whole {whole.Position} {whole.Direction} at {whole.Percent:R}");
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void Riders_land_where_the_whole_search_puts_them(string route, int samples)
    {
        var c = Make(route, samples);
        var rng = new Random(5);
        // riders as the park moves them: a step ahead along a facing that lags the bends, some slow, some fast
        foreach (float step in new[] { 0.004f, 0.042f, 0.15f, 0.6f })
        {
            int answers = c.NearbyAnswers, fallbacks = c.NearbyFallbacks;
            var hint = new SplineHint();
            var position = c.EvaluatePosition(0.0);
            var facing = c.EvaluateDirection(0.0);
            for (int frame = 0; frame < 4000; frame++)
            {
                var ahead = position + facing * step + new Vector3(rng.NextSingle() - 0.5f, 0f, rng.NextSingle() - 0.5f) * (step * 0.1f);
                Same(c, ahead, ref hint);
                double t = c.ProjectNearby(ahead, ref hint, out position, out var direction);
                facing = Vector3.Normalize(Vector3.Lerp(facing, direction, 0.2f));
                if (t >= 1.0) position = c.EvaluatePosition(0.0);
            }
            // at a walker's or a slider's pace most answers come from near the hint: the proof fails only near
            // ties (a point by a sample, where two chords meet); far faster riders leave the hint behind
            int near = c.NearbyAnswers - answers, whole = c.NearbyFallbacks - fallbacks;
            if (step < 0.1f) Assert.True(near > 3 * whole, $"a step of {step}: {near} answered nearby, {whole} by the whole search");
        }
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void Any_point_with_any_hint_gets_the_whole_searchs_answer(string route, int samples)
    {
        var c = Make(route, samples);
        var other = Make("bend", 16);
        var rng = new Random(11);
        var hint = new SplineHint();
        var probes = new List<Vector3>();
        // the sample points and the control points themselves, where chords meet
        for (int i = 0; i <= 64; i++) probes.Add(c.EvaluatePosition(i / 64.0));
        foreach (var pt in c.Points) probes.Add(pt.Position);
        for (int i = 0; i < 3000; i++)
        {
            var on = c.EvaluatePosition(rng.NextDouble() * 1.1 - 0.05);
            float reach = i % 10 == 0 ? 4f : i % 3 == 0 ? 0.001f : 0.3f;
            probes.Add(on + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * reach);
        }
        probes.Add(new Vector3(float.NaN, 0, 0));
        probes.Add(new Vector3(1e30f, -1e30f, 0));
        foreach (var p in probes)
        {
            // a hint from anywhere: the last answer, a random chord, another curve's
            switch (rng.Next(3))
            {
                case 0: hint.Interval = rng.Next(-5, 5000); break;
                case 1: other.ProjectNearby(p, ref hint, out _, out _); break;
            }
            Same(c, p, ref hint);
        }
    }

    [Fact]
    public void A_hint_from_before_the_curve_changed_is_not_trusted()
    {
        var c = Routes.Curve(new(0, 0, 0), new(4, 0, 0), new(8, 0, 0));
        var hint = new SplineHint();
        c.ProjectNearby(new Vector3(7.9f, 0, 0), ref hint, out _, out _);
        // the same chord now lies far from the point: the old hint must not be searched around
        c.SetPoints(Routes.Curve(new(8, 0, 0), new(4, 0, 0), new(0, 0, 0)).Points);
        Same(c, new Vector3(7.9f, 0, 0), ref hint);
        Assert.Equal(1.0 / 80, c.ProjectNearby(new Vector3(7.9f, 0, 0), ref hint, out _, out _), 6);
    }

    [Fact]
    public void A_nearby_projection_allocates_nothing()
    {
        var c = Routes.Curve(Routes.Bend);
        var hint = new SplineHint();
        // the first questions search the whole curve and make its chords' isolation, once
        c.ProjectNearby(Vector3.Zero, ref hint, out _, out _);
        c.ProjectNearby(Vector3.Zero, ref hint, out _, out _);
        double sink = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) sink += c.ProjectNearby(c.EvaluatePosition(i / 1000.0) + Vector3.UnitX * 0.01f, ref hint, out _, out _);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(double.IsFinite(sink));
    }
}
