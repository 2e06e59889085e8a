namespace Tessarine.Engine;

/// <summary>The sun: a directional light shining along its transform's forward axis.</summary>
public sealed class Light : Behaviour, IRenderListItem
{
    public Color Color { get; set; } = new(1f, 0.95f, 0.85f);
    public float Intensity { get; set; } = 0.8f;
    public bool Shadows { get; set; } = true;

    /// <summary>How much light a shadow takes away, 0..1; below 1 so shadows stay soft, never black.</summary>
    public float ShadowStrength { get; set; } = 0.55f;

    int IRenderListItem.RenderSlot { get; set; } = -1;

    protected internal override void OnEnable() => Scene.Lights.Add(this);
    protected internal override void OnDisable() => Scene.Lights.Remove(this);
    protected internal override void OnCloned(Cloner cloner) => ((IRenderListItem)this).RenderSlot = -1;
}
