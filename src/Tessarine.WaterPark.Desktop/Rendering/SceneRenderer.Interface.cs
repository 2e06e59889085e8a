using System;
using System.Numerics;
using Raylib_cs;
using Tessarine.Engine;
using Transform = Tessarine.Engine.Transform;

namespace Tessarine.Desktop.Rendering;

// Interface models: renderers under a canvas, drawn by the canvas walk at their place in the interface
// order, in canvas units (y up, origin bottom left) under an orthographic projection, lit by a fixed key
// light and the sky ambient, with no fog and no shadows.
internal sealed unsafe partial class SceneRenderer
{
    // canvas units of depth either side of the canvas plane; a slide scaled 62 times reaches a few hundred
    private const float InterfaceDepth = 4000f;

    // the key light travels right, down and away from the viewer: it comes from the upper left, in front
    private static readonly Vector3 InterfaceKeyLight = Vector3.Normalize(new Vector3(0.4f, -0.6f, 0.7f));

    private MeshRenderer[] modelParts = new MeshRenderer[16];
    private float[] modelKeys = new float[16];
    private RenderSettings? interfaceSettings;
    private Vector3 interfaceSunColor;
    private float interfaceExposure, interfaceTime;
    private bool interfaceLightsSet;

    private void BeginInterfaceModels(Scene scene)
    {
        var rs = interfaceSettings = scene.RenderSettings;
        Light? sun = scene.Lights.Count > 0 ? scene.Lights[0] : null;
        interfaceSunColor = sun != null ? Rgb(sun.Color) * sun.Intensity : new Vector3(0.6f);
        interfaceExposure = Exposure(rs, interfaceSunColor);
        interfaceTime = (float)scene.Time.UnscaledTimeSinceStart;
        interfaceLightsSet = false;
    }

    /// <summary>
    /// Draws the interface renderers of <paramref name="root"/> and its active children as one model over what
    /// the canvas has drawn so far: opaque parts, then transparent ones back to front.
    /// </summary>
    internal void DrawInterfaceModel(Scene scene, Transform root, in Matrix4x4 worldToCanvas, float pixelScale, float alpha)
    {
        int opaque = 0, count = 0;
        Collect(root, ref count);
        if (count == 0) return;
        // opaque parts first, then the transparent ones far to near (a larger canvas z is farther)
        for (int i = 0; i < count; i++)
        {
            var r = modelParts[i];
            if (r.Material!.Transparent) modelKeys[i] = -Vector3.Transform(r.Transform.Position, worldToCanvas).Z;
            else { modelKeys[i] = float.NegativeInfinity; opaque++; }
        }
        Array.Sort(modelKeys, modelParts, 0, count);

        int w = Math.Max(1, scene.Screen.Width), h = Math.Max(1, scene.Screen.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(InterfaceProjection(w, h, pixelScale)));
        // the model view stays the canvas's identity: pushing it would switch rlgl to its vertex transform
        Rlgl.MatrixMode(MatrixMode.ModelView);
        SetInterfaceLights(w, h, pixelScale);

        // each model starts from a clean depth buffer, so a later one (a window's) is never hidden by an
        // earlier one (the button's) that the interface drew over
        Rlgl.EnableDepthMask();
        if (GlStencil.Available)
        {
            GlStencil.ClearDepth();
            GlStencil.DepthFunc(GlStencil.LessOrEqual);
        }
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        if (alpha < 0.999f && opaque > 0)
        {
            // a fading model shows only its nearest surface, blended once, rather than its inside through itself
            Rlgl.ColorMask(false, false, false, false);
            for (int i = 0; i < opaque; i++)
                if (meshes.TryGet(modelParts[i].Mesh!, out var gpu))
                {
                    Raylib.DrawMesh(gpu, depthMat, Matrix4x4.Transpose(modelParts[i].Transform.LocalToWorld * worldToCanvas));
                    Counter.Add(DrawCounter.Pass.Interface, 1, gpu.TriangleCount, gpu.TriangleCount);
                }
            Rlgl.ColorMask(true, true, true, true);
        }
        for (int i = 0; i < count; i++)
        {
            var r = modelParts[i];
            modelParts[i] = null!;
            var mat = r.Material!;
            if (i == opaque) Rlgl.DisableDepthMask();
            var color = mat.Color;
            color.A *= alpha;
            DrawLit(r, mat, interfaceTime, false, color, r.Transform.LocalToWorld * worldToCanvas, DrawCounter.Pass.Interface);
        }

        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>Draws a particle system that lies on a canvas, over what the canvas has drawn so far.</summary>
    internal void DrawInterfaceParticles(ParticleSystem ps, in Matrix4x4 worldToCanvas, in Matrix3x2 toScreen, float alpha) =>
        particles.DrawFlat(ps, worldToCanvas, toScreen, alpha);

    private void Collect(Transform t, ref int count)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MeshRenderer r || !r.Enabled || r.Mesh == null || r.Material == null) continue;
            if (!r.OnInterface) r.RefreshOnInterface(); // moved onto the canvas while enabled
            Grow(ref modelParts, ref modelKeys, count);
            modelParts[count++] = r;
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), ref count);
    }

    private void SetInterfaceLights(int w, int h, float pixelScale)
    {
        if (interfaceLightsSet) return;
        interfaceLightsSet = true;
        // the eye sits far in front of the canvas's middle, so every point sees the view straight on
        var eye = new Vector3(w * 0.5f / pixelScale, h * 0.5f / pixelScale, -1e5f);
        Raylib.SetShaderValue(lit, litLocs.SunDir, InterfaceKeyLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, litLocs.SunColor, interfaceSunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, litLocs.ViewPos, eye, ShaderUniformDataType.Vec3);
        // fog starts far beyond the eye's distance: none on the interface
        Raylib.SetShaderValue(lit, litLocs.FogRange, new Vector2(1e9f, 2e9f), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(lit, litLocs.ShadowStrength, 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, litLocs.Exposure, interfaceExposure, ShaderUniformDataType.Float);
        // the 3D pass may not have run (no camera): set the sky ambient here too
        var rs = interfaceSettings!;
        Raylib.SetShaderValue(lit, litLocs.AmbSky, Rgb(rs.AmbientSky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, litLocs.AmbGround, Rgb(rs.AmbientGround), ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Canvas units to clip space as the 2D path maps them (×scale to pixels, y flipped to the top-left screen,
    /// then the screen to clip space): the two flips cancel, so canvas y up is clip y up and nothing is mirrored.
    /// A larger canvas z is farther from the viewer, as in the world.
    /// </summary>
    internal static Matrix4x4 InterfaceProjection(int width, int height, float pixelScale) => new(
        2f * pixelScale / width, 0f, 0f, 0f,
        0f, 2f * pixelScale / height, 0f, 0f,
        0f, 0f, 1f / InterfaceDepth, 0f,
        -1f, -1f, 0f, 1f);
}
