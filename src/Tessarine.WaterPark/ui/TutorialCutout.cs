using System;
using System.Numerics;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Game;

namespace Tessarine.Interface;

/// <summary>
/// Keeps a hint's cut-out (a mask rectangle) over the control the player should press: the current level's
/// control when it is on screen, else the first of the fallbacks that is (the zone button that leads to it).
/// A caption sits above the cut-out, or below it when the cut-out is high on the screen.
/// </summary>
public sealed class TutorialCutout : Behaviour
{
    /// <summary>Controls that live in the level's own interface, found again whenever the level changes.</summary>
    public enum LevelTarget { None, ItemPurchase, FirstVisitorButton, NextPathButton, AffordableCrate }

    public LevelTarget levelTarget;
    public RectTransform[] fallbacks = Array.Empty<RectTransform>();
    public float padding = 18f;
    public RectTransform? caption;
    public float captionGap = 36f;

    /// <summary>A border that follows the cut-out (a sibling, so the mask does not clip it).</summary>
    public RectTransform? frame;

    /// <summary>The control the cut-out sits over this frame, if any.</summary>
    public RectTransform? Target { get; private set; }

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        var rt = (RectTransform)Transform;
        if (rt.Parent is not RectTransform parent) return;
        Target = Find();
        if (Target == null)
        {
            // nothing to point at: the whole screen stays shaded
            rt.Place(parent.Pivot, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            frame?.Place(parent.Pivot, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            return;
        }
        var a = parent.InverseTransformPoint(new Vector3(Target.CanvasPointAt(Vector2.Zero), 0f));
        var b = parent.InverseTransformPoint(new Vector3(Target.CanvasPointAt(Vector2.One), 0f));
        var min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        var max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        // a pressed button pops past its size: the cut-out leaves room for it, or the frame and the shade
        // would cut off the ends of its label mid-pop
        var pad = new Vector2(padding);
        if (Target.GetComponent<HyperCasualButton>() is { } button && button.scale.Y > 1f)
            pad += (max - min) * ((button.scale.Y - 1f) * 0.5f);
        min -= pad;
        max += pad;
        rt.Place(parent.Pivot, new Vector2(0.5f, 0.5f), (min + max) * 0.5f, max - min);
        if (frame != null && frame.Parent == parent) frame.Place(parent.Pivot, new Vector2(0.5f, 0.5f), (min + max) * 0.5f, max - min);
        PlaceCaption(parent, min, max);
    }

    private void PlaceCaption(RectTransform parent, Vector2 min, Vector2 max)
    {
        if (caption == null || caption.Parent != parent) return;
        var (pmin, psize) = parent.LocalRect;
        bool above = (min.Y + max.Y) * 0.5f < pmin.Y + psize.Y * 0.6f;
        float h = caption.Size.Y;
        float y = above ? max.Y + captionGap + h * 0.5f : min.Y - captionGap - h * 0.5f;
        float halfW = caption.Size.X * 0.5f;
        // keep the caption on the screen even when the control sits near an edge
        float x = Math.Clamp((min.X + max.X) * 0.5f, pmin.X + halfW, MathF.Max(pmin.X + halfW, pmin.X + psize.X - halfW));
        caption.Place(parent.Pivot, new Vector2(0.5f, 0.5f), new Vector2(x, y), caption.SizeDelta);
    }

    private RectTransform? Find()
    {
        var own = LevelControl();
        if (own != null && IsShown(own)) return own;
        for (int i = 0; i < fallbacks.Length; i++)
            if (IsShown(fallbacks[i])) return fallbacks[i];
        return null;
    }

    private RectTransform? LevelControl()
    {
        switch (levelTarget)
        {
            case LevelTarget.ItemPurchase:
                var button = GameManager.Instance?.MergeSystem?.CurrentProgress.idleButtonProgress;
                return button != null ? (RectTransform)button.Transform : null;
            case LevelTarget.FirstVisitorButton:
                var level = GameManager.Instance?.Level;
                var add = level != null && level.botsSpawners.Length > 0 ? level.botsSpawners[0].addButton : null;
                return add != null ? (RectTransform)add.Transform : null;
            case LevelTarget.NextPathButton:
                var open = TutorialHints.NextClosedSpawner()?.openButton;
                return open != null ? (RectTransform)open.Transform : null;
            case LevelTarget.AffordableCrate:
                var crate = TutorialHints.AffordableCrate()?.buyButton;
                return crate != null ? (RectTransform)crate.Transform : null;
            default:
                return null;
        }
    }

    private static bool IsShown(RectTransform? rt) =>
        rt != null && !rt.IsDestroyed && rt.GameObject.ActiveInHierarchy && CanvasGroup.EffectiveAlpha(rt) > 0.5f;
}
