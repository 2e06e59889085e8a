using System;
using System.Collections.Generic;
using Raylib_cs;
using Tessarine.Engine;

namespace Tessarine.Desktop.Rendering;

/// <summary>GPU copies of sprites, uploaded once per <see cref="Sprite.Version"/>, with mipmaps so small icons stay smooth.</summary>
/// <remarks>
/// The mipmaps are made here rather than by the driver: software GL spends some 60 ms of the first frame on its
/// first glGenerateMipmap, and <see cref="MipChain"/> makes the same bytes.
/// </remarks>
internal sealed unsafe class TextureCache
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public int LastUsed;
    }

    private readonly Dictionary<Sprite, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> evict = new();
    private readonly TextureWrap wrap;
    private byte[] chain = Array.Empty<byte>();
    private int frame;

    public TextureCache(TextureWrap wrap) => this.wrap = wrap;

    public Texture2D Get(Sprite sprite)
    {
        if (!entries.TryGetValue(sprite, out var e))
        {
            e = new Entry { Texture = Upload(sprite), Version = sprite.Version };
            entries.Add(sprite, e);
        }
        else if (e.Version != sprite.Version)
        {
            Raylib.UnloadTexture(e.Texture);
            e.Texture = Upload(sprite);
            e.Version = sprite.Version;
        }
        e.LastUsed = frame;
        return e.Texture;
    }

    private Texture2D Upload(Sprite sprite)
    {
        Texture2D tex;
        int length = ChainLength(sprite.Width, sprite.Height, 4, out int levels);
        // one buffer for every upload: the driver copies the levels out of it
        if (chain.Length < length) chain = new byte[length];
        MipChain(sprite.Pixels, sprite.Width, sprite.Height, 4, chain);
        fixed (byte* p = chain)
        {
            var image = new Raylib_cs.Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, wrap);
        return tex;
    }

    /// <summary>
    /// The image followed by its mipmaps down to 1×1, each level half the one before (rounded down). A texel of a
    /// level is the bilinear sample of the level above at the texel's centre, with weights in 256ths and each
    /// blend rounded, across first, then down: for a power-of-two image, the rounded average of each pair across,
    /// then of the two. That is how software GL's glGenerateMipmap filters, byte for byte (checked against it on
    /// every interface sprite and the font atlas).
    /// </summary>
    internal static void MipChain(ReadOnlySpan<byte> image, int width, int height, int channels, Span<byte> chain)
    {
        ChainLength(width, height, channels, out int levels);
        image[..(width * height * channels)].CopyTo(chain);
        int src = 0, sw = width, sh = height;
        for (int level = 1; level < levels; level++)
        {
            int dst = src + sw * sh * channels;
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                Sample(y, dh, sh, out int y0, out int y1, out int wy);
                int row0 = src + y0 * sw * channels, row1 = src + y1 * sw * channels;
                for (int x = 0; x < dw; x++)
                {
                    Sample(x, dw, sw, out int x0, out int x1, out int wx);
                    int o = dst + (y * dw + x) * channels;
                    for (int c = 0; c < channels; c++)
                    {
                        int top = Blend(chain[row0 + x0 * channels + c], chain[row0 + x1 * channels + c], wx);
                        int bottom = Blend(chain[row1 + x0 * channels + c], chain[row1 + x1 * channels + c], wx);
                        chain[o + c] = (byte)Blend(top, bottom, wy);
                    }
                }
            }
            src = dst;
            sw = dw;
            sh = dh;
        }
    }

    /// <summary>Bytes of an image of this size with all its mipmaps, and how many levels that is.</summary>
    internal static int ChainLength(int width, int height, int channels, out int levels)
    {
        int total = width * height * channels;
        levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * channels;
        }
        return total;
    }

    // where texel i of a level of n texels samples the level above, of m: the two texels either side and the weight of the second
    private static void Sample(int i, int n, int m, out int i0, out int i1, out int weight)
    {
        float s = (i + 0.5f) / n * m - 0.5f;
        int lo = (int)MathF.Floor(s);
        weight = (int)MathF.Round((s - lo) * 256f);
        i0 = Math.Clamp(lo, 0, m - 1);
        i1 = Math.Clamp(lo + 1, 0, m - 1);
    }

    private static int Blend(int a, int b, int weight) => (a * (256 - weight) + b * weight + 128) >> 8;

    /// <summary>Call once a frame; textures unused for a long while are released.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 600 != 0) return;
        evict.Clear();
        // A texture last used at frame 100 survives the sweep at 1200 (age 1100) and goes at 1800.
        foreach (var kv in entries) if (frame - kv.Value.LastUsed > 1200) evict.Add(kv.Key);
        foreach (var s in evict)
        {
            Raylib.UnloadTexture(entries[s].Texture);
            entries.Remove(s);
        }
    }

    public void Unload()
    {
        foreach (var kv in entries) Raylib.UnloadTexture(kv.Value.Texture);
        entries.Clear();
    }
}
