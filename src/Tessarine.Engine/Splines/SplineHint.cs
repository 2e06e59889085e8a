namespace Tessarine.Engine;

/// <summary>
/// Where a rider's last projection onto a curve landed, so that the next one can search there first. Any value
/// is safe: a hint from another curve or an older shape only means a search of the whole curve.
/// </summary>
public struct SplineHint
{
    internal SplineCurve? Curve;
    internal int Version;
    internal int Interval;
}
