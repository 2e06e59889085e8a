namespace Tessarine.Engine;

/// <summary>Frame clock of a scene: scaled and unscaled time, frame count and the frame-rate settings.</summary>
public sealed class Time
{
    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, independent of <see cref="TimeScale"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the scene started.</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Unscaled seconds since the scene started.</summary>
    public double UnscaledTimeSinceStart { get; private set; }

    /// <summary>Frames stepped so far; the first frame is frame 1.</summary>
    public int FrameCount { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames per second the host aims for; -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Vertical-sync setting the host honours: 0 off, 1 every refresh.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>Scaled seconds since start, as a float.</summary>
    public float Now => (float)TimeSinceStart;

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        TimeSinceStart += DeltaTime;
        UnscaledTimeSinceStart += unscaledDelta;
        FrameCount++;
    }
}
