using System;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Util;

/// <summary>
/// Developer markers kept as line segments for an overlay to draw. Each marker belongs to an owner, which
/// clears its own before drawing new ones, so a rebuilt route never leaves stale crosses behind. Recording
/// writes into a fixed buffer and allocates nothing; when it is full, new segments are dropped and counted.
/// </summary>
public static class DebugX
{
    public const int Capacity = 1024;

    public readonly struct Segment
    {
        public readonly object Owner;
        public readonly Vector3 From;
        public readonly Vector3 To;
        public readonly Color Color;

        public Segment(object owner, Vector3 from, Vector3 to, Color color)
        {
            Owner = owner;
            From = from;
            To = to;
            Color = color;
        }
    }

    private static readonly Segment[] segments = new Segment[Capacity];
    private static int count;

    /// <summary>Every recorded segment, for the overlay.</summary>
    public static ReadOnlySpan<Segment> Segments => segments.AsSpan(0, count);

    /// <summary>Segments that did not fit since the last <see cref="ClearAll"/>.</summary>
    public static int Dropped { get; private set; }

    /// <summary>A cross of three segments, <paramref name="size"/> long, along the world axes.</summary>
    public static void DrawPoint(object owner, Vector3 position, Color color, float size = 0.3f)
    {
        if (owner == null || !IsFinite(position)) return;
        float h = 0.5f * (float.IsFinite(size) ? MathF.Abs(size) : 0.3f);
        DrawLine(owner, position - new Vector3(h, 0f, 0f), position + new Vector3(h, 0f, 0f), color);
        DrawLine(owner, position - new Vector3(0f, h, 0f), position + new Vector3(0f, h, 0f), color);
        DrawLine(owner, position - new Vector3(0f, 0f, h), position + new Vector3(0f, 0f, h), color);
    }

    public static void DrawLine(object owner, Vector3 from, Vector3 to, Color color)
    {
        if (owner == null) return;
        if (count == Capacity)
        {
            Dropped++;
            return;
        }
        segments[count++] = new Segment(owner, from, to, color);
    }

    /// <summary>Removes the segments of one owner, keeping the others in order.</summary>
    public static void Clear(object owner)
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(segments[i].Owner, owner)) continue;
            segments[kept++] = segments[i];
        }
        Array.Clear(segments, kept, count - kept);
        count = kept;
    }

    public static void ClearAll()
    {
        Array.Clear(segments, 0, count);
        count = 0;
        Dropped = 0;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
