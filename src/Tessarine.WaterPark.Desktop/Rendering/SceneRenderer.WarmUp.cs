using System;
using Tessarine.Engine;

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
