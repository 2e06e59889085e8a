using System;
using System.Runtime.CompilerServices;
using System.Threading;
using BenchmarkDotNet.Attributes;
using Tessarine.Engine;

namespace Tessarine.Bench;

/// <summary>
/// A manager's class-wide <c>Instance</c>, read per visitor per frame in places: a plain static, the scene's
/// registry found through the thread's current scene (the game's), and the same found through an async-local
/// current scene (the road not taken). Each invocation is 1,000 reads.
/// </summary>
public class InstanceLookupBench
{
    private const int Reads = 1000;

    private sealed class Manager : Behaviour
    {
        public static Manager? Plain;
        public static readonly AsyncLocal<Scene?> FlowScene = new();

        // not inlined, as a read inside a visitor's step is not: a loop would let the lookup be hoisted out of it
        [MethodImpl(MethodImplOptions.NoInlining)] public static Manager? PlainRead() => Plain;
        [MethodImpl(MethodImplOptions.NoInlining)] public static Manager? Instance() => Scene.Current?.Services.Get<Manager>();
        [MethodImpl(MethodImplOptions.NoInlining)] public static Manager? FlowInstance() => FlowScene.Value?.Services.Get<Manager>();
    }

    private Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(1);
        var m = scene.CreateObject("manager").AddComponent<Manager>();
        scene.Services.Set(m);
        Manager.Plain = m;
        Manager.FlowScene.Value = scene;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Reads)]
    public int PlainStatic()
    {
        int n = 0;
        for (int i = 0; i < Reads; i++) if (Manager.PlainRead() != null) n++;
        return n == Reads ? n : throw new InvalidOperationException("the manager was not found");
    }

    [Benchmark(OperationsPerInvoke = Reads)]
    public int ThreadCurrentScene()
    {
        int n = 0;
        for (int i = 0; i < Reads; i++) if (Manager.Instance() != null) n++;
        return n == Reads ? n : throw new InvalidOperationException("the manager was not found");
    }

    [Benchmark(OperationsPerInvoke = Reads)]
    public int AsyncLocalScene()
    {
        int n = 0;
        for (int i = 0; i < Reads; i++) if (Manager.FlowInstance() != null) n++;
        return n == Reads ? n : throw new InvalidOperationException("the manager was not found");
    }
}
