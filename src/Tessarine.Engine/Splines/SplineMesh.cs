using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>
/// Sweeps a cross-section (<see cref="Shape"/>) along a spline into the mesh of a <see cref="MeshRenderer"/> on
/// the same object (made if missing). <see cref="RepeatCount"/> segments along the length; UV v runs in world
/// units along it, so a scrolling texture flows at one speed on every route. The mesh is rebuilt in LateUpdate
/// only when the spline's version or a setting changed, into the same arrays when the size stays.
/// </summary>
public sealed partial class SplineMesh : Behaviour
{
    private Spline? spline;
    private SplineMeshShape shape = SplineMeshShape.HalfPipe;
    private float radius = 0.5f;
    private float thickness = 0.1f;
    private float arc = 180f;
    private int sides = 12;
    private Vector2 offset;
    private int repeatCount = 10;
    private float repeatPerUnit;
    private float uvPerUnit = 1f;
    private bool capEnds = true;
    private float waterDepth = 0.12f;

    [NonCloned] private Mesh mesh = NewMesh();
    private MeshRenderer? meshRenderer;

    private int settingsVersion;
    private Spline? builtSpline;
    private int builtSplineVersion = -1;
    private int builtSettings = -1;
    private int builtTransform = -1;
    private bool builtLocal;
    private bool everBuilt;

    /// <summary>The spline to follow; the one on this object when not set.</summary>
    public Spline? Spline
    {
        get => spline ??= GetComponent<Spline>();
        set { spline = value; settingsVersion++; }
    }

    public SplineMeshShape Shape { get => shape; set => Set(ref shape, value); }

    /// <summary>Inner radius of the channel or tube; for <see cref="SplineMeshShape.Water"/>, the channel the water lies in.</summary>
    public float Radius { get => radius; set => Set(ref radius, Sane(value, 0f, 0.5f)); }

    /// <summary>Wall thickness outside the inner radius; 0 makes a single surface.</summary>
    public float Thickness { get => thickness; set => Set(ref thickness, Sane(value, 0f, 0f)); }

    /// <summary>Degrees of the half-pipe's arc (1..360), centred on its bottom.</summary>
    public float Arc { get => arc; set => Set(ref arc, Math.Clamp(Sane(value, 1f, 180f), 1f, 360f)); }

    /// <summary>Steps across the profile (2..128).</summary>
    public int Sides { get => sides; set => Set(ref sides, Math.Clamp(value, 2, 128)); }

    /// <summary>Where the profile's axis sits relative to the spline: x to the right, y along the spline's normal.</summary>
    public Vector2 Offset
    {
        get => offset;
        set => Set(ref offset, new Vector2(float.IsFinite(value.X) ? value.X : 0f, float.IsFinite(value.Y) ? value.Y : 0f));
    }

    /// <summary>Segments along the spline (at least 1); rewritten at every rebuild while <see cref="RepeatPerUnit"/> is on.</summary>
    public int RepeatCount { get => repeatCount; set => Set(ref repeatCount, Math.Max(1, value)); }

    /// <summary>When above 0, the repeat count is the length times this, truncated, at every rebuild.</summary>
    public float RepeatPerUnit { get => repeatPerUnit; set => Set(ref repeatPerUnit, Sane(value, 0f, 0f)); }

    /// <summary>UV v per world unit along the spline.</summary>
    public float UvPerUnit { get => uvPerUnit; set => Set(ref uvPerUnit, Sane(value, 0f, 1f)); }

    /// <summary>Closes the wall between inner and outer surface at both ends.</summary>
    public bool CapEnds { get => capEnds; set => Set(ref capEnds, value); }

    /// <summary>For <see cref="SplineMeshShape.Water"/>: how far above the channel bottom the water meets the wall.</summary>
    public float WaterDepth { get => waterDepth; set => Set(ref waterDepth, Sane(value, 0f, 0.12f)); }

    /// <summary>The generated mesh; the same instance across rebuilds.</summary>
    public Mesh Mesh => mesh;

    /// <summary>The renderer drawing the mesh.</summary>
    public MeshRenderer? Renderer => meshRenderer;

    /// <summary>Segments the last rebuild made (the repeat count, lowered when it would pass <see cref="Mesh.MaxVertices"/>).</summary>
    public int BuiltSegments { get; private set; }

    /// <summary>Whether the spline or a setting changed since the last rebuild.</summary>
    public bool IsOutOfDate
    {
        get
        {
            var s = Spline;
            if (!everBuilt || s != builtSpline || settingsVersion != builtSettings) return true;
            if (s == null) return false;
            bool local = BuildsInSplineSpace(s);
            if (local != builtLocal) return true;
            // a local-space spline on this object is built in its own space: moving the object moves the mesh for free
            if (local) return s.StoredCurve.Version != builtSplineVersion;
            return s.Version != builtSplineVersion || Transform.Version != builtTransform;
        }
    }

    protected internal override void Awake()
    {
        meshRenderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        meshRenderer.Mesh = mesh;
    }

    protected internal override void OnEnable()
    {
        if (IsOutOfDate) Rebuild();
    }

    protected internal override void LateUpdate()
    {
        if (IsOutOfDate) Rebuild();
    }

    protected internal override void OnCloned(Cloner cloner)
    {
        mesh = NewMesh();
        ResetBuffers();
        everBuilt = false;
        builtSpline = null;
    }

    /// <summary>Builds the mesh now from the spline as it is.</summary>
    public void Rebuild()
    {
        var s = Spline;
        builtSpline = s;
        builtSettings = settingsVersion;
        everBuilt = true;
        if (meshRenderer != null && meshRenderer.Mesh != mesh) meshRenderer.Mesh = mesh;
        if (s == null)
        {
            Empty();
            return;
        }
        bool local = BuildsInSplineSpace(s);
        builtLocal = local;
        builtSplineVersion = local ? s.StoredCurve.Version : s.Version;
        builtTransform = Transform.Version;
        var curve = local ? s.StoredCurve : s.WorldCurve;
        double length = curve.Length;
        if (curve.Count < 2 || !(length > 1e-6))
        {
            Empty();
            return;
        }
        if (repeatPerUnit > 0f)
        {
            repeatCount = (int)Math.Clamp(Math.Floor(length * repeatPerUnit), 1.0, int.MaxValue);
        }
        var toMesh = Matrix4x4.Identity;
        var turn = Quaternion.Identity;
        if (!local)
        {
            Matrix4x4.Invert(Transform.LocalToWorld, out toMesh);
            turn = Quaternion.Inverse(Transform.Rotation);
        }
        Build(curve, length, toMesh, turn);
    }

    private bool BuildsInSplineSpace(Spline s) => s.Space == SplineSpace.Local && s.Transform == Transform;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        settingsVersion++;
    }

    private static float Sane(float value, float min, float fallback) => float.IsFinite(value) ? Math.Max(min, value) : fallback;

    private static Mesh NewMesh() => new("SplineMesh", Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<Vector2>(), Array.Empty<int>(), Array.Empty<Color>());
}
