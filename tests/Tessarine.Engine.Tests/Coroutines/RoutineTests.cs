/*
 * Checks how a scene runs coroutines: when a wait resumes, what a handle reports, and how a
 * routine ends. World builds a scene with one Owner, and the iterators write to its log, where an
 * entry carries the frame it was written in. The tests start a routine, advance the scene frame by
 * frame and compare the log with the expected entries, so a step that runs too early, too late or
 * twice shows up as a wrong stamp.
 */
using System.Linq;
using Tessarine.Engine;
using Tessarine.Engine.Tests.Core;

namespace Tessarine.Engine.Tests.Coroutines;

public class RoutineTests
{
    private sealed class Owner : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// The stamp is the scene's frame count, which is 0 until the first frame has run, so
        /// "begin@0" means the step ran inside StartCoroutine.
        /// </summary>
        public void Add(string s) => Log.Add($"{s}@{Scene.Time.FrameCount}");
    }

    private static (Scene, Owner) World()
    {
        var scene = new Scene(1);
        return (scene, scene.CreateObject("owner").AddComponent<Owner>());
    }

    private static IEnumerator<Wait> WaitOnce(Owner o, Wait wait)
    {
        o.Add("begin");
        yield return wait;
        o.Add("resumed");
    }

    /// <summary>
    /// The loop has no exit, so the finally entry appears only when the iterator is disposed from
    /// outside.
    /// </summary>
    private static IEnumerator<Wait> Forever(Owner o, string name)
    {
        try
        {
            while (true)
            {
                o.Add(name);
                yield return Wait.NextFrame;
            }
        }
        finally
        {
            o.Add(name + ".finally");
        }
    }

    /// <summary>
    /// The scaled wait needs 0.5 s of scene time: 30 frames at scale 1, 60 at scale 0.5, and never
    /// at scale 0, which -1 stands for. The realtime wait takes 30 frames at both scales given.
    /// </summary>
    [Theory]
    [InlineData("seconds", 1f, 30)]
    [InlineData("seconds", 0.5f, 60)]
    [InlineData("seconds", 0f, -1)]
    [InlineData("real", 0f, 30)]
    [InlineData("real", 2f, 30)]
    [InlineData("next", 1f, 1)]
    public void Timed_waits_resume_in_the_frame_their_time_is_up(string kind, float timeScale, int expectedFrame)
    {
        var (scene, o) = World();
        scene.Time.TimeScale = timeScale;
        var wait = kind switch
        {
            "seconds" => Wait.ForSeconds(0.5f),
            "real" => Wait.ForSecondsRealtime(0.5f),
            _ => Wait.NextFrame,
        };

        var handle = o.StartCoroutine(WaitOnce(o, wait));
        Assert.Equal(new[] { "begin@0" }, o.Log); // the first step runs at once
        // 90 frames go well past the latest expected resume at 60, so the frozen case has had time
        // to fail.
        scene.Frames(90);

        Assert.Equal(expectedFrame < 0 ? new[] { "begin@0" } : new[] { "begin@0", $"resumed@{expectedFrame}" }, o.Log);
        Assert.Equal(expectedFrame < 0, handle.IsRunning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Until_and_while_check_their_condition_in_each_routine_step(bool until)
    {
        var (scene, o) = World();
        // The flag starts at the value that keeps the wait going: false for Until, true for While.
        bool flag = !until;
        o.StartCoroutine(WaitOnce(o, until ? Wait.Until(() => flag) : Wait.While(() => flag)));
        scene.Frames(3);
        Assert.Single(o.Log);

        flag = !flag;
        // Three frames passed while waiting, so the resume must carry the stamp of frame 4.
        scene.Frame(SceneExtensions.Dt);

        Assert.Equal(new[] { "begin@0", "resumed@4" }, o.Log);
    }

    [Fact]
    public void A_stale_handle_cannot_stop_the_routine_that_reused_its_slot()
    {
        var (scene, o) = World();
        var first = o.StartCoroutine(Forever(o, "a"));
        o.StopCoroutine(first);
        var second = o.StartCoroutine(Forever(o, "b"));

        o.StopCoroutine(first);
        scene.Frame(SceneExtensions.Dt);

        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        // "a.finally@0" shows that stopping disposes the iterator at once, without waiting for the
        // next frame.
        Assert.Equal(new[] { "a@0", "a.finally@0", "b@0", "b@1" }, o.Log);
        Assert.False(Routine.None.IsRunning);
        o.StopCoroutine(Routine.None);
        Assert.Equal(1, scene.Coroutines.Count);
    }

    [Fact]
    public void A_routine_stopped_from_inside_its_own_step_ends_after_that_step()
    {
        var (scene, o) = World();
        // The first step runs inside StartCoroutine, before the handle is assigned here, so the
        // body may use it only after its first yield.
        Routine self = default;
        IEnumerator<Wait> Body()
        {
            try
            {
                o.Add("step");
                yield return Wait.NextFrame;
                o.Add("step");
                o.StopCoroutine(self);
                // The handle reports the stop at once, yet the body runs on to its next yield
                // before finally is executed.
                Assert.False(self.IsRunning);
                o.Add("after stop");
                yield return Wait.NextFrame;
                o.Add("never");
            }
            finally { o.Add("finally"); }
        }
        self = o.StartCoroutine(Body());

        scene.Frames(3);

        Assert.Equal(new[] { "step@0", "step@1", "after stop@1", "finally@1" }, o.Log);
        Assert.Equal(0, scene.Coroutines.Count);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("destroy from its own step")]
    public void Finally_runs_when_the_routine_is_cut_short(string how)
    {
        var (scene, o) = World();
        var h = o.StartCoroutine(Forever(o, "r"));
        if (how == "destroy from its own step")
        {
            // Killer is started after the "r" routine, so in frame 1 "r" logs its step before the
            // owner is destroyed. Killer lives on the same owner and must be gone from the count
            // too.
            IEnumerator<Wait> Killer() { yield return Wait.NextFrame; scene.Destroy(o.GameObject); o.Add("killed"); }
            o.StartCoroutine(Killer());
        }
        scene.Frame(SceneExtensions.Dt);

        switch (how)
        {
            case "stop": o.StopCoroutine(h); break;
            case "disable": o.Enabled = false; break;
            case "deactivate": o.GameObject.SetActive(false); break;
            case "destroy": scene.Destroy(o.GameObject); break;
        }
        scene.Frames(2);

        // The filter leaves out "killed", which only one case writes.
        Assert.Equal(new[] { "r@0", "r@1", "r.finally@1" }, o.Log.Where(l => l.StartsWith('r')));
        Assert.False(h.IsRunning);
        Assert.Equal(0, scene.Coroutines.Count);
    }

    [Fact]
    public void Routines_started_inside_a_step_run_their_first_step_at_once_and_then_once_per_frame()
    {
        var (scene, o) = World();
        IEnumerator<Wait> Parent()
        {
            yield return Wait.NextFrame;
            // enough children to make the runner grow its slot table mid-step
            for (int i = 0; i < 40; i++) o.StartCoroutine(Forever(o, "c" + i));
            o.Add("parent");
        }
        o.StartCoroutine(Parent());

        scene.Frames(2);

        // A child started in frame 1 has its first step there and must not be stepped again until
        // frame 2.
        Assert.Equal(2, o.Log.Count(l => l == "c0@1" || l == "c0@2"));
        Assert.Equal(2, o.Log.Count(l => l.StartsWith("c39@", StringComparison.Ordinal)));
        Assert.Contains("parent@1", o.Log);
        // The parent has run to its end, so only its 40 children are counted.
        Assert.Equal(40, scene.Coroutines.Count);
    }

    [Fact]
    public void Starting_on_an_inactive_owner_is_refused_with_its_name()
    {
        var (_, o) = World();
        o.Enabled = false;
        var e = Assert.Throws<InvalidOperationException>(() => o.StartCoroutine(Forever(o, "r")));
        Assert.Contains("'owner'", e.Message);
    }
}
