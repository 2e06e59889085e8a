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

    // each scene keeps its own markers: a test's scene never sees another's
    private sealed class Markers
    {
        public readonly Segment[] Segments = new Segment[Capacity];
        public int Count;
        public int Dropped;
    }

    private static readonly SceneLocal<Markers> markers = new();

    private static Markers? Current => Scene.Current is { } scene ? markers.In(scene) : null;

    /// <summary>Every segment recorded in the current scene, for the overlay.</summary>
    public static ReadOnlySpan<Segment> Segments => Current is { } m ? m.Segments.AsSpan(0, m.Count) : default;

    /// <summary>Segments that did not fit since the last <see cref="ClearAll"/>.</summary>
    public static int Dropped => Current?.Dropped ?? 0;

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
        if (owner == null || Current is not { } m) return;
        if (m.Count == Capacity)
        {
            m.Dropped++;
            return;
        }
        m.Segments[m.Count++] = new Segment(owner, from, to, color);
    }

    /// <summary>Removes the segments of one owner, keeping the others in order.</summary>
    public static void Clear(object owner)
    {
        if (Current is not { } m) return;
        var segments = m.Segments;
        int kept = 0;
        for (int i = 0; i < m.Count; i++)
        {
            if (ReferenceEquals(segments[i].Owner, owner)) continue;
            segments[kept++] = segments[i];
        }
        Array.Clear(segments, kept, m.Count - kept);
        m.Count = kept;
    }

    public static void ClearAll()
    {
        if (Current is not { } m) return;
        Array.Clear(m.Segments, 0, m.Count);
        m.Count = 0;
        m.Dropped = 0;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
