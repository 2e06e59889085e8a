using System;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessarine.Engine;

namespace Tessarine.Bench;

/// <summary>What riders ask of a route every frame, and what a board change costs: a 40-point route down a slope.</summary>
[MemoryDiagnoser]
public class SplineBench
{
    private const int Queries = 64;

    private Scene scene = null!;
    private Spline spline = null!;
    private SplineMesh mesh = null!;
    private SplinePoint[] route = null!;
    private SplinePoint[] moved = null!;
    private readonly Vector3[] probes = new Vector3[Queries];
    // riders a frame's step ahead of their place on the route, each with the hint of its last answer
    private readonly Vector3[] riders = new Vector3[Queries];
    private readonly SplineHint[] hints = new SplineHint[Queries];
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(1);
        var go = scene.CreateObject("path");
        spline = go.AddComponent<Spline>();
        route = Route(0f);
        moved = Route(0.1f);
        spline.SetPoints(route);
        mesh = go.AddComponent<SplineMesh>();
        mesh.Thickness = 0.1f;
        mesh.RepeatCount = (int)(10 * spline.Length);
        mesh.Rebuild();
        // look-ahead points a rider would project: a little off the route, spread along it
        for (int i = 0; i < Queries; i++)
        {
            var s = spline.Evaluate((i + 0.5) / Queries);
            probes[i] = s.Position + s.Direction * 0.05f + s.Right * 0.1f;
            riders[i] = s.Position + s.Direction * (2.5f / 60f) + s.Right * 0.002f;
            spline.ProjectNearby(riders[i], ref hints[i], out _, out _);
        }
    }

    // a column of pieces two units apart, weaving a little, dropping down the hillside
    private static SplinePoint[] Route(float shift)
    {
        var pts = new SplinePoint[40];
        for (int i = 0; i < pts.Length; i++)
            pts[i] = new SplinePoint(new Vector3(0.4f * MathF.Sin(i * 0.7f) + shift, -0.08f * i, -i));
        return pts;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float Evaluate()
    {
        float sum = 0f;
        for (int i = 0; i < Queries; i++) sum += spline.Evaluate((i + 0.25) / Queries).Position.X;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public double Project()
    {
        double sum = 0;
        for (int i = 0; i < Queries; i++) sum += spline.Project(probes[i]);
        return sum;
    }

    /// <summary>
    /// What a rider asks every frame: the point a step ahead, projected onto the whole route, searched first
    /// where its last answer was (the same answer as <see cref="Project"/>, bit for bit).
    /// </summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public double ProjectNearby()
    {
        double sum = 0;
        for (int i = 0; i < Queries; i++) sum += spline.ProjectNearby(riders[i], ref hints[i], out _, out _);
        return sum;
    }

    /// <summary>The same riders' points searched over the whole route, as the baseline of <see cref="ProjectNearby"/>.</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public double ProjectSampleWhole()
    {
        double sum = 0;
        for (int i = 0; i < Queries; i++) sum += spline.ProjectSample(riders[i], 0.0, 1.0).Percent;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public double Travel()
    {
        double sum = 0;
        for (int i = 0; i < Queries; i++) sum += spline.Travel((double)i / Queries, 0.05f);
        return sum;
    }

    /// <summary>A board change: new points, the arc-length table and the whole channel mesh.</summary>
    [Benchmark]
    public int RebuildRouteAndMesh()
    {
        flip = !flip;
        spline.SetPoints(flip ? moved : route);
        mesh.Rebuild();
        return mesh.Mesh.VertexCount;
    }

    /// <summary>The mesh alone, from an unchanged spline.</summary>
    [Benchmark]
    public int RebuildMesh()
    {
        mesh.Rebuild();
        return mesh.Mesh.VertexCount;
    }
}
