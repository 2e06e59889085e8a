using Tessarine.Engine;
using Tessarine.Game;

namespace Tessarine.Content;

/// <summary>The park's colour themes, in the order level changes walk through them: all bright daylight.</summary>
public static class ThemeContent
{
    /// <summary>A fresh list each call, so a scene (or a test) that edits a theme keeps the edit to itself.</summary>
    public static ColorTheme[] Create() => new[]
    {
        // the world's own colours, so a new game looks exactly as the world is built
        Theme("Sunny Noon", ground1: "#7CC95A", ground2: "#8A9A6A", fog: "#CFEFFF",
            skyTop: "#3F8EE8", horizon: "#CFEFFF", ambient: "#9CC8F0", sun: "#FFF1D6"),
        // golden light low in the west, peach haze, sun-warmed grass
        Theme("Late Afternoon", ground1: "#8CC152", ground2: "#9A9460", fog: "#FBE3C2",
            skyTop: "#4A86D8", horizon: "#FFE2B8", ambient: "#B8C4E0", sun: "#FFD9A0"),
        // pale clear sky, cool fill, dewy green
        Theme("Fresh Morning", ground1: "#6FCB6A", ground2: "#7E9C78", fog: "#E2F3FB",
            skyTop: "#5AA6F0", horizon: "#E4F6FF", ambient: "#A8D4F4", sun: "#FFF8E8"),
        // deep cyan sky over a turquoise haze, lush saturated lawn
        Theme("Tropical", ground1: "#5ECC4E", ground2: "#6FA05A", fog: "#C4F2EE",
            skyTop: "#1E9BE8", horizon: "#B8F4F0", ambient: "#8CD6E8", sun: "#FFF4C8"),
    };

    private static ColorTheme Theme(string name, string ground1, string ground2, string fog, string skyTop, string horizon, string ambient, string sun) => new()
    {
        name = name,
        ground1 = Color.FromHex(ground1),
        ground2 = Color.FromHex(ground2),
        fogColor = Color.FromHex(fog),
        skyTop = Color.FromHex(skyTop),
        skyHorizon = Color.FromHex(horizon),
        ambientSky = Color.FromHex(ambient),
        sunColor = Color.FromHex(sun),
    };
}
