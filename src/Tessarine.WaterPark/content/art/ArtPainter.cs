using System;
using System.Collections.Generic;
using System.Threading;
using Tessarine.Engine;

namespace Tessarine.Content.Art;

/// <summary>
/// Paints the interface art on one background thread, in the order the sprites are made, so that a window's
/// art is usually ready before the window first shows. A sprite read before its turn is painted by the reader
/// at once, and one read while this thread paints it waits for it (<see cref="Sprite.Pixels"/>), so nothing is
/// ever drawn half-painted. Without <see cref="Collect"/> (headless runs, tests) art is painted only when read.
/// </summary>
public static class ArtPainter
{
    private static readonly object gate = new();
    private static Queue<Sprite>? waiting;
    private static bool started;

    [ThreadStatic] private static bool onPainterThread;

    /// <summary>True on the painter's own thread, which paints rows in order and leaves the other cores to the game.</summary>
    internal static bool OnPainterThread => onPainterThread;

    /// <summary>Queues every sprite made from now on, for the thread <see cref="Start"/> starts. Safe to call twice.</summary>
    public static void Collect()
    {
        lock (gate) waiting ??= new Queue<Sprite>();
    }

    /// <summary>Starts the thread, which paints what was queued since <see cref="Collect"/> and whatever is made later. Safe to call twice.</summary>
    public static void Start()
    {
        lock (gate)
        {
            waiting ??= new Queue<Sprite>();
            if (started) return;
            started = true;
        }
        // a background thread: quitting never waits for art nobody has asked for
        new Thread(Run) { IsBackground = true, Name = "Art painter" }.Start();
    }

    internal static void Queue(Sprite sprite)
    {
        lock (gate)
        {
            if (waiting == null) return;
            waiting.Enqueue(sprite);
            Monitor.Pulse(gate);
        }
    }

    private static void Run()
    {
        onPainterThread = true;
        while (true)
        {
            Sprite next;
            lock (gate)
            {
                while (waiting!.Count == 0) Monitor.Wait(gate);
                next = waiting.Dequeue();
            }
            if (next.IsPainted) continue;
            try
            {
                _ = next.Pixels;
            }
            catch (Exception)
            {
                // left unpainted: the read that needs it paints it again and meets the fault where it can be reported
            }
        }
    }
}
