using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Tessarine.Engine;

/// <summary>
/// Asks the processor to start loading an object's memory before the code that reads it gets there. A crowd
/// of thousands is too big for the cache: every visitor's update would otherwise wait on memory several times
/// over, and the frame would grow faster than the crowd. Only a hint: it never changes what the code computes,
/// and it does nothing where the processor offers no such instruction.
/// </summary>
public static class MemoryHint
{
    /// <summary>Whether hints do anything here; loops that only exist to give hints can skip themselves.</summary>
    public static bool Supported => Sse.IsSupported;

    /// <summary>The first four cache lines of an object: the fields of any component of ours fit in them.</summary>
    public static unsafe void Prefetch(object? o)
    {
        if (o is null || !Sse.IsSupported) return;
        // the object's address now; if a collection moves it later the hint is merely wasted, as a prefetch
        // never faults
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
        Sse.Prefetch0(p + 128);
        Sse.Prefetch0(p + 192);
    }
}
