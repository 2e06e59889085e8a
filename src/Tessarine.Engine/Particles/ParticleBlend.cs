namespace Tessarine.Engine;

/// <summary>How a system's particles mix with what lies behind them.</summary>
public enum ParticleBlend
{
    /// <summary>Covers by its alpha (smoke, confetti).</summary>
    Alpha,

    /// <summary>Adds its light (sparks, fireworks, glows); black adds nothing.</summary>
    Additive,
}
