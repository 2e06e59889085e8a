using Tessarine.Engine;

namespace Tessarine.Desktop.Rendering;

// Work of the first picture that needs no GL, done ahead on a thread that would otherwise wait for the window.
internal sealed partial class SceneRenderer
{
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
