using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Effects;

/// <summary>
/// Scrolls a renderer's texture with the clock (flowing water and similar surfaces). The renderer draws the
/// offset as scroll speed × time since start, so it never drifts with the frame rate.
/// </summary>
public sealed class OffsetAnimator : Behaviour
{
    public Vector2 speed;

    private Material? material;

    protected override void Awake()
    {
        // its own copy, so scrolling one surface does not scroll every surface sharing the material
        var renderer = GetComponent<MeshRenderer>();
        if (renderer?.Material != null) renderer.Material = material = renderer.Material.Clone();
    }

    protected override void OnEnable()
    {
        if (material != null) material.UvScroll = speed;
    }

    protected override void OnDisable()
    {
        if (material != null) material.UvScroll = Vector2.Zero;
    }
}
