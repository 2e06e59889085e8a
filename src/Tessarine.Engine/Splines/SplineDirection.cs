namespace Tessarine.Engine;

/// <summary>Which way to move along a spline: towards its end or towards its start.</summary>
public enum SplineDirection
{
    Forward,
    Backward,
}
