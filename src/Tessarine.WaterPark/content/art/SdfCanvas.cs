using System;
using System.Collections.Generic;
using System.Numerics;
using System.Threading.Tasks;
using Tessarine.Engine;

namespace Tessarine.Content.Art;

/// <summary>
/// An RGBA canvas that shapes are painted onto by signed distance (pixels, negative inside),
/// each shape's coverage taken from its distance so every edge is anti-aliased.
/// </summary>
/// <remarks>
/// Fill and Erase only note the shape down: the pixels are painted when the finished sprite is first read
/// (or by <see cref="ArtPainter"/> ahead of that), so building the interface costs no painting. Every shape
/// function must therefore be pure and must not depend on a variable changed after it was handed over.
/// </remarks>
internal sealed class SdfCanvas
{
    private readonly record struct Step(Func<Vector2, float> Distance, Func<Vector2, Color>? Color, Vector2 Min, Vector2 Max, float Softness);

    private List<Step>? steps = new();

    public int Width { get; }
    public int Height { get; }

    public SdfCanvas(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>Paints a shape: <paramref name="distance"/> gives the signed distance at a pixel centre, <paramref name="color"/> its colour there.</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Color> color, float softness = 1f) =>
        Add(new Step(distance, color, Vector2.Zero, new Vector2(Width, Height), softness));

    /// <summary>
    /// Paints a shape that lies, with its soft edge, inside the box from <paramref name="min"/> to <paramref name="max"/>
    /// (pixels), so a small shape on a large canvas costs only its own pixels.
    /// </summary>
    public void Fill(Func<Vector2, float> distance, Color color, Vector2 min, Vector2 max, float softness = 1f) =>
        Add(new Step(distance, _ => color, min, max, softness));

    public void Fill(Func<Vector2, float> distance, Color color, float softness = 1f) => Fill(distance, _ => color, softness);

    /// <summary>Cuts a shape out of what is painted so far.</summary>
    public void Erase(Func<Vector2, float> distance) => Add(new Step(distance, null, Vector2.Zero, new Vector2(Width, Height), 1f));

    private void Add(Step step)
    {
        if (steps == null) throw new InvalidOperationException("the canvas is already a sprite; paint a new one");
        steps.Add(step);
    }

    /// <summary>The sprite of what the canvas holds; its pixels are painted on first read. The canvas takes no more shapes.</summary>
    public Sprite ToSprite(string name, Vector4 border = default)
    {
        var shapes = steps ?? throw new InvalidOperationException("the canvas is already a sprite");
        steps = null;
        var sprite = new Sprite(name, Width, Height, () => Paint(shapes)) { Border = border };
        ArtPainter.Queue(sprite);
        return sprite;
    }

    // small canvases are not worth the hand-over to other threads
    private const int ParallelPixels = 8 * 1024;

    // Each pixel depends only on itself and the shapes over it in order, so the canvas is painted a row at a time,
    // every shape on one row before the next, into one row of floats: the same pixels as laying each shape over
    // the whole canvas, without a float canvas four times the sprite's bytes thrown away after each sprite (the
    // interface's art made some 20 MB of them in the first seconds of play).
    private byte[] Paint(List<Step> shapes)
    {
        var bytes = new byte[Width * Height * 4];
        // the background painter keeps to its one thread, so the window and the first frame keep the others
        if (Width * Height < ParallelPixels || ArtPainter.OnPainterThread)
        {
            var row = new float[Width * 4];
            for (int y = 0; y < Height; y++) PaintRow(shapes, y, row, bytes);
        }
        else
        {
            Parallel.For(0, Height, () => new float[Width * 4], (y, _, row) =>
            {
                PaintRow(shapes, y, row, bytes);
                return row;
            }, _ => { });
        }
        return bytes;
    }

    private void PaintRow(List<Step> shapes, int y, float[] row, byte[] bytes)
    {
        Array.Clear(row);
        for (int k = 0; k < shapes.Count; k++)
        {
            var s = shapes[k];
            if (s.Color == null) EraseRow(s.Distance, y, row);
            else FillRow(s.Distance, s.Color, s.Min, s.Max, s.Softness, y, row);
        }
        int o = y * Width * 4;
        for (int i = 0; i < row.Length; i++) bytes[o + i] = (byte)Math.Clamp((int)MathF.Round(row[i] * 255f), 0, 255);
        // fully transparent pixels keep the neighbouring colour so bilinear filtering does not darken edges
        for (int i = 0; i < row.Length; i += 4)
            if (bytes[o + i + 3] == 0) { bytes[o + i] = (byte)(row[i] * 255f); bytes[o + i + 1] = (byte)(row[i + 1] * 255f); bytes[o + i + 2] = (byte)(row[i + 2] * 255f); }
    }

    private void FillRow(Func<Vector2, float> distance, Func<Vector2, Color> color, Vector2 min, Vector2 max, float softness, int y, float[] row)
    {
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y)), y1 = Math.Min(Height, (int)MathF.Ceiling(max.Y));
        if (y < y0 || y >= y1) return;
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), x1 = Math.Min(Width, (int)MathF.Ceiling(max.X));
        for (int x = x0; x < x1; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float d = distance(p);
            float cover = Math.Clamp(0.5f - d / softness, 0f, 1f);
            if (cover <= 0f) continue;
            var c = color(p);
            Over(row, x * 4, c.R, c.G, c.B, c.A * cover);
        }
    }

    private void EraseRow(Func<Vector2, float> distance, int y, float[] row)
    {
        for (int x = 0; x < Width; x++)
        {
            float d = distance(new Vector2(x + 0.5f, y + 0.5f));
            float cover = Math.Clamp(0.5f - d, 0f, 1f);
            if (cover <= 0f) continue;
            row[x * 4 + 3] *= 1f - cover;
        }
    }

    private static void Over(float[] px, int i, float r, float g, float b, float a)
    {
        float da = px[i + 3];
        float oa = a + da * (1f - a);
        if (oa <= 1e-6f) return;
        px[i] = (r * a + px[i] * da * (1f - a)) / oa;
        px[i + 1] = (g * a + px[i + 1] * da * (1f - a)) / oa;
        px[i + 2] = (b * a + px[i + 2] * da * (1f - a)) / oa;
        px[i + 3] = oa;
    }

    // ---- distance functions (pixels; negative inside) ----

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>Rounded rectangle given by its centre, half size and corner radius.</summary>
    public static float RoundRect(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A thick line from a to b with round caps.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - halfWidth;
    }

    /// <summary>A convex polygon with corners in order (either direction).</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>Angle of a point around a centre, 0 at the top, growing clockwise, in 0..2π (y grows downwards).</summary>
    public static float ClockAngle(Vector2 p, Vector2 centre)
    {
        float a = MathF.Atan2(p.X - centre.X, -(p.Y - centre.Y));
        return a < 0f ? a + 2f * MathF.PI : a;
    }
}
