using System;

namespace Tessarine.Engine;

/// <summary>
/// Handle of a sequence: a timeline of tweens and callbacks played as one tween. Tweens placed in it are
/// owned by it (no longer updated on their own) and read their start value when the timeline reaches them.
/// Converts implicitly to <see cref="Tween"/>, so it can be tagged, killed or placed in another sequence.
/// </summary>
public readonly struct Sequence
{
    internal readonly TweenEngine? Engine;
    internal readonly int Slot;
    internal readonly int Generation;

    internal Sequence(TweenEngine engine, int slot, int generation)
    {
        Engine = engine;
        Slot = slot;
        Generation = generation;
    }

    public static Sequence None => default;

    public static implicit operator Tween(Sequence s) => s.Engine == null ? default : new Tween(s.Engine, s.Slot, s.Generation);

    /// <summary>This sequence as a plain tween handle.</summary>
    public Tween AsTween() => this;

    /// <summary>Places a tween at the end of the timeline.</summary>
    public Sequence Append(Tween t)
    {
        Engine?.SeqAppend(this, t);
        return this;
    }

    /// <summary>Places a tween at the start of the last appended or joined one, so they run together.</summary>
    public Sequence Join(Tween t)
    {
        Engine?.SeqJoin(this, t);
        return this;
    }

    /// <summary>Places a tween at <paramref name="atTime"/> seconds into the timeline.</summary>
    public Sequence Insert(float atTime, Tween t)
    {
        Engine?.SeqInsert(this, atTime, t);
        return this;
    }

    /// <summary>Adds an empty gap at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Engine?.SeqAppendInterval(this, seconds);
        return this;
    }

    /// <summary>Adds an empty gap at the start, moving everything placed so far later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Engine?.SeqPrependInterval(this, seconds);
        return this;
    }

    /// <summary>Runs a callback when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        Engine?.SeqInsertCallback(this, null, callback);
        return this;
    }

    /// <summary>Runs a callback when the timeline reaches <paramref name="atTime"/>.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        Engine?.SeqInsertCallback(this, atTime, callback);
        return this;
    }

    public bool IsActive => AsTween().IsActive;
    public bool IsPlaying => AsTween().IsPlaying;
    public float Duration => AsTween().Duration;
    public float Elapsed => AsTween().Elapsed;
    public int Loops => AsTween().Loops;
    public object? Id => AsTween().Id;

    /// <summary>Eases the whole timeline; sequences default to linear.</summary>
    public Sequence SetEase(Ease ease) { AsTween().SetEase(ease); return this; }
    public Sequence SetEase(Func<float, float> curve) { AsTween().SetEase(curve); return this; }
    public Sequence SetDelay(float seconds) { AsTween().SetDelay(seconds); return this; }

    /// <summary>Loops the timeline; Incremental plays like Restart for a sequence.</summary>
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { AsTween().SetLoops(loops, type); return this; }
    public Sequence SetUpdate(bool unscaled) { AsTween().SetUpdate(unscaled); return this; }
    public Sequence SetId(object tag) { AsTween().SetId(tag); return this; }
    public Sequence OnComplete(Action action) { AsTween().OnComplete(action); return this; }
    public Sequence OnUpdate(Action action) { AsTween().OnUpdate(action); return this; }
    public Sequence OnKill(Action action) { AsTween().OnKill(action); return this; }
    public void Kill(bool complete = false) => AsTween().Kill(complete);
    public void Complete() => AsTween().Complete();
    public void Pause() => AsTween().Pause();
    public void Play() => AsTween().Play();
}
