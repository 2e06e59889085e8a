using System;
using System.Numerics;
using Raylib_cs;
using Tessarine.Engine;
using EngineColor = Tessarine.Engine.Color;
using EngineMaterial = Tessarine.Engine.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Tessarine.Desktop.Rendering;

/// <summary>
/// Draws one frame of the scene: sky gradient, sun shadow map, opaque meshes, outlines, transparent
/// meshes back to front, world labels, then the canvases, which draw the renderers under them (interface
/// models) in their own order. The engine's world is left-handed
/// (+X right, +Y up, +Z forward); the view matrix mirrors z into OpenGL's convention. Meshes draw
/// two-sided, so a half-pipe's inside needs no second copy.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    // soft filtered shadows need no more, and software GL (CI, remote desktops) pays per texel
    private const int ShadowSize = 1024;

    // a mesh this small on screen (its bounding sphere's radius in pixels) loses nothing to its coarse stand-in
    internal const float CoarseRadiusPixels = 18f;

    // and this small (a visitor's body or head from the park camera, a figure some twenty pixels tall in a
    // crowd) nothing a player can make out to the coarser one
    internal const float TinyRadiusPixels = 15f;

    internal enum Detail { Full, Coarse, Tiny }

    /// <summary>
    /// Which copy of a mesh to draw: its bounding sphere of <paramref name="radius"/> seen from <paramref name="distance"/>
    /// covers radius × pixelsAtOne / distance pixels of radius.
    /// </summary>
    internal static Detail DetailFor(float radius, float distance, float pixelsAtOne)
    {
        float px = radius * pixelsAtOne;
        if (!(px < CoarseRadiusPixels * distance)) return Detail.Full;
        return px < TinyRadiusPixels * distance ? Detail.Tiny : Detail.Coarse;
    }

    private readonly MeshCache meshes = new();
    private readonly TextureCache meshTextures = new(TextureWrap.Repeat);
    private readonly TextureCache uiTextures = new(TextureWrap.Clamp);
    private readonly UiFont font;
    private readonly CanvasRenderer canvas;
    private readonly ParticleRenderer particles = new();

    /// <summary>Mesh draw calls by pass, for the --bench report.</summary>
    public DrawCounter Counter { get; } = new();

    private Shader lit, depth;
    private RlMaterial litMat, depthMat;
    private uint shadowFbo, shadowTex;
    private bool shadowsReady;
    private readonly ShadowMapRecord shadowRecord = new();
    private readonly WorldKeeping worldKeeping = new();

    // TESSARINE_DRAW_ALL=1 draws the shadow map and the world every frame, to tell a stale kept picture from a
    // drawing fault (a test holds the two side by side)
    private static readonly bool drawAll = Environment.GetEnvironmentVariable("TESSARINE_DRAW_ALL") == "1";

    // the plain lit program draws what cannot share a draw: transparent meshes (sorted one by one) and interface models
    private LitUniforms litLocs;

    private readonly Action<string> warn;
    private readonly EdgeSmoothing? smoothing;
    // the framebuffer the 3D passes draw into: the smoothing pass's, or 0 for the window's
    private uint worldFbo;
    private readonly Sprite ripples = Ripples.Make();
    private MeshRenderer[] transparent = new MeshRenderer[64];
    private float[] transparentKeys = new float[64];
    private WorldLabel[] labels = new WorldLabel[64];
    private float[] labelKeys = new float[64];

    /// <summary>A renderer with the interface font rasterized beforehand (on any thread), so only its upload is left here.</summary>
    public SceneRenderer(UiFont.Atlas fontAtlas, Action<string> warn, AntiAliasing antiAliasing = AntiAliasing.Fxaa)
    {
        this.warn = warn;
        if (antiAliasing == AntiAliasing.Fxaa)
        {
            smoothing = new EdgeSmoothing();
            if (!smoothing.Available) warn("the edge-smoothing shader did not build; the park draws with hard edges");
        }
        // hard edges still draw the world into a picture of its own, so that a park at rest can keep it
        else if (antiAliasing == AntiAliasing.Off) smoothing = new EdgeSmoothing(smooth: false);
        meshes.Warn = warn;
        font = new UiFont(fontAtlas) { Counter = Counter };
        canvas = new CanvasRenderer(uiTextures, font, this);
        GlStencil.Load();
        LoadShaders();
        LoadInstancedShaders();
        LoadShadowMap();
        LoadStillCasters();
    }

    private void LoadShaders()
    {
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(lit, "matModel");
        lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(lit, "matNormal");
        litLocs = LitUniforms.Of(lit);
        litMat = Raylib.LoadMaterialDefault();
        litMat.Shader = lit;
        depthMat = Raylib.LoadMaterialDefault();
        depthMat.Shader = depth;
    }

    private void LoadShadowMap()
    {
        shadowFbo = Rlgl.LoadFramebuffer();
        if (shadowFbo == 0) return;
        shadowTex = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Rlgl.FramebufferAttach(shadowFbo, shadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // the lit shaders read the map through a comparing sampler, which only the GL call rlgl lacks can set
        shadowsReady = Rlgl.FramebufferComplete(shadowFbo) && GlStencil.Available;
        Rlgl.DisableFramebuffer();
        if (!shadowsReady) return;
        Rlgl.EnableTexture(shadowTex);
        GlStencil.CompareDepth();
        Rlgl.DisableTexture();
    }

    /// <summary>Draws the frame into the current back buffer (between BeginDrawing and EndDrawing).</summary>
    public void Draw(Scene scene)
    {
        int w = Math.Max(1, scene.Screen.Width), h = Math.Max(1, scene.Screen.Height);
        PixelSpace(w, h);
        Counter.Screen(w, h);
        var rs = scene.RenderSettings;
        var cam = scene.MainCamera;
        if (cam != null)
        {
            // the shadow map goes first, so the picture's target is bound once from its clear to its end instead
            // of being set aside for the map halfway (software GL finishes a target each time it is left)
            var frame = Prepare3D(scene, cam, rs, w, h);
            bool smooth = smoothing is { Available: true };
            if (smooth) worldFbo = smoothing!.Begin(w, h);
            var (restore, keep) = smooth && !drawAll ? worldKeeping.Next(frame.WorldAtRest) : (false, false);
            bool reuse = restore && smoothing!.RestoreKept();
            if (!reuse)
            {
                Raylib.ClearBackground(ToRl(rs.SkyHorizon));
                DrawSky(cam, rs, w, h);
            }
            Draw3D(scene, cam, rs, frame, drawOpaque: !reuse, keepOpaque: keep);
            Counter.World(drawn: !reuse);
            if (smooth)
            {
                smoothing!.End();
                worldFbo = 0;
            }
            DrawLabels(scene, cam, h);
        }
        else Raylib.ClearBackground(ToRl(rs.SkyHorizon));
        BeginInterfaceModels(scene);
        canvas.Draw(scene);
        meshes.EndFrame();
        Counter.EndFrame();
        meshTextures.EndFrame();
        uiTextures.EndFrame();
    }

    private static void DrawSky(Camera cam, RenderSettings rs, int w, int h)
    {
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        if (flat.LengthSquared() < 1e-6f) return;
        var horizon = cam.WorldToViewportPoint(cam.Transform.Position + Vector3.Normalize(flat) * 1000f);
        float y = (1f - horizon.Y) * h;
        if (y <= 0f) return; // looking down past the horizon: the clear colour is the haze
        int hy = (int)MathF.Min(h, y);
        Raylib.DrawRectangleGradientV(0, 0, w, hy, ToRl(rs.SkyTop), ToRl(rs.SkyHorizon));
    }

    // what the 3D passes of a frame share, worked out before the picture is begun
    private readonly struct View3D
    {
        public readonly Matrix4x4 View, Proj, ViewProj, LightVP;
        public readonly Light? Sun;
        public readonly Vector3 SunDir;
        public readonly bool Shadows;
        public readonly int TransparentCount;

        /// <summary>The opaque world is drawn from exactly what the last frame's was, shadow map included.</summary>
        public readonly bool WorldAtRest;

        public View3D(in Matrix4x4 view, in Matrix4x4 proj, in Matrix4x4 lightVP, Light? sun, Vector3 sunDir, bool shadows, int transparentCount,
            bool worldAtRest)
        {
            (View, Proj, ViewProj, LightVP) = (view, proj, view * proj, lightVP);
            (Sun, SunDir, Shadows, TransparentCount, WorldAtRest) = (sun, sunDir, shadows, transparentCount, worldAtRest);
        }
    }

    /// <summary>Sorts the world into this frame's batches, uploads their matrices and renders the shadow map.</summary>
    private View3D Prepare3D(Scene scene, Camera cam, RenderSettings rs, int w, int h)
    {
        var camPos = cam.Transform.Position;
        var view = ViewMatrix(cam);
        var proj = Perspective(cam.FieldOfView, (float)w / h, cam.Near, cam.Far);
        var viewProj = view * proj;

        Light? sun = scene.Lights.Count > 0 ? scene.Lights[0] : null;
        var sunDir = sun != null ? Vector3.Normalize(sun.Transform.Forward) : Vector3.Normalize(new Vector3(0.5f, -1f, -0.3f));
        bool shadows = shadowsReady && sun != null && sun.Shadows && sun.ShadowStrength > 0f;
        Matrix4x4 lightView = Matrix4x4.Identity, lightProj = Matrix4x4.Identity, lightVP = Matrix4x4.Identity;
        if (shadows)
        {
            (lightView, lightProj) = ShadowView(cam, sunDir, rs);
            lightVP = lightView * lightProj;
        }

        // pixels a unit of size covers one unit in front of the camera
        float pixelsAtOne = h * 0.5f / MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);
        int transparentCount = CollectWorld(scene, new Frustum(viewProj), shadows, new Frustum(lightVP), camPos, pixelsAtOne);
        // small things first, the ground last, so the depth test spares shading the ground under them
        litBatches.SortByExtent();
        int packed = shadowBatches.Pack(ref instanceData, 0, lightView, lightProj, withModel: false);
        if (!drawAll) shadowBatches.MarkStill(instanceData.AsSpan(0, packed), 1);
        // a park at rest packs the map's instances as it did last frame: the map drawn then is the one it would draw
        bool keepMap = shadows && !drawAll && shadowRecord.Matches(shadowBatches, instanceData.AsSpan(0, packed), lightVP);
        int end = litBatches.Pack(ref instanceData, packed, view, proj, withModel: true);
        UploadInstances(end);
        bool mapDrawn = shadows && !keepMap;
        if (keepMap) CountShadowBatches();
        else if (shadows)
        {
            DrawShadowMap(lightView, lightProj, lightVP);
            shadowRecord.Remember(shadowBatches, instanceData.AsSpan(0, packed), lightVP);
        }
        Counter.ShadowMap(drawn: mapDrawn);
        // a map drawn again may differ where the camera looks even when nothing in view moved
        bool atRest = RecordWorld(scene, cam, rs, view, proj, lightVP, sunDir, shadows, w, h, packed, end) && !mapDrawn;
        return new View3D(view, proj, lightVP, sun, sunDir, shadows, transparentCount, atRest);
    }

    /// <summary>
    /// The 3D passes into the picture begun: the opaque world when <paramref name="drawOpaque"/> (else the picture
    /// already holds it), copied aside after it when <paramref name="keepOpaque"/>, then water and particles.
    /// </summary>
    private void Draw3D(Scene scene, Camera cam, RenderSettings rs, in View3D frame, bool drawOpaque, bool keepOpaque)
    {
        var camPos = cam.Transform.Position;
        var (view, proj, viewProj, lightVP) = (frame.View, frame.Proj, frame.ViewProj, frame.LightVP);
        var (sun, sunDir, shadows, transparentCount) = (frame.Sun, frame.SunDir, frame.Shadows, frame.TransparentCount);
        Rlgl.DrawRenderBatchActive();
        BeginView(proj, view);

        var sunColor = sun != null ? Rgb(sun.Color) * sun.Intensity : new Vector3(0.6f);
        float exposure = Exposure(rs, sunColor), strength = shadows ? sun!.ShadowStrength : 0f;
        SetSceneUniforms(lit, litLocs, sunDir, sunColor, rs, camPos, strength, exposure, lightVP);
        SetSceneUniforms(litInstanced, litInstancedLocs, sunDir, sunColor, rs, camPos, strength, exposure, lightVP);
        Rlgl.ActiveTextureSlot(10);
        Rlgl.EnableTexture(shadows ? shadowTex : Rlgl.GetTextureIdDefault());
        Rlgl.ActiveTextureSlot(0);

        ResetUniformCache();
        float time = (float)scene.Time.UnscaledTimeSinceStart;
        if (drawOpaque)
        {
            DrawLitBatches(viewProj, time);
            if (cam.OutlineEnabled) DrawOutlineBatches(viewProj, camPos, rs);
            if (keepOpaque) smoothing!.Keep();
        }
        else CountKeptWorld(cam.OutlineEnabled);

        if (transparentCount > 0)
        {
            Array.Sort(transparentKeys, transparent, 0, transparentCount);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparentCount; i++)
            {
                var r = transparent[i];
                DrawLit(r, r.Material!, time, r.ReceiveShadows, r.Material!.Color, r.Transform.LocalToWorld, DrawCounter.Pass.Transparent);
                transparent[i] = null!;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        particles.Draw(scene, cam, rs);

        Rlgl.ActiveTextureSlot(10);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Sorts this frame's renderers into the shadow batches, the lit batches and the transparent list, leaving
    /// out what neither the camera nor the sun's map can see; returns how many transparent ones there are.
    /// </summary>
    private int CollectWorld(Scene scene, in Frustum view, bool shadows, in Frustum shadowVolume, Vector3 camPos, float pixelsAtOne)
    {
        shadowBatches.Clear();
        litBatches.Clear();
        int transparentCount = 0;
        var list = scene.MeshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mat = r.Material;
            // interface models are drawn by the canvas, in canvas units
            if (r.Mesh == null || mat == null || r.OnInterface) continue;
            var entry = meshes.GetEntry(r.Mesh);
            if (!entry.Valid) continue;
            var model = r.Transform.LocalToWorld;
            var (centre, radius) = Frustum.Sphere(model, entry.Centre, entry.Radius);
            // an outline's hull stands out of the mesh by its width and may reach into view on its own
            bool seen = view.Intersects(centre, mat.Outline && !mat.Transparent ? radius + MathF.Max(0f, mat.OutlineWidth) : radius);
            if (mat.Transparent)
            {
                if (!seen) continue;
                Grow(ref transparent, ref transparentKeys, transparentCount);
                transparent[transparentCount] = r;
                // negative squared distance: an ascending sort puts the farthest first
                transparentKeys[transparentCount++] = -Vector3.DistanceSquared(model.Translation, camPos);
                continue;
            }
            // a mesh small on screen draws a stand-in, in every pass
            float distance = Vector3.Distance(centre, camPos);
            var detail = DetailFor(radius, distance, pixelsAtOne);
            if (detail == Detail.Coarse) entry = meshes.CoarseOf(r.Mesh, entry);
            else if (detail == Detail.Tiny) entry = meshes.TinyOf(r.Mesh, entry);
            // only a closed mesh's draws are culled by facing, and only for them does mirroring matter
            bool mirrored = entry.Closed && Determinant3(model) < 0f;
            if (seen) litBatches.Add(entry, mat, r.ReceiveShadows, mirrored, model, radius / MathF.Max(1e-3f, distance));
            // the depth pass ignores materials: one batch per mesh
            if (shadows && r.CastShadows && shadowVolume.Intersects(centre, radius)) shadowBatches.Add(entry, null, false, mirrored, model);
        }
        return transparentCount;
    }

    private static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    private static void SetSceneUniforms(Shader s, in LitUniforms u, Vector3 sunDir, Vector3 sunColor, RenderSettings rs, Vector3 camPos,
        float shadowStrength, float exposure, in Matrix4x4 lightVP)
    {
        Raylib.SetShaderValue(s, u.SunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, u.SunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, u.AmbSky, Rgb(rs.AmbientSky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, u.AmbGround, Rgb(rs.AmbientGround), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, u.FogColor, Rgb(rs.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, u.FogRange, new Vector2(rs.FogStart, rs.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, u.ViewPos, camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, u.ShadowStrength, shadowStrength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, u.Texel, 1f / ShadowSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, u.Exposure, exposure, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(s, u.LightVP, Matrix4x4.Transpose(lightVP));
        Raylib.SetShaderValue(s, u.ShadowMap, 10, ShaderUniformDataType.Int);
    }

    private void DrawLit(MeshRenderer r, EngineMaterial mat, float time, bool receiveShadows, EngineColor color, in Matrix4x4 model, DrawCounter.Pass pass)
    {
        if (!meshes.TryGet(r.Mesh!, out var gpu)) return;
        var uv = UvOffset(mat, time);
        // most neighbours share these, so only changes reach the driver
        if (uv != lastUv) Raylib.SetShaderValue(lit, litLocs.UvOffset, lastUv = uv, ShaderUniformDataType.Vec2);
        if (mat.TextureScale != lastScale) Raylib.SetShaderValue(lit, litLocs.TexScale, lastScale = mat.TextureScale, ShaderUniformDataType.Vec2);
        float unlit = mat.Unlit ? 1f : 0f, receive = receiveShadows ? 1f : 0f;
        if (unlit != lastUnlit) Raylib.SetShaderValue(lit, litLocs.Unlit, lastUnlit = unlit, ShaderUniformDataType.Float);
        if (receive != lastReceive) Raylib.SetShaderValue(lit, litLocs.Receive, lastReceive = receive, ShaderUniformDataType.Float);
        litMat.Maps[0].Color = ToRl(color);
        litMat.Maps[0].Texture = TextureOf(mat);
        Raylib.DrawMesh(gpu, litMat, Matrix4x4.Transpose(model));
        Counter.Add(pass, 1, gpu.TriangleCount, gpu.TriangleCount);
    }

    private Vector2 lastUv, lastScale;
    private float lastUnlit, lastReceive;

    private void ResetUniformCache()
    {
        Raylib.SetShaderValue(lit, litLocs.UvOffset, lastUv = Vector2.Zero, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(lit, litLocs.TexScale, lastScale = Vector2.One, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(lit, litLocs.Unlit, lastUnlit = 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, litLocs.Receive, lastReceive = 1f, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Flat drawing in the framebuffer's own pixels. The window library's default is in screen units, scaled up on a
    /// high-density display (twice the pixels for each unit on a 2x screen), which would draw the interface twice too big.
    /// </summary>
    internal static void PixelSpace(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    // Pushes a projection and loads a view for a 3D pass (the pass pops the projection when it ends), with the
    // depth test on and both faces drawn.
    private static void BeginView(in Matrix4x4 proj, in Matrix4x4 view)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    private static Texture2D DefaultTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>The sun's view and projection over the part of the camera's view that shadows reach.</summary>
    private static (Matrix4x4 View, Matrix4x4 Proj) ShadowView(Camera cam, Vector3 sunDir, RenderSettings rs)
    {
        // a sphere around the visible slice keeps the map's size fixed while the camera turns
        float reach = MathF.Min(cam.Far, rs.ShadowDistance);
        var centre = Vector3.Zero;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            corners[i] = cam.ViewportToWorldPoint(new Vector3(i & 1, (i >> 1) & 1, (i & 4) != 0 ? reach : cam.Near));
            centre += corners[i];
        }
        centre /= 8f;
        float radius = 0f;
        for (int i = 0; i < 8; i++) radius = MathF.Max(radius, Vector3.Distance(centre, corners[i]));
        radius = MathF.Ceiling(radius);

        var up = MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAt(Vector3.Zero, sunDir, up);
        // snap the centre to whole shadow texels so edges do not crawl as the camera glides
        var c = Vector3.Transform(centre, lightView);
        float texel = 2f * radius / ShadowSize;
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        const float behind = 60f; // casters up-sun of the view still throw shadows into it
        return (lightView, Ortho(c.X - radius, c.X + radius, c.Y - radius, c.Y + radius, -c.Z - radius - behind, -c.Z + radius));
    }

    /// <summary>Renders the shadow batches' depth from the sun into the shadow map.</summary>
    private void DrawShadowMap(in Matrix4x4 lightView, in Matrix4x4 lightProj, in Matrix4x4 lightVP)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
        Rlgl.ClearScreenBuffers();
        BeginView(lightProj, lightView);
        DrawShadowCasters(lightVP);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        if (worldFbo != 0) Rlgl.EnableFramebuffer(worldFbo);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void DrawLabels(Scene scene, Camera cam, int h)
    {
        var list = scene.WorldLabels;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            if (l.Value.Length == 0) continue;
            var s = cam.WorldToScreenPoint(l.Transform.Position);
            if (s.Z <= cam.Near) continue;
            Grow(ref labels, ref labelKeys, n);
            labels[n] = l;
            labelKeys[n++] = -s.Z;
        }
        if (n == 0) return;
        Array.Sort(labelKeys, labels, 0, n);
        float tanHalf = MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        for (int i = 0; i < n; i++)
        {
            var l = labels[i];
            labels[i] = null!;
            var s = cam.WorldToScreenPoint(l.Transform.Position);
            float px = l.Size / (2f * s.Z * tanHalf) * h;
            if (px < 2f) continue;
            var toScreen = new Matrix3x2(1f, 0f, 0f, -1f, s.X, s.Y);
            font.Draw(l.Value, new Vector2(-4000f, -px * 0.5f), new Vector2(8000f, px), px / UiFont.LineSpacing, 0, 0, toScreen,
                l.Color, l.OutlineWidth * px, l.OutlineColor, 1f);
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static void Grow<T>(ref T[] items, ref float[] keys, int count)
    {
        if (count < items.Length) return;
        Array.Resize(ref items, items.Length * 2);
        Array.Resize(ref keys, keys.Length * 2);
    }

    /// <summary>World to OpenGL eye space: the camera's inverse pose, then z mirrored (GL looks down −z).</summary>
    internal static Matrix4x4 ViewMatrix(Camera cam)
    {
        var pose = Matrix4x4.CreateFromQuaternion(cam.Transform.Rotation) * Matrix4x4.CreateTranslation(cam.Transform.Position);
        Matrix4x4.Invert(pose, out var inv);
        return inv * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>OpenGL perspective (clip z in −w..w), in System.Numerics' row-vector layout.</summary>
    internal static Matrix4x4 Perspective(float fovDeg, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDeg, 1f, 179f) * 0.5f * MathX.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    internal static Matrix4x4 Ortho(float l, float r, float b, float t, float n, float f) => new(
        2f / (r - l), 0f, 0f, 0f,
        0f, 2f / (t - b), 0f, 0f,
        0f, 0f, -2f / (f - n), 0f,
        -(r + l) / (r - l), -(t + b) / (t - b), -(f + n) / (f - n), 1f);

    // a face in full sun and full sky light comes out a little over white, whatever the designer's
    // absolute levels: bright, never blown out
    private static float Exposure(RenderSettings rs, Vector3 sunColor) =>
        MathF.Min(1f, 1.15f / MathF.Max(0.01f, Luma(Rgb(rs.AmbientSky)) + Luma(sunColor)));

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private static float Luma(Vector3 c) => 0.3f * c.X + 0.59f * c.Y + 0.11f * c.Z;

    internal static RlColor ToRl(EngineColor c) => new(MeshCache.Byte(c.R), MeshCache.Byte(c.G), MeshCache.Byte(c.B), MeshCache.Byte(c.A));

    public void Dispose()
    {
        meshes.Unload();
        particles.Dispose();
        meshTextures.Unload();
        uiTextures.Unload();
        font.Unload();
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        if (shadowTex != 0) Rlgl.UnloadTexture(shadowTex);
        UnloadStillCasters();
        smoothing?.Dispose();
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(depth);
        UnloadInstancing();
    }
}
