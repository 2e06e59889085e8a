using System.Collections.Generic;
using Raylib_cs;
using Tessarine.Engine;
using EngineMesh = Tessarine.Engine.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Tessarine.Desktop.Rendering;

/// <summary>GPU copies of engine meshes, uploaded once per <see cref="EngineMesh.Version"/>; meshes unused for a while are released.</summary>
internal sealed unsafe class MeshCache
{
    /// <summary>One uploaded mesh; the same object stays in place across re-uploads, so batches may key on it.</summary>
    public sealed class Entry
    {
        public GpuMesh Mesh;
        public int Version;
        public int LastUsed;
        public bool Valid;

        /// <summary>A sphere around the vertices in the mesh's own space, for culling.</summary>
        public System.Numerics.Vector3 Centre;
        public float Radius;

        /// <summary>The mesh's <see cref="EngineMesh.Closed"/> when it was last asked for.</summary>
        public bool Closed;

        /// <summary>The triangles of the mesh at full detail (a coarse stand-in's are fewer).</summary>
        public int FullTriangles;

        /// <summary>A simplified copy drawn in a small mesh's place.</summary>
        public bool StandIn;

        /// <summary>What draws in this mesh's place when it covers a few pixels: a coarse stand-in, or this entry itself.</summary>
        internal Entry? Coarse;

        /// <summary>What draws in its place when it covers fewer still: a coarser stand-in, or <see cref="Coarse"/>.</summary>
        internal Entry? Tiny;
    }

    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> evict = new();
    private int frame;

    /// <summary>Invalid meshes report their problem once through this and are skipped.</summary>
    public System.Action<string>? Warn { get; set; }

    public bool TryGet(EngineMesh mesh, out GpuMesh gpu)
    {
        var e = GetEntry(mesh);
        gpu = e.Mesh;
        return e.Valid;
    }

    /// <summary>The uploaded copy of a mesh, uploading it first if it is new or changed; check <see cref="Entry.Valid"/>.</summary>
    public Entry GetEntry(EngineMesh mesh)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            entries.Add(mesh, e);
            Upload(mesh, e);
        }
        else if (e.Version != mesh.Version)
        {
            if (e.Valid) Raylib.UnloadMesh(e.Mesh);
            DropCoarse(e);
            Upload(mesh, e);
        }
        e.LastUsed = frame;
        e.Closed = mesh.Closed;
        return e;
    }

    /// <summary>
    /// The entry to draw for <paramref name="e"/> (uploaded from <paramref name="mesh"/>) when it is small on
    /// screen: its coarse stand-in, made on first ask, or the entry itself when simplifying saves too little.
    /// </summary>
    public Entry CoarseOf(EngineMesh mesh, Entry e) => e.Coarse ??= StandIn(mesh, e, MeshSimplifier.Grid) ?? e;

    /// <summary>
    /// The entry to draw for <paramref name="e"/> when it covers only a few pixels: a stand-in on a coarser grid
    /// still, made on first ask, or the coarse one when that saves too little.
    /// </summary>
    public Entry TinyOf(EngineMesh mesh, Entry e)
    {
        if (e.Tiny != null) return e.Tiny;
        var coarse = CoarseOf(mesh, e);
        var tiny = StandIn(mesh, e, MeshSimplifier.TinyGrid);
        // not worth a third copy unless it is much lighter than the coarse one
        if (tiny != null && tiny.Mesh.TriangleCount > coarse.Mesh.TriangleCount * MeshSimplifier.MaxShare)
        {
            Raylib.UnloadMesh(tiny.Mesh);
            tiny = null;
        }
        return e.Tiny = tiny ?? coarse;
    }

    private Entry? StandIn(EngineMesh mesh, Entry e, int grid)
    {
        var simple = e.Valid ? MeshSimplifier.Simplify(mesh, grid) : null;
        if (simple == null) return null;
        var standIn = new Entry();
        Upload(simple, standIn);
        standIn.FullTriangles = e.FullTriangles;
        standIn.StandIn = true;
        standIn.Closed = simple.Closed;
        standIn.LastUsed = frame;
        return standIn.Valid ? standIn : null;
    }

    private static void DropCoarse(Entry e)
    {
        if (e.Tiny != null && e.Tiny != e && e.Tiny != e.Coarse) Drop(e.Tiny);
        if (e.Coarse != null && e.Coarse != e) Drop(e.Coarse);
        e.Coarse = e.Tiny = null;
    }

    private static void Drop(Entry standIn)
    {
        if (standIn.Valid) Raylib.UnloadMesh(standIn.Mesh);
        // a batch may still hold it: it must not draw the unloaded buffers
        standIn.Valid = false;
    }

    private void Upload(EngineMesh mesh, Entry e)
    {
        e.Version = mesh.Version;
        e.Valid = false;
        var problem = mesh.Validate();
        if (problem != null)
        {
            Warn?.Invoke(problem + "; not drawn");
            return;
        }
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) return;
        int n = mesh.VertexCount;
        var m = new GpuMesh { VertexCount = n, TriangleCount = mesh.TriangleCount };
        // rlgl frees these with its own allocator when the mesh is unloaded
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
        var v = mesh.Vertices;
        var nr = mesh.Normals;
        var uv = mesh.UVs;
        for (int i = 0; i < n; i++)
        {
            m.Vertices[i * 3] = v[i].X; m.Vertices[i * 3 + 1] = v[i].Y; m.Vertices[i * 3 + 2] = v[i].Z;
            m.Normals[i * 3] = nr[i].X; m.Normals[i * 3 + 1] = nr[i].Y; m.Normals[i * 3 + 2] = nr[i].Z;
            m.TexCoords[i * 2] = uv[i].X; m.TexCoords[i * 2 + 1] = uv[i].Y;
        }
        if (mesh.Colors is { } colors)
        {
            m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                var c = colors[i];
                m.Colors[i * 4] = Byte(c.R); m.Colors[i * 4 + 1] = Byte(c.G); m.Colors[i * 4 + 2] = Byte(c.B); m.Colors[i * 4 + 3] = Byte(c.A);
            }
        }
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i++) m.Indices[i] = (ushort)idx[i];
        Raylib.UploadMesh(ref m, false);
        var (min, max) = mesh.GetBounds();
        e.Centre = (min + max) * 0.5f;
        e.Radius = (max - min).Length() * 0.5f;
        e.Mesh = m;
        e.FullTriangles = m.TriangleCount;
        e.Valid = true;
    }

    internal static byte Byte(float f) => (byte)(f <= 0f ? 0 : f >= 1f ? 255 : (int)(f * 255f + 0.5f));

    public void EndFrame()
    {
        frame++;
        if (frame % 600 != 0) return;
        evict.Clear();
        foreach (var kv in entries) if (frame - kv.Value.LastUsed > 1200) evict.Add(kv.Key);
        foreach (var mesh in evict)
        {
            var e = entries[mesh];
            if (e.Valid) Raylib.UnloadMesh(e.Mesh);
            DropCoarse(e);
            // a batch may still hold the entry: it must not draw the unloaded buffers
            e.Valid = false;
            entries.Remove(mesh);
        }
    }

    public void Unload()
    {
        foreach (var kv in entries)
        {
            if (kv.Value.Valid) Raylib.UnloadMesh(kv.Value.Mesh);
            kv.Value.Valid = false;
            DropCoarse(kv.Value);
        }
        entries.Clear();
    }
}
