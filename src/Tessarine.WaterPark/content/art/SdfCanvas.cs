using System;
using System.Collections.Generic;
using System.Numerics;
using System.Threading.Tasks;
using Tessarine.Engine;

namespace Tessarine.Content;

/// <summary>
/// A float RGBA buffer that shapes are painted into by signed distance (pixels, negative inside),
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
    private float[] px = Array.Empty<float>();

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

    private byte[] Paint(List<Step> shapes)
    {
        px = new float[Width * Height * 4];
        foreach (var s in shapes)
        {
            if (s.Color == null) EraseNow(s.Distance);
            else FillNow(s.Distance, s.Color, s.Min, s.Max, s.Softness);
        }
        var bytes = new byte[px.Length];
        for (int i = 0; i < px.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(px[i] * 255f), 0, 255);
        // fully transparent pixels keep the neighbouring colour so bilinear filtering does not darken edges
        for (int i = 0; i < bytes.Length; i += 4)
            if (bytes[i + 3] == 0) { bytes[i] = (byte)(px[i] * 255f); bytes[i + 1] = (byte)(px[i + 1] * 255f); bytes[i + 2] = (byte)(px[i + 2] * 255f); }
        px = Array.Empty<float>();
        return bytes;
    }

    // Large canvases are painted a row per thread: each pixel depends only on itself, so the result is the same as
    // a plain loop.
    private void FillNow(Func<Vector2, float> distance, Func<Vector2, Color> color, Vector2 min, Vector2 max, float softness)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), x1 = Math.Min(Width, (int)MathF.Ceiling(max.X));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y)), y1 = Math.Min(Height, (int)MathF.Ceiling(max.Y));
        EachRow(y0, y1, (x1 - x0) * (y1 - y0), y =>
        {
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = distance(p);
                float cover = Math.Clamp(0.5f - d / softness, 0f, 1f);
                if (cover <= 0f) continue;
                var c = color(p);
                Over(x, y, c.R, c.G, c.B, c.A * cover);
            }
        });
    }

    private void EraseNow(Func<Vector2, float> distance)
    {
        EachRow(0, Height, Width * Height, y =>
        {
            for (int x = 0; x < Width; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                int i = (y * Width + x) * 4;
                px[i + 3] *= 1f - cover;
            }
        });
    }

    // small canvases are not worth the hand-over to other threads
    private const int ParallelPixels = 8 * 1024;

    private static void EachRow(int from, int to, int pixels, Action<int> row)
    {
        // the background painter keeps to its one thread, so the window and the first frame keep the others
        if (pixels < ParallelPixels || ArtPainter.OnPainterThread)
        {
            for (int y = from; y < to; y++) row(y);
            return;
        }
        Parallel.For(from, to, row);
    }

    private void Over(int x, int y, float r, float g, float b, float a)
    {
        int i = (y * Width + x) * 4;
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
