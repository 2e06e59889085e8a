using System;
using System.Numerics;
using Raylib_cs;

namespace Tessarine.Desktop.Rendering;

// A crowd redraws the shadow map every frame, though most of what casts into it (slides, trees, buildings) stands
// still. The map's depth is the nearest of all casters whatever order they are drawn in, so the casters that
// packed the same as last frame are drawn alone once and their depth copied aside; while they and the light box
// stay the same to the byte, a frame starts its map from that copy and draws only the moving casters on top. The
// map comes out the same to the byte as one drawn whole.
internal sealed unsafe partial class SceneRenderer
{
    private uint stillFbo, stillTex;
    private bool stillReady;
    // what the copy aside was drawn from: the light and the still batches with their instances
    private readonly FrameRecord stillRecord = new();

    private void LoadStillCasters()
    {
        if (!shadowsReady || !GlStencil.CanCopyFramebuffers) return;
        stillFbo = Rlgl.LoadFramebuffer();
        if (stillFbo == 0) return;
        stillTex = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Rlgl.FramebufferAttach(stillFbo, stillTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        stillReady = Rlgl.FramebufferComplete(stillFbo);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Draws the shadow batches into the bound, cleared map: the still ones from the copy when it holds them.</summary>
    private void DrawShadowCasters(in Matrix4x4 lightVP)
    {
        int still = 0;
        for (int i = 0; i < shadowBatches.Count; i++) if (shadowBatches[i].Still) still++;
        if (!stillReady || still == 0 || still == shadowBatches.Count)
        {
            DrawShadowBatches(lightVP, ShadowCasters.All);
            return;
        }
        var r = stillRecord;
        r.Begin();
        r.Add(lightVP);
        for (int i = 0; i < shadowBatches.Count; i++)
        {
            var b = shadowBatches[i];
            if (!b.Still) continue;
            b.WriteTo(r);
            r.Add<Matrix4x4>(instanceData.AsSpan(b.Start, b.Count));
        }
        if (r.SameAsLast())
        {
            CopyDepth(stillFbo, shadowFbo);
            CountShadowBatches(stillOnly: true);
        }
        else
        {
            DrawShadowBatches(lightVP, ShadowCasters.Still);
            Rlgl.DrawRenderBatchActive();
            CopyDepth(shadowFbo, stillFbo);
            r.Keep();
        }
        DrawShadowBatches(lightVP, ShadowCasters.Moving);
    }

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;

    // same size and format: the driver copies the depth as it is; the map stays the target after
    private void CopyDepth(uint from, uint to)
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        GlStencil.CopyFramebuffer(ShadowSize, ShadowSize);
        Rlgl.EnableFramebuffer(shadowFbo);
    }

    private enum ShadowCasters { All, Still, Moving }

    private void UnloadStillCasters()
    {
        if (stillFbo != 0) Rlgl.UnloadFramebuffer(stillFbo);
        if (stillTex != 0) Rlgl.UnloadTexture(stillTex);
    }
}
