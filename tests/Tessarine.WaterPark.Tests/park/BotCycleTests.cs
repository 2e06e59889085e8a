/*
 * Drives visitors through the cycle of walking to the slide, sliding, falling and walking back,
 * and checks the order of states, the position on the route and the gold earned. A test puts a bot
 * into a starting state with one of its Start methods and then steps the park, often through Run,
 * which returns the states in the order they appeared. Where that list is compared with Loop by
 * index modulo four, the run has to begin in the walking state. Other tests replace or remove the
 * route, the back path or the queue point to see where the cycle goes then.
 */
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Park;

namespace Tessarine.Tests.Park;

public class BotCycleTests
{
    // Steps the park and writes down every change of state, checking the listener count on every frame.
    private static List<Type> Run(FakePark park, Bot bot, int frames) => Run(park, bot, frames, null);

    /// <summary>
    /// The state is read after a step, so a state entered and left within one step is missed. When
    /// goldAtHome is given, it receives the gold balance at each entry into the walk back, which is
    /// after the ride and the pool have paid.
    /// </summary>
    private static List<Type> Run(FakePark park, Bot bot, int frames, List<ulong>? goldAtHome)
    {
        var seen = new List<Type>();
        StateMachine.Action? last = null;
        for (int i = 0; i < frames; i++)
        {
            park.World.Step();
            var current = bot.CurrentAction;
            int listeners = bot.movement.SplineFinishedListenerCount;
            // These two states follow a spline and hold one listener for its end. A count of 2
            // would mean a restart without a clean-up, and a 1 in another state would mean a
            // listener left behind on exit.
            bool riding = current is Bot.SlideState || current is Bot.MoveBackToStartState;
            Assert.True(listeners == (riding ? 1 : 0), $"frame {i}: {listeners} spline listeners in {current?.GetType().Name}");
            // Because last starts as null, the state found after the first step is recorded too,
            // even if the bot was already in it before Run was called. That is why seen[0] is the
            // starting state.
            if (current != last)
            {
                seen.Add(current!.GetType());
                if (current is Bot.MoveBackToStartState) goldAtHome?.Add(park.Currency.Gold.Amount);
            }
            last = current;
        }
        return seen;
    }

    /// <summary>
    /// The order matters: tests compare entry i of a run with Loop[i % 4], so entry 5 must be the
    /// slide of the second round.
    /// </summary>
    private static readonly Type[] Loop =
    {
        typeof(Bot.MoveToSlidesState), typeof(Bot.SlideState), typeof(Bot.FallState), typeof(Bot.MoveBackToStartState),
    };

    [Fact]
    public void A_bought_visitor_walks_slides_falls_walks_back_and_climbs_again_for_many_loops_earning_every_ride()
    {
        using var park = new FakePark();
        var bot = park.Spawn(FakePark.Entrance + new Vector3(2f, 0f, 1f));
        bot.StartMoveToSlide();

        var goldAtHome = new List<ulong>();
        var seen = Run(park, bot, 60 * 120, goldAtHome);

        Assert.Equal(typeof(Bot.MoveToSlidesState), seen[0]);
        // Integer division drops an unfinished round: 23 recorded states count as 5 loops.
        int loops = seen.Count / 4;
        Assert.True(loops >= 5, $"only {loops} loops in two minutes: {string.Join(", ", seen.Select(t => t.Name))}");
        for (int i = 0; i < seen.Count; i++) Assert.Equal(Loop[i % 4], seen[i]);

        // income 9 on pieces 2, 3, 3 and a pool paying 3: 99 every ride, counted when the visitor gets home
        Assert.Equal(Enumerable.Range(1, goldAtHome.Count).Select(i => 99UL * (ulong)i), goldAtHome);
    }

