using System;
using Raylib_cs;
using Tessarine.Engine;
using Image = Tessarine.Engine.Image;
using Transform = Tessarine.Engine.Transform;

namespace Tessarine.Desktop.Rendering;

// Work of the first picture that needs no GL, done ahead on a thread that would otherwise wait for the window.
internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Runs, on throwaway results, the routines the first picture's world pass meets first (the coarse stand-in of a
    /// mesh, the back-to-front sort), so the runtime has compiled their collections' code before the window's
    /// thread needs it. Only while nothing else touches the scene.
    /// </summary>
    public static void PrepareWorldCode(Scene scene)
    {
        var list = scene.MeshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Mesh is not { } mesh || mesh.Validate() != null) continue;
            if (MeshSimplifier.Simplify(mesh) != null) break;
        }
        var keys = new[] { 1f, 0f };
        var order = new MeshRenderer?[2];
        Array.Sort(keys, order, 0, 2);
    }

    /// <summary>
    /// Runs the smoothing pass once over a cleared picture of <paramref name="w"/> × <paramref name="h"/> (the size the
    /// first picture is drawn at): software GL builds a pass's code and its target on first use, and the window's
    /// thread has nothing else to do while the game's thread finishes the first frame. It leaves the window's back
    /// buffer cleared, and the next picture covers it whole.
    /// </summary>
    public void WarmUpSmoothing(int w, int h)
    {
        if (smoothing is not { Available: true }) return;
        smoothing.Begin(w, h);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.DrawRectangleGradientV(0, 0, w, h / 2, Raylib_cs.Color.SkyBlue, Raylib_cs.Color.White);
        smoothing.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Paints the sprites the next picture's canvases show (found as <see cref="CanvasRenderer"/> finds them), so
    /// that drawing it reads them ready. Only while nothing else touches the scene.
    /// </summary>
    public static void PaintShownArt(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveInHierarchy) PaintCanvases(roots[i].Transform, 0);
    }

    private static void PaintCanvases(Transform t, int depth)
    {
        var canvas = t.GameObject.GetComponent<Canvas>();
        if (canvas != null)
        {
            if (canvas.IsActiveAndEnabled) PaintShown(t, 1f);
            return;
        }
        if (depth >= 3) return;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.ActiveInHierarchy) PaintCanvases(child, depth + 1);
        }
    }

    private static void PaintShown(Transform t, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        Sprite? sprite = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.Enabled) alpha *= g.Alpha;
            else if (c is Image image && image.Enabled && sprite == null) sprite = image.Sprite;
        }
        if (alpha <= 0.001f) return;
        if (sprite is { IsPainted: false }) _ = sprite.Pixels;
        for (int i = 0; i < t.ChildCount; i++) PaintShown(t.GetChild(i), alpha);
    }
}
