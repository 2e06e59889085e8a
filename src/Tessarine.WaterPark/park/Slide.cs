using System.Numerics;
using Tessarine.MergeSystem;

namespace Tessarine.Park;

/// <summary>
/// A slide piece on the board. Its segment runs in the piece's own space from the middle of the uphill cell
/// edge (<see cref="EntryLocal"/>) to the middle of the downhill edge (<see cref="ExitLocal"/>), so pieces in a
/// column join into one route.
/// </summary>
public sealed class Slide : Item
{
    /// <summary>Middle of the uphill cell edge, in the piece's local space.</summary>
    public Vector3 EntryLocal = new(0f, Content.SlideArt.WaterHeight, 1f);

    /// <summary>Middle of the downhill cell edge, in the piece's local space.</summary>
    public Vector3 ExitLocal = new(0f, Content.SlideArt.WaterHeight, -1f);

    public Vector3 Entry => Transform.TransformPoint(EntryLocal);
    public Vector3 Exit => Transform.TransformPoint(ExitLocal);
}
