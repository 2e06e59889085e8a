/*
 * Holds a block's corner cell indices as an immutable value, so two ranges are equal exactly when
 * all six indices match.
 */
using System;

namespace Tessarine.Engine;

/// <summary>An inclusive block of grid cells.</summary>
internal readonly struct CellRange : IEquatable<CellRange>
{
    public readonly int MinX, MinY, MinZ, MaxX, MaxY, MaxZ;

    public CellRange(int minX, int minY, int minZ, int maxX, int maxY, int maxZ)
    {
        MinX = minX; MinY = minY; MinZ = minZ;
        MaxX = maxX; MaxY = maxY; MaxZ = maxZ;
    }

    /// <summary>
    /// Both ends count, hence the + 1: X 2..4 with one cell in Y and Z gives 3. The leading cast
    /// makes the products 64-bit.
    /// </summary>
    public long Count => (long)(MaxX - MinX + 1) * (MaxY - MinY + 1) * (MaxZ - MinZ + 1);

    public bool Equals(CellRange o) =>
        MinX == o.MinX && MinY == o.MinY && MinZ == o.MinZ && MaxX == o.MaxX && MaxY == o.MaxY && MaxZ == o.MaxZ;

    public override bool Equals(object? obj) => obj is CellRange o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(MinX, MinY, MinZ, MaxX, MaxY, MaxZ);
}
