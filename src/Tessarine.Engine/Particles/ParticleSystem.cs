using System;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>
/// An emitter of camera-facing particles simulated in world space: once emitted, a particle no longer follows
/// the system, so an effect moved to a new spot leaves its last puff where it was. Emission runs in cycles of
/// <see cref="Duration"/> seconds (a rate over time plus bursts at times of the cycle), looping or once. Particle
/// systems on child objects play, stop and clear with this one. Simulation steps in LateUpdate on scaled time,
/// into a buffer of <see cref="MaxParticles"/> that is allocated once.
/// </summary>
public sealed class ParticleSystem : Behaviour, IRenderListItem
{
    /// <summary>Downward acceleration a gravity modifier of 1 gives, in units per second squared.</summary>
    public const float Gravity = 9.81f;

    // a looping cycle shorter than this would spin the emission loop for nothing
    private const double MinDuration = 0.01;
    private const int MaxCyclesPerStep = 64;
    private const int BufferLimit = 100_000;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private bool isPlaying;
    private bool isEmitting;
    private double cycleTime;
    private double rateCarry;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Whether emission starts a new cycle when one ends; otherwise the system emits one cycle.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Starts playing whenever the system is enabled (created active, instantiated, or activated).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Size of the particle buffer; emission skips while it is full.</summary>
    public int MaxParticles { get; set; } = 256;

    /// <summary>Seconds a particle lives, drawn per particle.</summary>
    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>Units per second along the shape's direction, drawn per particle.</summary>
    public FloatRange StartSpeed { get; set; } = 2f;

    /// <summary>Quad width in world units, drawn per particle.</summary>
    public FloatRange StartSize { get; set; } = 0.5f;

    /// <summary>Start colour: a random blend between the range's two colours, drawn per particle.</summary>
    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Multiple of <see cref="Gravity"/> pulling particles down; negative values lift them.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of its velocity a particle loses per second (smoke slowing down); 0 for none.</summary>
    public float Drag { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles emitted at once at given times of each cycle.</summary>
    public ParticleBurst[] Bursts { get; set; } = Array.Empty<ParticleBurst>();

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;

    /// <summary>Radius of the sphere or of the cone's base disc, in world units.</summary>
    public float ShapeRadius { get; set; } = 0.5f;

    /// <summary>Spread of the cone from its direction, in degrees (0..89).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Direction of the point and cone shapes, in the system's local space.</summary>
    public Vector3 ShapeDirection { get; set; } = Vector3.UnitY;

    /// <summary>Multiplies the start size over the particle's life; null keeps it.</summary>
    public ParticleCurve? SizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour (alpha included) over the particle's life; null keeps it.</summary>
    public ParticleGradient? ColorOverLifetime { get; set; }

    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>Playing: from <see cref="Play"/> until <see cref="Stop"/>, or, once a single cycle has ended, until its last particle died.</summary>
    public bool IsPlaying => isPlaying;

    /// <summary>Emitting new particles: playing and within its cycle.</summary>
    public bool IsEmitting => isEmitting;

    /// <summary>This system or one on a child object still emits or has a live particle.</summary>
    // narrows the object's own IsAlive: a destroyed system has neither emission nor particles, so it reads false too
    public new bool IsAlive => !IsDestroyed && TreeAlive(Transform);

    /// <summary>Live particles of this system alone.</summary>
    public int ParticleCount => count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float PlaybackTime => (float)cycleTime;

    /// <summary>The live particles, oldest first, for drawing; valid until the next step.</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    int IRenderListItem.RenderSlot { get; set; } = -1;

    protected internal override void OnEnable()
    {
        Scene.ParticleSystems.Add(this);
        if (PlayOnAwake) Apply(TreeOp.Play);
    }

    protected internal override void OnDisable()
    {
        Scene.ParticleSystems.Remove(this);
        // a hidden effect keeps nothing to show when it comes back
        Apply(TreeOp.StopAndClear);
    }

    protected internal override void OnCloned(Cloner cloner) => ((IRenderListItem)this).RenderSlot = -1;

    protected internal override void LateUpdate() => Step(Scene.Time.DeltaTime);

    /// <summary>Starts emission from the beginning of the cycle, here and in child systems; live particles carry on. Playing again restarts the cycle, so a moved one-shot effect bursts again.</summary>
    public void Play() => ApplyToTree(Transform, TreeOp.Play);

    /// <summary>Stops emitting, here and in child systems; live particles finish their lives unless <paramref name="clear"/> removes them at once.</summary>
    public void Stop(bool clear = false) => ApplyToTree(Transform, clear ? TreeOp.StopAndClear : TreeOp.Stop);

    /// <summary>Removes every live particle, here and in child systems; emission goes on if it was going.</summary>
    public void Clear() => ApplyToTree(Transform, TreeOp.Clear);

    /// <summary>Emits <paramref name="emitCount"/> particles of this system at once, playing or not.</summary>
    public void Emit(int emitCount)
    {
        if (emitCount <= 0) return;
        EnsureBuffer();
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < emitCount; i++)
            if (!EmitOne(origin, rotation, 0f)) break;
    }

