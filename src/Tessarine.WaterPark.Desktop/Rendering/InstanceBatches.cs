using System;
using System.Collections.Generic;
using System.Numerics;
using EngineMaterial = Tessarine.Engine.Material;

namespace Tessarine.Desktop.Rendering;

/// <summary>
/// One frame's opaque draws gathered by what they share (an uploaded mesh, a material, whether they take
/// shadows), so a crowd of identical figures costs one instanced draw per part rather than one per figure.
/// Batches are kept from frame to frame and only their counts reset, so a steady scene allocates nothing.
/// </summary>
internal sealed class InstanceBatches
{
    /// <summary>The draws of one frame that share a mesh, a material, the shadow flag and handedness.</summary>
    public sealed class Batch
    {
        public readonly MeshCache.Entry Mesh;
        public readonly EngineMaterial? Material;
        public readonly bool ReceiveShadows;

        /// <summary>Every model matrix of the batch mirrors (its determinant is negative), which turns the mesh's fronts.</summary>
        public readonly bool Mirrored;

        /// <summary>Index of the batch's first matrix in the packed array; set by <see cref="Pack"/>.</summary>
        public int Start;
        public int Count;

        /// <summary>The largest share of the screen any of this frame's draws covers (bounding radius over distance).</summary>
        public float Extent;

        /// <summary>Its draws are last frame's to the byte, packed the same (set by <see cref="MarkStill"/>).</summary>
        public bool Still;

        internal Matrix4x4[] Models = new Matrix4x4[4];
        private Matrix4x4[] lastPacked = Array.Empty<Matrix4x4>();
        private int lastCount = -1, lastVersion;
        private bool lastValid;

        internal void MarkStill(ReadOnlySpan<Matrix4x4> packed)
        {
            Still = Count == lastCount && Mesh.Version == lastVersion && Mesh.Valid == lastValid
                && packed.SequenceEqual(lastPacked.AsSpan(0, packed.Length));
            if (lastPacked.Length < packed.Length) lastPacked = new Matrix4x4[Math.Max(packed.Length, lastPacked.Length * 2)];
            packed.CopyTo(lastPacked);
            (lastCount, lastVersion, lastValid) = (Count, Mesh.Version, Mesh.Valid);
        }
        internal int LastFrame = -1;

        internal Batch(MeshCache.Entry mesh, EngineMaterial? material, bool receiveShadows, bool mirrored)
        {
            Mesh = mesh;
            Material = material;
            ReceiveShadows = receiveShadows;
            Mirrored = mirrored;
        }

        /// <summary>Writes what the batch's draw depends on apart from its material and matrices.</summary>
        public void WriteTo(FrameRecord record)
        {
            // a re-upload keeps the entry and bumps its version; a stand-in made again is a new entry
            record.AddIdentity(Mesh);
            record.Add(Mesh.Version);
            record.Add(Mesh.Valid);
            record.Add(Mesh.Closed);
            record.Add(Mirrored);
            record.Add(Count);
        }
    }

    private readonly record struct Key(MeshCache.Entry Mesh, EngineMaterial? Material, bool ReceiveShadows, bool Mirrored);

    // batches idle this long are dropped, so a mesh or material the game has let go is not kept alive
    private const int IdleFrames = 600;

    private readonly Dictionary<Key, Batch> batches = new();
    private readonly List<Batch> active = new();
    private readonly List<Key> idle = new();
    private int frame;

    /// <summary>This frame's batches that hold draws, in the order they were first added to.</summary>
    public int Count => active.Count;
    public Batch this[int index] => active[index];

    /// <summary>Draws added this frame.</summary>
    public int Instances { get; private set; }

    /// <summary>Starts a frame: empties every batch and now and then forgets long idle ones.</summary>
    public void Clear()
    {
        for (int i = 0; i < active.Count; i++) active[i].Count = 0;
        active.Clear();
        Instances = 0;
        frame++;
        if (frame % IdleFrames != 0) return;
        idle.Clear();
        foreach (var kv in batches) if (frame - kv.Value.LastFrame > IdleFrames) idle.Add(kv.Key);
        for (int i = 0; i < idle.Count; i++) batches.Remove(idle[i]);
        idle.Clear();
    }

    public void Add(MeshCache.Entry mesh, EngineMaterial? material, bool receiveShadows, bool mirrored, in Matrix4x4 model, float extent = 0f)
    {
        var key = new Key(mesh, material, receiveShadows, mirrored);
        if (!batches.TryGetValue(key, out var b))
        {
            b = new Batch(mesh, material, receiveShadows, mirrored);
            batches.Add(key, b);
        }
        if (b.Count == 0)
        {
            // first draw of this batch this frame (Clear emptied every active one)
            b.LastFrame = frame;
            b.Extent = 0f;
            active.Add(b);
        }
        if (extent > b.Extent) b.Extent = extent;
        if (b.Count == b.Models.Length) Array.Resize(ref b.Models, b.Models.Length * 2);
        b.Models[b.Count++] = model;
        Instances++;
    }

    /// <summary>
    /// Notes for each of this frame's batches whether it packed exactly what it packed last frame (its matrices
    /// in <paramref name="packed"/>, <paramref name="per"/> a draw, from its <see cref="Batch.Start"/>).
    /// </summary>
    public void MarkStill(ReadOnlySpan<Matrix4x4> packed, int per)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var b = active[i];
            b.MarkStill(packed.Slice(b.Start, b.Count * per));
        }
    }

    /// <summary>
    /// Orders this frame's batches by <see cref="Batch.Extent"/>, smallest first, keeping the order they came in
    /// among equals.
    /// </summary>
    public void SortByExtent()
    {
        for (int i = 1; i < active.Count; i++)
        {
            var b = active[i];
            int j = i - 1;
            while (j >= 0 && active[j].Extent > b.Extent)
            {
                active[j + 1] = active[j];
                j--;
            }
            active[j + 1] = b;
        }
    }

    /// <summary>
    /// Writes every batch's instances one after another into <paramref name="into"/> from <paramref name="at"/>
    /// (growing it when short), each as its model matrix (when <paramref name="withModel"/>) followed by its
    /// model-view-projection, and sets each batch's <see cref="Batch.Start"/> to its first matrix; returns the
    /// index after the last.
    /// </summary>
    public int Pack(ref Matrix4x4[] into, int at, in Matrix4x4 view, in Matrix4x4 proj, bool withModel)
    {
        int per = withModel ? 2 : 1;
        int end = at + Instances * per;
        if (into.Length < end)
        {
            int size = Math.Max(into.Length, 256);
            while (size < end) size *= 2;
            Array.Resize(ref into, size);
        }
        for (int i = 0; i < active.Count; i++)
        {
            var b = active[i];
            b.Start = at;
            for (int k = 0; k < b.Count; k++)
            {
                ref readonly var model = ref b.Models[k];
                if (withModel) into[at++] = model;
                into[at++] = RaylibOrder.Multiply(RaylibOrder.Multiply(model, view), proj);
            }
        }
        return at;
    }
}
