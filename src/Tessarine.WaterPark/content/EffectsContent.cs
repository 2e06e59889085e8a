using System.Numerics;
using Tessarine.Effects;
using Tessarine.Engine;

namespace Tessarine.Content;

/// <summary>The scene's shared effects: the registry and the smoke puff played on merges.</summary>
public static class EffectsContent
{
    public static ParticlesController Build(Scene scene, Transform? parent)
    {
        var root = scene.CreateObject("Effects", parent);
        root.SetActive(false);
        var controller = root.AddComponent<ParticlesController>();
        controller.smokePs = Smoke(scene, root.Transform);
        root.SetActive(true);
        return controller;
    }

    /// <summary>A soft white-grey puff that swells, drifts up a little and fades.</summary>
    public static VisualEffect Smoke(Scene scene, Transform parent)
    {
        var go = scene.CreateObject("Smoke", parent);
        // configured before it wakes, or it would play once at creation
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.6f;
        ps.RateOverTime = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, 16) };
        ps.MaxParticles = 64;
        ps.StartLifetime = new FloatRange(0.45f, 0.8f);
        ps.StartSpeed = new FloatRange(1.2f, 2.6f);
        ps.StartSize = new FloatRange(0.55f, 1.0f);
        ps.StartColor = new ColorRange(new Color(1f, 1f, 1f, 0.95f), new Color(0.86f, 0.9f, 0.95f, 0.85f));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.4f;
        ps.GravityModifier = -0.08f;
        ps.Drag = 3f;
        ps.SizeOverLifetime = ParticleCurve.Linear(0.7f, 1.6f);
        ps.ColorOverLifetime = ParticleGradient.FadeOut(0.35f);
        var effect = go.AddComponent<VisualEffect>();
        go.SetActive(true);
        return effect;
    }
}
