using Tessarine.Engine;

namespace Tessarine.Park;

/// <summary>
/// What a visitor needs of the path it belongs to: the route it rides, where it gets on, and the level's
/// back path it walks home along.
/// </summary>
public interface IRoute
{
    /// <summary>The route spline, rebuilt from the board's pieces; at least two points once built.</summary>
    Spline? Spline { get; }

    /// <summary>Where visitors queue at the entrance; without one they make for the route's start.</summary>
    Transform? InitialPoint { get; }

    /// <summary>The level's back path from the pools towards the entrances; null when the level has none.</summary>
    Spline? BackPath { get; }
}
