using System;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Tessarine.Bench.Render;

/// <summary>
/// The floor the game's renderer is held against: a plain Raylib-cs window that draws what the game's draw report
/// counts, pass for pass, in the plainest way each pass can be drawn: a depth pass into a sun shadow map, a lit
/// pass with one shader and a filtered shadow lookup, inverted hulls with their near faces culled, blended
/// patches drawn one by one with no sorting, plain draws for the interface's models, and the interface as one
/// batch of textured quads covering as many pixels as the game's. No anti-aliasing and nothing kept from frame
/// to frame: only what a frame of that size has to pay. Prints one JSON line of frame times on standard output.
/// </summary>
internal static unsafe class BareLoop
{
    /// <summary>
    /// LitFragment spells out the same size in its texel step of 1.0 / 1024.0, so the two must
    /// change together.
    /// </summary>
    private const int ShadowSize = 1024;

    /// <summary>One pass of the draw report: draw calls, the objects they drew and the triangles drawn.</summary>
    public readonly record struct Pass(int Calls, int Objects, long Triangles)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Calls},{Objects},{Triangles}");

        public static Pass Parse(string v)
        {
            var p = v.Split(',');
            return new Pass(int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture),
                long.Parse(p[2], CultureInfo.InvariantCulture));
        }
    }

    /// <summary>What one frame draws; a pass's draws share out its objects and triangles evenly.</summary>
    public readonly record struct Load(Pass Shadow, Pass Lit, Pass Outline, Pass Transparent, Pass Interface, int Quads, long QuadPixels)
    {
        public string ToArgs() => string.Create(CultureInfo.InvariantCulture,
            $"--shadow {Shadow} --lit {Lit} --outline {Outline} --transparent {Transparent} --interface {Interface} --quads {Quads},{QuadPixels}");

        /// <summary>The same load without the interface (its models and quads), to see what the interface weighs.</summary>
        public Load WithoutInterface() => this with { Interface = default, Quads = 0, QuadPixels = 0 };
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
            finalColor = vec4(colDiffuse.rgb * (0.45 + 0.6 * ndl * lit), colDiffuse.a);
        }
        """;

    // the same lighting for the draws made one by one, whose model matrix is a uniform
    private const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 lightVP;
        out vec3 normal;
        out vec4 shadowCoord;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            normal = mat3(matModel) * vertexNormal;
            shadowCoord = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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

    // the hull grown along its normals in one flat colour; the near faces are culled, so no discard is needed
    private const string HullVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition + vertexNormal * 0.08, 1.0); }
        """;

    private const string HullFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;

    /// <summary>bare-loop --shadow C,O,T --lit C,O,T [--outline C,O,T] [--transparent C,O,T] [--interface C,O,T] [--quads N,PIXELS] [--frames N] [--size WxH] [--screenshot FILE]</summary>
    public static int Run(string[] args)
    {
        int frames = 200, width = 540, height = 960;
        string? screenshot = null;
        Pass shadow = default, lit = new(1, 1, 2), outline = default, transparent = default, ui = default;
        int quads = 0;
        long quadPixels = 0;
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
                case "--shadow": shadow = Pass.Parse(v); break;
                case "--screenshot": screenshot = v; break;
                case "--lit": lit = Pass.Parse(v); break;
                case "--outline": outline = Pass.Parse(v); break;
                case "--transparent": transparent = Pass.Parse(v); break;
                case "--interface": ui = Pass.Parse(v); break;
                case "--quads":
                    var q = v.Split(',');
                    quads = int.Parse(q[0], CultureInfo.InvariantCulture);
                    quadPixels = long.Parse(q[1], CultureInfo.InvariantCulture);
                    break;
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
        var hullShader = Raylib.LoadShaderFromMemory(HullVertex, HullFragment);
        foreach (var s in new[] { litShader, depthShader, hullShader })
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
        int locLightVP = Raylib.GetShaderLocation(litShader, "lightVP");
        int locSunDir = Raylib.GetShaderLocation(litShader, "sunDir");
        int locShadowMap = Raylib.GetShaderLocation(litShader, "shadowMap");
        var litMat = Raylib.LoadMaterialDefault();
        litMat.Shader = litShader;
        var depthMat = Raylib.LoadMaterialDefault();
        depthMat.Shader = depthShader;
        var hullMat = Raylib.LoadMaterialDefault();
        hullMat.Shader = hullShader;
        hullMat.Maps[0].Color = new Color(40, 30, 60, 255);
        // the plain shader for what is drawn one by one: the water and the interface's models
        var plainShader = Raylib.LoadShaderFromMemory(PlainVertex, LitFragment);
        plainShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(plainShader, "matModel");
        int plainLightVP = Raylib.GetShaderLocation(plainShader, "lightVP");
        int plainSunDir = Raylib.GetShaderLocation(plainShader, "sunDir");
        int plainShadowMap = Raylib.GetShaderLocation(plainShader, "shadowMap");
        var plainMat = Raylib.LoadMaterialDefault();
        plainMat.Shader = plainShader;
        var quadTexture = QuadTexture();

        uint fbo = Rlgl.LoadFramebuffer();
        uint depthTex = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Rlgl.FramebufferAttach(fbo, depthTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();

        // the ground fills the view as the park's does; one of the lit draws
        var ground = Plane(60f);
        var shadowDraws = Draws(shadow.Calls, shadow.Objects, shadow.Triangles, seed: 1);
        var litDraws = Draws(Math.Max(0, lit.Calls - 1), Math.Max(0, lit.Objects - 1), Math.Max(0, lit.Triangles - 2), seed: 2);
        // the hulls stand round the lit pass's objects, as the game's do round its own
        var hullDraws = Draws(outline.Calls, outline.Objects, outline.Triangles, seed: 2);
        var waterDraws = Patches(transparent, seed: 3);
        var modelDraws = Draws(ui.Calls, ui.Objects, ui.Triangles, seed: 4);
        var quadRects = QuadRects(quads, quadPixels, width, height);

        var camera = new Camera3D(new Vector3(0f, 23f, 14.5f), new Vector3(0f, 0f, -0.6f), Vector3.UnitY, 54f, CameraProjection.Perspective);
        var sunDir = Vector3.Normalize(new Vector3(0.55f, -1f, -0.45f));
        var lightView = Matrix4x4.CreateLookAt(-sunDir * 40f, Vector3.Zero, Vector3.UnitY);
        var lightProj = Matrix4x4.CreateOrthographicOffCenter(-30f, 30f, -30f, 30f, 1f, 100f);
        var lightVP = lightView * lightProj;
        var groundOnly = new[] { Matrix4x4.Identity };

        var times = new double[frames];
        for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(207, 239, 255, 255));

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(fbo);
            Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
            Rlgl.ClearScreenBuffers();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(lightProj));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(lightView));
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
            Raylib.SetShaderValue(litShader, locShadowMap, 10, ShaderUniformDataType.Int);
            Raylib.SetShaderValueMatrix(plainShader, plainLightVP, Matrix4x4.Transpose(lightVP));
            Raylib.SetShaderValue(plainShader, plainSunDir, sunDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(plainShader, plainShadowMap, 10, ShaderUniformDataType.Int);
            Rlgl.ActiveTextureSlot(10);
            Rlgl.EnableTexture(depthTex);
            Rlgl.ActiveTextureSlot(0);
            litMat.Maps[0].Color = new Color(124, 201, 90, 255);
            Raylib.DrawMeshInstanced(ground, litMat, groundOnly, 1);
            litMat.Maps[0].Color = new Color(230, 150, 90, 255);
            foreach (var d in litDraws) Raylib.DrawMeshInstanced(d.Mesh, litMat, d.Transforms, d.Transforms.Length);
            if (hullDraws.Length > 0)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(0); // the near faces
                foreach (var d in hullDraws) Raylib.DrawMeshInstanced(d.Mesh, hullMat, d.Transforms, d.Transforms.Length);
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(1);
                Rlgl.DisableBackfaceCulling();
            }
            if (waterDraws.Length > 0)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                plainMat.Maps[0].Color = new Color(60, 200, 210, 160);
                foreach (var d in waterDraws) Raylib.DrawMesh(d.Mesh, plainMat, d.Transforms[0]);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
            Rlgl.ActiveTextureSlot(10);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            Raylib.EndMode3D();
            if (modelDraws.Length > 0)
            {
                // the interface's models: plain lit draws over the picture
                Raylib.BeginMode3D(camera);
                plainMat.Maps[0].Color = new Color(250, 120, 90, 255);
                foreach (var d in modelDraws)
                    foreach (var t in d.Transforms) Raylib.DrawMesh(d.Mesh, plainMat, t);
                Raylib.EndMode3D();
            }
            if (quadRects.Length > 0) DrawQuads(quadTexture, quadRects);
            if (screenshot != null && frame == frames - 1) Raylib.TakeScreenshot(screenshot);
            Raylib.EndDrawing();
            times[frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Raylib.CloseWindow();
        int from = frames / 2, n = frames - from;
        var measured = times[from..];
        Array.Sort(measured);
        double mean = 0;
        foreach (var t in measured) mean += t / n;
        long litTris = 2 + Triangles(litDraws);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"frames\":{frames},\"shadow\":[{shadowDraws.Length},{Triangles(shadowDraws)}],\"lit\":[{litDraws.Length + 1},{litTris}],\"outline\":[{hullDraws.Length},{Triangles(hullDraws)}],\"transparent\":[{waterDraws.Length},{Triangles(waterDraws)}],\"interface\":[{modelDraws.Length},{Triangles(modelDraws)}],\"quads\":{quadRects.Length},\"frame_ms_p50\":{measured[n / 2]:0.###},\"draw_ms\":{mean:0.##}}}"));
        return 0;
    }

    private static long Triangles(Draw[] draws)
    {
        long n = 0;
        foreach (var d in draws) n += (long)d.Mesh.TriangleCount * d.Transforms.Length;
        return n;
    }

    // the water: each object a flat patch of its share of the triangles, two units across, drawn on its own
    private static Draw[] Patches(Pass pass, int seed)
    {
        if (pass.Calls <= 0) return Array.Empty<Draw>();
        var mesh = Grid((int)Math.Max(2, pass.Triangles / Math.Max(1, pass.Objects)));
        var random = new Random(seed);
        var draws = new Draw[pass.Calls];
        for (int c = 0; c < pass.Calls; c++)
        {
            var at = new Vector3(random.NextSingle() * 20f - 10f, 0.05f, random.NextSingle() * 22f - 12f);
            draws[c] = new Draw(mesh, new[] { Matrix4x4.Transpose(Matrix4x4.CreateTranslation(at)) });
        }
        return draws;
    }

    // squares of the game's quads' mean size, row after row across the window (round again when they fill it)
    private static Rectangle[] QuadRects(int quads, long pixels, int width, int height)
    {
        if (quads <= 0) return Array.Empty<Rectangle>();
        float side = MathF.Max(1f, MathF.Sqrt((float)pixels / quads));
        var rects = new Rectangle[quads];
        float x = 0f, y = 0f;
        for (int k = 0; k < quads; k++)
        {
            if (x + side > width) { x = 0f; y += side; }
            if (y + side > height) y = 0f;
            rects[k] = new Rectangle(x, y, side, side);
            x += side;
        }
        return rects;
    }

    // one batch, as the game's interface mostly is: each quad a textured, blended square
    private static void DrawQuads(Texture2D texture, Rectangle[] rects)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var r in rects)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Color4ub(255, 255, 255, 230);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(r.X, r.Y);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(r.X, r.Y + r.Height);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(r.X + r.Width, r.Y + r.Height);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(r.X + r.Width, r.Y);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
    }

    // a soft round sprite with mipmaps, filtered as the game's sprites are
    private static Texture2D QuadTexture()
    {
        var image = Raylib.GenImageGradientRadial(64, 64, 0.5f, Color.White, new Color(255, 255, 255, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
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
        int rows = Math.Max(1, (int)MathF.Round(MathF.Sqrt(triangles / 4f)));
        int cols = Math.Max(3, (int)MathF.Round(triangles / (2f * rows)));
        int vertices = (rows + 1) * (cols + 1);
        var positions = new Vector3[vertices];
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= cols; c++)
            {
                float up = MathF.PI * 0.5f * r / rows, around = MathF.Tau * c / cols;
                positions[r * (cols + 1) + c] = new Vector3(MathF.Cos(up) * MathF.Cos(around), MathF.Sin(up), MathF.Cos(up) * MathF.Sin(around));
            }
        return Upload(positions, positions, QuadIndices(rows, cols));
    }

    // a flat square two units across of about the given number of triangles
    private static Mesh Grid(int triangles)
    {
        int cells = Math.Max(1, (int)MathF.Round(MathF.Sqrt(triangles / 2f)));
        var positions = new Vector3[(cells + 1) * (cells + 1)];
        var normals = new Vector3[positions.Length];
        for (int r = 0; r <= cells; r++)
            for (int c = 0; c <= cells; c++)
            {
                positions[r * (cells + 1) + c] = new Vector3(2f * c / cells - 1f, 0f, 2f * r / cells - 1f);
                normals[r * (cells + 1) + c] = Vector3.UnitY;
            }
        return Upload(positions, normals, QuadIndices(cells, cells));
    }

    // two triangles for each cell of a rows × cols lattice of (rows + 1) × (cols + 1) points, row by row
    private static ushort[] QuadIndices(int rows, int cols)
    {
        var indices = new ushort[rows * cols * 6];
        int i = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int a = r * (cols + 1) + c, b = a + 1, d = a + cols + 1, e = d + 1;
                indices[i++] = (ushort)a; indices[i++] = (ushort)d; indices[i++] = (ushort)b;
                indices[i++] = (ushort)b; indices[i++] = (ushort)d; indices[i++] = (ushort)e;
            }
        return indices;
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
