using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>
/// Turns the pointer into interface events: it finds the topmost graphic under the pointer and sends
/// press, release, click, enter, leave and drag events to the first handler up its parents.
/// Runs in the input step of every frame, before any Update.
/// </summary>
public sealed class EventSystem
{
    private readonly Scene scene;
    private readonly PointerEventData data = new();
    private readonly List<GameObject> hoverChain = new();
    private readonly List<GameObject> newChain = new();
    private readonly List<Canvas> sorted = new();
    private GameObject? hit;

    internal EventSystem(Scene scene) => this.scene = scene;

    /// <summary>When false, no interface event is sent and nothing counts as under the pointer.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Screen pixels the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The topmost graphic's object under the pointer this frame, if any.</summary>
    public GameObject? Hit => hit;

    public PointerEventData Pointer => data;

    /// <summary>True when the pointer is over an interface element that can be hit.</summary>
    public bool IsPointerOverUI() => Enabled && hit != null && hit.IsAlive && hit.ActiveInHierarchy;

    internal void Process(InputState input)
    {
        if (!Enabled)
        {
            hit = null;
            CancelPress();
            return;
        }
        data.Position = input.PointerPosition;
        data.Delta = input.PointerDelta;
        hit = Raycast(input.PointerPosition);
        data.PointerEnter = hit;
        UpdateHover();

        if (input.PointerPressed)
        {
            data.PressPosition = input.PointerPosition;
            data.Dragging = false;
            data.PointerPress = null;
            data.PointerDrag = null;
            if (hit != null)
            {
                var down = Execute<IPointerDownHandler>(hit, static (h, e) => h.OnPointerDown(e));
                data.PointerPress = down ?? PressTarget(hit);
                data.PointerDrag = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
            }
        }

        if (input.PointerHeld && data.PointerDrag != null)
        {
            if (!data.Dragging && Vector2.Distance(data.PressPosition, data.Position) >= DragThreshold)
            {
                data.Dragging = true;
                ExecuteOn<IBeginDragHandler>(data.PointerDrag, static (h, e) => h.OnBeginDrag(e));
            }
            if (data.Dragging && data.Delta != Vector2.Zero)
                ExecuteOn<IDragHandler>(data.PointerDrag, static (h, e) => h.OnDrag(e));
        }

        if (input.PointerReleased)
        {
            var press = data.PointerPress;
            if (press != null)
            {
                ExecuteOn<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
                // a click needs the release over the same handler: not over another button inside it
                if (hit != null && (FindHandler<IPointerDownHandler>(hit) ?? PressTarget(hit)) == press)
                    ExecuteOn<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
            }
            if (data.Dragging && data.PointerDrag != null)
                ExecuteOn<IEndDragHandler>(data.PointerDrag, static (h, e) => h.OnEndDrag(e));
            data.PointerPress = null;
            data.PointerDrag = null;
            data.Dragging = false;
        }
    }

    private static GameObject? PressTarget(GameObject hit) =>
        FindHandler<IPointerUpHandler>(hit) ?? FindHandler<IPointerClickHandler>(hit);

    // switched off mid-press: let go of everything so buttons and drags do not stay held
    private void CancelPress()
    {
        if (data.PointerPress != null) ExecuteOn<IPointerUpHandler>(data.PointerPress, static (h, e) => h.OnPointerUp(e));
        if (data.Dragging && data.PointerDrag != null) ExecuteOn<IEndDragHandler>(data.PointerDrag, static (h, e) => h.OnEndDrag(e));
        for (int i = 0; i < hoverChain.Count; i++)
            if (hoverChain[i].IsAlive) ExecuteOn<IPointerExitHandler>(hoverChain[i], static (h, e) => h.OnPointerExit(e));
        data.PointerPress = null;
        data.PointerDrag = null;
        data.PointerEnter = null;
        data.Dragging = false;
        hoverChain.Clear();
    }

    /// <summary>The topmost hittable graphic's object under a screen position.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        sorted.Clear();
        // a canvas inside another is hit (and drawn) as part of the outer one
        var all = scene.Canvases;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsActiveAndEnabled && (c.Transform.Parent == null || c.Transform.Parent.GameObject.GetComponentInParent<Canvas>() == null)) sorted.Add(c);
        }
        // canvases draw by ascending sort order, ties in hierarchy order; hits go the other way
        // (insertion sort: a tiny list, no allocation)
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && DrawsBelow(sorted[j], c)) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        foreach (var canvas in sorted)
        {
            var raycaster = canvas.GetComponent<GraphicRaycaster>();
            if (raycaster == null || !raycaster.IsActiveAndEnabled) continue;
            var p = canvas.ScreenToCanvas(screen);
            GameObject? best = null;
            Visit(canvas.Transform, p, ref best);
            if (best != null) return best;
        }
        return null;
    }

    private static bool DrawsBelow(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : ComesFirst(a.Transform, b.Transform);

    /// <summary>Whether a comes before b in a depth-first walk of the hierarchy.</summary>
    private static bool ComesFirst(Transform a, Transform b)
    {
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return a != b && x == a; // an ancestor comes first
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        return x.GetSiblingIndex() < y.GetSiblingIndex();
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private static void Visit(Transform t, Vector2 p, ref GameObject? best)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled && !group.BlocksRaycasts) return;
        var mask = go.GetComponent<Mask>();
        var g = go.GetComponent<Graphic>();
        bool target = g != null && g.Enabled && g.RaycastTarget;
        bool masking = mask != null && mask.Enabled;
        // the point test inverts the element's matrix: only a hit target or a mask needs it, and most of the
        // canvas (labels, pop-ups) is neither
        if (target || masking)
        {
            bool inside = t is RectTransform rt && rt.Contains(p);
            if (target && inside && g!.IsRaycastLocationValid(p)) best = go;
            if (masking && !inside) return;
        }
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), p, ref best);
    }

    private void UpdateHover()
    {
        newChain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) newChain.Add(t.GameObject);
        for (int i = 0; i < hoverChain.Count; i++)
        {
            var old = hoverChain[i];
            if (!newChain.Contains(old) && old.IsAlive)
                ExecuteOn<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = 0; i < newChain.Count; i++)
        {
            var n = newChain[i];
            if (!hoverChain.Contains(n))
                ExecuteOn<IPointerEnterHandler>(n, static (h, e) => h.OnPointerEnter(e));
        }
        hoverChain.Clear();
        hoverChain.AddRange(newChain);
    }

    private static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i] is Behaviour b && b.IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private GameObject? Execute<T>(GameObject start, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target != null) ExecuteOn(target, call);
        return target;
    }

    private void ExecuteOn<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T h && comps[i] is Behaviour b && b.IsActiveAndEnabled) call(h, data);
    }
}
