namespace Tessarine.Engine;

/// <summary>A number of particles emitted at once at a time of the system's cycle.</summary>
public readonly struct ParticleBurst
{
    /// <summary>Seconds from the start of the cycle; bursts at or past the duration never fire.</summary>
    public float Time { get; }

    public int Count { get; }

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
