using System;
using System.Collections.Generic;
using System.Numerics;
using Tessarine.Engine;
using Tessarine.MergeSystem;

namespace Tessarine.Park;

/// <summary>
/// A slide piece on the board. Its segment runs in the piece's own space from the middle of the uphill cell
/// edge (<see cref="EntryLocal"/>) to the middle of the downhill edge (<see cref="ExitLocal"/>), so pieces in a
/// column join into one route. The route builder asks it for the segment that meets a junction point.
/// </summary>
public sealed class Slide : Item
{
    public const string NoPointWarning = "No point near entrance";

    /// <summary>Middle of the uphill cell edge, in the piece's local space.</summary>
    public Vector3 EntryLocal = new(0f, Content.SlideArt.WaterHeight, 1f);

    /// <summary>Middle of the downhill cell edge, in the piece's local space.</summary>
    public Vector3 ExitLocal = new(0f, Content.SlideArt.WaterHeight, -1f);

    /// <summary>The piece's route segments; each is an open spline whose two ends lie where it meets its neighbours.</summary>
    public Spline[] splines = Array.Empty<Spline>();

    /// <summary>Compared with the squared distance of a segment end to a junction (so 0.1 reaches about 0.32 units).</summary>
    public float detectionRadius = 0.1f;

    /// <summary>The water strip in the channel, shown only while the piece is on a route.</summary>
    public GameObject? water;

    /// <summary>The pennant the piece waves when it pays, shown only while it is on a route.</summary>
    public GameObject? pennant;

    /// <summary>The plain stand a piece rests on while it is off every route (in storage, or past a gap).</summary>
    public GameObject? restBase;

    /// <summary>Whether the piece is part of a route and earns: drawn with water and its pennant, or dry and at rest.</summary>
    public bool IsAtWork { get; private set; } = true;

    // the slides builder's build in which a route last met this piece
    internal int routeBuild = -1;

    public void SetAtWork(bool atWork)
    {
        if (atWork == IsAtWork) return;
        IsAtWork = atWork;
        if (water != null && water.ActiveSelf != atWork) water.SetActive(atWork);
        if (pennant != null && pennant.ActiveSelf != atWork) pennant.SetActive(atWork);
        if (restBase != null && restBase.ActiveSelf == atWork) restBase.SetActive(!atWork);
    }

    public Vector3 Entry => Transform.TransformPoint(EntryLocal);
    public Vector3 Exit => Transform.TransformPoint(ExitLocal);

    /// <summary>
    /// Appends, in world space, the points of the first segment with an end at <paramref name="inWorldPoint"/>,
    /// starting from that end; false (nothing appended) when no segment meets it.
    /// </summary>
    public bool GetPath(Vector3 inWorldPoint, List<SplinePoint> into) => AppendSegment(inWorldPoint, into, skipFirst: false);

    /// <summary>As <see cref="GetPath"/> without the matched end itself: it is the previous piece's end, already on the route.</summary>
    public bool GetPathWithoutFirstPoint(Vector3 inWorldPoint, List<SplinePoint> into) => AppendSegment(inWorldPoint, into, skipFirst: true);

    private bool AppendSegment(Vector3 at, List<SplinePoint> into, bool skipFirst)
    {
        for (int s = 0; s < splines.Length; s++)
        {
            var spline = splines[s];
            if (spline == null || spline.IsDestroyed || spline.Count == 0) continue;
            int last = spline.Count - 1;
            if (Vector3.DistanceSquared(spline.GetPoint(0).Position, at) < detectionRadius)
            {
                for (int i = skipFirst ? 1 : 0; i <= last; i++) into.Add(spline.GetPoint(i));
                return true;
            }
            if (Vector3.DistanceSquared(spline.GetPoint(last).Position, at) < detectionRadius)
            {
                for (int i = skipFirst ? last - 1 : last; i >= 0; i--) into.Add(Reversed(spline.GetPoint(i)));
                return true;
            }
            Scene.Log.Warning(NoPointWarning);
        }
        return false;
    }

    // Tangents here are derivatives along the direction of travel: riding a segment backwards swaps and
    // negates them, so an explicitly shaped segment keeps its shape instead of looping back on itself.
    private static SplinePoint Reversed(SplinePoint p)
    {
        var tin = p.TangentIn;
        p.TangentIn = -p.TangentOut;
        p.TangentOut = -tin;
        return p;
    }
}
