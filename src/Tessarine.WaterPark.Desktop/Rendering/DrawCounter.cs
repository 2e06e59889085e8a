using System;
using System.Globalization;
using System.Numerics;

namespace Tessarine.Desktop.Rendering;

/// <summary>
/// Mesh draw calls, the objects they drew and their triangles, per pass, for the --bench report: what a frame asks of the
/// driver, which frame times alone do not show. Counting allocates nothing.
/// </summary>
internal sealed class DrawCounter
{
    public enum Pass { Shadow, Lit, Outline, Transparent, Interface }

    private const int Passes = 5;
    private static readonly string[] names = { "shadow", "lit", "outline", "transparent", "interface" };

    private readonly int[] calls = new int[Passes];
    private readonly int[] objects = new int[Passes];
    private readonly long[] callSum = new long[Passes];
    private readonly long[] objectSum = new long[Passes];
    private readonly long[] triangles = new long[Passes];
    private readonly long[] triangleSum = new long[Passes];
    private readonly long[] fullTriangles = new long[Passes];
    private readonly long[] fullTriangleSum = new long[Passes];
    // the interface's flat quads (images, glyphs, labels) and the pixels they cover, which no mesh pass holds
    private float quads, quadPixels;
    private double quadSum, quadPixelSum;
    private int frames;
    private bool mapDrawn, worldDrawn;
    private long mapsDrawn, worldsDrawn;

    /// <summary>Frames ended while this is on are added to the totals.</summary>
    public bool Measuring { get; set; }

    /// <summary>One draw call of <paramref name="objectsDrawn"/> objects, each of <paramref name="trianglesEach"/> triangles, standing in for meshes of <paramref name="fullTrianglesEach"/>.</summary>
    public void Add(Pass pass, int objectsDrawn, int trianglesEach, int fullTrianglesEach)
    {
        fullTriangles[(int)pass] += (long)objectsDrawn * fullTrianglesEach;
        calls[(int)pass]++;
        objects[(int)pass] += objectsDrawn;
        triangles[(int)pass] += (long)objectsDrawn * trianglesEach;
    }

    /// <summary>Flat quads of the interface or the labels covering <paramref name="pixels"/> pixels in all (a triangle is half a quad).</summary>
    public void Quads(float count, float pixels)
    {
        quads += count;
        quadPixels += pixels;
    }

    /// <summary>One quad with these corners, in order round its edge (a triangle repeats its last corner and counts as half a quad).</summary>
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float count = 1f)
    {
        // only measured frames are reported: the others need not work out the pixels
        if (Measuring) Quads(count, OnScreen(a, b, c, d));
    }

    /// <summary>The window's size this frame, so a quad off the window (a pop-up out of view) adds no pixels.</summary>
    public void Screen(int width, int height) => (screenWidth, screenHeight) = (width, height);

    private int screenWidth = int.MaxValue, screenHeight = int.MaxValue;

    /// <summary>About the pixels of the window a quad covers: its area, by the share of its bounding box inside the window.</summary>
    public float OnScreen(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var p = c - a;
        var q = d - b;
        float area = MathF.Abs(p.X * q.Y - p.Y * q.X) * 0.5f;
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        float box = (max.X - min.X) * (max.Y - min.Y);
        if (!(box > 0f)) return 0f;
        float inX = MathF.Max(0f, MathF.Min(max.X, screenWidth) - MathF.Max(min.X, 0f));
        float inY = MathF.Max(0f, MathF.Min(max.Y, screenHeight) - MathF.Max(min.Y, 0f));
        return area * MathF.Min(1f, inX * inY / box);
    }

    /// <summary>Whether this frame drew the shadow map or kept the last one (whose batches it still counts).</summary>
    public void ShadowMap(bool drawn) => mapDrawn = drawn;

    /// <summary>Whether this frame drew the opaque world or started from the one kept aside (whose batches it still counts).</summary>
    public void World(bool drawn) => worldDrawn = drawn;

    public int CallsThisFrame
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Passes; i++) n += calls[i];
            return n;
        }
    }

    public void EndFrame()
    {
        if (Measuring)
        {
            for (int i = 0; i < Passes; i++)
            {
                callSum[i] += calls[i];
                objectSum[i] += objects[i];
                triangleSum[i] += triangles[i];
                fullTriangleSum[i] += fullTriangles[i];
            }
            quadSum += quads;
            quadPixelSum += quadPixels;
            if (mapDrawn) mapsDrawn++;
            if (worldDrawn) worldsDrawn++;
            frames++;
        }
        mapDrawn = worldDrawn = false;
        quads = quadPixels = 0f;
        Array.Clear(calls);
        Array.Clear(objects);
        Array.Clear(triangles);
        Array.Clear(fullTriangles);
    }

    /// <summary>
    /// One line: mean draw calls, objects and triangles per measured frame, in total and by pass; a pass is
    /// [calls, objects, triangles drawn, triangles of the same objects at full detail]; then the share of frames
    /// that drew the shadow map rather than keep the last one, and of frames that drew the opaque world; then the
    /// interface's and labels' flat quads as [quads, pixels covered].
    /// </summary>
    public string Report()
    {
        double f = Math.Max(1, frames);
        long allCalls = 0, allObjects = 0, allTriangles = 0;
        for (int i = 0; i < Passes; i++) { allCalls += callSum[i]; allObjects += objectSum[i]; allTriangles += triangleSum[i]; }
        var line = string.Create(CultureInfo.InvariantCulture, $"{{\"frames\":{frames},\"draw_calls\":{allCalls / f:0.#},\"objects\":{allObjects / f:0.#},\"triangles\":{allTriangles / f:0}");
        for (int i = 0; i < Passes; i++)
            line += string.Create(CultureInfo.InvariantCulture, $",\"{names[i]}\":[{callSum[i] / f:0.#},{objectSum[i] / f:0.#},{triangleSum[i] / f:0},{fullTriangleSum[i] / f:0}]");
        return line + string.Create(CultureInfo.InvariantCulture, $",\"shadow_maps_drawn\":{mapsDrawn / f:0.##},\"world_drawn\":{worldsDrawn / f:0.##},\"quads\":[{quadSum / f:0.#},{quadPixelSum / f:0}]}}");
    }
}
