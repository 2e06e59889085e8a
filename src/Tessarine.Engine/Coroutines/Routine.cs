namespace Tessarine.Engine;

/// <summary>Handle of a running routine. It carries a generation, so a stale handle never touches a newer routine in the same slot.</summary>
public readonly struct Routine
{
    internal readonly CoroutineRunner? Runner;
    internal readonly int Slot;
    internal readonly int Generation;

    internal Routine(CoroutineRunner runner, int slot, int generation)
    {
        Runner = runner;
        Slot = slot;
        Generation = generation;
    }

    /// <summary>True while the routine this handle names has not finished or been stopped.</summary>
    public bool IsRunning => Runner != null && Runner.IsRunning(this);

    /// <summary>The empty handle: names no routine.</summary>
    public static Routine None => default;
}
