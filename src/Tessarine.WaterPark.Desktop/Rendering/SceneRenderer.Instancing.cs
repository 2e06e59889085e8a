using System;
using System.Numerics;
using Raylib_cs;
using Tessarine.Engine;
using EngineMaterial = Tessarine.Engine.Material;

namespace Tessarine.Desktop.Rendering;

// Instanced drawing of the opaque world: every batch of one mesh is a single draw whose matrices come from one
// instance buffer, filled once a frame for the shadow, lit and outline passes together. Uniforms the whole pass
// shares are set once per pass; a batch sets only its material's. A closed mesh skips its inward faces.
//
// Software GL sorts a pass's triangles into screen tiles on this thread and fills the tiles on its own threads
// only once the pass is flushed, which it otherwise is when the target changes. Flushing halfway through the lit
// pass and at its end lets those threads fill what is sorted while this one sorts the rest and issues the
// outlines and the water. Measured with software GL, it shortens the fully drawn empty park's frame and the
// frame of a park with a couple of hundred visitors; the frame of a crowd of a thousand
// came out a little slower (and half again as slow with one flush only, or one in the shadow pass), so a lit
// pass of more instances than FlushedLitInstances is left whole. A flush changes no pixel, and a GPU's driver
// takes it as a plain submit.
internal sealed unsafe partial class SceneRenderer
{
    // the empty park draws about a hundred lit instances, two hundred visitors some 1,300, a thousand over 6,000
    private const int FlushedLitInstances = 2500;

    private const int GlFloat = 0x1406;
    private const int MatrixBytes = 64;
    private const uint InstanceSlot = 8; // the first attribute slot of the per-instance matrices
    private const int CullGlFront = 0, CullGlBack = 1;

    private Shader litInstanced, depthInstanced, outlineInstanced;
    private LitUniforms litInstancedLocs;
    private int locOutInstViewProj, locOutInstWidth, locOutInstViewPos, locOutInstFogColor, locOutInstFogRange,
        locOutInstColor;
    private bool instancing;

    private readonly InstanceBatches shadowBatches = new();
    private readonly InstanceBatches litBatches = new();
    private Matrix4x4[] instanceData = new Matrix4x4[1024];
    private uint instanceVbo;
    private int instanceVboCapacity;

    // the uniforms of a lit program, plain or instanced
    private struct LitUniforms
    {
        public int SunDir, SunColor, AmbSky, AmbGround, FogColor, FogRange, ViewPos, LightVP, ShadowMap, ShadowStrength,
            Receive, Unlit, Texel, UvOffset, Exposure, TexScale, Color, Texture0;

        public static LitUniforms Of(Shader s) => new()
        {
            SunDir = Raylib.GetShaderLocation(s, "sunDir"),
            SunColor = Raylib.GetShaderLocation(s, "sunColor"),
            AmbSky = Raylib.GetShaderLocation(s, "ambientSky"),
            AmbGround = Raylib.GetShaderLocation(s, "ambientGround"),
            FogColor = Raylib.GetShaderLocation(s, "fogColor"),
            FogRange = Raylib.GetShaderLocation(s, "fogRange"),
            ViewPos = Raylib.GetShaderLocation(s, "viewPos"),
            LightVP = Raylib.GetShaderLocation(s, "lightVP"),
            ShadowMap = Raylib.GetShaderLocation(s, "shadowMap"),
            ShadowStrength = Raylib.GetShaderLocation(s, "shadowStrength"),
            Receive = Raylib.GetShaderLocation(s, "receiveShadows"),
            Unlit = Raylib.GetShaderLocation(s, "unlit"),
            Texel = Raylib.GetShaderLocation(s, "shadowTexel"),
            UvOffset = Raylib.GetShaderLocation(s, "uvOffset"),
            Exposure = Raylib.GetShaderLocation(s, "exposure"),
            TexScale = Raylib.GetShaderLocation(s, "uvScale"),
            Color = Raylib.GetShaderLocation(s, "colDiffuse"),
            Texture0 = Raylib.GetShaderLocation(s, "texture0"),
        };
    }

