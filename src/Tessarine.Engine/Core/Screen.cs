namespace Tessarine.Engine;

/// <summary>The size of the drawing surface in pixels; the backend keeps it current.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
