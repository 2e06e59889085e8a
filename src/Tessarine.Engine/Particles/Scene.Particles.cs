namespace Tessarine.Engine;

// The particle systems the renderer draws; each simulates itself in its LateUpdate.
public sealed partial class Scene
{
    /// <summary>Enabled particle systems, for drawing.</summary>
    public RenderList<ParticleSystem> ParticleSystems { get; } = new();
}
