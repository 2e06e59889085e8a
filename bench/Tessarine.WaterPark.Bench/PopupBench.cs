using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Interface;

namespace Tessarine.Bench;

/// <summary>One "+amount" pop-up over a world point: taken from the spawner's pool (made once), played, and later handed back.</summary>
[MemoryDiagnoser]
public class PopupBench
{
    private Scene scene = null!;
    private ScoreTextSpawner spawner = null!;
    private int made;

    [GlobalSetup]
    public void Setup()
    {
        scene = BenchGame.Start();
        for (int i = 0; i < 30; i++) scene.Frame(1f / 60f);
        spawner = ScoreTextSpawner.Instance!;
    }

    [Benchmark]
    public ScoreText? ShowPopup()
    {
        var popup = spawner.ShowUIText(new Vector3(0f, 1f, 2f), "+27");
        // let the pop-ups play out now and then, so they go back to the pool instead of piling up
        if (++made % 64 == 0) for (int i = 0; i < 60; i++) scene.Frame(1f / 60f);
        return popup;
    }
}
