namespace Tessarine.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour, IRenderListItem
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    int IRenderListItem.RenderSlot { get; set; } = -1;

    protected internal override void OnEnable() => Scene.MeshRenderers.Add(this);
    protected internal override void OnDisable() => Scene.MeshRenderers.Remove(this);
    protected internal override void OnCloned(Cloner cloner) => ((IRenderListItem)this).RenderSlot = -1;
}
