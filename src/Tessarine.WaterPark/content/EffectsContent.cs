using System.Numerics;
using Tessarine.Effects;
using Tessarine.Engine;

namespace Tessarine.Content;

/// <summary>The scene's shared effects: the registry, the smoke puff played on merges and the fireworks.</summary>
public static class EffectsContent
{
    /// <summary>
    /// The registry with the smoke. The fireworks burst over a window, so they live in its interface and are
    /// built there (<see cref="Fireworks(Scene, Transform)"/>); the registry only points at them.
    /// </summary>
    public static ParticlesController Build(Scene scene, Transform? parent, Fireworks? fireworks = null)
    {
        var root = scene.CreateObject("Effects", parent);
        root.SetActive(false);
        var controller = root.AddComponent<ParticlesController>();
        controller.smokePs = Smoke(scene, root.Transform);
        controller.confetti = Confetti(scene, root.Transform);
        controller.fireworks = fireworks;
        root.SetActive(true);
        return controller;
    }

    // Burst spots, as fractions of the canvas: the first bursts ring the piece on show, the rest scatter over
    // the upper two thirds of the screen, where the header and the piece are.
    private static readonly Effects.Fireworks.Vector2Random[] FireworkRules =
    {
        new(0.12f, 0.30f, 0.62f, 0.76f),
        new(0.70f, 0.88f, 0.62f, 0.76f),
        new(0.16f, 0.34f, 0.36f, 0.48f),
        new(0.66f, 0.84f, 0.36f, 0.48f),
        new(0.40f, 0.60f, 0.72f, 0.84f),
    };

    /// <summary>Bursts per opening, and seconds between two.</summary>
    public const int FireworkCount = 14;
    public const float FireworkDelay = 0.32f;

    /// <summary>
    /// Fireworks for an interface parent: every burst is a white flash and two shells of sparks in warm and
    /// cool candy colours that droop and fade, in canvas units (a burst spreads about 250 units). The sparks
    /// cover rather than add, so they keep their colour over a bright park as over the dimmer.
    /// </summary>
    public static Fireworks Fireworks(Scene scene, Transform parent)
    {
        var go = scene.CreateObject("Fireworks", parent);
        go.SetActive(false);
        Sparks(go.AddComponent<ParticleSystem>(), 80, new Color(1f, 0.25f, 0.45f), new Color(1f, 0.8f, 0.1f));
        Sparks(scene.CreateObject("Cool Sparks", go.Transform).AddComponent<ParticleSystem>(), 60,
            new Color(0.15f, 0.7f, 1f), new Color(0.55f, 1f, 0.25f));
        var flash = OneShot(scene.CreateObject("Flash", go.Transform).AddComponent<ParticleSystem>(), 5);
        flash.StartLifetime = new FloatRange(0.14f, 0.22f);
        flash.StartSpeed = new FloatRange(0f, 40f);
        flash.StartSize = new FloatRange(110f, 170f);
        flash.StartColor = new Color(1f, 0.97f, 0.85f, 0.9f);
        flash.ShapeRadius = 6f;
        flash.SizeOverLifetime = ParticleCurve.Linear(0.6f, 1.3f);
        flash.ColorOverLifetime = ParticleGradient.FadeOut();
        flash.Blend = ParticleBlend.Additive;

        var fireworks = go.AddComponent<Fireworks>();
        fireworks.optinalRules = FireworkRules;
        fireworks.count = FireworkCount;
        fireworks.delay = FireworkDelay;
        fireworks.viewportScale = new Vector2(0.8f, 0.55f);
        fireworks.viewportOffset = new Vector2(0.1f, 0.33f);
        go.SetActive(true);
        return fireworks;
    }

    private static ParticleSystem OneShot(ParticleSystem ps, int count)
    {
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, count) };
        ps.Shape = ParticleShape.Sphere;
        return ps;
    }

    private static void Sparks(ParticleSystem ps, int count, Color a, Color b)
    {
        OneShot(ps, count);
        // three bursts overlap at most with this lifetime and delay
        ps.MaxParticles = count * 4;
        ps.StartLifetime = new FloatRange(0.9f, 1.4f);
        ps.StartSpeed = new FloatRange(320f, 560f);
        ps.StartSize = new FloatRange(30f, 50f);
        ps.StartColor = new ColorRange(a, b);
        ps.ShapeRadius = 10f;
        // canvas units per second squared: a slow droop, as sparks under drag
        ps.GravityModifier = 26f;
        ps.Drag = 1.8f;
        ps.SizeOverLifetime = ParticleCurve.Linear(1f, 0.35f);
        ps.ColorOverLifetime = ParticleGradient.FadeOut(0.55f);
    }

    // the candy ladder in pairs, so the shower holds every colour of the pieces
    private static readonly (Color, Color)[] ConfettiColours =
    {
        (Color.FromHex("#FF6B6B"), Color.FromHex("#FFA94D")),
        (Color.FromHex("#FFE066"), Color.FromHex("#A9E34B")),
        (Color.FromHex("#63E6BE"), Color.FromHex("#4DABF7")),
        (Color.FromHex("#9775FA"), Color.FromHex("#F783AC")),
    };

    /// <summary>
    /// A burst of paper flakes shot up out of the finish arch, which flutter down round it for about two seconds:
    /// one emitter per colour pair, played together as one effect (world units).
    /// </summary>
    public static VisualEffect Confetti(Scene scene, Transform parent)
    {
        var go = scene.CreateObject("Confetti", parent);
        go.SetActive(false);
        for (int i = 0; i < ConfettiColours.Length; i++)
        {
            var host = i == 0 ? go : scene.CreateObject("Confetti " + (i + 1), go.Transform);
            var ps = host.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.Looping = false;
            ps.Duration = 0.25f;
            ps.RateOverTime = 0f;
            ps.Bursts = new[] { new ParticleBurst(0f, 30), new ParticleBurst(0.12f, 14) };
            ps.MaxParticles = 64;
            ps.StartLifetime = new FloatRange(1.6f, 2.4f);
            ps.StartSpeed = new FloatRange(6f, 10f);
            ps.StartSize = new FloatRange(0.22f, 0.36f);
            ps.StartColor = new ColorRange(ConfettiColours[i].Item1, ConfettiColours[i].Item2);
            ps.Shape = ParticleShape.Cone;
            ps.ShapeDirection = Vector3.UnitY;
            ps.ConeAngle = 38f;
            ps.ShapeRadius = 0.6f;
            // paper: a quick climb, then strong drag holds the fall to a flutter
            ps.GravityModifier = 0.35f;
            ps.Drag = 2.2f;
            ps.SizeOverLifetime = ParticleCurve.Linear(1f, 0.8f);
            ps.ColorOverLifetime = ParticleGradient.FadeOut(0.75f);
        }
        var effect = go.AddComponent<VisualEffect>();
        go.SetActive(true);
        return effect;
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
