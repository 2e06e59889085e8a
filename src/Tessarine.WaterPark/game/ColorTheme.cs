using Tessarine.Engine;

namespace Tessarine.Game;

/// <summary>One colour theme of the park's surroundings: the ground, the sky, the fog and the sun's tint.</summary>
public sealed class ColorTheme
{
    public string name = "Theme";

    /// <summary>The lawn the park levels stand on.</summary>
    public Color ground1;

    /// <summary>The ground's second tone: the light it bounces up onto the undersides of everything.</summary>
    public Color ground2;

    public Color fogColor;

    // the sky tint: the engine's sky is a gradient with an ambient fill, not a textured material
    public Color skyTop;
    public Color skyHorizon;
    public Color ambientSky;

    public Color sunColor;

    public override string ToString() => name;
}
