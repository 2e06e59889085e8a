using System;
using System.Collections.Generic;
using System.Numerics;
using Tessarine.Engine;
using EngineMesh = Tessarine.Engine.Mesh;

namespace Tessarine.Desktop.Rendering;

/// <summary>
/// A coarse stand-in for a mesh that covers only a few pixels: the mesh's box is cut into a grid, the
/// vertices in one cell that share a colour become one vertex at their mean, and triangles that fold to a
/// line or a point go. Colours stay apart, so a figure keeps its face, hair and clothes.
/// </summary>
internal static class MeshSimplifier
{
    /// <summary>Cells along the mesh's longest side.</summary>
    public const int Grid = 4;

    /// <summary>Cells along the longest side of the stand-in for a mesh a dozen pixels across or less.</summary>
    public const int TinyGrid = 3;

    /// <summary>A stand-in is kept only when it has at most this share of the triangles.</summary>
    public const float MaxShare = 0.7f;

    private readonly record struct Key(int X, int Y, int Z, Color Color);

    /// <summary>The coarse mesh, or null when simplifying would not save enough to be worth a second mesh.</summary>
    public static EngineMesh? Simplify(EngineMesh mesh, int grid = Grid)
    {
        var v = mesh.Vertices;
        if (v.Length == 0 || mesh.Indices.Length < 3 * 24) return null;
        var (min, max) = mesh.GetBounds();
        var size = max - min;
        float cell = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / grid;
        if (cell <= 0f) return null;

        var clusters = new Dictionary<Key, int>();
        var remap = new int[v.Length];
        var sumPos = new List<Vector3>();
        var sumNormal = new List<Vector3>();
        var uv = new List<Vector2>();
        var count = new List<int>();
        var colors = mesh.Colors;
        var keptColors = colors != null ? new List<Color>() : null;
        for (int i = 0; i < v.Length; i++)
        {
            var c = (v[i] - min) / cell;
            var color = colors?[i] ?? Color.White;
            var key = new Key(Math.Min(grid, (int)c.X), Math.Min(grid, (int)c.Y), Math.Min(grid, (int)c.Z), color);
            if (!clusters.TryGetValue(key, out int k))
            {
                k = sumPos.Count;
                clusters.Add(key, k);
                sumPos.Add(Vector3.Zero);
                sumNormal.Add(Vector3.Zero);
                uv.Add(mesh.UVs[i]);
                count.Add(0);
                keptColors?.Add(color);
            }
            sumPos[k] += v[i];
            sumNormal[k] += mesh.Normals[i];
            count[k]++;
            remap[i] = k;
        }

        var indices = new List<int>(mesh.Indices.Length / 2);
        var seen = new HashSet<(int, int, int)>();
        var src = mesh.Indices;
        for (int i = 0; i + 2 < src.Length; i += 3)
        {
            int a = remap[src[i]], b = remap[src[i + 1]], c = remap[src[i + 2]];
            if (a == b || b == c || a == c) continue;
            // faces folded onto the same three vertices draw the same pixels, whichever way they turn
            if (!seen.Add(Sorted(a, b, c))) continue;
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }
        if (indices.Count == 0 || indices.Count > src.Length * MaxShare) return null;

        int n = sumPos.Count;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        for (int k = 0; k < n; k++)
        {
            positions[k] = sumPos[k] / count[k];
            normals[k] = sumNormal[k].LengthSquared() > 1e-12f ? Vector3.Normalize(sumNormal[k]) : Vector3.UnitY;
        }
        // a closed mesh's stand-in keeps skipping its far side: what clustering opens there is a pixel or two
        // of a few-pixel figure
        return new EngineMesh(mesh.Name + (grid == Grid ? " (coarse)" : " (coarser)"), positions, normals, uv.ToArray(), indices.ToArray(), keptColors?.ToArray()) { Closed = mesh.Closed };
    }

    private static (int, int, int) Sorted(int a, int b, int c)
    {
        if (a > b) (a, b) = (b, a);
        if (b > c) (b, c) = (c, b);
        if (a > b) (a, b) = (b, a);
        return (a, b, c);
    }
}
