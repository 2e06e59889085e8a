using System;
using System.Numerics;
using Raylib_cs;
using Tessarine.Engine;

namespace Tessarine.Desktop.Rendering;

/// <summary>
/// Draws every enabled particle system as camera-facing quads with a soft round sprite worked out in the
/// shader, after the transparent meshes: depth-tested against the opaque world, writing no depth, the farthest
/// system first. All quads go through rlgl's vertex batch, which flushes only when the blend mode changes or
/// it fills up, so a frame costs a handful of draws and allocates nothing.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = vertexPosition; // quads are built in world space
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float additive;
        out vec4 finalColor;
        void main()
        {
            vec2 d = fragTexCoord * 2.0 - 1.0;
            float r2 = dot(d, d);
            if (r2 >= 1.0) discard;
            // a soft round puff: full in the middle, easing to nothing at the rim
            float soft = (1.0 - r2) * (1.0 - r2);
            float fog = clamp((length(viewPos - fragPosition) - fogRange.x) / max(0.001, fogRange.y - fogRange.x), 0.0, 1.0);
            fog = fog * fog * (3.0 - 2.0 * fog);
            vec3 color = fragColor.rgb;
            float alpha = fragColor.a * soft;
            // added light fades out in the haze; covering colour turns into it
            if (additive > 0.5) alpha *= 1.0 - fog;
            else color = mix(color, fogColor, fog);
            finalColor = vec4(color, alpha);
        }
        """;

    private readonly Shader shader;
    private readonly int locViewPos, locFogColor, locFogRange, locAdditive;
    private ParticleSystem[] order = new ParticleSystem[32];
    private float[] keys = new float[32];

    public ParticleRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        locAdditive = Raylib.GetShaderLocation(shader, "additive");
    }

    /// <summary>Draws the particles inside the 3D pass, with its view and projection still loaded.</summary>
    public void Draw(Scene scene, Camera cam, RenderSettings rs)
    {
        var camPos = cam.Transform.Position;
        var list = scene.ParticleSystems;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var ps = list[i];
            var particles = ps.Particles;
            // systems on a canvas are the interface's, drawn by the canvas walk at their place in its order
            if (particles.Length == 0 || OnCanvas(ps)) continue;
            // particles drift from their emitter in world space, so sort by where they are
            var centre = Vector3.Zero;
            for (int k = 0; k < particles.Length; k++) centre += particles[k].Position;
            centre /= particles.Length;
            if (n == order.Length)
            {
                Array.Resize(ref order, n * 2);
                Array.Resize(ref keys, n * 2);
            }
            order[n] = ps;
            keys[n++] = -Vector3.DistanceSquared(centre, camPos);
        }
        if (n == 0) return;
        Array.Sort(keys, order, 0, n);

        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, locViewPos, camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFogColor, new Vector3(rs.FogColor.R, rs.FogColor.G, rs.FogColor.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFogRange, new Vector2(rs.FogStart, rs.FogEnd), ShaderUniformDataType.Vec2);
        var blend = (ParticleBlend)(-1);
        for (int i = 0; i < n; i++)
        {
            var ps = order[i];
            order[i] = null!;
            if (ps.Blend != blend)
            {
                // the uniform applies to the whole pending batch: flush what was queued under the old mode first
                Rlgl.DrawRenderBatchActive();
                blend = ps.Blend;
                Raylib.SetShaderValue(shader, locAdditive, blend == ParticleBlend.Additive ? 1f : 0f, ShaderUniformDataType.Float);
                Rlgl.SetBlendMode(blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            }
            DrawSystem(ps.Particles, right, up);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Draws one system that lies on a canvas: it simulates in canvas units, and its quads are laid out flat in
    /// screen pixels through the canvas's 2D mapping, faded by the canvas groups above it, with no fog and no depth.
    /// </summary>
    public void DrawFlat(ParticleSystem ps, in Matrix4x4 worldToCanvas, in Matrix3x2 toScreen, float alpha)
    {
        var particles = ps.Particles;
        if (particles.Length == 0 || alpha <= 0.001f) return;
        // canvas units per world unit, times pixels per canvas unit
        float unit = new Vector2(worldToCanvas.M11, worldToCanvas.M12).Length() * new Vector2(toScreen.M11, toScreen.M12).Length();
        bool additive = ps.Blend == ParticleBlend.Additive;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, locViewPos, Vector3.Zero, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFogRange, new Vector2(1e9f, 2e9f), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locAdditive, additive ? 1f : 0f, ShaderUniformDataType.Float);
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int k = 0; k < particles.Length; k++)
        {
            ref readonly var p = ref particles[k];
            float half = p.Size * 0.5f * unit;
            var c = p.Color;
            float a = c.A * alpha;
            if (!(half > 0f) || !(a > 0f)) continue;
            Rlgl.CheckRenderBatchLimit(4);
            var onCanvas = Vector3.Transform(p.Position, worldToCanvas);
            var s = Vector2.Transform(new Vector2(onCanvas.X, onCanvas.Y), toScreen);
            Rlgl.Color4ub(MeshCache.Byte(c.R), MeshCache.Byte(c.G), MeshCache.Byte(c.B), MeshCache.Byte(a));
            // mid-way through the 2D projection's depth range, well inside its clip volume
            Corner(new Vector3(s.X - half, s.Y - half, -0.5f), 0f, 0f);
            Corner(new Vector3(s.X - half, s.Y + half, -0.5f), 0f, 1f);
            Corner(new Vector3(s.X + half, s.Y + half, -0.5f), 1f, 1f);
            Corner(new Vector3(s.X + half, s.Y - half, -0.5f), 1f, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    // a walk up the parents for each live system per frame: particle systems are few, unlike renderers
    internal static bool OnCanvas(ParticleSystem ps)
    {
        for (var t = ps.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() != null) return true;
        return false;
    }

    private static void DrawSystem(ReadOnlySpan<Particle> particles, Vector3 right, Vector3 up)
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int k = 0; k < particles.Length; k++)
        {
            ref readonly var p = ref particles[k];
            float half = p.Size * 0.5f;
            if (!(half > 0f) || !(p.Color.A > 0f)) continue;
            Rlgl.CheckRenderBatchLimit(4);
            var r = right * half;
            var u = up * half;
            var c = p.Color;
            Rlgl.Color4ub(MeshCache.Byte(c.R), MeshCache.Byte(c.G), MeshCache.Byte(c.B), MeshCache.Byte(c.A));
            Corner(p.Position - r - u, 0f, 0f);
            Corner(p.Position + r - u, 1f, 0f);
            Corner(p.Position + r + u, 1f, 1f);
            Corner(p.Position - r + u, 0f, 1f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 v, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
