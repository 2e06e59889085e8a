namespace Tessarine.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour, IRenderListItem
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>
    /// Lies under a <see cref="Canvas"/>: drawn as part of the interface, in canvas units, not by the 3D passes.
    /// Worked out when the renderer is enabled; a renderer moved onto or off a canvas while it stays enabled
    /// keeps its old answer until it is disabled and enabled again or <see cref="RefreshOnInterface"/> is called.
    /// </summary>
    public bool OnInterface { get; private set; }

    int IRenderListItem.RenderSlot { get; set; } = -1;

    protected internal override void OnEnable()
    {
        RefreshOnInterface();
        Scene.MeshRenderers.Add(this);
    }

    protected internal override void OnDisable() => Scene.MeshRenderers.Remove(this);
    protected internal override void OnCloned(Cloner cloner) => ((IRenderListItem)this).RenderSlot = -1;

    /// <summary>Walks the parents once to see whether a canvas holds this renderer.</summary>
    public void RefreshOnInterface()
    {
        // the walk happens on enable, not per frame: interface models are rare, world renderers many
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() != null)
            {
                OnInterface = true;
                return;
            }
        }
        OnInterface = false;
    }
}
