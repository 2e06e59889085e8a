using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Raylib_cs;
using EngineColor = Tessarine.Engine.Color;

namespace Tessarine.Desktop.Rendering;

/// <summary>
/// The interface font: an atlas of every character of charset.txt, rendered large and mipmapped so
/// labels stay crisp from small prices to big titles. Sizes are em sizes, as a designer sets them.
/// Text is laid out and drawn glyph by glyph through an affine transform, without allocating.
/// </summary>
internal sealed unsafe class UiFont
{
    public const int AtlasSize = 96;

    private readonly Font font;
    private readonly Dictionary<int, int> glyphIndex = new();
    private readonly int fallback;
    private readonly float pxToEm;   // atlas pixels per em = AtlasSize * pxToEm^-1
    private readonly float ascent, capHeight; // in ems

    /// <summary>Uploads an atlas made by <see cref="Rasterize"/>; on the window's thread.</summary>
    /// <summary>Where the glyph quads drawn are counted, for the --bench report.</summary>
    public DrawCounter? Counter { get; set; }

    private float laidOutArea;

    public UiFont(Atlas atlas)
    {
        font = atlas.Upload();
        // made with the atlas, unless raylib handed over an atlas of another format
        if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        for (int i = 0; i < font.GlyphCount; i++) glyphIndex[font.Glyphs[i].Value] = i;
        fallback = glyphIndex.TryGetValue('?', out var q) ? q : 0;

        var m = atlas.Metrics;
        // raylib sizes the atlas so ascent − descent fills AtlasSize pixels
        pxToEm = (m.Ascent - m.Descent) / AtlasSize;
        ascent = m.Ascent;
        capHeight = m.CapHeight;
    }

