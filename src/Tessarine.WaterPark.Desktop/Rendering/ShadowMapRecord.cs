using System;
using System.Numerics;

namespace Tessarine.Desktop.Rendering;

/// <summary>
/// What the shadow map was last drawn from: the packed depth instances, the upload each batch drew with its
/// culling, and the light's view-projection. A park at rest (the camera still, nothing that casts moving)
/// packs the same bytes frame after frame, and then the map already holds what drawing it again would give.
/// </summary>
internal sealed class ShadowMapRecord
{
    // kept only when the map is drawn: a frame that keeps the map compares with the one it was drawn from
    private readonly FrameRecord record = new();

    /// <summary>
    /// Whether drawing <paramref name="shadowBatches"/> (packed into <paramref name="packed"/>) under
    /// <paramref name="viewProj"/> would give the map as it was last drawn, to the byte.
    /// </summary>
    public bool Matches(InstanceBatches shadowBatches, ReadOnlySpan<Matrix4x4> packed, in Matrix4x4 viewProj)
    {
        Write(shadowBatches, packed, viewProj);
        return record.SameAsLast();
    }

    /// <summary>Notes what the map has just been drawn from.</summary>
    public void Remember(InstanceBatches shadowBatches, ReadOnlySpan<Matrix4x4> packed, in Matrix4x4 viewProj)
    {
        Write(shadowBatches, packed, viewProj);
        record.Keep();
    }

    private void Write(InstanceBatches shadowBatches, ReadOnlySpan<Matrix4x4> packed, in Matrix4x4 viewProj)
    {
        record.Begin();
        record.Add(viewProj);
        for (int i = 0; i < shadowBatches.Count; i++) shadowBatches[i].WriteTo(record);
        record.Add(packed);
    }
}
