/*
 * Opens a window and draws a synthetic scene whose size is set by call, object and triangle
 * counts, timing each frame. Run parses the options, builds the shaders, depth framebuffer and
 * meshes, then loops: depth pass from the sun, lit pass from the camera, buffer swap. Draws turns
 * one pass's counts into dome meshes with instance transforms, and Upload moves mesh data to the
 * GPU, so both need the open window. RenderComparison starts this as a child process with
 * arguments from Load.ToArgs and reads the median from the JSON line.
 */
using System;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Tessarine.Bench.Render;

/// <summary>
/// The floor the game's renderer is held against: a plain Raylib-cs window that draws a given number of
/// triangles in a given number of instanced draw calls with one lit shader, after a depth pass into a sun
/// shadow map. No anti-aliasing, no outlines, no interface, no sorting: only what any 3D frame of that size
/// has to pay. Prints one JSON line of frame times on standard output.
/// </summary>
internal static unsafe class BareLoop
{
    /// <summary>
    /// LitFragment spells out the same size in its texel step of 1.0 / 1024.0, so the two must
    /// change together.
    /// </summary>
    private const int ShadowSize = 1024;

    /// <summary>What one frame draws; a pass's draws share out its objects and triangles evenly.</summary>
    public readonly record struct Load(int ShadowCalls, int ShadowObjects, long ShadowTriangles, int LitCalls, int LitObjects, long LitTriangles)
    {
        /// <summary>
        /// Must stay in step with the options Run accepts and the field order ParsePass expects;
        /// the invariant culture keeps the numbers parseable under any locale.
        /// </summary>
        public string ToArgs() => string.Create(CultureInfo.InvariantCulture,
            $"--shadow {ShadowCalls},{ShadowObjects},{ShadowTriangles} --lit {LitCalls},{LitObjects},{LitTriangles}");
    }

