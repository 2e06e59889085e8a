/*
 * Covers GameEvent, whose listeners may change while it is being raised, and the scene's search
 * for listeners left behind by destroyed components. Ear is the subject of that search: its Mode
 * selects how it binds in OnEnable and whether it unbinds in OnDisable. EarHost sets it up, the
 * test destroys it, and FindListenersLeft then fills a list with one line for each leftover.
 * Ear.Everywhere is static and shared between tests, so a test that leaves a handler there has to
 * clear it.
 */
using Tessarine.Engine;
using System.Linq;

namespace Tessarine.Engine.Tests.Core;

public class GameEventTests
{
    [Fact]
    public void Removing_from_an_emptied_list_does_nothing()
    {
        var e = new GameEvent();
        int calls = 0;
        Action a = () => calls++;
        e.AddListener(a);
        e.RemoveListener(a);
        // The second removal finds nothing, and must neither throw nor push Count below zero.
        e.RemoveListener(a);
        e.Invoke();
        Assert.Equal(0, calls);
        Assert.Equal(0, e.Count);
    }

    [Fact]
    public void Changes_made_during_a_raise_count_from_the_next_raise()
    {
        var e = new GameEvent<int>();
        var heard = new List<string>();
        Action<int> late = v => heard.Add("late" + v);
        Action<int> second = v => heard.Add("second" + v);
        Action<int> first = v =>
        {
            heard.Add("first" + v);
            // Limited to the first raise, because otherwise late would be added a second time by
            // the next one.
            if (v == 1) { e.RemoveListener(second); e.AddListener(late); }
        };
        e.AddListener(first);
        e.AddListener(second);

        e.Invoke(1); // second still runs for the raise it was removed in; late waits for the next
        e.Invoke(2);
        Assert.Equal(new[] { "first1", "second1", "first2", "late2" }, heard);
    }

    [Fact]
    public void Raising_allocates_nothing()
    {
        var plain = new GameEvent();
        var carrying = new GameEvent<int>();
        int sum = 0;
        Action a = () => sum++;
        Action<int> b = v => sum += v;
        plain.AddListener(a);
        carrying.AddListener(b);
        // Raised once before measuring, so that one-time costs of a first call are not counted as
        // allocations of each raise.
        plain.Invoke();
        carrying.Invoke(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            plain.Invoke();
            carrying.Invoke(i);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the handlers really ran: 2 from the first raises, 100 from plain and 0 + 1 +
        // … + 99 = 4950 from carrying make 5052.
        Assert.True(sum > 100);
    }
}

public sealed class Bell : Behaviour
{
    public GameEvent Rang = new();
}

// listens the one way, or forgets to: Mode picks which fault it plants
public sealed class Ear : Behaviour
{
    /// <summary>
    /// Tidy binds through Subs and unbinds when disabled. The other three stay bound: through Subs,
    /// directly on the event without Subs knowing, or through Subs on the static event.
    /// </summary>
    public enum Mode { Tidy, NeverUnbinds, RawAddListener, NeverUnbindsStatic }

    /// <summary>
    /// Belongs to the class and not to a scene, so its handlers outlive the scene they came from.
    /// </summary>
    public static event Action? Everywhere;
    public static int EverywhereListeners => Everywhere?.GetInvocationList().Length ?? 0;

    public readonly Subscriptions Subs = new();
    public GameEvent? Source;
    public Mode How;
    public int Heard;

    private Action? hear;

    public void Hear() => Heard++;

    protected internal override void OnEnable()
    {
        hear ??= Hear; // one delegate, so that rebinding allocates nothing of the test's own
        if (How == Mode.RawAddListener) Source!.AddListener(hear);
        else if (How == Mode.NeverUnbindsStatic) Subs.BindStatic(hear, static h => Everywhere += h, static h => Everywhere -= h);
        else Subs.Bind(Source!, hear);
    }

    protected internal override void OnDisable()
    {
        // The other modes skip this, which leaves the listener that the tests expect to be
        // reported.
        if (How == Mode.Tidy) Subs.UnbindAll();
    }

