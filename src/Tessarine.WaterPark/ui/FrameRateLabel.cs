using System;
using System.Diagnostics;
using System.Globalization;
using Tessarine.Engine;

namespace Tessarine.Interface;

/// <summary>
/// The frame-rate counter: frames per second and the mean frame time over the last half second of wall-clock
/// time, which is what the player sees even when the game's clock is pinned to 1/60 s a frame.
/// </summary>
public sealed class FrameRateLabel : Behaviour
{
    public Text? text;

    /// <summary>Seconds each reading averages over.</summary>
    public float interval = 0.5f;

    /// <summary>Seconds on a monotonic clock; the machine's when unset (tests give their own).</summary>
    public Func<double>? clock;

    private double since = double.NaN;
    private int frames;

    /// <summary>The last reading, frames per second (0 before the first).</summary>
    public float FramesPerSecond { get; private set; }

    private double Now => clock?.Invoke() ?? Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    protected override void OnEnable()
    {
        // the first frame after this only starts the clock: its own length is not known
        since = double.NaN;
        frames = 0;
        if (text != null) text.Value = "FPS …";
    }

    protected override void Update()
    {
        double now = Now;
        if (double.IsNaN(since))
        {
            since = now;
            return;
        }
        frames++;
        double elapsed = now - since;
        if (elapsed < interval) return;
        FramesPerSecond = (float)(frames / elapsed);
        if (text != null)
            text.Value = string.Format(CultureInfo.InvariantCulture, "FPS {0:0} · {1:0.0} ms", FramesPerSecond, 1000.0 * elapsed / frames);
        since = now;
        frames = 0;
    }
}
