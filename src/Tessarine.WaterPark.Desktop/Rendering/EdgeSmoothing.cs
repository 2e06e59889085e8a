using System;
using System.Numerics;
using Raylib_cs;

namespace Tessarine.Desktop.Rendering;

/// <summary>
/// The 3D picture drawn into a texture of the window's size, then copied to the window through a shader that
/// blends each pixel on a hard edge with its neighbours along the edge. Flat areas, most of the frame, leave
/// after five lookups. The interface is drawn afterwards straight into the window: its sprites and glyphs are
/// smooth already. Without smoothing (<c>--antialias off</c>) the picture still goes into the texture and is
/// copied to the window as it is, so that a park at rest can start from the world kept aside either way.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(vec2 uv) { return texture(texture0, uv).rgb; }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 centre = at(uv);
            float m = luma(centre);
            float nw = luma(at(uv + vec2(-1.0, -1.0) * texel));
            float ne = luma(at(uv + vec2(1.0, -1.0) * texel));
            float sw = luma(at(uv + vec2(-1.0, 1.0) * texel));
            float se = luma(at(uv + vec2(1.0, 1.0) * texel));
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            // too little contrast to be a visible stair
            if (hi - lo < max(0.03, hi * 0.1)) { finalColor = vec4(centre, 1.0); return; }
            // blend along the edge, across the steepest change of brightness
            vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float bias = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + bias), vec2(-6.0), vec2(6.0)) * texel;
            vec3 near = 0.5 * (at(uv - dir / 6.0) + at(uv + dir / 6.0));
            vec3 wide = 0.5 * near + 0.25 * (at(uv - dir * 0.5) + at(uv + dir * 0.5));
            float w = luma(wide);
            // the wide blend ran past the edge into something else: keep the narrow one
            finalColor = vec4(w < lo || w > hi ? near : wide, 1.0);
        }
        """;

    private readonly bool smooth;
    private readonly Shader shader;
    private readonly int texelLoc;
    private RenderTexture2D target, kept;
    private bool keptValid;
    private int width, height;

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;

    /// <summary>Whether the pass is ready; when its shader did not build the renderer draws without it.</summary>
    public bool Available => smooth ? built : GlStencil.CanCopyFramebuffers;

    private readonly bool built;

    /// <param name="smooth">Whether to smooth the edges, or copy the picture to the window texel for texel.</param>
    public EdgeSmoothing(bool smooth = true)
    {
        this.smooth = smooth;
        if (!smooth) return;
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        texelLoc = Raylib.GetShaderLocation(shader, "texel");
        built = texelLoc >= 0;
    }

    /// <summary>The framebuffer the 3D picture goes into this frame, made or remade for the window's size.</summary>
    public uint Begin(int w, int h)
    {
        if (w != width || h != height || target.Id == 0)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            if (kept.Id != 0) Raylib.UnloadRenderTexture(kept);
            kept = default;
            keptValid = false;
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            (width, height) = (w, h);
        }
        Raylib.BeginTextureMode(target);
        return target.Id;
    }

    /// <summary>Copies the picture drawn so far, colour and depth, aside for <see cref="RestoreKept"/>.</summary>
    public void Keep()
    {
        if (!GlStencil.CanCopyFramebuffers) return;
        Rlgl.DrawRenderBatchActive();
        if (kept.Id == 0) kept = Raylib.LoadRenderTexture(width, height);
        Copy(target.Id, kept.Id);
        keptValid = true;
    }

    /// <summary>Starts the picture begun from the one kept aside, colour and depth; false when none is kept.</summary>
    public bool RestoreKept()
    {
        if (!keptValid) return false;
        Rlgl.DrawRenderBatchActive();
        Copy(kept.Id, target.Id);
        return true;
    }

    // same size and formats: the driver copies the buffers as they are
    private void Copy(uint from, uint to)
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        GlStencil.CopyFramebuffer(width, height);
        Rlgl.EnableFramebuffer(target.Id);
    }

    /// <summary>Ends the 3D picture and draws it, smoothed, over the whole window.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        // leaving the target restores the window library's own projection, in screen units
        SceneRenderer.PixelSpace(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (!smooth)
        {
            // both are stored bottom row first: the colour goes across as it is
            Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            GlStencil.CopyColor(width, height);
            Rlgl.DisableFramebuffer();
            return;
        }
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, texelLoc, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        // the copy is opaque: blending it would only read back what it covers
        Rlgl.DisableColorBlend();
        // render textures are stored bottom row first
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        if (kept.Id != 0) Raylib.UnloadRenderTexture(kept);
        if (smooth) Raylib.UnloadShader(shader);
    }
}
