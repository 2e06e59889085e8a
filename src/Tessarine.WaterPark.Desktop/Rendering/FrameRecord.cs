using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;

namespace Tessarine.Desktop.Rendering;

/// <summary>
/// Everything a pass is drawn from, written down frame by frame as bytes and object identities, so the renderer
/// can tell a frame that would draw what the last one drew, to the byte, from one that would not.
/// </summary>
internal sealed class FrameRecord
{
    private byte[] last = new byte[4096], current = new byte[4096];
    private int lastLength = -1, length;
    private List<object> lastRefs = new(), refs = new();

    /// <summary>Starts this frame's record.</summary>
    public void Begin()
    {
        length = 0;
        refs.Clear();
    }

    public void Add<T>(in T value) where T : unmanaged => Add(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

    public void Add<T>(ReadOnlySpan<T> values) where T : unmanaged => Add(MemoryMarshal.AsBytes(values));

    public void Add(ReadOnlySpan<byte> bytes)
    {
        if (current.Length < length + bytes.Length) Array.Resize(ref current, Math.Max(length + bytes.Length, current.Length * 2));
        bytes.CopyTo(current.AsSpan(length));
        length += bytes.Length;
    }

    /// <summary>An object whose identity matters (an upload, a sprite): the same object, not an equal one.</summary>
    public void AddIdentity(object item) => refs.Add(item);

    /// <summary>Ends this frame's record, which becomes the last one: whether it is the last one again.</summary>
    public bool End()
    {
        bool same = SameAsLast();
        Keep();
        return same;
    }

    /// <summary>Whether the record written since <see cref="Begin"/> is the last one kept, to the byte and the object.</summary>
    public bool SameAsLast()
    {
        bool same = length == lastLength && current.AsSpan(0, length).SequenceEqual(last.AsSpan(0, length)) && refs.Count == lastRefs.Count;
        for (int i = 0; same && i < refs.Count; i++) same = ReferenceEquals(refs[i], lastRefs[i]);
        return same;
    }

    /// <summary>Makes the record written since <see cref="Begin"/> the last one.</summary>
    public void Keep()
    {
        (last, current) = (current, last);
        (lastRefs, refs) = (refs, lastRefs);
        lastLength = length;
    }
}