    /// <summary>Advances this system by <paramref name="deltaTime"/> seconds: ages, moves and removes particles, then emits.</summary>
    internal void Step(float deltaTime)
    {
        if (!(deltaTime > 0f) || float.IsInfinity(deltaTime)) return;
        EnsureBuffer();
        Simulate(deltaTime);
        if (isEmitting) EmitOver(deltaTime);
        if (isPlaying && !isEmitting && count == 0) isPlaying = false;
    }

    private enum TreeOp { Play, Stop, StopAndClear, Clear }

    // one walk from the root visits every system once, however deeply systems nest
    private static void ApplyToTree(Transform t, TreeOp op)
    {
        var components = t.GameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ParticleSystem ps && !ps.IsDestroyed) ps.Apply(op);
        var children = t.children;
        for (int i = 0; i < children.Count; i++) ApplyToTree(children[i], op);
    }

    private static bool TreeAlive(Transform t)
    {
        var components = t.GameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ParticleSystem ps && !ps.IsDestroyed && (ps.isEmitting || ps.count > 0)) return true;
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
            if (TreeAlive(children[i])) return true;
        return false;
    }

    private void Apply(TreeOp op)
    {
        switch (op)
        {
            case TreeOp.Play:
                EnsureBuffer();
                isPlaying = isEmitting = true;
                cycleTime = 0;
                rateCarry = 0;
                break;
            case TreeOp.Stop:
                isPlaying = isEmitting = false;
                break;
            case TreeOp.StopAndClear:
                isPlaying = isEmitting = false;
                count = 0;
                break;
            case TreeOp.Clear:
                count = 0;
                break;
        }
    }

    private void EnsureBuffer()
    {
        int size = Math.Clamp(MaxParticles, 0, BufferLimit);
        if (particles.Length == size) return;
        var next = new Particle[size];
        count = Math.Min(count, size);
        Array.Copy(particles, next, count);
        particles = next;
    }

    private void Simulate(float dt)
    {
        var pull = new Vector3(0f, -Gravity * Finite(GravityModifier) * dt, 0f);
        float drag = Finite(Drag);
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        var sizeCurve = SizeOverLifetime;
        var colorCurve = ColorOverLifetime;
        var buffer = particles;
        int kept = 0;
        // compacting in place keeps the emission order, so newer particles keep drawing over older ones
        for (int i = 0; i < count; i++)
        {
            ref var p = ref buffer[i];
            p.Age += dt;
            if (!(p.Age < p.Lifetime)) continue;
            var before = p.Velocity;
            p.Velocity = (before + pull) * keep;
            // the mean of both velocities makes a fall under gravity exact whatever the frame rate
            p.Position += (before + p.Velocity) * (0.5f * dt);
            Look(ref p, sizeCurve, colorCurve);
            if (kept != i) buffer[kept] = p;
            kept++;
        }
        count = kept;
    }

    /// <summary>Emission over one step, cycle by cycle; particles born inside the step are aged by the rest of it.</summary>
    private void EmitOver(float dt)
    {
        double duration = Math.Max(MinDuration, float.IsFinite(Duration) ? Duration : MinDuration);
        double rate = float.IsFinite(RateOverTime) && RateOverTime > 0f ? RateOverTime : 0.0;
        var bursts = Bursts ?? Array.Empty<ParticleBurst>();
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        double remaining = dt;
        for (int cycle = 0; cycle < MaxCyclesPerStep && remaining > 0.0 && isEmitting; cycle++)
        {
            double start = cycleTime;
            double end = Math.Min(start + remaining, duration);
            // the step ends this far into the current cycle's time line (past its end when the step wraps)
            double stepEnd = start + remaining;

            for (int b = 0; b < bursts.Length; b++)
            {
                if (!float.IsFinite(bursts[b].Time)) continue;
                double at = Math.Max(0.0, bursts[b].Time);
                if (at < start || at >= end) continue;
                float age = (float)(stepEnd - at);
                for (int k = 0; k < bursts[b].Count; k++)
                    if (!EmitOne(origin, rotation, age)) break;
            }

            if (rate > 0.0)
            {
                double carryBefore = rateCarry;
                double total = carryBefore + rate * (end - start);
                int n = (int)Math.Min(Math.Floor(total), int.MaxValue);
                rateCarry = total - n;
                for (int k = 1; k <= n; k++)
                {
                    // the k-th particle is due when the running total reaches k
                    double born = start + (k - carryBefore) / rate;
                    if (!EmitOne(origin, rotation, (float)(stepEnd - born))) break;
                }
            }

            remaining -= end - start;
            cycleTime = end;
            if (cycleTime >= duration)
            {
                if (Looping) cycleTime = 0;
                else isEmitting = false;
            }
        }
    }

    private bool EmitOne(Vector3 origin, Quaternion rotation, float age)
    {
        if (count >= particles.Length) return false;
        var random = Scene.Random;
        float lifetime = StartLifetime.Pick(random);
        if (!(lifetime > 0f) || float.IsInfinity(lifetime)) return true;
        if (!(age >= 0f)) age = 0f;
        SampleShape(random, out var localPos, out var localDir);
        float speed = Finite(StartSpeed.Pick(random));
        float size = Finite(StartSize.Pick(random));
        var color = StartColor.Pick(random);
        // a particle born before the step's end would already have died: it never shows
        if (age >= lifetime) return true;

        ref var p = ref particles[count++];
        p.Position = origin + Vector3.Transform(localPos, rotation);
        p.Velocity = Vector3.Transform(localDir, rotation) * speed;
        p.Lifetime = lifetime;
        p.StartSize = MathF.Max(0f, size);
        p.StartColor = color;
        p.Age = age;
        if (age > 0f)
        {
            var pull = new Vector3(0f, -Gravity * Finite(GravityModifier) * age, 0f);
            p.Position += (p.Velocity + pull * 0.5f) * age;
            p.Velocity += pull;
        }
        Look(ref p, SizeOverLifetime, ColorOverLifetime);
        return true;
    }

    private static void Look(ref Particle p, ParticleCurve? sizeCurve, ParticleGradient? colorCurve)
    {
        float t = p.Age / p.Lifetime;
        p.Size = sizeCurve != null ? p.StartSize * MathF.Max(0f, sizeCurve.Evaluate(t)) : p.StartSize;
        p.Color = colorCurve != null ? p.StartColor * colorCurve.Evaluate(t) : p.StartColor;
    }

    private void SampleShape(GameRandom random, out Vector3 position, out Vector3 direction)
    {
        float radius = MathF.Max(0f, Finite(ShapeRadius));
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                var inside = random.InsideUnitSphere();
                position = inside * radius;
                // from the very centre any way out will do
                direction = inside.LengthSquared() > 1e-8f ? Vector3.Normalize(inside) : RandomDirection(random);
                return;
            }
            case ParticleShape.Cone:
            {
                var axis = Axis();
                Basis(axis, out var u, out var v);
                var disc = random.InsideUnitCircle();
                var across = u * disc.X + v * disc.Y;
                position = across * radius;
                // a particle from the rim leaves at the full angle, as if it came from the cone's tip
                float tan = MathF.Tan(Math.Clamp(Finite(ConeAngle), 0f, 89f) * MathX.Deg2Rad);
                direction = Vector3.Normalize(axis + across * tan);
                return;
            }
            default:
                position = Vector3.Zero;
                direction = Axis();
                return;
        }
    }

    private Vector3 Axis()
    {
        var d = ShapeDirection;
        float len = d.Length();
        return len > 1e-6f && float.IsFinite(len) ? d / len : Vector3.UnitY;
    }

    private static void Basis(Vector3 axis, out Vector3 u, out Vector3 v)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, axis));
        v = Vector3.Cross(axis, u);
    }

    private static Vector3 RandomDirection(GameRandom random)
    {
        while (true)
        {
            var p = random.InsideUnitSphere();
            float l = p.LengthSquared();
            if (l > 1e-4f) return p / MathF.Sqrt(l);
        }
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