    private void LoadInstancedShaders()
    {
        litInstanced = Raylib.LoadShaderFromMemory(Shaders.LitInstancedVertex, Shaders.LitFragment);
        depthInstanced = Raylib.LoadShaderFromMemory(Shaders.DepthInstancedVertex, Shaders.DepthFragment);
        outlineInstanced = Raylib.LoadShaderFromMemory(Shaders.OutlineVertex, Shaders.OutlineFragment);
        litInstancedLocs = LitUniforms.Of(litInstanced);
        locOutInstViewProj = Raylib.GetShaderLocation(outlineInstanced, "viewProj");
        locOutInstWidth = Raylib.GetShaderLocation(outlineInstanced, "width");
        locOutInstViewPos = Raylib.GetShaderLocation(outlineInstanced, "viewPos");
        locOutInstFogColor = Raylib.GetShaderLocation(outlineInstanced, "fogColor");
        locOutInstFogRange = Raylib.GetShaderLocation(outlineInstanced, "fogRange");
        locOutInstColor = Raylib.GetShaderLocation(outlineInstanced, "colDiffuse");
        // a shader that failed to build comes back as raylib's default, which has no per-instance input
        int loc;
        fixed (byte* name = "instanceMvp\0"u8) loc = Rlgl.GetLocationAttrib(litInstanced.Id, (sbyte*)name);
        instancing = loc > 0;
        if (!instancing) warn("the instanced shaders did not build; opaque meshes are not drawn");
    }

    /// <summary>Sends the frame's packed matrices to the instance buffer, growing it when the crowd has.</summary>
    private void UploadInstances(int count)
    {
        if (count == 0) return;
        int bytes = count * MatrixBytes;
        fixed (Matrix4x4* data = instanceData)
        {
            if (count > instanceVboCapacity)
            {
                if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
                instanceVboCapacity = Math.Max(count, instanceData.Length);
                instanceVbo = Rlgl.LoadVertexBuffer(null, instanceVboCapacity * MatrixBytes, true);
            }
            Rlgl.UpdateVertexBuffer(instanceVbo, data, bytes, 0);
        }
    }

