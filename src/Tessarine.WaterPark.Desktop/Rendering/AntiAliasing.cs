namespace Tessarine.Desktop.Rendering;

/// <summary>How the renderer smooths the park's edges.</summary>
public enum AntiAliasing
{
    /// <summary>One edge-smoothing pass over the finished 3D picture: nearly as smooth as multisampling at a fraction of its cost.</summary>
    Fxaa,

    /// <summary>Four samples a pixel from the window's own buffer: the smoothest, and on software GL about twice the frame.</summary>
    Msaa,

    /// <summary>None: hard edges.</summary>
    Off,
}
