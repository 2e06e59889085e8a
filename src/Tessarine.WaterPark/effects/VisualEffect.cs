using System.Collections.Generic;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Effects;

/// <summary>A reusable particle effect that can be moved to a point and played (the merge smoke, hits, confetti).</summary>
public sealed class VisualEffect : Behaviour
{
    public ParticleSystem? particleSystem;

    private Queue<Vector3>? sequence;

    public bool IsPlaying => particleSystem != null && particleSystem.IsPlaying;

    protected override void Awake() => particleSystem ??= GetComponent<ParticleSystem>();

    protected override void OnDestroy() => Scene.Tweens.Kill(this);

    // one queued play per frame, oldest first
    protected override void Update()
    {
        if (sequence != null && sequence.Count > 0) Play(sequence.Dequeue());
    }

    public void Initialize(Vector3 position, ParticleSystem? ps)
    {
        Transform.Position = position;
        if (ps != null) particleSystem = ps;
    }

    public void Play(Vector3 target)
    {
        Transform.Position = target;
        Play();
    }

    public void Play() => particleSystem?.Play();

    /// <summary>Plays at the target in a later frame; several requests in a frame play one per frame, in order.</summary>
    public void PlaySequence(Vector3 target)
    {
        sequence ??= new Queue<Vector3>();
        Transform.Position = target;
        sequence.Enqueue(target);
    }

    public void Play(Vector3 target, float delay) =>
        Scene.Tweens.DelayedCall(delay, () => Play(target)).SetId(this);

    public void Play(Vector3 target, Color color, float delay) =>
        Scene.Tweens.DelayedCall(delay, () =>
        {
            SetColor(color);
            Play(target);
        }).SetId(this);

    /// <summary>Particles start between the colour itself and the colour at a quarter alpha.</summary>
    public void SetColor(Color color)
    {
        if (particleSystem != null) particleSystem.StartColor = new ColorRange(color, color.WithAlpha(0.25f));
    }

    /// <summary>Stops emitting; live particles finish.</summary>
    public void Stop() => particleSystem?.Stop();

    /// <summary>Stops emitting and removes every particle at once.</summary>
    public void StopNow() => particleSystem?.Stop(clear: true);
}
