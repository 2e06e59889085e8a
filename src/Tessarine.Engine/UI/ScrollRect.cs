using System;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>
/// A scroll list: the pointer drags <see cref="Content"/> inside <see cref="Viewport"/>, movement is clamped
/// to the content's edges, and a released drag glides on and slows down. Buttons inside pass their drags here.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private RectTransform? viewport;
    private Canvas? canvas;
    private bool dragging;
    private Vector2 movedThisFrame;

    /// <summary>The moving rectangle, normally a child of the viewport, placed by its anchored position.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; this object's own rectangle unless set.</summary>
    public RectTransform Viewport
    {
        get => viewport ?? RectTransform.Of(this);
        set => viewport = value;
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    /// <summary>Whether a released drag keeps moving and slows down.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content speed in viewport units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>True between the begin and the end of a drag.</summary>
    public bool IsDragging => dragging;

    /// <summary>Scroll position, 0..1 on each axis: x 0 shows the left edge, y 1 shows the top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    /// <summary>Stops gliding at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled) return;
        canvas = GetComponentInParent<Canvas>();
        dragging = true;
        movedThisFrame = Vector2.Zero;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || !IsActiveAndEnabled || Content == null) return;
        float scale = canvas != null ? canvas.ScaleFactor : 1f;
        // screen pixels (y down) to canvas units (y up), then into the viewport's own axes
        var canvasDelta = new Vector2(e.Delta.X / scale, -e.Delta.Y / scale);
        var d3 = Vector3.TransformNormal(new Vector3(canvasDelta, 0f), Viewport.WorldToLocal);
        var d = new Vector2(Horizontal ? d3.X : 0f, Vertical ? d3.Y : 0f);
        movedThisFrame += MoveClamped(d, out _, out _);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!dragging) return;
        dragging = false;
        if (!Inertia) Velocity = Vector2.Zero;
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Scene.Time.UnscaledDeltaTime;
        if (dragging)
        {
            if (dt > 0f)
            {
                // smoothed so one uneven frame does not decide the fling
                Velocity = Vector2.Lerp(Velocity, movedThisFrame / dt, MathF.Min(1f, dt * 10f));
            }
            movedThisFrame = Vector2.Zero;
            return;
        }
        if (Velocity != Vector2.Zero && dt > 0f)
        {
            MoveClamped(Velocity * dt, out bool edgeX, out bool edgeY);
            var v = Velocity;
            // an edge stops the glide on its axis
            if (edgeX) v.X = 0f;
            if (edgeY) v.Y = 0f;
            v *= MathF.Pow(MathX.Clamp01(DecelerationRate), dt);
            if (v.LengthSquared() < 1f) v = Vector2.Zero;
            Velocity = v;
        }
        else
        {
            // the content may have grown or shrunk since the last frame
            MoveClamped(Vector2.Zero, out _, out _);
        }
    }

    private float GetNormalized(int axis)
    {
        if (Content == null) return 0f;
        GetBounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax);
        float hidden = (contentMax - contentMin)[axis] - (viewMax - viewMin)[axis];
        if (hidden <= 1e-4f) return Pinned(axis);
        return MathX.Clamp01((viewMin[axis] - contentMin[axis]) / hidden);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        GetBounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax);
        float hidden = (contentMax - contentMin)[axis] - (viewMax - viewMin)[axis];
        float n = hidden > 0f ? MathX.Clamp01(value) : Pinned(axis);
        float shift = viewMin[axis] - n * hidden - contentMin[axis];
        MoveContent(axis == 0 ? new Vector2(shift, 0f) : new Vector2(0f, shift));
    }

    // content no bigger than the viewport rests at the left and at the top
    private static float Pinned(int axis) => axis == 0 ? 0f : 1f;

    /// <summary>Moves the content by a viewport-space delta as far as its edges allow; returns the movement made.</summary>
    private Vector2 MoveClamped(Vector2 delta, out bool edgeX, out bool edgeY)
    {
        edgeX = edgeY = false;
        GetBounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax);
        var move = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            bool enabled = axis == 0 ? Horizontal : Vertical;
            if (!enabled) continue;
            float hidden = (contentMax - contentMin)[axis] - (viewMax - viewMin)[axis];
            float lo, hi;
            if (hidden > 0f) { lo = viewMin[axis] - hidden; hi = viewMin[axis]; }
            else lo = hi = viewMin[axis] - Pinned(axis) * hidden;
            float want = contentMin[axis] + delta[axis];
            float target = Math.Clamp(want, lo, hi);
            float m = target - contentMin[axis];
            bool edge = want != target;
            if (axis == 0) { move.X = m; edgeX = edge; }
            else { move.Y = m; edgeY = edge; }
        }
        if (move != Vector2.Zero) MoveContent(move);
        return move;
    }

    private void MoveContent(Vector2 viewportDelta)
    {
        var content = Content!;
        var d = new Vector3(viewportDelta, 0f);
        var parent = content.Parent;
        if (parent != Viewport)
        {
            d = Vector3.TransformNormal(d, Viewport.LocalToWorld);
            if (parent != null) d = Vector3.TransformNormal(d, parent.WorldToLocal);
        }
        content.AnchoredPosition += new Vector2(d.X, d.Y);
    }

    private void GetBounds(out Vector2 viewMin, out Vector2 viewMax, out Vector2 contentMin, out Vector2 contentMax)
    {
        var vp = Viewport;
        var (vmin, vsize) = vp.LocalRect;
        viewMin = vmin;
        viewMax = vmin + vsize;

        var content = Content!;
        var (cmin, csize) = content.LocalRect;
        var toViewport = content.LocalToWorld * vp.WorldToLocal;
        contentMin = new Vector2(float.MaxValue);
        contentMax = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector2(cmin.X + ((i & 1) != 0 ? csize.X : 0f), cmin.Y + ((i & 2) != 0 ? csize.Y : 0f));
            var p = Vector3.Transform(new Vector3(corner, 0f), toViewport);
            contentMin = Vector2.Min(contentMin, new Vector2(p.X, p.Y));
            contentMax = Vector2.Max(contentMax, new Vector2(p.X, p.Y));
        }
    }
}
