using System;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>
/// An image the interface can draw: RGBA pixels made by the game (icons, rounded panels), with a
/// nine-slice border in pixels. The backend uploads it once per <see cref="Version"/>.
/// </summary>
public sealed class Sprite
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major RGBA8 pixels, top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    /// <summary>Bumped when the pixels change so the backend re-uploads them.</summary>
    public int Version { get; private set; } = 1;

    public Sprite(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs a positive size");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the sprite size", nameof(pixels));
    }

    public void MarkChanged() => Version++;

    public override string ToString() => Name;
}
