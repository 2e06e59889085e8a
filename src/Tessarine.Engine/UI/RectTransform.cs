using System;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>
/// A transform laid out inside its parent's rectangle by anchors, pivot, anchored position and size.
/// Canvas units, origin at the bottom left, y up. Changing any layout value re-places this element
/// and its children at once.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; ApplyLayout(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; ApplyLayout(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; ApplyLayout(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; ApplyLayout(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; ApplyLayout(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            sizeDelta = offsetMax - value;
            anchoredPosition = value + sizeDelta * pivot;
            ApplyLayout();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            sizeDelta = value - offsetMin;
            anchoredPosition = offsetMin + sizeDelta * pivot;
            ApplyLayout();
        }
    }

    /// <summary>Size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var ps = ParentRect?.Size ?? Vector2.Zero;
            return (anchorMax - anchorMin) * ps + sizeDelta;
        }
    }

    /// <summary>This element's rectangle in its own local space: min corner and size, the pivot at the origin.</summary>
    public (Vector2 Min, Vector2 Size) LocalRect
    {
        get
        {
            var s = Size;
            return (-pivot * s, s);
        }
    }

    internal RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The rect transform of an interface component's object, or a clear error when it was made as a plain object.</summary>
    internal static RectTransform Of(Component c) =>
        c.Transform as RectTransform
        ?? throw new InvalidOperationException($"{c.GetType().Name} on '{c.Name}' needs an interface object; create it with Scene.CreateUIObject");

    /// <summary>Sets anchors to stretch over the whole parent with zero insets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        ApplyLayout();
    }

    /// <summary>Places the element: anchor both corners at one point, with a pivot, position and size.</summary>
    public void Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = anchor;
        this.pivot = pivot;
        anchoredPosition = position;
        sizeDelta = size;
        ApplyLayout();
    }

    /// <summary>True when a canvas-space point lies inside the (possibly scaled or rotated) rectangle.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var local = InverseTransformPoint(new Vector3(canvasPoint, 0f));
        var (min, size) = LocalRect;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + size.X && local.Y <= min.Y + size.Y;
    }

    /// <summary>Canvas-space position of a point given in this rectangle's normalised coordinates (0,0 lower left).</summary>
    public Vector2 CanvasPointAt(Vector2 normalized)
    {
        var (min, size) = LocalRect;
        var p = TransformPoint(new Vector3(min + size * normalized, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Re-places this element inside its parent and its children inside it.</summary>
    public void ApplyLayout()
    {
        if (GameObject == null) return;
        var parentRect = ParentRect;
        if (parentRect != null)
        {
            var (pmin, psize) = parentRect.LocalRect;
            var anchorRef = pmin + psize * Vector2.Lerp(anchorMin, anchorMax, pivot);
            var p = anchorRef + anchoredPosition;
            var lp = LocalPosition;
            if (lp.X != p.X || lp.Y != p.Y) LocalPosition = new Vector3(p.X, p.Y, lp.Z);
        }
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform rt) rt.ApplyLayout();
    }

    protected override void OnTransformParentChanged(bool keepWorld)
    {
        var parentRect = ParentRect;
        if (keepWorld && parentRect != null)
        {
            // stay where it is on screen: the new anchored position is whatever puts the pivot there
            var (pmin, psize) = parentRect.LocalRect;
            var anchorRef = pmin + psize * Vector2.Lerp(anchorMin, anchorMax, pivot);
            var lp = LocalPosition;
            anchoredPosition = new Vector2(lp.X, lp.Y) - anchorRef;
        }
        ApplyLayout();
    }

    protected internal override void CopyFrom(Transform src)
    {
        base.CopyFrom(src);
        if (src is RectTransform r)
        {
            anchorMin = r.anchorMin;
            anchorMax = r.anchorMax;
            pivot = r.pivot;
            anchoredPosition = r.anchoredPosition;
            sizeDelta = r.sizeDelta;
        }
    }
}
