/*
 * Checks what a single visitor earns, how its states restart and copy, and how its looks are
 * built. Income comes from BotIncome.ForLevel, and GiveMoney multiplies it by the level of the
 * piece, adds the product to the gold and raises the static Bot.OnPaid event. Tests that listen to
 * that event remove their handler in a finally block, because it outlives the park they create.
 * The state tests count animator triggers and spline listeners to see whether a state was properly
 * stopped before it started again.
 */
using System.Numerics;
using Tessarine.Content;
using Tessarine.Engine;
using Tessarine.Park;

namespace Tessarine.Tests.Park;

public class BotTests
{
    /// <summary>
    /// Levels of zero or below earn nothing, and a level too high for the number range gives the
    /// largest ulong.
    /// </summary>
    [Theory]
    [InlineData(-3, 0UL)]
    [InlineData(0, 0UL)]
    [InlineData(1, 2UL)]
    [InlineData(2, 9UL)]
    [InlineData(3, 31UL)]
    [InlineData(4, 104UL)]
    [InlineData(5, 351UL)]
    [InlineData(6, 1184UL)]
    [InlineData(7, 3996UL)]
    [InlineData(8, 13486UL)]
    [InlineData(9, 45515UL)]
    [InlineData(10, 153613UL)]
    [InlineData(int.MaxValue, ulong.MaxValue)]
    public void Income_by_level(int level, ulong income) => Assert.Equal(income, BotIncome.ForLevel(level));

    [Fact]
    public void Income_climbs_with_every_level_until_it_saturates_instead_of_wrapping()
    {
        ulong last = 0;
        for (int level = 1; level < 60; level++)
        {
            ulong income = BotIncome.ForLevel(level);
            // Equal neighbours are accepted just at the maximum. A wrapped value would be smaller
            // than the one before it and fail here.
            Assert.True(income > last || income == ulong.MaxValue, $"level {level}: {income} after {last}");
            last = income;
        }
        Assert.Equal(ulong.MaxValue, last);
    }

    [Fact]
    public void Giving_money_adds_level_times_income_to_gold_and_tells_the_pop_up()
    {
        using var park = new FakePark();
        // Level 2 earns 9, so paying for a piece of level 3 gives 3 * 9 = 27.
        var bot = park.Spawn(Vector3.Zero, level: 2);
        var paid = new List<(Bot, ulong)>();
        void OnPaid(Bot b, ulong amount) => paid.Add((b, amount));
        Bot.OnPaid += OnPaid;
        try
        {
            var changes = new List<ulong>();
            park.Currency.Gold.OnChanged.AddListener(changes.Add);
            bot.GiveMoney(3);
            Assert.Equal(27UL, park.Currency.Gold.Amount);
            Assert.Equal(new[] { 27UL }, changes);
            Assert.Equal(new[] { (bot, 27UL) }, paid);

            // Three times this income does not fit into a ulong: wrapping would give 2^63 - 3,
            // while the payment must stop at the maximum.
            bot.Income = ulong.MaxValue / 2;
            bot.GiveMoney(3);
            Assert.Equal(ulong.MaxValue, paid[^1].Item2);
        }
        finally
        {
            Bot.OnPaid -= OnPaid;
        }
    }

    [Fact]
    public void One_ride_pays_each_piece_as_it_is_crossed_and_the_pool_once_with_the_highest_level()
    {
        using var park = new FakePark();
        var bot = park.Spawn(FakePark.Entrance, level: 2);
        Assert.Equal(9UL, bot.Income);
        var paid = new List<ulong>();
        void OnPaid(Bot b, ulong amount) => paid.Add(amount);
        Bot.OnPaid += OnPaid;
        try
        {
            bot.StartSlide();
            // The walk back begins after the fall into the pool, so stopping there takes in one
            // complete ride. The limit of 600 steps keeps a stuck visitor from hanging the test.
            for (int i = 0; i < 60 * 10 && bot.CurrentAction is not Bot.MoveBackToStartState; i++) park.World.Step();
            Assert.IsType<Bot.MoveBackToStartState>(bot.CurrentAction);
            // With an income of 9 the pieces of level 2, 3 and 3 pay 18, 27 and 27. The pool then
            // pays 27 once, for the highest level, which makes 99.
            Assert.Equal(new ulong[] { 18, 27, 27, 27 }, paid);
            Assert.Equal(99UL, park.Currency.Gold.Amount);
        }
        finally
        {
            Bot.OnPaid -= OnPaid;
        }
    }

