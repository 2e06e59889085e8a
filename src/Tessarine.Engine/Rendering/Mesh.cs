using System;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>
/// Triangles with per-vertex normals, UVs and optional colours. The front of a triangle (a, b, c) is
/// the side cross(b − a, c − a) points to: clockwise as seen from the front, with +Z forward and +Y up.
/// Call <see cref="MarkChanged"/> after editing the arrays; the backend re-uploads once per version.
/// At most 65535 vertices (16-bit indices on the GPU).
/// </summary>
public sealed partial class Mesh
{
    public const int MaxVertices = 65535;

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; }
    public Vector3[] Normals { get; set; }
    public Vector2[] UVs { get; set; }

    /// <summary>Per-vertex colours multiplied with the material colour; null for white.</summary>
    public Color[]? Colors { get; set; }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices { get; set; }

    /// <summary>
    /// The surface closes around its inside with every front outwards (the builders' solids, and meshes combined
    /// only from them): its inward faces can never be seen from outside, so the renderer skips them. Set it
    /// false when editing the arrays opens the surface.
    /// </summary>
    public bool Closed { get; set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; } = 1;

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        UVs = uvs;
        Indices = indices;
        Colors = colors;
    }

    public void MarkChanged() => Version++;

    /// <summary>The problem with this mesh's arrays, or null when the GPU can take it.</summary>
    public string? Validate()
    {
        int n = Vertices.Length;
        if (n > MaxVertices) return $"mesh '{Name}' has {n} vertices; at most {MaxVertices} fit";
        if (Normals.Length != n) return $"mesh '{Name}' has {Normals.Length} normals for {n} vertices";
        if (UVs.Length != n) return $"mesh '{Name}' has {UVs.Length} UVs for {n} vertices";
        if (Colors != null && Colors.Length != n) return $"mesh '{Name}' has {Colors.Length} colours for {n} vertices";
        if (Indices.Length % 3 != 0) return $"mesh '{Name}' has {Indices.Length} indices, not a multiple of 3";
        for (int i = 0; i < Indices.Length; i++)
            if ((uint)Indices[i] >= (uint)n) return $"mesh '{Name}' index {i} is {Indices[i]}, outside 0..{n - 1}";
        return null;
    }

    /// <summary>Axis-aligned bounds of the vertices in local space.</summary>
    public (Vector3 Min, Vector3 Max) GetBounds()
    {
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = Vertices[0];
        var max = min;
        for (int i = 1; i < Vertices.Length; i++)
        {
            min = Vector3.Min(min, Vertices[i]);
            max = Vector3.Max(max, Vertices[i]);
        }
        return (min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted), for meshes built by hand.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
        MarkChanged();
    }

    /// <summary>Sets every vertex colour to one colour (a flat-shaded part of a combined model).</summary>
    public Mesh WithColor(Color color)
    {
        var colors = new Color[Vertices.Length];
        Array.Fill(colors, color);
        Colors = colors;
        MarkChanged();
        return this;
    }

    /// <summary>One mesh made of several, each placed by its matrix (low-poly figures, props).</summary>
    public static Mesh Combine(string name, Mesh[] parts, Matrix4x4[] transforms)
    {
        if (parts.Length != transforms.Length) throw new ArgumentException("one transform per part is needed", nameof(transforms));
        int nv = 0, ni = 0;
        bool anyColor = false;
        foreach (var p in parts) { nv += p.Vertices.Length; ni += p.Indices.Length; anyColor |= p.Colors != null; }
        if (nv > MaxVertices) throw new ArgumentException($"combined mesh '{name}' would have {nv} vertices; at most {MaxVertices} fit");
        var v = new Vector3[nv];
        var n = new Vector3[nv];
        var uv = new Vector2[nv];
        var col = anyColor ? new Color[nv] : null;
        var idx = new int[ni];
        // closed parts stay closed wherever they are placed, overlapping or not
        bool closed = parts.Length > 0;
        foreach (var p in parts) closed &= p.Closed;
        int ov = 0, oi = 0;
        for (int k = 0; k < parts.Length; k++)
        {
            var p = parts[k];
            var m = transforms[k];
            for (int i = 0; i < p.Vertices.Length; i++)
            {
                v[ov + i] = Vector3.Transform(p.Vertices[i], m);
                var tn = Vector3.TransformNormal(p.Normals[i], m);
                n[ov + i] = tn.LengthSquared() > 1e-20f ? Vector3.Normalize(tn) : Vector3.UnitY;
                uv[ov + i] = p.UVs[i];
                if (col != null) col[ov + i] = p.Colors?[i] ?? Color.White;
            }
            // a mirroring transform turns the triangles inside out; swap two corners to keep fronts out
            bool mirrored = m.GetDeterminant() < 0f;
            for (int i = 0; i < p.Indices.Length; i += 3)
            {
                idx[oi + i] = p.Indices[i] + ov;
                idx[oi + i + 1] = p.Indices[mirrored ? i + 2 : i + 1] + ov;
                idx[oi + i + 2] = p.Indices[mirrored ? i + 1 : i + 2] + ov;
            }
            ov += p.Vertices.Length;
            oi += p.Indices.Length;
        }
        return new Mesh(name, v, n, uv, idx, col) { Closed = closed };
    }
}
