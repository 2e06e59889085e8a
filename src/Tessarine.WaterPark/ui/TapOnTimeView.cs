using System;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Interface;

/// <summary>
/// The level-complete window's timing gauge: an arrow swings back and forth along an arc over coloured zones, and
/// the zone under it when the player claims gives the reward multiplier.
/// </summary>
public sealed class TapOnTimeView : Behaviour
{
    /// <summary>One zone: the shown positions from x to y (both ends included) and what they multiply the reward by.</summary>
    public struct MultiplierRange
    {
        public Vector2 normalizedRange;
        public int multiplier;

        public MultiplierRange(float from, float to, int multiplier)
        {
            normalizedRange = new Vector2(from, to);
            this.multiplier = multiplier;
        }
    }

    public Image? arrow;
    public Transform? arcStart;
    public Transform? arcStop;
    /// <summary>Fraction of the gauge the arrow runs per second.</summary>
    public float speed;
    /// <summary>How far the middle of the arc stands above the straight line between its ends, in the arrow's local units.</summary>
    public float arcHeight;
    /// <summary>Maps the running position to the shown one; none shows the running position as it is.</summary>
    public AnimationCurve? arrowEasing;
    /// <summary>Tilt per unit of arc height, in degrees: the arrow leans by this times the height at either end.</summary>
    public float rotationOffset;
    /// <summary>The zones; where they overlap, the earlier one wins.</summary>
    public MultiplierRange[] multipliers = Array.Empty<MultiplierRange>();
    public float normalizedPosition;
    public bool isDirectionLeft;

    public bool IsActive { get; private set; }

    /// <summary>Where the arrow shows, 0 at the arc's start to 1 at its stop.</summary>
    public float NormalizedPosition
    {
        get
        {
            float v = arrowEasing?.Evaluate(normalizedPosition) ?? normalizedPosition;
            // a NaN from a broken curve would slip through every zone test; hold it at the start instead
            return float.IsNaN(v) ? 0f : MathX.Clamp01(v);
        }
    }

    protected override void Start() => PlayArrow();

    /// <summary>Runs the arrow from the start of the arc. The direction it ran in last is kept.</summary>
    public void PlayArrow()
    {
        normalizedPosition = 0f;
        IsActive = true;
    }

    /// <summary>Stops the arrow where it is.</summary>
    public void StopArrow() => IsActive = false;

    protected override void Update()
    {
        if (!IsActive) return;
        float step = Scene.Time.DeltaTime * speed;
        // the running position may overshoot an end by under one step; the turn comes on the frame it does
        if (isDirectionLeft)
        {
            normalizedPosition -= step;
            if (normalizedPosition < 0f) isDirectionLeft = false;
        }
        else
        {
            normalizedPosition += step;
            if (normalizedPosition > 1f) isDirectionLeft = true;
        }
        PlaceArrow(NormalizedPosition);
    }

    /// <summary>The multiplier of the zone under the arrow, or −1 (after logging an error) when no zone covers it.</summary>
    public int GetCurrentMultiplier()
    {
        float v = NormalizedPosition;
        var zones = multipliers;
        if (zones != null)
            for (int i = 0; i < zones.Length; i++)
            {
                var r = zones[i].normalizedRange;
                if (r.X <= v && v <= r.Y) return zones[i].multiplier;
            }
        Scene.Log.Error("noramlizedPosition: {noramlizedPosition} never fit in any range => this must not happen.");
        return -1;
    }

    /// <summary>
    /// The multiplier to pay a claim with: the zone's, but never below 1. The reward takes an unsigned
    /// multiplier, and the −1 of an uncovered position would wrap round to an enormous payment.
    /// </summary>
    public ulong GetClaimMultiplier()
    {
        int m = GetCurrentMultiplier();
        return m >= 1 ? (ulong)m : 1UL;
    }

    private void PlaceArrow(float v)
    {
        if (arrow == null || arcStart == null || arcStop == null) return;
        var s = arcStart.LocalPosition;
        var e = arcStop.LocalPosition;
        var p = s + v * (e - s);
        p.Y += 4f * arcHeight * v * (1f - v);

        var rt = arrow.RectTransform;
        if (rt.Parent is RectTransform parentRect)
        {
            // through the layout, so a refit of the canvas does not snap the arrow back to where it was laid out
            var (min, size) = parentRect.LocalRect;
            var anchorRef = min + size * Vector2.Lerp(rt.AnchorMin, rt.AnchorMax, rt.Pivot);
            rt.AnchoredPosition = new Vector2(p.X, p.Y) - anchorRef;
        }
        rt.LocalPosition = p;

        float a = rotationOffset * arcHeight;
        rt.LocalRotation = MathX.Euler(0f, 0f, a + v * (-a - a));
    }
}
