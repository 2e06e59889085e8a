using System;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Desktop.Rendering;

// A park at rest draws the same opaque world frame after frame: the sky, the lit batches and their outlines,
// under the same camera and sun, from the same shadow map. Everything that picture is drawn from is written down
// each frame (FrameRecord); when a frame's record is the last one's, the picture drawn then is copied aside with
// its depth, and the frames after it that record the same again start from that copy instead of drawing it. Water,
// particles and labels still draw every frame on top. A crowd changes the record every frame and costs only the
// record.
internal sealed partial class SceneRenderer
{
    private readonly FrameRecord worldRecord = new();

    /// <summary>Whether this frame's opaque world is drawn from exactly what the last frame's was.</summary>
    private bool RecordWorld(Scene scene, Camera cam, RenderSettings rs, Matrix4x4 view, Matrix4x4 proj, Matrix4x4 lightVP,
        Vector3 sunDir, bool shadows, int w, int h, int packedFrom, int packedTo)
    {
        var r = worldRecord;
        r.Begin();
        r.Add(w);
        r.Add(h);
        r.Add(view);
        r.Add(proj);
        r.Add(cam.Transform.Position);
        r.Add(cam.OutlineEnabled);
        r.Add(rs.SkyTop);
        r.Add(rs.SkyHorizon);
        r.Add(rs.AmbientSky);
        r.Add(rs.AmbientGround);
        r.Add(rs.FogColor);
        r.Add(rs.FogStart);
        r.Add(rs.FogEnd);
        r.Add(shadows);
        r.Add(lightVP);
        r.Add(sunDir);
        Light? sun = scene.Lights.Count > 0 ? scene.Lights[0] : null;
        if (sun != null)
        {
            r.Add(sun.Color);
            r.Add(sun.Intensity);
            r.Add(sun.ShadowStrength);
        }
        r.Add(sun != null);
        float time = (float)scene.Time.UnscaledTimeSinceStart;
        for (int i = 0; i < litBatches.Count; i++)
        {
            var b = litBatches[i];
            var mat = b.Material!;
            b.WriteTo(r);
            r.Add(b.ReceiveShadows);
            r.Add(mat.Color);
            r.Add(UvOffset(mat, time));
            r.Add(mat.TextureScale);
            r.Add(mat.Unlit);
            r.Add(mat.Outline);
            r.Add(mat.OutlineColor);
            r.Add(mat.OutlineWidth);
            var sprite = mat.Texture ?? (mat.UvScroll != Vector2.Zero ? ripples : null);
            if (sprite != null)
            {
                r.AddIdentity(sprite);
                r.Add(sprite.Version);
            }
            r.Add(sprite != null);
        }
        r.Add<Matrix4x4>(instanceData.AsSpan(packedFrom, packedTo - packedFrom));
        return r.End();
    }

    // a kept picture still holds these batches: the report counts them as the passes they stand for
    private void CountKeptWorld(bool outlines)
    {
        for (int i = 0; i < litBatches.Count; i++)
        {
            var b = litBatches[i];
            if (!instancing || !b.Mesh.Valid) continue;
            Counter.Add(DrawCounter.Pass.Lit, b.Count, b.Mesh.Mesh.TriangleCount, b.Mesh.FullTriangles);
            if (outlines && b.Material!.Outline) Counter.Add(DrawCounter.Pass.Outline, b.Count, b.Mesh.Mesh.TriangleCount, b.Mesh.FullTriangles);
        }
    }
}
