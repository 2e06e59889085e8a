using System.Threading;

namespace Tessarine.Util;

/// <summary>
/// Publishing a value made on first use, shared by every scene in the process (the interface art, the slide
/// meshes, the shipped texts). Two scenes built at once on two threads may both make it; the first published
/// wins and both use that one, so a sprite or a mesh is the same object wherever it is shown.
/// </summary>
public static class Once
{
    /// <summary>Stores <paramref name="made"/> unless another thread stored one first; returns what is stored.</summary>
    public static T Publish<T>(ref T? slot, T made) where T : class => Interlocked.CompareExchange(ref slot, made, null) ?? made;
}
