/*
 * Checks the particle system through the scene it runs in: emission by bursts and rate, lifetime,
 * motion, look, shapes, play state, and hierarchies of systems. Most tests call Make, which
 * applies the test's settings over quiet defaults and then plays the system, and advance the scene
 * with Run or with single frames. They then read the particles and the play flags. Expected values
 * are worked out by hand from the settings, so changing a default in Make or the frame length can
 * shift them.
 */
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// Run turns seconds into frames of this length, so 0.5 s is 30 frames.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>A played system that emits nothing unless the test says so, with long-lived particles.</summary>
    private static (Scene Scene, ParticleSystem System) Make(Action<ParticleSystem> setup, int seed = 1)
    {
        var scene = new Scene(seed);
        var ps = scene.CreateObject("fx").AddComponent<ParticleSystem>();
        ps.RateOverTime = 0f;
        ps.StartLifetime = 100f;
        ps.MaxParticles = 1000;
        // The setup runs after the defaults, so it can override them, and before Play, so a burst
        // at time 0 belongs to the cycle started below.
        setup(ps);
        ps.Play();
        return (scene, ps);
    }

    private static void Run(Scene scene, float seconds)
    {
        // Rounding is needed because the float quotient can land just below a whole number, and a
        // plain cast would then drop a frame.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) scene.Frame(Dt);
    }

    /// <summary>
    /// One cycle gives 5 + 7 = 12. Looping for 1.25 s adds the next cycle's first burst, 12 + 5 =
    /// 17, and 2.75 s covers both bursts of three cycles, 3 * 12 = 36.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 5)]
    [InlineData(false, 0.75f, 12)]
    [InlineData(false, 3f, 12)]    // one cycle only
    [InlineData(true, 1.25f, 17)]  // the second cycle's first burst
    [InlineData(true, 2.75f, 36)]
    public void BurstsEmitExactlyTheirCountAtTheirTimes(bool looping, float seconds, int expected)
    {
        var (scene, ps) = Make(p =>
        {
            p.Duration = 1f;
            p.Looping = looping;
            p.Bursts = new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 7) };
        });
        Run(scene, seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void One_long_frame_still_fires_every_burst_of_every_cycle_it_covers()
    {
        var (scene, ps) = Make(p =>
        {
            p.Duration = 0.1f;
            p.Bursts = new[] { new ParticleBurst(0f, 1), new ParticleBurst(0.05f, 2) };
        });
        // 0.33 s holds three whole cycles of 0.1 s and 0.03 s of a fourth, whose second burst at
        // 0.05 is not yet due.
        scene.Frame(0.33f);
        // cycles starting at 0, 0.1, 0.2 and 0.3 fire their first burst; the first three also their second
        Assert.Equal(4 * 1 + 3 * 2, ps.ParticleCount);
    }

    [Fact]
    public void Rate_emits_its_count_spread_through_the_frames()
    {
        // 30 per second against 60 frames per second means one particle every second frame.
        var (scene, ps) = Make(p => p.RateOverTime = 30f);
        Run(scene, 1f);
        Assert.Equal(30, ps.ParticleCount);
        var particles = ps.Particles;
        // oldest first, one every 1/30 s from 1/30 s on, not two per frame at the same age
        for (int i = 1; i < particles.Length; i++)
            Assert.Equal(1f / 30f, particles[i - 1].Age - particles[i].Age, 3);
        // The first particle is due after 1/30 s, not at time 0, so after one second it is 1/30 s
        // younger than the run.
        Assert.Equal(1f - 1f / 30f, particles[0].Age, 3);
    }

    [Fact]
    public void Playing_again_restarts_the_cycle_so_a_one_shot_bursts_again()
    {
        var (scene, ps) = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.2f;
            p.Bursts = new[] { new ParticleBurst(0f, 4) };
        });
        // 0.5 s is past the 0.2 s cycle, so emission has ended by itself, while the 100 s lifetime
        // keeps the four particles.
        Run(scene, 0.5f);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying); // its particles still live
        ps.Play();
        scene.Frame(Dt);
        // Four old particles plus four new ones: Play restarts the cycle without clearing what is
        // still alive.
        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void Lifetime_removes_particles_and_ends_a_one_shot()
    {
        var (scene, ps) = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.StartLifetime = 1f;
            p.Bursts = new[] { new ParticleBurst(0f, 10) };
        });
        // 0.9 s lies after the end of the cycle at 0.5 s but before the particles die at 1 s. The
        // next run ends at 1.1 s, past both.
        Run(scene, 0.9f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        Run(scene, 0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
    }

    public enum Halt { Stop, StopAndClear, Clear }

    [Theory]
    [InlineData(Halt.Stop)]
    [InlineData(Halt.StopAndClear)]
    [InlineData(Halt.Clear)]
    public void Stop_lets_particles_finish_while_clear_removes_them(Halt halt)
    {
        var (scene, ps) = Make(p =>
        {
            p.RateOverTime = 60f;
            p.StartLifetime = 0.5f;
        });
        Run(scene, 1f);
        int before = ps.ParticleCount;
        // 60 per second living 0.5 s settles at 30. One less is accepted because a particle whose
        // age is right at the limit may already be gone.
        Assert.InRange(before, 29, 30);

        switch (halt)
        {
            case Halt.Stop: ps.Stop(); break;
            case Halt.StopAndClear: ps.Stop(clear: true); break;
            case Halt.Clear: ps.Clear(); break;
        }

        Assert.Equal(halt == Halt.Stop ? before : 0, ps.ParticleCount);
        // An explicit Stop ends IsPlaying at once even with live particles, unlike a one-shot that
        // ran out, which keeps playing until its last particle dies.
        Assert.Equal(halt == Halt.Clear, ps.IsPlaying);
        // After Clear the system has no particles but still counts as alive, because it goes on
        // emitting.
        Assert.Equal(halt != Halt.StopAndClear, ps.IsAlive);
        scene.Frame(Dt);
        if (halt == Halt.Clear) Assert.Equal(1, ps.ParticleCount); // emission went on
        else Assert.True(ps.ParticleCount < before || ps.ParticleCount == 0);
        // 0.6 s is longer than the 0.5 s lifetime, so a stopped system runs empty and a cleared
        // one fills up to its former level.
        Run(scene, 0.6f);
        Assert.Equal(halt == Halt.Clear ? before : 0, ps.ParticleCount);
        Assert.Equal(halt == Halt.Clear, ps.IsAlive);
    }

    /// <summary>
    /// The negative modifier makes the particle rise, and zero must leave it where it started.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(-0.5f)]
    public void Gravity_pulls_particles_down_by_its_modifier(float modifier)
    {
        var (scene, ps) = Make(p =>
        {
            p.Shape = ParticleShape.Point;
            p.StartSpeed = 0f;
            p.GravityModifier = modifier;
            p.Bursts = new[] { new ParticleBurst(0f, 1) };
        });
        Run(scene, 1f);
        var p = ps.Particles[0];
        float g = ParticleSystem.Gravity * modifier;
        Assert.Equal(-g, p.Velocity.Y, 1e-3f);
        // After one second the fall is g / 2. The tolerance demands an accurate step: moving by
        // the end-of-frame velocity alone would give g / 2 * (1 + 1/60), which is g / 120 too far.
        Assert.Equal(-0.5f * g, p.Position.Y, 1e-3f);
        Assert.Equal(0f, p.Position.X);
        Assert.Equal(0f, p.Position.Z);
    }

    [Fact]
    public void Particles_stay_in_the_world_when_the_system_moves_and_freeze_with_the_clock()
    {
        var (scene, ps) = Make(p =>
        {
            p.Shape = ParticleShape.Point;
            p.ShapeDirection = Vector3.UnitX;
            p.StartSpeed = 1f;
            p.Bursts = new[] { new ParticleBurst(0f, 1) };
        });
        Run(scene, 0.5f);
        // By now the particle has moved 0.5 along X. Lifting the emitter by 50 must not carry it
        // along, so after another 0.5 s it is at (1, 0, 0).
        ps.Transform.Position = new Vector3(0, 50, 0);
        Run(scene, 0.5f);
        Assert.Equal(new Vector3(1f, 0f, 0f), ps.Particles[0].Position, new Vec3Near(1e-3f));

        // Frames still run at scale 0 but bring no scaled time, so the age must stay exactly
        // equal, not just close.
        scene.Time.TimeScale = 0f;
        float age = ps.Particles[0].Age;
        Run(scene, 1f);
        Assert.Equal(age, ps.Particles[0].Age);
        Assert.Equal(new Vector3(1f, 0f, 0f), ps.Particles[0].Position, new Vec3Near(1e-3f));
    }

    [Fact]
    public void Start_colour_is_a_random_blend_between_its_two_colours()
    {
        var red = new Color(1f, 0f, 0f, 1f);
        var (scene, ps) = Make(p =>
        {
            // Both ends share the same red, green and blue, so only alpha may vary and the other
            // channels can be compared exactly.
            p.StartColor = new ColorRange(red, red.WithAlpha(0.25f));
            p.Bursts = new[] { new ParticleBurst(0f, 200) };
        });
        scene.Frame(Dt);
        float min = 1f, max = 0f;
        foreach (var p in ps.Particles)
        {
            Assert.Equal((1f, 0f, 0f), (p.Color.R, p.Color.G, p.Color.B));
            Assert.InRange(p.Color.A, 0.25f, 1f);
            min = MathF.Min(min, p.Color.A);
            max = MathF.Max(max, p.Color.A);
        }
        // The range check alone would also pass if all particles had the same alpha. With 200 of
        // them, values near both 0.25 and 1 are expected.
        Assert.True(min < 0.35f && max > 0.9f, $"alphas only spread over {min}..{max}");
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_life()
    {
        var (scene, ps) = Make(p =>
        {
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.StartColor = new Color(0.5f, 1f, 1f, 1f);
            p.SizeOverLifetime = ParticleCurve.Linear(1f, 0f);
            p.ColorOverLifetime = ParticleGradient.FadeOut();
            p.Bursts = new[] { new ParticleBurst(0f, 1) };
        });
        Run(scene, 0.5f);
        var particle = ps.Particles[0];
        // Half of the 1 s lifetime has passed: size is 2 * 0.5 = 1 and alpha 1 * 0.5 = 0.5. Red
        // stays at its starting 0.5, since the fade touches alpha only, and StartSize keeps the
        // unscaled 2.
        Assert.Equal(0.5f, particle.NormalizedAge, 3);
        Assert.Equal(1f, particle.Size, 3);
        Assert.Equal(0.5f, particle.Color.A, 3);
        Assert.Equal(0.5f, particle.Color.R, 3);
        Assert.Equal(2f, particle.StartSize);
    }

    /// <summary>
    /// The sorted keys are (0, 10), (0.5, 20), (0.5, 40) and (1, 0). At 0.25 the value is halfway
    /// from 10 to 20, and at 0.75 halfway from 40 to 0. A time that is not a number gives the first
    /// key's value.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 10f)]
    [InlineData(0.25f, 15f)]
    [InlineData(0.4999f, 19.998f)]
    [InlineData(0.5f, 40f)]   // two keys at one time: a step, the later key holds from there on
    [InlineData(0.75f, 20f)]
    [InlineData(2f, 0f)]      // flat after the last key
    [InlineData(-1f, 10f)]    // and before the first
    [InlineData(float.NaN, 10f)]
    public void CurvesJoinTheirKeysInTimeOrder(float t, float expected)
    {
        // given out of order, with a key that is not a number
        var curve = new ParticleCurve((1f, 0f), (0.5f, 20f), (0f, 10f), (float.NaN, 3f), (0.5f, 40f));
        // Only the NaN key is dropped. The two keys at 0.5 both stay, in the order they were
        // given, which makes 40 the value after the step.
        Assert.Equal(4, curve.KeyCount);
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    /// <summary>
    /// The second cone is turned 90 degrees about Z, which takes its axis from +Y to -X and shows
    /// that the rotation reaches both placement and aim.
    /// </summary>
    public static TheoryData<string, Quaternion> Shapes => new()
    {
        { "point", Quaternion.Identity },
        { "sphere", Quaternion.Identity },
        { "cone", Quaternion.Identity },
        { "cone", MathX.Euler(0f, 0f, 90f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_place_and_aim_new_particles(string shape, Quaternion rotation)
    {
        var centre = new Vector3(5f, 1f, -2f);
        var (_, ps) = Make(p =>
        {
            p.Shape = shape switch { "point" => ParticleShape.Point, "sphere" => ParticleShape.Sphere, _ => ParticleShape.Cone };
            p.ShapeRadius = 2f;
            p.ConeAngle = 30f;
            p.StartSpeed = 3f;
            p.Transform.Position = centre;
            p.Transform.Rotation = rotation;
        });
        // No frame is run after this, so the positions and velocities read below are the starting
        // ones.
        ps.Emit(300);
        Assert.Equal(300, ps.ParticleCount);
        // New particles are aimed around the system's own Y axis, here turned into world space.
        var axis = Vector3.Transform(Vector3.UnitY, rotation);
        float farthest = 0f;
        foreach (var p in ps.Particles)
        {
            var offset = p.Position - centre;
            var dir = Vector3.Normalize(p.Velocity);
            Assert.Equal(3f, p.Velocity.Length(), 3);
            farthest = MathF.Max(farthest, offset.Length());
            switch (shape)
            {
                case "point":
                    Assert.Equal(Vector3.Zero, offset);
                    Assert.Equal(axis, dir, new Vec3Near(1e-5f));
                    break;
                case "sphere":
                    Assert.True(offset.Length() <= 2f + 1e-4f);
                    // outwards from the centre
                    if (offset.Length() > 1e-3f) Assert.Equal(Vector3.Normalize(offset), dir, new Vec3Near(1e-4f));
                    break;
                default:
                    Assert.True(offset.Length() <= 2f + 1e-4f);
                    Assert.Equal(0f, Vector3.Dot(offset, axis), 4); // on the base disc
                    float angle = MathF.Acos(Math.Clamp(Vector3.Dot(dir, axis), -1f, 1f)) * MathX.Rad2Deg;
                    // The small excess over 30 degrees allows for rounding in the dot product and
                    // Acos.
                    Assert.InRange(angle, 0f, 30.01f);
                    break;
            }
        }
        // The distance limits above would also hold if all particles started at the centre, so
        // some must lie well out towards the radius of 2.
        if (shape != "point") Assert.True(farthest > 1.5f, $"nothing started further out than {farthest}");
    }

    [Fact]
    public void Child_systems_play_stop_and_clear_with_their_parent()
    {
        var scene = new Scene(3);
        var parent = scene.CreateObject("fx").AddComponent<ParticleSystem>();
        var child = scene.CreateObject("sparks", parent.Transform).AddComponent<ParticleSystem>();
        // a grandchild under an object that has no system of its own
        var holder = scene.CreateObject("holder", child.Transform);
        var grandchild = scene.CreateObject("glow", holder.Transform).AddComponent<ParticleSystem>();
        var all = new[] { parent, child, grandchild };
        foreach (var ps in all)
        {
            ps.PlayOnAwake = false;
            // Brings the three systems to a stopped, empty state, so that only the parent's Play
            // below can start them.
            ps.Stop(clear: true);
            ps.RateOverTime = 60f;
            ps.StartLifetime = 0.5f;
        }
        // With no emission of its own, whatever the parent reports as alive has to come from its
        // descendants.
        parent.RateOverTime = 0f;

        parent.Play();
        Assert.All(all, ps => Assert.True(ps.IsPlaying));
        Run(scene, 0.5f);
        Assert.Equal(0, parent.ParticleCount);
        Assert.True(child.ParticleCount > 0 && grandchild.ParticleCount > 0);
        // alive through its children although it has no particle itself
        Assert.True(parent.IsAlive);

        parent.Stop();
        // The stop must also pass through the holder, which has no system, to reach the
        // grandchild.
        Assert.All(all, ps => Assert.False(ps.IsEmitting));
        Assert.True(parent.IsAlive);
        // Longer than the 0.5 s lifetime, so the last particles of the descendants have died.
        Run(scene, 0.6f);
        Assert.False(parent.IsAlive);

        parent.Play();
        Run(scene, 0.5f);
        parent.Clear();
        Assert.All(all, ps => Assert.Equal(0, ps.ParticleCount));
        // Clear removes particles down the hierarchy but leaves emission running.
        Assert.True(grandchild.IsEmitting);
        Run(scene, 0.2f);
        parent.Stop(clear: true);
        Assert.All(all, ps => Assert.Equal(0, ps.ParticleCount));
        Assert.False(parent.IsAlive);

        // a child played alone leaves its parent stopped
        child.Play();
        // Play is passed down to descendants and never up to the parent.
        Assert.False(parent.IsPlaying);
        Assert.True(grandchild.IsPlaying);
    }

    [Fact]
    public void Hiding_a_system_clears_it_and_showing_it_plays_it_again()
    {
        var (scene, ps) = Make(p => p.RateOverTime = 60f);
        Run(scene, 0.5f);
        Assert.Equal(1, scene.ParticleSystems.Count);
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        // The scene lists a system only while its object is active, and hiding also drops its
        // particles and its play state.
        Assert.Equal(0, scene.ParticleSystems.Count);
        ps.GameObject.SetActive(true);
        // Play is not called here; activating the object starts the system again.
        Assert.True(ps.IsPlaying);
        Assert.Equal(1, scene.ParticleSystems.Count);
    }

    [Fact]
    public void Clones_of_a_template_each_have_their_own_particles()
    {
        var scene = new Scene(5);
        var template = scene.CreateTemplate("smoke").AddComponent<ParticleSystem>();
        template.Bursts = new[] { new ParticleBurst(0f, 6) };
        template.RateOverTime = 0f;
        var a = scene.Instantiate(template);
        var b = scene.Instantiate(template);
        // Play is not called on the clones: they start by themselves and fire the burst at time 0
        // in this frame.
        scene.Frame(Dt);
        b.Stop(clear: true);
        Assert.Equal(6, a.ParticleCount);
        Assert.Equal(0, b.ParticleCount);
        // The template itself never emits and is not in the scene's list, which holds just the two
        // clones.
        Assert.Equal(0, template.ParticleCount);
        Assert.Equal(2, scene.ParticleSystems.Count);
    }

    /// <summary>
    /// An entry spoils one setting on top of the test's own settings. The rule is that such values
    /// mean no emission, not an exception.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>> BadSettings => new()
    {
        { "no room", p => p.MaxParticles = 0 },
        { "negative room", p => p.MaxParticles = -5 },
        { "negative burst", p => p.Bursts = new[] { new ParticleBurst(0f, -3) } },
        { "burst at no time", p => p.Bursts = new[] { new ParticleBurst(float.NaN, 3) } },
        { "no bursts array", p => p.Bursts = null! },
        { "dead on arrival", p => p.StartLifetime = 0f },
        { "lifetime not a number", p => p.StartLifetime = float.NaN },
        { "rate not a number", p => p.RateOverTime = float.NaN },
        { "negative rate", p => p.RateOverTime = -10f },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Nonsense_settings_emit_nothing_and_never_throw(string _, Action<ParticleSystem> spoil)
    {
        var (scene, ps) = Make(p =>
        {
            p.Duration = float.NaN;
            // Set before spoil runs, because the rate entries overwrite it.
            p.RateOverTime = 0f;
            spoil(p);
        });
        Run(scene, 0.5f);
        // A negative count, even the lowest int, must be ignored as well.
        ps.Emit(int.MinValue);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Na_ns_in_the_look_or_motion_never_reach_the_particles()
    {
        var (scene, ps) = Make(p =>
        {
            // A cycle of no length leaves open how often the burst fires, so the test asks for at
            // least 3 particles rather than an exact count.
            p.Duration = 0f;
            p.GravityModifier = float.NaN;
            p.Drag = float.PositiveInfinity;
            p.StartSpeed = new FloatRange(float.NaN, float.NaN);
            p.ShapeRadius = float.NaN;
            p.ShapeDirection = new Vector3(float.NaN, 0, 0);
            p.Bursts = new[] { new ParticleBurst(0f, 3) };
        });
        Run(scene, 0.5f);
        Assert.True(ps.ParticleCount >= 3);
        // Adding the coordinates checks all three at once, since a NaN or an infinity in one of
        // them makes the sum non-finite.
        foreach (var p in ps.Particles)
            Assert.True(float.IsFinite(p.Position.X + p.Position.Y + p.Position.Z), $"particle at {p.Position}");
    }

    [Fact]
    public void Stepping_allocates_nothing()
    {
        var (scene, ps) = Make(p =>
        {
            p.RateOverTime = 120f;
            p.StartLifetime = new FloatRange(0.3f, 0.8f);
            p.StartSpeed = new FloatRange(1f, 3f);
            p.StartColor = new ColorRange(Color.White, Color.Red);
            p.GravityModifier = 0.5f;
            p.Drag = 0.5f;
            p.Shape = ParticleShape.Cone;
            p.SizeOverLifetime = ParticleCurve.Linear(1f, 0f);
            p.ColorOverLifetime = ParticleGradient.FadeOut(0.5f);
            p.Bursts = new[] { new ParticleBurst(0f, 20), new ParticleBurst(0.4f, 10) };
        });
        var child = scene.CreateObject("sparks", ps.Transform).AddComponent<ParticleSystem>();
        child.Shape = ParticleShape.Sphere;
        // Called directly and never made into a delegate, so the step itself adds no allocation.
        // At f = 0 Play, Stop and Clear all apply in that order, which leaves the system stopped
        // until f = 50.
        void Step(int f)
        {
            if (f % 50 == 0) ps.Play();
            if (f % 70 == 0) ps.Stop();
            if (f % 90 == 0) ps.Clear();
            ps.Transform.Position = new Vector3(f * 0.01f, 0f, 0f);
            scene.Frame(Dt);
        }
        // The warm-up passes through play, stop and clear once, so one-time costs such as JIT
        // compilation and buffer growth fall before the measurement.
        for (int f = 0; f < 120; f++) Step(f);

        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 240; f++) Step(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The last Stop is at f = 210, about 0.5 s before the end, and particles may live up to
        // 0.8 s.
        Assert.True(ps.IsAlive);
    }

    /// <summary>
    /// Compares by distance, because stepped or rotated vectors rarely match bit for bit. The
    /// constant hash keeps vectors that count as equal from having different hashes.
    /// </summary>
    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        private readonly float tolerance;
        public Vec3Near(float tolerance) => this.tolerance = tolerance;
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
