namespace Tessarine.Engine;

/// <summary>Text floating at its object's position in the world, always facing the camera.</summary>
public sealed class WorldLabel : Behaviour, IRenderListItem
{
    private string value = "";

    public string Value { get => value; set => this.value = value ?? ""; }

    /// <summary>Height of a line of text in world units.</summary>
    public float Size { get; set; } = 0.6f;

    public Color Color { get; set; } = Color.White;
    public Color OutlineColor { get; set; } = new(0.12f, 0.16f, 0.28f);

    /// <summary>Outline thickness as a fraction of <see cref="Size"/>; 0 for none.</summary>
    public float OutlineWidth { get; set; } = 0.06f;

    int IRenderListItem.RenderSlot { get; set; } = -1;

    protected internal override void OnEnable() => Scene.WorldLabels.Add(this);
    protected internal override void OnDisable() => Scene.WorldLabels.Remove(this);
    protected internal override void OnCloned(Cloner cloner) => ((IRenderListItem)this).RenderSlot = -1;
}