    /// <summary>
    /// The normal goes through the plain mat3 of the instance transform, which is enough because
    /// instances are scaled uniformly; the fragment shader normalizes away the 0.3 scale.
    /// </summary>
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        out vec3 normal;
        out vec4 shadowCoord;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            normal = mat3(instanceTransform) * vertexNormal;
            shadowCoord = lightVP * world;
            gl_Position = mvp * world;
        }
        """;

    // diffuse sun and ambient light, with a 2x2 filtered shadow lookup
    private const string LitFragment = """
        #version 330
        in vec3 normal;
        in vec4 shadowCoord;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform sampler2D shadowMap;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(normal);
            float ndl = max(dot(n, -sunDir), 0.0);
            vec3 c = shadowCoord.xyz / shadowCoord.w * 0.5 + 0.5;
            float lit = 0.0;
            float t = 1.0 / 1024.0;
            lit += c.z - 0.002 > texture(shadowMap, c.xy + vec2(-t, -t)).r ? 0.0 : 0.25;
            lit += c.z - 0.002 > texture(shadowMap, c.xy + vec2(t, -t)).r ? 0.0 : 0.25;
            lit += c.z - 0.002 > texture(shadowMap, c.xy + vec2(-t, t)).r ? 0.0 : 0.25;
            lit += c.z - 0.002 > texture(shadowMap, c.xy + vec2(t, t)).r ? 0.0 : 0.25;
            finalColor = vec4(colDiffuse.rgb * (0.45 + 0.6 * ndl * lit), 1.0);
        }
        """;

    /// <summary>
    /// Here mvp comes from the sun's matrices that Run loads into rlgl before the depth pass.
    /// </summary>
    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The shadow framebuffer has no colour attachment, so this output goes nowhere; the pass
    /// matters for its depth alone.
    /// </summary>
    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>bare-loop --shadow CALLS,OBJECTS,TRIANGLES --lit CALLS,OBJECTS,TRIANGLES [--frames N] [--size WxH] [--screenshot FILE]</summary>
    public static int Run(string[] args)
    {
        int frames = 200, width = 540, height = 960;
        string? screenshot = null;
        (int Calls, int Objects, long Triangles) shadow = (0, 0, 0), lit = (1, 1, 2);
        // Options come in name and value pairs; a last name with no value after it is not looked
        // at.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            var v = args[i + 1];
            switch (args[i])
            {
                case "--frames": frames = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--size":
                    var wh = v.Split('x');
                    width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                    break;
                case "--shadow": shadow = ParsePass(v); break;
                case "--screenshot": screenshot = v; break;
                case "--lit": lit = ParsePass(v); break;
                // Exit code 2 marks a bad option and 1 a window that would not open; Repo.RunSelf
                // throws on either.
                default:
                    Console.Error.WriteLine($"bare-loop: unknown option '{args[i]}'");
                    return 2;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "bare loop");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare-loop: cannot open a window (is DISPLAY set?)");
            return 1;
        }

        var litShader = Raylib.LoadShaderFromMemory(LitVertex, LitFragment);
        var depthShader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        // DrawMeshInstanced takes the attribute location for per-instance matrices from the
        // MatrixModel slot, so it has to point at instanceTransform. Locs is a pointer, so writing
        // through the loop's copy reaches the real shader.
        foreach (var s in new[] { litShader, depthShader })
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
        int locLightVP = Raylib.GetShaderLocation(litShader, "lightVP");
        int locSunDir = Raylib.GetShaderLocation(litShader, "sunDir");
        int locShadowMap = Raylib.GetShaderLocation(litShader, "shadowMap");
        var litMat = Raylib.LoadMaterialDefault();
        litMat.Shader = litShader;
        var depthMat = Raylib.LoadMaterialDefault();
        depthMat.Shader = depthShader;

        uint fbo = Rlgl.LoadFramebuffer();
        // False asks for a texture rather than a renderbuffer, because the lit shader has to
        // sample it.
        uint depthTex = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Rlgl.FramebufferAttach(fbo, depthTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();

        // the ground fills the view as the park's does; one of the lit draws
        var ground = Plane(60f);
        var shadowDraws = Draws(shadow.Calls, shadow.Objects, shadow.Triangles, seed: 1);
        // The ground takes one call, one object and two triangles out of the lit budget. The
        // default load of 1,1,2 therefore leaves no domes, just the ground.
        var litDraws = Draws(Math.Max(0, lit.Calls - 1), Math.Max(0, lit.Objects - 1), Math.Max(0, lit.Triangles - 2), seed: 2);

        var camera = new Camera3D(new Vector3(0f, 23f, 14.5f), new Vector3(0f, 0f, -0.6f), Vector3.UnitY, 54f, CameraProjection.Perspective);
        var sunDir = Vector3.Normalize(new Vector3(0.55f, -1f, -0.45f));
        var lightView = Matrix4x4.CreateLookAt(-sunDir * 40f, Vector3.Zero, Vector3.UnitY);
        // This projection gives z from 0 to 1, which both the GL depth range and the shader's *
        // 0.5 + 0.5 turn into 0.5 to 1, so the shadow comparison agrees. The origin, 40 units from
        // the light, gets 39 / 99 = 0.394 and is stored as 0.697.
        var lightProj = Matrix4x4.CreateOrthographicOffCenter(-30f, 30f, -30f, 30f, 1f, 100f);
        var lightVP = lightView * lightProj;
        var groundOnly = new[] { Matrix4x4.Identity };

        var times = new double[frames];
        for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            // The span runs through EndDrawing, so it includes the buffer swap; no target frame
            // rate is set to pad it.
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(207, 239, 255, 255));

            // Flushes anything batched for the window before the render target changes.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(fbo);
            Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
            Rlgl.ClearScreenBuffers();
            Rlgl.MatrixMode(MatrixMode.Projection);
            // The projection is saved here and popped after the pass; the model view is simply
            // reset, since BeginMode3D loads its own.
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            // System.Numerics keeps translation in the bottom row and raylib in the last column,
            // hence the transpose here and wherever a matrix is handed over.
            Rlgl.MultMatrixf(Matrix4x4.Transpose(lightProj));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(lightView));
            // GL writes no depth while the depth test is off, so without this the map would keep
            // its cleared value and nothing would cast a shadow.
            Rlgl.EnableDepthTest();
            foreach (var d in shadowDraws) Raylib.DrawMeshInstanced(d.Mesh, depthMat, d.Transforms, d.Transforms.Length);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

            Raylib.BeginMode3D(camera);
            Raylib.SetShaderValueMatrix(litShader, locLightVP, Matrix4x4.Transpose(lightVP));
            Raylib.SetShaderValue(litShader, locSunDir, sunDir, ShaderUniformDataType.Vec3);
            // The sampler is given a texture unit number, not a texture id. Unit 10 stays clear of
            // the diffuse texture that the default material binds at unit 0.
            Raylib.SetShaderValue(litShader, locShadowMap, 10, ShaderUniformDataType.Int);
            Rlgl.ActiveTextureSlot(10);
            Rlgl.EnableTexture(depthTex);
            Rlgl.ActiveTextureSlot(0);
            // DrawMeshInstanced sends the first map's colour as colDiffuse, so changing it between
            // draws recolours the ground and the domes with one material.
            litMat.Maps[0].Color = new Color(124, 201, 90, 255);
            Raylib.DrawMeshInstanced(ground, litMat, groundOnly, 1);
            litMat.Maps[0].Color = new Color(230, 150, 90, 255);
            foreach (var d in litDraws) Raylib.DrawMeshInstanced(d.Mesh, litMat, d.Transforms, d.Transforms.Length);
            Rlgl.ActiveTextureSlot(10);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            Raylib.EndMode3D();
            // Taken before EndDrawing, while the finished frame is still in the back buffer.
            if (screenshot != null && frame == frames - 1) Raylib.TakeScreenshot(screenshot);
            Raylib.EndDrawing();
            times[frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Raylib.CloseWindow();
        // The first half of the frames is dropped as warm-up: of 200, the last 100 are sorted and
        // entry 50 is the reported median.
        int from = frames / 2, n = frames - from;
        var measured = times[from..];
        Array.Sort(measured);
        double mean = 0;
        foreach (var t in measured) mean += t / n;
        // Counts the triangles really drawn, which can differ from those asked for because Dome
        // rounds; the 2 is the ground.
        long shadowTris = 0, litTris = 2;
        foreach (var d in shadowDraws) shadowTris += (long)d.Mesh.TriangleCount * d.Transforms.Length;
        foreach (var d in litDraws) litTris += (long)d.Mesh.TriangleCount * d.Transforms.Length;
        // RenderComparison finds this line by its leading brace and reads frame_ms_p50 from it.
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"frames\":{frames},\"shadow\":[{shadowDraws.Length},{shadowTris}],\"lit\":[{litDraws.Length + 1},{litTris}],\"frame_ms_p50\":{measured[n / 2]:0.###},\"draw_ms\":{mean:0.##}}}"));
        return 0;
    }

    private static (int, int, long) ParsePass(string v)
    {
        var p = v.Split(',');
        return (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture), long.Parse(p[2], CultureInfo.InvariantCulture));
    }

    private readonly record struct Draw(Mesh Mesh, Matrix4x4[] Transforms);

    // every call draws its share of the objects, each a dome of its share of the triangles, on a grid over
    // the ground the camera sees
    private static Draw[] Draws(int calls, int objects, long triangles, int seed)
    {
        if (calls <= 0) return Array.Empty<Draw>();
        // Gives every call at least one instance to draw.
        objects = Math.Max(objects, calls);
        int trianglesEach = (int)Math.Max(2, triangles / objects);
        var mesh = Dome(trianglesEach);
        // A fixed seed puts the domes in the same places on every run.
        var random = new Random(seed);
        var draws = new Draw[calls];
        for (int c = 0; c < calls; c++)
        {
            // The first calls take the remainder: 10 objects over 4 calls become 3, 3, 2 and 2.
            int count = objects / calls + (c < objects % calls ? 1 : 0);
            var transforms = new Matrix4x4[count];
            for (int k = 0; k < count; k++)
            {
                var at = new Vector3(random.NextSingle() * 20f - 10f, 0f, random.NextSingle() * 22f - 12f);
                transforms[k] = Matrix4x4.Transpose(Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation(at));
            }
            draws[c] = new Draw(mesh, transforms);
        }
        return draws;
    }

    // a half sphere of about the given number of triangles
    private static Mesh Dome(int triangles)
    {
        // A dome has 2 * rows * cols triangles with about twice as many columns as rows: 100 gives
        // 5 rows and 10 columns, exactly 100. The lower limits make the smallest dome 6 triangles.
        int rows = Math.Max(1, (int)MathF.Round(MathF.Sqrt(triangles / 4f)));
        int cols = Math.Max(3, (int)MathF.Round(triangles / (2f * rows)));
        int vertices = (rows + 1) * (cols + 1);
        var positions = new Vector3[vertices];
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= cols; c++)
            {
                // Row 0 is the rim and the last row the top; the extra column repeats the first
                // one's position to close the ring.
                float up = MathF.PI * 0.5f * r / rows, around = MathF.Tau * c / cols;
                positions[r * (cols + 1) + c] = new Vector3(MathF.Cos(up) * MathF.Cos(around), MathF.Sin(up), MathF.Cos(up) * MathF.Sin(around));
            }
        var indices = new ushort[rows * cols * 6];
        int i = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                // Corners a and b lie on one row, d and e above them; both triangles wind
                // counter-clockwise seen from outside, so back-face culling keeps them.
                int a = r * (cols + 1) + c, b = a + 1, d = a + cols + 1, e = d + 1;
                indices[i++] = (ushort)a; indices[i++] = (ushort)d; indices[i++] = (ushort)b;
                indices[i++] = (ushort)b; indices[i++] = (ushort)d; indices[i++] = (ushort)e;
            }
        // On a unit sphere about the origin each position is also its normal.
        return Upload(positions, positions, indices);
    }

    private static Mesh Plane(float size)
    {
        float h = size * 0.5f;
        var positions = new[] { new Vector3(-h, 0f, -h), new Vector3(h, 0f, -h), new Vector3(-h, 0f, h), new Vector3(h, 0f, h) };
        var normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        return Upload(positions, normals, new ushort[] { 0, 2, 1, 1, 2, 3 });
    }

    private static Mesh Upload(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        int n = positions.Length;
        var m = new Mesh { VertexCount = n, TriangleCount = indices.Length / 3 };
        // The mesh holds raw pointers, so the data is copied to unmanaged memory that the garbage
        // collector cannot move.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        for (int k = 0; k < n; k++)
        {
            m.Vertices[k * 3] = positions[k].X; m.Vertices[k * 3 + 1] = positions[k].Y; m.Vertices[k * 3 + 2] = positions[k].Z;
            m.Normals[k * 3] = normals[k].X; m.Normals[k * 3 + 1] = normals[k].Y; m.Normals[k * 3 + 2] = normals[k].Z;
        }
        for (int k = 0; k < indices.Length; k++) m.Indices[k] = indices[k];
        // Passed by ref because the upload writes the GPU buffer ids into the mesh, so it must
        // come before the mesh is returned by value.
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