    public static void RingEverywhere() => Everywhere?.Invoke();
    public static void ForgetEverywhere() => Everywhere = null;
}

public class ListenersLeftTests
{
    /// <summary>
    /// NeverUnbinds is reported twice, once by the Subscriptions that still holds the binding and
    /// once by the event that still holds the handler. The raw listener is known to the event
    /// alone, and the static event shows up through its Subscriptions.
    /// </summary>
    public static TheoryData<Ear.Mode, string[]> Plantings => new()
    {
        { Ear.Mode.NeverUnbinds, new[] { "Subscriptions on GameEvent → Ear.Hear (of 'ear')", "GameEvent → Ear.Hear (of 'ear')" } },
        { Ear.Mode.RawAddListener, new[] { "GameEvent → Ear.Hear (of 'ear')" } },
        { Ear.Mode.NeverUnbindsStatic, new[] { "Subscriptions on a class-wide event bound in Ear → Ear.Hear (of 'ear')" } },
    };

    [Theory]
    [MemberData(nameof(Plantings))]
    public void A_subscription_left_after_its_component_is_destroyed_is_named(Ear.Mode how, string[] expected)
    {
        var scene = new Scene(1);
        var ownEvent = new GameEvent(); // a class-wide event or one of a longer-lived object
        var ear = scene.CreateObject("ear").AddComponent<EarHost>().Ear(how, ownEvent);
        try
        {
            ownEvent.Invoke();
            Ear.RingEverywhere();
            // Both events are raised, but each mode binds to just one of them, so the count is 1
            // in each case and proves the ear was listening.
            Assert.Equal(1, ear.Heard);
            scene.Destroy(ear.GameObject);

            var left = new List<string>();
            scene.FindListenersLeft(left);
            // Both sides are sorted, so the order in which leftovers are found does not matter.
            Assert.Equal(expected.OrderBy(x => x), left.OrderBy(x => x));
        }
        finally
        {
            // Runs even when an assertion fails, so no handler stays on the static event for a
            // later test.
            Ear.ForgetEverywhere();
        }
    }

    [Fact]
    public void A_handler_bound_to_another_scenes_event_and_left_there_is_named_by_the_scene_it_belongs_to()
    {
        var home = new Scene(1);
        var other = new Scene(2);
        var bell = other.CreateObject("bell").AddComponent<Bell>();
        var ear = home.CreateObject("ear").AddComponent<EarHost>().Ear(Ear.Mode.RawAddListener, bell.Rang);
        home.Destroy(ear.GameObject);

        var left = new List<string>();
        other.FindListenersLeft(left);
        // The same list is passed on to the next search, so it has to be empty here for Single to
        // count the home scene's finding alone.
        Assert.Empty(left); // the bell's scene has nothing of its own left over
        home.FindListenersLeft(left);
        Assert.Equal("GameEvent → Ear.Hear (of 'ear')", Assert.Single(left));
    }

    [Fact]
    public void Tidy_components_leave_nothing_and_rebinding_does_not_grow_the_scenes_set()
    {
        var scene = new Scene(1);
        var bell = scene.CreateObject("bell").AddComponent<Bell>();
        var ear = scene.CreateObject("ear").AddComponent<EarHost>().Ear(Ear.Mode.Tidy, bell.Rang);
        // Each turn unbinds and binds again. These first three let any storage grow to its working
        // size before the 50 that are measured.
        for (int i = 0; i < 3; i++) { ear.Enabled = false; ear.Enabled = true; }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) { ear.Enabled = false; ear.Enabled = true; }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        bell.Rang.Invoke();
        // After 53 rebinds one raise is heard once, so no earlier binding was left behind.
        Assert.Equal(1, ear.Heard);
        Assert.Equal(0, allocated);

        scene.Destroy(ear.GameObject);
        var left = new List<string>();
        scene.FindListenersLeft(left);
        Assert.Empty(left);
        Assert.Equal(0, bell.Rang.Count);
    }
}

// adds the ear disabled first, so its source and mode are set before its first OnEnable
public sealed class EarHost : Behaviour
{
    public Ear Ear(Ear.Mode how, GameEvent source)
    {
        GameObject.SetActive(false);
        var ear = GameObject.AddComponent<Ear>();
        ear.How = how;
        ear.Source = source;
        // Activating the object runs the ear's first OnEnable, so the ear is already bound when it
        // is returned.
        GameObject.SetActive(true);
        return ear;
    }
}
