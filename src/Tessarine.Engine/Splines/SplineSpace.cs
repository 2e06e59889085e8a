namespace Tessarine.Engine;

/// <summary>How a spline component stores its points: in world space, or relative to its object so they move with it.</summary>
public enum SplineSpace
{
    World,
    Local,
}
