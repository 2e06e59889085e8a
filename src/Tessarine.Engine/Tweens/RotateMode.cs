namespace Tessarine.Engine;

/// <summary>How a rotation tween gets from its start to its end orientation.</summary>
public enum RotateMode
{
    /// <summary>The shortest way (spherical interpolation between the two orientations).</summary>
    Fast,

    /// <summary>Interpolate the Euler angles literally, so (0,0,0) to (0,0,-360) is one full turn.</summary>
    FastBeyond360,
}
