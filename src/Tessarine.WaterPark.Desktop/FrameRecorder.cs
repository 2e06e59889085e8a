using System;
using System.Globalization;
using Tessarine.Platform;

namespace Tessarine.Desktop;

/// <summary>Frame times and main-thread allocations of a run, for the --bench line. Recording allocates nothing.</summary>
internal sealed class FrameRecorder
{
    private double[] frameMs;
    private long[] allocated;
    private int count;

    public int Count => count;

    public FrameRecorder(int expectedFrames)
    {
        int n = Math.Max(1024, expectedFrames);
        frameMs = new double[n];
        allocated = new long[n];
    }

    public void Record(double ms, long allocatedBytes)
    {
        if (count == frameMs.Length)
        {
            // only runs without --frames get here, and then rarely (the buffer doubles)
            Array.Resize(ref frameMs, count * 2);
            Array.Resize(ref allocated, count * 2);
        }
        frameMs[count] = ms;
        allocated[count++] = allocatedBytes;
    }

    /// <summary>The one JSON line: figures of the game, then frame times and allocations over the second half of the run.</summary>
    public string BenchLine(GameStats stats, double rssMb)
    {
        int from = count / 2;
        int n = count - from;
        double p50 = 0, p99 = 0, alloc = 0;
        if (n > 0)
        {
            var times = new double[n];
            Array.Copy(frameMs, from, times, 0, n);
            Array.Sort(times);
            p50 = Percentile(times, 0.50);
            p99 = Percentile(times, 0.99);
            long sum = 0;
            for (int i = from; i < count; i++) sum += allocated[i];
            alloc = (double)sum / n;
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"frames\":{count},\"visitors\":{stats.Visitors},\"items\":{stats.Items},\"gold\":{stats.Gold},\"gold_earned\":{stats.GoldEarned},\"frame_ms_p50\":{p50:0.###},\"frame_ms_p99\":{p99:0.###},\"alloc_bytes_per_frame\":{Math.Round(alloc):0},\"rss_mb\":{rssMb:0.#}}}");
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    internal static double Percentile(double[] sorted, double q)
    {
        int rank = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
