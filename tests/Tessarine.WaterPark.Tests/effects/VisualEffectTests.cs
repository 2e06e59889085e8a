/*
 * Checks a smoke effect's sequenced, delayed and stopped plays, and a fireworks component that
 * jumps to a new spot for its bursts. Every test builds its own world and advances it by hand, so
 * timing is counted in frames rather than real time. Smoke is inspected through its playing flag,
 * position and particle count. Fireworks have no burst event here, so the tests detect a burst as
 * a change of position between two frames, with a fixed random seed to make the spots repeatable.
 */
using Tessarine.Content;
using Tessarine.Effects;
using Tessarine.Engine;

namespace Tessarine.Tests.Effects;

public class VisualEffectTests
{
    [Fact]
    public void Sequenced_plays_happen_one_per_frame_in_call_order_at_their_own_points()
    {
        using var w = new TestWorld();
        var smoke = EffectsContent.Smoke(w.Scene, w.Scene.CreateObject("fx").Transform);
        w.Step();
        var a = new Vector3(1, 0, 0);
        var b = new Vector3(2, 0, 0);
        var c = new Vector3(3, 0, 0);
        smoke.PlaySequence(a);
        smoke.PlaySequence(b);
        smoke.PlaySequence(c);
        // PlaySequence moves the effect at once, so it rests at the last point, but starts no
        // particles until the following frames. Those frames must therefore move it back to a,
        // then b, then c.
        Assert.Equal(c, smoke.Transform.Position);
        Assert.False(smoke.IsPlaying);

        var playedAt = new List<Vector3>();
        for (int i = 0; i < 3; i++)
        {
            w.Step();
            playedAt.Add(smoke.Transform.Position);
            Assert.True(smoke.IsPlaying);
        }
        Assert.Equal(new[] { a, b, c }, playedAt);
        Assert.True(smoke.particleSystem!.ParticleCount > 0);
    }

    /// <summary>
    /// The delay is 0.5 s, so the effect is still idle at 0.3 s and playing at 0.6 s.
    /// </summary>
    [Fact]
    public void A_delayed_play_waits_and_dies_with_the_effect()
    {
        using var w = new TestWorld();
        var smoke = EffectsContent.Smoke(w.Scene, w.Scene.CreateObject("fx").Transform);
        smoke.Play(new Vector3(0, 2, 0), new Color(1, 0, 0, 1), 0.5f);
        w.StepSeconds(0.3f);
        Assert.False(smoke.IsPlaying);
        w.StepSeconds(0.3f);
        Assert.True(smoke.IsPlaying);
        Assert.Equal(new Color(1, 0, 0, 1), smoke.particleSystem!.StartColor.A);
        Assert.Equal(new Color(1, 0, 0, 0.25f), smoke.particleSystem.StartColor.B);

        var other = EffectsContent.Smoke(w.Scene, w.Scene.CreateObject("fx2").Transform);
        other.Play(Vector3.Zero, 0.2f);
        // Destroyed with 0.2 s still to wait; the 0.5 s stepped next runs past the due time, so a
        // surviving routine would touch a destroyed effect.
        w.Scene.Destroy(other.GameObject);
        w.StepSeconds(0.5f); // the pending play was stopped with the effect, nothing throws
        Assert.True(other.IsDestroyed);
    }

    [Fact]
    public void StopNow_clears_every_particle_while_Stop_lets_them_finish()
    {
        using var w = new TestWorld();
        var smoke = EffectsContent.Smoke(w.Scene, w.Scene.CreateObject("fx").Transform);
        smoke.Play(Vector3.Zero);
        w.Step(2);
        smoke.Stop();
        Assert.True(smoke.particleSystem!.ParticleCount > 0);
        // Plays again so that StopNow has live particles to clear; otherwise a count of zero could
        // come from old ones running out.
        smoke.Play(Vector3.Zero);
        w.Step(2);
        smoke.StopNow();
        Assert.Equal(0, smoke.particleSystem.ParticleCount);
    }

    /// <summary>
    /// Builds the component on an inactive object so its fields are set before it wakes. With no
    /// rules passed, the array is empty and the first burst uses the random rectangle.
    /// </summary>
    private static Fireworks MakeFireworks(TestWorld w, int count, params Fireworks.Vector2Random[] rules)
    {
        var camGo = w.Scene.CreateObject("cam");
        // Ten units back from the origin, which gives the viewport depth of 10 checked for the
        // first burst.
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        var go = w.Scene.CreateObject("fireworks");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        var fw = go.AddComponent<Fireworks>();
        fw.camera = cam;
        fw.count = count;
        fw.delay = 0.5f;
        fw.optinalRules = rules;
        // A random 0 to 1 value times 0.5 plus 0.5 gives 0.5 to 1 on both axes, well apart from
        // the 0 to 0.1 rule, so a spot shows which source it came from.
        fw.viewportScale = new Vector2(0.5f, 0.5f);
        fw.viewportOffset = new Vector2(0.5f, 0.5f);
        go.SetActive(true);
        return fw;
    }

    [Fact]
    public void Fireworks_burst_count_times_first_inside_their_rules_then_in_the_random_rectangle()
    {
        using var w = new TestWorld(seed: 3);
        var fw = MakeFireworks(w, 3, new Fireworks.Vector2Random(0f, 0.1f, 0f, 0.1f));
        var cam = fw.camera!;
        var spots = new List<Vector3>();
        w.Step();
        fw.StartFireworks();
        // The first burst happens inside StartFireworks, so its spot is read before any step.
        spots.Add(cam.WorldToViewportPoint(fw.Transform.Position));
        // 120 frames are about 2 s. Bursts fall near 0, 0.5 and 1 s, which leaves time for a wrong
        // fourth one at 1.5 s to show up.
        for (int i = 0; i < 120; i++)
        {
            var before = fw.Transform.Position;
            w.Step();
            if (fw.Transform.Position != before) spots.Add(cam.WorldToViewportPoint(fw.Transform.Position));
        }
        Assert.Equal(3, spots.Count);
        Assert.InRange(spots[0].X, -0.001f, 0.101f);
        Assert.InRange(spots[0].Y, -0.001f, 0.101f);
        foreach (var s in spots.Skip(1))
        {
            Assert.InRange(s.X, 0.499f, 1.001f);
            Assert.InRange(s.Y, 0.499f, 1.001f);
        }
        Assert.Equal(10f, spots[0].Z, 2);
    }

    [Fact]
    public void Starting_fireworks_again_restarts_the_count()
    {
        using var w = new TestWorld(seed: 4);
        var fw = MakeFireworks(w, 2);
        w.Step();
        fw.StartFireworks();
        w.StepSeconds(0.3f);
        fw.StartFireworks(); // the first routine's second burst never comes
        // Starts at 1 for the burst made by the restart itself. Its second comes about 0.5 s
        // later; had the first routine lived on, its own burst 0.2 s after the restart would make
        // three.
        int bursts = 1;
        for (int i = 0; i < 120; i++)
        {
            var before = fw.Transform.Position;
            w.Step();
            if (fw.Transform.Position != before) bursts++;
        }
        Assert.Equal(2, bursts);
    }
}
