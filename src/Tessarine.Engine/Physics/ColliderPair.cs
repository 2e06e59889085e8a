using System;

namespace Tessarine.Engine;

/// <summary>Two collider ids, smaller first: the key of a trigger contact.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public readonly int Low, High;

    public ColliderPair(int a, int b)
    {
        if (a < b) { Low = a; High = b; }
        else { Low = b; High = a; }
    }

    public bool Equals(ColliderPair o) => Low == o.Low && High == o.High;
    public override bool Equals(object? obj) => obj is ColliderPair o && Equals(o);
    public override int GetHashCode() => (int)((uint)Low * 0x9E3779B1u ^ (uint)High);
}
