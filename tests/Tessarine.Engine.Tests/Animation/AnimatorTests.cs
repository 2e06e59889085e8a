/*
 * Exercises Animator as a store of named triggers, floats and bools plus a current state with its
 * own clock. Tests address parameters both by name and by the ids hashed into static fields, which
 * must reach the same entry. Most start from Make, which puts an animator in a new scene, so no
 * parameters carry over between tests. State time moves only through scene.Frame, so the timing
 * tests step frames by hand and compare to three decimals, because many small float steps add up.
 */
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Hashed once and shared by the tests; each string must match the names passed as text below,
    /// or the id and name calls would address different parameters.
    /// </summary>
    private static readonly int Run = Animator.StringToHash("Run");
    private static readonly int Slide = Animator.StringToHash("Slide");
    private static readonly int Fall = Animator.StringToHash("Fall");
    private static readonly int Speed = Animator.StringToHash("Speed");
    private static readonly int Y = Animator.StringToHash("Y");

    /// <summary>
    /// Hands out the scene as well, for tests that must run frames; the others discard it.
    /// </summary>
    private static Animator Make(out Scene scene)
    {
        scene = new Scene(1);
        return scene.CreateObject("visitor").AddComponent<Animator>();
    }

    [Fact]
    public void Names_hash_to_stable_distinct_ids()
    {
        // The set drops duplicates, so equal counts prove the six ids differ; "run" beside "Run"
        // shows that case matters.
        var ids = new[] { Run, Slide, Fall, Speed, Y, Animator.StringToHash("run") };
        Assert.Equal(ids.Length, new HashSet<int>(ids).Count);
        // FNV-1a of "a": the same in every run, so ids may live in static fields and saved data
        Assert.Equal(unchecked((int)0xE40C292Cu), Animator.StringToHash("a"));
        Assert.Equal(0, Animator.StringToHash(""));
        Assert.Equal(0, Animator.StringToHash(null!));
    }

    [Fact]
    public void A_trigger_is_seen_by_its_first_reader_only()
    {
        var animator = Make(out _);
        // Declaring a trigger leaves it unset, so the first consume finds nothing.
        animator.AddTrigger("Run");
        Assert.False(animator.ConsumeTrigger(Run));

        animator.SetTrigger("Run");
        Assert.True(animator.IsTriggerSet(Run));
        Assert.True(animator.IsTriggerSet(Run)); // peeking leaves it set
        Assert.True(animator.ConsumeTrigger(Run));
        // Read by name after being consumed by id: both forms reach the same trigger, now spent.
        Assert.False(animator.ConsumeTrigger("Run"));

        // setting twice before anyone reads is still one trigger
        animator.SetTrigger(Slide);
        animator.SetTrigger(Slide);
        Assert.True(animator.ConsumeTrigger(Slide));
        Assert.False(animator.ConsumeTrigger(Slide));

        animator.SetTrigger(Fall);
        animator.ResetTrigger("Fall");
        Assert.False(animator.ConsumeTrigger(Fall));
        // triggers are independent of each other
        animator.SetTrigger(Run);
        Assert.False(animator.ConsumeTrigger(Fall));
        Assert.True(animator.ConsumeTrigger(Run));
    }

    [Fact]
    public void Floats_and_bools_keep_their_values_and_unknown_names_read_as_defaults()
    {
        var animator = Make(out _);
        Assert.Equal(0f, animator.GetFloat(Speed));
        Assert.False(animator.GetBool("Grounded"));
        Assert.Null(animator.GetParameterKind(Speed));

        // The second argument is the starting value, readable before any SetFloat.
        animator.AddFloat("Speed", 1f);
        Assert.Equal(1f, animator.GetFloat("Speed"));
        animator.SetFloat(Speed, 1.7f);
        animator.SetFloat("Y", -1f);
        // NaN is stored as 0 rather than ignored: Y held -1 just before and reads 0 below.
        animator.SetFloat(Y, float.NaN);
        animator.SetBool("Grounded", true);
        Assert.Equal(1.7f, animator.GetFloat(Speed));
        Assert.Equal(0f, animator.GetFloat(Y));
        Assert.True(animator.GetBool("Grounded"));
        Assert.Equal(AnimatorParameterKind.Float, animator.GetParameterKind(Speed));
        Assert.Equal(AnimatorParameterKind.Bool, animator.GetParameterKind(Animator.StringToHash("Grounded")));
        // Speed, Y and Grounded: setting an undeclared name creates it, while the reads of unknown
        // names above added nothing.
        Assert.Equal(3, animator.ParameterCount);

        // more parameters than the first arrays hold
        for (int i = 0; i < 20; i++) animator.SetFloat("extra" + i, i);
        Assert.Equal(1.7f, animator.GetFloat(Speed));
        Assert.Equal(19f, animator.GetFloat("extra19"));
        // The 3 earlier parameters plus the 20 extras; Speed keeping 1.7 shows that growth
        // preserves old values.
        Assert.Equal(23, animator.ParameterCount);
    }

    [Fact]
    public void Setting_a_trigger_raises_the_event_with_its_id()
    {
        var animator = Make(out _);
        var heard = new List<int>();
        animator.OnTrigger += heard.Add;
        animator.SetTrigger("Run");
        animator.SetTrigger(Fall);
        // Setting a float must not raise the event, so the list stays at two ids.
        animator.SetFloat(Speed, 2f);
        Assert.Equal(new[] { Run, Fall }, heard);
        // the event does not consume: a poller still sees the trigger
        Assert.True(animator.ConsumeTrigger(Run));
    }

    [Fact]
    public void State_time_runs_on_scaled_time_from_each_new_state()
    {
        var animator = Make(out var scene);
        int running = Animator.StringToHash("Running"), sliding = Animator.StringToHash("Sliding");
        animator.SetState(running);
        // 30 frames of 1/60 s give 0.5 s.
        for (int i = 0; i < 30; i++) scene.Frame(1f / 60f);
        Assert.Equal(running, animator.State);
        Assert.Equal(0.5f, animator.StateTime, 3);

        animator.SetState(running); // the same state again changes nothing
        Assert.Equal(0.5f, animator.StateTime, 3);

        animator.SetState("Sliding");
        // No frame has run since the change, so the new state's time is exactly 0.
        Assert.Equal((sliding, running, 0f), (animator.State, animator.PreviousState, animator.StateTime));
        scene.Time.TimeScale = 0.5f;
        // 60 frames of 1/60 s at half speed add 0.5 s, not 1 s.
        for (int i = 0; i < 60; i++) scene.Frame(1f / 60f);
        Assert.Equal(0.5f, animator.StateTime, 3);

        // the clock stops while the animator is off and runs on from there when it is back
        scene.Time.TimeScale = 1f;
        animator.GameObject.SetActive(false);
        for (int i = 0; i < 30; i++) scene.Frame(1f / 60f);
        Assert.Equal(0.5f, animator.StateTime, 3);
        animator.GameObject.SetActive(true);
        // 15 frames add 0.25 s to the 0.5 s held while inactive.
        for (int i = 0; i < 15; i++) scene.Frame(1f / 60f);
        Assert.Equal(0.75f, animator.StateTime, 3);
        // a copy of a running animator is as far into its state as its original
        var copy = scene.Instantiate(animator);
        Assert.Equal(animator.StateTime, copy.StateTime, 3);
        // The copy starts at 0.75 s and advances by itself to 1 s.
        for (int i = 0; i < 15; i++) scene.Frame(1f / 60f);
        Assert.Equal(1f, copy.StateTime, 3);
    }

    [Fact]
    public void Clones_have_their_own_parameters_and_event_targets()
    {
        var scene = new Scene(1);
        var template = scene.CreateTemplate("visitor").AddComponent<Animator>();
        template.AddTrigger("Run");
        template.AddFloat("Speed", 1f);
        var a = scene.Instantiate(template);
        var b = scene.Instantiate(template);
        // Only this clone is changed; the asserts check that neither its sibling nor the template
        // sees it.
        a.SetTrigger(Run);
        a.SetFloat(Speed, 3f);
        Assert.False(b.ConsumeTrigger(Run));
        Assert.Equal(1f, b.GetFloat(Speed));
        Assert.Equal(1f, template.GetFloat(Speed));
        Assert.Equal(3f, a.GetFloat(Speed));
    }

    [Fact]
    public void Calls_with_cached_ids_allocate_nothing()
    {
        var animator = Make(out var scene);
        int heard = 0;
        animator.OnTrigger += _ => heard++;
        void Step(int f)
        {
            animator.SetFloat(Speed, f * 0.01f);
            animator.SetFloat(Y, -f * 0.01f);
            // Every tenth frame sets a trigger, Run at 0, 20, 40 and Slide at 10, 30, 50; both are
            // consumed in the same step, so each set starts from a cleared trigger.
            if (f % 10 == 0) animator.SetTrigger(f % 20 == 0 ? Run : Slide);
            animator.ConsumeTrigger(Run);
            animator.ConsumeTrigger(Slide);
            animator.GetFloat(Speed);
            // Switches state every 15 frames, so the measured run covers real state changes as
            // well as repeats.
            animator.SetState(f % 30 < 15 ? Run : Fall);
            scene.Frame(1f / 60f);
        }
        // Warm-up: the 60 steps create the parameters and pass through every branch of Step, so
        // one-time allocations fall before the first reading.
        for (int f = 0; f < 60; f++) Step(f);
        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 240; f++) Step(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against an empty pass: zero bytes would mean little if the triggers had never
        // reached the listener.
        Assert.True(heard > 0);
    }
}
