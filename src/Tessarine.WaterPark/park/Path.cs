using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using Tessarine.Engine;
using Tessarine.MergeSystem;
using Tessarine.Util;

namespace Tessarine.Park;

/// <summary>
/// One slide route: the chain of slide pieces that connects from the entrance (this object's position) across
/// neighbouring cells, written into <see cref="Spline"/> whenever the board changes. Without a usable piece at
/// the entrance the route is a short stub there and the warning sign shows. The walk runs inside the request;
/// the mesh, the waterfall and <see cref="OnReady"/> follow a frame later.
/// </summary>
public sealed class Path : Behaviour, ILockable, IRoute
{
    public const float WarningScale = 0.2f;
    public const float WarningTime = 0.15f;
    public const float WaterfallBelow = 0.085f;
    public const float StubLength = 0.2f;

    private static readonly Color EntranceMark = Color.FromHex("#FFE066");
    private static readonly Color JunctionMark = Color.FromHex("#4CFF7A");
    private static readonly Color EndMark = Color.FromHex("#FF5A5A");

    /// <summary>This path's cells, the entrance first; locked and unlocked with the path.</summary>
    public Cell[] cells = Array.Empty<Cell>();

    /// <summary>The route, in world space.</summary>
    public Spline? spline;

    /// <summary>The channel along the route.</summary>
    public SplineMesh? splineMesh;

    /// <summary>The flowing water strip inside the channel.</summary>
    public SplineMesh? waterMesh;

    /// <summary>
    /// The route again without the pieces' colours, for the water to follow: a mesh takes its vertex colours
    /// from its spline, and the water must not turn the colour of the channel under it.
    /// </summary>
    public Spline? waterSpline;

    public Waterfall? waterfall;

    /// <summary>Start of the stub route and where visitors queue for the entrance.</summary>
    public Transform? initialPoint;

    /// <summary>The pool that pays at the end of the route; opens and closes with the path.</summary>
    public ILockable? finish;

    public Transform? warningSign;

    /// <summary>Mesh segments per unit of route length.</summary>
    public int smoothness = 10;

    private Routine pathBuild;
    // reused by every build: a rebuild writes the same lists and the same spline points
    private List<Slide> slides = new();
    private List<SplinePoint> route = new();
    private List<SplinePoint> plain = new();
    private bool endsAtBoardEdge;
    private Action? signHidden;

    public Spline? Spline => spline;
    public Transform? InitialPoint => initialPoint;
    public bool IsReady { get; private set; }
    public bool IsLocked { get; private set; } = true;
    public SlidesBuilder? Parent { get; private set; }

    /// <summary>The level's walk back from the pools to the entrances, for this path's visitors.</summary>
    public Spline? BackPath => Parent?.Level?.BackPath;

    /// <summary>The entrance junction: where the first piece's segment must begin.</summary>
    public Vector3 EntrancePoint => Transform.Position;

    /// <summary>The pieces the last build met, in route order (a held piece that cut the route included).</summary>
    public IReadOnlyList<Slide> Slides => slides;

    /// <summary>Raised at the end of every build: at once when the path has no route, a frame later when it has.</summary>
    public event Action? OnReady;

    public void Initialize(SlidesBuilder slidesBuilder) => Parent = slidesBuilder;

    /// <summary>Rebuilds the route now; a build still waiting for its second frame is dropped.</summary>
    public void StartPathBuild(bool checkForPicked)
    {
        if (pathBuild.IsRunning) StopCoroutine(pathBuild);
        pathBuild = Routine.None;
        if (IsActiveAndEnabled)
        {
            pathBuild = StartCoroutine(Build(checkForPicked));
            return;
        }
        // a hidden path cannot wait for a frame: it finishes at once
        if (Walk(checkForPicked)) FinishReady();
        else FinishStub();
    }

    private IEnumerator<Wait> Build(bool checkForPicked)
    {
        if (!Walk(checkForPicked))
        {
            FinishStub();
            yield break;
        }
        yield return Wait.NextFrame;
        FinishReady();
    }

    // The route through the pieces, or false (and the stub route) when the entrance gives none.
    private bool Walk(bool checkForPicked)
    {
        DebugX.Clear(this);
        slides.Clear();
        route.Clear();
        endsAtBoardEdge = false;

        var cell = cells.Length > 0 ? cells[0] : null;
        if (cell != null && cell.IsAlive && Fits(cell, checkForPicked) && cell.Child is Slide first)
        {
            slides.Add(first);
            if (first.GetPath(EntrancePoint, route))
            {
                // every step takes a piece not met before, so a closed chain of cells ends where it closes
                while (true)
                {
                    var exit = route[route.Count - 1].Position;
                    var next = cell.GetSibling(exit);
                    if (next == null) endsAtBoardEdge = true;
                    if (next == null || next.IsFree || next.Child is not Slide slide || slides.Contains(slide)) break;
                    slides.Add(slide);
                    if (!Fits(next, checkForPicked) || !slide.GetPathWithoutFirstPoint(exit, route)) break;
                    DebugX.DrawPoint(this, exit, JunctionMark);
                    cell = next;
                }
            }
        }

        // a lone point is no route: riders need a length to travel
        if (route.Count >= 2)
        {
            IsReady = true;
            DebugX.DrawPoint(this, route[0].Position, EntranceMark);
            DebugX.DrawPoint(this, route[route.Count - 1].Position, EndMark);
            WriteRoute();
            return true;
        }

        IsReady = false;
        route.Clear();
        var start = initialPoint != null ? initialPoint.Position : Transform.Position;
        route.Add(new SplinePoint(start));
        route.Add(new SplinePoint(start + StubLength * Transform.Forward));
        WriteRoute();
        return false;
    }

