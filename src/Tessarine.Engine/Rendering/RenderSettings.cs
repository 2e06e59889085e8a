namespace Tessarine.Engine;

/// <summary>Scene-wide look: sky gradient, ambient light from sky and ground, distance fog, shadow reach.</summary>
public sealed class RenderSettings
{
    // A bright summer afternoon: deep blue zenith, hazy pale horizon, cool sky fill, warm ground bounce.
    public Color SkyTop { get; set; } = new(0.30f, 0.58f, 0.92f);
    public Color SkyHorizon { get; set; } = new(0.78f, 0.90f, 0.98f);
    public Color AmbientSky { get; set; } = new(0.44f, 0.52f, 0.64f);
    public Color AmbientGround { get; set; } = new(0.34f, 0.31f, 0.26f);
    public Color FogColor { get; set; } = new(0.78f, 0.90f, 0.98f);

    /// <summary>Distance from the camera where fog begins, in world units.</summary>
    public float FogStart { get; set; } = 40f;

    /// <summary>Distance where fog hides everything.</summary>
    public float FogEnd { get; set; } = 140f;

    /// <summary>How far from the camera sun shadows reach.</summary>
    public float ShadowDistance { get; set; } = 60f;
}
