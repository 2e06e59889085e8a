/*
 * Walks the canvases of a scene and turns their elements into rlgl draws, with later draws
 * covering earlier ones since depth testing is off. Draw gathers and sorts the canvases, then
 * Visit recurses through each one, drawing an element before its children and handing graphics to
 * the image and text helpers, 3D models and particles to the scene renderer. The scissor, mask
 * stack, model depth and pixel scale are fields shared by the whole walk, so Visit must leave the
 * clip and the depth as it found them. rlgl queues vertices and submits them later, so GL state
 * may change only after the queued batch has been flushed.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using Tessarine.Engine;
using EngineColor = Tessarine.Engine.Color;
using Image = Tessarine.Engine.Image;
using Transform = Tessarine.Engine.Transform;

namespace Tessarine.Desktop.Rendering;

/// <summary>
/// Draws every active canvas, lowest sort order first, depth-first in hierarchy order: images as
/// textured quads through their full transform (so scale and rotation tweens show), text, masks as
/// scissor rectangles, inverted-mask graphics ("_StencilComp" = 6) outside their masks by stencil,
/// objects with mesh renderers as lit 3D models and particle systems as flat sparks, each at its place in the order.
/// </summary>
internal sealed class CanvasRenderer
{
    private const int StencilNotEqual = 6;

    private readonly TextureCache textures;
    private readonly UiFont font;
    private readonly SceneRenderer models;
    private readonly DrawCounter counter;
    /// <summary>
    /// Both lists are rebuilt by CollectCanvases on each Draw and kept as fields so that their
    /// storage is reused from frame to frame.
    /// </summary>
    private readonly List<Canvas> sorted = new();
    private readonly List<Canvas> found = new();
    /// <summary>
    /// The masks enclosing the element being visited, outermost first. Filled only when a stencil
    /// buffer is available, so an empty stack also means that inverted graphics are drawn like
    /// ordinary ones.
    /// </summary>
    private readonly List<Quad> maskStack = new();
    /// <summary>
    /// The clip in screen pixels, y down; it means something only while scissorOn is true, and
    /// keeps a stale value otherwise.
    /// </summary>
    private Rect scissor;
    private bool scissorOn;
    private float pixelScale;
    private int screenHeight;
    /// <summary>
    /// Set only while Draw runs; Visit relies on it being non-null when it draws a model.
    /// </summary>
    private Scene? scene;
    private int modelDepth; // > 0 inside a model already drawn whole

    /// <summary>
    /// Edges that merely touch count as empty, as do the reversed edges Intersect gives for
    /// rectangles that do not overlap.
    /// </summary>
    private struct Rect { public float X0, Y0, X1, Y1; public readonly bool Empty => X1 <= X0 || Y1 <= Y0; }
    /// <summary>
    /// Corners in order round the edge, in the element's own y-up space: A top left, B bottom left,
    /// C bottom right, D top right. Solid and Textured pair them with texture coordinates in this
    /// order, so changing it would turn or tear the pictures.
    /// </summary>
    private struct Quad { public Vector2 A, B, C, D; }

    public CanvasRenderer(TextureCache textures, UiFont font, SceneRenderer models)
    {
        this.textures = textures;
        this.font = font;
        this.models = models;
        // The scene renderer's own counter, so interface quads and model draws land in the same
        // report.
        counter = models.Counter;
    }

    public void Draw(Scene scene)
    {
        CollectCanvases(scene);
        this.scene = scene;
        modelDepth = 0;
        screenHeight = scene.Screen.Height;
        // Whatever was queued before belongs to the old state and must go out before culling and
        // depth testing change.
        Rlgl.DrawRenderBatchActive();
        // A mirrored element or a clockwise radial fan has its vertices wound the other way and
        // would vanish with culling on.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        if (GlStencil.Available) GlStencil.Clear();
        for (int i = 0; i < sorted.Count; i++)
        {
            var canvas = sorted[i];
            pixelScale = canvas.ScaleFactor;
            // canvas units (y up, origin bottom left) to screen pixels (y down)
            Matrix4x4.Invert(canvas.Transform.LocalToWorld, out var worldToCanvas);
            // With a scale factor of 2 on a screen 1080 high, the canvas point (10, 20) lands at x
            // = 20, y = 1080 - 40 = 1040.
            var toScreen = new Matrix3x2(pixelScale, 0f, 0f, -pixelScale, 0f, scene.Screen.Height);
            scissorOn = false;
            maskStack.Clear();
            Visit(canvas.Transform, worldToCanvas, toScreen, 1f);
            if (scissorOn) Raylib.EndScissorMode();
        }
        // The last quads are still queued here and need the interface's state to be drawn with.
        Rlgl.DrawRenderBatchActive();
        this.scene = null;
    }

    private void CollectCanvases(Scene scene)
    {
        // canvases are found through the hierarchy: the engine keeps its own list internal
        found.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var go = roots[i];
            if (!go.ActiveInHierarchy) continue;
            FindCanvases(go.Transform, 0);
        }
        // An insertion sort, chosen by its effect on ties: only strictly greater orders move up,
        // so canvases with equal SortOrder stay in hierarchy order, which List.Sort does not
        // promise. With 0 and 10 in place, a 5 shifts the 10 to index 2 and takes index 1.
        sorted.Clear();
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            int j = sorted.Count - 1;
            sorted.Add(c);
            while (j >= 0 && sorted[j].SortOrder > c.SortOrder) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
    }

    private void FindCanvases(Transform t, int depth)
    {
        var c = t.GameObject.GetComponent<Canvas>();
        if (c != null)
        {
            // A disabled canvas is not added, yet the search still stops at it, so canvases nested
            // below it are not found either.
            if (c.IsActiveAndEnabled) found.Add(c);
            return; // a nested canvas draws as part of its parent
        }
        // canvases sit at the top of the hierarchy or a few levels down: do not walk the whole park each frame
        if (depth >= 3) return;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.ActiveInHierarchy) FindCanvases(child, depth + 1);
        }
    }

    /// <summary>
    /// Draws one element and then its children. The alpha is passed by value, so a group fades its
    /// own element and everything below it but not its siblings.
    /// </summary>
    private void Visit(Transform t, in Matrix4x4 worldToCanvas, in Matrix3x2 toScreen, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        Graphic? graphic = null;
        Mask? mask = null;
        ParticleSystem? particles = null;
        bool model = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Several groups multiply: 0.5 inside 0.5 gives 0.25. Of several enabled graphics on
            // one object the first is drawn, while of several masks or live particle systems the
            // last one counts.
            if (c is CanvasGroup g && g.Enabled) alpha *= g.Alpha;
            else if (c is Graphic gr && gr.Enabled && graphic == null) graphic = gr;
            else if (c is Mask m && m.Enabled) mask = m;
            else if (c is MeshRenderer mr && mr.Enabled && mr.Mesh != null && mr.Material != null) model = true;
            else if (c is ParticleSystem ps && ps.Enabled && ps.ParticleCount > 0) particles = ps;
        }
        // Drops the whole subtree, models and particles included, before any clip state has been
        // touched.
        if (alpha <= 0.001f) return;
        var rt = t as RectTransform;
        // Stays all zero for an object without a RectTransform, which is why each use below also
        // tests rt.
        Matrix3x2 local = default;
        if (rt != null)
        {
            var m = t.LocalToWorld * worldToCanvas;
            // the element's plane seen straight on: drop z, keep rotation, scale and position
            local = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42) * toScreen;
        }

        // Drawn before the element's own mask is pushed, so only the masks above it clip it. With
        // ShowMaskGraphic off the graphic is hidden but its mask still clips the children.
        if (graphic != null && rt != null && (mask == null || mask.ShowMaskGraphic))
            DrawGraphic(graphic, rt, local, alpha);

        // the first object with a renderer draws its whole subtree as one model, so its transparent parts
        // blend after all its opaque ones; its children's renderers are then skipped
        bool modelRoot = model && modelDepth == 0;
        if (modelRoot) models.DrawInterfaceModel(scene!, t, worldToCanvas, pixelScale, alpha);
        // Not tied to modelDepth: a particle system inside a model is still drawn when the walk
        // reaches it, after the whole model.
        if (particles != null) models.DrawInterfaceParticles(particles, worldToCanvas, toScreen, alpha);

        Rect saved = scissor;
        bool savedOn = scissorOn;
        bool pushedMask = false;
        if (mask != null && rt != null)
        {
            var q = RectQuad(rt, local);
            // The scissor can only be an upright box, so a rotated mask clips to its bounding box:
            // a 100 by 100 mask turned by 45° lets through a square of about 141. The stencil gets
            // the exact quad.
            var bounds = Bounds(q);
            if (scissorOn) bounds = Intersect(bounds, scissor);
            // Leaves before the scissor, the stack or the model depth has changed, so there is
            // nothing to restore. The children are not visited at all.
            if (bounds.Empty) return;
            SetScissor(bounds);
            if (GlStencil.Available)
            {
                maskStack.Add(q);
                WriteStencil(q, 1);
                pushedMask = true;
            }
        }

        // Raised only round the children, so renderers below the root see a depth above zero and
        // are not drawn twice; their graphics, masks and particles are still handled.
        if (modelRoot) modelDepth++;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), worldToCanvas, toScreen, alpha);
        if (modelRoot) modelDepth--;

        if (pushedMask)
        {
            // The stencil holds a plain 1 under any mask rather than a count, so one mask cannot
            // be subtracted where it overlaps another. It is cleared and the masks that remain are
            // written again.
            maskStack.RemoveAt(maskStack.Count - 1);
            Rlgl.DrawRenderBatchActive();
            GlStencil.Clear();
            for (int i = 0; i < maskStack.Count; i++) WriteStencil(maskStack[i], 1);
        }
        if (mask != null)
        {
            // Puts back the clip found on entry, so siblings visited next are not cut by this
            // mask.
            if (savedOn) SetScissor(saved);
            else if (scissorOn) { Raylib.EndScissorMode(); scissorOn = false; }
        }
    }

    /// <summary>
    /// Makes r the current clip. Queued quads are cut by the scissor in force when they are
    /// submitted, hence the flush before it changes.
    /// </summary>
    private void SetScissor(Rect r)
    {
        scissor = r;
        scissorOn = true;
        // Rounds outwards so that partly covered pixels are kept: 10.4 to 20.2 gives x = 10 and a
        // width of 21 - 10 = 11.
        int x = (int)MathF.Floor(r.X0), y = (int)MathF.Floor(r.Y0);
        int w = (int)MathF.Ceiling(r.X1) - x, h = (int)MathF.Ceiling(r.Y1) - y;
        // in the framebuffer's pixels, bottom up: the window library's own scissor takes screen units and scales
        // them again on a high-density display
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // GL counts from the bottom: in a framebuffer 1080 high, a box at y = 100 with height 50
        // starts at 1080 - 150 = 930.
        Rlgl.Scissor(x, Raylib.GetRenderHeight() - (y + h), w, h);
    }

    /// <summary>
    /// Marks the quad's pixels with value without changing the picture, as colour writes are off
    /// meanwhile. The quad still goes through Solid, so a measured frame counts it too.
    /// </summary>
    private void WriteStencil(in Quad q, int value)
    {
        // Without this flush, quads queued earlier would be drawn with colour writes off and be
        // lost.
        Rlgl.DrawRenderBatchActive();
        GlStencil.Enable();
        GlStencil.Func(GlStencil.Always, value);
        GlStencil.Op(GlStencil.Replace);
        Rlgl.ColorMask(false, false, false, false);
        Solid(q, 255, 255, 255, 255);
        // The mask's quad has to be submitted while the stencil and colour settings above still
        // hold.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        GlStencil.Op(GlStencil.Keep);
        GlStencil.Disable();
    }

    private void DrawGraphic(Graphic graphic, RectTransform rt, in Matrix3x2 local, float alpha)
    {
        // A material without the property reads as 8 and is drawn normally. An inverted graphic
        // needs at least one enclosing mask; without one, or without a stencil buffer, it takes
        // the ordinary path under the current scissor.
        bool inverted = GlStencil.Available && maskStack.Count > 0
            && graphic.MaterialForRendering.GetInt("_StencilComp", 8) == StencilNotEqual;
        bool wasScissor = scissorOn;
        if (inverted)
        {
            // drawn outside the masks, so the masks' scissor must not clip it
            Rlgl.DrawRenderBatchActive();
            // Turns off the GL scissor but leaves the scissor fields alone, so the same clip can
            // be set again once the graphic is drawn.
            if (scissorOn) Raylib.EndScissorMode();
            GlStencil.Enable();
            // Passes where no enclosing mask has written its 1.
            GlStencil.Func(GlStencil.NotEqual, 1);
        }
        var color = graphic.Color;
        color.A *= alpha;
        if (graphic is Image image) DrawImage(image, rt, local, color);
        else if (graphic is Text text) DrawText(text, rt, local, color, alpha);
        if (inverted)
        {
            // The graphic must be submitted before the stencil test is turned off, or it would
            // show inside the masks as well.
            Rlgl.DrawRenderBatchActive();
            GlStencil.Disable();
            if (wasScissor) SetScissor(scissor);
        }
    }

    // ---- images ----

    private void DrawImage(Image image, RectTransform rt, in Matrix3x2 m, EngineColor color)
    {
        if (color.A <= 0.001f) return;
        var (min, size) = rt.LocalRect;
        var sprite = image.Sprite;
        byte r = MeshCache.Byte(color.R), g = MeshCache.Byte(color.G), b = MeshCache.Byte(color.B), a = MeshCache.Byte(color.A);
        // Without a sprite the whole rectangle is filled with the colour; the image type and fill
        // amount play no part.
        if (sprite == null)
        {
            Solid(ToQuad(min, size, m), r, g, b, a);
            return;
        }
        var tex = textures.Get(sprite);
        if (image.PreserveAspect && image.Type != ImageType.Sliced)
        {
            // Fits the sprite inside the rectangle and shares the spare room by the pivot. A 200
            // by 100 sprite (ratio 2) in a 300 by 100 rectangle (ratio 3) becomes 200 wide, and
            // with a pivot of 0.5 moves 50 to the right. Sliced images are left out, as they are
            // meant to stretch.
            float want = (float)sprite.Width / sprite.Height;
            if (size.X / size.Y > want) { float w = size.Y * want; min.X += (size.X - w) * rt.Pivot.X; size.X = w; }
            else { float h = size.X / want; min.Y += (size.Y - h) * rt.Pivot.Y; size.Y = h; }
        }
        switch (image.Type)
        {
            case ImageType.Sliced:
                Sliced(tex.Id, sprite, min, size, m, r, g, b, a);
                break;
            // Must stand before the general Filled case, which sends the other fill methods to
            // Linear.
            case ImageType.Filled when image.FillMethod == FillMethod.Radial360:
                Radial(tex.Id, min, size, m, image.FillAmount, image.FillClockwise, r, g, b, a);
                break;
            case ImageType.Filled:
                Linear(tex.Id, min, size, m, image, r, g, b, a);
                break;
            default:
                Textured(tex.Id, min, size, m, 0f, 0f, 1f, 1f, r, g, b, a);
                break;
        }
    }

    private static Quad ToQuad(Vector2 min, Vector2 size, in Matrix3x2 m) => new()
    {
        A = Vector2.Transform(new Vector2(min.X, min.Y + size.Y), m),
        B = Vector2.Transform(min, m),
        C = Vector2.Transform(new Vector2(min.X + size.X, min.Y), m),
        D = Vector2.Transform(min + size, m),
    };

    private static Quad RectQuad(RectTransform rt, in Matrix3x2 m)
    {
        var (min, size) = rt.LocalRect;
        return ToQuad(min, size, m);
    }

    private static Rect Bounds(in Quad q) => new()
    {
        X0 = MathF.Min(MathF.Min(q.A.X, q.B.X), MathF.Min(q.C.X, q.D.X)),
        Y0 = MathF.Min(MathF.Min(q.A.Y, q.B.Y), MathF.Min(q.C.Y, q.D.Y)),
        X1 = MathF.Max(MathF.Max(q.A.X, q.B.X), MathF.Max(q.C.X, q.D.X)),
        Y1 = MathF.Max(MathF.Max(q.A.Y, q.B.Y), MathF.Max(q.C.Y, q.D.Y)),
    };

    /// <summary>
    /// Rectangles that do not overlap give reversed edges, such as 20 to 10 for 0..10 and 20..30;
    /// the caller has to test Empty before using the result.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b) => new()
    {
        X0 = MathF.Max(a.X0, b.X0), Y0 = MathF.Max(a.Y0, b.Y0), X1 = MathF.Min(a.X1, b.X1), Y1 = MathF.Min(a.Y1, b.Y1),
    };

    // rlgl starts a new draw with its default texture when the mode changes, so every helper here
    // binds its texture after Begin, not before
    private void Solid(in Quad q, byte r, byte g, byte b, byte a)
    {
        counter.Quad(q.A, q.B, q.C, q.D);
        // Makes room for all four vertices before Begin, so that a full batch is not flushed
        // halfway through the quad.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        // rlgl's default texture is a single white pixel, so the vertex colour comes out
        // unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(q.A.X, q.A.Y);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(q.B.X, q.B.Y);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(q.C.X, q.C.Y);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(q.D.X, q.D.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A sub-rectangle of the element with its UVs (v = 0 at the sprite's top row).</summary>
    private void Textured(uint tex, Vector2 min, Vector2 size, in Matrix3x2 m, float u0, float v0, float u1, float v1, byte r, byte g, byte b, byte a)
    {
        // Sliced counts on this: borders of zero, or a middle squeezed to nothing, produce strips
        // without area that are dropped here.
        if (size.X <= 0f || size.Y <= 0f) return;
        var q = ToQuad(min, size, m);
        counter.Quad(q.A, q.B, q.C, q.D);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(q.A.X, q.A.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(q.B.X, q.B.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(q.C.X, q.C.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(q.D.X, q.D.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Sliced(uint tex, Sprite sprite, Vector2 min, Vector2 size, in Matrix3x2 m, byte r, byte g, byte b, byte a)
    {
        // border: left, bottom, right, top in sprite pixels = reference units; shrink when the rect is smaller
        var bd = sprite.Border;
        // Borders of 30 + 30 in a width of 40 give 40 / 60, about 0.67. The smaller factor of the
        // two axes is used for both, so the corners keep their proportions.
        float sx = bd.X + bd.Z > size.X && bd.X + bd.Z > 0 ? size.X / (bd.X + bd.Z) : 1f;
        float sy = bd.Y + bd.W > size.Y && bd.Y + bd.W > 0 ? size.Y / (bd.Y + bd.W) : 1f;
        float k = MathF.Min(sx, sy);
        // With that 0.67 the columns are cut at 0, 20, 20 and 40, leaving the middle one with no
        // width.
        Span<float> xs = stackalloc float[] { min.X, min.X + bd.X * k, min.X + size.X - bd.Z * k, min.X + size.X };
        Span<float> ys = stackalloc float[] { min.Y, min.Y + bd.Y * k, min.Y + size.Y - bd.W * k, min.Y + size.Y };
        // Texture cuts use the unshrunk border, so a shrunken corner still shows its whole piece
        // of the sprite. For a sprite 100 high with 20 at the bottom and 10 at the top, v is 1,
        // 0.8, 0.1, 0.
        Span<float> us = stackalloc float[] { 0f, bd.X / sprite.Width, 1f - bd.Z / sprite.Width, 1f };
        // v runs down the sprite: the bottom edge of the rect is v = 1
        Span<float> vs = stackalloc float[] { 1f, 1f - bd.Y / sprite.Height, bd.W / sprite.Height, 0f };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var pmin = new Vector2(xs[i], ys[j]);
                var psize = new Vector2(xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                // Rows go up the rectangle while v falls, so the upper edge of row j is vs[j + 1]
                // and its lower edge vs[j].
                Textured(tex, pmin, psize, m, us[i], vs[j + 1], us[i + 1], vs[j], r, g, b, a);
            }
    }

    private void Linear(uint tex, Vector2 min, Vector2 size, in Matrix3x2 m, Image image, byte r, byte g, byte b, byte a)
    {
        // The fraction cuts both the rectangle and the texture, so the sprite is uncovered rather
        // than squeezed. At 0.25 a width of 200 shows 50 units: u from 0 to 0.25 for origin 0,
        // else the right end with u from 0.75 to 1.
        float f = image.FillAmount;
        if (f <= 0f) return;
        if (image.FillMethod == FillMethod.Horizontal)
        {
            float w = size.X * f;
            if (image.FillOrigin == 0) Textured(tex, min, new Vector2(w, size.Y), m, 0f, 0f, f, 1f, r, g, b, a);
            else Textured(tex, new Vector2(min.X + size.X - w, min.Y), new Vector2(w, size.Y), m, 1f - f, 0f, 1f, 1f, r, g, b, a);
        }
        else
        {
            float h = size.Y * f;
            // Origin 0 fills from the bottom, where v is 1: at 0.25 the strip takes v from 0.75 to
            // 1.
            if (image.FillOrigin == 0) Textured(tex, min, new Vector2(size.X, h), m, 0f, 1f - f, 1f, 1f, r, g, b, a);
            else Textured(tex, new Vector2(min.X, min.Y + size.Y - h), new Vector2(size.X, h), m, 0f, 0f, 1f, f, r, g, b, a);
        }
    }

    /// <summary>Radial fill from the top, as a fan whose rim follows the rectangle's edges exactly.</summary>
    private void Radial(uint tex, Vector2 min, Vector2 size, in Matrix3x2 m, float amount, bool clockwise, byte r, byte g, byte b, byte a)
    {
        if (amount <= 0f) return;
        float total = amount * MathF.PI * 2f;
        var centre = min + size * 0.5f;
        float prevAngle = 0f;
        var prev = Edge(0f);
        // corners of the rim sit at odd multiples of 45°: step through them so every triangle's rim lies on one side
        for (int k = 0; k <= 4; k++)
        {
            // The stops are 45°, 135°, 225°, 315° and 405°, each capped at the total. An amount of
            // 0.5 stops at 45°, 135° and 180°, three triangles; a full circle ends at 360° with
            // five.
            float next = MathF.Min(total, MathF.PI * 0.25f + k * MathF.PI * 0.5f);
            if (next <= prevAngle) continue;
            var p = Edge(next);
            Triangle(tex, centre, prev, p, min, size, m, r, g, b, a);
            prev = p;
            prevAngle = next;
            if (next >= total) break;
        }

        // a point of the rim in unit square terms, angle from the top, turning clockwise on screen
        Vector2 Edge(float angle)
        {
            float s = MathF.Sin(angle), c = MathF.Cos(angle);
            if (!clockwise) s = -s;
            // Stretches the direction until it meets the square's side. At 0° the point is (0.5,
            // 1), the middle of the top; at 45° both parts are 0.707, k is 0.707 and the point is
            // the corner (1, 1). As this is in unit terms, the corners keep these angles in a
            // rectangle of any shape.
            float k = 0.5f / MathF.Max(MathF.Abs(s), MathF.Abs(c));
            return new Vector2(0.5f + s * k, 0.5f + c * k);
        }
    }

    /// <summary>
    /// e0 and e1 are rim points in unit terms with y up; they are scaled by size for the position
    /// and, with y turned over, serve as texture coordinates too.
    /// </summary>
    private void Triangle(uint tex, Vector2 centre, Vector2 e0, Vector2 e1, Vector2 min, Vector2 size, in Matrix3x2 m, byte r, byte g, byte b, byte a)
    {
        var c = Vector2.Transform(centre, m);
        var p0 = Vector2.Transform(min + e0 * size, m);
        var p1 = Vector2.Transform(min + e1 * size, m);
        // a fan's triangle, counted as the half quad it is
        counter.Quad(c, p0, p1, p1, 0.5f);
        Rlgl.CheckRenderBatchLimit(3);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(e0.X, 1f - e0.Y); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(e1.X, 1f - e1.Y); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- text ----

    private void DrawText(Text text, RectTransform rt, in Matrix3x2 m, EngineColor color, float alpha)
    {
        var value = text.Chars;
        // The text's own alpha decides for the outline as well: invisible text gets no outline.
        if (value.Length == 0 || color.A <= 0.001f) return;
        var (min, size) = rt.LocalRect;
        float em = text.FontSize;
        if (text.BestFit)
        {
            // Measured in ems, so the size in use scales it: 10 ems at size 40 are 400 wide, and a
            // rectangle of 200 gives k = 0.5 and size 20. The size is only ever reduced, and by no
            // more than half, so longer text still overflows.
            var (w, lines) = font.Measure(value);
            float width = w * em, height = lines * em * UiFont.LineSpacing;
            float k = 1f;
            if (width > size.X && width > 0f) k = size.X / width;
            if (height > size.Y && height > 0f) k = MathF.Min(k, size.Y / height);
            em *= MathF.Max(0.5f, k);
        }
        // h runs from -1 (left) to 1 (right), v from -1 (bottom) to 1 (top); an alignment not
        // listed is centred both ways.
        int h, v;
        switch (text.Alignment)
        {
            case TextAlign.TopLeft: h = -1; v = 1; break;
            case TextAlign.Top: h = 0; v = 1; break;
            case TextAlign.TopRight: h = 1; v = 1; break;
            case TextAlign.Left: h = -1; v = 0; break;
            case TextAlign.Right: h = 1; v = 0; break;
            case TextAlign.BottomLeft: h = -1; v = -1; break;
            case TextAlign.Bottom: h = 0; v = -1; break;
            case TextAlign.BottomRight: h = 1; v = -1; break;
            default: h = 0; v = 0; break;
        }
        var outline = text.OutlineColor;
        // The outline has its own colour, so the group's alpha must be applied to it separately;
        // the text colour already carries it.
        outline.A *= alpha;
        font.Draw(value, min, size, em, h, v, m, color, text.OutlineWidth, outline, pixelScale);
    }
}
