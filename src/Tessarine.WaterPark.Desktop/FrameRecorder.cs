using System;
using System.Globalization;
using Tessarine.Engine;
using Tessarine.Host;

namespace Tessarine.Desktop;

/// <summary>
/// Frame times and main-thread allocations of a run, for the --bench line. Recording allocates nothing and the
/// memory is fixed however long the run: once the slots are full, neighbouring slots are joined, so each slot
/// then stands for twice as many frames (its allocations summed exactly, its time that of its first frame).
/// </summary>
internal sealed class FrameRecorder
{
    internal const int Slots = 1 << 14;

    private readonly double[] frameMs = new double[Slots];
    private readonly long[] allocated = new long[Slots];
    // the scene's passes of the same frames: update, routines and tweens, late update, physics
    private readonly double[][] passMs = { new double[Slots], new double[Slots], new double[Slots], new double[Slots] };
    private int filled;
    private int stride = 1;
    private int inSlot;
    private long count;

    public long Count => count;

    /// <summary>Frames each slot stands for.</summary>
    internal int Stride => stride;

    public void Record(double ms, long allocatedBytes, FramePassTimes passes = default)
    {
        if (inSlot == 0)
        {
            if (filled == Slots) Join();
            frameMs[filled] = ms;
            passMs[0][filled] = passes.UpdateMs;
            passMs[1][filled] = passes.RoutinesAndTweensMs;
            passMs[2][filled] = passes.LateUpdateMs;
            passMs[3][filled] = passes.PhysicsMs;
            allocated[filled++] = allocatedBytes;
        }
        else allocated[filled - 1] += allocatedBytes;
        if (++inSlot == stride) inSlot = 0;
        count++;
    }

    private void Join()
    {
        for (int i = 0; i < Slots / 2; i++)
        {
            frameMs[i] = frameMs[2 * i];
            foreach (var pass in passMs) pass[i] = pass[2 * i];
            allocated[i] = allocated[2 * i] + allocated[2 * i + 1];
        }
        filled = Slots / 2;
        stride *= 2;
    }

    /// <summary>
    /// The one JSON line: figures of the game, then frame times, the median of each of the scene's passes
    /// (0 unless the scene timed them) and allocations over the second half of the run.
    /// </summary>
    public string BenchLine(GameStats stats, double rssMb)
    {
        // the first slot that starts inside the second half
        int from = (int)((count / 2 + stride - 1) / stride);
        int n = filled - from;
        long frames = count - (long)from * stride;
        double p50 = 0, p99 = 0, alloc = 0;
        Span<double> passes = stackalloc double[4];
        if (n > 0)
        {
            var times = new double[n];
            Array.Copy(frameMs, from, times, 0, n);
            Array.Sort(times);
            p50 = Percentile(times, 0.50);
            p99 = Percentile(times, 0.99);
            for (int k = 0; k < passes.Length; k++)
            {
                Array.Copy(passMs[k], from, times, 0, n);
                Array.Sort(times);
                passes[k] = Percentile(times, 0.50);
            }
            long sum = 0;
            for (int i = from; i < filled; i++) sum += allocated[i];
            alloc = (double)sum / frames;
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"frames\":{count},\"visitors\":{stats.Visitors},\"items\":{stats.Items},\"gold\":{stats.Gold},\"gold_earned\":{stats.GoldEarned},\"frame_ms_p50\":{p50:0.###},\"frame_ms_p99\":{p99:0.###},\"update_ms_p50\":{passes[0]:0.###},\"tweens_ms_p50\":{passes[1]:0.###},\"late_update_ms_p50\":{passes[2]:0.###},\"physics_ms_p50\":{passes[3]:0.###},\"alloc_bytes_per_frame\":{Math.Round(alloc):0},\"rss_mb\":{rssMb:0.#}}}");
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    internal static double Percentile(double[] sorted, double q)
    {
        int rank = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
