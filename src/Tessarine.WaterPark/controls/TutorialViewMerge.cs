using System;
using System.Numerics;
using Tessarine.CameraRig;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Util;

namespace Tessarine.Controls;

/// <summary>
/// The merge hint: the finger runs back and forth between the screen points of two board items at an even
/// screen speed, following them when the camera or the items move, and fades out by itself once either item
/// is gone (merged or removed). It steps in LateUpdate, after the items and the camera have moved.
/// </summary>
/// <remarks>
/// Points are compared in the canvas rectangle's own space (canvas units from its pivot), which is what the
/// world-to-canvas conversion gives; the finger is placed through its parent's rectangle, so it may sit
/// under any parent, though one stretched over the whole canvas is the plain case.
/// </remarks>
public sealed class TutorialViewMerge : TutorialView
{
    /// <summary>Canvas units per second.</summary>
    public float speed = 10f;

    /// <summary>Squared canvas distance from the target at which the finger turns back.</summary>
    public float changeDirectionMinDistance = 25f;

    /// <summary>Squared world distance (x and z) under which the two items count as lying on top of each other.</summary>
    public float pauseMinDistance = 1f;

    public Transform? from;
    public Transform? to;
    public bool isMovingForward = true;

    /// <summary>Points the hint at two items and puts the finger on the first at once; call before Show.</summary>
    public void SetTargets(Transform from, Transform to)
    {
        this.from = from;
        this.to = to;
        isMovingForward = true;
        if (finger != null && TryCanvasPoint(from.Position, out var p)) PlaceFinger(p);
    }

    // Replaces the base step: the hint closes when its items go, not on a press.
    protected override void LateUpdate()
    {
        if (!IsPlaying) return;
        if (EngineObject.IsNullOrDestroyed(from) || EngineObject.IsNullOrDestroyed(to))
        {
            Stop();
            Hide();
            return;
        }
        if (finger == null) return;

        var target = isMovingForward ? to! : from!;
        if (!TryCanvasPoint(target.Position, out var targetPoint)) return;
        var fingerPoint = FingerPoint();
        var d = targetPoint - fingerPoint;
        float a = d.LengthSquared();

        var f = from!.Position;
        var t = to!.Position;
        float dx = f.X - t.X, dz = f.Z - t.Z;
        // the items lie on top of each other (the player is dragging one onto the other): rest on the target
        if (dx * dx + dz * dz < pauseMinDistance && a < changeDirectionMinDistance) return;

        float length = MathF.Sqrt(a);
        if (length > 1e-5f)
        {
            // never past the target: a fast finger would otherwise overshoot the turning circle and hover
            // round the target without ever turning back
            float step = MathF.Min(speed * Scene.Time.DeltaTime, length);
            PlaceFinger(fingerPoint + d / length * step);
        }
        if (a < changeDirectionMinDistance) isMovingForward = !isMovingForward;
    }

    private bool TryCanvasPoint(Vector3 world, out Vector2 point)
    {
        var ui = UI.Instance;
        var camera = CameraController.CurrentCamera(Scene);
        if (ui == null || camera == null)
        {
            point = default;
            return false;
        }
        point = Utilities.WorldToCanvasPosition(ui.CanvasRectTransform, camera, world);
        return true;
    }

    // The finger's pivot in the same space as TryCanvasPoint's answer.
    private Vector2 FingerPoint()
    {
        var ui = UI.Instance;
        var p = finger!.Position;
        if (ui != null) p = ui.CanvasRectTransform.InverseTransformPoint(p);
        return new Vector2(p.X, p.Y);
    }

    // Moves the finger's anchored position so that its pivot lands on a canvas point.
    private void PlaceFinger(Vector2 canvasPoint)
    {
        var rt = finger!;
        var ui = UI.Instance;
        var world = new Vector3(canvasPoint, 0f);
        if (ui != null) world = ui.CanvasRectTransform.TransformPoint(world);
        var parent = rt.Parent;
        var local = parent != null ? parent.InverseTransformPoint(world) : world;
        if (parent is RectTransform parentRect)
        {
            // the anchor reference point of the layout: anchored position is the pivot's offset from it
            var (min, size) = parentRect.LocalRect;
            var anchorRef = min + size * Vector2.Lerp(rt.AnchorMin, rt.AnchorMax, rt.Pivot);
            rt.AnchoredPosition = new Vector2(local.X, local.Y) - anchorRef;
        }
        else rt.LocalPosition = new Vector3(local.X, local.Y, rt.LocalPosition.Z);
    }
}