    [Fact]
    public void Starting_the_current_state_again_stops_and_restarts_it()
    {
        using var park = new FakePark();
        var bot = park.Spawn(new Vector3(0f, 5f, 0f));
        var falls = 0;
        int fall = Animator.StringToHash("Fall");
        bot.view.animator!.OnTrigger += id => { if (id == fall) falls++; };
        bot.StartFall();
        // The second call must run the start of the state again even though it is already current,
        // so the trigger fires twice.
        bot.StartFall();
        Assert.Equal(2, falls);

        bot.StartSlide();
        bot.StartSlide();
        // A restart that skipped the stop would leave the first listener in place and give 2.
        Assert.Equal(1, bot.movement.SplineFinishedListenerCount);
        bot.StartMerge(new Vector3(1f, 2f, 3f));
        Assert.Equal(0, bot.movement.SplineFinishedListenerCount);
        // One more Fall trigger has arrived since the count of 2, somewhere in the slide and merge
        // calls.
        Assert.Equal(3, falls);
        Assert.Equal(new Vector3(1f, 2f, 3f), bot.mergeState.mergePoint);
    }

    [Fact]
    public void A_copy_of_a_riding_visitor_rides_on_its_own()
    {
        using var park = new FakePark(triggers: false);
        var bot = park.Spawn(FakePark.Entrance);
        bot.StartSlideAt(0.8);
        park.World.Step();
        // The copy is taken in the middle of a ride, when the state machine, the state objects and
        // the spline listener are all in use.
        var copy = park.Scene.Instantiate(bot);

        Assert.Equal(1, bot.movement.SplineFinishedListenerCount);
        Assert.Equal(1, copy.movement.SplineFinishedListenerCount);
        Assert.NotSame(bot.slideState, copy.slideState);
        // If the copy still pointed at the original's state object, its steps would drive the
        // original visitor instead.
        Assert.Same(copy.slideState, copy.CurrentAction);

        for (int i = 0; i < 120; i++) park.World.Step();
        Assert.IsNotType<Bot.SlideState>(copy.CurrentAction);
        Assert.IsNotType<Bot.SlideState>(bot.CurrentAction);
    }

    [Fact]
    public void Six_looks_cycle_with_the_level_each_a_tagged_figure_with_a_capsule_and_posed_parts()
    {
        using var world = new TestWorld();
        var templates = VisitorArt.CreateTemplates(world.Scene);
        Assert.Equal(6, templates.Length);
        var bodies = new HashSet<Mesh>();
        foreach (var t in templates)
        {
            Assert.Equal("Bot", t.GameObject.Tag);
            Assert.False(t.GameObject.ActiveInHierarchy);
            Assert.NotNull(t.GetComponent<CapsuleCollider>());
            var pose = t.GetComponent<CharacterPose>()!;
            Assert.All(new[] { pose.model, pose.head, pose.armLeft, pose.armRight, pose.legLeft, pose.legRight }, Assert.NotNull);
            // The set keeps equal meshes once, so a count of 6 below proves that no two templates
            // share a body.
            bodies.Add(pose.model!.GetComponent<MeshRenderer>()!.Mesh!);
            Assert.Null(t.GameObject.Transform.GetComponentInChildren<MeshRenderer>(true)!.Mesh!.Validate());
        }
        Assert.Equal(6, bodies.Count);
        // Level 7 wraps to index (7 - 1) % 6 = 0: it shares the first look's mesh but must keep 7
        // as its level.
        var seventh = VisitorArt.CreateTemplate(world.Scene, 7);
        Assert.Same(templates[0].GetComponent<CharacterPose>()!.model!.GetComponent<MeshRenderer>()!.Mesh,
            seventh.GetComponent<CharacterPose>()!.model!.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(7, seventh.Level);
    }
}
