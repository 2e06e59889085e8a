/*
 * Turns sprites into GPU textures on demand and keeps them until they go unused or Unload is
 * called. Get uploads or refreshes a texture and stamps it with the current frame, and EndFrame
 * advances that counter and releases stale entries. Ask Get again for each use, since a returned
 * texture may be unloaded by a later resize or sweep.
 */
using System.Collections.Generic;
using Raylib_cs;
using Tessarine.Engine;

namespace Tessarine.Desktop.Rendering;

/// <summary>GPU copies of sprites, uploaded once per <see cref="Sprite.Version"/>, with mipmaps so small icons stay smooth.</summary>
internal sealed unsafe class TextureCache
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public int LastUsed;
    }

    /// <summary>
    /// Keyed by object identity, so a sprite whose pixels change still finds its entry.
    /// </summary>
    private readonly Dictionary<Sprite, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> evict = new();
    private readonly TextureWrap wrap;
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
            if (e.Texture.Width == sprite.Width && e.Texture.Height == sprite.Height)
            {
                // Updating in place keeps the texture id but writes only the base level, so the
                // mipmaps must be rebuilt.
                fixed (byte* p = sprite.Pixels) Raylib.UpdateTexture(e.Texture, p);
                Raylib.GenTextureMipmaps(ref e.Texture);
            }
            else
            {
                Raylib.UnloadTexture(e.Texture);
                e.Texture = Upload(sprite);
            }
            e.Version = sprite.Version;
        }
        e.LastUsed = frame;
        return e.Texture;
    }

    private Texture2D Upload(Sprite sprite)
    {
        Texture2D tex;
        fixed (byte* p = sprite.Pixels)
        {
            // Borrows the pinned pixel array, so the image must not be unloaded through raylib.
            var image = new Raylib_cs.Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, wrap);
        return tex;
    }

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
