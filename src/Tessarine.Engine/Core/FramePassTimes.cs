using System.Diagnostics;

namespace Tessarine.Engine;

/// <summary>
/// How long the passes of one frame took, in milliseconds, when the scene was asked to time them
/// (<see cref="Scene.TimePasses"/>): which part of a frame grows with a crowd, without a profiler.
/// </summary>
public readonly record struct FramePassTimes(double UpdateMs, double RoutinesAndTweensMs, double LateUpdateMs, double PhysicsMs)
{
    internal static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