    private bool Fits(Cell cell, bool checkForPicked)
    {
        if (cell.IsFree) return false;
        if (!checkForPicked || Parent == null) return true;
        return cell.Child is not Item item || !Parent.IsItemPicked(item);
    }

    private void WriteRoute()
    {
        spline?.SetPoints(CollectionsMarshal.AsSpan(route));
        if (waterSpline == null) return;
        plain.Clear();
        for (int i = 0; i < route.Count; i++)
        {
            var p = route[i];
            p.Color = Color.White;
            plain.Add(p);
        }
        waterSpline.SetPoints(CollectionsMarshal.AsSpan(plain));
    }

    private void FinishReady()
    {
        if (spline != null)
        {
            int count = (int)Math.Min(int.MaxValue, smoothness * spline.CalculateLength(0.0, 1.0));
            if (splineMesh != null) splineMesh.RepeatCount = count;
            if (waterMesh != null) waterMesh.RepeatCount = count;
        }
        ShowRoute(true);
        if (waterfall != null)
        {
            var end = route[route.Count - 1].Position;
            var flow = spline != null ? spline.EvaluateDirection(1.0) : -Vector3.UnitZ;
            waterfall.Place(end - WaterfallBelow * Vector3.UnitY, flow, endsAtBoardEdge);
            waterfall.Show(true);
        }
        HideWarning();
        OnReady?.Invoke();
    }

    private void FinishStub()
    {
        ShowRoute(false);
        if (waterfall != null)
        {
            var at = initialPoint != null ? initialPoint.Position : Transform.Position;
            waterfall.Place(at, Transform.Forward, intoPool: false);
            // nothing flows without a slide
            waterfall.Show(false);
        }
        ShowWarning();
        OnReady?.Invoke();
    }

    // the stub is for riders only: it has no slide to draw
    private void ShowRoute(bool shown)
    {
        if (splineMesh?.Renderer != null) splineMesh.Renderer.Enabled = shown;
        if (waterMesh?.Renderer != null) waterMesh.Renderer.Enabled = shown;
    }

    /// <summary>The highest-level piece of the last build (the first met of equal ones), or none.</summary>
    public Slide? GetHighestLevelSlide()
    {
        Slide? best = null;
        for (int i = 0; i < slides.Count; i++)
        {
            var s = slides[i];
            // a piece sold while held is gone before any rebuild notices
            if (s == null || s.IsDestroyed) continue;
            if (best == null || s.Level > best.Level) best = s;
        }
        return best;
    }

    public void Lock()
    {
        IsLocked = true;
        for (int i = 0; i < cells.Length; i++) cells[i]?.Lock();
        finish?.Lock();
    }

    public void Unlock()
    {
        IsLocked = false;
        for (int i = 0; i < cells.Length; i++) cells[i]?.Unlock();
        finish?.Unlock();
    }

    public void ShowWarning()
    {
        if (IsLocked || warningSign == null) return;
        warningSign.GameObject.SetActive(true);
        var tw = Scene.Tweens;
        tw.Kill(warningSign);
        tw.Scale(warningSign, WarningScale, WarningTime).SetEase(Ease.OutBack).SetId(warningSign);
    }

    public void HideWarning()
    {
        if (IsLocked || warningSign == null) return;
        var tw = Scene.Tweens;
        tw.Kill(warningSign);
        if (!warningSign.GameObject.ActiveSelf)
        {
            warningSign.LocalScale = Vector3.Zero;
            return;
        }
        signHidden ??= DeactivateSign;
        tw.Scale(warningSign, 0f, WarningTime).SetEase(Ease.InQuad).SetId(warningSign).OnComplete(signHidden);
    }

    private void DeactivateSign()
    {
        if (warningSign != null && warningSign.IsAlive) warningSign.GameObject.SetActive(false);
    }

    protected override void OnCloned(Cloner cloner)
    {
        // a copy has its own builds and listeners; the lists were copied fresh by the cloner
        pathBuild = Routine.None;
        signHidden = null;
        OnReady = null;
    }

    protected override void OnDestroy()
    {
        DebugX.Clear(this);
        if (warningSign != null) Scene.Tweens.Kill(warningSign);
    }
}