    /// <summary>
    /// The glyphs of every character of the charset, rasterized and packed as raylib's own font loading does, with
    /// the atlas's mipmaps, but without GL, so any thread can make it while the window opens.
    /// </summary>
    public static Atlas Rasterize(string fontPath, string charsetPath)
    {
        var charset = File.ReadAllText(charsetPath);
        var codepoints = new List<int>();
        for (int i = 0; i < charset.Length; i++)
        {
            int cp = char.IsHighSurrogate(charset[i]) && i + 1 < charset.Length ? char.ConvertToUtf32(charset[i], charset[++i]) : charset[i];
            if (cp >= 32 && !codepoints.Contains(cp)) codepoints.Add(cp);
        }
        var arr = codepoints.ToArray();
        var data = File.ReadAllBytes(fontPath);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = arr)
            glyphs = Raylib.LoadFontData(d, data.Length, AtlasSize, c, arr.Length, FontType.Default);
        if (glyphs == null) throw new IOException($"{fontPath}: the font could not be loaded");
        Rectangle* recs;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, arr.Length, AtlasSize, GlyphPadding, 0);
        AddMipmaps(ref image);
        return new Atlas(fontPath, glyphs, recs, arr.Length, image, FontMetrics.Read(fontPath));
    }

    /// <summary>
    /// Appends the atlas's mipmaps, made as the driver would make them (<see cref="TextureCache.MipChain"/>), so the
    /// window's thread is spared the driver's first mipmap pass.
    /// </summary>
    private static void AddMipmaps(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1) return;
        int length = TextureCache.ChainLength(image.Width, image.Height, 2, out int levels);
        // raylib frees the image's data with its own allocator
        var data = (byte*)Raylib.MemAlloc((uint)length);
        TextureCache.MipChain(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 2), image.Width, image.Height, 2, new Span<byte>(data, length));
        Raylib.UnloadImage(image);
        image.Data = data;
        image.Mipmaps = levels;
    }

    // raylib's padding round every glyph of a loaded font
    private const int GlyphPadding = 4;

    /// <summary>A rasterized font waiting for its upload.</summary>
    public sealed class Atlas
    {
        private readonly string path;
        private readonly GlyphInfo* glyphs;
        private readonly Rectangle* recs;
        private readonly int count;
        private readonly Image image;
        private bool uploaded;

        public FontMetrics Metrics { get; }

        internal Atlas(string path, GlyphInfo* glyphs, Rectangle* recs, int count, Image image, FontMetrics metrics)
        {
            this.path = path;
            this.glyphs = glyphs;
            this.recs = recs;
            this.count = count;
            this.image = image;
            Metrics = metrics;
        }

        /// <summary>The font with its atlas on the GPU; the glyph tables pass to it and are freed with it.</summary>
        internal Font Upload()
        {
            if (uploaded) throw new InvalidOperationException("the atlas is already uploaded");
            uploaded = true;
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            var font = new Font { BaseSize = AtlasSize, GlyphCount = count, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
            if (texture.Id == 0)
            {
                Raylib.UnloadFont(font);
                throw new IOException($"{path}: the font could not be loaded");
            }
            return font;
        }
    }

    public void Unload() => Raylib.UnloadFont(font);

    private int Glyph(int codepoint) => glyphIndex.TryGetValue(codepoint, out var i) ? i : fallback;

    private static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i++];
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(c, s[i++]);
        return c;
    }

    /// <summary>Advance width of one line (up to a newline or the end) starting at <paramref name="start"/>, in ems.</summary>
    private float LineWidth(ReadOnlySpan<char> s, int start, out int next)
    {
        float w = 0f;
        int i = start;
        while (i < s.Length)
        {
            if (s[i] == '\n') { i++; break; }
            int cp = NextCodepoint(s, ref i);
            var g = font.Glyphs[Glyph(cp)];
            w += (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[Glyph(cp)].Width) * pxToEm;
        }
        next = i;
        return w;
    }

    /// <summary>Widest line and the line count, in ems.</summary>
    public (float Width, int Lines) Measure(ReadOnlySpan<char> s)
    {
        float widest = 0f;
        int lines = 0, i = 0;
        while (i < s.Length || lines == 0)
        {
            widest = MathF.Max(widest, LineWidth(s, i, out i));
            lines++;
            if (i >= s.Length) break;
        }
        if (s.Length > 0 && s[^1] == '\n') lines++;
        return (widest, lines);
    }

    public const float LineSpacing = 1.2f;

    /// <summary>
    /// Draws text in a rectangle of a y-up local space mapped to screen pixels by <paramref name="toScreen"/>.
    /// <paramref name="size"/> is the em size in local units; <paramref name="halign"/> and <paramref name="valign"/> are −1, 0 or 1.
    /// </summary>
    public void Draw(ReadOnlySpan<char> s, Vector2 rectMin, Vector2 rectSize, float size, int halign, int valign, in Matrix3x2 toScreen,
        EngineColor color, float outline, EngineColor outlineColor, float pixelScale)
    {
        if (s.Length == 0 || size <= 0f) return;
        // laid out once; the outline's copies are the same quads moved on screen
        int glyphs = Layout(s, rectMin, rectSize, size, halign, valign, toScreen);
        if (glyphs == 0) return;
        if (Counter is { Measuring: true })
        {
            laidOutArea = 0f;
            for (int k = 0; k < glyphs; k++) laidOutArea += Counter.OnScreen(corners[k * 4], corners[k * 4 + 1], corners[k * 4 + 2], corners[k * 4 + 3]);
        }
        if (outline > 0f && outlineColor.A > 0f)
        {
            // enough copies that a thick outline has no gaps at the pixel size it is drawn
            int n = outline * pixelScale > 2.5f ? 16 : 8;
            for (int k = 0; k < n; k++)
            {
                float a = MathF.PI * 2f * k / n;
                var off = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline;
                Emit(glyphs, Vector2.TransformNormal(off, toScreen), outlineColor);
            }
        }
        Emit(glyphs, Vector2.Zero, color);
    }

    // the laid-out text: four screen corners and the atlas rectangle (u0, v0, u1, v1) of each visible glyph
    private Vector2[] corners = new Vector2[64];
    private Vector4[] uvs = new Vector4[16];

    private int Layout(ReadOnlySpan<char> s, Vector2 rectMin, Vector2 rectSize, float size, int halign, int valign, in Matrix3x2 toScreen)
    {
        var (_, lines) = Measure(s);
        float lineAdvance = size * LineSpacing;
        float block = (lines - 1) * lineAdvance;
        float top = rectMin.Y + rectSize.Y;
        // baseline of the first line, placed so capitals sit centred, at the top or at the bottom
        float baseline = valign switch
        {
            1 => top - ascent * size,
            -1 => rectMin.Y + block + (ascent - capHeight) * 0.35f * size,
            _ => rectMin.Y + rectSize.Y * 0.5f + block * 0.5f - capHeight * 0.5f * size,
        };
        float s2 = size * pxToEm; // local units per atlas pixel
        float tw = font.Texture.Width, th = font.Texture.Height;
        int pad = font.GlyphPadding;
        int i = 0, count = 0;
        while (i < s.Length)
        {
            float lineW = LineWidth(s, i, out _) * size;
            float x = halign switch { -1 => rectMin.X, 1 => rectMin.X + rectSize.X - lineW, _ => rectMin.X + (rectSize.X - lineW) * 0.5f };
            while (i < s.Length)
            {
                if (s[i] == '\n') { i++; break; }
                int gi = Glyph(NextCodepoint(s, ref i));
                var gl = font.Glyphs[gi];
                var rec = font.Recs[gi];
                if (rec.Width > 0 && rec.Height > 0)
                {
                    if (count == uvs.Length)
                    {
                        Array.Resize(ref uvs, count * 2);
                        Array.Resize(ref corners, count * 8);
                    }
                    float gx = x + (gl.OffsetX - pad) * s2;
                    float gyTop = baseline + ascent * size - (gl.OffsetY - pad) * s2;
                    float gw = (rec.Width + 2 * pad) * s2, gh = (rec.Height + 2 * pad) * s2;
                    uvs[count] = new Vector4((rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
                    corners[count * 4] = Vector2.Transform(new Vector2(gx, gyTop), toScreen);
                    corners[count * 4 + 1] = Vector2.Transform(new Vector2(gx, gyTop - gh), toScreen);
                    corners[count * 4 + 2] = Vector2.Transform(new Vector2(gx + gw, gyTop - gh), toScreen);
                    corners[count * 4 + 3] = Vector2.Transform(new Vector2(gx + gw, gyTop), toScreen);
                    count++;
                }
                x += (gl.AdvanceX != 0 ? gl.AdvanceX : rec.Width) * s2;
            }
            baseline -= lineAdvance;
        }
        return count;
    }

    // one copy of the laid-out quads, moved by a screen offset, in one batch: a crowd's pop-ups are
    // thousands of glyph copies a frame, and every call into rlgl counts
    private void Emit(int glyphs, Vector2 offset, EngineColor color)
    {
        byte r = MeshCache.Byte(color.R), g = MeshCache.Byte(color.G), b = MeshCache.Byte(color.B), al = MeshCache.Byte(color.A);
        if (al == 0) return;
        if (Counter is { Measuring: true }) Counter.Quads(glyphs, laidOutArea);
        Rlgl.CheckRenderBatchLimit(4 * glyphs);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Color4ub(r, g, b, al);
        for (int k = 0; k < glyphs; k++)
        {
            var uv = uvs[k];
            var p0 = corners[k * 4] + offset;
            var p1 = corners[k * 4 + 1] + offset;
            var p2 = corners[k * 4 + 2] + offset;
            var p3 = corners[k * 4 + 3] + offset;
            Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex2f(p1.X, p1.Y);
            Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex2f(p2.X, p2.Y);
            Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
