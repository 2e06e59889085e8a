using System.Numerics;

namespace Tessarine.Engine;

/// <summary>How a mesh looks: a colour, an optional texture, lighting and transparency. Shared between renderers.</summary>
public sealed class Material
{
    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn after the opaque pass, back to front, blended by its alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores the sun and ambient (glows in its own colour); fog still applies.</summary>
    public bool Unlit { get; set; }

    /// <summary>Texture offset per second, in UV units (flowing water); with no texture a built-in ripple pattern flows.</summary>
    public Vector2 UvScroll { get; set; }

    public Sprite? Texture { get; set; }

    /// <summary>Texture repeats across the mesh's UVs (a long slide repeats its water many times).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Draws a dark rim around the mesh when the camera's outline is on.</summary>
    public bool Outline { get; set; }

    public Color OutlineColor { get; set; } = new(0.10f, 0.13f, 0.22f);

    /// <summary>Outline thickness in world units.</summary>
    public float OutlineWidth { get; set; } = 0.04f;

    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color) : this(name) => Color = color;

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => Name;
}
