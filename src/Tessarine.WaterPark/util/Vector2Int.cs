namespace Tessarine.Util;

/// <summary>A pair of ints, used for ranges (x = lower bound, y = upper bound).</summary>
public record struct Vector2Int(int X, int Y);
