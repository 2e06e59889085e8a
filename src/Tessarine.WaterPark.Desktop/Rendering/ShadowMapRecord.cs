using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Tessarine.Desktop.Rendering;

/// <summary>
/// What the shadow map was last drawn from: the packed depth instances, the upload each batch drew with its
/// culling, and the light's view-projection. A park at rest (the camera still, nothing that casts moving)
/// packs the same bytes frame after frame, and then the map already holds what drawing it again would give.
/// </summary>
internal sealed class ShadowMapRecord
{
    private readonly record struct BatchKey(MeshCache.Entry Mesh, int Version, bool Valid, bool Closed, bool Mirrored, int Count);

    private readonly List<BatchKey> batches = new();
    private Matrix4x4[] instances = new Matrix4x4[256];
    private int instanceCount;
    private Matrix4x4 lightVP;
    private bool drawn;

    /// <summary>
    /// Whether drawing <paramref name="shadowBatches"/> (packed into <paramref name="packed"/>) under
    /// <paramref name="viewProj"/> would give the map as it was last drawn, to the byte.
    /// </summary>
    public bool Matches(InstanceBatches shadowBatches, ReadOnlySpan<Matrix4x4> packed, in Matrix4x4 viewProj)
    {
        if (!drawn || shadowBatches.Count != batches.Count || packed.Length != instanceCount) return false;
        if (!Bytes(viewProj).SequenceEqual(Bytes(lightVP))) return false;
        for (int i = 0; i < batches.Count; i++)
            if (Key(shadowBatches[i]) != batches[i]) return false;
        return MemoryMarshal.AsBytes(packed).SequenceEqual(MemoryMarshal.AsBytes(instances.AsSpan(0, instanceCount)));
    }

    /// <summary>Notes what the map has just been drawn from.</summary>
    public void Remember(InstanceBatches shadowBatches, ReadOnlySpan<Matrix4x4> packed, in Matrix4x4 viewProj)
    {
        batches.Clear();
        for (int i = 0; i < shadowBatches.Count; i++) batches.Add(Key(shadowBatches[i]));
        if (instances.Length < packed.Length) instances = new Matrix4x4[Math.Max(packed.Length, instances.Length * 2)];
        packed.CopyTo(instances);
        instanceCount = packed.Length;
        lightVP = viewProj;
        drawn = true;
    }

    // a re-upload keeps the entry and bumps its version; a stand-in made again is a new entry
    private static BatchKey Key(InstanceBatches.Batch b) =>
        new(b.Mesh, b.Mesh.Version, b.Mesh.Valid, b.Mesh.Closed, b.Mirrored, b.Count);

    private static ReadOnlySpan<byte> Bytes(in Matrix4x4 m) => MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in m));
}
