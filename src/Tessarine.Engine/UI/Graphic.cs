namespace Tessarine.Engine;

/// <summary>Base of everything drawn on the canvas: a colour and whether the pointer can hit it.</summary>
public abstract class Graphic : Behaviour
{
    private Color color = Color.White;

    public Color Color { get => color; set => color = value; }

    /// <summary>Whether the event system can find this graphic under the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => RectTransform.Of(this);

    /// <summary>Whether a pointer at this canvas point, already inside the rectangle, hits this graphic; subclasses may cut holes.</summary>
    public virtual bool IsRaycastLocationValid(System.Numerics.Vector2 canvasPoint) => true;

    /// <summary>The material the renderer should use; subclasses may answer with a modified copy.</summary>
    public virtual UIMaterial GetModifiedMaterial(UIMaterial baseMaterial) => baseMaterial;

    private UIMaterial? material;

    /// <summary>The material as set by content, or the default.</summary>
    public UIMaterial Material { get => material ?? UIMaterial.Default; set => material = value; }

    /// <summary>The material actually used for drawing.</summary>
    public UIMaterial MaterialForRendering => GetModifiedMaterial(Material);
}
