namespace Tessarine.Engine;

/// <summary>The cross-section a <see cref="SplineMesh"/> sweeps along its spline.</summary>
public enum SplineMeshShape
{
    /// <summary>An open channel: an arc below the axis, opening towards the spline's normal.</summary>
    HalfPipe,

    /// <summary>A closed ring around the axis.</summary>
    Tube,

    /// <summary>A shallow curved strip across the channel, a little above its bottom: the water in a half-pipe.</summary>
    Water,
}
