using System;
using System.Numerics;
using System.Threading;

namespace Tessarine.Engine;

/// <summary>
/// An image the interface can draw: RGBA pixels made by the game (icons, rounded panels), with a
/// nine-slice border in pixels. The backend uploads it once per <see cref="Version"/>.
/// </summary>
public sealed class Sprite
{
    private byte[]? pixels;
    private Func<byte[]>? paint;
    private readonly object? paintLock;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major RGBA8 pixels, top row first.</summary>
    /// <remarks>
    /// A sprite made with a painter paints them on the first read. A read on another thread while they are being
    /// painted waits for the painting to end, and the buffer is handed out only once it is whole, so no reader can
    /// see it half-painted.
    /// </remarks>
    public byte[] Pixels => Volatile.Read(ref pixels) ?? PaintNow();

    /// <summary>True once the pixels exist (always for a sprite given its pixels).</summary>
    public bool IsPainted => Volatile.Read(ref pixels) != null;

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    /// <summary>Bumped when the pixels change so the backend re-uploads them.</summary>
    public int Version { get; private set; } = 1;

    public Sprite(string name, int width, int height, byte[]? pixels = null)
    {
        CheckSize(width, height);
        Name = name;
        Width = width;
        Height = height;
        this.pixels = pixels ?? new byte[width * height * 4];
        if (this.pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the sprite size", nameof(pixels));
    }

    /// <summary>A sprite whose pixels <paramref name="paint"/> makes on first need, once, on the thread that first reads them.</summary>
    public Sprite(string name, int width, int height, Func<byte[]> paint)
    {
        CheckSize(width, height);
        Name = name;
        Width = width;
        Height = height;
        this.paint = paint ?? throw new ArgumentNullException(nameof(paint));
        paintLock = new object();
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs a positive size");
    }

    private byte[] PaintNow()
    {
        lock (paintLock!)
        {
            if (pixels != null) return pixels;
            // a painter that throws leaves the sprite unpainted, and the next read tries again
            var painted = paint!();
            if (painted == null || painted.Length != Width * Height * 4)
                throw new InvalidOperationException($"the painter of sprite '{Name}' made {painted?.Length ?? 0} bytes, not {Width}×{Height}×4");
            Volatile.Write(ref pixels, painted);
            paint = null;
            return painted;
        }
    }

    public void MarkChanged() => Version++;

    public override string ToString() => Name;
}