    /// <summary>
    /// One instanced draw of a batch's mesh with whatever program and uniforms are current; each instance
    /// takes <paramref name="matrices"/> matrices, from slot 8 on, out of its <paramref name="stride"/> matrices.
    /// </summary>
    /// <param name="frontsClockwise">
    /// Whether the pass's view-projection shows a mesh's fronts clockwise on screen; a closed mesh then skips
    /// the faces that show the other way (null: draw both sides, as the outline's hull needs).
    /// </param>
    private void DrawBatch(InstanceBatches.Batch b, DrawCounter.Pass pass, bool? frontsClockwise, int matrices, int stride)
    {
        ref var gpu = ref b.Mesh.Mesh;
        if (!instancing || !b.Mesh.Valid || !Rlgl.EnableVertexArray(gpu.VaoId)) return;
        bool cull = b.Mesh.Closed && frontsClockwise.HasValue;
        if (cull)
        {
            // OpenGL calls counter-clockwise faces its fronts
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(frontsClockwise!.Value != b.Mirrored ? CullGlFront : CullGlBack);
        }
        Rlgl.EnableVertexBuffer(instanceVbo);
        uint slots = (uint)matrices * 4;
        for (uint k = 0; k < slots; k++)
        {
            // a matrix is four column attributes
            uint loc = InstanceSlot + k;
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, stride * MatrixBytes, b.Start * MatrixBytes + (int)k * 16);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
            Rlgl.EnableVertexAttribute(loc);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, gpu.TriangleCount * 3, null, b.Count);
        // leave the mesh's vertex array as the plain draws expect it
        for (uint k = 0; k < slots; k++) Rlgl.DisableVertexAttribute(InstanceSlot + k);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        if (cull) Rlgl.DisableBackfaceCulling();
        Counter.Add(pass, b.Count, gpu.TriangleCount, b.Mesh.FullTriangles);
    }

    // shadow instances are one model-view-projection each; lit ones a model matrix and a model-view-projection
    private void DrawShadowBatches(in Matrix4x4 lightVP, ShadowCasters which)
    {
        Rlgl.EnableShader(depthInstanced.Id);
        bool frontsClockwise = FrontsClockwise(lightVP);
        for (int i = 0; i < shadowBatches.Count; i++)
        {
            var b = shadowBatches[i];
            if (which == ShadowCasters.Still && !b.Still || which == ShadowCasters.Moving && b.Still) continue;
            DrawBatch(b, DrawCounter.Pass.Shadow, frontsClockwise, 1, 1);
        }
        Rlgl.DisableShader();
    }

    // a kept map (or the still casters' copy) still holds these batches: the report counts them as the pass it stands for
    private void CountShadowBatches(bool stillOnly = false)
    {
        for (int i = 0; i < shadowBatches.Count; i++)
        {
            var b = shadowBatches[i];
            if (stillOnly && !b.Still) continue;
            if (instancing && b.Mesh.Valid) Counter.Add(DrawCounter.Pass.Shadow, b.Count, b.Mesh.Mesh.TriangleCount, b.Mesh.FullTriangles);
        }
    }

    private void DrawLitBatches(in Matrix4x4 viewProj, float time)
    {
        ref readonly var u = ref litInstancedLocs;
        Rlgl.EnableShader(litInstanced.Id);
        int slot0 = 0;
        Rlgl.SetUniform(u.Texture0, &slot0, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        uint boundTexture = uint.MaxValue;
        Vector4 lastColor = new(float.NaN);
        Vector2 uvOffset = new(float.NaN), uvScale = new(float.NaN);
        float unlit = float.NaN, receive = float.NaN;
        bool frontsClockwise = FrontsClockwise(viewProj);
        bool flush = litBatches.Instances <= FlushedLitInstances;
        for (int i = 0; i < litBatches.Count; i++)
        {
            var b = litBatches[i];
            var mat = b.Material!;
            // the same byte-rounded colour the plain draw hands to raylib
            var c = ToRl(mat.Color);
            var color = new Vector4(c.R, c.G, c.B, c.A) / 255f;
            if (color != lastColor) SetUniform(u.Color, lastColor = color);
            var uv = UvOffset(mat, time);
            if (uv != uvOffset) SetUniform(u.UvOffset, uvOffset = uv);
            if (mat.TextureScale != uvScale) SetUniform(u.TexScale, uvScale = mat.TextureScale);
            float ul = mat.Unlit ? 1f : 0f, rc = b.ReceiveShadows ? 1f : 0f;
            if (ul != unlit) SetUniform(u.Unlit, unlit = ul);
            if (rc != receive) SetUniform(u.Receive, receive = rc);
            uint tex = TextureOf(mat).Id;
            if (tex != boundTexture) Rlgl.EnableTexture(boundTexture = tex);
            DrawBatch(b, DrawCounter.Pass.Lit, frontsClockwise, 2, 2);
            if (flush && i == litBatches.Count / 2) GlStencil.Flush();
        }
        if (flush) GlStencil.Flush();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void DrawOutlineBatches(in Matrix4x4 viewProj, Vector3 camPos, RenderSettings rs)
    {
        Rlgl.EnableShader(outlineInstanced.Id);
        Rlgl.SetUniformMatrix(locOutInstViewProj, Matrix4x4.Transpose(viewProj));
        SetUniform(locOutInstViewPos, camPos);
        SetUniform(locOutInstFogColor, Rgb(rs.FogColor));
        SetUniform(locOutInstFogRange, new Vector2(rs.FogStart, rs.FogEnd));
        // culling "back" faces of the reversed turn culls the near ones
        bool hullFrontsClockwise = !FrontsClockwise(viewProj);
        for (int i = 0; i < litBatches.Count; i++)
        {
            var b = litBatches[i];
            var mat = b.Material!;
            if (!mat.Outline) continue;
            var c = ToRl(mat.OutlineColor);
            SetUniform(locOutInstColor, new Vector4(c.R, c.G, c.B, c.A) / 255f);
            SetUniform(locOutInstWidth, mat.OutlineWidth);
            // a closed stand-in's hull skips its near faces: they would all be discarded, and on a figure a few
            // pixels tall no rim comes from a near face whose normal turns away
            DrawBatch(b, DrawCounter.Pass.Outline, b.Mesh.StandIn ? hullFrontsClockwise : null, 1, 2);
        }
        Rlgl.DisableShader();
    }

    /// <summary>
    /// A mesh's fronts are clockwise seen from the front in the world; a view-projection with a positive
    /// determinant keeps that turn on screen (the camera's, whose view mirrors z), a negative one reverses it.
    /// </summary>
    internal static bool FrontsClockwise(in Matrix4x4 viewProj) => viewProj.GetDeterminant() > 0f;

    // flowing water's texture offset, kept in 0..1 so float precision holds over a long session
    private static Vector2 UvOffset(EngineMaterial mat, float time)
    {
        var uv = mat.UvScroll * time;
        return new Vector2(uv.X - MathF.Floor(uv.X), uv.Y - MathF.Floor(uv.Y));
    }

    // flowing water with no texture of its own gets the built-in ripples, so the flow shows
    private Texture2D TextureOf(EngineMaterial mat)
    {
        var texture = mat.Texture ?? (mat.UvScroll != Vector2.Zero ? ripples : null);
        return texture != null ? meshTextures.Get(texture) : DefaultTexture;
    }

    // the program must be enabled: these go straight to the current one
    private static void SetUniform(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    private static void SetUniform(int loc, Vector2 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    private static void SetUniform(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    private static void SetUniform(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);

    private void UnloadInstancing()
    {
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        Raylib.UnloadShader(litInstanced);
        Raylib.UnloadShader(depthInstanced);
        Raylib.UnloadShader(outlineInstanced);
    }
}
