/*
 * Publishes references to shared effects through the scene's services. Awake registers the
 * component and OnDestroy withdraws it, so callers must allow for a null Instance outside that
 * span.
 */
using Tessarine.Engine;

namespace Tessarine.Effects;

/// <summary>The scene's shared effects, reached by game code through <see cref="Instance"/>.</summary>
public sealed class ParticlesController : Behaviour
{
    public static ParticlesController? Instance { get => Scene.Current?.Services.Get<ParticlesController>(); private set => Scene.RequireCurrent().Services.Set(value); }

    public VisualEffect? hitPS;
    public Fireworks? fireworks;
    public VisualEffect? confetti;
    public VisualEffect? smokePs;

    public VisualEffect? HitPS => hitPS;
    public Fireworks? Fireworks => fireworks;
    public VisualEffect? Confetti => confetti;
    public VisualEffect? SmokePs => smokePs;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Clears the slot only while it still holds this controller, so a replacement stays
        // registered.
        if (Instance == this) Instance = null;
    }
}