    [Fact]
    public void A_restored_visitor_starts_sliding_mid_route_facing_along_it()
    {
        using var park = new FakePark();
        var bot = park.Spawn(Vector3.Zero);
        bot.StartSlideAt(0.5);

        // No step has been taken yet, so StartSlideAt itself must have changed the state and
        // placed and turned the visitor.
        Assert.IsType<Bot.SlideState>(bot.CurrentAction);
        var expected = park.Route.Spline.EvaluatePosition(0.5);
        Assert.True(Vector3.Distance(expected, bot.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Dot(bot.Transform.Forward, park.Route.Spline.EvaluateDirection(0.5)) > 0.99f);

        // Project turns a position into a fraction of the route, so a larger value after ten steps
        // means movement towards the end, not just movement.
        double before = park.Route.Spline.Project(bot.Transform.Position);
        park.World.Step(10);
        Assert.IsType<Bot.SlideState>(bot.CurrentAction);
        Assert.True(park.Route.Spline.Project(bot.Transform.Position) > before, "the rider moves on down the route");

        var seen = Run(park, bot, 60 * 20);
        Assert.DoesNotContain(typeof(Bot.IdleState), seen);
        // The visitor is still riding when Run begins, so seen[0] is the slide and seen[1] is
        // whatever follows it.
        Assert.Equal(typeof(Bot.FallState), seen[1]);
    }

    [Fact]
    public void Restored_visitors_land_on_random_points_of_the_route()
    {
        using var park = new FakePark();
        var fractions = new List<double>();
        for (int i = 0; i < 8; i++)
        {
            var bot = park.Spawn(Vector3.Zero);
            bot.StartSlideAtRandomPoint();
            Assert.IsType<Bot.SlideState>(bot.CurrentAction);
            double t = park.Route.Spline.Project(bot.Transform.Position);
            // The fraction is turned back into a point. A visitor beside the route would still
            // project onto it, but the point would then lie away from its position.
            Assert.True(Vector3.Distance(park.Route.Spline.EvaluatePosition(t), bot.Transform.Position) < 1e-3f, "on the route");
            fractions.Add(t);
        }
        // Eight draws need five different values, which leaves room for a few equal ones but
        // rejects a fixed starting point.
        Assert.True(fractions.Distinct().Count() > 4);
    }

    [Fact]
    public void A_route_rebuilt_under_a_rider_carries_it_on_from_its_projection_onto_the_new_route()
    {
        using var park = new FakePark();
        var bot = park.Spawn(Vector3.Zero);
        bot.StartSlideAt(0.3);
        park.World.Step(5);

        // the board changed: the route now bends off sideways after its first piece
        park.SetRoute(FakePark.Entrance, new Vector3(0f, 0.8f, 2f), new Vector3(-2f, 0.6f, 1f), new Vector3(-4f, 0.4f, 1f));
        // One step is enough for the rider to notice the new spline and move onto it, still in the
        // slide state.
        park.World.Step();
        var s = park.Route.Spline;
        double t = s.Project(bot.Transform.Position);
        Assert.True(Vector3.Distance(s.EvaluatePosition(t), bot.Transform.Position) < 1e-3f, "on the new route");
        Assert.IsType<Bot.SlideState>(bot.CurrentAction);

        // it leaves the new route at the new route's end
        for (int i = 0; i < 600 && bot.CurrentAction is Bot.SlideState; i++) park.World.Step();
        Assert.IsType<Bot.FallState>(bot.CurrentAction);
        // The loop above stops at the first step that leaves the slide, or after 600 steps, so the
        // visitor is still close to the last route point and has not dropped far.
        Assert.True(Vector3.Distance(new Vector3(-4f, 0.4f, 1f), bot.Transform.Position) < 0.3f, $"fell at {bot.Transform.Position}");
        // The straight line between the last two points, from (-2, 0.6, 1) to (-4, 0.4, 1), has a
        // unit direction with X of about -0.995.
        Assert.True(bot.movement.inertia.X < -0.9f, "carrying the new route's direction into the fall");
    }

    [Fact]
    public void On_a_stub_route_without_any_slide_the_visitor_drops_from_the_entrance_and_keeps_cycling()
    {
        using var park = new FakePark(triggers: false);
        // the two-point stub a path builds when its entrance holds no piece
        park.SetRoute(FakePark.Entrance, FakePark.Entrance + new Vector3(0f, 0f, -0.2f));
        var bot = park.Spawn(FakePark.Entrance + new Vector3(1.5f, 0f, 0f));
        bot.StartMoveToSlide();

        var seen = Run(park, bot, 60 * 60);

        int loops = seen.Count / 4;
        Assert.True(loops >= 3, string.Join(", ", seen.Select(x => x.Name)));
        for (int i = 0; i < seen.Count; i++) Assert.Equal(Loop[i % 4], seen[i]);
        // Without triggers no piece or pool is crossed, so even complete loops earn nothing.
        Assert.Equal(0UL, park.Currency.Gold.Amount);
    }

    [Fact]
    public void Without_a_back_path_the_visitor_walks_straight_back_to_the_entrance()
    {
        using var park = new FakePark(backPath: false, triggers: false);
        var bot = park.Spawn(FakePark.Entrance);
        bot.StartSlideAt(0.9);

        var seen = Run(park, bot, 60 * 30);
        // The walk back is left out of the cycle here, which is why the list is written out
        // instead of being compared with Loop.
        Assert.Equal(new[] { typeof(Bot.SlideState), typeof(Bot.FallState), typeof(Bot.MoveToSlidesState), typeof(Bot.SlideState) }, seen.Take(4));
    }

    /// <summary>
    /// The second speed is twelve times the first, so arrival must not depend on a step happening
    /// to end close to the target.
    /// </summary>
    [Theory]
    [InlineData(2.5f)]
    [InlineData(30f)]
    public void Fast_visitors_still_arrive_at_the_entrance_and_on_the_back_path(float speed)
    {
        using var park = new FakePark(triggers: false);
        var bot = park.Spawn(FakePark.Entrance + new Vector3(4f, -2f, 3f));
        bot.movement.SetSpeed(speed, false);
        bot.StartMoveToSlide();

        var seen = Run(park, bot, 60 * 60);
        // Counting slides shows that the visitor got back on; the order check below would also
        // pass for a list that stopped early.
        Assert.True(seen.Count(t => t == typeof(Bot.SlideState)) >= 3, string.Join(", ", seen.Select(x => x.Name)));
        for (int i = 0; i < seen.Count; i++) Assert.Equal(Loop[i % 4], seen[i]);
    }

    [Fact]
    public void A_back_path_whose_nearest_point_to_the_entrance_is_its_end_still_brings_the_visitor_home()
    {
        using var park = new FakePark(triggers: false);
        // The new back path ends at z 0. A visitor that joins it for the way home therefore has to
        // travel to its very end, where no further point follows.
        park.BackPath.SetPoints(new[] { FakePark.P(3f, -1f, -4f), FakePark.P(3f, -1f, 0f) });
        var bot = park.Spawn(FakePark.Entrance);
        bot.StartSlideAt(0.95);

        var seen = Run(park, bot, 60 * 40);
        // The first slide is the starting one, so three of them mean at least two successful
        // returns.
        Assert.True(seen.Count(t => t == typeof(Bot.SlideState)) >= 3, string.Join(", ", seen.Select(x => x.Name)));
    }

    [Fact]
    public void A_visitor_nobody_started_goes_idle_on_its_first_frame_and_one_that_was_started_keeps_its_state()
    {
        using var park = new FakePark();
        var idle = park.Spawn(new Vector3(5f, 0f, 5f));
        var walker = park.Spawn(new Vector3(-5f, 0f, 5f));
        walker.StartMoveToSlide();
        var at = idle.Transform.Position;

        park.World.Step(30);

        Assert.IsType<Bot.IdleState>(idle.CurrentAction);
        // Exact equality is intended: an idle visitor must not drift or fall at all during the 30
        // steps.
        Assert.Equal(at, idle.Transform.Position);
        Assert.IsType<Bot.MoveToSlidesState>(walker.CurrentAction);
    }

    [Fact]
    public void A_visitor_standing_at_the_entrance_gets_on_at_its_first_frame()
    {
        using var park = new FakePark();
        var bot = park.Spawn(FakePark.Entrance);
        bot.StartMoveToSlide();
        park.World.Step();
        Assert.IsType<Bot.SlideState>(bot.CurrentAction);
    }

    [Fact]
    public void A_visitor_without_a_path_stands_idle_whatever_it_is_asked()
    {
        using var park = new FakePark();
        var bot = park.Spawn(Vector3.Zero);
        // The null route is set before the first Start call, so that call already has to fall back
        // to idle instead of failing.
        bot.Route = null;
        bot.StartMoveToSlide();
        Assert.IsType<Bot.IdleState>(bot.CurrentAction);
        bot.StartSlideAtRandomPoint();
        bot.StartMoveBackToStart();
        bot.StartFall();
        // The three further requests are checked together after 200 steps, which also shows that
        // none of them takes effect later.
        park.World.Step(200);
        Assert.IsType<Bot.IdleState>(bot.CurrentAction);
    }

    [Fact]
    public void A_path_without_a_queue_point_is_entered_at_its_route_start_and_one_without_a_spline_drops_visitors_at_once()
    {
        using var park = new FakePark(triggers: false);
        park.Route.initialPoint = null!;
        var bot = park.Spawn(FakePark.Entrance + new Vector3(1f, 0f, 1f));
        bot.StartMoveToSlide();
        var seen = Run(park, bot, 60 * 30);
        for (int i = 0; i < seen.Count; i++) Assert.Equal(Loop[i % 4], seen[i]);
        // Eight entries are two full rounds; without this minimum an empty list would pass the
        // loop above.
        Assert.True(seen.Count >= 8);

        // Removing the spline as well leaves nothing to ride, so a slide that is asked for must
        // have turned into a fall by the next step.
        park.Route.spline = null!;
        bot.StartSlideAtRandomPoint();
        park.World.Step();
        Assert.IsType<Bot.FallState>(bot.CurrentAction);
    }
}
