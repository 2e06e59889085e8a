using System;

namespace Tessarine.Engine;

/// <summary>
/// Handle of a pooled tween. It carries a generation, so a handle kept after its tween ended never
/// touches a newer tween that reused the slot; every operation on a stale or empty handle does nothing.
/// </summary>
public readonly struct Tween
{
    internal readonly TweenEngine? Engine;
    internal readonly int Slot;
    internal readonly int Generation;

    internal Tween(TweenEngine engine, int slot, int generation)
    {
        Engine = engine;
        Slot = slot;
        Generation = generation;
    }

    /// <summary>The empty handle: names no tween.</summary>
    public static Tween None => default;

    private TweenCore? Core => Engine?.Get(Slot, Generation);

    /// <summary>True while the tween exists: not yet completed or killed.</summary>
    public bool IsActive => Core != null;

    /// <summary>True while the tween is active and not paused.</summary>
    public bool IsPlaying => Core is { Paused: false };

    /// <summary>Seconds of one loop (a sequence: its timeline).</summary>
    public float Duration => Core is { } c ? (float)c.Duration : 0f;

    /// <summary>Seconds played since the delay, over all loops so far.</summary>
    public float Elapsed => Core is { } c ? (float)c.Position : 0f;

    /// <summary>Loops to play; -1 means endless.</summary>
    public int Loops => Core?.Loops ?? 0;

    /// <summary>The tag given with <see cref="SetId"/>, if any.</summary>
    public object? Id => Core?.Id;

    public Tween SetEase(Ease ease)
    {
        if (Core is { } c) { c.Ease = ease; c.Curve = null; }
        return this;
    }

    /// <summary>Eases with a custom curve mapping progress 0..1 to eased progress.</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        if (Core is { } c) c.Curve = curve;
        return this;
    }

    /// <summary>Waits this long, once, before the first loop; the start value is read when it ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Core is { } c) c.Delay = TweenEngine.Seconds(seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: endless), starting each loop as <paramref name="type"/> says.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Core is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = type;
        }
        return this;
    }

    /// <summary>True: advance with the real frame time, ignoring the time scale.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (Core is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>Tags the tween for <see cref="TweenEngine.Kill(object, bool)"/> and <see cref="TweenEngine.IsTweening"/>.</summary>
    public Tween SetId(object tag)
    {
        if (Core is { } c) Engine!.SetId(c, tag);
        return this;
    }

    /// <summary>Runs once when the tween completes (not when it is killed without completing).</summary>
    public Tween OnComplete(Action action)
    {
        if (Core is { } c) c.OnComplete = action;
        return this;
    }

    /// <summary>Runs after every update that changed the value.</summary>
    public Tween OnUpdate(Action action)
    {
        if (Core is { } c) c.OnUpdate = action;
        return this;
    }

    /// <summary>Runs when the tween ends, completed or killed (after OnComplete); not when its target was destroyed.</summary>
    public Tween OnKill(Action action)
    {
        if (Core is { } c) c.OnKill = action;
        return this;
    }

    /// <summary>Ends the tween where it is, or at its end (running OnComplete) when <paramref name="complete"/> is true.</summary>
    public void Kill(bool complete = false) => Engine?.KillHandle(Slot, Generation, complete);

    /// <summary>Jumps to the end of the last loop (an endless tween: of the current loop) and completes.</summary>
    public void Complete() => Engine?.KillHandle(Slot, Generation, complete: true);

    public void Pause()
    {
        if (Core is { } c) c.Paused = true;
    }

    public void Play()
    {
        if (Core is { } c) c.Paused = false;
    }
}
